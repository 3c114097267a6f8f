namespace Offroad.Bench;

using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

/// <summary><c>bare-window [--msaa] [--vsync] [--fps N] [--seconds S] [--focus]</c>: the reference every window
/// budget is measured against: a Raylib-cs window of 1280x720 that clears and swaps, nothing else.</summary>
/// <remarks>
/// Touches no type of the game before its first frame, so its launch is the runtime, raylib and the window alone.
/// With no <c>--seconds</c> it draws one frame, reports "first-frame-ms N" on standard error (the same line the game
/// writes) and exits; with <c>--seconds</c> it goes on drawing for that long at <c>--fps</c> (60 by default, 0 uncapped),
/// for the idle-CPU comparison. <c>--focus</c> asks for input focus once the window is up; the report uses it to take
/// the focus away from a game window opened before.
/// </remarks>
public static class BareWindow
{
    public static int Run(string[] args)
    {
        bool msaa = false, vsync = false, focus = false;
        var fps = 60;
        var seconds = 0.0;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--msaa": msaa = true; break;
                case "--vsync": vsync = true; break;
                case "--focus": focus = true; break;
                case "--fps" when i + 1 < args.Length: fps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"bare-window: unknown option {args[i]}");
                    return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        if (fps > 0) Raylib.SetTargetFPS(fps);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine(FormattableString.Invariant($"first-frame-ms {ms:F0}"));
        Console.Error.Flush();
        if (focus) Raylib.SetWindowFocused();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
