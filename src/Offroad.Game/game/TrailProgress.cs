using System.Numerics;

namespace Offroad.Game;

/// <summary>Where a point lies against a trail's centre line: how far along it (metres from the start), how far
/// off it (metres, on the ground plane) and on which segment.</summary>
public readonly record struct TrailPoint(float Along, float Off, int Segment);

/// <summary>A trail's centre line as a polyline of ground points (the level's route, spawn to finish): lengths along
/// it, the nearest point to a position, and the point and heading at a length.</summary>
/// <remarks>Everything is measured on the ground plane (X and Z), so a climb does not stretch the trail. Built once at
/// a level's load; every query is a loop over arrays, allocation-free.</remarks>
public sealed class TrailProgress
{
    private readonly Vector2[] _points;
    private readonly float[] _arc;
    private readonly float[] _heights;

    public TrailProgress(IReadOnlyList<Vector3> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        _points = new Vector2[route.Count];
        _heights = new float[route.Count];
        _arc = new float[route.Count];
        for (var i = 0; i < route.Count; i++)
        {
            _points[i] = new Vector2(route[i].X, route[i].Z);
            _heights[i] = route[i].Y;
            if (i > 0) _arc[i] = _arc[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        }
    }

    /// <summary>Metres from the trail's first point to its last (the finish) along the centre line.</summary>
    public float Length => _arc.Length == 0 ? 0 : _arc[^1];

    public int Count => _points.Length;

    /// <summary>The point of the centre line nearest <paramref name="p"/> (on the ground plane).</summary>
    public TrailPoint Locate(Vector3 p)
    {
        if (_points.Length == 0) return new TrailPoint(0, 0, 0);
        var q = new Vector2(p.X, p.Z);
        if (_points.Length == 1) return new TrailPoint(0, Vector2.Distance(q, _points[0]), 0);
        var best = float.MaxValue;
        var along = 0f;
        var segment = 0;
        for (var i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            var len2 = ab.LengthSquared();
            var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
            var d = Vector2.DistanceSquared(q, a + ab * u);
            if (d < best)
            {
                best = d;
                along = _arc[i] + u * (_arc[i + 1] - _arc[i]);
                segment = i;
            }
        }
        return new TrailPoint(along, MathF.Sqrt(best), segment);
    }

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

    private int SegmentAt(float along)
    {
        var i = 0;
        while (i + 1 < _arc.Length - 1 && _arc[i + 1] < along) i++;
        return _arc.Length == 1 ? 0 : i;
    }
}
