/*
 * Puts the real menu and a real level into named states at several window sizes and measures what
 * the UI then shows. A case sets the runtime's screen size, presses or drives its way to the
 * state, runs one frame and hands over to Check, which collects the draw list and tests bounds,
 * button overlap and banner places in UI units rather than pixels. The last two theories need no
 * game: they pin the arithmetic of UiElement.Place and UiCanvas.SizeFor with worked numbers.
 */
using System.Numerics;

namespace Offroad.Tests.Engine.Ui;

/// <summary>The UI at four window shapes: every element on screen, no two buttons on top of each other, full-screen
/// panels covering the whole window, and the ad banners' corners left free.</summary>
[Collection(EngineCollection.Name)]
public sealed class LayoutTests
{
    /// <summary>
    /// 800x600 is narrower than the 1280x720 reference shape, so the UI area grows in height;
    /// 1280x400 and 2560x1080 are wider, so it grows in width; 1920x1080 has the same shape and
    /// only scales.
    /// </summary>
    public static readonly (int W, int H)[] Windows = [(800, 600), (1280, 400), (1920, 1080), (2560, 1080)];

    /// <summary>The menu states: the buttons pressed to reach each.</summary>
    public static readonly (string Name, string[] Steps)[] MenuStates =
    [
        ("main", []),
        ("mode", ["Play_btn"]),
        ("level", ["Play_btn", "Mode_selec 2"]),
        ("showroom", ["Play_btn", "Mode_selec 2", "Level_Selection 1"]),
        ("settings", ["Settings_btn"]),
        ("controls", ["Settings_btn", "Settings_Page controls"]),
        ("exit", ["Exit_btn"]),
    ];

    /// <summary>
    /// These names are matched by the switch in the gameplay test; "hud" has no case there and
    /// means the level just as it started.
    /// </summary>
    public static readonly string[] GameStates = ["hud", "pause", "settings", "win", "fail"];

    public static TheoryData<int, int, string> MenuCases()
    {
        var d = new TheoryData<int, int, string>();
        foreach (var (w, h) in Windows)
            foreach (var s in MenuStates) d.Add(w, h, s.Name);
        return d;
    }

    public static TheoryData<int, int, string> GameCases()
    {
        var d = new TheoryData<int, int, string>();
        foreach (var (w, h) in Windows)
            foreach (var s in GameStates) d.Add(w, h, s);
        return d;
    }

