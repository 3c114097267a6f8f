using System.Diagnostics;
using System.Globalization;

namespace Offroad.Bench;

/// <summary><c>soak [minutes] [--frame-bytes N]</c>: the autoplay demo over all 20 levels again and again, headless, in
/// this process, checking <see cref="SoakCheck"/> after every level; a line per level, exit 1 on the first broken rule.</summary>
/// <remarks>The store is SQLite on a temp folder, as in the game; its committed writes on the win frame allocate
/// inside the database driver, so <c>--frame-bytes</c> sets what one frame may allocate (default 16384; 0 demands none).</remarks>
public static class Soak
{
    /// <summary>Hook for the ads network's fill, changed before every level (index of the level about to be played):
    /// set by whoever wires the simulated ads network into the session; none yet.</summary>
    public static Action<int, AutoplaySession>? AdsFillPerLevel;

    public static int Run(string[] args)
    {
        var minutes = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 5;
        long frameBytes = 16384;
        for (var i = 2; i < args.Length; i++)
            if (args[i] == "--frame-bytes" && i + 1 < args.Length) frameBytes = long.Parse(args[++i], CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        using var session = new AutoplaySession { BeforeEachLevel = AdsFillPerLevel };
        var check = new SoakCheck();
        var played = 0;
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            var o = session.PlayLevel();
            played++;
            var faults = check.Check(o, frameBytes);
            Console.WriteLine(FormattableString.Invariant(
                $"#{o.Index + 1,-5} level {o.Level,2} {(o.Won ? "won   " : "failed")} {o.Frames,6} frames {o.WallMs,7:F0} ms  resident {o.ResidentMb,5:F0} MB  heap {o.HeapMb,5:F0} MB  largest frame {o.MaxFrameBytes,6} B  compare {o.Compare,2}  cashin {o.Cashin}"));
            foreach (var f in faults) Console.WriteLine("FAULT " + f);
            if (faults.Count > 0) return 1;
        }
        Console.WriteLine(FormattableString.Invariant($"soak: {played} levels in {clock.Elapsed.TotalMinutes:F1} min, every rule held; peak resident {Memory.PeakResidentMb():F0} MB"));
        return 0;
    }
}
