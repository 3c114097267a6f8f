namespace Offroad.Desktop;

/// <summary>One run of the game, wired: store, runtime, log sinks, platform stand-ins and the build list.</summary>
/// <remarks>This is the one place that binds the stand-ins to the platform interfaces.</remarks>
public sealed class GameSession : IDisposable
{
    private readonly DebugLogFile? _logFile;

    private GameSession(EngineRuntime runtime, string? dataDir, DebugLogFile? logFile)
    {
        Runtime = runtime;
        DataDir = dataDir;
        _logFile = logFile;
    }

    public EngineRuntime Runtime { get; }
    public string? DataDir { get; }
    /// <summary>The debug lines of the run, the latest <see cref="LogLinesKept"/> at most (the file and standard output
    /// have them all): a session of any length keeps a bounded list, and adding a line never grows it.</summary>
    public List<string> LogLines { get; } = new(LogLinesKept);

    public const int LogLinesKept = 4096;
    /// <summary>The analytics SDK stand-in: its event log lives in the data folder (in memory without one).</summary>
    public LocalAnalyticsSdk Analytics { get; private set; } = null!;
    /// <summary>The simulated ads network (what the player sees of the ads lives in its screen model).</summary>
    public SimulatedAdsNetwork Ads { get; private set; } = null!;

    /// <summary>Starts a session on the store in <see cref="LaunchOptions.DataDir"/> (or the user's folder).</summary>
    public static GameSession Start(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        var stateDir = DataFolder.ResolveState(options.DataDir);
        OwnFiles.EnsureFolder(dataDir);
        // What the store says at open goes to standard error now and to the debug log once it exists.
        var notes = new List<string>();
        var starting = true;
        void Note(string line)
        {
            stderr.WriteLine(line);
            if (starting) notes.Add(line);
        }
        var store = StoreOpening.OpenForPlay(Path.Combine(dataDir, SqlitePreferenceStore.FileName), Note);
        DebugLogFile? logFile = null;
        try
        {
            OwnFiles.EnsureFolder(stateDir);
            logFile = DebugLogFile.Open(stateDir, Note);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The logs are worth less than the game: it plays on, its debug lines on standard output alone.
            Note($"The folder of the debug log, {stateDir}, could not be made ({ex.Message.TrimEnd('.')}); logging to standard output only.");
        }
        var session = Create(options, store, dataDir, stdout, stderr, logFile);
        Offroad.Game.Replay.BestRuns.SetFolder(session.Runtime, dataDir);
        Offroad.Game.Replay.RunTransfer.SetVerifier(session.Runtime, ChildVerifier.Verify);
        // Into the debug log file as well (standard error has them already, so not through the sinks again).
        starting = false; // a later note (a failed log write) goes to standard error alone
        foreach (var line in notes)
        {
            session.LogLines.Add(line);
            logFile?.WriteLine(line);
        }
        return session;
    }

    /// <summary>A session on a given store (tests pass a memory store); the debug log goes to <paramref name="stdout"/>.</summary>
    public static GameSession Create(LaunchOptions options, IPreferenceStore store, string? dataDir, TextWriter? stdout,
        TextWriter stderr, DebugLogFile? logFile = null)
    {
        var runtime = new EngineRuntime(store, options.Seed, options.Headless)
        {
            DiagnosticWriter = stderr.WriteLine,
        };
        runtime.Log.FaultReport = stderr.WriteLine;
        var session = new GameSession(runtime, dataDir, logFile);
        CrashReport.RecentLines = session.LogLines;
        if (store is GuardedPreferenceStore guarded) runtime.AddFrameDrain(guarded.RetryPending);
        runtime.Log.AddSink(line =>
        {
            // Halving in place when full: no new array, and the list's memory stays what it was made with.
            if (session.LogLines.Count == LogLinesKept) session.LogLines.RemoveRange(0, LogLinesKept / 2);
            session.LogLines.Add(line);
            stdout?.WriteLine(line);
            logFile?.WriteLine(line);
        });

        runtime.Device = new FixedDeviceInfo(
            options.MemoryMb ?? MachineDeviceInfo.ReadMemoryMb(),
            options.Network ?? MachineDeviceInfo.ReadReachability());
        runtime.Shell = new SystemShell(stderr.WriteLine);
        session.Analytics = new LocalAnalyticsSdk(dataDir == null ? null : Path.Combine(dataDir, AnalyticsEventLog.FileName),
            options.AnalyticsAvailable, diagnostics: stderr.WriteLine);
        runtime.Analytics = session.Analytics;
        runtime.Physics = new JitterPhysicsWorld(runtime);
        runtime.Vehicles = new RaycastVehiclePackage();
        session.Ads = new SimulatedAdsNetwork(runtime, options.Ads, options.Seed);
        runtime.AdsNetwork = session.Ads;

        GameScenes.Register(runtime.Scenes);
        return session;
    }

    /// <summary>Loads build index 0, the start-up scene.</summary>
    public void LoadFirstScene() => Runtime.Scenes.LoadImmediately(0);

    public void Dispose()
    {
        // A run won just before the end is still being written.
        Offroad.Game.Replay.BestRuns.Flush();
        Runtime.Dispose();
        Ads.Dispose();
        Analytics.Dispose();
        _logFile?.Dispose();
    }
}
