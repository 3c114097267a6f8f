/*
 * Drives UiRenderer with made-up clock times and reads back opacities, so fades are checked
 * without waiting. The constructor builds a menu holding a card with a label, and a hidden
 * full-screen panel. DrawAt stands for one frame, and a fade counts from the first frame that sees
 * its panel, so the tests pass rising times.
 */
namespace Offroad.Tests.Desktop.Rendering;

/// <summary>The window's panel fade-in, checked on the UI renderer's bookkeeping (no GPU is touched).</summary>
[Collection(EngineCollection.Name)]
public sealed class PanelFadeTests : IDisposable
{
    private readonly TestGame _game = TestGame.Start(loadFirstScene: false);
    private readonly UiRenderer _ui = new(new FontCache());
    private readonly GameObject _menu;
    private readonly Panel _card;
    private readonly UiText _label;
    private readonly Panel _full;

    public PanelFadeTests()
    {
        var canvas = UiKit.Canvas("Canvas");
        _menu = UiKit.Panel(canvas, "Menu", new UiRect(0, 0, 400, 300));
        _card = UiKit.Panel(_menu, "Card", new UiRect(10, 10, 200, 100)).GetComponent<Panel>()!;
        _label = UiKit.Text(_card.GameObject, "Label", "Hello", new UiRect(0, 0, 200, 40));
        _full = UiKit.Screen(_menu, "Dim", new Color(0, 0, 0, 255)).GetComponent<Panel>()!;
        _full.GameObject.SetActive(false);
    }

    private void DrawAt(double now, bool settled = false)
    {
        _game.Runtime.Ui.Collect();
        _ui.BeginFrame(_game.Runtime.Ui, now, settled);
    }

    /// <summary>
    /// Seconds since the first frame, then the lowest and highest opacity allowed. Halfway through
    /// 0.15 s the range is 0.7 to 0.8, not 0.5, so the fade must start fast and slow down; 1 - 0.5
    /// * 0.5 = 0.75 would fit.
    /// </summary>
    public static TheoryData<double, float, float> Ramp => new()
    {
        { 0.0, 0f, 0f },
        { 0.075, 0.7f, 0.8f },
        { 0.15, 1f, 1f },
        { 0.2, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Ramp))]
    public void A_new_panel_and_all_on_it_fade_in_over_real_time(double after, float low, float high)
    {
        DrawAt(10.0);
        DrawAt(10.0 + after);
        var panel = _ui.Opacity(_menu.GetComponent<Panel>()!);
        Assert.InRange(panel, low, high);
        // A nested panel does not fade on its own: it and its text follow the top-level one.
        Assert.Equal(panel, _ui.Opacity(_card), 3);
        Assert.Equal(panel, _ui.Opacity(_label), 3);
    }

    [Fact]
    public void A_screenshot_frame_shows_panels_settled()
    {
        DrawAt(10.0);
        // Only 0.01 s into the fade, so a full opacity can come from the settled flag alone.
        DrawAt(10.01, settled: true);
        Assert.Equal(1f, _ui.Opacity(_label));
    }

    [Fact]
    public void A_panel_shown_again_fades_again_and_a_full_screen_one_fades_on_its_own()
    {
        DrawAt(10.0);
        DrawAt(11.0);
        _full.GameObject.SetActive(true);
        DrawAt(11.5);
        // _full is 0.05 s into its fade from 11.5, while the card, seen since 10.0, is long done.
        DrawAt(11.55);
        Assert.Equal(1f, _ui.Opacity(_card));
        Assert.InRange(_ui.Opacity(_full), 0.1f, 0.9f);
        // Mid-fade an opaque full-screen panel does not yet hide the 3D view.
        Assert.False(_ui.CoversScreen(_game.Runtime.Ui));
        DrawAt(11.8);
        Assert.True(_ui.CoversScreen(_game.Runtime.Ui));

        // The frame at 12.0 lets the renderer see the menu gone, so its return at 12.01 starts a
        // new fade near 0.
        _menu.SetActive(false);
        DrawAt(12.0);
        _menu.SetActive(true);
        DrawAt(12.01);
        Assert.InRange(_ui.Opacity(_label), 0f, 0.2f);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _game.Dispose();
    }
}
