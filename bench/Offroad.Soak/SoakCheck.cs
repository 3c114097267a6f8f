using System.Globalization;

namespace Offroad.Soak;

/// <summary>What must hold after every level of a long autoplay session; each broken rule is one line.</summary>
/// <remarks>Rules: levels 1 to "compare" + 1 are unlocked (a win of level L below 20 makes "compare" at least L and
/// stores L + 1 as the next level; after 20 the session picks level 1 again); "compare" is never above 19 and never goes down; "cashin"
/// goes down only by a purchase (the demo buys nothing, so never); resident memory stays under the budget; no
/// frame of the level (driving, the finish, the outcome routine and panel) allocates.</remarks>
public sealed class SoakCheck
{
    public const double ResidentBudgetMb = 300;
    public const long FirstLevelAllowance = 64 * 1024;
    private int _compare = -1;
    private int _cashin = -1;

    /// <summary>Purchases since the last check: what "cashin" may have lost by them.</summary>
    public int SpentSinceLastCheck { get; set; }

    /// <param name="residentBudgetMb">The resident-memory rule; a process that hosts other work too (the test
    /// runner) cannot hold the soak's own memory to it.</param>
    public List<string> Check(LevelOutcome o, long allowedFrameBytes = 0, double residentBudgetMb = ResidentBudgetMb)
    {
        var faults = new List<string>();
        string At(string what) => string.Create(CultureInfo.InvariantCulture, $"level #{o.Index + 1} (level {o.Level}): {what}");
        if (o.Compare > 19) faults.Add(At($"compare is {o.Compare}, above 19"));
        if (o.Compare < _compare) faults.Add(At($"compare went down from {_compare} to {o.Compare}"));
        if (_cashin >= 0 && o.Cashin < _cashin - SpentSinceLastCheck) faults.Add(At($"cashin went down from {_cashin} to {o.Cashin} with {SpentSinceLastCheck} spent"));
        if (o.Won && o.Level < 20)
        {
            // A win of L unlocks L + 1: compare becomes at least L, so the menu opens levels 1 to compare + 1.
            var compare = Math.Max(_compare, o.Level);
            if (o.Compare != compare) faults.Add(At($"compare is {o.Compare} after the win, not {compare} (levels 1 to {compare + 1} unlocked)"));
            if (o.LevelNumber != o.Level + 1) faults.Add(At($"after the win the stored level is {o.LevelNumber}, not {o.Level + 1}"));
        }
        if (o.ResidentMb >= residentBudgetMb) faults.Add(At($"resident memory {o.ResidentMb:F0} MB, budget {residentBudgetMb:F0} MB"));
        // The first finish of a process allocates ~35 KB once inside the physics library (first use of its island
        // bookkeeping); every later finish allocates nothing there. That one level is held to the first-use allowance.
        if (o.Index == 0) allowedFrameBytes = Math.Max(allowedFrameBytes, FirstLevelAllowance);
        if (o.MaxFrameBytes > allowedFrameBytes)
            faults.Add(At($"{o.AllocatingFrames} frames allocated, the largest {o.MaxFrameBytes} B (the first at frame {o.FirstAllocatingFrame} of {o.Frames})"));
        _compare = Math.Max(_compare, o.Compare);
        _cashin = o.Cashin;
        SpentSinceLastCheck = 0;
        return faults;
    }
}
