namespace Offroad.Tests.Game.Ads;

/// <summary>The banners through the game, on the hand-driven network: privacy accepted on an earlier launch,
/// online, the manager started; the menu shows the small banner at the top, the outcome panels swap it for the
/// medium banner at the top left, the pause panel too, and the small banner comes back when the panel goes.</summary>
[Collection(EngineCollection.Name)]
public class BannerEndToEndTests
{
    private const string Sb = "ZQ >> Admob:smallBanner:";
    private const string Mb = "ZQ >> Admob:mediumBanner:";

    /// <summary>Start-up with both banners filled at High, then on to the menu.</summary>
    private static BannerRig ToMenu(int memoryMb = 4096)
    {
        var rig = BannerRig.Start(BannerFormat.Small, memoryMb, initialise: true);
        if (memoryMb >= 1600)
        {
            rig.Run("H+");
            Medium(rig).RaiseLoaded();
        }
        rig.Game.RunSeconds(10.1);
        Assert.Equal("MainMenu", rig.Game.SceneName);
        return rig;
    }

    private static FakeBanner Small(BannerRig rig) => rig.Net.Banners.Single(b => BannerRig.Unit(b.AdUnitId) == "B-H");

    private static FakeBanner Medium(BannerRig rig) => rig.Net.Banners.Single(b => BannerRig.Unit(b.AdUnitId) == "MB-H");

    private static List<string> AdLines(BannerRig rig, int from) =>
        rig.Game.Log.Skip(from).Where(l => l.StartsWith(Sb, StringComparison.Ordinal) || l.StartsWith(Mb, StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_menu_shows_the_filled_High_small_banner_at_the_top_from_its_start()
    {
        var rig = BannerRig.Start(BannerFormat.Small, initialise: true);
        using (rig)
        {
            rig.Run("H+");
            Assert.False(Small(rig).IsVisible);
            var mark = rig.Game.Log.Count;
            rig.Game.RunSeconds(10.1);
            Assert.Equal("MainMenu", rig.Game.SceneName);
            Assert.Equal([Sb + "ShowCall_H_Ecpm", Sb + "WillDisplay"], AdLines(rig, mark));
            Assert.True(Small(rig).IsVisible);
            Assert.Equal(AdPosition.Top, Small(rig).Position);
            Assert.True(ActiveAreas(rig).SequenceEqual(["SmallBannerArea"]));
        }
    }

    /// <summary>Gets from the menu to the gameplay scene as a player does: play, career, level 1, drive.</summary>
    private static Gamplay_Manger ToGameplay(BannerRig rig)
    {
        var menu = rig.Game.Runtime.Scenes.FindObjectOfType<MenuHandler>()!;
        rig.Game.RunSeconds(2.1);
        menu.Play_btn();
        menu.Mode_selec(2);
        menu.Level_Selection(1);
        menu.Vchl_Select();
        rig.Game.RunSeconds(4.3);
        Assert.Equal("GamePlay", rig.Game.SceneName);
        return Gamplay_Manger.Instance!;
    }

    public static TheoryData<string> Panels => new() { "WinFunction", "FailFunction", "PauseFunction" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_with_the_holder_swaps_the_banners_and_the_small_banner_returns_when_it_goes(string how)
    {
        using var rig = ToMenu();
        var manager = ToGameplay(rig);
        Assert.True(Small(rig).IsVisible); // the menu's banner stays over the HUD, clear of it
        var mark = rig.Game.Log.Count;

        if (how == "PauseFunction") manager.PauseFunction();
        else manager.StartCoroutine(how);
        rig.Game.RunSeconds(2.1);

        Assert.Equal([Mb + "ShowCall_H_Ecpm", Mb + "WillDisplay_H_Ecpm", Sb + "Hide"], AdLines(rig, mark));
        Assert.True(Medium(rig).IsVisible);
        Assert.Equal(AdPosition.TopLeft, Medium(rig).Position);
        Assert.False(Small(rig).IsVisible);
        Assert.Contains("MediumBannerArea", ActiveAreas(rig));

        mark = rig.Game.Log.Count;
        manager.Home();
        rig.Game.RunSeconds(1.2);
        Assert.Equal("MainMenu", rig.Game.SceneName);
        // The panel goes with its scene (the holder brings the small banner back), then the menu shows it again.
        Assert.Equal([Mb + "Hide", Sb + "ShowCall_H_Ecpm", Sb + "WillDisplay", Sb + "ShowCall_H_Ecpm", Sb + "WillDisplay"],
            AdLines(rig, mark));
        Assert.False(Medium(rig).IsVisible);
        Assert.True(Small(rig).IsVisible);
        Assert.Equal(AdPosition.Top, Small(rig).Position);
    }

    [Theory]
    [InlineData(1024)]
    [InlineData(1200)]
    public void Below_1600_MB_no_banner_area_shows_and_no_banner_is_made(int memoryMb)
    {
        using var rig = ToMenu(memoryMb);
        Assert.Empty(ActiveAreas(rig));
        var manager = ToGameplay(rig);
        Assert.Empty(ActiveAreas(rig));
        manager.StartCoroutine("WinFunction");
        rig.Game.RunSeconds(2.1);
        Assert.True(manager.WinPanel.ActiveInHierarchy);
        Assert.Empty(ActiveAreas(rig));
        Assert.Empty(rig.Net.Banners);
    }

    /// <summary>Names of the banner areas a player can see.</summary>
    private static List<string> ActiveAreas(BannerRig rig) =>
        rig.Game.Runtime.Scenes.FindObjectsOfType<BannerCanvas>(includeInactive: true)
            .Where(c => c.GameObject.ActiveInHierarchy).Select(c => c.GameObject.Name).ToList();
}
