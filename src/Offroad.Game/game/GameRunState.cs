namespace Offroad.Game;

/// <summary>What the game keeps for one run beyond its scenes and the saved progress: it hangs off the running
/// <see cref="EngineRuntime"/> and ends with it, so a new run (a test, a replay check) starts from nothing.</summary>
internal sealed class GameRunState
{
    /// <summary>The autopilot mode asked for the gameplay scenes to come (<see cref="AutopilotRequest"/>).</summary>
    public AutopilotMode? Autopilot;

    /// <summary>The course of this visit to the gameplay scene (<see cref="PlayerProgress.Course"/>).</summary>
    public Content.LevelContent? Course;

    /// <summary>Sees every design event the gameplay scene sends while analytics is ready.</summary>
    public Action<string>? DesignEventSent;

    /// <summary>This run's running game's state, made on first use.</summary>
    public static GameRunState Of(EngineRuntime runtime) => runtime.ServiceOrNew<GameRunState>();

    /// <summary>The running game's state; a new one when none was made yet.</summary>
    public static GameRunState Current => Of(EngineRuntime.Require());

    /// <summary>The running game's state when there is a running game that made one, else null (no allocation).</summary>
    public static GameRunState? Existing => EngineRuntime.Current?.Service<GameRunState>();
}
