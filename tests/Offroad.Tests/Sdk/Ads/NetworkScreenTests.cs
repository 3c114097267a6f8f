using System.Collections;
using System.Numerics;

namespace Offroad.Tests.Sdk.Ads;

/// <summary>What the player sees: full-screen ads with their close delay or countdown and reward, banner clicks
/// with their landing page, and the game standing still while an ad covers it.</summary>
public sealed class NetworkScreenTests
{
    /// <summary>Loads and shows a full-screen test ad of <paramref name="format"/>; every event it raises is written
    /// to <paramref name="events"/> on the main thread (handlers post, as the game's do).</summary>
    private static void ShowFullScreen(NetworkRig rig, string format, List<string> events)
    {
        var net = rig.Network;
        void Post(string e) => net.PostToMainThread(() => events.Add(e));
        switch (format)
        {
            case "iad":
            {
                var ad = net.CreateInterstitial(NetworkRig.TestUnit(1, 1));
                ad.Opening += (_, _) => Post("opening");
                ad.Closed += (_, _) => Post("closed");
                ad.Load(NetworkRig.Request());
                rig.Until(ad.IsLoaded);
                ad.Show();
                break;
            }
            case "rad":
            {
                var ad = net.CreateRewarded(NetworkRig.TestUnit(5, 1));
                ad.Opening += (_, _) => Post("opening");
                ad.EarnedReward += (_, r) => Post($"reward {r.Amount} {r.Type}");
                ad.Closed += (_, _) => Post("closed");
                ad.Load(NetworkRig.Request());
                rig.Until(ad.IsLoaded);
                ad.Show();
                break;
            }
            default:
            {
                IFullScreenAd? ad = null;
                if (format == "riad") net.LoadRewardedInterstitial(NetworkRig.TestUnit(6, 1), NetworkRig.Request(), (a, _) => ad = a);
                else net.LoadAppOpen(NetworkRig.TestUnit(7, 1), ScreenOrientation.LandscapeLeft, NetworkRig.Request(), (a, _) => ad = a);
                rig.Until(() => ad != null);
                // App-open events come on the main thread: noted directly; the others post.
                Action<string> note = format == "appopen" ? events.Add : Post;
                ad!.DidPresentFullScreenContent += (_, _) => note("present");
                ad.DidRecordImpression += (_, _) => note("impression");
                ad.PaidEvent += (_, e) => note($"paid {e.AdValue.CurrencyCode} {e.AdValue.Value}");
                ad.DidDismissFullScreenContent += (_, _) => note("dismiss");
                if (ad is IRewardedInterstitialAd riad) riad.Show(r => Post($"reward {r.Amount} {r.Type}"));
                else ((IAppOpenAd)ad).Show();
                break;
            }
        }
    }

    // Format, seconds before the close control shows, the events up to the close, the events the close adds.
    public static TheoryData<string, double, string[], string[]> FullScreenCases => new()
    {
        { "iad", 2.0, ["opening"], ["closed"] },
        { "rad", 5.0, ["opening", "reward 10 coins"], ["closed"] },
        { "riad", 5.0, ["present", "impression", "paid USD 4200", "reward 10 coins"], ["dismiss"] },
        { "appopen", 0.0, ["present", "impression", "paid USD 4200"], ["dismiss"] },
    };

