namespace Offroad.Game;

/// <summary>What the autopilot should do in the gameplay scene; may be asked for before that scene has loaded.</summary>
/// <remarks>Null leaves the vehicle package alone. Each gameplay scene applies the request when it starts,
/// with the route and obstacles of the level it shows.</remarks>
public static class AutopilotRequest
{
    extension(EngineRuntime runtime)
    {
        /// <summary>The mode asked of this run's gameplay scenes (none until one is asked).</summary>
        public AutopilotMode? AutopilotAsked
        {
            get => GameRunState.Find(runtime)?.Autopilot;
            set
            {
                if (value == null && GameRunState.Find(runtime) == null) return; // nothing asked, nothing to take back
                GameRunState.Of(runtime).Autopilot = value;
            }
        }
    }

    /// <summary>Hands the active level's course to the package's autopilot of <paramref name="runtime"/> and sets the
    /// mode, if a mode is asked for.</summary>
    public static void Apply(EngineRuntime runtime)
    {
        if (runtime.AutopilotAsked is not { } mode || !runtime.HasVehicles) return;
        var level = PlayerProgress.CourseOf(runtime);
        var autopilot = runtime.Vehicles.Autopilot;
        if (level != null) autopilot.SetCourse(level.Route, level.Obstacles);
        autopilot.Mode = mode;
    }
}
