namespace Offroad.Game.Replay;

/// <summary>What a level visit does for runs and ghosts: records the run, keeps a won run as the level's best, and
/// puts the best run's ghost on the trail.</summary>
public static class RunSession
{
    /// <summary>The ghost of the visit now loaded in <paramref name="runtime"/>'s run, or null.</summary>
    public static GhostCar? GhostOf(EngineRuntime runtime) => ReplayState.Find(runtime)?.Ghost;

    /// <summary>The HUD's gap readout of the visit now loaded (built with the HUD), or null.</summary>
    public static GhostGap? GapOf(EngineRuntime runtime) => ReplayState.Find(runtime)?.Gap;

    /// <summary>The gameplay scene has placed its level and vehicle (the end of the manager's start).</summary>
    public static void LevelStarted(Gamplay_Manger manager, int level, int vehicle)
    {
        var runtime = manager.Runtime;
        var state = ReplayState.Of(runtime);
        BestRuns.Prepare();
        GhostGap.Prepare();
        state.Recorder.Begin(level, vehicle, runtime.Seed);
        manager.GameObject.AddComponent<RunKeeper>();
        state.Ghost = null;
        var content = manager.ActiveLevel?.GetComponent<LevelContent>();
        var trail = content != null && content.Route.Count >= 2 ? new TrailQuarters(content.Route) : null;
        if (state.Recorder.Playing)
        {
            // A replay drives itself from its tape: no autopilot, and no ghost of another run beside it.
            if (runtime.HasVehicles) runtime.Vehicles.Autopilot.Mode = AutopilotMode.Off;
        }
        else
        {
            // Read even with the ghost off: a win must know whether the level already keeps a run.
            var tape = BestRuns.Load(runtime, level);
            if (GameSettings.Ghost && trail != null && manager.ActiveVehicle != null && tape is { Finished: true } && tape.Level == level && tape.PoseCount > 1)
                state.Ghost = GhostCar.Create(tape, new GameObject("GhostRoot"), manager.ActiveVehicle.Transform,
                    manager.Vchl_Camera.Transform, trail);
        }
        state.Gap?.Begin(state.Ghost, trail);
    }

    /// <summary>The player's vehicle entered the finish.</summary>
    public static void Finished(EngineRuntime runtime, Transform vehicle) => RunRecorder.Of(runtime).NoteFinish(vehicle);

    /// <summary>The win panel shows: a new best time (or a won level without a kept run) keeps this run.
    /// Allocates nothing (the win frame).</summary>
    public static void Won(EngineRuntime runtime, bool newBest)
    {
        var run = RunRecorder.Of(runtime);
        if (run.Playing) return;
        if (newBest || !BestRuns.Has(runtime, run.Level)) BestRuns.Keep(run);
    }

    /// <summary>The gap to the ghost as <c>state</c> reports it: seconds, absent without a ghost or before the first quarter.</summary>
    public static double? GapSecondsOf(EngineRuntime runtime) =>
        ReplayState.Find(runtime) is { Ghost: not null } state ? state.Gap?.GapSeconds : null;
}
