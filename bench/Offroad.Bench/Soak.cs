using System.Diagnostics;
using System.Globalization;

namespace Offroad.Bench;

/// <summary><c>soak [minutes] [--frame-bytes N]</c>: the autoplay demo over all 20 levels again and again, headless, in
/// this process, checking <see cref="SoakCheck"/> after every level; a line per level, exit 1 on the first broken rule.</summary>
/// <remarks>The store is SQLite on a temp folder, as in the game; a win's committed writes allocate nothing. The frames
/// where an ad is requested, shown, closed or fails to fill do: the network makes its ad, request and error objects
/// and the manager writes its lines, with the network's error text in a failure's (0.3-1.5 KB on such a frame).
/// <c>--frame-bytes</c> sets what one frame may allocate (default 2048, over those frames; 0 demands none, which
/// holds for every other frame and for a soak without ads).</remarks>
public static class Soak
{
    /// <summary>The ads network's fill, changed before every level (index of the level about to be played): by default it
    /// walks every mode, so the waterfalls fill at each tier, walk down and come up empty in turn.</summary>
    public static Action<int, AutoplaySession>? AdsFillPerLevel = CycleFill;

    private static readonly AdsFillMode[] Modes =
        [AdsFillMode.Default, AdsFillMode.All, AdsFillMode.Medium, AdsFillMode.Low, AdsFillMode.None];

    /// <summary>The fill mode for the level of index <paramref name="index"/>, set on the session's network.</summary>
    public static void CycleFill(int index, AutoplaySession session)
    {
        if (AdsServices.IsWired && AdsServices.Network is SimulatedAdsNetwork network)
            network.Settings.Fill = Modes[index % Modes.Length];
    }

    public const long DefaultFrameBytes = 2048;

    public static int Run(string[] args)
    {
        var minutes = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 5;
        long frameBytes = DefaultFrameBytes;
        for (var i = 2; i < args.Length; i++)
            if (args[i] == "--frame-bytes" && i + 1 < args.Length) frameBytes = long.Parse(args[++i], CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        // A returning player (the notice accepted on an earlier launch), so the ads manager starts the network and
        // its event thread stays busy with every level's banners and interstitials.
        using var session = new AutoplaySession(returningPlayer: true) { BeforeEachLevel = AdsFillPerLevel };
        var check = new SoakCheck();
        var played = 0;
        var adLines = 0;
        var gameSeconds = 0.0;
        long levelFrames = 0, allocatingFrames = 0, largest = 0;
        session.Session.Runtime.Log.AddSink(line => { if (line.StartsWith("ZQ >> Admob:", StringComparison.Ordinal)) adLines++; });
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            var o = session.PlayLevel();
            played++;
            gameSeconds += o.AllFrames * GameClock.FixedStepSeconds;
            levelFrames += o.Frames;
            if (o.Index > 0)
            {
                allocatingFrames += o.AllocatingFrames;
                largest = Math.Max(largest, o.MaxFrameBytes);
            }
            var faults = check.Check(o, frameBytes);
            Console.WriteLine(FormattableString.Invariant(
                $"#{o.Index + 1,-5} level {o.Level,2} {(o.Won ? "won   " : "failed")} {o.Frames,6} frames {o.WallMs,7:F0} ms  resident {o.ResidentMb,5:F0} MB  heap {o.HeapMb,5:F0} MB  largest frame {o.MaxFrameBytes,6} B  compare {o.Compare,2}  cashin {o.Cashin}"));
            foreach (var f in faults) Console.WriteLine("FAULT " + f);
            if (faults.Count > 0) return 1;
        }
        Console.WriteLine(FormattableString.Invariant($"soak: {played} levels, {gameSeconds / 3600:F1} h of game time in {clock.Elapsed.TotalMinutes:F1} min, every rule held; {adLines} ad log lines; {allocatingFrames} of {levelFrames} level frames allocated after the first level, the largest {largest} B; peak resident {Memory.PeakResidentMb():F0} MB"));
        return 0;
    }
}
