using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Offroad.Bench;

/// <summary><c>loads [ROUNDS]</c>: the gameplay load of every level 1..20 in one headless session, the process's first of
/// each level (its plan built) and a repeat, after two warm-up loads; then, once repeat loads of levels 1 and 20 have
/// left the runtime nothing more to compile, level 20 against level 1 in interleaved rounds (nine loads of each a round,
/// the plans kept), and the same with each plan built anew. One line per level, then the rounds' ratios.</summary>
public static class LevelLoads
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 9;
        var f = Measure(rounds);
        foreach (var l in f.Levels)
            Console.WriteLine(FormattableString.Invariant(
                $"level {l.Level,2}: first {l.FirstMs,6:F1} ms {l.FirstBytes / 1048576,5:F2} MB, again {l.AgainMs,6:F2} ms {l.AgainBytes / 1048576,5:F2} MB"));
        Console.WriteLine(FormattableString.Invariant(
            $"level 20 over level 1, {rounds} rounds of {f.PerRound} loads each (after {f.WarmUpLoads} warm-up loads, {f.WarmUpMs:F0} ms): {Join(f.Ratios)}; medians {Stats.Median(f.TwentyMs):F3} vs {Stats.Median(f.OneMs):F3} ms; built anew: {Join(f.BuiltRatios)}"));
        return 0;
    }

    private static string Join(double[] v) => string.Join(" ", v.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)));

    public static LoadFigures Measure(int rounds, int perRound = 9)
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
        var (warmLoads, warmMs) = WarmUp(session, host);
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
        return new LoadFigures(levels, ratios, one.ToArray(), twenty.ToArray(), built, warmLoads, warmMs);
    }

    /// <summary>Loads levels 1 and 20 in turn until the runtime has compiled nothing new for <see cref="QuietMs"/> (at most
    /// <see cref="WarmUpMs"/>): the rounds then time the loads' own work, not methods compiled or recompiled on the way.</summary>
    /// <remarks>The runtime recompiles a hot method a while after its 30th call, in the background, so the first few dozen
    /// repeats of a load run partly in code about to be replaced, and how far along that is depends on what the process
    /// ran before (the sweep above, or a report's earlier rows): rounds taken straight after the sweep spread from 1.1x
    /// to 2.2x; after this warm-up they mostly agree to a few hundredths. (A few dozen methods are still compiled during
    /// the first rounds whether the warm-up waits 0.4 s or 1 s for quiet: code that only the rounds run.)</remarks>
    private static (int Loads, double Ms) WarmUp(GameSession session, HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount();
        var quietSince = 0.0;
        var i = 0;
        while (clock.Elapsed.TotalMilliseconds < WarmUpMs)
        {
            Load(session, host, i++ % 2 == 0 ? 1 : 20);
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) (compiled, quietSince) = (now, clock.Elapsed.TotalMilliseconds);
            else if (i >= 60 && clock.Elapsed.TotalMilliseconds - quietSince >= QuietMs) break;
        }
        return (i, clock.Elapsed.TotalMilliseconds);
    }

    private const double QuietMs = 1000;
    private const double WarmUpMs = 5000;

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
