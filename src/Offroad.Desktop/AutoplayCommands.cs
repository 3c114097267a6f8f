namespace Offroad.Desktop;

/// <summary>The script command "autopilot finish|hurdles|off" and the <c>--autoplay</c> demo.</summary>
public static class AutoplayCommands
{
    /// <summary>A hook of <see cref="CommandTable.SessionHooks"/>: <c>--autoplay</c> starts the demo.</summary>
    internal static void InstallDemo(GameSession session, LaunchOptions options)
    {
        if (options.Autoplay) AutoplayDemo.Install(session.Runtime);
    }

    public static bool TryParseMode(string word, out AutopilotMode mode)
    {
        switch (word)
        {
            case "finish": mode = AutopilotMode.Finish; return true;
            case "hurdles": mode = AutopilotMode.Hurdles; return true;
            case "off": mode = AutopilotMode.Off; return true;
            default: mode = AutopilotMode.Off; return false;
        }
    }

    internal static string? Validate(string[] args) =>
        args.Length == 1 && TryParseMode(args[0], out _) ? null : "autopilot takes one of finish, hurdles or off";

    /// <summary>Remembers the mode for every gameplay scene to come and applies it to the one running, if any.</summary>
    internal static string? Run(IGameHost host, string[] args)
    {
        _ = TryParseMode(args[0], out var mode); // the line was checked when the script was read
        var runtime = host.Runtime;
        if (!runtime.HasVehicles) return "no vehicle package is wired, so there is no autopilot to drive";
        runtime.AutopilotAsked = mode;
        var manager = Gamplay_Manger.Instance;
        if (manager != null && !manager.IsDestroyed) AutopilotRequest.Apply(runtime);
        return null;
    }
}
