using System.Numerics;

namespace Offroad.Desktop;

/// <summary>Runs a recorded session again, headless, on a store in memory seeded with the progress it started from:
/// the same frames with the same real time and input, the same clicks; then compares its debug lines and its saved
/// progress with the recording's. Exit 0 when both are the same, 1 with the first difference.</summary>
public static class SessionPlayer
{
    public static int Play(string path, TextWriter stdout, TextWriter stderr)
    {
        var tape = SessionTape.TryRead(path, out var error);
        if (tape == null)
        {
            stderr.WriteLine($"{path}: is not a session this game can play ({error}).");
            return Cli.Usage;
        }
        var options = new LaunchOptions
        {
            Headless = true,
            Seed = tape.Seed,
            MemoryMb = tape.MemoryMb,
            Network = tape.Network < 0 ? null : (NetworkReachability)tape.Network,
            AnalyticsAvailable = tape.AnalyticsAvailable,
            AdsInspector = tape.AdsInspector,
            Autoplay = tape.Autoplay,
            Width = tape.Width,
            Height = tape.Height,
        };
        if (!ConfigureAds(options, tape, stderr)) return Cli.Usage;
        var store = Seeded(tape);
        var lines = new List<(long Frame, string Line)>();
        using var session = GameSession.Create(options, store, null, null, TextWriter.Null);
        var rt = session.Runtime;
        SessionTape.UseSessionClock(rt, tape);
        rt.Log.AddSink(line => lines.Add((rt.Clock.FrameCount, line)));
        // The demo and the ad inspector come in as they came in the recording.
        GameRunner.SessionStarting(session, options);
        var host = new HeadlessHost(rt);
        var runner = new ScriptRunner(host, stderr);
        var playback = new Playback(rt, tape, runner, stderr);
        rt.FrameInput = playback.Next;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        session.LoadFirstScene();
        while (playback.Index < tape.Frames.Count) host.RunFrame();
        var wall = clock.Elapsed.TotalSeconds;
        var simulated = tape.Frames.Sum(f => Math.Min(f.Delta, GameClock.MaxFrame));
        rt.FrameInput = null;
        BestRuns.Flush();
        var endStore = SessionTape.Snapshot(rt.Prefs);
        stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Played {tape.Frames.Count} frames ({simulated:0.0} s of the session in {wall:0.00} s): {string.Join(' ', tape.CommandLine)}"));
        for (var i = 0; i < Math.Max(lines.Count, tape.Lines.Count); i++)
        {
            var was = i < tape.Lines.Count ? tape.Lines[i] : (-1, "(no line)");
            var now = i < lines.Count ? lines[i] : (-1, "(no line)");
            if (was != now)
            {
                stdout.WriteLine($"Line {i + 1} differs: recorded \"{was.Item2}\" at frame {was.Item1}, played \"{now.Item2}\" at frame {now.Item1}.");
                return 1;
            }
        }
        foreach (var ((k, _, was), (_, _, now)) in tape.EndStore.Zip(endStore))
            if (was != now)
            {
                stdout.WriteLine($"The saved progress differs: {k} was {was}, now {now}.");
                return 1;
            }
        stdout.WriteLine($"The same {lines.Count} debug lines in the same order and frames, and the same saved progress.");
        return 0;
    }

    /// <summary>Puts each recorded frame back as the frame begins: its input over whatever the host filled, then the
    /// presses and clicks that came before it; returns its real time.</summary>
    private sealed class Playback(EngineRuntime rt, SessionTape tape, ScriptRunner runner, TextWriter stderr)
    {
        public int Index;

        public double Next(double hostDelta)
        {
            if (Index >= tape.Frames.Count) return hostDelta;
            var f = tape.Frames[Index];
            // The host fills the input first; presses on ads and the script's clicks come after it, before the frame.
            Apply(rt, f);
            if (f.Actions != null)
                foreach (var a in f.Actions)
                {
                    if (a == "resume") rt.RaiseApplicationResumed();
                    else if (a.StartsWith("ad ", StringComparison.Ordinal)) PlayAd(rt, a[3..]);
                    else
                    {
                        var parts = a.Split(' ', 3);
                        var failed = runner.Click(parts[1], parts[2].Length > 0 ? parts[2] : null);
                        if (failed != null) stderr.WriteLine($"frame {Index}: {a}: {failed}");
                    }
                }
            // The analytics check ends on a thread of its own: its answer is made to land on the frame it landed on.
            if (Index + 1 < tape.Frames.Count && tape.Frames[Index + 1].AnalyticsReady && !Constants.analyticsReady)
                rt.Scenes.FindObjectOfType<Vorn_FirebaseHandler>()?.CheckQueued?.Wait(TimeSpan.FromSeconds(30));
            Index++;
            return f.Delta;
        }
    }

