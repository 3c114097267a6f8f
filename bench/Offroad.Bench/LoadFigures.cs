using System.Globalization;

namespace Offroad.Bench;

/// <summary>What the loads showed: every level's, and level 20's load over level 1's in interleaved rounds, with the plans
/// kept (the repeat loads) and built anew.</summary>
public sealed record LoadFigures(LevelLoad[] Levels, double[] Ratios, double[] OneMs, double[] TwentyMs, double[] BuiltRatios);
