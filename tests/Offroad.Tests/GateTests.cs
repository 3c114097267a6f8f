/*
 * Plays a first launch, checking that accepting the notice stores the choice and starts the wait
 * for the menu.
 */
using Offroad.Desktop;
using Offroad.Engine;

namespace Offroad.Tests;

[Collection(EngineCollection.Name)]
public class GateTests
{
    [Fact]
    public void First_launch_shows_the_notice_until_accepted_then_the_menu_ten_seconds_later()
    {
        using var game = TestGame.Start();
        game.RunSeconds(5);
        Assert.Equal("Startup", game.SceneName);
        Assert.Null(game.Click("Accept"));
        Assert.Equal(1, game.Store.GetInt("PrivacyAccepted"));
        // Counted from the click: 9.9 s is too early, 10.1 s enough.
        game.RunSeconds(9.9);
        Assert.Equal("Startup", game.SceneName);
        game.RunSeconds(0.2);
        Assert.Equal("MainMenu", game.SceneName);
    }
}
