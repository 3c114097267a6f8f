namespace Offroad.Tests.Game.Ads;

/// <summary>No control the player needs sits where a banner shows: the menu and the HUD keep the top centre free
/// for the 320x50 small banner, the panels carrying a medium-banner holder the top left for the 300x250 banner.</summary>
/// <remarks>Rectangles are in reference pixels; the UI scales uniformly with the window, so this holds at every
/// window size.</remarks>
[Collection(EngineCollection.Name)]
public class BannerLayoutTests
{
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Under(GameObject go, GameObject root)
    {
        for (var p = go; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Visible buttons and HUD read-outs under <paramref name="root"/> that a banner at <paramref name="banner"/> covers.</summary>
    private static List<string> Covered(EngineRuntime runtime, GameObject root, UiRect banner)
    {
        var found = new List<UiElement>();
        runtime.Scenes.FindObjectsOfType(found);
        return found
            .Where(e => e.IsVisible && Under(e.GameObject, root) && (e is Button || e.GameObject.Name.EndsWith("Pill", StringComparison.Ordinal)))
            .Where(e => Overlaps(e.ScreenRect, banner))
            .Select(e => $"{e.GameObject.Name} {e.ScreenRect}")
            .ToList();
    }

    public static TheoryData<string> MenuPanels => new() { "main", "mode", "level", "showroom", "exit" };

    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void Menu_panels_leave_the_top_centre_to_the_small_banner(string panel)
    {
        using var game = MenuTestKit.StartMenu();
        var menu = game.Menu();
        switch (panel)
        {
            case "mode": menu.Play_btn(); break;
            case "level": menu.Play_btn(); menu.Mode_selec(2); break;
            case "showroom": menu.Play_btn(); menu.Mode_selec(1); break;
            case "exit": menu.Exit_btn(); break;
        }
        game.RunSeconds(0.5);
        var canvas = menu.Main_panel.Parent!;
        Assert.Empty(Covered(game.Runtime, canvas, BannerAreas.SmallBanner));
    }

    [Fact]
    public void The_HUD_leaves_the_top_centre_and_the_holder_panels_the_top_left()
    {
        using var rig = GameplayRig.Start(level: 1);
        var m = rig.Manager;
        rig.Game.RunFrames(2);
        Assert.Empty(Covered(rig.Runtime, m.ControlPanel, BannerAreas.SmallBanner));
        foreach (var panel in new[] { m.WinPanel, m.FailPanel, m.PausePAnel })
        {
            panel.SetActive(true);
            rig.Game.RunFrames(1);
            Assert.NotNull(panel.GetComponent<MediumBannerHandler>());
            Assert.Empty(Covered(rig.Runtime, panel, BannerAreas.MediumBanner));
            panel.SetActive(false);
        }
        Assert.True(m.PausePAnel.GetComponent<MediumBannerHandler>()!.instoff);
        Assert.False(m.WinPanel.GetComponent<MediumBannerHandler>()!.instoff);
        Assert.False(m.FailPanel.GetComponent<MediumBannerHandler>()!.instoff);
    }
}
