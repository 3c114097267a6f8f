using System.Numerics;

namespace Offroad.Game;

/// <summary>Where a point lies against a trail's centre line: how far along it (metres from the start), how far
/// off it (metres, on the ground plane), on which segment, and the nearest centre point itself (X, Z).</summary>
public readonly record struct TrailPoint(float Along, float Off, int Segment, Vector2 At);

/// <summary>A trail's centre line as a polyline of ground points, spawn to finish: lengths along it, the nearest point
/// to a position (so its distance along and off), and the point and heading at a length. The level's land asks it
/// "how far from the trail" for every cell of its grid at a load and for every wheel in a frame; the trail keeper,
/// the race clock and the HUD ask it how far is left.</summary>
/// <remarks>Everything is measured on the ground plane (X and Z), so a climb does not stretch the trail. Built once at
/// a level's load; every query is a loop over arrays, allocation-free. Beyond either end the nearest point is the end.
/// A line whose points run toward +Z without turning back (every level's does) is searched outward from the
/// segment level with the query and stops once the run in Z alone is longer than the best distance: exact, and a
/// handful of segments near the trail however long the line.</remarks>
public sealed class TrailLine
{
    private readonly Vector2[] _points;
    private readonly float[] _arc;
    private readonly float[] _heights;
    private readonly bool _ascendingZ;

    public TrailLine(IReadOnlyList<Vector3> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        _points = new Vector2[route.Count];
        _heights = new float[route.Count];
        _arc = new float[route.Count];
        _ascendingZ = true;
        for (var i = 0; i < route.Count; i++)
        {
            _points[i] = new Vector2(route[i].X, route[i].Z);
            _heights[i] = route[i].Y;
            if (i == 0) continue;
            _arc[i] = _arc[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
            if (_points[i].Y < _points[i - 1].Y) _ascendingZ = false;
        }
    }

    /// <summary>Metres from the trail's first point to its last (the finish) along the centre line.</summary>
    public float Length => _arc.Length == 0 ? 0 : _arc[^1];

    public int Count => _points.Length;

    /// <summary>The point of the centre line nearest <paramref name="p"/> (on the ground plane).</summary>
    public TrailPoint Locate(Vector3 p) => Locate(p.X, p.Z);

    /// <summary>The point of the centre line nearest the ground point (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public TrailPoint Locate(float x, float z)
    {
        if (_points.Length == 0) return default;
        var q = new Vector2(x, z);
        if (_points.Length == 1) return new TrailPoint(0, Vector2.Distance(q, _points[0]), 0, _points[0]);
        var best = new Nearest(float.MaxValue, 0, 0, default);
        var last = _points.Length - 2;
        if (!_ascendingZ)
        {
            for (var i = 0; i <= last; i++) Consider(q, i, ref best);
        }
        else
        {
            var start = SegmentLevelWith(z);
            Consider(q, start, ref best);
            for (var i = start + 1; i <= last; i++)
            {
                var gap = _points[i].Y - z;
                if (gap * gap > best.Distance2) break;
                Consider(q, i, ref best);
            }
            for (var i = start - 1; i >= 0; i--)
            {
                var gap = z - _points[i + 1].Y;
                if (gap * gap > best.Distance2) break;
                Consider(q, i, ref best);
            }
        }
        return new TrailPoint(best.Along, MathF.Sqrt(best.Distance2), best.Segment, best.At);
    }

    /// <summary>Metres from <paramref name="p"/> to the centre line, on the ground plane.</summary>
    public float DistanceOff(Vector3 p) => Locate(p.X, p.Z).Off;

    /// <summary>Metres from <paramref name="p"/>'s nearest trail point to the finish, along the trail.</summary>
    public float LeftFrom(Vector3 p) => MathF.Max(0, Length - Locate(p).Along);

    /// <summary>The centre line's point <paramref name="along"/> metres from the start (clamped to the trail), with
    /// the route's own ground height there.</summary>
    public Vector3 PointAt(float along)
    {
        if (_points.Length == 0) return Vector3.Zero;
        var i = SegmentAt(along);
        if (i + 1 >= _points.Length) return new Vector3(_points[i].X, _heights[i], _points[i].Y);
        var span = _arc[i + 1] - _arc[i];
        var u = span > 0 ? Math.Clamp((along - _arc[i]) / span, 0, 1) : 0;
        var xz = Vector2.Lerp(_points[i], _points[i + 1], u);
        return new Vector3(xz.X, _heights[i] + (_heights[i + 1] - _heights[i]) * u, xz.Y);
    }

    /// <summary>The direction of travel (toward the finish) at <paramref name="along"/>, a unit vector on the ground plane.</summary>
    public Vector3 HeadingAt(float along)
    {
        if (_points.Length < 2) return Vector3.UnitZ;
        var i = Math.Min(SegmentAt(along), _points.Length - 2);
        var d = _points[i + 1] - _points[i];
        return d.LengthSquared() > 0 ? Vector3.Normalize(new Vector3(d.X, 0, d.Y)) : Vector3.UnitZ;
    }

    private record struct Nearest(float Distance2, float Along, int Segment, Vector2 At);

    /// <summary>Segment <paramref name="i"/>'s nearest point to <paramref name="q"/>, kept if nearer than the best so
    /// far; on a tie the earlier segment wins, whatever order the segments are looked at in.</summary>
    private void Consider(Vector2 q, int i, ref Nearest best)
    {
        var a = _points[i];
        var ab = _points[i + 1] - a;
        var len2 = ab.LengthSquared();
        var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
        var at = a + ab * u;
        var d = Vector2.DistanceSquared(q, at);
        if (d < best.Distance2 || d == best.Distance2 && i < best.Segment)
            best = new Nearest(d, _arc[i] + u * (_arc[i + 1] - _arc[i]), i, at);
    }

    /// <summary>On a line running toward +Z: the last segment starting at or before <paramref name="z"/> (the first if none).</summary>
    private int SegmentLevelWith(float z)
    {
        int lo = 0, hi = _points.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_points[mid].Y <= z) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private int SegmentAt(float along)
    {
        var i = 0;
        while (i + 1 < _arc.Length - 1 && _arc[i + 1] < along) i++;
        return _arc.Length == 1 ? 0 : i;
    }
}
