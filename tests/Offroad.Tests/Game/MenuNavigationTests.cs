/*
 * Drives the main menu by button names and checks the panels shown, the clicks counted, the
 * preferences written and the scene that follows. Most tests start the menu through MenuTestKit,
 * press buttons, advance game time with RunSeconds and then read the result from the game.
 * Preferences that decide the opening panel go in through the setup callback, because the menu
 * reads them as it starts. The ads tests put a RecordingAds in place and compare the text of the
 * calls it has noted.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class MenuNavigationTests
{
    /// <summary>
    /// Steps are button names joined by '|', pressed in order from a fresh menu. Three presses such
    /// as Play_btn, Mode_selec 2, Level_back end on the mode panel with 3 clicks.
    /// </summary>
    [Theory]
    [InlineData("", "main", 0)]
    [InlineData("Play_btn", "mode", 1)]
    [InlineData("Play_btn|Mode_back", "main", 2)]
    [InlineData("Exit_btn", "exit", 1)]
    [InlineData("Exit_btn|Exit_no", "main", 2)]
    [InlineData("Play_btn|Mode_selec 2", "level", 2)]
    [InlineData("Play_btn|Mode_selec 2|Level_back", "mode", 3)]
    [InlineData("Play_btn|Mode_selec 2|Level_Selection 1", "showroom", 3)]
    [InlineData("Play_btn|Mode_selec 2|Level_Selection 1|Car_back", "level", 4)]
    // Mode 1 skips the level list, and its back button returns to the modes without a click.
    [InlineData("Play_btn|Mode_selec 1", "showroom", 2)]
    [InlineData("Play_btn|Mode_selec 1|Car_back", "mode", 2)]
    public void Buttons_move_between_panels_with_one_click_each(string steps, string panels, int clicks)
    {
        using var game = MenuTestKit.StartMenu();
        // Splitting an empty string gives one empty name, not zero names, so the row without steps
        // needs its own empty list.
        game.Press(steps.Length == 0 ? [] : steps.Split('|'));
        Assert.Equal(panels, game.VisiblePanels());
        Assert.Equal(clicks, game.Clicks());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_mode_choice_is_stored_and_logs_Onn_ten_seconds_later(int mode)
    {
        using var game = MenuTestKit.StartMenu();
        game.Press("Play_btn", "Mode_selec " + mode);
        Assert.Equal(mode, game.Store.GetInt("mode"));
        // The two waits bracket the ten-second mark: nothing at 9.9 s, exactly one line by 10.1 s.
        game.RunSeconds(9.9);
        Assert.DoesNotContain("Onn", game.Log);
        game.RunSeconds(0.2);
        Assert.Single(game.Log, l => l == "Onn");
    }

    [Fact]
    public void Choosing_level_7_marks_only_level_7_on_return_to_the_list()
    {
        // Before a level is chosen the mark stands on compare + 1, so 9 marks level 10.
        using var game = MenuTestKit.StartMenu(s => s.SetInt("compare", 9));
        Assert.Equal("10", game.MarkedLevels());
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 7", "Car_back");
        Assert.Equal("level", game.VisiblePanels());
        // The whole text is compared, so a mark left on level 10 beside the new one would fail
        // here.
        Assert.Equal("7", game.MarkedLevels());
        Assert.Equal(7, game.Store.GetInt("level_number"));
        Assert.Contains("Level_7", game.Log);
    }

    [Fact]
    public void With_Next_set_a_level_choice_skips_the_showroom_and_loads_GamePlay_after_four_seconds()
    {
        // Next = 1 makes the menu open on the level list instead of the main panel.
        using var game = MenuTestKit.StartMenu(s => { s.SetInt("Next", 1); s.SetInt("compare", 4); s.SetInt("Vchl_number", 0); });
        Assert.Equal("level", game.VisiblePanels());
        // The count before the press is the baseline: the check is that this choice adds no click,
        // whatever the start counted.
        var clicks = game.Clicks();
        game.Press("Level_Selection 3");
        // The choice uses Next up, so it does not carry over to another menu start.
        Assert.Equal(0, game.Store.GetInt("Next"));
        Assert.Equal(3, game.Store.GetInt("level_number"));
        Assert.Equal(clicks, game.Clicks());
        Assert.Contains("loading", game.VisiblePanels());
        Assert.DoesNotContain("showroom", game.VisiblePanels());
        // Still in the menu at 3.9 s, in GamePlay by 4.1 s.
        game.RunSeconds(3.9);
        Assert.Equal("MainMenu", game.SceneName);
        game.RunSeconds(0.2);
        Assert.Equal("GamePlay", game.SceneName);
    }

    [Fact]
    public void Back_on_the_level_list_clears_Next()
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("Next", 1));
        Assert.Equal("level", game.VisiblePanels());
        // A Next left at 1 would open the level list again at another start, so going back has to
        // reset it.
        game.Press("Level_back");
        Assert.Equal(0, game.Store.GetInt("Next"));
        Assert.Equal("mode", game.VisiblePanels());
    }

    [Fact]
    public void Without_an_ads_manager_the_menu_finds_none_and_still_works()
    {
        using var game = MenuTestKit.StartMenu();
        var menu = game.Menu();
        Assert.Null(menu.adsManager);
        // The call has no result to check; it passes by not throwing while adsManager is null.
        menu.loadInstertial();
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 1", "Vchl_Select");
        game.RunSeconds(4.1);
        Assert.Equal("GamePlay", game.SceneName);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void An_ads_manager_shows_the_top_banner_at_start_and_loads_an_interstitial_only_when_none_is_ready(bool ready, int loads)
    {
        var store = new MemoryPreferenceStore();
        // The first scene is held back so that the ads object exists before the menu looks for it.
        // DontDestroyOnLoad then carries it through the scene load, and two frames let the menu
        // start and show its banner.
        using var game = TestGame.Start(store, loadFirstScene: false);
        var adsGo = new GameObject("Ads");
        var ads = adsGo.AddComponent<RecordingAds>();
        ads.InterstitialReady = ready;
        game.Runtime.Scenes.DontDestroyOnLoad(adsGo);
        game.Runtime.Scenes.LoadImmediately(1);
        game.RunFrames(2);

        Assert.Same(ads, game.Menu().adsManager);
        Assert.Equal(["ShowSmallBanner Top"], ads.Calls);
        game.Menu().loadInstertial();
        // With an interstitial ready the count stays 0; with none ready the one request gives 1.
        Assert.Equal(loads, ads.Calls.Count(c => c == "LoadInterstitial"));
    }

    [Fact]
    public void Exit_yes_quits_with_exit_code_0()
    {
        using var game = MenuTestKit.StartMenu();
        game.Press("Exit_btn", "Exit_yes");
        Assert.True(game.Runtime.QuitRequested);
        Assert.Equal(0, game.Runtime.ExitCode);
    }

    [Fact]
    public void The_reward_callback_logs_once_and_removes_itself()
    {
        using var game = MenuTestKit.StartMenu();
        var menu = game.Menu();
        // A delegate whose last handler is removed becomes null, so the null check below proves
        // that Res took itself off during its own call.
        menu.reward += menu.Res;
        menu.reward!.Invoke();
        Assert.Null(menu.reward);
        Assert.Single(game.Log, l => l == "Reward given");
    }

    /// <summary>
    /// Each row pairs a forward with the exact text RecordingAds notes when the operation behind it
    /// runs, arguments included.
    /// </summary>
    public static TheoryData<Action<MediationHandler>, string> Forwards => new()
    {
        { m => m.ShowSbanner(AdPosition.Top), "ShowSmallBanner Top" },
        { m => m.ShowMbanner(AdPosition.TopLeft), "ShowMediumBanner TopLeft" },
        { m => m.hideSmallBanner(), "HideSmallBannerEvent" },
        { m => m.HideSmallAdaptiveBanner(), "HideSmallAdaptiveBannerEvent" },
        { m => m.hideMediumBanner(), "HideMediumBannerEvent" },
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void The_bindable_forwards_reach_the_managers_own_operations(Action<MediationHandler> call, string expected)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var ads = new GameObject("Ads").AddComponent<RecordingAds>();
        call(ads);
        // Comparing the whole list also fails a forward that reaches a second operation.
        Assert.Equal([expected], ads.Calls);
    }
}
