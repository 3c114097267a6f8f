using System.Diagnostics;

namespace Offroad.Soak;

/// <summary>The <c>--autoplay</c> demo in this process, headless, frames as fast as the CPU allows, on a real store in a
/// temp folder: the game as <c>offroad --headless --autoplay</c> runs it, measured level by level.</summary>
/// <remarks>
/// A level is counted from the frame its gameplay scene starts to the frame before the demo presses next (or
/// restart) on its panel: driving, the finish, the outcome routine and the panel. Every one of those frames is
/// checked for allocation; the press itself starts a scene load and is not. After level 20 the session picks
/// level 1 again (as a player choosing it in the menu would), so it can run for any length.
/// </remarks>
public sealed class AutoplaySession : IDisposable
{
    /// <summary>Called with the index of the level about to be played (0, 1, …) before its scene loads: the place
    /// where a soak changes the simulated ads network's fill per level once it exists.</summary>
    public Action<int, AutoplaySession>? BeforeEachLevel;

    private readonly string _dir;
    private int _played;
    private bool _swappedLastFrame;

    /// <param name="returningPlayer">The notice was accepted on an earlier launch: the ads manager reads that at start
    /// and starts the ads network (on a first launch it stays idle for the run).</param>
    public AutoplaySession(string? dataDir = null, bool returningPlayer = false)
    {
        _dir = dataDir ?? Directory.CreateTempSubdirectory("offroad-session-").FullName;
        Options = new LaunchOptions
        {
            Headless = true, DataDir = _dir, Autoplay = true, MemoryMb = 4096,
            Network = Offroad.Platform.NetworkReachability.ReachableViaLocalAreaNetwork
        };
        Session = GameSession.Start(Options, TextWriter.Null, TextWriter.Null);
        if (returningPlayer) Session.Runtime.Prefs.SetInt(PrefKeys.PrivacyAccepted, 1);
        AutoplayDemo.Install(Session.Runtime);
        Host = new HeadlessHost(Session.Runtime);
        Session.LoadFirstScene();
        // The analytics check runs on a pool thread; its outcome turns collection on (and the first event opens the
        // log) in whatever frame it reaches the main thread. Frames run far faster than a player's, and a busy pool
        // (the test runner's) can hold the check back for seconds, so unwaited it could land in any level's frames.
        AnalyticsCommand.WaitForAnalytics(Host);
    }

    /// <summary>Wall milliseconds of this session's frames by what they showed: frames that loaded a scene (the swap and the
    /// new scene's first frame), frames under a panel (loading, win, fail, pause), driving frames, and menu frames (start-up,
    /// main menu, garage).</summary>
    public double LoadMs, PanelMs, DrivingMs, MenuMs;
    public int LoadFrames, PanelFrames, DrivingFrames, MenuFrames;

    /// <summary>Runs one frame and books its wall time to what it showed; <paramref name="bytes"/> is what the frame alone
    /// allocated (the booking is outside it).</summary>
    private void Frame(out long bytes)
    {
        var rt = Session.Runtime;
        var loads = rt.Scenes.LoadCount;
        var t0 = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrame();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var m = Gamplay_Manger.Instance;
        // A load is the frame that swaps the scene and the frame that starts it, as the report's load rows count it: the
        // level shown is filled in the start frame (its plan built, the first time in the process).
        var swapped = rt.Scenes.LoadCount != loads;
        var starting = _swappedLastFrame;
        _swappedLastFrame = swapped;
        if (swapped || starting) { LoadMs += ms; LoadFrames++; }
        else if (rt.Scenes.Active.Name != GamePlayScene.Name || m is not { IsDestroyed: false }) { MenuMs += ms; MenuFrames++; }
        else if (m.LoadingPanel.ActiveSelf || m.WinPanel.ActiveSelf || m.FailPanel.ActiveSelf || m.PausePAnel.ActiveSelf) { PanelMs += ms; PanelFrames++; }
        else { DrivingMs += ms; DrivingFrames++; }
    }

    public LaunchOptions Options { get; }
    public GameSession Session { get; }
    public HeadlessHost Host { get; }
    public IPreferenceStore Store => Session.Runtime.Prefs;

    /// <summary>Runs frames until the demo has started the next gameplay level and that level has ended.</summary>
    public LevelOutcome PlayLevel(double maxSimSeconds = 900)
    {
        BeforeEachLevel?.Invoke(_played, this);
        var rt = Session.Runtime;
        var clock = Stopwatch.StartNew();
        var limit = HeadlessHost.FramesFor(maxSimSeconds);
        // Menus and the loading panels up to the level's first frame.
        var frames = 0;
        while (!InGameplay(out _) && frames++ < limit) Frame(out _);
        var manager = Gamplay_Manger.Instance!;
        var level = Store.GetInt(PrefKeys.level_number);
        long maxBytes = 0;
        var allocating = 0;
        var firstAllocating = -1;
        var levelFrames = 0;
        var ended = false;
        while (levelFrames < limit)
        {
            var loads = rt.Scenes.LoadCount;
            Frame(out var bytes);
            levelFrames++;
            // The frame the demo pressed next or restart starts the load; it and what follows are the next level's.
            if (manager.LoadingPanel.ActiveSelf || rt.Scenes.LoadCount != loads) { ended = true; break; }
            if (bytes > 0)
            {
                if (allocating++ == 0) firstAllocating = levelFrames - 1;
                maxBytes = Math.Max(maxBytes, bytes);
            }
        }
        var won = manager.WinPanel.ActiveSelf;
        if (!ended) throw new InvalidOperationException($"level {level} was still running after {maxSimSeconds} s of game time");
        // The next level is chosen now, while the panel still shows: after 20 the course starts over at 1.
        if (won && level >= 20) Store.SetInt(PrefKeys.level_number, 1);
        var outcome = new LevelOutcome(_played++, level, won, levelFrames, clock.Elapsed.TotalMilliseconds, maxBytes, allocating,
            Memory.ResidentMb(), GC.GetTotalMemory(false) / 1048576.0, Store.GetInt(PrefKeys.compare), Store.GetInt(PrefKeys.cashin),
            Store.GetInt(PrefKeys.level_number), frames + levelFrames, firstAllocating);
        return outcome;
    }

    private bool InGameplay(out Gamplay_Manger? manager)
    {
        manager = Gamplay_Manger.Instance;
        return Session.Runtime.Scenes.Active.Name == GamePlayScene.Name && manager is { IsDestroyed: false } m
            && !m.LoadingPanel.ActiveSelf && m.ActiveLevel != null;
    }

    public void Dispose()
    {
        Session.Runtime.AutopilotAsked = null;
        Session.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
