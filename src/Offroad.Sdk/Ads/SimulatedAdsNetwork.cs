using System.Globalization;

namespace Offroad.Sdk.Ads;

/// <summary>Our stand-in for a mobile ads network: adapters, ad objects of every format, fill, latency, mock
/// creatives on screen, one event thread, and the posting utility.</summary>
/// <remarks>
/// Threads. The game calls in on the main thread. Ad object events are raised on <see cref="Events"/>, the
/// network's one event thread. The initialisation report, the callback-style load results and the app-open ad's
/// full-screen events run on the main thread inside the network's per-frame step, which the engine runs right
/// after its posted work: a frame boundary for game code, so nothing there races it.
/// Time. Latency, close delays and countdowns count unscaled game time, summed from the engine's frames (the
/// headless host's fixed step), never the wall clock; with the same <c>--seed</c> a run repeats exactly.
/// </remarks>
public sealed partial class SimulatedAdsNetwork : IAdsNetwork, IAdsNetworkFillReport, IDisposable
{
    public const string PrimaryAdapterClass = "DuneAds.Mediation.DuneAdsAdapter";
    public const string SecondAdapterClass = "MesaMedia.Mediation.MesaMediaAdapter";
    public const string ReadyDescription = "Adapter is ready.";
    public const string NotReadyDescription = "Adapter did not start in time.";

    /// <summary>Seconds from <see cref="Initialize"/> to its report.</summary>
    public const double InitializationSeconds = 0.1;
    /// <summary>Latency of a test unit's request.</summary>
    public const double TestLatencySeconds = 0.2;
    /// <summary>Production latency is drawn between these.</summary>
    public const double MinLatencySeconds = 0.3, MaxLatencySeconds = 1.5;

    private readonly struct Timer(double due, long order, Action action)
    {
        public readonly double Due = due;
        public readonly long Order = order;
        public readonly Action Action = action;
    }

    private readonly List<Timer> _timers = new(64);
    private readonly List<Timer> _dueNow = new(64);
    private readonly Random _random;
    private readonly Action _frameStep;
    private long _timerOrder;
    private bool _disposed;

    public SimulatedAdsNetwork(EngineRuntime runtime, AdsNetworkSettings? settings = null, int seed = 1)
    {
        Runtime = runtime;
        Settings = settings ?? new AdsNetworkSettings();
        _random = new Random(seed);
        Posting = new MainThreadQueue(runtime);
        Screen = new AdScreen(this);
        // An exception in a game handler on the event thread is reported on the main thread, as a fault.
        Events = new AdEventThread(ex => Posting.Post(() => runtime.ReportFault(ex, "ads event handler")));
        _frameStep = FrameStep;
        runtime.AddFrameDrain(_frameStep);
    }

    public EngineRuntime Runtime { get; }
    public AdsNetworkSettings Settings { get; }
    public MainThreadQueue Posting { get; }
    public AdEventThread Events { get; }
    /// <summary>What the player sees of the ads: banners, the full-screen ad, a landing page.</summary>
    public AdScreen Screen { get; }

    /// <summary>Unscaled seconds the network has lived through, summed from the engine's frames.</summary>
    public double Now { get; private set; }

    /// <summary>Live banner views, in creation order (main thread).</summary>
    internal List<SimulatedBannerAd> Banners { get; } = new();

    // ---- IAdsNetwork ----------------------------------------------------------------------------------

    public void Initialize(Action<InitializationStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        After(InitializationSeconds, () => completion(BuildStatus()));
    }

