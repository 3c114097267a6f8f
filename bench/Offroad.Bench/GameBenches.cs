using System.Diagnostics;
using System.Globalization;

namespace Offroad.Bench;

/// <summary>The gameplay and menu scenes, headless: frame cost, scene loads, autopilot speed and peak memory.</summary>
/// <remarks>Every gameplay run drives with the autopilot's finish mode over the stored level, so a run is
/// the same every time. A "load" is the frame that ends in the scene swap (the old scene's last frame
/// included) plus the frame after it, which starts the behaviours and builds the physics bodies.</remarks>
public sealed class GameBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        // Level frame benchmarks measure exactly the frames they name: a first pass of the same run finds how many.
        yield return new Benchmark("gameplay-frame-l1", "every frame of level 1 from its start through the finish and 3 s of the win panel",
            () => new GameplayFrames(1, decorations: true), Warmup: 0);
        yield return new Benchmark("gameplay-frame-l1-drive", "every frame of level 1 from its start up to the finish (driving only)",
            () => new GameplayFrames(1, decorations: true, untilFinish: true), Warmup: 0);
        yield return new Benchmark("gameplay-frame-l20", "every frame of level 20 from its start through the finish and 3 s of the win panel",
            () => new GameplayFrames(20, decorations: true), Warmup: 0);
        yield return new Benchmark("gameplay-frame-l3-fail", "every frame of level 3 driven into the obstacles, through the last life and 3 s of the fail panel",
            () => new GameplayFrames(3, decorations: true, fail: true), Warmup: 0);
        yield return new Benchmark("gameplay-frame-l1-plain", "as gameplay-frame-l1 with the scene decorations disabled",
            () => new GameplayFrames(1, decorations: false), Warmup: 0);
        yield return new Benchmark("gameplay-frame-l20-plain", "as gameplay-frame-l20 with the scene decorations disabled",
            () => new GameplayFrames(20, decorations: false), Warmup: 0);
        var hilly = HilliestLevel();
        yield return new Benchmark("gameplay-frame-hilly", FormattableString.Invariant(
                $"every frame of the hilliest level ({hilly}: most metres climbed) from its start through the finish and 3 s of the win panel"),
            () => new GameplayFrames(hilly, decorations: true), Warmup: 0);
        yield return new Benchmark("gameplay-load-l1", "a load of \"GamePlay\" on level 1 after the first (the first is in the summary)",
            () => new SceneLoads(GamePlayScene.Name, 1), Warmup: 2, Steps: 20);
        yield return new Benchmark("gameplay-load-hilly", FormattableString.Invariant(
                $"a load of \"GamePlay\" on the hilliest level ({hilly}) after the first (the first is in the summary)"),
            () => new SceneLoads(GamePlayScene.Name, hilly), Warmup: 2, Steps: 20);
        yield return new Benchmark("headless-frame-loop", "the frame loop alone: levels 1, 10 and 20 from their start to the win panel (ms per pass of the three; rate in the summary)",
            () => new AutopilotRuns(), Warmup: 1, Steps: 3);
        foreach (var n in new[] { 1, 5, 20 })
            yield return new Benchmark($"headless-process-{n}", $"a whole child process: start-up, menus, loads and {n} autoplay level{(n == 1 ? "" : "s")} on a file store (ms per process; rate in the summary)",
                () => new SessionProcess(n), Warmup: 0, Steps: 1);
        yield return new Benchmark("gameplay-load", "a load of \"GamePlay\" showing level 20, the largest, after the first (the first is in the summary)",
            () => new SceneLoads(GamePlayScene.Name, 20), Warmup: 2, Steps: 20);
        yield return new Benchmark("menu-load", "a load of \"MainMenu\" after the first (the first is in the summary)",
            () => new SceneLoads("MainMenu", 1), Warmup: 2, Steps: 20);
        yield return new Benchmark("menu-frame", "one frame of the main menu, showroom camera orbiting",
            () => new MenuFrames(), Warmup: 120, Steps: 2000);
        yield return new Benchmark("peak-memory", "peak resident memory of a child process: start-up, menus and one autoplay level to its panel (summary)",
            () => new SessionProcess(1), Warmup: 0, Steps: 1);
        yield return new Benchmark("peak-memory-20", "peak resident memory of a child process playing 20 autoplay levels (summary)",
            () => new SessionProcess(20), Warmup: 0, Steps: 1);
    }

    /// <summary>The level whose trail climbs the most metres in all.</summary>
    internal static int HilliestLevel() =>
        Enumerable.Range(1, GroundMaterials.LevelCount).MaxBy(l => LevelPlan.For(l).TotalClimb);

    internal static GameSession NewSession(int level, int vehicle = 0, string? storeDir = null)
    {
        // With a folder, the game's own SQLite store in it (as a player's run writes it); else one in memory.
        IPreferenceStore store = storeDir == null ? new MemoryPreferenceStore()
            : StoreOpening.OpenForPlay(Path.Combine(storeDir, SqlitePreferenceStore.FileName), _ => { });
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
    internal static bool Finished(EngineRuntime runtime) =>
        runtime.HasVehicles && runtime.Vehicles is RaycastVehiclePackage p && p.Active is { Finished: true };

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

    /// <summary>Gameplay frames with the autopilot driving (into the obstacles with <c>fail</c>), from the level's
    /// start through the finish or last life and 3 s of the panel (or only up to the finish with <c>untilFinish</c>);
    /// with <c>decorations: false</c> the scene's decoration behaviours (tyre grip, music chooser, speed readout) are off.</summary>
    /// <remarks>A first pass of the same run, in a session of its own, counts the frames; runs repeat exactly.</remarks>
    private sealed class GameplayFrames : IBenchRun, IBenchSummary, IBenchLength
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly Gamplay_Manger _manager;
        private int _frames;
        private int _finishedAt = -1;
        private int _panelAt = -1;

        public GameplayFrames(int level, bool decorations, bool fail = false, bool untilFinish = false)
        {
            var (finish, panel) = Scout(level, decorations, fail);
            Steps = untilFinish ? finish : panel + HeadlessHost.FramesFor(LevelRun.PanelSeconds);
            if (Steps <= 0) throw new InvalidOperationException($"level {level} has no {(untilFinish ? "finish" : "panel")} to run to");
            (_session, _host) = Start(level, decorations, fail);
            _manager = Gamplay_Manger.Instance!;
        }

        public int Steps { get; }

        private static (GameSession, HeadlessHost) Start(int level, bool decorations, bool fail)
        {
            var session = NewSession(level);
            var host = new HeadlessHost(session.Runtime);
            session.Runtime.AutopilotAsked = fail ? AutopilotMode.Hurdles : AutopilotMode.Finish;
            Load(session, host, GamePlayScene.Name);
            if (!decorations) DisableDecorations(session.Runtime);
            return (session, host);
        }

        private static (int Finish, int Panel) Scout(int level, bool decorations, bool fail)
        {
            var (session, host) = Start(level, decorations, fail);
            using (session)
            {
                var manager = Gamplay_Manger.Instance!;
                int finish = -1, frames = 0;
                while (frames < 60 * 600)
                {
                    host.RunFrame();
                    frames++;
                    if (finish < 0 && Finished(session.Runtime)) finish = frames - 1;
                    if (manager.WinPanel.ActiveSelf || manager.FailPanel.ActiveSelf) return (finish, frames);
                }
                session.Runtime.AutopilotAsked = null;
                throw new InvalidOperationException($"level {level} did not end within {frames} frames");
            }
        }

        public void Step()
        {
            _host.RunFrame();
            _frames++;
            if (_finishedAt < 0 && Finished(_session.Runtime)) _finishedAt = _frames;
            if (_panelAt < 0 && (_manager.WinPanel.ActiveSelf || _manager.FailPanel.ActiveSelf)) _panelAt = _frames;
        }

        public string Summary() => Where() + $"{_frames} frames: " + (_finishedAt < 0 ? "no finish" : $"finish at frame {_finishedAt}")
            + (_panelAt < 0 ? ", no panel" : $", {(_manager.WinPanel.ActiveSelf ? "win" : "fail")} panel from frame {_panelAt}");

        private string Where() => _session.Runtime.Vehicles is RaycastVehiclePackage p && p.Active is { } v
            ? FormattableString.Invariant($"vehicle at z {v.Transform.Position.Z:F0} m, {v.SpeedKmh:F0} km/h; ")
            : "";

        public void Dispose()
        {
            _session.Runtime.AutopilotAsked = null;
            _session.Dispose();
        }
    }

    /// <summary>One child process per step: <c>session N</c>; the summary has its rate and peak memory.</summary>
    private sealed class SessionProcess(int levels) : IBenchRun, IBenchSummary
    {
        private Report.SessionResult? _last;

        public void Step() => _last = Report.RunSession(levels);

        public string Summary() => _last is not { } s ? "" : FormattableString.Invariant(
            $"{s.SimSeconds / s.WallSeconds:F0} simulated s per wall s ({s.SimSeconds:F0} s of game in {s.WallSeconds:F2} s, start-up and menus included); peak resident {s.PeakMb:F0} MB");

        public void Dispose() { }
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
                session.Runtime.AutopilotAsked = AutopilotMode.Finish;
                Load(session, host, GamePlayScene.Name);
                var t0 = Stopwatch.GetTimestamp();
                var frames = 0;
                while (frames < MaxFrames && !Finished(session.Runtime))
                {
                    host.RunFrame();
                    frames++;
                }
                var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                _simSeconds += frames * HeadlessHost.FrameStep;
                _wallSeconds += wall;
                _notes.Add(FormattableString.Invariant(
                    $"L{level}: {frames * HeadlessHost.FrameStep:F1} s simulated in {wall * 1000:F0} ms{(Finished(session.Runtime) ? "" : " (no finish)")}"));
                session.Runtime.AutopilotAsked = null;
            }
        }

        public string Summary() => FormattableString.Invariant(
            $"{_simSeconds / _wallSeconds:F0} simulated s per wall s; last pass {string.Join(", ", _notes)}");

        public void Dispose() { } // what a pass asked of the autopilot ended with its session
    }

    /// <summary>Repeated immediate loads of one scene in one session; the first is timed in the set-up.</summary>
    private sealed class SceneLoads : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly string _scene;
        private readonly double _firstMs;

        public SceneLoads(string scene, int level)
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
}
