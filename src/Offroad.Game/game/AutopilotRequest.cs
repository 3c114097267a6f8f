namespace Offroad.Game;

/// <summary>What the autopilot should do in the gameplay scene; may be asked for before that scene has loaded.</summary>
/// <remarks>Null leaves the vehicle package alone. Each gameplay scene applies the request when it starts,
/// with the route and obstacles of the level it shows.</remarks>
public static class AutopilotRequest
{
    /// <summary>The mode of the running game (none when no game runs).</summary>
    public static AutopilotMode? Mode
    {
        get => GameRunState.Existing?.Autopilot;
        set
        {
            if (value == null && GameRunState.Existing == null) return; // nothing asked, nothing to take back
            GameRunState.Current.Autopilot = value;
        }
    }

    /// <summary>Hands the active level's course to the package's autopilot and sets the mode, if a mode is asked for.</summary>
    public static void Apply()
    {
        if (Mode is not { } mode || !VehiclePackage.IsWired) return;
        var level = PlayerProgress.Course;
        var autopilot = VehiclePackage.Current.Autopilot;
        if (level != null) autopilot.SetCourse(level.Route, level.Obstacles);
        autopilot.Mode = mode;
    }
}
