namespace Offroad.Tests.Game.Ads;

/// <summary>The banner canvas (banner areas off on devices where ads are disabled) and the medium-banner holder
/// (a panel swaps the small banner for the medium one, and back).</summary>
[Collection(EngineCollection.Name)]
public class BannerHolderTests
{
    [Theory]
    [InlineData(512, false)]
    [InlineData(1024, false)]
    [InlineData(1599, false)]
    [InlineData(1600, true)]
    [InlineData(4096, true)]
    public void A_banner_canvas_object_is_on_only_with_ads_enabled_from_the_moment_it_is_created(int memoryMb, bool active)
    {
        using var game = TestGame.Start(options: new Offroad.Desktop.LaunchOptions { Headless = true, MemoryMb = memoryMb }, loadFirstScene: false);
        var area = new GameObject("area");
        area.AddComponent<BannerCanvas>();
        Assert.Equal(active, area.ActiveSelf);
        game.RunFrames(2);
        Assert.Equal(active, area.ActiveSelf);
    }

    /// <summary>What the holder asks of the ads manager, switched on and then off.</summary>
    public static TheoryData<bool, bool, string[], string[]> Switches => new()
    {
        {
            false, false,
            ["ShowMediumBanner TopLeft", "HideSmallBannerEvent", "ShowInterstitial"],
            ["HideMediumBannerEvent", "ShowSmallBanner Top", "IsInterstitialAdReady", "LoadInterstitial"]
        },
        {
            false, true,
            ["ShowMediumBanner TopLeft", "HideSmallBannerEvent", "ShowInterstitial"],
            ["HideMediumBannerEvent", "ShowSmallBanner Top", "IsInterstitialAdReady"]
        },
        {
            true, false,
            ["ShowMediumBanner TopLeft", "HideSmallBannerEvent"],
            ["HideMediumBannerEvent", "ShowSmallBanner Top", "IsInterstitialAdReady", "LoadInterstitial"]
        },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_holder_swaps_the_banners_each_time_its_panel_is_switched(bool instoff, bool interstitialReady, string[] enabled, string[] disabled)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var ads = new GameObject("Ads").AddComponent<RecordingAds>();
        ads.RecordsReadyCheck = true;
        ads.InterstitialReady = interstitialReady;
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var holder = panel.AddComponent<MediumBannerHandler>();
        holder.instoff = instoff;

        for (var round = 0; round < 2; round++) // no memory of earlier switches
        {
            ads.Calls.Clear();
            panel.SetActive(true);
            Assert.Same(ads, holder.mediationHandler);
            Assert.Equal(enabled, ads.Calls);
            ads.Calls.Clear();
            panel.SetActive(false);
            Assert.Equal(disabled, ads.Calls);
        }

        // Going away with its scene while on counts as being switched off.
        panel.SetActive(true);
        ads.Calls.Clear();
        GameObject.Destroy(panel);
        Assert.Equal(disabled, ads.Calls);
    }

    [Fact]
    public void Without_an_ads_manager_the_holder_does_nothing()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var panel = new GameObject("Panel");
        var holder = panel.AddComponent<MediumBannerHandler>();
        Assert.Null(holder.mediationHandler);
        panel.SetActive(false);
        panel.SetActive(true);
        game.RunFrames(1);
        var ads = new GameObject("Ads").AddComponent<RecordingAds>(); // found only by a holder created after it
        ads.RecordsReadyCheck = true;
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Empty(ads.Calls);
    }

    /// <summary>An ads manager that records what the holder asks of it.</summary>
}
