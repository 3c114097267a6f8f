using System.Numerics;

namespace Offroad.Game.Replay;

/// <summary>Which quarter of a level's trail a point has reached: the ghost's gap is taken as the player and the
/// ghost each pass 1/4, 2/4, 3/4 and the whole of it.</summary>
/// <remarks>Measured along the trail as the HUD's distance is (<see cref="TrailLine"/>), so the gap and the bar
/// agree on where a quarter lies.</remarks>
public sealed class TrailQuarters(IReadOnlyList<Vector3> route)
{
    private readonly TrailLine _trail = new(route);

    /// <summary>The trail's length over the ground, metres.</summary>
    public float Length => _trail.Length;

    /// <summary>Metres along the trail of its point nearest <paramref name="p"/>.</summary>
    public float Along(Vector3 p) => _trail.Locate(p).Along;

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