    /// <summary>The adapter status map, our own adapter first.</summary>
    public InitializationStatus BuildStatus() => new(
    [
        new(PrimaryAdapterClass, new AdapterStatus(Settings.PrimaryAdapterReady ? AdapterState.Ready : AdapterState.NotReady,
            Settings.PrimaryAdapterDescription)),
        new(SecondAdapterClass, new AdapterStatus(Settings.SecondAdapterReady ? AdapterState.Ready : AdapterState.NotReady,
            Settings.SecondAdapterDescription)),
    ]);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new SimulatedBannerAd(this, adUnitId ?? "", size, position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimulatedInterstitialAd(this, adUnitId ?? "");

    public IRewardedAd CreateRewarded(string adUnitId) => new SimulatedRewardedAd(this, adUnitId ?? "");

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var unit = adUnitId ?? "";
        Request(unit, filled => callback(filled ? new SimulatedFullScreenAd(this, unit, AdScreen.RewardedInterstitial) : null,
            filled ? null : FailureFor(unit)));
    }

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var unit = adUnitId ?? "";
        Request(unit, filled => callback(filled ? new SimulatedFullScreenAd(this, unit, AdScreen.AppOpen) : null,
            filled ? null : FailureFor(unit)));
    }

    public AdSize CurrentOrientationAnchoredAdaptiveSize(int width)
    {
        var view = AdScreen.ReferenceView(Runtime.ScreenWidth, Runtime.ScreenHeight);
        var w = width == AdSize.FullWidth ? (int)MathF.Round(view.Width) : Math.Max(width, 1);
        // Anchored adaptive banners are an eighth of their width tall, within 50 to 90 units and 15% of the screen.
        var h = Math.Clamp(Math.Min(w / 8, (int)(view.Height * 0.15f)), 50, 90);
        return new AdSize(w, h, AdSizeKind.AnchoredAdaptive);
    }

    public void PostToMainThread(Action action) => Posting.Post(action);

    // ---- IAdsNetworkFillReport ------------------------------------------------------------------------

    public string DescribeFill(string adUnitId)
    {
        if (!AdUnitIds.IsWellFormed(adUnitId ?? "")) return "invalid ad unit id";
        var (chance, latency) = Plan(adUnitId!);
        if (chance <= 0) return "no inventory";
        var lat = latency is { } l ? Seconds(l) : AdUnitIds.IsTest(adUnitId!) ? Seconds(TestLatencySeconds)
            : $"{Seconds(MinLatencySeconds)} to {Seconds(MaxLatencySeconds)}";
        return FormattableString.Invariant($"fills {chance * 100:0.#}%, {lat}");
    }

    private static string Seconds(double s) => s.ToString("0.0#", CultureInfo.InvariantCulture) + " s";

    // ---- fill ---------------------------------------------------------------------------------------

    /// <summary>The fill chance and the fixed latency (null: the default rule) of a unit.</summary>
    private (double Chance, double? Latency) Plan(string adUnitId)
    {
        Settings.Units.TryGetValue(adUnitId, out var rule);
        return (rule?.Fill ?? AdsNetworkSettings.ModeChance(Settings.Fill, adUnitId), rule?.LatencySeconds);
    }

    /// <summary>Decides one request now (both draws are made on every request, so one unit's rule does not shift
    /// another's outcome) and runs <paramref name="done"/> on the main thread when its latency has passed.</summary>
    internal void Request(string adUnitId, Action<bool> done)
    {
        if (_disposed) return;
        var fillDraw = _random.NextDouble();
        var latencyDraw = _random.NextDouble();
        if (!AdUnitIds.IsWellFormed(adUnitId))
        {
            After(TestLatencySeconds, () => done(false));
            return;
        }
        var (chance, fixedLatency) = Plan(adUnitId);
        var latency = fixedLatency ?? (AdUnitIds.IsTest(adUnitId) ? TestLatencySeconds
            : MinLatencySeconds + latencyDraw * (MaxLatencySeconds - MinLatencySeconds));
        var filled = fillDraw < chance;
        After(latency, () => done(filled));
    }

    /// <summary>Why a request for <paramref name="adUnitId"/> did not fill.</summary>
    internal LoadAdError FailureFor(string adUnitId)
    {
        if (!AdUnitIds.IsWellFormed(adUnitId))
            return new LoadAdError(LoadAdError.InvalidRequest, $"Invalid ad unit id \"{adUnitId}\".");
        Settings.Units.TryGetValue(adUnitId, out var rule);
        var code = rule?.ErrorCode ?? LoadAdError.NoFill;
        return new LoadAdError(code, rule?.ErrorMessage ?? AdsNetworkSettings.DefaultMessage(code));
    }

    /// <summary>What an impression of <paramref name="adUnitId"/> earned, in micros of US dollars.</summary>
    internal static AdValue ValueOf(string adUnitId) => new("USD", AdsNetworkSettings.TierOf(adUnitId) switch
    {
        PriceTier.High => 4200,
        PriceTier.Medium => 2100,
        _ => 900,
    });

    // ---- time and threads ---------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> on the main thread in the network's frame step once
    /// <paramref name="seconds"/> of unscaled time have passed (0: in this frame's step, or the next).</summary>
    internal void After(double seconds, Action action)
    {
        if (_disposed) return;
        var t = new Timer(Now + seconds, _timerOrder++, action);
        var i = _timers.Count;
        while (i > 0 && (_timers[i - 1].Due > t.Due)) i--;
        _timers.Insert(i, t);
    }

    /// <summary>Raises an ad event on the event thread, unless the object is gone by then.</summary>
    internal void Raise(Func<bool> stillLive, Action raise)
    {
        if (_disposed) return;
        Events.Enqueue(() =>
        {
            if (stillLive()) raise();
        }, Runtime.FramesBegun);
    }

    /// <summary>The network's step of each frame: the posted actions, then the timers that have come due, then
    /// the screen (countdowns, impressions). Main thread.</summary>
    /// <remarks>An ad event raised in frame N (or between N and N+1) has its handlers' work run in frame N+1.</remarks>
    private void FrameStep()
    {
        // The ad events raised so far have reached their handlers before their work is drained: a run repeats
        // exactly, however the two threads were scheduled.
        Events.WaitForAdEvents();
        Posting.Drain();
        Now += Runtime.Clock.UnscaledDeltaTime;
        // Due timers are taken out first: one that schedules another for now runs it in the next frame.
        var n = 0;
        while (n < _timers.Count && _timers[n].Due <= Now + 1e-9) n++;
        if (n > 0)
        {
            for (var i = 0; i < n; i++) _dueNow.Add(_timers[i]);
            _timers.RemoveRange(0, n);
            for (var i = 0; i < _dueNow.Count; i++)
            {
                try { _dueNow[i].Action(); }
                catch (Exception ex) { Runtime.ReportFault(ex, "ads network callback"); }
            }
            _dueNow.Clear();
        }
        Screen.Step();
    }

    /// <summary>Runs <paramref name="action"/> on the event thread (tests and benchmarks use it to act as the
    /// network does).</summary>
    public void RunOnEventThread(Action action) => Events.Enqueue(action);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.RemoveFrameDrain(_frameStep);
        Screen.Clear();
        Events.Dispose();
        _timers.Clear();
    }
}
