using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using EColor = Offroad.Engine.Core.Color;
using EMaterial = Offroad.Engine.Rendering.Material;

namespace Offroad.Bench;

/// <summary>Benchmarks of the windowed host (run under a display, e.g. xvfb-run).</summary>
/// <remarks>
/// desktop-launch [runs] [GAME BENCH] process start to the first drawn frame, measured inside the game
/// desktop-render [scene] [frames] our renderer against a bare raylib loop over the same meshes
/// desktop-profile [scene] [frames] the same, plus our frame with each part left out in turn
/// desktop-shot FILE [scene] [WxH] a screenshot of a scene (default: the renderer test scene, 1280x720)
/// Scenes are the game's build list names or "RenderTest", a small lit scene.
/// </remarks>
public static class DesktopBench
{
    public const string TestSceneName = "RenderTest";
    /// <summary>When set, the game draws every mesh on its own as it did before static batching (for before/after figures).</summary>
    public const string UnbatchedVariable = "OFFROAD_BENCH_UNBATCHED";
    /// <summary>The level a GamePlay scene of these benchmarks plays (the store's "level_number"; level 1 when unset).</summary>
    public const string LevelVariable = "OFFROAD_BENCH_LEVEL";
    /// <summary>The graphics quality level these benchmarks play at, as the settings page stores it (the highest when unset).</summary>
    public const string QualityVariable = "OFFROAD_BENCH_QUALITY";

    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "desktop-render";
        if (!DesktopHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine($"The desktop benchmarks need a display ({why}); run them under xvfb-run.");
            return 1;
        }
        return mode switch
        {
            "desktop-launch" => Launch(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5,
                args.Length > 3 ? args[2] : null, args.Length > 3 ? args[3] : null),
            "desktop-idle" => IdleCpu(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3),
            "desktop-render" or "desktop-profile" => Render(args.Length > 1 ? args[1] : TestSceneName,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300, profile: mode == "desktop-profile"),
            "desktop-frames" => FullFrames(args.Length > 1 ? args[1] : "GamePlay", args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120,
                args.Length > 3 ? args[3] : "1280x720"),
            "desktop-perf" => Perf(args.Length > 1 ? args[1] : "game", args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 200,
                args.Length > 3 ? args[3] : "1280x720"),
            "desktop-shot" when args.Length > 1 => Shot(args[1], args.Length > 2 ? args[2] : TestSceneName, args.Length > 3 ? args[3] : "1280x720"),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: desktop-launch [runs] [GAME.dll BENCH.dll] | desktop-idle [rounds] | desktop-render [scene] [frames] | desktop-profile [scene] [frames] | " +
            "desktop-frames [scene] [frames] [WxH] | desktop-shot FILE [scene] [WxH]");
        return 2;
    }

    // ---- launch ---------------------------------------------------------------------------------------

    /// <summary>The game and the bare window (<see cref="BareWindow"/>, opened with the game's flags: MSAA and vsync) in
    /// turn, each a fresh process, each timed from its start (seen by this parent) to its "first-frame-ms" line.</summary>
    /// <remarks>The report passes the ReadyToRun publishes of the game and of this bench (the game as shipped); alone, this
    /// build's own assemblies are used.</remarks>
    private static int Launch(int runs, string? gameDll, string? benchDll)
    {
        var dll = gameDll ?? typeof(DesktopHost).Assembly.Location;
        var self = benchDll ?? typeof(DesktopBench).Assembly.Location;
        var inside = new List<double>();
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("offroad-launch-");
            try
            {
                var script = Path.Combine(dir.FullName, "s.txt");
                File.WriteAllText(script, "frames 1\nquit\n");
                var ms = FirstFrame(new[] { dll, "--data-dir", dir.FullName, "--script", script }, out var own);
                if (ms > 0) { game.Add(ms); inside.Add(own); }
                ms = FirstFrame(new[] { self, "bare-window", "--msaa", "--vsync" }, out _);
                if (ms > 0) bare.Add(ms);
            }
            finally
            {
                dir.Delete(true);
            }
        }
        if (game.Count == 0) { Console.Error.WriteLine("The game never reported a drawn frame."); return 1; }
        Console.WriteLine(FormattableString.Invariant(
            $"launch to first drawn frame: median {Stats.Median(game):F0} ms seen by the parent ({Stats.Median(inside):F0} in-process), bare window {Stats.Median(bare):F0} ms, {game.Count} runs"));
        Console.WriteLine("launch-ms " + string.Join(' ', game.Select(x => x.ToString("F1", CultureInfo.InvariantCulture))));
        Console.WriteLine("bare-launch-ms " + string.Join(' ', bare.Select(x => x.ToString("F1", CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>Starts <c>dotnet ARGS</c> and returns the milliseconds until it wrote "first-frame-ms" (or -1).</summary>
    private static double FirstFrame(string[] args, out double inside)
    {
        inside = -1;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[DesktopHost.FirstFrameVariable] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        var seen = -1.0;
        string? line;
        while ((line = p.StandardError.ReadLine()) != null)
        {
            if (!line.StartsWith("first-frame-ms ", StringComparison.Ordinal)) continue;
            seen = clock.Elapsed.TotalMilliseconds;
            inside = double.Parse(line["first-frame-ms ".Length..], CultureInfo.InvariantCulture);
            break;
        }
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) p.Kill(true);
        return seen;
    }

    // ---- idle window CPU ------------------------------------------------------------------------------

    /// <summary>CPU of the game's idle main menu in a window, as a share of one core, focused and then with another window
    /// holding the focus, against a bare window capped at 60 fps with the game's flags; rounds in turn. Prints
    /// "idle-focused P", "idle-unfocused P" and "idle-bare P" lines, P in percent of one core, a line a round.</summary>
    private static int IdleCpu(int rounds)
    {
        var dll = typeof(DesktopHost).Assembly.Location;
        var self = typeof(DesktopBench).Assembly.Location;
        for (var round = 0; round < rounds; round++)
        {
            var dir = Directory.CreateTempSubdirectory("offroad-idle-");
            try
            {
                // A returning player: the menu, not the privacy notice.
                Wait(Start(dll, "prefs", "set", "PrivacyAccepted", "1", "--data-dir", dir.FullName));
                using (var gameProc = Start(dll, "--data-dir", dir.FullName))
                {
                    Thread.Sleep(TimeSpan.FromSeconds(IdleSettleSeconds));
                    Console.WriteLine(FormattableString.Invariant($"idle-focused {CpuPercent(gameProc, IdleSampleSeconds):F1}"));
                    using var thief = Start(self, "bare-window", "--focus", "--fps", "15", "--seconds", "60");
                    Thread.Sleep(TimeSpan.FromSeconds(1.5));
                    Console.WriteLine(FormattableString.Invariant($"idle-unfocused {CpuPercent(gameProc, IdleSampleSeconds):F1}"));
                    Stop(thief);
                    Stop(gameProc);
                }
                using var bareProc = Start(self, "bare-window", "--msaa", "--vsync", "--fps", "60", "--seconds", "60");
                Thread.Sleep(TimeSpan.FromSeconds(1.5));
                Console.WriteLine(FormattableString.Invariant($"idle-bare {CpuPercent(bareProc, IdleSampleSeconds):F1}"));
                Stop(bareProc);
            }
            finally
            {
                dir.Delete(true);
            }
        }
        return 0;
    }

    private const double IdleSettleSeconds = 4, IdleSampleSeconds = 3;

    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void Wait(Process p)
    {
        using (p) p.WaitForExit(30000);
    }

    private static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill(true);
        p.WaitForExit(10000);
    }

    /// <summary>User and system time of the process and all its threads over <paramref name="seconds"/> of wall time.</summary>
    private static double CpuPercent(Process p, double seconds)
    {
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        var cpu = p.TotalProcessorTime - cpu0;
        return cpu.TotalSeconds / clock.Elapsed.TotalSeconds * 100;
    }

    // ---- scenes ---------------------------------------------------------------------------------------

    private static (GameSession Session, DesktopHost Host)? Open(string scene, bool vsync, int width = 1280, int height = 720)
    {
        var options = new LaunchOptions { Headless = false, MemoryMb = 4096, Width = width, Height = height };
        var store = new MemoryPreferenceStore();
        if (int.TryParse(Environment.GetEnvironmentVariable(LevelVariable), out var level)) store.SetInt("level_number", level);
        if (int.TryParse(Environment.GetEnvironmentVariable(QualityVariable), out var quality))
        {
            // As the settings page saves it, every other setting at its default.
            store.SetInt(Offroad.Game.PrefKeys.Settings_Music, Offroad.Game.GameSettings.DefaultMusic);
            store.SetInt(Offroad.Game.PrefKeys.Settings_Sound, Offroad.Game.GameSettings.DefaultSound);
            store.SetInt(Offroad.Game.PrefKeys.Settings_Quality, quality);
            store.SetInt(Offroad.Game.PrefKeys.Settings_VSync, 1);
            store.SetInt(Offroad.Game.PrefKeys.Settings_Saved, 1);
        }
        var session = GameSession.Create(options, store, null, null, Console.Error);
        session.Runtime.Scenes.Register(new SceneDefinition(TestSceneName, BuildTestScene));
        session.Runtime.Scenes.Register(new SceneDefinition(TestSceneName + "Wheels", BuildWheelCloseUp));
        session.Runtime.Scenes.Register(new SceneDefinition(TestSceneName + "Ui", BuildUiSampler));
        var index = session.Runtime.Scenes.IndexOf(scene);
        if (index < 0)
        {
            Console.Error.WriteLine($"No scene \"{scene}\"; scenes: {string.Join(", ", session.Runtime.Scenes.BuildList.Select(d => d.Name))}");
            session.Dispose();
            return null;
        }
        var host = DesktopHost.TryCreate(session.Runtime, options, Console.Error, out var failure, vsync, audio: false);
        if (host == null)
        {
            Console.Error.WriteLine($"The window could not be opened ({failure}).");
            session.Dispose();
            return null;
        }
        session.Runtime.Scenes.LoadImmediately(index);
        if (Environment.GetEnvironmentVariable(UnbatchedVariable) != null) host.Scene.BatchStatic = false;
        return (session, host);
    }

    /// <summary>A small lit scene: checkered ground, boxes left, right and ahead, wheels, a sign.</summary>
    public static void BuildTestScene() => BuildTestScene(new Vector3(0, 4, -12), new Vector3(0, 1, 4));

    /// <summary>The test scene seen from near the wheels, to check curved surfaces and their winding.</summary>
    public static void BuildWheelCloseUp() => BuildTestScene(new Vector3(-9, 2.5f, 18), new Vector3(-2, 0.8f, 24));

    private static void BuildTestScene(Vector3 eye, Vector3 target)
    {
        var camGo = new GameObject("Main Camera", tag: Camera.MainTag);
        camGo.Transform.Position = eye;
        camGo.Transform.LookAt(target);
        var cam = camGo.AddComponent<Camera>();
        cam.FogStart = 40;
        cam.FogEnd = 160;
        new GameObject("Sun").AddComponent<DirectionalLight>();

        var ground = new EMaterial("Ground", new EColor(120, 150, 90))
        { Pattern = SurfacePattern.Checker, SecondaryColor = new EColor(95, 125, 70), PatternScale = 4 };
        var red = new EMaterial("Red", new EColor(220, 60, 50)) { Shininess = 0.5f };
        var blue = new EMaterial("Blue", new EColor(60, 110, 220)) { Shininess = 0.5f };
        var green = new EMaterial("Green", new EColor(80, 190, 90)) { Pattern = SurfacePattern.Stripes, SecondaryColor = EColor.White, PatternScale = 1 };
        var grey = new EMaterial("Rock", new EColor(150, 140, 130)) { Pattern = SurfacePattern.Noise, SecondaryColor = new EColor(90, 85, 80), PatternScale = 0.7f };
        var tyre = new EMaterial("Tyre", new EColor(40, 40, 44));
        var lamp = new EMaterial("Lamp", new EColor(255, 230, 140)) { Emission = 1 };
        var road = new EMaterial("Road", new EColor(70, 70, 76)) { Pattern = SurfacePattern.Grid, SecondaryColor = new EColor(230, 230, 230), PatternScale = 5 };

        var root = new GameObject("World");
        MeshFactory.Part(root, "Ground", MeshFactory.Plane(400), ground, Vector3.Zero);
        MeshFactory.Part(root, "Road", MeshFactory.Box(new Vector3(6, 0.05f, 120)), road, new Vector3(0, 0.02f, 50));
        MeshFactory.Part(root, "RightBox (+X)", MeshFactory.Box(new Vector3(2, 2, 2)), red, new Vector3(5, 1, 0));
        MeshFactory.Part(root, "LeftBox (-X)", MeshFactory.Box(new Vector3(2, 2, 2)), blue, new Vector3(-5, 1, 0));
        MeshFactory.Part(root, "AheadBox (+Z)", MeshFactory.Box(new Vector3(3, 3, 3)), green, new Vector3(0, 1.5f, 12));
        MeshFactory.Part(root, "Rock", MeshFactory.Box(new Vector3(4, 2.5f, 3)), grey, new Vector3(9, 1.25f, 18),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        MeshFactory.Part(root, "Lamp", MeshFactory.Box(new Vector3(0.6f, 0.6f, 0.6f)), lamp, new Vector3(-3, 3, 6));
        for (var i = 0; i < 4; i++)
            MeshFactory.Part(root, "Wheel" + i, MeshFactory.Cylinder(0.8f, 0.6f, 24), tyre, new Vector3(-6 + i * 4, 0.8f, 24));
        for (var i = 0; i < 40; i++)
            MeshFactory.Part(root, "Post" + i, MeshFactory.Box(new Vector3(0.3f, 1.2f, 0.3f)), i % 2 == 0 ? red : EMaterialWhite,
                new Vector3(i % 2 == 0 ? -4 : 4, 0.6f, 4 + i * 3));

        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(0, 4.5f, 12);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "OFFROAD 42";
        text.CharacterSize = 0.9f;
        text.Color = new EColor(30, 30, 30);
        text.Background = EColor.White;
    }

    /// <summary>Every code-drawn shape, a disabled button, a focused text field and outlined text over the 3D view.</summary>
    public static void BuildUiSampler()
    {
        BuildTestScene();
        var canvas = Offroad.Game.Scenes.UiKit.Canvas("Canvas");
        var shapes = Enum.GetValues<ImageShape>();
        for (var i = 0; i < shapes.Length; i++)
        {
            Offroad.Game.Scenes.UiKit.Panel(canvas, "Tile" + i, new UiRect(20 + i * 96, 20, 84, 84), new EColor(28, 34, 46, 230), 12);
            Offroad.Game.Scenes.UiKit.Image(canvas, shapes[i].ToString(), new UiRect(32 + i * 96, 32, 60, 60), shapes[i], new EColor(255, 200, 60));
        }
        var b = Offroad.Game.Scenes.UiKit.Button(canvas, "Locked", "Locked", new UiRect(40, 140, 260, 64), "None", () => { }, icon: ImageShape.Lock);
        b.Interactable = false;
        Offroad.Game.Scenes.UiKit.Button(canvas, "Play", "Play", new UiRect(340, 140, 260, 64), "None", () => { }, icon: ImageShape.ArrowRight);
        var fieldGo = new GameObject("Name", canvas);
        var field = fieldGo.AddComponent<TextField>();
        field.Rect = new UiRect(640, 140, 360, 64);
        field.Value = "Driver";
        field.Focused = true;
        var outlined = Offroad.Game.Scenes.UiKit.Text(canvas, "Big", "CHECKPOINT!", new UiRect(0, 560, 1280, 100), 72, TextAlign.Center, EColor.White, bold: true);
        outlined.Outline = true;
        var barGo = new GameObject("Bar", canvas);
        var bar = barGo.AddComponent<ProgressBar>();
        bar.Rect = new UiRect(340, 680, 600, 18);
        bar.Value = 0.65f;
        Offroad.Game.Scenes.UiKit.Text(canvas, "Right", "1st  00:42.17", new UiRect(900, 230, 360, 40), 30, TextAlign.Right, EColor.White, bold: true);
    }

    private static readonly EMaterial EMaterialWhite = new("White", new EColor(235, 235, 235));

    private static int Shot(string file, string scene, string size)
    {
        var wh = size.Split('x');
        var opened = Open(scene, vsync: false, int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        if (opened is not { } o) return 1;
        using var session = o.Session;
        using var host = o.Host;
        WarmUp(host);
        if (!host.TrySaveScreenshot(file, out var error)) { Console.Error.WriteLine(error); return 1; }
        if (Environment.GetEnvironmentVariable("BATCH_DEBUG") != null)
            foreach (var r in host.Scene.LooseRenderers) Console.WriteLine($"loose {r.GameObject.Name} {r.Material?.Name}");
        if (Environment.GetEnvironmentVariable("BATCH_DEBUG") != null)
            foreach (var b in host.Scene.Static.Batches) Console.WriteLine($"{b.Gpu.Source.Name} verts {b.Gpu.Source.Vertices.Length} tris {b.Gpu.Triangles} chunks {b.Gpu.Chunks.Length} c {b.Gpu.Centre} r {b.Gpu.Radius} members {b.Members.Count}");
        Console.WriteLine($"{file}: {host.Scene.DrawnLastFrame} drawn, {host.Scene.CulledLastFrame} culled, {host.Scene.DrawCallsLastFrame} draw calls, {host.Scene.TrianglesLastFrame} triangles");
        return 0;
    }

    // ---- renderer against a bare loop -----------------------------------------------------------------

    private static int Render(string scene, int frames, bool profile)
    {
        var opened = Open(scene, vsync: false);
        if (opened is not { } o) return 1;
        using var session = o.Session;
        using var host = o.Host;
        var rt = session.Runtime;
        WarmUp(host);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var full = Time(frames, host.RunFrame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        host.DrawOnly();
        for (var i = 0; i < frames; i++) host.DrawOnly();
        var drawAllocated = GC.GetAllocatedBytesForCurrentThread() - before;

        using var bare = new BareLoop(rt, lit: true);
        using var plain = new BareLoop(rt, lit: false);
        bare.Draw();
        plain.Draw();
        host.DrawOnly();
        var variants = new List<(string Name, Action Frame)>
        {
            ("ours (draw only)", host.DrawOnly),
            ("bare raylib loop", bare.Draw),
        };
        if (profile)
        {
            foreach (var part in new[] { FrameParts.Sky, FrameParts.Ui, FrameParts.Texts, FrameParts.Culling, FrameParts.Meshes })
                variants.Add(($"ours without {part}", () =>
                {
                    host.Parts = FrameParts.All & ~part;
                    host.DrawOnly();
                    host.Parts = FrameParts.All;
                }
                ));
            variants.Add(("bare, default shader", plain.Draw));
            variants.Add(("clear and swap only", () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.EndDrawing(); }));
        }
        // Interleaved rounds, best of each: the software rasteriser's timing wanders.
        var best = new double[variants.Count];
        Array.Fill(best, double.MaxValue);
        for (var round = 0; round < 5; round++)
            for (var v = 0; v < variants.Count; v++)
                best[v] = Math.Min(best[v], Time(frames, variants[v].Frame));

        host.DrawOnly();
        Console.WriteLine(FormattableString.Invariant(
            $"scene {scene}: {bare.Meshes} meshes, {frames} frames, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
        Console.WriteLine(FormattableString.Invariant(
            $"  ours (full frame)    {full:F2} ms/frame, {allocated / (double)frames:F1} bytes allocated/frame ({drawAllocated / (double)frames:F1} in drawing)"));
        for (var v = 0; v < variants.Count; v++)
            Console.WriteLine(FormattableString.Invariant($"  {variants[v].Name,-24} {best[v]:F2} ms/frame"));
        Console.WriteLine(FormattableString.Invariant(
            $"  drawn {host.Scene.DrawnLastFrame}, culled {host.Scene.CulledLastFrame}; ratio ours/bare {best[0] / best[1]:F2}"));
        var ours = SamplesPassed.Of(host.DrawOnly);
        var theirs = SamplesPassed.Of(bare.Draw);
        if (ours >= 0)
            Console.WriteLine(FormattableString.Invariant(
                $"  samples passing the depth test a frame (shading work, overdraw included): ours {ours}, bare {theirs}, ratio {ours / (double)theirs:F2}"));
        if (ours >= 0 && profile)
            foreach (var part in new[] { FrameParts.Sky, FrameParts.Ui, FrameParts.Texts, FrameParts.Meshes })
            {
                host.Parts = FrameParts.All & ~part;
                Console.WriteLine(FormattableString.Invariant($"  samples without {part}: {SamplesPassed.Of(host.DrawOnly)}"));
                host.Parts = FrameParts.All;
            }
        return 0;
    }

    /// <summary>Full frame against full frame, interleaved: the game's whole frame (input, logic, physics, drawing, swap)
    /// against a bare raylib loop's whole frame (drawing the same meshes, swap and input poll in EndDrawing) with the game's lit shader
    /// and with raylib's default shader. Prints one line per frame: variant and milliseconds (for the report).</summary>
    private static int FullFrames(string scene, int frames, string size)
    {
        var wh = size.Split('x');
        var opened = Open(scene, vsync: false, int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        if (opened is not { } o) return 1;
        using var session = o.Session;
        using var host = o.Host;
        if (scene == Offroad.Game.Scenes.GamePlayScene.Name) session.Runtime.AutopilotAsked = Offroad.Platform.AutopilotMode.Finish;
        WarmUp(host);
        // The same frames drawn as before batching, every mesh on its own, for the draw-call budget; then merged again
        // (built within the frames after, before anything is measured).
        host.Scene.BatchStatic = false;
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
            Console.WriteLine(FormattableString.Invariant($"unbatched-calls {host.Scene.DrawCallsLastFrame}"));
            Console.WriteLine(FormattableString.Invariant($"unbatched-triangles {host.Scene.TrianglesLastFrame}"));
        }
        host.Scene.BatchStatic = true;
        for (var i = 0; i < 2 * Offroad.Desktop.Rendering.StaticBatches.StableFrames; i++) host.RunFrame();
        using var lit = new BareLoop(session.Runtime, lit: true);
        using var plain = new BareLoop(session.Runtime, lit: false);
        var variants = new (string Name, Action Frame, Func<int> Calls)[]
        {
            ("game", host.RunFrame, () => host.Scene.DrawCallsLastFrame),
            ("bare-lit", lit.Draw, () => lit.Calls),
            ("bare-default", plain.Draw, () => plain.Calls),
        };
        foreach (var v in variants) for (var i = 0; i < 10; i++) v.Frame();
        Console.WriteLine(FormattableString.Invariant($"meshes {lit.Meshes} drawn {host.Scene.DrawnLastFrame}"));
        Console.WriteLine(FormattableString.Invariant($"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}"));
        Console.WriteLine(FormattableString.Invariant($"quality {session.Runtime.QualityLevel}"));
        // Rounds of 10 frames each, the variants in turn, so drift of the software rasteriser hits all alike. Before each
        // round the bare loops take the scene's meshes anew (untimed), so they draw what the game draws now (a coin taken,
        // a marker lit), not what it drew when they were made. The game's clock runs on while the bare loops draw, so the
        // level ends within the rounds: a round in which the game did not draw the level (the win panel over it) is
        // dropped, and the level is started again (untimed) for the next.
        var index = session.Runtime.Scenes.IndexOf(scene);
        var lines = new List<string>();
        for (int good = 0, round = 0; good < frames / 10 && round < frames / 10 * 3; round++)
        {
            lit.Refresh();
            plain.Refresh();
            lines.Clear();
            var drewAll = true;
            foreach (var v in variants)
                for (var i = 0; i < 10; i++)
                {
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    var t0 = Stopwatch.GetTimestamp();
                    v.Frame();
                    var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    lines.Add(FormattableString.Invariant($"{v.Name} {ms:F4}"));
                    lines.Add(FormattableString.Invariant($"{v.Name}-calls {v.Calls()}"));
                    if (v.Name != "game") continue;
                    lines.Add(FormattableString.Invariant($"game-bytes {bytes}"));
                    lines.Add(FormattableString.Invariant($"game-triangles {host.Scene.TrianglesLastFrame}"));
                    if (host.Scene.DrawCallsLastFrame == 0) drewAll = false;
                }
            if (drewAll || scene != Offroad.Game.Scenes.GamePlayScene.Name)
            {
                foreach (var line in lines) Console.WriteLine(line);
                good++;
                // Untimed: an occlusion query waits for the frame to finish.
                var samples = SamplesPassed.Of(host.RunFrame);
                if (samples >= 0 && host.Scene.DrawCallsLastFrame > 0)
                {
                    Console.WriteLine(FormattableString.Invariant($"game-samples {samples}"));
                    Console.WriteLine(FormattableString.Invariant($"bare-samples {SamplesPassed.Of(lit.Draw)}"));
                }
                continue;
            }
            Console.WriteLine(FormattableString.Invariant($"dropped-round {round}"));
            // Its times are dropped, not what its frames allocated: the end of the level must allocate nothing either.
            foreach (var line in lines)
                if (line.StartsWith("game-bytes ", StringComparison.Ordinal)) Console.WriteLine(line);
            session.Runtime.Scenes.LoadImmediately(index);
            WarmUp(host);
            for (var i = 0; i < 2 * Offroad.Desktop.Rendering.StaticBatches.StableFrames; i++) host.RunFrame();
        }
        session.Runtime.AutopilotAsked = null;
        return 0;
    }

    /// <summary>Variants of a frame (comma-separated: game, draw, draw-no-PART, bare, plain, swap) in interleaved rounds of
    /// 10 frames over the game on its autopilot, for finding where a frame goes; prints each variant's median wall time
    /// and the process's CPU time a frame (all threads: the software rasteriser's too) and the main thread's.</summary>
    private static int Perf(string variants, int frames, string size)
    {
        var wh = size.Split('x');
        var opened = Open(Offroad.Game.Scenes.GamePlayScene.Name, vsync: false, int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        if (opened is not { } o) return 1;
        using var session = o.Session;
        using var host = o.Host;
        session.Runtime.AutopilotAsked = Offroad.Platform.AutopilotMode.Finish;
        WarmUp(host);
        using var lit = new BareLoop(session.Runtime, lit: true);
        using var plain = new BareLoop(session.Runtime, lit: false);
        var names = variants.Split(',');
        var list = names.Select(variant => variant switch
        {
            "bare" => lit.Draw,
            "plain" => plain.Draw,
            "draw" => host.DrawOnly,
            "swap" => () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.EndDrawing(); }
            ,
            _ when variant.StartsWith("draw-no-", StringComparison.Ordinal) => () =>
            {
                host.Parts = FrameParts.All & ~Enum.Parse<FrameParts>(variant["draw-no-".Length..], ignoreCase: true);
                host.DrawOnly();
                host.Parts = FrameParts.All;
            }
            ,
            _ => (Action)host.RunFrame,
        }).ToArray();
        var wall = names.Select(_ => new List<double>()).ToArray();
        var cpu = names.Select(_ => new List<double>()).ToArray();
        var main = names.Select(_ => new List<double>()).ToArray();
        using var self = Process.GetCurrentProcess();
        for (var round = 0; round < frames / 10; round++)
        {
            lit.Refresh();
            plain.Refresh();
            for (var v = 0; v < list.Length; v++)
            {
                list[v]();
                self.Refresh();
                var cpu0 = self.TotalProcessorTime;
                var main0 = ThreadCpuMs();
                for (var i = 0; i < 10; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    list[v]();
                    wall[v].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                main[v].Add((ThreadCpuMs() - main0) / 10);
                self.Refresh();
                cpu[v].Add((self.TotalProcessorTime - cpu0).TotalMilliseconds / 10);
            }
        }
        for (var v = 0; v < list.Length; v++)
            Console.WriteLine(FormattableString.Invariant(
                $"{names[v],-16} wall {Stats.Median(wall[v]),7:F2} ms  cpu {Stats.Median(cpu[v]),7:F2} ms (least {cpu[v].Min(),7:F2})  main thread {Stats.Median(main[v]),6:F2} ms"));
        Console.WriteLine(FormattableString.Invariant($"calls {host.Scene.DrawCallsLastFrame} triangles {host.Scene.TrianglesLastFrame}"));
        session.Runtime.AutopilotAsked = null;
        return 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec value);

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    /// <summary>CPU time of the calling thread (Linux), milliseconds.</summary>
    private static double ThreadCpuMs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;

    /// <summary>Counts the samples that pass the depth test while a frame is drawn, through an occlusion query of the
    /// system's GL (raylib does not offer one): how much shading a frame costs, overdraw included, independent of the
    /// machine's load. -1 where the GL library has no such entry.</summary>
    private static class SamplesPassed
    {
        private const uint GlSamplesPassed = 0x8914, GlQueryResult = 0x8866;

        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        private static extern void glGenQueries(int n, out uint ids);

        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        private static extern void glBeginQuery(uint target, uint id);

        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        private static extern void glEndQuery(uint target);

        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        private static extern void glGetQueryObjectuiv(uint id, uint name, out uint value);

        public static long Of(Action frame)
        {
            try
            {
                glGenQueries(1, out var id);
                Rlgl.DrawRenderBatchActive();
                glBeginQuery(GlSamplesPassed, id);
                frame();
                glEndQuery(GlSamplesPassed);
                glGetQueryObjectuiv(id, GlQueryResult, out var samples);
                return samples;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return -1;
            }
        }
    }

    /// <summary>Uploads, fonts and JIT, and long enough (real time) for a scene's opening wait or loading
    /// panel to clear, so what is measured or shot is the scene as a player sees it.</summary>
    private static void WarmUp(DesktopHost host)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 30 || clock.Elapsed.TotalSeconds < WarmUpSeconds; i++) host.RunFrame();
    }

    private const double WarmUpSeconds = 3;

    private static double Time(int frames, Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>What "bare" means: the meshes the game's renderer would draw unbatched (every enabled renderer on an
    /// active object, as its walk finds them), gathered anew by <see cref="BareLoop.Refresh"/>, drawn every frame where
    /// their objects are now (the vehicle and whatever moves with it) the plain raylib way (one Raylib.DrawMesh per mesh
    /// chunk, the material's uniforms set before each, no culling) from the same camera in the same window, with back-face
    /// culling, over a cleared background. With <c>lit</c> it uses our lit shader,
    /// so both sides pay the same per-pixel lighting, patterns and fog and the ratio shows the engine's own
    /// overhead (scene walk, sky, floating text, UI, culling, state). Without, raylib's default shader and a
    /// flat colour: the cheapest picture of those meshes, for reference only.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly List<(GpuMesh Mesh, EMaterial? Material, Offroad.Engine.Core.Transform Transform)> _draws = new();
        private readonly Dictionary<Offroad.Engine.Rendering.Mesh, GpuMesh> _uploaded = new();
        private readonly LitProgram? _program;
        private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
        private readonly EngineRuntime _rt;
        private Camera? _camera;
        private DirectionalLight? _light;

        public BareLoop(EngineRuntime rt, bool lit)
        {
            _rt = rt;
            Refresh();
            if (!lit) return;
            _program = new LitProgram(ReferenceLitShader.Vertex, ReferenceLitShader.Fragment);
            var m = _material;
            m.Shader = _program.Shader;
            _material = m;
        }

        /// <summary>Takes the scene's meshes, camera and sun as they are now; uploads are kept from one call to the next.</summary>
        public void Refresh()
        {
            _draws.Clear();
            foreach (var root in _rt.Scenes.Active.Roots.Concat(_rt.Scenes.Persistent.Roots))
                if (root.Parent == null) Collect(root);
            _camera = Camera.Main ?? _rt.Scenes.FindObjectOfType<Camera>();
            _light = _rt.Scenes.FindObjectOfType<DirectionalLight>();
        }

        private void Collect(GameObject go)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            foreach (var c in go.Components)
            {
                if (c is not MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: { Indices.Length: >= 3 } m } r) continue;
                if (!_uploaded.TryGetValue(m, out var mesh)) _uploaded[m] = mesh = GpuMesh.Upload(m);
                _draws.Add((mesh, r.Material, go.Transform));
            }
            for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject);
        }

        public int Meshes => _draws.Count;

        /// <summary>Draw calls a frame: one per chunk of every mesh.</summary>
        public int Calls
        {
            get
            {
                var n = 0;
                foreach (var d in _draws) n += d.Mesh.Chunks.Length;
                return n;
            }
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            if (_camera != null)
            {
                var view = SceneRenderer.ViewFor(_camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                var viewGl = view.ViewGl;
                var projGl = view.ProjectionGl;
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(&projGl.M11);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(&viewGl.M11);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                if (_program != null)
                {
                    _program.Begin();
                    _program.SetFrame(_light, _camera, view.Position);
                    _program.End();
                }
                var mat = _material;
                foreach (var d in _draws)
                {
                    var c = d.Material?.Color ?? new EColor(200, 200, 200);
                    mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
                    if (_program != null)
                    {
                        _program.Begin();
                        _program.SetMaterial(d.Material);
                        _program.End();
                    }
                    var model = Matrix4x4.Transpose(d.Transform.WorldMatrix);
                    foreach (var chunk in d.Mesh.Chunks) Raylib.DrawMesh(chunk, mat, model);
                }
                Raylib.EndMode3D();
            }
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _uploaded.Values) m.Unload();
            _program?.Dispose();
            Raylib.MemFree(_material.Maps);
        }
    }
}
