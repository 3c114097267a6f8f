/*
 * Records runs with the built game in one process and replays them in another, comparing through
 * exit codes, printed lines and the files left behind. Each test makes a data directory, stores
 * the preferences it needs, writes a script and runs the game on it. The recorded tape or session
 * then goes to a second run that verifies or plays it. The order matters, since each child process
 * finds only what the earlier ones wrote to disk.
 */
namespace Offroad.Tests.Game.Replay;

/// <summary>Recorded runs across processes: what the built game records in one process (headless, in a window, with
/// its ads) ends bit-identical when another verifies or plays it.</summary>
/// <remarks>Every step runs the built game as a process of its own, so nothing here shares this process's state: the
/// class runs beside the others.</remarks>
public sealed class ReplayProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own directory and no
    /// best run is carried over from another.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A script that wins <paramref name="level"/> on the autopilot from a store with every level open.</summary>
    private static string WinScript(int level, int seconds) => $"""
        wait 12.5
        click Play_btn
        click Mode_selec 2
        click Level_Selection {level}
        click Vchl_Select
        wait 6
        expect-scene GamePlay
        autopilot finish
        wait {seconds}
        """;

    private static (int Code, string Out) RunChild(params string[] args)
    {
        using var p = BuiltGame.Start(args);
        // Output is read to its end before the wait: a child that fills the pipe while nobody
        // reads it would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// Drives off to the left, then presses R to be put back. It ends in a line break because
    /// further script lines are appended to it.
    /// </summary>
    private const string OffAndBack = "key up 2\nkey left 1.5\nkey up 2\nkey r 0.1\nwait 2\n";

    [Fact]
    public void A_run_put_back_on_the_trail_ends_bit_identical_in_another_process()
    {
        var data = _dir.File("reset");
        Directory.CreateDirectory(data);
        Assert.Equal(0, RunChild("prefs", "set", "PrivacyAccepted", "1", "--data-dir", data).Code);
        // Replace looks for a bare line feed, and a raw string takes its line breaks from the
        // source text. Without a match the drive would be missing from the script, and the
        // single-reset check below would fail.
        File.WriteAllText(_dir.File("win.script"), WinScript(1, 60).Replace("autopilot finish\n", OffAndBack + "autopilot finish\n"));
        Assert.Equal(0, RunChild("--headless", "--data-dir", data, "--script", _dir.File("win.script")).Code);
        var file = Path.Combine(data, BestRuns.FileName(1));
        var tape = RunTape.TryRead(File.ReadAllBytes(file), out var error);
        Assert.True(tape != null, error);
        // Exactly one reset was recorded, and the controls of that very step carry the reset flag.
        Assert.Single(tape.ResetSteps);
        Assert.True(RunTape.Reset(tape.Controls[tape.ResetSteps[0]]));
        var verify = RunChild("replay", "verify", file, "--headless");
        Assert.True(verify.Code == 0, verify.Out);
    }

    /// <summary>
    /// The seconds are the time left for the autopilot to finish, so longer levels get more.
    /// </summary>
    [Theory]
    [InlineData(1, 60)]
    [InlineData(7, 100)]
    [InlineData(20, 200)]
    public void A_run_recorded_in_one_process_ends_bit_identical_when_verified_in_another(int level, int seconds)
    {
        var data = _dir.File("d" + level);
        Directory.CreateDirectory(data);
        // Level compare + 1 is the highest one open, so 19 opens all 20.
        Assert.Equal(0, RunChild("prefs", "set", "compare", "19", "--data-dir", data).Code);
        Assert.Equal(0, RunChild("prefs", "set", "PrivacyAccepted", "1", "--data-dir", data).Code);
        File.WriteAllText(_dir.File("win.script"), WinScript(level, seconds));
        var (code, _) = RunChild("--headless", "--data-dir", data, "--script", _dir.File("win.script"));
        Assert.Equal(0, code);
        var file = Path.Combine(data, BestRuns.FileName(level));
        var tape = RunTape.TryRead(File.ReadAllBytes(file), out var error);
        Assert.True(tape != null, error);
        Assert.Equal(level, tape.Level);
        Assert.True(tape.Finished);

        var verify = RunChild("replay", "verify", file, "--headless");
        // The exit code is checked first, with the child's output as the message, so a mismatch
        // explains itself.
        Assert.True(verify.Code == 0, verify.Out);
        // The expected first line is built here from the tape's own finish step and end position,
        // so the other process has to print the same result.
        Assert.Equal([ReplayCommand.Describe(tape.FinishStep, tape.EndPosition), "The run matches its file."],
            verify.Out.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [DisplayFact]
    public void A_run_recorded_in_a_window_at_its_own_frame_rate_ends_bit_identical_headless()
    {
        var data = _dir.File("window");
        Directory.CreateDirectory(data);
        Assert.Equal(0, RunChild("prefs", "set", "PrivacyAccepted", "1", "--data-dir", data).Code);
        // Off the trail and back by R first: the window samples the trail per frame, the replay per step.
        File.WriteAllText(_dir.File("win.script"), WinScript(1, 40).Replace("autopilot finish\n", OffAndBack + "autopilot finish\n"));
        // Recorded without --headless and verified with it, so the two runs do not share a frame
        // rate.
        Assert.Equal(0, RunChild("--data-dir", data, "--script", _dir.File("win.script")).Code);
        var file = Path.Combine(data, BestRuns.FileName(1));
        var verify = RunChild("replay", "verify", file, "--headless");
        Assert.True(verify.Code == 0, verify.Out);
    }

    [Theory]
    [InlineData("medium", false)]
    [InlineData("all", true)]
    public void A_session_recorded_with_its_ads_plays_back_with_the_same_ad_lines_and_the_same_saved_progress(string fill, bool withKeys)
    {
        var data = _dir.File("session-" + fill);
        Directory.CreateDirectory(data);
        Assert.Equal(0, RunChild("prefs", "set", "PrivacyAccepted", "1", "--data-dir", data).Code);
        // Two levels won, the interstitial between them closed; one run also drives by the keyboard.
        var drive = withKeys ? "key up 3\nkey left 0.5\nautopilot finish\n" : "autopilot finish\n";
        // Next leads from the first win to a second level, and the ad is closed after each win,
        // before the next button is clicked.
        var script = WinScript(1, 40).Replace("autopilot finish\n", drive)
                     + "\nad close\nclick Next\nwait 12\nautopilot finish\nwait 60\nad close\nclick Home\nwait 3\n";
        File.WriteAllText(_dir.File("s.script"), script);
        var session = _dir.File(fill + ".session");
        var recorded = RunChild("--headless", "--data-dir", data, "--ads-fill", fill, "--record", session, "--script", _dir.File("s.script"));
        Assert.True(recorded.Code == 0, recorded.Out);
        // Guards against an empty comparison: a session that recorded hardly any ad lines would
        // match on playback without proving anything.
        var adLines = recorded.Out.Split(Environment.NewLine).Count(l => l.StartsWith("ZQ >> ", StringComparison.Ordinal));
        Assert.True(adLines > 10, $"only {adLines} ad lines were recorded");

        var played = RunChild("--play", session);
        Assert.True(played.Code == 0, played.Out);
        Assert.Contains("The same ", played.Out);
        // Winning level 2 logs the number 3, so this line shows that the recorded run got through
        // both levels.
        Assert.Contains("Leveladded+++Gamplay3", File.ReadAllText(Path.Combine(data, "debug.log")));
    }
}
