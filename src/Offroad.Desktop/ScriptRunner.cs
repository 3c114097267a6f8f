using System.Globalization;

namespace Offroad.Desktop;

/// <summary>Drives a running game from a script: one command a line, '#' starts a comment.</summary>
/// <remarks>
/// Exit codes: 0 the script ran to its end (or "quit"); 2 a line is not a command (reported with its
/// line number before anything runs); 3 an expectation failed or a button was not there.
/// </remarks>
public sealed class ScriptRunner
{
    public const int Ok = 0;
    public const int BadScript = 2;
    public const int ExpectationFailed = 3;

    public sealed record Command(int Line, string Name, string[] Args);

    /// <summary>The longest a "wait" or a "key" hold may last, in seconds, and the most frames one "frames" runs:
    /// an hour of play, so a typo cannot make a run that never ends.</summary>
    public const double MaxSeconds = 3600;
    public const int MaxFrames = 216_000;

    /// <summary>A script command: its argument check (null when the arguments will do, else what is wrong with them),
    /// and what it does (null when done, else why the script fails there). <see cref="CommandTable"/> lists them all.</summary>
    public sealed record Verb(string Name, Func<string[], string?> Check, Func<ScriptRunner, Command, string?> Run);

    private readonly IGameHost _host;
    private readonly TextWriter _err;
    private bool _stopped;

    public ScriptRunner(IGameHost host, TextWriter stderr)
    {
        _host = host;
        _err = stderr;
    }

    /// <summary>The game the script drives.</summary>
    public IGameHost Host => _host;

    /// <summary>Where notes that do not fail the script go (a skipped screenshot, an ignored resize).</summary>
    public TextWriter Errors => _err;

