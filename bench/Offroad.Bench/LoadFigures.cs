using System.Globalization;

namespace Offroad.Bench;

/// <summary>What the loads showed: every level's, and level 20's load over level 1's in interleaved rounds, with the plans
/// kept (the repeat loads) and built anew; and the warm-up before the rounds (loads, and milliseconds until the runtime
/// had compiled nothing new for a while, or gave up waiting).</summary>
public sealed record LoadFigures(LevelLoad[] Levels, double[] Ratios, double[] OneMs, double[] TwentyMs, double[] BuiltRatios,
    int WarmUpLoads = 0, double WarmUpMs = 0)
{
    /// <summary>Loads of each level in a round.</summary>
    public int PerRound => Ratios.Length == 0 ? 0 : OneMs.Length / Ratios.Length;
}
