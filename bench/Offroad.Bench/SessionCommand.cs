using System.Globalization;
using System.Text.Json;

namespace Offroad.Bench;

/// <summary><c>session LEVELS</c>: an autoplay session of that many levels in this process, one JSON line per level
/// on standard output. The report runs it as a child process, so its memory is the session's alone.</summary>
public static class SessionCommand
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var start = Memory.ResidentMb();
        Console.WriteLine(JsonSerializer.Serialize(new { start = true, residentMb = start }));
        using var session = new AutoplaySession();
        for (var i = 0; i < levels; i++)
        {
            var o = session.PlayLevel();
            Console.WriteLine(JsonSerializer.Serialize(o));
            Console.Out.Flush();
        }
        Console.WriteLine(JsonSerializer.Serialize(new { end = true, peakMb = Memory.PeakResidentMb(), frames = session.Host.FramesRun }));
        return 0;
    }
}
