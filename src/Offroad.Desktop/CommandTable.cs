using System.CommandLine;

namespace Offroad.Desktop;

/// <summary>Every verb the program answers to, in one place: the commands of the command line beside playing, the
/// commands of a script, and what every session gets before its first scene. Nothing registers itself elsewhere:
/// a new verb is a new row here.</summary>
public static class CommandTable
{
    /// <summary>The subcommands of <c>offroad</c>, in the order the help lists them. Each gets the shared
    /// <c>--data-dir</c> option and the writers of the run.</summary>
    public static readonly IReadOnlyList<(string Name, Func<Option<string?>, TextWriter, TextWriter, Command> Create)> Subcommands =
    [
        ("prefs", Cli.PrefsCommand),                                // list, get, set, reset, export, import
        ("analytics", (dataDir, _, _) => AnalyticsCommand.Create(dataDir)),
        ("replay", (dataDir, _, _) => ReplayCommand.Create(dataDir)), // replay FILE, replay verify FILE --headless
    ];

    /// <summary>The commands of a script (<c>--script FILE</c>): name, argument check, action.</summary>
    public static readonly IReadOnlyList<ScriptRunner.Verb> ScriptVerbs =
    [
        new("wait", ScriptRunner.CheckWait, ScriptRunner.Wait),
        new("frames", ScriptRunner.CheckFrames, ScriptRunner.Frames),
        new("click", ScriptRunner.CheckClick, ScriptRunner.PressButton),
        new("key", ScriptRunner.CheckKey, ScriptRunner.HoldKey),
        new("expect-scene", ScriptRunner.CheckExpectScene, ScriptRunner.ExpectScene),
        new("screenshot", ScriptRunner.CheckScreenshot, ScriptRunner.Screenshot),
        new("app-resume", ScriptRunner.Nothing("app-resume"), ScriptRunner.AppResume),
        new("quit", ScriptRunner.Nothing("quit"), ScriptRunner.Quit),
        new("type", ScriptCommands.ValidateType, (r, c) => ScriptCommands.Type(r.Host, string.Join(' ', c.Args))),
        new("resize", ScriptCommands.ValidateResize, (r, c) => ScriptCommands.Resize(r.Host, c.Args)),
        new("state", ScriptRunner.Nothing("state"), (r, _) => ScriptCommands.PrintState(r.Host)),
        new("draws", ScriptRunner.Nothing("draws"), (r, _) => ScriptCommands.PrintDraws(r.Host)),
        new("autopilot", AutoplayCommands.Validate, (r, c) => AutoplayCommands.Run(r.Host, c.Args)),
        new("ad", AdsWiring.ValidateAd, (r, c) => AdsWiring.RunAd(r.Host, c.Args)),
        new("expect-ad", AdsWiring.ValidateExpect, (r, c) => AdsWiring.RunExpect(r.Host, c.Args)),
        new("design-event", AnalyticsCommand.ValidateDesignEvent, (_, c) => AnalyticsCommand.SendDesignEvent(c.Args[0])),
        new("wait-analytics", ScriptRunner.Nothing("wait-analytics"), (r, _) => AnalyticsCommand.WaitForAnalytics(r.Host)),
    ];

    /// <summary>What every session of the game gets once it is wired and before its first scene, in this order:
    /// a played game, a recorded one and one played again from its recording alike.</summary>
    public static readonly IReadOnlyList<Action<GameSession, LaunchOptions>> SessionHooks =
    [
        AdMonitorHook.Install,          // the ad inspector, open with --ads-inspector
        AutoplayCommands.InstallDemo,   // the demo with --autoplay
    ];

    /// <summary>The script command named <paramref name="name"/>, or null.</summary>
    public static ScriptRunner.Verb? ScriptVerb(string name)
    {
        foreach (var verb in ScriptVerbs)
            if (verb.Name == name) return verb;
        return null;
    }
}
