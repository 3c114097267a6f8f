using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Offroad.Desktop;
using Offroad.Engine;
using Offroad.Game.Content;
using Raylib_cs;
using EColor = Offroad.Engine.Color;
using EMaterial = Offroad.Engine.Material;

namespace Offroad.Bench;

/// <summary>Benchmarks of the windowed host (run under a display, e.g. xvfb-run).</summary>
/// <remarks>
/// desktop-launch [runs]          process start to the first drawn frame, measured inside the game
/// desktop-render [scene] [frames] our renderer against a bare raylib loop over the same meshes
/// desktop-shot FILE [scene] [WxH] a screenshot of a scene (default: the renderer test scene, 1280x720)
/// Scenes are the game's build list names or "RenderTest", a small lit scene.
/// </remarks>
public static class DesktopBench
{
    public const string TestSceneName = "RenderTest";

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
            "desktop-launch" => Launch(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5),
            "desktop-render" => Render(args.Length > 1 ? args[1] : TestSceneName,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300),
            "desktop-shot" when args.Length > 1 => Shot(args[1], args.Length > 2 ? args[2] : TestSceneName, args.Length > 3 ? args[3] : "1280x720"),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: desktop-launch [runs] | desktop-render [scene] [frames] | desktop-shot FILE [scene]");
        return 2;
    }

    // ---- launch ---------------------------------------------------------------------------------------

    private static int Launch(int runs)
    {
        var dll = typeof(DesktopHost).Assembly.Location;
        var inside = new List<double>();
        var outside = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("offroad-launch-");
            try
            {
                var script = Path.Combine(dir.FullName, "s.txt");
                File.WriteAllText(script, "frames 1\nquit\n");
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { dll, "--data-dir", dir.FullName, "--script", script }) psi.ArgumentList.Add(a);
                psi.Environment[DesktopHost.FirstFrameVariable] = "1";
                var clock = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                p.OutputDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                string? line;
                while ((line = p.StandardError.ReadLine()) != null)
                {
                    if (!line.StartsWith("first-frame-ms ", StringComparison.Ordinal)) continue;
                    outside.Add(clock.Elapsed.TotalMilliseconds);
                    inside.Add(double.Parse(line["first-frame-ms ".Length..], CultureInfo.InvariantCulture));
                    break;
                }
                p.StandardError.ReadToEnd();
                if (!p.WaitForExit(30000)) p.Kill(true);
            }
            finally
            {
                dir.Delete(true);
            }
        }
        if (inside.Count == 0) { Console.Error.WriteLine("The game never reported a drawn frame."); return 1; }
        inside.Sort();
        outside.Sort();
        Console.WriteLine(FormattableString.Invariant(
            $"launch to first drawn frame: median {inside[inside.Count / 2]:F0} ms in-process (min {inside[0]:F0}), {outside[outside.Count / 2]:F0} ms seen by the parent, {inside.Count} runs"));
        return 0;
    }

    // ---- scenes ---------------------------------------------------------------------------------------

    private static (GameSession Session, DesktopHost Host)? Open(string scene, bool vsync, int width = 1280, int height = 720)
    {
        var options = new LaunchOptions { Headless = false, MemoryMb = 4096, Width = width, Height = height };
        var session = GameSession.Create(options, new MemoryPreferenceStore(), null, null, Console.Error);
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
        for (var i = 0; i < 5; i++) host.RunFrame();
        if (!host.TrySaveScreenshot(file, out var error)) { Console.Error.WriteLine(error); return 1; }
        Console.WriteLine($"{file}: {host.Scene.DrawnLastFrame} drawn, {host.Scene.CulledLastFrame} culled");
        return 0;
    }

    // ---- renderer against a bare loop -----------------------------------------------------------------

    private static int Render(string scene, int frames)
    {
        var opened = Open(scene, vsync: false);
        if (opened is not { } o) return 1;
        using var session = o.Session;
        using var host = o.Host;
        var rt = session.Runtime;
        for (var i = 0; i < 30; i++) host.RunFrame(); // uploads, fonts, JIT

        var before = GC.GetAllocatedBytesForCurrentThread();
        var full = Time(frames, host.RunFrame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Interleaved rounds, best of each: the software rasteriser's timing wanders.
        var bare = new BareLoop(rt);
        bare.Draw();
        double ours = double.MaxValue, bareMs = double.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            ours = Math.Min(ours, Time(frames, host.DrawOnly));
            bareMs = Math.Min(bareMs, Time(frames, bare.Draw));
        }
        bare.Dispose();

        Console.WriteLine(FormattableString.Invariant(
            $"scene {scene}: {bare.Meshes} meshes, {frames} frames, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
        Console.WriteLine(FormattableString.Invariant(
            $"  ours (draw only)  {ours:F2} ms/frame, drawn {host.Scene.DrawnLastFrame}, culled {host.Scene.CulledLastFrame}"));
        Console.WriteLine(FormattableString.Invariant($"  ours (full frame) {full:F2} ms/frame, {allocated / (double)frames:F1} bytes allocated/frame"));
        Console.WriteLine(FormattableString.Invariant($"  bare raylib loop  {bareMs:F2} ms/frame"));
        Console.WriteLine(FormattableString.Invariant($"  ratio ours/bare   {ours / bareMs:F2}"));
        return 0;
    }

    private static double Time(int frames, Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>The same meshes drawn the plain raylib way: default shader and material, one colour each,
    /// no sky, no fog, no culling, no UI.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<(Raylib_cs.Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Model)> _draws = new();
        private readonly Dictionary<Offroad.Engine.Mesh, Raylib_cs.Mesh> _uploaded = new();
        private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
        private Camera3D _camera;

        public BareLoop(EngineRuntime rt)
        {
            var renderers = rt.Scenes.FindObjectsOfType<MeshRenderer>();
            foreach (var r in renderers)
            {
                if (r.Mesh is not { } m || m.Vertices.Length > 65535) continue;
                if (!_uploaded.TryGetValue(m, out var mesh))
                {
                    mesh = Upload(m);
                    _uploaded[m] = mesh;
                }
                var c = r.Material?.Color ?? EColor.White;
                _draws.Add((mesh, new Raylib_cs.Color(c.R, c.G, c.B, c.A), Matrix4x4.Transpose(r.Transform.WorldMatrix)));
            }
            var cam = Camera.Main;
            var t = cam?.Transform;
            _camera = new Camera3D(t?.Position ?? Vector3.Zero, (t?.Position ?? Vector3.Zero) + (t?.Forward ?? Vector3.UnitZ),
                Vector3.UnitY, cam?.FieldOfView ?? 60, CameraProjection.Perspective);
        }

        public int Meshes => _draws.Count;

        private static unsafe Raylib_cs.Mesh Upload(Offroad.Engine.Mesh m)
        {
            var mesh = new Raylib_cs.Mesh(m.Vertices.Length, m.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            for (var i = 0; i < m.Vertices.Length; i++)
            {
                mesh.Vertices[i * 3] = m.Vertices[i].X; mesh.Vertices[i * 3 + 1] = m.Vertices[i].Y; mesh.Vertices[i * 3 + 2] = m.Vertices[i].Z;
                var n = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
                mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            }
            for (var i = 0; i < mesh.TriangleCount * 3; i++) mesh.Indices[i] = (ushort)m.Indices[i];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        public unsafe void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(_camera);
            Rlgl.DisableBackfaceCulling();
            var mat = _material;
            foreach (var d in _draws)
            {
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                Raylib.DrawMesh(d.Mesh, mat, d.Model);
            }
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _uploaded.Values) Raylib.UnloadMesh(m);
        }
    }
}
