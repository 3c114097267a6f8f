/*
 * Plays levels through GameplayRig to a win or a fail and checks panels, pay, stored progress and
 * analytics events. An outcome has two stages: a banner at once, with the controls canvas off,
 * then the panel about two seconds later. The tests therefore wait just under or just over two
 * seconds before they look. Several take a copy of the stored numbers and compare it at the end,
 * to show that a later outcome changes nothing.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class OutcomeTests
{
    /// <summary>
    /// Pay is 50 a level: level 5 pays 250, so cashin goes from 100 to 350. Compare rises only when
    /// the level won is compare + 1 (5 after 4), so replaying level 3 leaves 10 alone. Level 20 is
    /// the last: level_number stays 20, compare stays 19 and no line is logged. The event carries
    /// level_number as it stands after the win, hence Success_Level_6 for level 5.
    /// </summary>
    public static TheoryData<int, int, int, string, int, int, int, string?, string> Wins => new()
    {
        // level, compare, cashin -> coins, cashin, compare, level_number, debug line, event
        { 5, 4, 100, "250", 350, 5, 6, "Leveladded+++Gamplay6", "Success_Level_6" },
        { 3, 10, 0, "150", 150, 10, 4, "Leveladded+++Gamplay4", "Success_Level_4" },
        { 20, 19, 500, "1000", 1500, 19, 20, null, "Success_Level_20" },
        { 19, 18, 0, "950", 950, 19, 20, "Leveladded+++Gamplay20", "Success_Level_20" },
    };

    [Theory, MemberData(nameof(Wins))]
    public void A_win_pays_unlocks_and_raises_the_level_after_two_seconds(int level, int compare, int cashin, string coins,
        int cashAfter, int compareAfter, int levelAfter, string? line, string eventName)
    {
        using var rig = GameplayRig.Start(level, compare: compare, cashin: cashin);
        var m = rig.Manager;
        rig.CrossFinish();
        Assert.True(rig.Shown(m.LevelComplete_Text));
        Assert.False(m.controlsCanvas.Enabled);
        rig.RunSeconds(1.9);
        Assert.False(rig.Shown(m.WinPanel));
        // At 1.9 s the banner is up but nothing is paid yet.
        Assert.Equal(cashin, rig.Store.GetInt("cashin"));

        rig.RunSeconds(0.2);
        Assert.False(rig.Shown(m.LevelComplete_Text));
        Assert.False(rig.Shown(m.Vchl_Camera));
        // Levels counts from zero, so level 5 is entry 4.
        Assert.False(rig.Shown(m.Levels[level - 1]));
        Assert.True(rig.Shown(m.WinPanel));
        Assert.False(rig.Shown(m.ControlPanel));
        Assert.Equal(coins, m.Coins.Value);
        Assert.Equal(cashAfter, rig.Store.GetInt("cashin"));
        Assert.Equal(compareAfter, rig.Store.GetInt("compare"));
        Assert.Equal(levelAfter, rig.Store.GetInt("level_number"));
        var added = rig.Game.Log.Where(l => l.StartsWith("Leveladded+++Gamplay", StringComparison.Ordinal)).ToList();
        // A null line in the row means that no such line may be logged.
        Assert.Equal(line == null ? [] : [line], added);
        Assert.Equal([eventName], rig.Events);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_stored_level_the_scene_lacks_is_played_won_and_paid_as_level_1(int stored)
    {
        // Both 0 and 21 fall outside the 20 levels and are treated as level 1: pay 50 on top of 10
        // gives 60, compare goes to 1 and level_number to 2.
        using var rig = GameplayRig.Start(stored, compare: 0, cashin: 10);
        Assert.Equal("1", rig.Manager.Level_Number.Value);
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        Assert.Equal("50", rig.Manager.Coins.Value);
        Assert.Equal((60, 1, 2), (rig.Store.GetInt("cashin"), rig.Store.GetInt("compare"), rig.Store.GetInt("level_number")));
        Assert.Equal(["Success_Level_2"], rig.Events);
    }

    [Fact]
    public void Failing_level_4_shows_the_fail_panel_sends_one_event_and_changes_no_key()
    {
        using var rig = GameplayRig.Start(4, compare: 3, cashin: 700);
        // ToDictionary makes a separate copy, so writes made during the fail would show up as a
        // difference.
        var before = rig.Store.Ints.ToDictionary();
        rig.HitNext(3);
        Assert.True(rig.Shown(rig.Manager.LevelFail_Text));
        Assert.False(rig.Manager.controlsCanvas.Enabled);
        rig.RunSeconds(2.1);
        Assert.False(rig.Shown(rig.Manager.LevelFail_Text));
        Assert.False(rig.Shown(rig.Manager.Vchl_Camera));
        Assert.True(rig.Shown(rig.Manager.FailPanel));
        Assert.Equal(["Fail_Level_4"], rig.Events);
        Assert.Equal(before, rig.Store.Ints.ToDictionary());
    }

    [Fact]
    public void Losing_the_last_life_after_the_win_shows_the_fail_panel_too_but_sends_nothing_more()
    {
        using var rig = GameplayRig.Start(6, compare: 5);
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        var afterWin = rig.Store.Ints.ToDictionary();
        // The level was already won, yet three hits still run the fail sequence. Both panels end
        // up shown, while the events and the stored numbers stay those of the win.
        rig.HitNext(3);
        Assert.True(rig.Shown(rig.Manager.LevelFail_Text));
        Assert.False(rig.Shown(rig.Manager.LevelHit_Text));
        rig.RunSeconds(2.1);
        Assert.True(rig.Shown(rig.Manager.FailPanel));
        Assert.True(rig.Shown(rig.Manager.WinPanel));
        Assert.Equal(["Success_Level_7"], rig.Events);
        Assert.Equal(afterWin, rig.Store.Ints.ToDictionary());
    }

    [Fact]
    public void Reaching_the_finish_after_the_fail_hides_level_and_camera_and_gives_nothing()
    {
        using var rig = GameplayRig.Start(2, compare: 1, cashin: 40);
        rig.HitNext(3);
        rig.RunSeconds(2.1);
        // Taken after the fail has fully played out, so only the late finish can cause a
        // difference.
        var before = rig.Store.Ints.ToDictionary();
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        Assert.False(rig.Shown(rig.Manager.Levels[1]));
        Assert.False(rig.Shown(rig.Manager.Vchl_Camera));
        Assert.False(rig.Shown(rig.Manager.WinPanel));
        Assert.Equal("0", rig.Manager.Coins.Value);
        Assert.Equal(["Fail_Level_2"], rig.Events);
        Assert.Equal(before, rig.Store.Ints.ToDictionary());
    }

    [Fact]
    public void Design_events_are_dropped_before_analytics_is_ready()
    {
        using var rig = GameplayRig.Start(1);
        // Cleared before the finish is crossed. Only the event is lost: level_number still goes
        // from 1 to 2.
        Offroad.Game.Constants.analyticsReady = false;
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        Assert.Empty(rig.Events);
        Assert.Equal(2, rig.Store.GetInt("level_number"));
    }
}
