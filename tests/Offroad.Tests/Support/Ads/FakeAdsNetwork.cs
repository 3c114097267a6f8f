namespace Offroad.Tests.Support.Ads;

/// <summary>An ads network a test drives by hand: it records every object and call, and raises each ad event when
/// the test says, on a thread of its own (as the real network does), so handlers must post to reach game state.</summary>
/// <remarks>The initialisation report and the callback-style load results are delivered on the calling (main)
/// thread, as the real network delivers them at a frame boundary. Posted work goes to the engine's queue.</remarks>
public sealed class FakeAdsNetwork : IAdsNetwork, IAdsNetworkFillReport
{
    private readonly EngineRuntime _runtime;
    private Action<InitializationStatus>? _completion;

    public FakeAdsNetwork(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Every call the game made, in order: "banner:create UNIT 320x50 Top", "iad:load UNIT", …</summary>
    public List<string> Calls { get; } = new();
    public List<FakeBanner> Banners { get; } = new();
    public List<FakeInterstitial> Interstitials { get; } = new();
    public List<FakeRewarded> Rewardeds { get; } = new();
    public List<PendingLoad<IRewardedInterstitialAd>> RewardedInterstitialLoads { get; } = new();
    public List<PendingLoad<IAppOpenAd>> AppOpenLoads { get; } = new();
    public int InitializeCalls { get; private set; }
    public int Posted;
    /// <summary>Width the adaptive size is answered with when asked for the full width.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public void Initialize(Action<InitializationStatus> completion)
    {
        InitializeCalls++;
        Calls.Add("initialize");
        _completion = completion;
    }

    /// <summary>Delivers the adapter report (both adapters ready unless given).</summary>
    public void CompleteInitialization(params (string ClassName, bool Ready, string Description)[] adapters)
    {
        if (adapters.Length == 0)
            adapters = [(OwnAdapter, true, "Ready"), (SecondAdapter, true, "Ready")];
        var map = adapters.Select(a => new KeyValuePair<string, AdapterStatus>(a.ClassName,
            new AdapterStatus(a.Ready ? AdapterState.Ready : AdapterState.NotReady, a.Description))).ToList();
        var c = _completion ?? throw new InvalidOperationException("Initialize was not called.");
        c(new InitializationStatus(map));
    }

    /// <summary>Delivers a report exactly as given (an empty map included).</summary>
    public void CompleteWith(InitializationStatus status) =>
        (_completion ?? throw new InvalidOperationException("Initialize was not called."))(status);

    public const string OwnAdapter = "DuneAds.Mediation.DuneAdsAdapter";
    public const string SecondAdapter = "MesaMedia.Mediation.MesaMediaAdapter";

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Calls.Add($"banner:create {adUnitId} {size} {position}");
        var b = new FakeBanner(this, adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add($"iad:create {adUnitId}");
        var i = new FakeInterstitial(this, adUnitId);
        Interstitials.Add(i);
        return i;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        Calls.Add($"rad:create {adUnitId}");
        var r = new FakeRewarded(this, adUnitId);
        Rewardeds.Add(r);
        return r;
    }

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> callback)
    {
        Calls.Add($"riad:load {adUnitId}");
        RewardedInterstitialLoads.Add(new PendingLoad<IRewardedInterstitialAd>(adUnitId, callback,
            () => new FakeFullScreenAd(this, adUnitId)));
    }

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> callback)
    {
        Calls.Add($"appopen:load {adUnitId} {orientation}");
        AppOpenLoads.Add(new PendingLoad<IAppOpenAd>(adUnitId, callback, () => new FakeFullScreenAd(this, adUnitId)));
    }

    public AdSize CurrentOrientationAnchoredAdaptiveSize(int width)
    {
        var w = width == AdSize.FullWidth ? ScreenWidth : width;
        return new AdSize(w, Math.Clamp(w / 8, 50, 90), AdSizeKind.AnchoredAdaptive);
    }

    /// <summary>The actions posted, in order (the same instance twice when the game posts a cached action again).</summary>
    public List<Action> PostedActions { get; } = new();

    public void PostToMainThread(Action action)
    {
        lock (PostedActions) PostedActions.Add(action);
        Interlocked.Increment(ref Posted);
        _runtime.Post(action);
    }

    /// <summary>Runs <paramref name="raise"/> on another thread and waits for it: the way the network raises events.</summary>
    public static void OnEventThread(Action raise)
    {
        var t = new Thread(() => raise()) { IsBackground = true, Name = "fake ads events" };
        t.Start();
        t.Join();
    }

    public static LoadAdError NoFill(string unit) => new(LoadAdError.NoFill, "No fill for " + unit);

    /// <summary>What <see cref="DescribeFill"/> answers per ad unit (developer tools ask it).</summary>
    public Dictionary<string, string> Fill { get; } = new();

    public string DescribeFill(string adUnitId) => Fill.TryGetValue(adUnitId, out var f) ? f : "fill not set";
}