    [Theory, MemberData(nameof(MenuCases))]
    public void Menu_panels_fit_the_window(int w, int h, string state)
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("compare", 6));
        game.Runtime.ScreenWidth = w;
        game.Runtime.ScreenHeight = h;
        // An unknown state name makes First throw; "main" has no steps, so nothing is pressed.
        game.Press(MenuStates.First(s => s.Name == state).Steps);
        game.RunFrames(1);
        Check(game.Runtime, w, h, smallBanner: state == "main", mediumBanner: false);
    }

    [Theory, MemberData(nameof(GameCases))]
    public void Gameplay_panels_and_the_HUD_fit_the_window(int w, int h, string state)
    {
        using var rig = GameplayRig.Start(3);
        var runtime = rig.Runtime;
        runtime.ScreenWidth = w;
        runtime.ScreenHeight = h;
        // The real pedals and steering buttons, as the vehicle package makes them.
        DrivingControls.Create(new GameObject("Pedals"));
        // Settings are reached through the pause panel, so that case pauses first. Win and fail
        // are measured 2.1 seconds after the event that brings them about.
        switch (state)
        {
            case "pause": rig.Game.Tap(Key.Escape); break;
            case "settings": rig.Game.Tap(Key.Escape); Assert.Null(rig.Game.Click("Settings_Open")); break;
            case "win": rig.CrossFinish(); rig.RunSeconds(2.1); break;
            case "fail": rig.HitNext(3); rig.RunSeconds(2.1); break;
        }
        rig.Game.RunFrames(1);
        // Pause and settings pass false for both banners, so no corner has to stay free in those
        // states.
        Check(runtime, w, h, smallBanner: state == "hud", mediumBanner: state is "win" or "fail");
    }

    private static void Check(EngineRuntime runtime, int w, int h, bool smallBanner, bool mediumBanner)
    {
        var ui = runtime.Ui;
        // Visible is a list kept from the last collect, so it must be brought up to date before it
        // is read.
        ui.Collect();
        var area = ui.CanvasSize;
        var scale = UiCanvas.ScaleFor(w, h);
        // The last argument is a number of decimals, not a tolerance. At 800x600 the scale is
        // 0.625, which gives an area of 1280 by 960.
        Assert.Equal(w / scale, area.X, 1);
        Assert.Equal(h / scale, area.Y, 1);
        // Fully transparent elements are dropped, so they may lie off screen or over a button
        // without failing the case.
        var all = ui.Visible.Where(e => e.Opacity > 0).ToList();
        // What an opaque full-screen panel covers is not seen (the HUD under the fail panel).
        var top = all.FindLastIndex(e => e is Panel { Fill.A: 255 } p && IsFullSize(p.Rect));
        // The list is in draw order, so whatever precedes the last opaque full-screen panel lies
        // beneath it. Skip keeps that panel itself in the checks; an index of -1 means there is
        // none and everything counts.
        var visible = top < 0 ? all : all.Skip(top).ToList();
        foreach (var e in visible)
        {
            var r = e.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= area.X + 0.5f && r.Y + r.Height <= area.Y + 0.5f,
                $"{Name(e)} at {r} is off the {area.X:0}x{area.Y:0} screen");
            // Rect is the size as designed and ScreenRect the size as placed: a panel designed to
            // fill the reference must also fill the grown area, within half a unit.
            if (e is Panel p && IsFullSize(p.Rect))
                Assert.True(MathF.Abs(r.Width - area.X) < 0.5f && MathF.Abs(r.Height - area.Y) < 0.5f, $"{Name(e)} leaves part of the window bare: {r}");
        }
        var buttons = visible.OfType<Button>().Where(b => b.Interactable).ToList();
        // Starting j after i compares a pair once and no button with itself. Up to one square unit
        // of overlap is let through, so buttons that merely touch pass.
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect) > 1f, $"{Name(buttons[i])} overlaps {Name(buttons[j])}");

        // Banners scale with the window as the UI does: 320x50 at the top centre, 300x250 in the top-left corner.
        if (smallBanner) Free(visible, new UiRect((area.X - 320) / 2, 0, 320, 50), "the small banner");
        if (mediumBanner) Free(visible, new UiRect(0, 0, 300, 250), "the medium banner");
    }

    /// <summary>Nothing but backgrounds (full-width bands and full-screen panels) under a banner's place.</summary>
    private static void Free(List<UiElement> visible, UiRect zone, string what)
    {
        foreach (var e in visible)
        {
            // The exemption is for panels alone: a text or button with a stretching anchor is
            // still tested against the zone.
            if (e is Panel p && (p.Anchor is UiAnchor.Stretch or UiAnchor.StretchTop or UiAnchor.StretchLeft || IsFullSize(p.Rect))) continue;
            // An empty text has a rectangle but no characters to collide with the banner.
            if (e is UiText { Value.Length: 0 }) continue;
            // The banner's own place.
            if (e.GameObject.GetComponent<BannerCanvas>() != null) continue;
            Assert.False(Overlap(e.ScreenRect, zone) > 1f, $"{Name(e)} at {e.ScreenRect} sits where {what} goes ({zone})");
        }
    }

    /// <summary>
    /// Takes the designed rectangle in reference units, not the placed one; a panel larger than the
    /// reference counts too.
    /// </summary>
    private static bool IsFullSize(UiRect r) => r.X <= 0 && r.Y <= 0 && r.Width >= UiCanvas.ReferenceWidth && r.Height >= UiCanvas.ReferenceHeight;

    /// <summary>
    /// Gives the shared area in square units. Both sides must be positive before multiplying:
    /// rectangles apart by 10 across and 5 down give -10 and -5, whose product would otherwise pass
    /// for an overlap of 50.
    /// </summary>
    private static float Overlap(UiRect a, UiRect b)
    {
        var w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>
    /// Climbs from the element to its root, inserting in front, so the path reads root first.
    /// </summary>
    private static string Name(UiElement e)
    {
        var names = new List<string>();
        for (var g = e.GameObject; g != null; g = g.Parent) names.Insert(0, g.Name);
        return string.Join("/", names);
    }

    [Theory]
    [InlineData(UiAnchor.TopLeft, 10, 20)]
    [InlineData(UiAnchor.TopRight, 210, 20)]
    [InlineData(UiAnchor.BottomRight, 210, 120)]
    [InlineData(UiAnchor.Bottom, 110, 120)]
    [InlineData(UiAnchor.Center, 110, 70)]
    public void An_anchor_takes_its_share_of_the_parent_s_growth(UiAnchor anchor, float x, float y)
    {
        // The parent grows by 200 by 100. TopRight takes all the width, 10 + 200 = 210; Center
        // takes half of both, 10 + 100 = 110 and 20 + 50 = 70. The size stays 30 by 40.
        var r = UiElement.Place(new UiRect(10, 20, 30, 40), anchor, 200, 100);
        Assert.Equal(new Vector2(x, y), new Vector2(r.X, r.Y));
        Assert.Equal(new Vector2(30, 40), new Vector2(r.Width, r.Height));
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 600, 1280, 960)]
    [InlineData(2560, 1080, 1706.7f, 720)]
    [InlineData(1280, 400, 2304, 720)]
    public void The_UI_area_is_the_reference_grown_to_the_window_s_shape(int w, int h, float aw, float ah)
    {
        // The smaller of the two ratios to the reference sets the scale: for 1280x400 that is 400
        // / 720, so the width becomes 1280 * 720 / 400 = 2304 while the height stays 720.
        var a = UiCanvas.SizeFor(w, h);
        Assert.Equal(aw, a.X, 0.1f);
        Assert.Equal(ah, a.Y, 0.1f);
    }
}
