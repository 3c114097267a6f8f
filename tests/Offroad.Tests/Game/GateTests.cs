/*
 * Covers the startup scene: the privacy notice, the ten-second loading wait after it and the link
 * to the policy. Each test starts the game on an in-memory store, which decides whether the notice
 * appears, and then runs simulated time. The two helpers read the notice and the loading panel
 * from the UI, and SceneName tells when the menu has taken over.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public class GateTests
{
    /// <summary>
    /// The notice counts as showing while its Accept button can be pressed. Collect runs first,
    /// before the buttons are read.
    /// </summary>
    private static bool NoticeShowing(TestGame game)
    {
        game.Runtime.Ui.Collect();
        return game.Runtime.Ui.PressableButtons().Any(b => b.Operation == "Accept");
    }

    /// <summary>
    /// Reads the visible elements without a Collect of its own; the tests call NoticeShowing just
    /// before it, which does one.
    /// </summary>
    private static bool LoadingShowing(TestGame game) =>
        game.Runtime.Ui.Visible.Any(e => e.GameObject.Name == "Loading_Panel");

    /// <summary>
    /// Null leaves the key unwritten. Only a stored 1 counts as accepted, so 2 and -1 must hold the
    /// notice just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Until_accepted_the_notice_stays_then_the_menu_comes_ten_seconds_after_accepting(int? stored)
    {
        var store = new MemoryPreferenceStore();
        if (stored is { } v) store.SetInt(PrefKeys.PrivacyAccepted, v);
        using var game = TestGame.Start(store);

        // Thirty seconds is three times the loading wait, so a notice that ran out by itself would
        // be caught.
        for (var i = 0; i < 30; i++)
        {
            game.RunSeconds(1);
            Assert.True(NoticeShowing(game), $"notice gone after {i + 1} s");
        }
        Assert.Equal("Startup", game.SceneName);

        Assert.Null(game.Click("Accept"));
        Assert.Equal(1, game.Store.GetInt(PrefKeys.PrivacyAccepted)); // written before the wait
        Assert.False(NoticeShowing(game));
        Assert.True(LoadingShowing(game));
        game.RunSeconds(9.9);
        Assert.Equal("Startup", game.SceneName);
        game.RunSeconds(0.2);
        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void On_a_later_launch_the_notice_is_never_seen_and_the_menu_comes_after_ten_seconds()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.PrivacyAccepted, 1);
        using var game = TestGame.Start(store);
        // Taken after the value is seeded and the game started, so neither counts as a write by
        // the gate.
        var writes = store.Writes;

        // Goes frame by frame, since a notice that flashed for a single frame would slip past a
        // check made once a second.
        for (var frame = 0; frame < HeadlessHost.FramesFor(9.9); frame++)
        {
            game.RunFrames(1);
            Assert.False(NoticeShowing(game), $"notice seen in frame {frame}");
            Assert.True(LoadingShowing(game));
        }
        Assert.Equal("Startup", game.SceneName);
        Assert.Equal(writes, store.Writes); // the gate itself writes nothing on a later launch
        game.RunSeconds(0.2);
        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void The_link_button_hands_its_address_to_the_shell_and_leaves_the_notice_and_the_store_alone()
    {
        using var game = TestGame.Start();
        var shell = new RecordingShell();
        game.Runtime.Shell = shell;
        game.RunFrames(1);

        Assert.Null(game.Click("Url_Open"));
        // Eleven seconds outlasts the ten-second wait, which proves that opening the link did not
        // start it.
        game.RunSeconds(11);

        Assert.Equal(new[] { StartupScene.PrivacyAddress }, shell.Opened);
        Assert.Equal(0, game.Store.Writes);
        Assert.True(NoticeShowing(game));
        Assert.Equal("Startup", game.SceneName);
    }

    /// <summary>
    /// Covers other schemes, a missing scheme, an empty text and an https address with a line break
    /// in it: a web scheme alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://x")]
    [InlineData("offroad.example.com/privacy")]
    [InlineData("https://ok.example.com/\n--help")]
    [InlineData("")]
    public void An_address_that_is_not_a_web_address_is_refused_with_a_debug_line(string address)
    {
        using var game = TestGame.Start();
        var shell = new RecordingShell();
        game.Runtime.Shell = shell;
        game.RunFrames(1);
        var before = game.Log.Count;

        // Called directly on the component, because the button passes only its own address.
        game.Runtime.Scenes.FindObjectOfType<PrivacyPolicy>()!.Url_Open(address);

        Assert.Empty(shell.Opened);
        // Skipping the earlier lines shows that the refusal logs exactly one line, with the
        // address unchanged.
        Assert.Equal(new[] { "Url refused: " + address }, game.Log.Skip(before));
        Assert.Equal(0, game.Store.Writes);
    }

    /// <summary>
    /// Keeps the addresses it is given and reports success without opening anything.
    /// </summary>
    private sealed class RecordingShell : ISystemShell
    {
        public List<string> Opened { get; } = new();

        public bool OpenUrl(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
