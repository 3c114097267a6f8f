using System.Numerics;

namespace Offroad.Game.Replay;

/// <summary>Where a point is along a level's trail, and which quarter of its length that reaches: the ghost's gap
/// is taken as the player and the ghost each pass 1/4, 2/4, 3/4 and the whole of it.</summary>
/// <remarks>The one place the ghost measures the trail; the HUD's own distance along the trail can replace
/// <see cref="Along"/> without the ghost noticing.</remarks>
public sealed class TrailQuarters
{
    private readonly Vector3[] _route;
    private readonly float[] _arc;

    public TrailQuarters(IReadOnlyList<Vector3> route)
    {
        _route = [.. route];
        _arc = new float[_route.Length];
        for (var i = 1; i < _route.Length; i++)
        {
            var d = _route[i] - _route[i - 1];
            _arc[i] = _arc[i - 1] + new Vector2(d.X, d.Z).Length();
        }
    }

    /// <summary>The trail's length over the ground, metres.</summary>
    public float Length => _arc.Length > 0 ? _arc[^1] : 0;

    /// <summary>Metres along the trail of its point nearest <paramref name="p"/> (over the ground).</summary>
    public float Along(Vector3 p)
    {
        var best = float.MaxValue;
        var s = 0f;
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i + 1 < _route.Length; i++)
        {
            var a = new Vector2(_route[i].X, _route[i].Z);
            var b = new Vector2(_route[i + 1].X, _route[i + 1].Z);
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
            var d = Vector2.DistanceSquared(q, a + ab * u);
            if (d < best) { best = d; s = _arc[i] + u * (_arc[i + 1] - _arc[i]); }
        }
        return s;
    }

    /// <summary>How many quarters of the trail (0 to 4) a point at <paramref name="p"/> has passed; the fourth is
    /// passed only at the finish (<paramref name="finished"/>), as the gate lies short of the trail's last point.</summary>
    public int QuarterOf(Vector3 p, bool finished)
    {
        if (finished) return 4;
        var length = Length;
        if (length <= 0) return 0;
        return Math.Clamp((int)(Along(p) / length * 4f), 0, 3);
    }
}
