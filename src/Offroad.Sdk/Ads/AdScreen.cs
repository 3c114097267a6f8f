using System.Numerics;

namespace Offroad.Sdk.Ads;

/// <summary>The on-screen model of the simulated network: which banners show where, the full-screen ad and the
/// landing page. The desktop renderer draws it, scripts and tests read and click it; main thread only.</summary>
/// <remarks>While a full-screen ad or a landing page is up, the engine's <c>GameCovered</c> flag is set: the game
/// gets no input and its scaled time stands still, and the ad's own timers run on in unscaled time.</remarks>
public sealed class AdScreen
{
    public const string Interstitial = "iad", Rewarded = "rad", RewardedInterstitial = "riad", AppOpen = "appopen";
    public const string SmallBanner = "smallBanner", MediumBanner = "mediumBanner",
        SmallAdaptiveBanner = "smallAdaptiveBanner", SmallSmartBanner = "smallSmartBanner", OtherBanner = "banner";

    /// <summary>Every format word a script may name.</summary>
    public static readonly IReadOnlyList<string> FormatWords =
        [SmallBanner, MediumBanner, SmallAdaptiveBanner, SmallSmartBanner, Interstitial, Rewarded, RewardedInterstitial, AppOpen];

    /// <summary>Seconds before an interstitial's close control shows.</summary>
    public const double InterstitialCloseDelay = 2.0;
    /// <summary>Seconds a rewarded ad must be watched; the reward is earned and the close control shows then.</summary>
    public const double RewardedCountdown = 5.0;
    public const double AppOpenCloseDelay = 0.0;

    private readonly SimulatedAdsNetwork _network;

    internal AdScreen(SimulatedAdsNetwork network) => _network = network;

    public FullScreenAdView? FullScreen { get; private set; }
    public LandingView? Landing { get; private set; }
    /// <summary>Clicks on ads so far.</summary>
    public int Clicks { get; private set; }
    public bool CoversGame => FullScreen != null || Landing != null;

    /// <summary>Live banner views, in creation order (drawn in that order).</summary>
    public IReadOnlyList<SimulatedBannerAd> Banners => _network.Banners;

    public static string FormatOf(AdSize size) => size.Kind switch
    {
        AdSizeKind.Smart => SmallSmartBanner,
        AdSizeKind.AnchoredAdaptive => SmallAdaptiveBanner,
        _ when size.Width == 320 && size.Height == 50 => SmallBanner,
        _ when size.Width == 300 && size.Height == 250 => MediumBanner,
        _ => OtherBanner,
    };

    /// <summary>The window in reference units, as the UI lays it out: the 1280x720 reference scaled uniformly,
    /// from the window's top-left corner, and grown on one axis to a window of another shape.</summary>
    public static AdRect ReferenceView(int screenWidth, int screenHeight)
    {
        var size = UiCanvas.SizeFor(Math.Max(screenWidth, 1), Math.Max(screenHeight, 1));
        return new AdRect(0, 0, size.X, size.Y);
    }

    /// <summary>Smart banner height by the screen's height in pixels: 32 up to 400, 50 up to 720, 90 above.</summary>
    public static int SmartBannerHeight(int screenHeight) => screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90;

    private AdRect View => ReferenceView(_network.Runtime.ScreenWidth, _network.Runtime.ScreenHeight);