    [Theory]
    [MemberData(nameof(FullScreenCases))]
    public void A_full_screen_ad_closes_only_once_its_close_control_shows_and_a_rewarded_one_pays_when_its_countdown_ends(
        string format, double closeAfter, string[] beforeClose, string[] onClose)
    {
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = AdsFillMode.All });
        var events = new List<string>();
        ShowFullScreen(rig, format, events);
        var shownAt = rig.Network.Now;
        Assert.Equal(format, rig.Screen.FullScreen?.Format);
        Assert.True(rig.Runtime.GameCovered);

        if (closeAfter > 0)
        {
            rig.Seconds(closeAfter - 0.1);
            Assert.Null(rig.Screen.Close());
            Assert.DoesNotContain(events, e => e.StartsWith("reward", StringComparison.Ordinal));
            // A press on the close control before it shows does nothing either.
            Assert.True(rig.Screen.PressAt(Centre(rig.Screen.CloseRect)));
            Assert.Equal(format, rig.Screen.FullScreen?.Format);
        }
        rig.Until(() => rig.Screen.FullScreen!.CanClose(rig.Network.Now));
        Assert.InRange(rig.Network.Now - shownAt, closeAfter - 1e-6, closeAfter + 0.02);
        rig.Frames(2);
        Assert.Equal(beforeClose, events);

        Assert.True(rig.Screen.PressAt(Centre(rig.Screen.CloseRect)));
        rig.Frames(2);
        Assert.Equal([.. beforeClose, .. onClose], events);
        Assert.Null(rig.Screen.FullScreen);
        Assert.False(rig.Runtime.GameCovered);
    }

    private static Vector2 Centre(AdRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void A_click_on_a_shown_banner_opens_its_landing_page_and_closing_it_returns_to_the_game()
    {
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = AdsFillMode.All });
        var net = rig.Network;
        var events = new List<string>();
        var banner = (SimulatedBannerAd)net.CreateBanner(NetworkRig.TestUnit(3, 1), AdSize.Banner, AdPosition.Top);
        banner.Opening += (_, _) => net.PostToMainThread(() => events.Add("opening"));
        banner.Closed += (_, _) => net.PostToMainThread(() => events.Add("closed"));
        banner.Paid += (_, e) => net.PostToMainThread(() => events.Add($"paid {e.AdValue.Value}"));
        banner.Load(NetworkRig.Request());
        rig.Until(() => banner.IsLoaded);
        Assert.Empty(rig.Screen.FormatsOnScreen()); // loaded but hidden

        banner.Show();
        rig.Frames(2);
        Assert.Equal(["smallBanner"], rig.Screen.FormatsOnScreen());
        var rect = rig.Screen.BannerRect(banner);
        Assert.Equal(new AdRect(480, 0, 320, 50), rect); // top centre of the 1280x720 reference screen

        Assert.False(rig.Screen.PressAt(new Vector2(100, 400))); // beside the banner: the game's press
        Assert.True(rig.Screen.PressAt(Centre(rect)));
        rig.Frames(2);
        Assert.Equal(("smallBanner", true), (rig.Screen.Landing?.Format, rig.Runtime.GameCovered));
        Assert.True(rig.Screen.PressAt(Centre(rig.Screen.LandingCloseRect)));
        rig.Frames(2);
        Assert.Equal(["paid 4200", "opening", "closed"], events);
        Assert.Equal((null, false, 1), (rig.Screen.Landing, rig.Runtime.GameCovered, rig.Screen.Clicks));

        banner.Hide();
        Assert.Empty(rig.Screen.FormatsOnScreen());
        Assert.False(rig.Screen.PressAt(Centre(rect)));
    }

    // Format word of each banner kind, and where it sits on a 1280x720 screen at the position asked.
    public static TheoryData<string, int, int, AdPosition, string, float, float, float, float> BannerCases => new()
    {
        { "fixed", 320, 50, AdPosition.Top, "smallBanner", 480, 0, 320, 50 },
        { "fixed", 300, 250, AdPosition.TopLeft, "mediumBanner", 0, 0, 300, 250 },
        { "adaptive", AdSize.FullWidth, 0, AdPosition.Bottom, "smallAdaptiveBanner", 0, 630, 1280, 90 },
        { "smart", 0, 0, AdPosition.Bottom, "smallSmartBanner", 0, 670, 1280, 50 },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void Each_banner_kind_has_its_format_word_and_place(string kind, int w, int h, AdPosition pos, string word,
        float x, float y, float rw, float rh)
    {
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = AdsFillMode.All });
        var size = kind switch
        {
            "adaptive" => rig.Network.CurrentOrientationAnchoredAdaptiveSize(w),
            "smart" => AdSize.SmartBanner,
            _ => new AdSize(w, h),
        };
        var banner = (SimulatedBannerAd)rig.Network.CreateBanner(NetworkRig.TestUnit(3, 1), size, pos);
        banner.Load(NetworkRig.Request());
        banner.Show();
        rig.Until(() => banner.IsOnScreen);
        Assert.Equal((word, new AdRect(x, y, rw, rh)), (banner.Format, rig.Screen.BannerRect(banner)));
    }

    // A window of another shape: the UI grows on one axis from the top-left corner, and the banners keep to its
    // edges as the UI's own banner places do (top centre, top-left corner), never off the window.
    [Theory]
    [InlineData(800, 600, AdPosition.Top)]
    [InlineData(800, 600, AdPosition.TopLeft)]
    [InlineData(2560, 1080, AdPosition.Top)]
    [InlineData(1280, 400, AdPosition.TopLeft)]
    [InlineData(1920, 1080, AdPosition.Top)]
    public void Banners_keep_to_the_windows_edges_at_any_shape(int width, int height, AdPosition pos)
    {
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = AdsFillMode.All });
        rig.Runtime.ScreenWidth = width;
        rig.Runtime.ScreenHeight = height;
        var size = pos == AdPosition.Top ? AdSize.Banner : AdSize.MediumRectangle;
        var banner = (SimulatedBannerAd)rig.Network.CreateBanner(NetworkRig.TestUnit(3, 1), size, pos);
        banner.Load(NetworkRig.Request());
        banner.Show();
        rig.Until(() => banner.IsOnScreen);
        var area = UiCanvas.SizeFor(width, height);
        var x = pos == AdPosition.Top ? (area.X - size.Width) / 2 : 0;
        Assert.Equal(new AdRect(x, 0, size.Width, size.Height), rig.Screen.BannerRect(banner));
    }

    [Fact]
    public void The_adaptive_width_follows_the_screen_in_reference_units()
    {
        using var rig = new NetworkRig();
        rig.Runtime.ScreenWidth = 2560;
        rig.Runtime.ScreenHeight = 1080; // scale 1.5: 1706.7 reference units wide
        Assert.Equal(new AdSize(1707, 90, AdSizeKind.AnchoredAdaptive), rig.Network.CurrentOrientationAnchoredAdaptiveSize(AdSize.FullWidth));
        Assert.Equal(new AdSize(400, 50, AdSizeKind.AnchoredAdaptive), rig.Network.CurrentOrientationAnchoredAdaptiveSize(400));
        Assert.Equal([32, 50, 90], new[] { 360, 720, 1080 }.Select(AdScreen.SmartBannerHeight));
    }

    /// <summary>Counts its fixed steps and runs a scaled wait.</summary>
    private sealed class Clockwork : Behaviour
    {
        public int FixedSteps;
        public bool WaitDone;

        protected internal override void FixedUpdate() => FixedSteps++;

        public IEnumerator WaitOneSecond()
        {
            yield return new WaitForSeconds(1f);
            WaitDone = true;
        }
    }

    [Fact]
    public void While_a_full_screen_ad_covers_the_game_its_scaled_time_stands_still_and_it_gets_no_input()
    {
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = AdsFillMode.All });
        var clock = new GameObject("Clock").AddComponent<Clockwork>();
        rig.Frames(1);
        rig.Runtime.Clock.TimeScale = 0.5f; // the game's own scale is left alone
        clock.StartCoroutine(clock.WaitOneSecond());
        ShowFullScreen(rig, "rad", new List<string>());
        var steps = clock.FixedSteps;
        var scaled = rig.Runtime.Clock.ScaledTime;

        rig.Runtime.Input.SetKey(Key.Space, true);
        rig.Runtime.Input.PointerHeld = true;
        rig.Frames(1);
        Assert.Equal((false, false, 0f), (rig.Runtime.Input.IsHeld(Key.Space), rig.Runtime.Input.PointerHeld, Time.DeltaTime));
        rig.Seconds(4);
        Assert.Equal((steps, scaled, false, 0.5f), (clock.FixedSteps, rig.Runtime.Clock.ScaledTime, clock.WaitDone, Time.TimeScale));

        rig.Seconds(1.5);
        Assert.NotNull(rig.Screen.Close());
        rig.Frames(1);
        // The press held through the ad does not reach the game when it comes back; a new one does.
        Assert.Equal((false, false), (rig.Runtime.Input.IsHeld(Key.Space), rig.Runtime.Input.PointerHeld));
        rig.Runtime.Input.SetKey(Key.Space, false);
        rig.Runtime.Input.SetKey(Key.Space, true);
        Assert.True(rig.Runtime.Input.IsHeld(Key.Space));
        rig.Seconds(2.2); // 1 s of game time at scale 0.5, plus a frame
        Assert.True(clock.WaitDone);
        Assert.True(clock.FixedSteps > steps);
    }
}
