using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Offroad.Soak;

/// <summary><c>session LEVELS</c>: an autoplay session of that many levels in this process, one JSON line per level
/// on standard output. The report runs it as a child process, so its memory is the session's alone.</summary>
/// <remarks>The lines are written through source-generated serialisers: the reflection-based ones cost a one-level
/// child about 25 ms of its 0.35 s (metadata and code built at first use), which the report would have counted as
/// the game's start-up.</remarks>
public static class SessionCommand
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        Console.WriteLine(JsonSerializer.Serialize(new SessionStart(true, Memory.ResidentMb()), SessionJson.Default.SessionStart));
        using var session = new AutoplaySession();
        // Process start to the first frame: the runtime, the store, the session's wiring and the first scene built.
        var startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        for (var i = 0; i < levels; i++)
        {
            var o = session.PlayLevel();
            Console.WriteLine(JsonSerializer.Serialize(o, SessionJson.Default.LevelOutcome));
            Console.Out.Flush();
        }
        Console.WriteLine(JsonSerializer.Serialize(new SessionEnd(true, Memory.PeakResidentMb(), session.Host.FramesRun,
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
            startupMs, session.LoadMs, session.PanelMs, session.DrivingMs, session.MenuMs,
            session.LoadFrames, session.PanelFrames, session.DrivingFrames, session.MenuFrames), SessionJson.Default.SessionEnd));
        return 0;
    }
}
