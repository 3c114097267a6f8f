/*
 * Times the simulated ads network at two levels: the first two runs drive a bare engine runtime,
 * while the others drive a whole game session sitting in its main menu. Each benchmark carries a
 * factory, so a run's set-up happens when that factory is invoked and not while the list is
 * enumerated. A run's constructor builds the state, Step repeats the work, Summary turns the
 * counters kept by the run into text, and Dispose tears it down. Callbacks cross threads: what the
 * event thread posts runs only when the main thread runs a frame, so each wait here has to keep
 * frames going.
 */
using System.Diagnostics;
using System.Globalization;

namespace Offroad.Bench;

/// <summary>The simulated ads network: event-to-action latency, posting throughput, the idle ads manager's frame
/// allocation, and the desktop menu frame with a banner on screen against without.</summary>
public sealed class AdsBenches : IBenchmarkSource
{
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("ads-event-to-action", "one banner load answered at once: its loaded event on the event thread to the posted action on the main thread (frames in the summary)",
            () => new EventToAction(), Warmup: 20, Steps: 500, Unit: "µs");
        yield return new Benchmark("ads-post-throughput", "10,000 actions posted from the event thread, then drained in a frame (posting rate in the summary)",
            () => new PostThroughput(), Warmup: 5, Steps: 100);
        yield return new Benchmark("ads-idle-menu-frame", "one headless menu frame with the network started and the ads manager idle (B/step: 0 expected)",
            () => new IdleMenu(), Warmup: 240, Steps: 2000, Unit: "µs");
        yield return new Benchmark("ads-desktop-menu", "one desktop menu frame at 1280x720, no ad on screen (needs a display: xvfb-run)",
            () => new DesktopMenu(banner: false), Warmup: 120, Steps: 600);
        yield return new Benchmark("ads-desktop-menu-banner", "as ads-desktop-menu with a test banner on screen at the top",
            () => new DesktopMenu(banner: true), Warmup: 120, Steps: 600);
    }

    /// <summary>
    /// Rules are looked up by unit, so the banner must be created with the same unit string that is
    /// passed in here; only that unit gets zero latency.
    /// </summary>
    private static AdsNetworkSettings Instant(string unit)
    {
        var s = new AdsNetworkSettings { Fill = AdsFillMode.All };
        s.Units[unit] = new AdUnitRule(Fill: 1, LatencySeconds: 0);
        return s;
    }

    private sealed class EventToAction : IBenchRun, IBenchSummary
    {
        private readonly EngineRuntime _runtime = new(new MemoryPreferenceStore());
        private readonly SimulatedAdsNetwork _network;
        private readonly IBannerAd _banner;
        private readonly Action _action;
        /// <summary>
        /// Frame count in which the posted action ran, or -1 while it is still pending. Frame
        /// counts are not negative, so the sign alone tells the two apart.
        /// </summary>
        private long _ranIn = -1;
        private int _rounds, _maxFrames, _totalFrames;

        public EventToAction()
        {
            var unit = AdUnitConfig.Unit(AdUnitConfig.TestApp, 3, 1);
            _network = new SimulatedAdsNetwork(_runtime, Instant(unit));
            _action = () => _ranIn = _runtime.Clock.FrameCount;
            _banner = _network.CreateBanner(unit, AdSize.Banner, AdPosition.Top);
            // The handler is attached once and the banner is reused, so each Step causes one post.
            // Attaching it in Step would add one more post per round.
            _banner.Loaded += (_, _) => _network.PostToMainThread(_action);
        }

        /// <summary>
        /// Resets the marker, loads, then runs frames until the posted action has stored its frame
        /// number. With a count of 40 at the load and 42 stored by the action, the round adds 2
        /// frames.
        /// </summary>
        public void Step()
        {
            _ranIn = -1;
            _banner.Load(new AdRequest.Builder().Build());
            var raisedIn = _runtime.Clock.FrameCount; // a load answered at once raises its event in the next frame's step
            // Stops as soon as the action has run; the limit of 100 frames keeps a lost event from
            // hanging the benchmark.
            for (var i = 0; i < 100 && _ranIn < 0; i++) _runtime.Frame(HeadlessHost.FrameStep);
            var frames = (int)(_ranIn - raisedIn);
            _rounds++;
            _totalFrames += frames;
            _maxFrames = Math.Max(_maxFrames, frames);
        }

        /// <summary>
        /// The divisor is at least 1, so a summary asked for before any step prints 0.00 and not
        /// NaN.
        /// </summary>
        public string Summary() => FormattableString.Invariant(
            $"event to action: {(double)_totalFrames / Math.Max(_rounds, 1):F2} frames on average, at most {_maxFrames}, over {_rounds} events");

        public void Dispose()
        {
            _network.Dispose();
            _runtime.Dispose();
        }
    }

    private sealed class PostThroughput : IBenchRun, IBenchSummary
    {
        private const int PerStep = 10_000;
        private readonly EngineRuntime _runtime = new(new MemoryPreferenceStore());
        private readonly SimulatedAdsNetwork _network;
        /// <summary>
        /// Signals that the event thread has finished its batch. The tick and post totals are
        /// written before Set and read after Wait, which orders the accesses between the two
        /// threads.
        /// </summary>
        private readonly ManualResetEventSlim _posted = new();
        private readonly Action _post;
        private readonly Action _action;
        private long _postTicks;
        private long _posts;
        private int _ran;

        public PostThroughput()
        {
            _network = new SimulatedAdsNetwork(_runtime);
            _action = () => _ran++;
            // Runs on the event thread and times the posting loop alone, leaving out the hand-over
            // to that thread and the frame that drains the queue.
            _post = () =>
            {
                var t0 = Stopwatch.GetTimestamp();
                for (var i = 0; i < PerStep; i++) _network.PostToMainThread(_action);
                _postTicks += Stopwatch.GetTimestamp() - t0;
                _posts += PerStep;
                _posted.Set();
            };
        }

        /// <summary>
        /// Resets the signal before queuing the batch; the other way round, a quick batch could set
        /// it first and the reset would erase that, leaving Wait blocked for good. The frame comes
        /// after Wait, so the whole batch is posted before draining starts.
        /// </summary>
        public void Step()
        {
            _posted.Reset();
            _network.RunOnEventThread(_post);
            _posted.Wait();
            _runtime.Frame(HeadlessHost.FrameStep);
        }

        /// <summary>
        /// Ticks over Frequency give seconds, and posts over seconds, divided by 1e6, give millions
        /// per second: 10,000 posts in 1 ms print as 10.0. The count of actions run stands beside
        /// it to show that the posts were carried out.
        /// </summary>
        public string Summary() => FormattableString.Invariant(
            $"posting from the event thread: {_posts / (_postTicks / (double)Stopwatch.Frequency) / 1e6:F1} million actions per second; {_ran} ran on the main thread");

        public void Dispose()
        {
            _network.Dispose();
            _runtime.Dispose();
            _posted.Dispose();
        }
    }

    /// <summary>
    /// Shared by the idle and desktop menus, so both start from the same preferences, memory size,
    /// network state and fill. The privacy flag is stored before the session is created.
    /// </summary>
    private static GameSession MenuSession(bool headless)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        var options = new LaunchOptions
        {
            Headless = headless, MemoryMb = 4096, Network = NetworkReachability.ReachableViaLocalAreaNetwork,
            Ads = new AdsNetworkSettings { Fill = AdsFillMode.All },
        };
        return GameSession.Create(options, store, null, null, TextWriter.Null);
    }

    private sealed class IdleMenu : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;

        /// <summary>
        /// Goes through the start-up scene first, because that is where the ads manager gets going;
        /// the five seconds after the menu loads let its work die down before steps are measured.
        /// </summary>
        public IdleMenu()
        {
            _session = MenuSession(headless: true);
            _host = new HeadlessHost(_session.Runtime);
            _session.LoadFirstScene();
            _host.RunSeconds(1); // the network reports, the ads manager starts its loads, they settle
            GameBenches.Load(_session, _host, "MainMenu");
            _host.RunSeconds(5);
        }

        public void Step() => _host.RunFrame();

        /// <summary>
        /// A missing manager gives null, which is not true, and so reads as "no". A "no" means the
        /// idle figure was taken without a running ads manager.
        /// </summary>
        public string Summary() => "ads manager initialised: " +
            (_session.Runtime.Scenes.FindObjectOfType<AdmobAdsManager>()?.isAdmobInitialized == true ? "yes" : "no");

        public void Dispose() => _session.Dispose();
    }

    private sealed class DesktopMenu : IBenchRun, IBenchSummary
    {
        /// <summary>
        /// Session and host stay null when no window can be opened; the host alone is null when
        /// creating it fails. The note is set on each path out of the constructor.
        /// </summary>
        private readonly GameSession? _session;
        private readonly DesktopHost? _host;
        private readonly string _note;

        public DesktopMenu(bool banner)
        {
            if (!DesktopHost.CanOpenWindow(out var why))
            {
                _note = $"skipped: {why} (run under xvfb-run)";
                return;
            }
            _session = MenuSession(headless: false);
            // With vsync off, a frame's time is not stretched to the display's refresh interval.
            _host = DesktopHost.TryCreate(_session.Runtime, new LaunchOptions(), Console.Error, out var failure, vsync: false, audio: false);
            if (_host == null)
            {
                _note = "skipped: the window could not be opened (" + failure + ")";
                return;
            }
            // Loads the menu directly, without the start-up scene, then runs 60 frames so that
            // loading work stays out of the measured steps.
            _session.Runtime.Scenes.LoadImmediately(_session.Runtime.Scenes.IndexOf("MainMenu"));
            for (var i = 0; i < 60; i++) _host.RunFrame();
            var net = _session.Ads;
            if (banner)
            {
                // Shown through the network directly, as the menu's own banner would be.
                var b = (SimulatedBannerAd)net.CreateBanner(AdUnitConfig.Unit(AdUnitConfig.TestApp, 3, 1), AdSize.Banner, AdPosition.Top);
                b.Load(new AdRequest.Builder().Build());
                b.Show();
                // Show was called without waiting for the load, so frames run until the banner
                // reports itself on screen. After 120 frames the run goes on regardless, and the
                // note then lists what is really showing.
                for (var i = 0; i < 120 && !b.IsOnScreen; i++) _host.RunFrame();
            }
            _note = "ads on screen: " + string.Join(", ", net.Screen.FormatsOnScreen().DefaultIfEmpty("none"));
        }

        /// <summary>
        /// Does nothing in a skipped run, whose timings therefore stand for no drawing; the summary
        /// gives the reason.
        /// </summary>
        public void Step() => _host?.RunFrame();

        public string Summary() => _note;

        /// <summary>
        /// The host was built on the session's runtime, so it goes first. Either may be null after
        /// a skipped set-up.
        /// </summary>
        public void Dispose()
        {
            _host?.Dispose();
            _session?.Dispose();
        }
    }
}