    /// <summary>Where <paramref name="banner"/> is drawn, in reference units.</summary>
    public AdRect BannerRect(SimulatedBannerAd banner)
    {
        var view = View;
        var size = banner.Size;
        float w = size.Kind == AdSizeKind.Smart || size.Width == AdSize.FullWidth ? view.Width : size.Width;
        float h = size.Kind == AdSizeKind.Smart ? SmartBannerHeight(_network.Runtime.ScreenHeight) : size.Height;
        w = MathF.Min(w, view.Width);
        h = MathF.Min(h, view.Height);
        var left = view.X;
        var centreX = view.X + (view.Width - w) / 2f;
        var right = view.Right - w;
        var top = view.Y;
        var bottom = view.Bottom - h;
        var (x, y) = banner.Position switch
        {
            AdPosition.Top => (centreX, top),
            AdPosition.Bottom => (centreX, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (centreX, view.Y + (view.Height - h) / 2f),
        };
        return new AdRect(x, y, w, h);
    }

    /// <summary>The whole window: a full-screen ad and a landing page cover it.</summary>
    public AdRect FullScreenRect => View;

    /// <summary>The close control of the full-screen ad, top right.</summary>
    public AdRect CloseRect
    {
        get
        {
            var v = View;
            return new AdRect(v.Right - 76, v.Y + 20, 56, 56);
        }
    }

    /// <summary>The bar across the top of a landing page, with its close control at the right end.</summary>
    public AdRect LandingBarRect
    {
        get
        {
            var v = View;
            return new AdRect(v.X, v.Y, v.Width, 64);
        }
    }

    public AdRect LandingCloseRect
    {
        get
        {
            var bar = LandingBarRect;
            return new AdRect(bar.Right - 160, bar.Y + 10, 144, 44);
        }
    }

    /// <summary>The format words on screen, banners first (a covered banner still counts), then the full-screen ad.</summary>
    public List<string> FormatsOnScreen()
    {
        var list = new List<string>();
        foreach (var b in Banners)
            if (b.IsOnScreen && !list.Contains(b.Format)) list.Add(b.Format);
        if (FullScreen != null) list.Add(FullScreen.Format);
        return list;
    }

    /// <summary>The banner of <paramref name="format"/> on screen, the one drawn last if several.</summary>
    public SimulatedBannerAd? BannerOnScreen(string format)
    {
        SimulatedBannerAd? found = null;
        foreach (var b in Banners)
            if (b.IsOnScreen && b.Format == format) found = b;
        return found;
    }

    internal void Present(FullScreenAdView view)
    {
        FullScreen = view;
        Cover();
    }

    /// <summary>Clicks the banner: its landing page opens over the game (the banner raises its opening event).</summary>
    public bool ClickBanner(SimulatedBannerAd banner)
    {
        if (!banner.IsOnScreen || CoversGame) return false;
        Clicks++;
        Landing = new LandingView(banner.Format, banner.AdUnitId, banner);
        Cover();
        banner.RaiseOpening();
        return true;
    }

    /// <summary>Clicks the full-screen ad's creative: its landing page opens over it.</summary>
    public bool ClickFullScreen()
    {
        if (FullScreen == null || Landing != null) return false;
        Clicks++;
        Landing = new LandingView(FullScreen.Format, FullScreen.AdUnitId, null);
        return true;
    }

    /// <summary>Closes the landing page, or else the full-screen ad if its close control shows. Returns what was
    /// closed ("landing" or the format word), or null when nothing could be.</summary>
    public string? Close()
    {
        if (Landing is { } landing)
        {
            Landing = null;
            landing.Banner?.RaiseClosed();
            Uncover();
            return "landing";
        }
        if (FullScreen is { } fs && fs.CanClose(_network.Now))
        {
            fs.Step(_network.Now); // a reward due this instant is earned before the close
            FullScreen = null;
            Uncover();
            fs.OnClose();
            return fs.Format;
        }
        return null;
    }

    /// <summary>A press of the pointer at <paramref name="p"/> (reference units); true when an ad took it, and
    /// then the game must not see the press.</summary>
    public bool PressAt(Vector2 p)
    {
        if (Landing != null)
        {
            if (LandingCloseRect.Contains(p)) Close();
            return true;
        }
        if (FullScreen is { } fs)
        {
            if (CloseRect.Contains(p))
            {
                if (fs.CanClose(_network.Now)) Close();
            }
            else ClickFullScreen();
            return true;
        }
        for (var i = Banners.Count - 1; i >= 0; i--)
        {
            var b = Banners[i];
            if (b.IsOnScreen && BannerRect(b).Contains(p)) return ClickBanner(b);
        }
        return false;
    }

    /// <summary>Countdowns and impressions; the network's frame step calls it.</summary>
    internal void Step()
    {
        FullScreen?.Step(_network.Now);
        var banners = _network.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.IsOnScreen || b.ImpressionRecorded) continue;
            b.ImpressionRecorded = true;
            b.RaisePaid();
        }
    }

    internal void Forget(SimulatedBannerAd banner)
    {
        if (Landing?.Banner != banner) return;
        Landing = null;
        Uncover();
    }

    internal void Clear()
    {
        FullScreen = null;
        Landing = null;
        Uncover();
    }

    private void Cover() => _network.Runtime.GameCovered = true;

    private void Uncover() => _network.Runtime.GameCovered = CoversGame;

    internal static AdError NotReady() => new(1, "The ad is not ready to be shown.");
    internal static AdError AlreadyUsed() => new(2, "The ad has already been shown.");
    internal static AdError AnotherShowing() => new(3, "Another full-screen ad is showing.");
    internal static Reward TheReward() => new("coins", 10);
}
