using System.Diagnostics;
using System.Globalization;

namespace Offroad.Bench;

/// <summary>The ads as the player meets them, through the ads manager of a real session: the menu frame with its
/// real small banner against the same menu with nothing filled, one full waterfall walk with every tier failing,
/// the frame under a full-screen ad, and how many frames pass from a show call to the ad on screen.</summary>
public sealed class AdsPlayerBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("ads-menu-frame-real-banner", "one headless menu frame, the small banner loaded and shown by the ads manager",
            () => new Menu(AdsFillMode.All, headless: true, cover: null), Warmup: 240, Steps: 3000, Unit: "µs");
        yield return new Benchmark("ads-menu-frame-unfilled", "as ads-menu-frame-real-banner with nothing filled (every waterfall walked; no ad on screen)",
            () => new Menu(AdsFillMode.None, headless: true, cover: null), Warmup: 240, Steps: 3000, Unit: "µs");
        yield return new Benchmark("ads-desktop-menu-real-banner", "one desktop menu frame at 1280x720, the ads manager's small banner on screen (needs a display: xvfb-run)",
            () => new Menu(AdsFillMode.All, headless: false, cover: null), Warmup: 120, Steps: 600);
        yield return new Benchmark("ads-desktop-menu-unfilled", "as ads-desktop-menu-real-banner with nothing filled: no ad on screen",
            () => new Menu(AdsFillMode.None, headless: false, cover: null), Warmup: 120, Steps: 600);
        yield return new Benchmark("ads-fullscreen-frame", "one headless menu frame while an interstitial covers the game (game time stands still)",
            () => new Menu(AdsFillMode.All, headless: true, cover: AdScreen.Interstitial), Warmup: 240, Steps: 3000, Unit: "µs");
        yield return new Benchmark("ads-desktop-fullscreen-frame", "one desktop menu frame at 1280x720 while an interstitial covers it (needs a display)",
            () => new Menu(AdsFillMode.All, headless: false, cover: AdScreen.Interstitial), Warmup: 120, Steps: 600);
        yield return new Benchmark("ads-waterfall-walk", "one small-banner waterfall with every tier failing at once: the load call and the frames that run its three answers, main thread",
            () => new WaterfallWalk(), Warmup: 20, Steps: 300, Unit: "µs");
        yield return new Benchmark("ads-show-to-screen-banner", "the ads manager's small-banner show call after a hide, to the banner on screen (frames in the summary)",
            () => new ShowToScreenBanner(), Warmup: 20, Steps: 500, Unit: "µs");
        yield return new Benchmark("ads-show-to-screen-fullscreen", "a loaded app-open ad's show call to the ad covering the game, then its close (frames in the summary)",
            () => new ShowToScreenFullScreen(), Warmup: 20, Steps: 300, Unit: "µs");
    }

    /// <summary>A session with the notice accepted, online, on a roomy device, at a fixed fill.</summary>
    /// <remarks>The ads manager's tier flags, loaded flags and fallback delegates are process-wide and outlive a
    /// session; they are put back first, or a banner loaded in an earlier benchmark of this run counts as ready.</remarks>
    private static GameSession NewSession(AdsNetworkSettings ads, bool headless)
    {
        Constants.ResetForTests();
        Constantss.ResetForTests();
        MediationHandler.ResetForTests();
        Gamplay_Manger.ResetForTests();
        AdmobAdsManager.ResetForTests();
        AppOpenAdManager.ResetForTests();
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        var options = new LaunchOptions
        {
            Headless = headless, MemoryMb = 4096, Network = NetworkReachability.ReachableViaLocalAreaNetwork, Ads = ads,
        };
        return GameSession.Create(options, store, null, null, TextWriter.Null);
    }

    private static AdmobAdsManager? Manager(GameSession s) => s.Runtime.Scenes.FindObjectOfType<AdmobAdsManager>();

    /// <summary>Runs frames until <paramref name="done"/> holds; the frames it took, or -1 after <paramref name="max"/>.</summary>
    private static int FramesUntil(Action frame, Func<bool> done, int max)
    {
        for (var i = 0; i <= max; i++)
        {
            if (done()) return i;
            frame();
        }
        return -1;
    }

    /// <summary>The menu reached as the game reaches it: the start-up scene starts the ads manager, its loads settle,
    /// then the menu scene (which shows the small banner) loads. Headless or in a 1280x720 window.</summary>
    private sealed class Menu : IBenchRun, IBenchSummary
    {
        private readonly GameSession? _session;
        private readonly HeadlessHost? _headless;
        private readonly DesktopHost? _desktop;
        private readonly string _note;

        public Menu(AdsFillMode fill, bool headless, string? cover)
        {
            if (!headless && !DesktopHost.CanOpenWindow(out var why))
            {
                _note = $"skipped: {why} (run under xvfb-run)";
                return;
            }
            _session = NewSession(new AdsNetworkSettings { Fill = fill }, headless);
            if (headless) _headless = new HeadlessHost(_session.Runtime);
            else
            {
                _desktop = DesktopHost.TryCreate(_session.Runtime, new LaunchOptions(), Console.Error, out var failure, vsync: false, audio: false);
                if (_desktop == null)
                {
                    _note = "skipped: the window could not be opened (" + failure + ")";
                    return;
                }
            }
            _session.LoadFirstScene();
            var net = _session.Ads;
            // Every load answered (or the waterfalls walked to their end): about 1 s of frames.
            FramesUntil(Step, () => net.Now >= 2.0, 100_000);
            _session.Runtime.Scenes.LoadScene("MainMenu");
            FramesUntil(Step, () => net.Now >= 3.0, 100_000);
            if (cover != null)
            {
                var ad = net.CreateInterstitial(AdUnitConfig.Unit(AdUnitConfig.TestApp, 1, 1));
                ad.Load(new AdRequest.Builder().Build());
                FramesUntil(Step, ad.IsLoaded, 10_000);
                ad.Show();
            }
            _note = FormattableString.Invariant(
                $"ads manager {(Manager(_session)?.isAdmobInitialized == true ? "initialised" : "not initialised")}; on screen: {string.Join(", ", net.Screen.FormatsOnScreen().DefaultIfEmpty("none"))}");
        }

        public void Step()
        {
            if (_headless != null) _headless.RunFrame();
            else _desktop?.RunFrame();
        }

        public string Summary() => _note;

        public void Dispose()
        {
            _desktop?.Dispose();
            _session?.Dispose();
        }
    }

    /// <summary>Banner units that fail at once (no latency), production and test, so one walk takes a few frames.</summary>
    private static AdsNetworkSettings FailingAtOnce()
    {
        var s = new AdsNetworkSettings { Fill = AdsFillMode.None };
        foreach (var app in new[] { AdUnitConfig.ProductionApp, AdUnitConfig.TestApp })
            for (var tier = 1; tier <= 3; tier++)
                s.Units[AdUnitConfig.Unit(app, 3, tier)] = new AdUnitRule(Fill: 0, LatencySeconds: 0);
        return s;
    }

    private sealed class WaterfallWalk : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly AdmobAdsManager _manager;
        private readonly double _idleFrameUs;
        private int _walks, _frames, _maxFrames, _unfinished;
        private long _ticks;

        public WaterfallWalk()
        {
            _session = NewSession(FailingAtOnce(), headless: true);
            _host = new HeadlessHost(_session.Runtime);
            _session.LoadFirstScene();
            _host.RunSeconds(2); // start-up's own walk ends, the other formats settle
            _manager = Manager(_session) ?? throw new InvalidOperationException("no ads manager in the start-up scene");
            // The cost of a frame with nothing to do, to take the walk's own share out of its frames.
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < 600; i++) _host.RunFrame();
            _idleFrameUs = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / 600;
        }

        public void Step()
        {
            // Back to a closed format's start: High, latch open, no fallback entries left from the last walk.
            _manager.isSmallBannerFailed = false;
            AdmobAdsManager.SmallBannerMediumECPM = null;
            AdmobAdsManager.SmallBannerLowEcpm = null;
            var t0 = Stopwatch.GetTimestamp();
            _manager.LoadSmallBanner();
            var frames = FramesUntil(_host.RunFrame, () => _manager.isSmallBannerFailed, 600);
            _ticks += Stopwatch.GetTimestamp() - t0;
            if (frames < 0) _unfinished++;
            else
            {
                _walks++;
                _frames += frames;
                _maxFrames = Math.Max(_maxFrames, frames);
            }
        }

        public string Summary()
        {
            var perWalkUs = _ticks * 1e6 / Stopwatch.Frequency / Math.Max(_walks + _unfinished, 1);
            var frames = (double)_frames / Math.Max(_walks, 1);
            return FormattableString.Invariant(
                $"walk: {frames:F1} frames (at most {_maxFrames}), {perWalkUs:F1} µs in all, {perWalkUs - frames * _idleFrameUs:F1} µs above idle frames ({_idleFrameUs:F1} µs each); unfinished {_unfinished}");
        }

        public void Dispose() => _session.Dispose();
    }

    private sealed class ShowToScreenBanner : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly AdmobAdsManager _manager;
        private readonly SimulatedAdsNetwork _net;
        private int _shows, _frames, _maxFrames, _never;

        public ShowToScreenBanner()
        {
            _session = NewSession(new AdsNetworkSettings { Fill = AdsFillMode.All }, headless: true);
            _host = new HeadlessHost(_session.Runtime);
            _session.LoadFirstScene();
            _host.RunSeconds(2);
            _manager = Manager(_session) ?? throw new InvalidOperationException("no ads manager in the start-up scene");
            _net = _session.Ads;
        }

        private bool OnScreen() => _net.Screen.BannerOnScreen(AdScreen.SmallBanner) != null;

        public void Step()
        {
            _manager.HideSmallBannerEvent();
            _manager.ShowSmallBanner(AdPosition.Top);
            Count(FramesUntil(_host.RunFrame, OnScreen, 120));
        }

        private void Count(int frames)
        {
            if (frames < 0) { _never++; return; }
            _shows++;
            _frames += frames;
            _maxFrames = Math.Max(_maxFrames, frames);
        }

        public string Summary() => FormattableString.Invariant(
            $"show call to on screen: {(double)_frames / Math.Max(_shows, 1):F2} frames on average, at most {_maxFrames}, over {_shows} shows; never shown {_never} (a window draws it at the end of that frame)");

        public void Dispose() => _session.Dispose();
    }

    /// <summary>App-open ads close at once, so one step can show one and close it: a pool of loaded ads, one a step.</summary>
    private sealed class ShowToScreenFullScreen : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly SimulatedAdsNetwork _net;
        private readonly Queue<IAppOpenAd> _pool = new();
        private int _shows, _frames, _maxFrames, _never;

        public ShowToScreenFullScreen()
        {
            _session = NewSession(new AdsNetworkSettings { Fill = AdsFillMode.All }, headless: true);
            _host = new HeadlessHost(_session.Runtime);
            _session.LoadFirstScene();
            _host.RunSeconds(2);
            _net = _session.Ads;
            if (_net.Screen.CoversGame) _net.Screen.Close(); // an app-open ad of the start, if one showed
            for (var i = 0; i < 400; i++)
                _net.LoadAppOpen(AdUnitConfig.Unit(AdUnitConfig.TestApp, 7, 1), ScreenOrientation.LandscapeLeft, new AdRequest.Builder().Build(),
                    (ad, _) => _net.PostToMainThread(() => { if (ad != null) _pool.Enqueue(ad); })); // answered on the event thread
            _host.RunSeconds(1);
        }

        public void Step()
        {
            if (!_pool.TryDequeue(out var ad)) { _never++; return; }
            ad.Show();
            var frames = FramesUntil(_host.RunFrame, () => _net.Screen.FullScreen != null, 120);
            _net.Screen.Close();
            if (frames < 0) { _never++; return; }
            _shows++;
            _frames += frames;
            _maxFrames = Math.Max(_maxFrames, frames);
        }

        public string Summary() => FormattableString.Invariant(
            $"show call to covering the game: {(double)_frames / Math.Max(_shows, 1):F2} frames on average, at most {_maxFrames}, over {_shows} shows; not shown {_never}");

        public void Dispose() => _session.Dispose();
    }
}
