using System.Numerics;

namespace Offroad.Game;

/// <summary>A trail's centre line as a polyline of ground points, spawn to finish: lengths along it, the nearest point
/// to a position (so its distance along and off), and the point and heading at a length. The level's land asks it
/// "how far from the trail" for every cell of its grid at a load and for every wheel in a frame; the trail keeper,
/// the race clock and the HUD ask it how far is left.</summary>
/// <remarks>Everything is measured on the ground plane (X and Z), so a climb does not stretch the trail. Built once at
/// a level's load; every query is a loop over arrays, allocation-free. Beyond either end the nearest point is the end.
/// The segments are kept in blocks of 16, each with its chord and how far it bends off it; a query opens only the
/// blocks that may lie no farther than the best distance found so far. A line whose points run toward +Z without turning back (every
/// level's does) is searched outward from the block level with the query and stops once the run in Z alone is
/// longer than the best distance: exact, and a few blocks near the trail however long the line or far the point.</remarks>
public sealed class TrailLine
{
    private readonly Vector2[] _points;
    private readonly float[] _arc;
    private readonly float[] _heights;
    private readonly bool _ascendingZ;

    /// <summary>Segments per block: the distance to a block's chord (its first point to its last) less the farthest any of
    /// its points lies off that chord is a lower bound on the distance to every one of its segments, so a query skips
    /// the blocks that cannot hold the nearest point. On a level's smooth line a block is 16 m and bends by millimetres.</summary>
    private const int Block = 16;

    /// <summary>Each block's chord and how far its points lie off it at most, plus <see cref="Slack"/>.</summary>
    private readonly (Vector2 A, Vector2 B, float Off)[] _blocks;

    /// <summary>Metres added to every bound, far more than a rounding of a segment's nearest point or of a distance can
    /// move it (hundredths of a millimetre at a kilometre), so a skipped block held no segment nearer than, or as near
    /// as, the best one found: the answer is exactly the one a walk over every segment gives.</summary>
    private const float Slack = 0.01f;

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
        var segments = Math.Max(0, _points.Length - 1);
        _blocks = new (Vector2, Vector2, float)[(segments + Block - 1) / Block];
        for (var b = 0; b < _blocks.Length; b++)
        {
            var first = b * Block;
            var end = Math.Min(segments, first + Block);
            var (a, c) = (_points[first], _points[end]);
            var off = 0f;
            for (var i = first + 1; i < end; i++) off = MathF.Max(off, MathF.Sqrt(ToSegment(_points[i], a, c)));
            _blocks[b] = (a, c, off + Slack);
        }
    }

    /// <summary>Metres from the trail's first point to its last (the finish) along the centre line.</summary>
    public float Length => _arc.Length == 0 ? 0 : _arc[^1];

    public int Count => _points.Length;

    /// <summary>The point of the centre line nearest <paramref name="p"/> (on the ground plane).</summary>
    public TrailPoint Locate(Vector3 p) => Locate(p.X, p.Z);

    /// <summary>The point of the centre line nearest the ground point (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public TrailPoint Locate(float x, float z) => Locate(x, z, -1);

    /// <summary>As <see cref="Locate(float, float)"/>, trying segment <paramref name="hint"/> first (the last answer's, for
    /// a query next to the last one): the same answer, found with fewer blocks opened.</summary>
    internal TrailPoint Locate(float x, float z, int hint)
    {
        if (_points.Length == 0) return default;
        var q = new Vector2(x, z);
        if (_points.Length == 1) return new TrailPoint(0, Vector2.Distance(q, _points[0]), 0, _points[0]);
        var best = new Nearest(float.MaxValue, 0, 0, default);
        var last = _points.Length - 2;
        if (hint >= 0 && hint <= last) Consider(q, hint, ref best);
        if (!_ascendingZ)
        {
            for (var b = 0; b < _blocks.Length; b++) Open(q, b, ref best);
        }
        else
        {
            // Out from the block level with the query, each way until the run in Z alone is longer than the best distance.
            var start = SegmentLevelWith(z) / Block;
            Open(q, start, ref best);
            for (var b = start + 1; b < _blocks.Length; b++)
            {
                var gap = _blocks[b].A.Y - z - Slack;
                if (gap > 0 && gap * gap > best.Distance2) break;
                Open(q, b, ref best);
            }
            for (var b = start - 1; b >= 0; b--)
            {
                var gap = z - _blocks[b].B.Y - Slack;
                if (gap > 0 && gap * gap > best.Distance2) break;
                Open(q, b, ref best);
            }
        }
        return new TrailPoint(best.Along, MathF.Sqrt(best.Distance2), best.Segment, best.At);
    }

    /// <summary>Considers every segment of block <paramref name="b"/> unless the block lies farther than the best so far.</summary>
    private void Open(Vector2 q, int b, ref Nearest best)
    {
        var (a, c, off) = _blocks[b];
        var reach = MathF.Sqrt(ToSegment(q, a, c)) - off;
        if (reach > 0 && reach * reach > best.Distance2) return;
        var end = Math.Min(_points.Length - 2, (b + 1) * Block - 1);
        for (var i = b * Block; i <= end; i++) Consider(q, i, ref best);
    }

    /// <summary>Squared distance from <paramref name="q"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float ToSegment(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
        return Vector2.DistanceSquared(q, a + ab * u);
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
