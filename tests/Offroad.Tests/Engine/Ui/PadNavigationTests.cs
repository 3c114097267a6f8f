namespace Offroad.Tests.Engine.Ui;

/// <summary>The menus with a gamepad alone: directions move the focus to the nearest button that way, A presses,
/// B goes back, Start pauses; steering a level with the stick does not wander over the on-screen controls.</summary>
[Collection(EngineCollection.Name)]
public sealed class PadNavigationTests
{
    private static readonly Dictionary<string, Key> Pad = new()
    {
        ["up"] = Key.PadUp, ["down"] = Key.PadDown, ["left"] = Key.PadLeft, ["right"] = Key.PadRight,
        ["a"] = Key.PadA, ["b"] = Key.PadB, ["start"] = Key.PadStart,
    };

    public static TheoryData<string, string, string?> MenuCases => new()
    {
        // presses on the main menu -> panels then, and the focused button's operation (null: none)
        { "a", "main", "Play_btn" },                      // the first press only shows the focus
        { "down", "main", "Play_btn" },
        { "a a", "mode", "Mode_back" },                   // the new panel shows its focus at once
        { "a down a", "", "Settings_Back" },              // the settings, in place of the main panel
        { "a down down a", "exit", "Exit_no" },           // the exit question focuses staying
        { "a down down a right", "exit", "Exit_yes" },
        { "a down down a right left a", "main", "Play_btn" },
        { "a down down a b", "main", "Play_btn" },        // B: no, stay
        { "a a b", "main", "Play_btn" },                  // B backs out of the mode panel
        { "a a right right a", "level", "Level_back" },   // CAREER: the level list
        { "a up up up", "main", "Play_btn" },             // nothing above: the focus stays
    };

    [Theory, MemberData(nameof(MenuCases))]
    public void The_pad_alone_moves_through_the_menu_and_presses(string presses, string panels, string? focused)
    {
        using var game = MenuTestKit.StartMenu();
        foreach (var p in presses.Split(' ')) game.Tap(Pad[p]);
        var settingsOpen = game.Menu().settingsView!.IsOpen;
        Assert.Equal(panels, game.VisiblePanels());
        Assert.Equal(presses == "a down a", settingsOpen);
        Assert.Equal(focused, Focused(game.Runtime)?.Operation);
    }

    [Fact]
    public void Once_the_mouse_moves_a_new_panel_waits_for_a_pad_press_to_show_its_focus()
    {
        using var game = MenuTestKit.StartMenu();
        game.Tap(Key.PadA);
        game.Runtime.Input.PointerDelta = new System.Numerics.Vector2(3, 0); // the player reaches for the mouse
        game.RunFrame();
        Assert.Null(game.Script.Click("Play_btn", null));
        game.RunFrames(3);
        Assert.Equal(("mode", null), (game.VisiblePanels(), Focused(game.Runtime)?.Operation));
        game.Tap(Key.PadA);
        Assert.Equal(("mode", "Mode_back"), (game.VisiblePanels(), Focused(game.Runtime)?.Operation));
    }

    [Fact]
    public void Start_pauses_B_resumes_and_the_stick_steers_without_focusing_the_pedals()
    {
        using var rig = GameplayRig.Start(2);
        var m = rig.Manager;
        rig.Game.Runtime.Input.SetKey(Key.PadRight, true); // the stick pushed over, as when steering hard
        rig.Game.RunFrames(30);
        rig.Game.Runtime.Input.SetKey(Key.PadRight, false);
        rig.Game.Tap(Key.PadA);
        Assert.Null(Focused(rig.Runtime));
        Assert.False(m.PausePAnel.ActiveSelf);

        rig.Game.Tap(Key.PadStart);
        Assert.True(m.PausePAnel.ActiveSelf);
        rig.Game.RunFrames(5);
        Assert.Equal("Resume", Focused(rig.Runtime)?.Operation); // the panel's top button, at once
        rig.Game.Tap(Key.PadDown);
        Assert.Equal("Restart", Focused(rig.Runtime)?.Operation);
        rig.Game.Tap(Key.PadUp);
        rig.Game.Tap(Key.PadB);
        Assert.False(m.PausePAnel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        rig.Game.Tap(Key.PadB); // driving: B does not pause
        Assert.False(m.PausePAnel.ActiveSelf);

        rig.Game.Tap(Key.PadStart);
        Assert.Null(rig.Game.Click("Settings_Open"));
        var settings = rig.Runtime.Scenes.FindObjectOfType<SettingsView>()!;
        rig.Game.Tap(Key.PadStart); // Start does not close the settings
        Assert.True(settings.IsOpen);
        rig.Game.Tap(Key.PadB);
        Assert.False(settings.IsOpen);
        Assert.True(m.PausePAnel.ActiveSelf);
    }

    private static Button? Focused(EngineRuntime runtime) => runtime.Ui.PressableButtons().FirstOrDefault(b => b.Focused);
}
