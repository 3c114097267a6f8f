/*
 * Checks the local analytics log from both ends: events are written through LocalAnalyticsSdk or a
 * scripted run of the game, then read back with AnalyticsEventLog.Read or the analytics command.
 * Each test works in its own temporary folder, which Dispose deletes. ReadySdk takes an SDK
 * through its dependency check and sets collection before any event is logged, and tests close
 * that SDK before they read the file. Tests that run the game inside this process reset its static
 * state before and after, while the kill test starts a separate process.
 */
using System.Diagnostics;
using System.Text;

namespace Offroad.Tests.Sdk.Analytics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the game's state is static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AnalyticsLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case, including each row of a
    /// theory, starts with an empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("offroad-analytics-").FullName;
    private string LogPath => Path.Combine(_dir, AnalyticsEventLog.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The 250 milliseconds are there to be seen: the log must show them as ".250Z", so a format
    /// that stops at seconds would fail.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 22, 18, 0, 0, 250, DateTimeKind.Utc);

    private LocalAnalyticsSdk ReadySdk(bool collecting = true)
    {
        // The fixed clock gives every event the same time, which lets tests compare whole lines of
        // text.
        var sdk = new LocalAnalyticsSdk(LogPath, dependenciesAvailable: true, clock: () => At);
        Assert.Equal(DependencyStatus.Available, sdk.CheckAndFixDependenciesAsync().GetAwaiter().GetResult());
        sdk.SetAnalyticsCollectionEnabled(collecting);
        return sdk;
    }

    [Fact]
    public void An_event_is_one_json_line_with_the_utc_time_in_milliseconds_and_the_name()
    {
        using (var sdk = ReadySdk()) sdk.LogEvent("Select_Level_1");

        Assert.Equal("{\"time\":\"2026-12-22T18:00:00.250Z\",\"name\":\"Select_Level_1\"}\n", File.ReadAllText(LogPath));
        Assert.Equal([new AnalyticsEvent(At, "Select_Level_1")], AnalyticsEventLog.Read(LogPath).Events);
    }

    [Theory]
    [InlineData("quote\"d")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak")]
    [InlineData("Ünïcødé_€")]
    [InlineData("{\"time\":\"x\"}")]
    public void Names_that_need_escaping_read_back_unchanged(string name)
    {
        // The SDK is disposed at the end of this statement, before the file is read.
        using (var sdk = ReadySdk()) sdk.LogEvent(name);

        var contents = AnalyticsEventLog.Read(LogPath);
        Assert.Equal([name], contents.Events.Select(e => e.Name));
        Assert.Equal(0, contents.DamagedLines);
        // A raw line break in the name would split the event over two lines, so the file must
        // still have exactly one.
        Assert.Single(File.ReadAllLines(LogPath));
    }

    /// <summary>
    /// A null refusal means the name is accepted. The rows sit on both sides of the limit: 40
    /// characters pass, 41 are refused.
    /// </summary>
    public static TheoryData<string, string?> Names() => new()
    {
        { "", "Analytics: an event with an empty name was refused." },
        { new string('a', 41), $"Analytics: the event \"{new string('a', 41)}\" was refused: its name has 41 characters, at most 40 are allowed." },
        { new string('a', 40), null },
        { "x", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Empty_and_overlong_names_are_refused_with_a_debug_line(string name, string? refusal)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        using (var sdk = ReadySdk()) sdk.LogEvent(name);

        Assert.Equal(refusal == null ? [name] : Array.Empty<string>(), AnalyticsEventLog.Read(LogPath).Events.Select(e => e.Name));
        // The whole game log is compared, so an accepted name must also leave it empty.
        Assert.Equal(refusal == null ? Array.Empty<string>() : [refusal], game.Log);
    }

    [Fact]
    public void Nothing_is_recorded_while_collection_is_off()
    {
        using (var sdk = ReadySdk(collecting: false)) sdk.LogEvent("Select_Level_1");
        Assert.Empty(AnalyticsEventLog.Read(LogPath).Events);
    }

    [Fact]
    public async Task Unavailable_services_report_so_and_leave_no_file()
    {
        using var sdk = new LocalAnalyticsSdk(LogPath, dependenciesAvailable: false);
        Assert.Equal(DependencyStatus.UnavailableMissing, await sdk.CheckAndFixDependenciesAsync());
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void A_torn_last_line_is_skipped_and_the_next_run_does_not_lose_its_events_to_it()
    {
        using (var sdk = ReadySdk())
        {
            sdk.LogEvent("Select_Level_1");
            sdk.LogEvent("Fail_Level_1");
        }
        // The fragment has no line break at its end, like a write cut off halfway. An event
        // appended straight after it would join the same line and be lost too, so the next run has
        // to start a new line first. That gives three events and still one damaged line.
        File.AppendAllText(LogPath, "{\"time\":\"2026-12-22T18:0");

        var torn = AnalyticsEventLog.Read(LogPath);
        Assert.Equal(["Select_Level_1", "Fail_Level_1"], torn.Events.Select(e => e.Name));
        Assert.Equal(1, torn.DamagedLines);

        using (var sdk = ReadySdk()) sdk.LogEvent("Success_Level_2");
        var after = AnalyticsEventLog.Read(LogPath);
        Assert.Equal(["Select_Level_1", "Fail_Level_1", "Success_Level_2"], after.Events.Select(e => e.Name));
        Assert.Equal(1, after.DamagedLines);
    }

    /// <summary>
    /// The rows fail in different ways: not JSON, no name, a time that does not parse, a name that
    /// is not a string, and JSON that is not an object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"time\":\"2026-12-22T18:00:00.000Z\"}")]
    [InlineData("{\"time\":\"yesterday\",\"name\":\"a\"}")]
    [InlineData("{\"time\":\"2026-12-22T18:00:00.000Z\",\"name\":5}")]
    [InlineData("[1,2]")]
    public void Damaged_lines_are_counted_and_the_rest_is_read(string damaged)
    {
        // The damaged line stands between two good ones, so a reader that stops at the first error
        // would miss "b".
        File.WriteAllText(LogPath, "{\"time\":\"2026-12-22T18:00:00.000Z\",\"name\":\"a\"}\n" + damaged + "\n" +
                                   "{\"time\":\"2026-12-22T18:00:01.000Z\",\"name\":\"b\"}\n");
        var contents = AnalyticsEventLog.Read(LogPath);
        Assert.Equal(["a", "b"], contents.Events.Select(e => e.Name));
        Assert.Equal(1, contents.DamagedLines);
    }

    [Fact]
    public void The_analytics_command_prints_each_event_with_its_time()
    {
        using (var sdk = ReadySdk())
        {
            sdk.LogEvent("Select_Level_1");
            sdk.LogEvent("Success_Level_2");
        }
        // The fragment must be reported on stderr only, leaving stdout with nothing but events and
        // the exit code at Ok.
        File.AppendAllText(LogPath, "{\"ti");
        var (code, stdout, stderr) = RunCli("analytics", "--data-dir", _dir);

        Assert.Equal(Cli.Ok, code);
        Assert.Equal("2026-12-22T18:00:00.250Z  Select_Level_1\n2026-12-22T18:00:00.250Z  Success_Level_2\n", stdout.ReplaceLineEndings("\n"));
        Assert.Contains("1 line of the log is not a whole event", stderr);
    }

    [Fact]
    public void The_analytics_command_on_a_fresh_folder_says_there_is_nothing()
    {
        var (code, stdout, stderr) = RunCli("analytics", "--data-dir", _dir);
        Assert.Equal(Cli.Ok, code);
        Assert.Equal("", stdout);
        Assert.Contains("No analytics events are recorded", stderr);
    }

    [Theory]
    [InlineData("available", true)]
    [InlineData("unavailable", false)]
    public void A_headless_start_up_run_sends_nothing_and_opens_the_log_only_when_available(string analytics, bool fileExpected)
    {
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "start.txt");
        // wait-analytics only makes the check's outcome certain before the menu; unavailable services never open the log.
        File.WriteAllLines(script, fileExpected
            ? ["click Accept", "wait-analytics", "wait 11", "expect-scene MainMenu"]
            : ["click Accept", "wait 11", "expect-scene MainMenu"]);
        // The run happens in this process, so static state left by an earlier test would otherwise
        // carry into it, and its own into the next.
        TestStatics.ResetAll();

        var (code, _, stderr) = RunCli("--headless", "--data-dir", data, "--script", script, "--analytics", analytics);

        Assert.True(code == Cli.Ok, stderr);
        Assert.Equal(fileExpected, File.Exists(Path.Combine(data, AnalyticsEventLog.FileName)));
        // In the unavailable case there is no file at all, so this also requires Read to return an
        // empty result for a missing path.
        Assert.Empty(AnalyticsEventLog.Read(Path.Combine(data, AnalyticsEventLog.FileName)).Events);
        TestStatics.ResetAll();
    }

    [Fact]
    public void A_script_can_send_design_events_once_analytics_is_ready()
    {
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "events.txt");
        File.WriteAllLines(script, ["wait-analytics", "design-event Select_Level_3", "design-event Fail_Level_3"]);
        TestStatics.ResetAll();

        var (code, _, stderr) = RunCli("--headless", "--data-dir", data, "--script", script);

        Assert.True(code == Cli.Ok, stderr);
        Assert.Equal(["Select_Level_3", "Fail_Level_3"], AnalyticsEventLog.Read(Path.Combine(data, AnalyticsEventLog.FileName)).Events.Select(e => e.Name));
        TestStatics.ResetAll();
    }

    [Fact]
    public void Every_event_a_killed_process_had_sent_is_readable()
    {
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "many.txt");
        // The script is far longer than the 200 events awaited, so that the child is still sending
        // when it is killed.
        File.WriteAllLines(script, new[] { "wait-analytics" }.Concat(Enumerable.Range(0, 100_000).Select(i => $"design-event Kill_{i}")));

        var sent = new List<string>();
        using (var child = BuiltGame.Start("--headless", "--data-dir", data, "--script", script))
        {
            string? line;
            // The count is tested first, so no further line is read after the 200th. A null line
            // means the child ended early, and the count assertion below then fails.
            while (sent.Count < 200 && (line = child.StandardOutput.ReadLine()) != null)
                if (line.StartsWith("design-event ", StringComparison.Ordinal) && line.EndsWith(": sent", StringComparison.Ordinal))
                    sent.Add(line["design-event ".Length..^": sent".Length]);
            child.Kill(); // SIGKILL: no flush, no finally blocks
            child.WaitForExit();
        }

        Assert.Equal(200, sent.Count);
        var contents = AnalyticsEventLog.Read(Path.Combine(data, AnalyticsEventLog.FileName));
        var names = contents.Events.Select(e => e.Name).ToList();
        // The child may log more events between the 200th line read and the kill, so only the
        // start of the log is compared with what was seen.
        Assert.Equal(sent, names.Take(sent.Count));
        // Those further events must also run on from Kill_0 without a gap, a repeat or a change of
        // order.
        Assert.Equal(Enumerable.Range(0, names.Count).Select(i => $"Kill_{i}"), names);
        // The kill can land in the middle of a write, which may tear the last line but no other.
        Assert.True(contents.DamagedLines <= 1, $"{contents.DamagedLines} damaged lines");
    }

    /// <summary>
    /// Runs the command line inside the test process with string writers in place of the console,
    /// so it shares the tests' static state.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunCli(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
