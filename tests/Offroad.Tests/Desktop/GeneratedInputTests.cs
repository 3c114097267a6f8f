using CsCheck;

namespace Offroad.Tests.Desktop;

/// <summary>Generated bad input: script lines, command lines and stored values. Whatever comes in, the game
/// answers with a documented exit code and a clear message, and never faults, throws or hangs. A failing input
/// is shrunk by CsCheck and printed in the failure.</summary>
[Collection(EngineCollection.Name)]
public sealed class GeneratedInputTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>Numbers at the edges, and things that look like numbers but are not.</summary>
    private static readonly Gen<string> Number = Gen.OneOf(
        Gen.OneOf<string>("0", "-0", "-1", "1e308", "-1e308", "1e-320", "NaN", "Infinity", "-Infinity", "0x10", "1_000", "١٢",
            "2147483647", "2147483648", "-2147483649", "99999999999999999999", "3600", "3600.0001", "216000", "216001", "", " "),
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));

    private static readonly Gen<string> Word = Gen.OneOf(
        Gen.String[0, 12],
        Gen.OneOf<string>("up", "space", "enter", "banana", "Startup", "MainMenu", "GamePlay", "Nowhere", "Play_btn", "Accept",
            "Level_Selection", "finish", "off", "#", "\t", "\u0000", "\u202e", "🚙"));

    private static readonly Gen<string> Command = Gen.OneOf<string>("wait", "frames", "click", "key", "expect-scene", "screenshot",
        "autopilot", "quit", "type", "resize", "state", "design-event", "wait-analytics", "fly", "");

    private static readonly Gen<string> Line = Gen.Select(Command, Gen.OneOf(Number, Word).Array[0, 3],
        (c, args) => string.Join(' ', new[] { c }.Concat(args)));

    [Fact]
    public void Any_script_text_parses_to_commands_within_bounds_or_to_one_error_naming_its_line()
    {
        GenInput.Check(Gen.OneOf(Line, Word).Array[0, 12], lines =>
        {
            var commands = ScriptRunner.Parse(lines, out var error);
            if (error != null)
            {
                Assert.Matches(@"^line \d+: ", error);
                return;
            }
            foreach (var c in commands)
            {
                if (c.Name is "wait") Assert.InRange(double.Parse(c.Args[0], System.Globalization.CultureInfo.InvariantCulture), 0, ScriptRunner.MaxSeconds);
                if (c.Name is "key") Assert.InRange(double.Parse(c.Args[1], System.Globalization.CultureInfo.InvariantCulture), 0, ScriptRunner.MaxSeconds);
                if (c.Name is "frames") Assert.InRange(int.Parse(c.Args[0], System.Globalization.CultureInfo.InvariantCulture), 0, ScriptRunner.MaxFrames);
            }
        }, 3000, l => string.Join(" | ", l));
    }

    /// <summary>A short run: small waits, so a generated script ends quickly whatever else it holds.</summary>
    private static readonly Gen<string> QuickLine = Gen.OneOf(
        Gen.OneOf<string>("wait 0.5", "frames 3", "key up 0.2", "key banana 1", "click Accept", "click Play_btn", "click Mode_selec 1",
            "click Level_Selection 1", "click Vchl_Select", "expect-scene MainMenu", "expect-scene Nowhere", "state", "type Bob",
            "resize 800 600", "autopilot finish", "screenshot x.png", "wait 1e308", "frames -1", "quit", "# note", ""),
        Gen.Select(Command, Word.Array[0, 2], (c, a) => c is "wait" or "frames" or "key" ? "state" : string.Join(' ', new[] { c }.Concat(a))));

    [Fact]
    public void Any_short_script_run_headless_ends_with_a_documented_exit_code_and_no_stack_trace()
    {
        var script = _dir.File("gen.txt");
        GenInput.Check(QuickLine.Array[0, 8], lines =>
        {
            File.WriteAllLines(script, lines);
            var (code, output, err) = Run("--headless", "--data-dir", _dir.File("data"), "--script", script);
            Assert.True(code is 0 or 2 or 3, $"exit {code}: {err}");
            if (code != 0) Assert.NotEqual("", err.Trim());
            Assert.DoesNotContain("   at ", err + output);
            Assert.DoesNotContain(CrashWords, err);
        }, 100, l => string.Join(" | ", l));
    }

    private static readonly Gen<string> Token = Gen.OneOf(
        Gen.OneOf<string>("--headless", "--seed", "--memory-mb", "--network", "--analytics", "--autoplay", "--bogus", "-x", "--",
            "prefs", "list", "get", "set", "reset", "--yes", "--new", "analytics", "cashin", "uname", "Cashin", "lan", "wifi",
            "available", "--help", "-h", "--version"),
        Number, Gen.String[0, 8]);

    [Fact]
    public void Any_command_line_ends_with_a_documented_exit_code_and_a_short_message()
    {
        var quick = _dir.File("quick.txt");
        File.WriteAllText(quick, "frames 2\n");
        GenInput.Check(CommandLines, tokens => CheckCommandLine(quick, tokens), 400, PrintTokens);
    }

    private static readonly Gen<string[]> CommandLines = Token.Array[0, 6];

    private const string CrashWords = "a fault it did not expect";

    private static string PrintTokens(string[] t) => string.Join(" ", t.Select(x => $"\"{x}\""));

    /// <summary>The case seed 8pkIuLLsNIR1 of the generated command lines found: "@.", read as a response file, ended in
    /// an unhandled exception. Kept as a fixed row (the parser reads no response files now).</summary>
    [Fact]
    public void The_command_line_found_by_seed_8pkIuLLsNIR1_ends_with_a_documented_exit_code()
    {
        var quick = _dir.File("quick.txt");
        File.WriteAllText(quick, "frames 2\n");
        GenInput.Replay(CommandLines, "8pkIuLLsNIR1", tokens => CheckCommandLine(quick, tokens), PrintTokens);
        CheckCommandLine(quick, ["@."]);
        CheckCommandLine(quick, ["@/etc/hostname"]);
    }

    /// <summary>A command line that hung the suite: the parser takes "analytics" as the option's value and starts the
    /// game itself, with no script (the generator adds none when "analytics" is among the tokens).</summary>
    [Fact]
    public void A_command_line_that_starts_the_game_without_a_script_ends()
    {
        var quick = _dir.File("quick.txt");
        File.WriteAllText(quick, "frames 2\n");
        CheckCommandLine(quick, ["--network", "analytics"]);
        CheckCommandLine(quick, ["--analytics", "prefs"]);
    }

    /// <summary>Ends a run that has no script before its first frame: headless, such a run paces at real time until the
    /// game quits, so a generated command line that started one left the suite idle for good.</summary>
    private static readonly Action<GameSession, LaunchOptions> EndUnscripted = (session, options) =>
    {
        if (options.ScriptPath == null) session.Runtime.RequestQuit(0);
    };

    private void CheckCommandLine(string quick, string[] tokens)
    {
        {
            // Always headless, in the test's folder, on a quick script, so no window, real-time run or other folder is touched.
            var args = tokens.Where(t => t is not ("--autoplay" or "--help" or "-h" or "--version")).Append("--headless")
                .Concat(["--data-dir", _dir.File("data")]);
            // "prefs" or "analytics" may still be an option's value rather than the command ("--network analytics"):
            // then the game runs, and the hook below ends it.
            if (!tokens.Contains("prefs") && !tokens.Contains("analytics")) args = args.Concat(["--script", quick]);
            GameRunner.TestHooks.Add(EndUnscripted);
            (int Code, string Out, string Err) result;
            try { result = Run(args.ToArray()); }
            finally { GameRunner.TestHooks.Remove(EndUnscripted); }
            var (code, output, err) = result;
            Assert.True(code is 0 or 1 or 2 or 3, $"exit {code}: {err}");
            if (code == 2)
            {
                Assert.NotEqual("", err.Trim());
                Assert.True(err.Trim().Split('\n').Length <= 2, "more than a short message: " + err);
            }
            Assert.DoesNotContain("   at ", err + output);
            Assert.DoesNotContain(CrashWords, err); // a fault caught at the top still is a fault
            Assert.DoesNotContain("System.Int32", err);
        }
    }

    /// <summary>Every key of the saved progress holding an extreme, negative, huge or wrong-typed value.</summary>
    private static readonly Gen<(string Key, object Value)[]> Stored =
        Gen.Select(
            Gen.OneOf(
                Gen.OneOf<object>(int.MinValue, -1, 0, 1, 2, 19, 20, 21, 99, int.MaxValue, "", "1", "x", "\u0000", new string('9', 40)),
                Gen.Int.Select(i => (object)i),
                Gen.String[0, 30].Select(s => (object)s)).Array[12],
            values => PrefKeys.All.Concat(Enumerable.Range(0, 4).Select(PrefKeys.Owned)).Zip(values, (k, v) => (k, v)).ToArray());

    [Fact]
    public void Any_stored_values_let_a_session_visit_every_scene_without_a_fault()
    {
        GenInput.Check(Stored, entries =>
        {
            var store = new MemoryPreferenceStore();
            foreach (var (key, value) in entries)
                if (value is int i) store.SetInt(key, i);
                else store.SetString(key, (string)value);
            using var game = TestGame.Start(store);
            var seen = new List<string> { game.SceneName };
            void Step(string op, string? arg = null) { game.Click(op, arg); Note(); }
            void Wait(double s) { game.RunSeconds(s); Note(); }
            void Note() { if (seen[^1] != game.SceneName) seen.Add(game.SceneName); }

            Step("Accept");
            Wait(12.5);
            Step("Play_btn");
            Step("Mode_selec", "2");
            Step("Level_Selection", "1");
            // A stored selection may name a vehicle not owned: browse on to one that is, as a player would.
            for (var i = 0; i < VehicleCatalogCount && game.Runtime.Ui.PressableButtons().All(b => b.Operation != "Vchl_Select"); i++)
                Step("Vchl_Right");
            Step("Vchl_Select");
            Wait(6);
            Step("PauseFunction");
            Step("Home");
            Wait(3);
            Assert.Equal(["Startup", "MainMenu", "GamePlay", "MainMenu"], seen);
        }, 80, e => string.Join(", ", e.Select(kv => kv.Value is string s ? $"{kv.Key}=\"{s}\"" : $"{kv.Key}={kv.Value}")));
    }

    private static int VehicleCatalogCount => Offroad.Game.Content.VehicleCatalog.Count;

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        TestStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public void Dispose() => _dir.Dispose();
}
