/*
 * Drives the menu through its buttons, keys and stored values, and checks what ends up on screen,
 * in the store, in the log and in the analytics list. Each test starts its own menu with
 * MenuTestKit.StartMenu, whose callback puts values in the store before the menu reads them. Time
 * moves only when a test runs frames or seconds, so a press or key takes effect in the frames run
 * after it.
 */
namespace Offroad.Tests.Game;

/// <summary>Edges of the menu and the level: covered buttons, stored values at the edges, repeated wins.</summary>
[Collection(EngineCollection.Name)]
public sealed class MenuEdgeTests
{
    public static TheoryData<double, bool> EntryTimes => new()
    {
        // seconds after the menu starts -> whether the main panel's buttons can be reached
        { 0.5, false }, // under the full-screen "Opening the garage" panel
        { 1.0, false },
        { MenuTestKit.PastEntry, true },
    };

    [Theory, MemberData(nameof(EntryTimes))]
    public void A_button_under_the_loading_panel_cannot_be_clicked_nor_reached_with_Tab_and_Enter(double seconds, bool reachable)
    {
        using var game = MenuTestKit.StartMenu(pastEntry: false);
        game.RunSeconds(seconds);
        var pressable = game.Runtime.Ui.PressableButtons().Select(b => b.Operation).ToList();
        Assert.Equal(reachable, pressable.Contains("Play_btn"));
        var click = game.Script.Click("Play_btn", null);
        // Click returns null when the press is accepted and otherwise a message saying why not, so
        // null must coincide with the button being reachable.
        Assert.Equal(reachable, click == null);
        game.RunFrame();
        if (!reachable)
        {
            Assert.Contains("no button can be pressed", click);
            // Each key is held for one frame and released for one, so all twelve rounds give a
            // fresh Tab and then a fresh Enter. Focus that slipped to a covered button would press
            // it and change the panels or the stored mode checked below.
            for (var i = 0; i < 12; i++)
            {
                foreach (var key in new[] { Key.Tab, Key.Enter })
                {
                    game.Runtime.Input.Hold(key, true);
                    game.RunFrame();
                    game.Runtime.Input.Hold(key, false);
                    game.RunFrame();
                }
            }
            Assert.Equal("main,loading", game.VisiblePanels());
            Assert.Equal(0, game.Store.GetInt("mode"));
        }
        else Assert.Equal("mode", game.VisiblePanels());
    }

    [Fact]
    public void Every_menu_start_writes_1_over_vehicle_0s_ownership_key()
    {
        // The values cover a missing purchase, other positive numbers and a negative one: whatever
        // was held, the start must overwrite it.
        foreach (var held in new[] { 0, 2, -7, int.MaxValue })
        {
            using var game = MenuTestKit.StartMenu(s => s.SetInt("Vchl_number0", held), pastEntry: false);
            Assert.Equal(1, game.Store.GetInt("Vchl_number0"));
        }
    }

    [Fact]
    public void Choosing_levels_sends_a_Select_Level_event_with_each_number()
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("compare", 19));
        Constants.analyticsReady = true;
        game.Session.Analytics.SetAnalyticsCollectionEnabled(true);
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 7", "Car_back", "Level_Selection 20", "Car_back", "Level_Selection 1");
        // The whole list is compared in order, so an extra, missing or repeated event fails too.
        Assert.Equal(["Select_Level_7", "Select_Level_20", "Select_Level_1"], game.Session.Analytics.Sent.Select(e => e.Name));
        Assert.Equal(["Level_7", "Level_20", "Level_1"], game.Log.Where(l => l.StartsWith("Level_", StringComparison.Ordinal)));
    }

    [Fact]
    public void CONTINUE_on_a_fresh_store_plays_level_1_and_a_win_stores_level_2()
    {
        using var game = MenuTestKit.StartMenu();
        game.Press("Play_btn", "Mode_selec 1", "Vchl_Select");
        // The store still reads 0 after CONTINUE, so the level 1 seen below comes from how the
        // gameplay scene reads 0, not from a write by the menu.
        Assert.Equal(0, game.Store.GetInt("level_number"));
        game.RunSeconds(MenuHandler.LoadDelay + 0.2);
        Assert.Equal("GamePlay", game.SceneName);
        var manager = Gamplay_Manger.Instance!;
        Assert.Equal("1", manager.Level_Number.Value);
        Assert.True(manager.ActiveLevel!.ActiveInHierarchy);
    }

    [Fact]
    public void Invoking_the_menus_empty_reward_callback_list_is_harmless()
    {
        using var game = MenuTestKit.StartMenu();
        var menu = game.Menu();
        Assert.Null(menu.reward);
        menu.reward?.Invoke(); // as a caller would invoke it: nothing happens
        menu.reward += menu.Res;
        menu.reward += menu.Res;
        // Delegates are immutable, so removing an entry during the call leaves the running list
        // alone: two entries run, the field goes from two to one to null, and the later invoke
        // adds no third log line.
        menu.reward!.Invoke(); // both run (the list is taken as it was), each removing one of itself
        Assert.Equal(2, game.Log.Count(l => l == "Reward given"));
        Assert.Null(menu.reward);
        menu.reward?.Invoke();
        Assert.Equal(2, game.Log.Count(l => l == "Reward given"));
    }
}
