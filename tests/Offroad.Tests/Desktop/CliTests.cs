/*
 * Runs the command line in-process through Cli.Run and checks the exit code together with the text
 * written to the two writers. xUnit builds a new instance per test case, so each case has its own
 * temporary folder. Run appends that folder as the data directory, which lets several runs within
 * one case share saved progress while cases stay apart. Script cases first go through RunScript,
 * which saves the text to a file and passes its path on.
 */
namespace Offroad.Tests.Desktop;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because Run resets static state that the whole process shares.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CliTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// The reset comes first so that a run does not start from statics left by the one before. The
    /// data directory goes last, after any subcommand and its arguments.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        TestStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(args.Concat(new[] { "--data-dir", _dir.Path }).ToArray(), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// A second call in the same test overwrites run.script but keeps the data directory, and with
    /// it the saved progress.
    /// </summary>
    private (int Code, string Out, string Err) RunScript(string script)
    {
        var path = _dir.File("run.script");
        File.WriteAllText(path, script);
        return Run("--headless", "--script", path);
    }

    [Fact]
    public void A_script_that_accepts_and_waits_reaches_the_menu_and_the_acceptance_is_saved()
    {
        var (code, _, err) = RunScript("# first launch\nclick Accept\nwait 11\nexpect-scene MainMenu\n");
        Assert.True(code == 0, err);
        // This is a second run after a static reset, so the 1 has to come from what the first run
        // saved in the shared folder.
        var get = Run("prefs", "get", "PrivacyAccepted");
        Assert.Equal((0, "1" + Environment.NewLine), (get.Code, get.Out));
        Assert.True(File.Exists(_dir.File("debug.log")));
    }

    [Theory]
    [InlineData("wait 1\nfly away\n", 2, "line 2")]
    [InlineData("\n\nwait soon\n", 2, "line 3")]
    [InlineData("click\n", 2, "line 1")]
    [InlineData("key banana 1\n", 2, "line 1")]
    [InlineData("expect-scene MainMenu\n", 3, "found \"Startup\"")]
    [InlineData("expect-scene Nowhere\n", 2, "\"Nowhere\" is no scene of the game (its scenes: Startup, MainMenu, GamePlay)")]
    [InlineData("wait 1e308\n", 2, "line 1: wait takes one number of seconds, 0 to 3600")]
    [InlineData("wait 3601\n", 2, "line 1")]
    [InlineData("key up 1e300\n", 2, "line 1: key takes")]
    [InlineData("frames 2147483647\n", 2, "line 1: frames takes one whole number, 0 to 216000")]
    [InlineData("resize 10 10\n", 2, "line 1: resize takes a width and a height")]
    [InlineData("state now\n", 2, "line 1: state takes nothing")]
    [InlineData("type\n", 2, "line 1: type takes the text")]
    [InlineData("type hello\n", 3, "no text field is on screen")]
    [InlineData("wait 1\nclick Play\n", 3, "line 2")]
    [InlineData("click Play\n", 3, "buttons: Url_Open https://offroad.example.com/privacy, Accept")]
    [InlineData("click Accept\nclick Accept\n", 3, "no button can be pressed")]
    public void A_bad_line_or_a_failed_expectation_ends_the_run_saying_where_and_what(string script, int exit, string said)
    {
        var (code, _, err) = RunScript(script);
        Assert.Equal(exit, code);
        Assert.Contains(said, err);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "many")]
    [InlineData("--network", "wifi")]
    // A value spelt like a command slipped past the parser's list check and started the game.
    [InlineData("--headless", "--network", "analytics")]
    [InlineData("--headless", "--analytics", "prefs")]
    [InlineData("--headless", "--ads-fill", "replay")]
    [InlineData("prefs", "frobnicate")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "1280x-720")]
    [InlineData("--window", "wide")]
    public void Bad_usage_exits_2(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.NotEqual("", err);
    }

    [Fact]
    public void A_missing_script_file_is_bad_usage()
    {
        // The path lies in this case's own folder and is not created, so the file is sure to be
        // missing.
        var (code, _, err) = Run("--headless", "--script", _dir.File("none.script"));
        Assert.Equal(2, code);
        Assert.Contains("none.script", err);
    }

    /// <summary>
    /// The rows run in order against one folder, so each depends on those before it. Cashin is
    /// still 5 after "abc" and 99999999999 because both were refused, and an unset cashin reads as
    /// 0 while an unset uname reads as nothing. Inserting or moving a row can change what later
    /// rows should print.
    /// </summary>
    private static readonly (string[] Args, int Code, string Printed)[] PrefSteps =
    {
        // one step of a session with the saved progress: command, exit code, what it prints
        (new[] { "get", "cashin" }, 0, "0"),
        (new[] { "get", "uname" }, 0, ""),
        (new[] { "set", "uname", "Bob" }, 0, ""),
        (new[] { "get", "uname" }, 0, "Bob"),
        (new[] { "set", "cashin", "5" }, 0, ""),
        (new[] { "set", "cashin", "abc" }, 2, ""),
        (new[] { "set", "cashin", "99999999999" }, 2, ""),
        (new[] { "get", "cashin" }, 0, "5"),
        (new[] { "set", "uname", "42" }, 0, ""),
        (new[] { "list" }, 0, "cashin=5\nuname=42"),
        (new[] { "reset" }, 2, ""), // no terminal to ask on
        (new[] { "get", "cashin" }, 0, "5"),
        (new[] { "set", "Cashin", "5" }, 2, ""), // not a key of the game (names are case-sensitive)
        (new[] { "set", "Cashin", "5", "--new" }, 0, ""),
        (new[] { "reset", "--yes" }, 0, "All saved progress was deleted."),
        (new[] { "list" }, 0, ""),
        (new[] { "get", "cashin" }, 0, "0"),
    };

    [Fact]
    public void Prefs_commands_read_write_keep_types_refuse_bad_values_and_reset()
    {
        var step = 0;
        foreach (var (args, exit, printed) in PrefSteps)
        {
            var (code, output, err) = Run(new[] { "prefs" }.Concat(args).ToArray());
            // Built before the assertions so that any failure names its row; the number is the
            // zero-based index into PrefSteps.
            var what = $"step {step++}: prefs {string.Join(' ', args)} ({err})";
            Assert.True(exit == code, what);
            // The table uses \n, so platform line endings are normalised first. Only trailing
            // newlines are trimmed, so a stray space still fails.
            Assert.True(printed == output.ReplaceLineEndings("\n").TrimEnd('\n'), what + " printed " + output);
            // A refusal must also tell the user that nothing was touched; the get and list rows
            // that follow check that it is true.
            if (code == 2) Assert.True(err.Contains("Nothing was changed") || err.Contains("Nothing was deleted"), what);
        }
    }

    public void Dispose() => _dir.Dispose();
}
