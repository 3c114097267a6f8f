namespace Offroad.Game.Replay;

/// <summary>What runs and ghosts keep for one run of the game: the recorder, the tape to play, the best runs known,
/// the data folder and the last word of an export or import. It hangs off the run's <see cref="EngineRuntime"/>
/// and ends with it, so a new run (a test, a replay check) knows no best run of the last.</summary>
internal sealed class ReplayState
{
    private ReplayState(EngineRuntime runtime)
    {
        Runtime = runtime;
        Recorder = new RunRecorder(this);
    }

    public readonly EngineRuntime Runtime;
    public readonly RunRecorder Recorder;
    public RunTape? Playback;
    /// <summary>Raised on the step a played tape pressed reset.</summary>
    public Action? PlaybackReset;
    public GhostCar? Ghost;
    public GhostGap? Gap;
    public string? Folder;
    /// <summary>The best run of each level this run knows of, by level (element 0 unused); under <see cref="BestRuns"/>' lock.</summary>
    public readonly byte[]?[] Kept = new byte[21][];
    public volatile string? LastFault;
    public Func<string, (bool Verified, string Detail)>? Verifier;
    public string LastMessage = "";
    public Action<string>? Said;

    /// <summary>The state of <paramref name="runtime"/>'s run, made on first use.</summary>
    public static ReplayState Of(EngineRuntime runtime)
    {
        if (runtime.Service<ReplayState>() is { } found) return found;
        var made = new ReplayState(runtime);
        runtime.SetService(made);
        return made;
    }

    /// <summary>The state of <paramref name="runtime"/>'s run if it made one, else null (no allocation).</summary>
    public static ReplayState? Find(EngineRuntime runtime) => runtime.Service<ReplayState>();
}
