/*
 * Plays or reloads one level headlessly and prints what it allocates, pairing two sources. Byte
 * counts are exact and cover the calling thread, while type names come from an event listener that
 * samples allocations across the process, so a frame can show bytes with no type beside them. Run
 * picks the mode from the arguments: it either steps a played level frame by frame or hands over
 * to Loads, which measures a repeated scene load. The listener's list is shared by both modes and
 * must be cleared before each measured stretch.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Offroad.Bench;

/// <summary><c>alloc-trace LEVEL [win|fail]</c>: drives one level from the start through the finish and the
/// outcome panel and prints every frame that allocated, with the types the runtime sampled (about one
/// sample per 100 KB). A tool for finding what to build ahead; no figure of it goes into the report.</summary>
public static class AllocTrace
{
    public static int Run(string[] args)
    {
        // Index 0 holds the command's own name. The level defaults to 1, and a third word other
        // than "fail" or "load" plays for the win.
        var level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var fail = args.Length > 2 && args[2] == "fail";
        using var listener = new AllocationListener();
        if (args.Length > 2 && args[2] == "load") return Loads(level, listener);
        using var session = GameBenches.NewSession(level);
        var host = new HeadlessHost(session.Runtime);
        session.Runtime.AutopilotAsked = fail ? AutopilotMode.Hurdles : AutopilotMode.Finish;
        GameBenches.Load(session, host, GamePlayScene.Name);
        var manager = Gamplay_Manger.Instance!;
        long total = 0;
        var frames = 0;
        var after = -1;
        // Ends 300 frames after an outcome panel appears, or at 18,000 frames if none does. A
        // panel first seen in frame 2,000 ends the run after frame 2,300.
        while (frames < 60 * 300 && (after < 0 || frames - after < 300))
        {
            listener.Types.Clear();
            // Read anew for each frame, so the strings built for printing below fall outside the
            // measured span.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (after < 0 && (manager.WinPanel.ActiveSelf || manager.FailPanel.ActiveSelf)) after = frames;
            if (bytes == 0) continue;
            total += bytes;
            Console.WriteLine(FormattableString.Invariant($"frame {frames}: {bytes} B  {string.Join(", ", listener.Types)}"));
        }
        session.Runtime.AutopilotAsked = null;
        Console.WriteLine(FormattableString.Invariant($"{frames} frames, panel at {after}, {total} B allocated in all"));
        return 0;
    }

    /// <summary>A load of the level after the first, with the sampled types (one sample per ~100 KB) counted.</summary>
    private static int Loads(int level, AllocationListener listener)
    {
        using var session = GameBenches.NewSession(level);
        var host = new HeadlessHost(session.Runtime);
        session.LoadFirstScene();
        GameBenches.Load(session, host, GamePlayScene.Name);
        // The second load gets one-time costs out of the way, leaving the third, measured below,
        // to show what a repeat load costs.
        GameBenches.Load(session, host, GamePlayScene.Name);
        listener.Types.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // LoadScene only asks for the load; the two frames that follow do the work and are timed
        // apart, as swap and start.
        session.Runtime.Scenes.LoadScene(GamePlayScene.Name);
        host.RunFrame();
        var swap = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var mid = GC.GetAllocatedBytesForCurrentThread();
        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        host.RunFrame();
        var start = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Covers both frames, so the start frame's share is this less the swap's: 45 MB in all
        // with 30 MB at the midpoint leaves 15 MB.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant($"swap frame {swap:F1} ms {(mid - before) / 1048576.0:F1} MB, start frame {start:F1} ms {(bytes - (mid - before)) / 1048576.0:F1} MB"));
        Console.WriteLine(FormattableString.Invariant($"load of level {level}: {bytes / 1048576.0:F1} MB; samples of ~100 KB by type:"));
        foreach (var g in listener.Types.GroupBy(t => t).OrderByDescending(g => g.Count()))
            Console.WriteLine(FormattableString.Invariant($"  {g.Count(),5}  {g.Key}"));
        return 0;
    }

    private sealed class AllocationListener : EventListener
    {
        /// <summary>
        /// Initialised before the base constructor runs, which matters because that constructor can
        /// already report existing event sources.
        /// </summary>
        public readonly List<string> Types = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            // The field is found by name, not by a fixed position; an event without it adds
            // nothing.
            var i = e.PayloadNames!.IndexOf("TypeName");
            if (i >= 0) Types.Add(e.Payload[i]?.ToString() ?? "?");
        }
    }
}
