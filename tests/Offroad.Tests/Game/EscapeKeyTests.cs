/*
 * Drives the Esc and P keys through the headless game and checks which panel they leave on screen.
 * The menu tests start at the main menu, press a path of buttons, tap Esc once and compare the
 * visible panels. The gameplay tests start a level through GameplayRig and read the manager's
 * panels and Time.TimeScale, since a pause shows in both.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public sealed class EscapeKeyTests
{
    /// <summary>
    /// Each row holds the buttons pressed in order from the main menu, then the VisiblePanels text
    /// expected after one Esc. Esc goes back a single step: from the showroom, three presses deep,
    /// it lands on "level" and not on "main".
    /// </summary>
    public static TheoryData<string[], string> MenuCases => new()
    {
        { [], "exit" },                                                     // main menu: the exit confirmation
        { ["Exit_btn"], "main" },                                           // exit confirmation: stay
        { ["Play_btn"], "main" },                                           // mode panel: back
        { ["Play_btn", "Mode_selec 2"], "mode" },                           // level list: back
        { ["Play_btn", "Mode_selec 2", "Level_Selection 1"], "level" },     // showroom: back
        { ["Settings_btn"], "main" },                                       // settings: closed, the menu again
    };

    [Theory, MemberData(nameof(MenuCases))]
    public void Esc_in_the_menu_goes_back_or_asks_to_quit(string[] steps, string after)
    {
        using var game = MenuTestKit.StartMenu();
        game.Press(steps);
        game.Tap(Key.Escape);
        Assert.Equal(after, game.VisiblePanels());
        // Checked for all rows, because the settings view is asked for its own state and not read
        // from the panel text.
        Assert.False(game.Menu().settingsView!.IsOpen);
    }

    [Fact]
    public void Esc_does_nothing_while_the_menu_loads()
    {
        using var game = MenuTestKit.StartMenu(pastEntry: false);
        game.Tap(Key.Escape);
        // Both panels stay listed: Esc neither opens the exit confirmation nor drops the loading
        // panel.
        Assert.Equal("main,loading", game.VisiblePanels());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void A_key_pauses_the_level_hides_the_pedals_and_the_same_key_resumes(Key key)
    {
        using var rig = GameplayRig.Start(3);
        var m = rig.Manager;
        rig.Game.Tap(key);
        Assert.True(m.PausePAnel.ActiveSelf);
        Assert.False(m.ControlPanel.ActiveSelf);
        Assert.False(m.controlsCanvas.Enabled);
        // A pause slows time to 0.0001 and not to zero; the second tap must still be handled at
        // that scale.
        Assert.Equal(0.0001f, Time.TimeScale);
        rig.Game.Tap(key);
        Assert.False(m.PausePAnel.ActiveSelf);
        Assert.True(m.ControlPanel.ActiveSelf);
        Assert.True(m.controlsCanvas.Enabled);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Settings_open_from_pause_and_Esc_goes_back_to_the_pause_panel()
    {
        using var rig = GameplayRig.Start(2);
        var m = rig.Manager;
        rig.Game.Tap(Key.Escape);
        Assert.Null(rig.Game.Click("Settings_Open"));
        var settings = rig.Runtime.Scenes.FindObjectOfType<SettingsView>()!;
        Assert.True(settings.IsOpen);
        Assert.False(m.PausePAnel.ActiveSelf);
        rig.Game.Tap(Key.P); // P does not close the settings
        Assert.True(settings.IsOpen);
        rig.Game.Tap(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(m.PausePAnel.ActiveSelf);
        // Closing the settings returns to a level that is still paused, so the scale must not have
        // gone back to 1.
        Assert.Equal(0.0001f, Time.TimeScale);
    }

    [Fact]
    public void Keys_do_nothing_once_the_win_panel_shows()
    {
        using var rig = GameplayRig.Start(2);
        rig.CrossFinish();
        // The win panel is checked 2.1 seconds after the crossing, not at once.
        rig.RunSeconds(2.1);
        Assert.True(rig.Manager.WinPanel.ActiveSelf);
        rig.Game.Tap(Key.Escape);
        Assert.False(rig.Manager.PausePAnel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
