namespace Offroad.Game;

/// <summary>What the game keeps for one run beyond its scenes and the saved progress: it hangs off the run's
/// <see cref="EngineRuntime"/> and ends with it, so a new run (a test, a replay check) starts from nothing.</summary>
internal sealed class GameRunState
{
    /// <summary>The autopilot mode asked for the gameplay scenes to come (<see cref="AutopilotRequest"/>).</summary>
    public AutopilotMode? Autopilot;

    /// <summary>The course of this visit to the gameplay scene (<see cref="PlayerProgress.CourseOf"/>).</summary>
    public Content.LevelContent? Course;

    /// <summary>Sees every design event the gameplay scene sends while analytics is ready.</summary>
    public Action<string>? DesignEventSent;

    /// <summary>The state of <paramref name="runtime"/>'s run, made on first use.</summary>
    public static GameRunState Of(EngineRuntime runtime) => runtime.ServiceOrNew<GameRunState>();

    /// <summary>The state of <paramref name="runtime"/>'s run if it made one, else null (no allocation).</summary>
    public static GameRunState? Find(EngineRuntime runtime) => runtime.Service<GameRunState>();
}
