/*
 * Turns the ads options into network settings at launch, and checks and runs the script commands
 * that act on simulated ads. Validators and runners share one convention: null means success, and
 * a string is the message to report. The runners index their arguments without checking lengths,
 * so a command has to pass its validator first. They work on the simulated network's screen and
 * advance the host frame by frame, because loads and countdowns only progress as frames run.
 */
namespace Offroad.Desktop;

/// <summary>The ads options of the command line (<c>--ads-fill</c>, <c>--ads-config</c>) and the script commands
/// <c>ad close</c>, <c>ad click FORMAT</c>, <c>ad show FORMAT</c> and <c>expect-ad FORMAT|none</c>.</summary>
public static class AdsWiring
{
    /// <summary>The word <c>expect-ad</c> takes for an open landing page.</summary>
    public const string LandingWord = "landing";

    /// <summary>Builds the ads settings from the options into <paramref name="options"/>; false (with a message
    /// naming the file and the fault) when the config file cannot be used.</summary>
    public static bool TryConfigure(LaunchOptions options, string? fill, string? configPath, TextWriter stderr)
    {
        AdsNetworkSettings settings;
        if (configPath != null)
        {
            // Only a config fault is turned into a message and false; any other exception reaches
            // the caller.
            try { settings = AdsNetworkSettings.Load(configPath); }
            catch (AdsConfigException ex)
            {
                stderr.WriteLine(TerminalText.Escape(ex.Message));
                return false;
            }
        }
        else settings = new AdsNetworkSettings();
        // The command line's mode wins over the file's; the file's per-unit rules win over both.
        if (fill != null && AdsNetworkSettings.TryParseFill(fill, out var mode)) settings.Fill = mode;
        // Reached only on success, so a rejected file leaves the options' earlier ads settings in
        // place.
        options.Ads = settings;
        return true;
    }

    private static string FormatList => string.Join(", ", AdScreen.FormatWords);

    private static bool IsFormat(string word) => AdScreen.FormatWords.Contains(word);

    /// <summary>
    /// Matches the whole argument array, so "close" with an extra word falls to the last message,
    /// while "click" with an unknown format gets the one listing the formats.
    /// </summary>
    internal static string? ValidateAd(string[] a) => a switch
    {
        ["close"] => null,
        ["click" or "show", var f] when IsFormat(f) => null,
        ["click" or "show", _] => $"ad {a[0]} takes a format ({FormatList})",
        _ => "ad takes close, click FORMAT or show FORMAT",
    };

    internal static string? ValidateExpect(string[] a) =>
        a.Length == 1 && (IsFormat(a[0]) || a[0] is "none" or LandingWord)
            ? null : $"expect-ad takes a format ({FormatList}), {LandingWord} or none";

    /// <summary>
    /// Null both when the runtime has no ads network and when its network is not the simulated one;
    /// the runners report either case as a failure.
    /// </summary>
    private static SimulatedAdsNetwork? NetworkOf(EngineRuntime runtime) => runtime.HasAdsNetwork ? runtime.AdsNetwork as SimulatedAdsNetwork : null;

    /// <summary>What is on screen, for failure messages.</summary>
    public static string Describe(AdScreen screen)
    {
        var list = screen.FormatsOnScreen();
        if (screen.Landing != null) list.Add(LandingWord);
        return list.Count == 0 ? "no ad is on screen" : "on screen: " + string.Join(", ", list);
    }

    internal static string? RunExpect(IGameHost host, string[] a)
    {
        if (NetworkOf(host.Runtime) is not { } net) return "this run has no simulated ads network";
        var screen = net.Screen;
        var want = a[0];
        // "none" demands that no landing page is open either, whereas a format counts as on screen
        // even with a landing page open.
        var ok = want switch
        {
            "none" => screen.FormatsOnScreen().Count == 0 && screen.Landing == null,
            LandingWord => screen.Landing != null,
            _ => screen.FormatsOnScreen().Contains(want),
        };
        return ok ? null : $"expected {(want == "none" ? "no ad" : want)} on screen; {Describe(screen)}";
    }