    /// <summary>Parses the script; a bad line yields its number and what is wrong.</summary>
    public static List<Command> Parse(IEnumerable<string> lines, out string? error)
    {
        var list = new List<Command>();
        var n = 0;
        error = null;
        foreach (var raw in lines)
        {
            n++;
            var hash = raw.IndexOf('#');
            var text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length == 0) continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var name = parts[0];
            var args = parts[1..];
            var problem = CommandTable.ScriptVerb(name) is { } verb ? verb.Check(args) : "unknown command";
            if (problem != null)
            {
                error = $"line {n}: {problem}: {text}";
                return list;
            }
            list.Add(new Command(n, name, args));
        }
        return list;
    }

    internal static string? CheckWait(string[] a) =>
        a.Length == 1 && TryNumber(a[0], out var s) && s >= 0 && s <= MaxSeconds ? null : $"wait takes one number of seconds, 0 to {MaxSeconds}";

    internal static string? CheckFrames(string[] a) =>
        a.Length == 1 && int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f <= MaxFrames
            ? null : $"frames takes one whole number, 0 to {MaxFrames}";

    internal static string? CheckClick(string[] a) => a.Length is 1 or 2 ? null : "click takes an operation and an optional argument";

    internal static string? CheckKey(string[] a) =>
        a.Length == 2 && KeyNames.TryParse(a[0], out _) && TryNumber(a[1], out var k) && k >= 0 && k <= MaxSeconds
            ? null : $"key takes a key name ({KeyNames.List}) and seconds, 0 to {MaxSeconds}";

    internal static string? CheckExpectScene(string[] a) => a.Length == 1 ? SceneNames.Check(a[0]) : "expect-scene takes a scene name";

    internal static string? CheckScreenshot(string[] a) => a.Length == 1 ? null : "screenshot takes a file name";

    /// <summary>The check of a command that takes no arguments.</summary>
    internal static Func<string[], string?> Nothing(string name) => a => a.Length == 0 ? null : name + " takes nothing";

    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    internal static string? Wait(ScriptRunner r, Command c)
    {
        r.RunFor(double.Parse(c.Args[0], CultureInfo.InvariantCulture));
        return null;
    }

    internal static string? Frames(ScriptRunner r, Command c)
    {
        var n = int.Parse(c.Args[0], CultureInfo.InvariantCulture);
        for (var i = 0; i < n && !r._host.Runtime.QuitRequested; i++) r._host.RunFrame();
        return null;
    }

    internal static string? PressButton(ScriptRunner r, Command c)
    {
        var failure = r.Click(c.Args[0], c.Args.Length > 1 ? c.Args[1] : null);
        if (failure != null) return failure;
        r._host.RunFrame(); // the press takes effect in a frame, as a real click would
        return null;
    }

    internal static string? HoldKey(ScriptRunner r, Command c)
    {
        var rt = r._host.Runtime;
        _ = KeyNames.TryParse(c.Args[0], out var key); // checked when the script was read
        rt.Input.Hold(key, true); // held over the window's own keyboard state, as headless
        r.RunFor(double.Parse(c.Args[1], CultureInfo.InvariantCulture));
        rt.Input.Hold(key, false);
        r._host.RunFrame();
        return null;
    }

    internal static string? ExpectScene(ScriptRunner r, Command c)
    {
        var found = r._host.Runtime.Scenes.Active.Name;
        return found != c.Args[0] ? $"expected scene \"{c.Args[0]}\", found \"{found}\"" : null;
    }

    internal static string? Screenshot(ScriptRunner r, Command c)
    {
        if (!r._host.TrySaveScreenshot(c.Args[0], out var why)) r._err.WriteLine(TerminalText.Escape($"line {c.Line}: screenshot skipped: {why}"));
        return null;
    }

    internal static string? AppResume(ScriptRunner r, Command c)
    {
        r._host.Runtime.RaiseApplicationResumed(); // as the window does when the player comes back to it
        r._host.RunFrame();
        return null;
    }

    internal static string? Quit(ScriptRunner r, Command c)
    {
        r._stopped = true;
        return null;
    }

    /// <summary>Runs the commands; returns an exit code.</summary>
    public int Run(IReadOnlyList<Command> commands)
    {
        var rt = _host.Runtime;
        _stopped = false;
        foreach (var c in commands)
        {
            if (rt.QuitRequested) return rt.ExitCode;
            var failure = CommandTable.ScriptVerb(c.Name)!.Run(this, c);
            if (failure != null) return Fail(c, failure);
            if (_stopped) return Ok;
        }
        return rt.QuitRequested ? rt.ExitCode : Ok;
    }

    private int Fail(Command c, string why)
    {
        _err.WriteLine(TerminalText.Escape($"line {c.Line}: {c.Name} {string.Join(' ', c.Args)}: {why}"));
        return ExpectationFailed;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of the host's real time have passed.</summary>
    public void RunFor(double seconds)
    {
        var rt = _host.Runtime;
        var end = rt.Clock.RealTime + seconds - 1e-9;
        while (rt.Clock.RealTime < end && !rt.QuitRequested) _host.RunFrame();
    }

    /// <summary>Presses the visible, interactable button bound to <paramref name="operation"/>; null when pressed.</summary>
    public string? Click(string operation, string? argument)
    {
        // A player cannot press the game's buttons through a full-screen ad or a landing page.
        if (_host.Runtime.GameCovered) return "an ad covers the game (close it with \"ad close\")";
        var ui = _host.Runtime.Ui;
        ui.Collect();
        Button? match = null;
        foreach (var b in ui.PressableButtons())
            if (b.Operation == operation && (argument == null || b.Argument == argument))
                match = b; // the last one drawn is the one on top
        if (match != null && match.Press())
        {
            SessionRecorder.Current?.NoteClick(operation, argument);
            return null;
        }
        var visible = ui.PressableButtons().Select(b => b.Argument == null ? b.Operation : $"{b.Operation} {b.Argument}").ToList();
        var what = argument == null ? operation : $"{operation} {argument}";
        return $"no visible, interactable button \"{what}\" in scene \"{_host.Runtime.Scenes.Active.Name}\"; " +
               (visible.Count == 0 ? "no button can be pressed" : "buttons: " + string.Join(", ", visible));
    }
}
