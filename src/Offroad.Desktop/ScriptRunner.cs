using System.Globalization;
using Offroad.Engine;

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

    /// <summary>Commands beyond the built-in ones (the gameplay adds "autopilot"): name, argument check, action.</summary>
    public static readonly Dictionary<string, (Func<string[], string?> Validate, Func<IGameHost, string[], string?> Run)> Extensions = new();

    private readonly IGameHost _host;
    private readonly TextWriter _err;

    public ScriptRunner(IGameHost host, TextWriter stderr)
    {
        _host = host;
        _err = stderr;
    }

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
            var problem = Validate(name, args);
            if (problem != null)
            {
                error = $"line {n}: {problem}: {text}";
                return list;
            }
            list.Add(new Command(n, name, args));
        }
        return list;
    }

    private static string? Validate(string name, string[] a)
    {
        switch (name)
        {
            case "wait":
                return a.Length == 1 && TryNumber(a[0], out var s) && s >= 0 && s <= MaxSeconds ? null : $"wait takes one number of seconds, 0 to {MaxSeconds}";
            case "frames":
                return a.Length == 1 && int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f <= MaxFrames
                    ? null : $"frames takes one whole number, 0 to {MaxFrames}";
            case "click":
                return a.Length is 1 or 2 ? null : "click takes an operation and an optional argument";
            case "key":
                return a.Length == 2 && KeyNames.TryParse(a[0], out _) && TryNumber(a[1], out var k) && k >= 0 && k <= MaxSeconds
                    ? null : $"key takes a key name ({KeyNames.List}) and seconds, 0 to {MaxSeconds}";
            case "expect-scene":
                return a.Length == 1 ? SceneNames.Check(a[0]) : "expect-scene takes a scene name";
            case "screenshot":
                return a.Length == 1 ? null : "screenshot takes a file name";
            case "app-resume":
                return a.Length == 0 ? null : "app-resume takes nothing";
            case "quit":
                return a.Length == 0 ? null : "quit takes nothing";
            default:
                if (Extensions.TryGetValue(name, out var ext)) return ext.Validate(a);
                return "unknown command";
        }
    }

    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>Runs the commands; returns an exit code.</summary>
    public int Run(IReadOnlyList<Command> commands)
    {
        var rt = _host.Runtime;
        foreach (var c in commands)
        {
            if (rt.QuitRequested) return rt.ExitCode;
            switch (c.Name)
            {
                case "wait":
                    RunFor(double.Parse(c.Args[0], CultureInfo.InvariantCulture));
                    break;
                case "frames":
                {
                    var n = int.Parse(c.Args[0], CultureInfo.InvariantCulture);
                    for (var i = 0; i < n && !rt.QuitRequested; i++) _host.RunFrame();
                    break;
                }
                case "click":
                {
                    var failure = Click(c.Args[0], c.Args.Length > 1 ? c.Args[1] : null);
                    if (failure != null) return Fail(c, failure);
                    _host.RunFrame(); // the press takes effect in a frame, as a real click would
                    break;
                }
                case "key":
                {
                    _ = KeyNames.TryParse(c.Args[0], out var key); // checked when the script was read
                    rt.Input.Hold(key, true); // held over the window's own keyboard state, as headless
                    RunFor(double.Parse(c.Args[1], CultureInfo.InvariantCulture));
                    rt.Input.Hold(key, false);
                    _host.RunFrame();
                    break;
                }
                case "expect-scene":
                {
                    var found = rt.Scenes.Active.Name;
                    if (found != c.Args[0]) return Fail(c, $"expected scene \"{c.Args[0]}\", found \"{found}\"");
                    break;
                }
                case "screenshot":
                    if (!_host.TrySaveScreenshot(c.Args[0], out var why)) _err.WriteLine(TerminalText.Escape($"line {c.Line}: screenshot skipped: {why}"));
                    break;
                case "app-resume":
                    rt.RaiseApplicationResumed(); // as the window does when the player comes back to it
                    _host.RunFrame();
                    break;
                case "quit":
                    return Ok;
                default:
                {
                    var failure = Extensions[c.Name].Run(_host, c.Args);
                    if (failure != null) return Fail(c, failure);
                    break;
                }
            }
        }
        return rt.QuitRequested ? rt.ExitCode : Ok;
    }

    private int Fail(Command c, string why)
    {
        _err.WriteLine(TerminalText.Escape($"line {c.Line}: {c.Name} {string.Join(' ', c.Args)}: {why}"));
        return ExpectationFailed;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of the host's real time have passed.</summary>
    private void RunFor(double seconds)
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

/// <summary>Key names a script may hold.</summary>
public static class KeyNames
{
    public static string List => string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Select(n => n.ToLowerInvariant()));

    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        return
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