    internal static string? RunAd(IGameHost host, string[] a)
    {
        if (NetworkOf(host.Runtime) is not { } net) return "this run has no simulated ads network";
        var screen = net.Screen;
        switch (a[0])
        {
            case "close":
            {
                // The wait is skipped when a landing page is open, or when the full-screen ad can
                // already be closed.
                if (screen.Landing == null && screen.FullScreen is { } fs && !fs.CanClose(net.Now))
                {
                    // As a player would: wait for the close control (a rewarded ad's countdown runs out first).
                    var limit = HeadlessHost.FramesFor(fs.Remaining(net.Now)) + 600;
                    // Runs at most the remaining countdown plus 600 frames, and stops early if the
                    // ad leaves the screen, another replaces it or the run is quitting. Close is
                    // still tried afterwards, and its result decides success.
                    for (var i = 0; i < limit && screen.FullScreen == fs && !fs.CanClose(net.Now) && !host.Runtime.QuitRequested; i++)
                        host.RunFrame();
                }
                if (screen.Close() == null) return $"there is no full-screen ad or landing page to close; {Describe(screen)}";
                SessionRecorder.Current?.NoteAd("close");
                // One more frame lets the game react to the close before the next script command
                // runs.
                host.RunFrame();
                return null;
            }
            case "click":
            {
                var format = a[1];
                bool clicked;
                if (screen.Landing != null) return $"a landing page covers the screen; {Describe(screen)}";
                // A full-screen ad takes precedence: asking for a banner while an interstitial is
                // up fails here instead of clicking the banner beneath it.
                if (screen.FullScreen != null)
                    clicked = screen.FullScreen.Format == format && screen.ClickFullScreen();
                else clicked = screen.BannerOnScreen(format) is { } banner && screen.ClickBanner(banner);
                if (!clicked) return $"no {format} ad is on screen to click; {Describe(screen)}";
                // Read after the click, since the landing page it opened tells whether a banner
                // was the source; only the banner note carries the format.
                SessionRecorder.Current?.NoteAd(screen.Landing?.Banner != null ? "clickbanner " + format : "clickfull");
                host.RunFrame();
                return null;
            }
            default:
                // Validation leaves "show" as the only other word, with its format in the second
                // place.
                return ShowTestAd(host, net, a[1]);
        }
    }

    /// <summary>Puts a test ad of <paramref name="format"/> on screen through the network directly (no ads manager):
    /// for screenshots and for trying the overlays.</summary>
    private static string? ShowTestAd(IGameHost host, SimulatedAdsNetwork net, string format)
    {
        var app = AdUnitConfig.TestApp;
        var request = new AdRequest.Builder().Build();
        // Each case below supplies its own test for the end of loading and its own way to show, so
        // that one wait loop serves every format.
        Func<bool> ready;
        Action show;
        switch (format)
        {
            case AdScreen.Interstitial:
            case AdScreen.Rewarded:
            {
                IFullScreenLoadableAd ad = format == AdScreen.Interstitial
                    ? net.CreateInterstitial(AdUnitConfig.Unit(app, 1, 1))
                    : net.CreateRewarded(AdUnitConfig.Unit(app, 5, 1));
                ad.Load(request);
                ready = ad.IsLoaded;
                show = ad.Show;
                break;
            }
            case AdScreen.RewardedInterstitial:
            {
                IRewardedInterstitialAd? ad = null;
                var failed = false;
                // The callback may come frames later, so it stores its result in captured locals;
                // an error sets the flag that ends the wait without an ad.
                net.LoadRewardedInterstitial(AdUnitConfig.Unit(app, 6, 1), request, (x, e) => { ad = x; failed = e != null; });
                ready = () => ad != null || failed;
                // After a failed load the ad is null and this does nothing, leaving the final
                // screen check to report it.
                show = () => ad?.Show(_ => { });
                break;
            }
            case AdScreen.AppOpen:
            {
                IAppOpenAd? ad = null;
                var failed = false;
                net.LoadAppOpen(AdUnitConfig.Unit(app, 7, 1), ScreenOrientation.LandscapeLeft, request, (x, e) => { ad = x; failed = e != null; });
                ready = () => ad != null || failed;
                show = () => ad?.Show();
                break;
            }
            default:
            {
                var (unitFormat, size, position) = format switch
                {
                    AdScreen.MediumBanner => (4, AdSize.MediumRectangle, AdPosition.TopLeft),
                    AdScreen.SmallAdaptiveBanner => (3, net.CurrentOrientationAnchoredAdaptiveSize(AdSize.FullWidth), AdPosition.Bottom),
                    AdScreen.SmallSmartBanner => (3, AdSize.SmartBanner, AdPosition.Bottom),
                    _ => (3, AdSize.Banner, AdPosition.Top),
                };
                var banner = (SimulatedBannerAd)net.CreateBanner(AdUnitConfig.Unit(app, unitFormat, 1), size, position);
                banner.Load(request);
                banner.Show();
                // Only a successful load ends the wait here, so a banner that does not fill uses
                // up all 600 frames.
                ready = () => banner.IsLoaded;
                // The banner was already asked to show right after its load began, so nothing is
                // left to do once it is ready.
                show = () => { };
                break;
            }
        }
        // Loads take their latency in frames; a test unit answers within a fraction of a second.
        for (var i = 0; i < 600 && !ready() && !host.Runtime.QuitRequested; i++) host.RunFrame();
        // Also runs when the wait timed out, because success is judged by what the screen holds
        // one frame later and not by the load.
        show();
        host.RunFrame();
        return net.Screen.FormatsOnScreen().Contains(format) ? null : $"the test {format} did not fill (see --ads-fill and --ads-config)";
    }
}
