/*
 * Puts the menu or a level into a known state, through stored values, a replaced system shell or a
 * set velocity, then reads the text and colour shown for it. Menu cases press their way to a
 * screen with MenuTestKit, and level cases use GameplayRig. What a test depends on is set before
 * the press or frame that makes the screen read it.
 */
using System.Numerics;

namespace Offroad.Tests.Game.Scenes;

/// <summary>What the screens say about their state: the buy button, the loading caption, the privacy address,
/// the speed at rest.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenStateTests
{
    /// <summary>Vehicle 1 costs 500, bought only with more than 500.</summary>
    public static TheoryData<int, string, bool> Balances => new()
    {
        { 0, "NEED 501 MORE", false },
        { 499, "NEED 2 MORE", false },
        { 500, "NEED 1 MORE", false },   // the price exactly is not enough
        { 501, "BUY", true },
    };

    [Theory, MemberData(nameof(Balances))]
    public void Buy_says_how_much_more_cash_is_needed_and_looks_it(int balance, string label, bool bought)
    {
        // The label counts up to one more than the price, 501 less the balance: 499 gives 2, and
        // 500 still gives 1.
        using var game = MenuTestKit.StartMenu(s => s.SetInt("cashin", balance));
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 1", "Vchl_Right");
        var buy = game.Menu().buyvchl.GetComponent<Button>()!;
        Assert.Equal(label, buy.Label);
        Assert.Equal(bought ? Palette.Accent : Palette.Locked, buy.Fill);
        // Pressed in the locked cases too, where it must change neither the ownership nor the
        // cash. With 501 it leaves 1.
        game.Press("Vchl_Buy");
        Assert.Equal(bought ? 1 : 0, game.Store.GetInt("Vchl_number1"));
        Assert.Equal(bought ? balance - 500 : balance, game.Store.GetInt("cashin"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void The_loading_screen_names_the_trail_it_loads(int level)
    {
        // Stops before the entry is over, while the opening caption can still be read. The same
        // text object is read again later, so the panel has to reuse it for the trail.
        using var game = MenuTestKit.StartMenu(s => s.SetInt("compare", 12), pastEntry: false);
        var caption = game.Menu().Loading_panel.Transform.GetChild(1).GameObject.GetComponent<UiText>()!;
        Assert.Equal("Opening the garage", caption.Value);
        game.RunSeconds(MenuTestKit.PastEntry);
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection " + level, "Vchl_Select");
        Assert.Equal("Loading the trail: level " + level, caption.Value);
        Assert.True(game.Menu().Loading_panel.ActiveSelf);
    }

    [Theory]
    [InlineData("Restart", false, "Loading the trail: level 3")]
    [InlineData("Home", false, "Back to the garage")]
    [InlineData("Next", true, "Loading the trail: level 4")]
    [InlineData("Restart", true, "Loading the trail: level 4")]   // after a win the stored level is the next one
    public void The_gameplay_loading_screen_names_where_it_goes(string button, bool win, string caption)
    {
        using var rig = GameplayRig.Start(3);
        if (win)
        {
            // The buttons are on two panels: the win panel, which needs about two seconds after
            // the crossing, and the pause panel, which Escape opens at once.
            rig.CrossFinish();
            rig.RunSeconds(2.1);
        }
        else rig.Game.Tap(Key.Escape);
        Assert.Null(rig.Game.Click(button));
        var loading = rig.Manager.LoadingPanel;
        Assert.True(loading.ActiveSelf);
        Assert.Equal(caption, loading.Transform.GetChild(1).GameObject.GetComponent<UiText>()!.Value);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "No browser opened. The policy is at:\nhttps://offroad.example.com/privacy")]
    public void The_privacy_button_shows_the_address_when_no_browser_opens(bool opens, string shown)
    {
        using var game = MenuTestKit.StartMenu();
        // Replaced before the press, so the answer comes from the stub and no browser is started.
        game.Runtime.Shell = new Shell(opens);
        game.Press("Url_Open");
        Assert.Equal(shown, game.Menu().privacyAddress!.Value);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "No browser opened. The policy is at: https://offroad.example.com/privacy")]
    public void The_notice_s_policy_link_shows_the_address_when_no_browser_opens(bool opens, string shown)
    {
        // Started with its first scene, unlike the level tests, because the notice with the link
        // belongs to that scene.
        using var game = TestGame.Start();
        game.Runtime.Shell = new Shell(opens);
        game.RunFrames(1);
        Assert.Null(game.Click("Url_Open"));
        Assert.Equal(shown, game.Runtime.Scenes.FindObjectOfType<PrivacyPolicy>()!.addressText!.Value);
    }

    /// <summary>
    /// The reading is in km/h, 10 m/s being 36, and leaves out movement along the vehicle's up
    /// axis: a bounce of 1.5 m/s would otherwise read as 5.4.
    /// </summary>
    public static TheoryData<float, float, string> Motions => new()
    {
        { 0f, 0f, "0" },        // parked
        { 0f, 1.5f, "0" },      // bouncing on the springs
        { 10f, 0f, "36" },
        { 10f, 2f, "36" },
    };

    [Theory, MemberData(nameof(Motions))]
    public void The_speed_reads_0_at_a_standstill(float forward, float bounce, string shown)
    {
        using var rig = GameplayRig.Start(1);
        var body = rig.Car.GetComponent<Rigidbody>()!;
        // Built from the vehicle's own axes, so forward and bounce keep their meaning however it
        // stands on the ground.
        body.Velocity = rig.Car.Transform.Forward * forward + rig.Car.Transform.Up * bounce;
        rig.Game.RunFrames(1);
        var readout = rig.Runtime.Scenes.FindObjectOfType<SpeedReadout>()!;
        Assert.Equal(shown, readout.Text.Value);
    }

    /// <summary>
    /// Opens nothing and gives the chosen answer, which is how a case decides whether a browser
    /// opened.
    /// </summary>
    private sealed class Shell(bool opens) : ISystemShell
    {
        public bool OpenUrl(string url) => opens;
    }
}