    /// <summary>Opens a recorded session in a window with the ad inspector open and steps through it: Right arrow one
    /// frame, Page Down 60 frames, Space runs and pauses, F12 saves a screenshot; the window's title says which frame shows. The inspector
    /// lists each ad line as it happened.</summary>
    public static int Inspect(string path, TextWriter stdout, TextWriter stderr)
    {
        var tape = SessionTape.TryRead(path, out var error);
        if (tape == null)
        {
            stderr.WriteLine($"{path}: is not a session this game can play ({error}).");
            return Cli.Usage;
        }
        if (!DesktopHost.CanOpenWindow(out var why))
        {
            stderr.WriteLine($"No window can be opened here ({why}). `offroad --play FILE` plays it headless.");
            return Cli.StartFailed;
        }
        var options = new LaunchOptions
        {
            Seed = tape.Seed, MemoryMb = tape.MemoryMb, Network = (NetworkReachability)Math.Max(0, tape.Network),
            AnalyticsAvailable = tape.AnalyticsAvailable, AdsInspector = true, Autoplay = tape.Autoplay, Width = tape.Width, Height = tape.Height,
        };
        if (!ConfigureAds(options, tape, stderr)) return Cli.Usage;
        var store = Seeded(tape);
        using var session = GameSession.Create(options, store, null, null, TextWriter.Null);
        var rt = session.Runtime;
        SessionTape.UseSessionClock(rt, tape);
        GameRunner.SessionStarting(session, options);
        var window = DesktopHost.TryCreate(rt, options, stderr, out var failure);
        if (window == null)
        {
            stderr.WriteLine($"The window could not be opened ({failure}).");
            return Cli.StartFailed;
        }
        using (window)
        {
            var playback = new Playback(rt, tape, new ScriptRunner(window, stderr), stderr);
            rt.FrameInput = playback.Next;
            session.LoadFirstScene();
            var running = false;
            var shown = -1;
            stdout.WriteLine($"{tape.Frames.Count} frames: Right arrow steps one, Page Down 60, Space runs and pauses, F12 saves a screenshot.");
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                if (Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.Space)) running = !running;
                var steps = running ? 1
                    : Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.PageDown) ? 60
                    : Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.Right) ? 1 : 0;
                if (playback.Index >= tape.Frames.Count) steps = 0;
                // While a frame runs, the window's own F12 takes the screenshot; paused, this one names it by the frame.
                if (steps == 0 && Raylib_cs.Raylib.IsKeyPressed(Raylib_cs.KeyboardKey.F12))
                {
                    var shot = $"session-frame-{playback.Index}.png";
                    stdout.WriteLine(window.TrySaveScreenshot(shot, out var why2) ? $"Saved {shot}." : $"No screenshot: {why2}.");
                }
                if (steps == 0) window.DrawOnly();
                for (var i = 0; i < steps && playback.Index < tape.Frames.Count; i++) window.RunFrame();
                if (shown != playback.Index)
                {
                    shown = playback.Index;
                    Raylib_cs.Raylib.SetWindowTitle($"Offroad session: frame {shown} of {tape.Frames.Count}{(running ? "" : " (paused)")}");
                }
            }
            rt.FrameInput = null;
        }
        return 0;
    }

    /// <summary>The ads network's settings as recorded: the fill word and the config file's text (through a temporary file).</summary>
    private static bool ConfigureAds(LaunchOptions options, SessionTape tape, TextWriter stderr)
    {
        string? config = null;
        try
        {
            if (tape.AdsConfig.Length > 0)
            {
                config = Path.Combine(Path.GetTempPath(), "offroad-play-" + Guid.NewGuid().ToString("N") + ".json");
                File.WriteAllText(config, tape.AdsConfig);
            }
            return AdsWiring.TryConfigure(options, tape.AdsFill.Length > 0 ? tape.AdsFill : null, config, stderr);
        }
        finally
        {
            if (config != null) File.Delete(config);
        }
    }

    private static MemoryPreferenceStore Seeded(SessionTape tape)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (k, isText, v) in tape.StartStore)
        {
            if (isText) { if (v.Length > 0) store.SetString(k, v); }
            else if (v != "0") store.SetInt(k, int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        }
        return store;
    }

    private static void PlayAd(EngineRuntime rt, string action)
    {
        if (rt.AdsNetwork is not Sdk.Ads.SimulatedAdsNetwork net) return;
        var screen = net.Screen;
        var parts = action.Split(' ');
        switch (parts[0])
        {
            case "close": screen.Close(); break;
            case "clickfull": screen.ClickFullScreen(); break;
            case "clickbanner" when parts.Length == 2:
                if (screen.BannerOnScreen(parts[1]) is { } b) screen.ClickBanner(b);
                break;
            case "press" when parts.Length == 3:
                var at = new Vector2(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                    float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
                if (screen.PressAt(at)) rt.Input.SwallowPointer();
                break;
        }
    }

    private static void Apply(EngineRuntime rt, SessionTape.Frame f)
    {
        var input = rt.Input;
        for (var k = 0; k < 32 && k < Enum.GetValues<Key>().Length; k++) input.SetKey((Key)k, (f.Keys & (1 << k)) != 0);
        input.PointerPosition = f.Pointer;
        input.PointerHeld = f.PointerHeld;
        input.HasPointer = f.HasPointer;
        input.GamepadStick = f.Stick;
        input.GamepadThrottle = f.Throttle;
        input.GamepadBrake = f.Brake;
        foreach (var c in f.Typed) input.TypedCharacters.Add(c);
        var mode = f.Autopilot == 255 ? (AutopilotMode?)null : (AutopilotMode)f.Autopilot;
        if (mode != rt.AutopilotAsked)
        {
            // As the script's "autopilot" did: for the scenes to come, and the one running.
            rt.AutopilotAsked = mode;
            var manager = Gamplay_Manger.Instance;
            if (mode != null && manager != null && !manager.IsDestroyed) AutopilotRequest.Apply(rt);
        }
    }
}
