using System.Diagnostics;
using System.Globalization;

namespace Offroad.Bench;

/// <summary><c>loads [ROUNDS]</c>: the gameplay load of every level 1..20 in one headless session, the process's first of
/// each level (its plan built) and a repeat, after two warm-up loads; then level 20 against level 1 in interleaved rounds
/// (five loads of each a round, the plans kept), and the same with each plan built anew. One line per level, then the
/// rounds' ratios.</summary>
public static class LevelLoads
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 9;
        var f = Measure(rounds);
        foreach (var l in f.Levels)
            Console.WriteLine(FormattableString.Invariant(
                $"level {l.Level,2}: first {l.FirstMs,6:F1} ms {l.FirstBytes / 1048576,5:F2} MB, again {l.AgainMs,6:F2} ms {l.AgainBytes / 1048576,5:F2} MB"));
        Console.WriteLine(FormattableString.Invariant($"level 20 over level 1, {rounds} rounds: {Join(f.Ratios)}; built anew: {Join(f.BuiltRatios)}"));
        return 0;
    }

    private static string Join(double[] v) => string.Join(" ", v.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)));

    public static LoadFigures Measure(int rounds, int perRound = 5)
    {
        using var session = GameBenches.NewSession(19);
        var host = new HeadlessHost(session.Runtime);
        session.LoadFirstScene();
        // Warm-up: the process's first gameplay loads compile the code and make what is made once per process.
        GameBenches.Load(session, host, GamePlayScene.Name);
        Load(session, host, 20);
        var levels = new LevelLoad[GroundMaterials.LevelCount];
        for (var level = 1; level <= levels.Length; level++)
        {
            // The process keeps the last two plans, so each level here is built for the first time (19 and 20 were
            // pushed out by 17 and 18).
            var (firstMs, firstBytes) = Load(session, host, level);
            var (againMs, againBytes) = Load(session, host, level);
            levels[level - 1] = new LevelLoad(level, firstMs, firstBytes, againMs, againBytes);
        }
        // Levels 1 and 20 in turn, their plans kept (the two the process holds): a burst of load on the machine slows
        // both halves of a round alike.
        var ratios = new double[rounds];
        var one = new List<double>();
        var twenty = new List<double>();
        var a = new double[perRound];
        var b = new double[perRound];
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < perRound; i++) a[i] = Load(session, host, 1).Ms;
            for (var i = 0; i < perRound; i++) b[i] = Load(session, host, 20).Ms;
            one.AddRange(a);
            twenty.AddRange(b);
            ratios[r] = Stats.Median(b) / Stats.Median(a);
        }
        var built = new double[Math.Min(rounds, 5)];
        for (var r = 0; r < built.Length; r++)
        {
            var first = Fresh(session, host, 1);
            built[r] = Fresh(session, host, 20) / first;
        }
        return new LoadFigures(levels, ratios, one.ToArray(), twenty.ToArray(), built);
    }

    /// <summary>A load of <paramref name="level"/> with its plan built anew: two other levels are asked for first.</summary>
    private static double Fresh(GameSession session, HeadlessHost host, int level)
    {
        _ = LevelPlan.For(level == 1 ? 2 : 19);
        _ = LevelPlan.For(level == 1 ? 3 : 18);
        return Load(session, host, level).Ms;
    }

    private static (double Ms, double Bytes) Load(GameSession session, HeadlessHost host, int level)
    {
        session.Runtime.Prefs.SetInt(PrefKeys.level_number, level);
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        GameBenches.Load(session, host, GamePlayScene.Name);
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - b0);
    }
}
