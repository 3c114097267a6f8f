namespace Offroad.Game.Replay;

/// <summary>What a level visit does for runs and ghosts: records the run, keeps a won run as the level's best, and
/// puts the best run's ghost on the trail.</summary>
public static class RunSession
{
    /// <summary>The ghost of the visit now loaded, or null.</summary>
    public static GhostCar? Ghost
    {
        get => ReplayState.Existing?.Ghost;
        private set => ReplayState.Current.Ghost = value;
    }

    /// <summary>The HUD's gap readout of the visit now loaded (built with the HUD), or null.</summary>
    public static GhostGap? Gap
    {
        get => ReplayState.Existing?.Gap;
        internal set => ReplayState.Current.Gap = value;
    }

    /// <summary>The gameplay scene has placed its level and vehicle (the end of the manager's start).</summary>
    public static void LevelStarted(Gamplay_Manger manager, int level, int vehicle)
    {
        BestRuns.Prepare();
        GhostGap.Prepare();
        var seed = EngineRuntime.Current?.Seed ?? 0;
        RunRecorder.Instance.Begin(level, vehicle, seed);
        manager.GameObject.AddComponent<RunKeeper>();
        Ghost = null;
        var content = manager.ActiveLevel?.GetComponent<LevelContent>();
        var trail = content != null && content.Route.Count >= 2 ? new TrailQuarters(content.Route) : null;
        if (RunRecorder.Instance.Playing)
        {
            // A replay drives itself from its tape: no autopilot, and no ghost of another run beside it.
            if (VehiclePackage.IsWired) VehiclePackage.Current.Autopilot.Mode = AutopilotMode.Off;
        }
        else
        {
            // Read even with the ghost off: a win must know whether the level already keeps a run.
            var tape = BestRuns.Load(level);
            if (GameSettings.Ghost && trail != null && manager.ActiveVehicle != null && tape is { Finished: true } && tape.Level == level && tape.PoseCount > 1)
                Ghost = GhostCar.Create(tape, new GameObject("GhostRoot"), manager.ActiveVehicle.Transform,
                    manager.Vchl_Camera.Transform, trail);
        }
        Gap?.Begin(Ghost, trail);
    }

    /// <summary>The player's vehicle entered the finish.</summary>
    public static void Finished(Transform vehicle) => RunRecorder.Instance.NoteFinish(vehicle);

    /// <summary>The win panel shows: a new best time (or a won level without a kept run) keeps this run.
    /// Allocates nothing (the win frame).</summary>
    public static void Won(bool newBest)
    {
        if (RunRecorder.Instance.Playing) return;
        if (newBest || !BestRuns.Has(RunRecorder.Instance.Level)) BestRuns.Keep(RunRecorder.Instance);
    }

    /// <summary>The gap to the ghost as <c>state</c> reports it: seconds, absent without a ghost or before the first quarter.</summary>
    public static double? GapSeconds => Ghost == null ? null : Gap?.GapSeconds;
}
