using System.Diagnostics;
using System.Globalization;
using Offroad.Desktop;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Scenes;
using Offroad.Platform;
using Offroad.Sdk.Vehicles;

namespace Offroad.Bench;

/// <summary>The gameplay and menu scenes, headless: frame cost, scene loads, autopilot speed and peak memory.</summary>
/// <remarks>Every gameplay run drives with the autopilot's finish mode over the stored level, so a run is
/// the same every time. A "load" is the frame that ends in the scene swap (the old scene's last frame
/// included) plus the frame after it, which starts the behaviours and builds the physics bodies.</remarks>
public sealed class GameBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("gameplay-frame-l1", "one gameplay frame of level 1, autopilot driving to the finish",
            () => new GameplayFrames(1, decorations: true), Warmup: 120, Steps: 1200);
        yield return new Benchmark("gameplay-frame-l1-drive", "as gameplay-frame-l1, only the frames before the finish (steady driving)",
            () => new GameplayFrames(1, decorations: true), Warmup: 120, Steps: 500);
        yield return new Benchmark("gameplay-frame-l20", "one gameplay frame of level 20, autopilot driving to the finish",
            () => new GameplayFrames(20, decorations: true), Warmup: 120, Steps: 1200);
        yield return new Benchmark("gameplay-frame-l1-plain", "as gameplay-frame-l1 with the scene decorations disabled",
            () => new GameplayFrames(1, decorations: false), Warmup: 120, Steps: 1200);
        yield return new Benchmark("gameplay-frame-l20-plain", "as gameplay-frame-l20 with the scene decorations disabled",
            () => new GameplayFrames(20, decorations: false), Warmup: 120, Steps: 1200);
        var hilly = HilliestLevel();
        yield return new Benchmark("gameplay-frame-l1-through", "one gameplay frame of level 1, autopilot driving from the start through the finish",
            () => new GameplayFrames(1, decorations: true), Warmup: 0, Steps: 60 * 24);
        yield return new Benchmark("gameplay-frame-hilly-through", FormattableString.Invariant(
                $"one gameplay frame of the hilliest level ({hilly}: most metres climbed), autopilot driving from the start through the finish"),
            () => new GameplayFrames(hilly, decorations: true), Warmup: 0, Steps: 60 * 160);
        yield return new Benchmark("gameplay-load-l1", "a load of \"GamePlay\" on level 1 after the first (the first is in the summary)",
            () => new SceneLoads(GamePlayScene.Name, 1), Warmup: 2, Steps: 20);
        yield return new Benchmark("gameplay-load-hilly", FormattableString.Invariant(
                $"a load of \"GamePlay\" on the hilliest level ({hilly}) after the first (the first is in the summary)"),
            () => new SceneLoads(GamePlayScene.Name, hilly), Warmup: 2, Steps: 20);
        yield return new Benchmark("headless-autopilot", "autopilot runs of levels 1, 10 and 20 to the win panel (ms per run; see the summary)",
            () => new AutopilotRuns(), Warmup: 1, Steps: 3);
        yield return new Benchmark("gameplay-load", "a load of \"GamePlay\" after the first (the first is in the summary)",
            () => new SceneLoads(GamePlayScene.Name), Warmup: 2, Steps: 20);
        yield return new Benchmark("menu-load", "a load of \"MainMenu\" after the first (the first is in the summary)",
            () => new SceneLoads("MainMenu"), Warmup: 2, Steps: 20);
        yield return new Benchmark("menu-frame", "one frame of the main menu, showroom camera orbiting",
            () => new MenuFrames(), Warmup: 120, Steps: 2000);
        yield return new Benchmark("peak-memory", "start-up, menu, then a gameplay level to the win panel (run alone; the summary has VmHWM)",
            () => new FullRun(), Warmup: 0, Steps: 1);
    }

    /// <summary>The level whose trail climbs the most metres in all.</summary>
    internal static int HilliestLevel() =>
        Enumerable.Range(1, GroundMaterials.LevelCount).MaxBy(l => LevelPlan.For(l).TotalClimb);

    internal static GameSession NewSession(int level, int vehicle = 0)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("Vchl_number", vehicle);
        return GameSession.Create(new LaunchOptions { Headless = true, MemoryMb = 4096 }, store, null, null, TextWriter.Null);
    }

    /// <summary>Loads a scene the way the game does (at the end of a frame), then runs the frame that starts it.</summary>
    internal static void Load(GameSession session, HeadlessHost host, string scene)
    {
        session.Runtime.Scenes.LoadScene(scene);
        host.RunFrame();
        host.RunFrame();
    }

    /// <summary>Whether the active vehicle has reached the finish (the autopilot then brakes it to a stop).</summary>
    internal static bool Finished() =>
        VehiclePackage.IsWired && VehiclePackage.Current is RaycastVehiclePackage p && p.Active is { Finished: true };

    internal static string Ms(double ms) => ms.ToString("F2", CultureInfo.InvariantCulture) + " ms";

    /// <summary>Peak resident memory of this process so far, MB (VmHWM; the working-set peak where there is no /proc).</summary>
    internal static double PeakResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Gameplay frames with the autopilot driving; with <c>decorations: false</c> the scene's
    /// decoration behaviours (tyre grip, music chooser, speed readout) are switched off after the load.</summary>
    private sealed class GameplayFrames : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private int _frames;
        private int _finishedAt = -1;

        public GameplayFrames(int level, bool decorations)
        {
            _session = NewSession(level);
            _host = new HeadlessHost(_session.Runtime);
            AutopilotRequest.Mode = AutopilotMode.Finish;
            Load(_session, _host, GamePlayScene.Name);
            if (!decorations) DisableDecorations(_session.Runtime);
        }

        public void Step()
        {
            _host.RunFrame();
            _frames++;
            if (_finishedAt < 0 && Finished()) _finishedAt = _frames;
        }

        public string Summary() => Where() + (_finishedAt < 0
            ? $"vehicle still driving after {_frames} frames"
            : $"vehicle reached the finish at frame {_finishedAt} of {_frames}");

        private static string Where() => VehiclePackage.Current is RaycastVehiclePackage p && p.Active is { } v
            ? FormattableString.Invariant($"vehicle at z {v.Transform.Position.Z:F0} m, {v.SpeedKmh:F0} km/h; ")
            : "";

        public void Dispose()
        {
            AutopilotRequest.Mode = null;
            _session.Dispose();
        }
    }

    internal static void DisableDecorations(EngineRuntime runtime)
    {
        var grips = runtime.Scenes.FindObjectsOfType<HandleTyreGrip>(includeInactive: true);
        foreach (var g in grips) g.Enabled = false;
        foreach (var m in runtime.Scenes.FindObjectsOfType<sound_change_lvls>(includeInactive: true))
        {
            m.Enabled = false;
            m.bg_music.Stop();
        }
        foreach (var s in runtime.Scenes.FindObjectsOfType<SpeedReadout>(includeInactive: true)) s.Enabled = false;
        foreach (var s in runtime.Scenes.FindObjectsOfType<numberplat>(includeInactive: true)) s.Enabled = false;
    }

    /// <summary>Whole autopilot runs, start to the finish gate; the summary turns them into simulated seconds per wall second.</summary>
    private sealed class AutopilotRuns : IBenchRun, IBenchSummary
    {
        private static readonly int[] LevelsRun = [1, 10, 20];
        private const int MaxFrames = 60 * 240;
        private double _simSeconds;
        private double _wallSeconds;
        private readonly List<string> _notes = new();

        public void Step()
        {
            _notes.Clear();
            foreach (var level in LevelsRun)
            {
                using var session = NewSession(level);
                var host = new HeadlessHost(session.Runtime);
                AutopilotRequest.Mode = AutopilotMode.Finish;
                Load(session, host, GamePlayScene.Name);
                var t0 = Stopwatch.GetTimestamp();
                var frames = 0;
                while (frames < MaxFrames && !Finished())
                {
                    host.RunFrame();
                    frames++;
                }
                var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                _simSeconds += frames * HeadlessHost.FrameStep;
                _wallSeconds += wall;
                _notes.Add(FormattableString.Invariant(
                    $"L{level}: {frames * HeadlessHost.FrameStep:F1} s simulated in {wall * 1000:F0} ms{(Finished() ? "" : " (no finish)")}"));
                AutopilotRequest.Mode = null;
            }
        }

        public string Summary() => FormattableString.Invariant(
            $"{_simSeconds / _wallSeconds:F0} simulated s per wall s; last pass {string.Join(", ", _notes)}");

        public void Dispose() => AutopilotRequest.Mode = null;
    }

    /// <summary>Repeated immediate loads of one scene in one session; the first is timed in the set-up.</summary>
    private sealed class SceneLoads : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly string _scene;
        private readonly double _firstMs;

        public SceneLoads(string scene, int level = 7)
        {
            _scene = scene;
            _session = NewSession(level);
            _host = new HeadlessHost(_session.Runtime);
            _session.LoadFirstScene();
            var t0 = Stopwatch.GetTimestamp();
            Load(_session, _host, scene);
            _firstMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public void Step() => Load(_session, _host, _scene);

        public string Summary() => $"first load {Ms(_firstMs)} (process-wide first: content plans and meshes built then)";

        public void Dispose() => _session.Dispose();
    }

    private sealed class MenuFrames : IBenchRun
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;

        public MenuFrames()
        {
            _session = NewSession(1);
            _host = new HeadlessHost(_session.Runtime);
            Load(_session, _host, "MainMenu");
        }

        public void Step() => _host.RunFrame();

        public void Dispose() => _session.Dispose();
    }

    /// <summary>Start-up gate, menu for 5 s, a gameplay level to the win panel, then the menu again.</summary>
    private sealed class FullRun : IBenchRun, IBenchSummary
    {
        private string _note = "";

        public void Step()
        {
            using var session = NewSession(20, vehicle: 5);
            var host = new HeadlessHost(session.Runtime);
            session.LoadFirstScene();
            host.RunSeconds(1);
            Load(session, host, "MainMenu");
            host.RunSeconds(5);
            AutopilotRequest.Mode = AutopilotMode.Finish;
            Load(session, host, GamePlayScene.Name);
            var frames = 0;
            while (frames < 60 * 240 && !Finished()) { host.RunFrame(); frames++; }
            host.RunSeconds(4);
            AutopilotRequest.Mode = null;
            Load(session, host, "MainMenu");
            host.RunSeconds(2);
            _note = FormattableString.Invariant($"level 20 run {frames / 60.0:F1} s; managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB");
        }

        public string Summary() => FormattableString.Invariant($"peak resident {PeakResidentMb():F0} MB ({_note})");

        public void Dispose() => AutopilotRequest.Mode = null;
    }
}
