namespace Offroad.Tests.EndToEnd;

/// <summary>Whole runs through the command line, headless, on a real store: what a player does and
/// what the store, the debug log and the event log then hold.</summary>
[Collection(EngineCollection.Name)]
public sealed class EndToEndTests : IDisposable
{
    private readonly TempDir _dir = new();

    private (int Code, string Out, string Err) Run(params string[] args) => _dir.Run(args);

    private string Get(string key) => Run("prefs", "get", key).Out.Trim();

    // From a fresh store: accept, the menu, Career, level 1, vehicle 0, then the autopilot drives.
    private const string FirstLevel = """
        click Accept
        wait-analytics
        wait 12.5
        click Play_btn
        click Mode_selec 2
        click Level_Selection 1
        click Vchl_Select
        wait 6
        expect-scene GamePlay
        """;

    [Fact]
    public void Winning_level_1_on_a_fresh_store_pays_unlocks_and_reports_the_choice_and_the_win()
    {
        File.WriteAllText(_dir.File("win.script"), FirstLevel + "\nautopilot finish\nwait 120\n");
        var (code, output, err) = Run("--headless", "--script", _dir.File("win.script"));

        Assert.True(code == 0, err);
        Assert.Equal(("50", "1", "2"), (Get("cashin"), Get("compare"), Get("level_number")));
        Assert.Contains("Leveladded+++Gamplay2", output.Split(Environment.NewLine));
        Assert.Contains("Leveladded+++Gamplay2", File.ReadAllLines(_dir.File("debug.log")));
        var events = Run("analytics").Out.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split("  ")[1]).ToArray();
        Assert.Equal(["Select_Level_1", "Success_Level_2"], events);
    }

    [Fact]
    public void Driving_into_the_obstacles_of_level_1_ends_on_the_fail_panel_and_changes_no_progress()
    {
        File.WriteAllText(_dir.File("fail.script"), FirstLevel + "\nautopilot hurdles\nwait 120\nclick Restart\n");
        var (code, _, err) = Run("--headless", "--script", _dir.File("fail.script"));

        // "Restart" is on the fail panel (and on the pause panel, which is not showing).
        Assert.True(code == 0, err);
        Assert.Equal(("0", "0", "1"), (Get("cashin"), Get("compare"), Get("level_number")));
        var events = Run("analytics").Out.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split("  ")[1]).ToArray();
        Assert.Equal(["Select_Level_1", "Fail_Level_1"], events);
    }

    public void Dispose() => _dir.Dispose();
}
