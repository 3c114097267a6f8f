/*
 * Checks how the stored "compare" value decides which levels the menu opens and marks, and when
 * that happens. Each test fills the store, starts the menu and reads back the panels, the open
 * levels and the button looks. The timing test stops before the entry has passed, while the others
 * start after it.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class UnlockTests
{
    /// <summary>
    /// "compare" plus one levels open, kept between 1 and 20: 7 opens levels 1 to 8, 25 opens all
    /// 20 and -1 opens only the first.
    /// </summary>
    public static TheoryData<int, int, string, string> Progress => new()
    {
        // compare, cashin, levels that open after the loading screen, the marked level
        { 0, 0, "1", "1" },
        { 7, 1450, "1,2,3,4,5,6,7,8", "8" },
        { 19, 20, string.Join(",", Enumerable.Range(1, 20)), "20" },
        // Out of the stored range: a damaged store opens what exists and never faults.
        { 25, 5, string.Join(",", Enumerable.Range(1, 20)), "20" },
        // Level 1 stays open whatever "compare" holds, even below 0.
        { -1, 5, "1", "1" },
        { int.MinValue, 5, "1", "1" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Cash_shows_at_once_and_levels_open_after_two_seconds(int compare, int cash, string open, string marked)
    {
        using var game = MenuTestKit.StartMenu(s => { s.SetInt("compare", compare); s.SetInt("cashin", cash); }, pastEntry: false);
        var text = cash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(string.Join(",", Enumerable.Repeat(text, 4)), game.CashTexts());

        // The two waits, 1.9 s and then 0.15 s, fall on either side of the two-second mark, so
        // levels that open too early or too late both fail.
        game.RunSeconds(1.9);
        Assert.Equal("main,loading", game.VisiblePanels());
        Assert.Equal("", game.OpenLevels());
        Assert.Equal("", game.MarkedLevels());

        game.RunSeconds(0.15);
        Assert.Equal("main", game.VisiblePanels());
        Assert.Equal(open, game.OpenLevels());
        Assert.Equal(marked, game.MarkedLevels());
        Assert.Contains("Leveladded+++MainMenu" + compare.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Log);
    }

    [Fact]
    public void With_Next_set_the_level_list_opens_with_the_range_already_applied()
    {
        using var game = MenuTestKit.StartMenu(s => { s.SetInt("Next", 1); s.SetInt("compare", 2); });
        Assert.Equal("level", game.VisiblePanels());
        Assert.Equal("1,2,3", game.OpenLevels());
        // Reading "Next" must not clear it: the flag is still 1 after the list has opened.
        Assert.Equal(1, game.Store.GetInt("Next"));
    }

    [Fact]
    public void Locked_levels_cannot_be_pressed_and_look_locked()
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("compare", 1));
        game.Press("Play_btn", "Mode_selec 2");
        // Click returns a reason when the press is refused, so a non-null result is the expected
        // outcome here.
        Assert.NotNull(game.Click("Level_Selection", "3"));
        // The button array counts from 0, so index 2 is level 3. With "compare" at 1, level 2 is
        // the last open one and level 3 the first locked.
        var locked = game.Menu().levels_tbn[2].GetComponent<Button>()!;
        var open = game.Menu().levels_tbn[1].GetComponent<Button>()!;
        // Locked: a lock beside the level's number, so the player sees which level it is.
        Assert.Equal((ImageShape?)ImageShape.Lock, locked.Icon);
        Assert.Equal("3", locked.Label);
        Assert.Null(open.Icon);
        Assert.Equal("2", open.Label);
    }
}
