/*
 * Stands in for the ads network: calls from the game are written to one shared list, and results
 * come back only when a test asks for them. Created ads are kept in lists in creation order, and
 * their Raise methods fire events on a separate thread and wait for it. The two callback-style
 * loads are kept as PendingLoad entries, which the test ends with Succeed or Fail on its own
 * thread. Initialize has to come before either completion method. Handlers return to the game
 * through PostToMainThread, so their effects appear once the runtime has run its queue.
 */
using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Tests.Ads;

/// <summary>An ads network a test drives by hand: it records every object and call, and raises each ad event when
/// the test says, on a thread of its own (as the real network does), so handlers must post to reach game state.</summary>
/// <remarks>The initialisation report and the callback-style load results are delivered on the calling (main)
/// thread, as the real network delivers them at a frame boundary. Posted work goes to the engine's queue.</remarks>
public sealed class FakeAdsNetwork : IAdsNetwork, IAdsNetworkInspection
{
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Kept after use, so a test may deliver a second report; another Initialize replaces it.
    /// </summary>
    private Action<InitializationStatus>? _completion;

    public FakeAdsNetwork(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Every call the game made, in order: "banner:create UNIT 320x50 Top", "iad:load UNIT", …</summary>
    public List<string> Calls { get; } = new();
    public List<FakeBanner> Banners { get; } = new();
    public List<FakeInterstitial> Interstitials { get; } = new();
    public List<FakeRewarded> Rewardeds { get; } = new();
    /// <summary>
    /// Completed loads are not removed, so an index keeps pointing at the same request for the
    /// whole test.
    /// </summary>
    public List<PendingLoad<IRewardedInterstitialAd>> RewardedInterstitialLoads { get; } = new();
    public List<PendingLoad<IAppOpenAd>> AppOpenLoads { get; } = new();
    public int InitializeCalls { get; private set; }
    /// <summary>
    /// A field, not a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Posted;
    /// <summary>Width the adaptive size is answered with when asked for the full width.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>
    /// Returns with nothing reported, which lets a test look at the game while initialisation is
    /// still pending.
    /// </summary>
    public void Initialize(Action<InitializationStatus> completion)
    {
        InitializeCalls++;
        Calls.Add("initialize");
        _completion = completion;
    }

    /// <summary>Delivers the adapter report (both adapters ready unless given).</summary>
    public void CompleteInitialization(params (string ClassName, bool Ready, string Description)[] adapters)
    {
        // No arguments means two ready adapters, so a report with an empty map has to go through
        // CompleteWith.
        if (adapters.Length == 0)
            adapters = [(OwnAdapter, true, "Ready"), (SecondAdapter, true, "Ready")];
        // The pairs stay in the order given, and a class name passed twice stays as two entries in
        // this list.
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

    /// <summary>
    /// Makes a new object on each call, even for a unit seen before, so a search by unit can match
    /// several entries in Banners.
    /// </summary>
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

    /// <summary>
    /// No ad exists yet: the factory passed here runs only in Succeed, so a failed load never
    /// creates one. The request itself is not recorded.
    /// </summary>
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

    /// <summary>
    /// The height is an eighth of the width, rounded down and held between 50 and 90. The full
    /// width of 1280 gives 160, cut to 90; 600 gives 75; 320 gives 40, raised to 50.
    /// </summary>
    public AdSize CurrentOrientationAnchoredAdaptiveSize(int width)
    {
        var w = width == AdSize.FullWidth ? ScreenWidth : width;
        return new AdSize(w, Math.Clamp(w / 8, 50, 90), AdSizeKind.AnchoredAdaptive);
    }

    /// <summary>The actions posted, in order (the same instance twice when the game posts a cached action again).</summary>
    public List<Action> PostedActions { get; } = new();

    /// <summary>
    /// Handlers call this from event threads while the test's thread may post too, hence the lock
    /// and the interlocked count. Both records are made before the action is queued, so an action
    /// that runs is already counted.
    /// </summary>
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
        // Waiting here means that handlers have finished when a Raise method returns, though work
        // they posted has not run yet. The calling thread is blocked meanwhile, so a handler that
        // waited for the main thread would hang.
        t.Join();
    }

    public static LoadAdError NoFill(string unit) => new(LoadAdError.NoFill, "No fill for " + unit);

    /// <summary>What <see cref="DescribeFill"/> answers per ad unit (developer tools ask it).</summary>
    public Dictionary<string, string> Fill { get; } = new();

    /// <summary>
    /// A unit without an entry in Fill gets a fixed text, not an exception.
    /// </summary>
    public string DescribeFill(string adUnitId) => Fill.TryGetValue(adUnitId, out var f) ? f : "fill not set";
}

/// <summary>
/// Holds one load request open until the test decides its outcome. Nothing limits it to one answer:
/// each Succeed builds a fresh ad and runs the callback again, and Ad keeps the latest.
/// </summary>
public sealed class PendingLoad<T>(string adUnitId, Action<T?, LoadAdError?> callback, Func<T> make) where T : class
{
    public string AdUnitId { get; } = adUnitId;
    public T? Ad { get; private set; }
    /// <summary>Delivers a loaded ad (on the calling, main, thread) and returns it.</summary>
    public T Succeed()
    {
        // Set before the callback runs, so code reached from the callback already finds the ad
        // here.
        Ad = make();
        callback(Ad, null);
        return Ad;
    }

    /// <summary>
    /// Without an error given, the callback gets a no-fill error naming this unit. Ad is left as it
    /// was.
    /// </summary>
    public void Fail(LoadAdError? error = null) => callback(null, error ?? FakeAdsNetwork.NoFill(AdUnitId));
}

/// <summary>
/// Records calls and keeps simple flags without enforcing a life cycle: Destroy leaves IsVisible
/// unchanged, and later calls or raised events still go through. Tests check for misuse by reading
/// the flags and the call list.
/// </summary>
public sealed class FakeBanner(FakeAdsNetwork net, string unit, AdSize size, AdPosition position) : IBannerAd
{
    public string AdUnitId { get; } = unit;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; private set; } = position;
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }
    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<AdValueEventArgs>? Paid;
    public int Loads { get; private set; }

    /// <summary>
    /// Only counts and records; the banner reports nothing until the test calls RaiseLoaded or
    /// RaiseFailed.
    /// </summary>
    public void Load(AdRequest request) { Loads++; net.Calls.Add($"banner:load {AdUnitId}"); }
    /// <summary>When set, <see cref="Show"/> throws it instead of showing (a view that fails inside the network).</summary>
    public Exception? ShowThrows { get; set; }

    public void Show()
    {
        // Thrown before any change, so a failed show leaves IsVisible as it was and adds no
        // "banner:show" entry.
        if (ShowThrows != null) throw ShowThrows;
        IsVisible = true;
        net.Calls.Add($"banner:show {AdUnitId}");
    }
    public void Hide() { IsVisible = false; net.Calls.Add($"banner:hide {AdUnitId}"); }
    public void SetPosition(AdPosition p) { Position = p; net.Calls.Add($"banner:position {AdUnitId} {p}"); }
    public void Destroy() { IsDestroyed = true; net.Calls.Add($"banner:destroy {AdUnitId}"); }

    public void RaiseLoaded() => FakeAdsNetwork.OnEventThread(() => Loaded?.Invoke(this, EventArgs.Empty));
    public void RaiseFailed(LoadAdError? e = null) =>
        FakeAdsNetwork.OnEventThread(() => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e ?? FakeAdsNetwork.NoFill(AdUnitId))));
    public void RaiseOpening() => FakeAdsNetwork.OnEventThread(() => Opening?.Invoke(this, EventArgs.Empty));
    public void RaiseClosed() => FakeAdsNetwork.OnEventThread(() => Closed?.Invoke(this, EventArgs.Empty));
    public void RaisePaid(AdValue v) => FakeAdsNetwork.OnEventThread(() => Paid?.Invoke(this, new AdValueEventArgs(v)));
}

/// <summary>
/// An interstitial whose readiness is a plain flag. RaiseLoaded sets it and RaiseClosed clears it,
/// while Show and RaiseFailed leave it alone, so a test that needs "shown, not yet closed" to count
/// as not loaded must clear it by hand.
/// </summary>
public sealed class FakeInterstitial(FakeAdsNetwork net, string unit) : IInterstitialAd
{
    public string AdUnitId { get; } = unit;
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Setting this directly changes what IsLoaded answers without raising an event.
    /// </summary>
    public bool LoadedState { get; set; }
    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public void Load(AdRequest request) { Loads++; net.Calls.Add($"iad:load {AdUnitId}"); }
    public bool IsLoaded() => LoadedState;
    /// <summary>
    /// Does not check IsLoaded, so a show of an ad that is not ready is still counted and can be
    /// asserted on. Opening and Closed do not follow by themselves.
    /// </summary>
    public void Show() { Shows++; net.Calls.Add($"iad:show {AdUnitId}"); }
    public void Destroy() { IsDestroyed = true; net.Calls.Add($"iad:destroy {AdUnitId}"); }

    /// <summary>Marks the object loaded (as the network does before raising) and raises the event.</summary>
    public void RaiseLoaded() { LoadedState = true; FakeAdsNetwork.OnEventThread(() => Loaded?.Invoke(this, EventArgs.Empty)); }
    public void RaiseFailed(LoadAdError? e = null) =>
        FakeAdsNetwork.OnEventThread(() => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e ?? FakeAdsNetwork.NoFill(AdUnitId))));
    public void RaiseOpening() => FakeAdsNetwork.OnEventThread(() => Opening?.Invoke(this, EventArgs.Empty));
    /// <summary>
    /// The flag is cleared first, so a Closed handler that asks IsLoaded gets false.
    /// </summary>
    public void RaiseClosed() { LoadedState = false; FakeAdsNetwork.OnEventThread(() => Closed?.Invoke(this, EventArgs.Empty)); }
}

/// <summary>
/// Works like the interstitial, with events for a failed show and an earned reward. Earning and
/// closing are raised separately, so a test can close an ad without the reward or choose the order
/// of the two.
/// </summary>
public sealed class FakeRewarded(FakeAdsNetwork net, string unit) : IRewardedAd
{
    public string AdUnitId { get; } = unit;
    public bool LoadedState { get; set; }
    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;
    public event EventHandler<EventArgs>? Closed;
    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public void Load(AdRequest request) { Loads++; net.Calls.Add($"rad:load {AdUnitId}"); }
    public bool IsLoaded() => LoadedState;
    public void Show() { Shows++; net.Calls.Add($"rad:show {AdUnitId}"); }

    public void RaiseLoaded() { LoadedState = true; FakeAdsNetwork.OnEventThread(() => Loaded?.Invoke(this, EventArgs.Empty)); }
    public void RaiseFailed(LoadAdError? e = null) =>
        FakeAdsNetwork.OnEventThread(() => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e ?? FakeAdsNetwork.NoFill(AdUnitId))));
    public void RaiseOpening() => FakeAdsNetwork.OnEventThread(() => Opening?.Invoke(this, EventArgs.Empty));
    /// <summary>
    /// LoadedState is not touched, so the ad still answers as loaded after a failed show unless the
    /// test clears it.
    /// </summary>
    public void RaiseFailedToShow() =>
        FakeAdsNetwork.OnEventThread(() => FailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(1, "Ad failed to show"))));
    /// <summary>
    /// The reward is the same on each call; the amount a game pays must come from its own rules if
    /// a test expects anything else.
    /// </summary>
    public void RaiseEarnedReward() => FakeAdsNetwork.OnEventThread(() => EarnedReward?.Invoke(this, new Reward("coins", 1)));
    public void RaiseClosed() { LoadedState = false; FakeAdsNetwork.OnEventThread(() => Closed?.Invoke(this, EventArgs.Empty)); }
}

/// <summary>A rewarded interstitial or app-open ad as delivered by a load callback.</summary>
public sealed class FakeFullScreenAd(FakeAdsNetwork net, string unit) : IRewardedInterstitialAd, IAppOpenAd
{
    public string AdUnitId { get; } = unit;
    public event EventHandler<AdErrorEventArgs>? FailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? DidPresentFullScreenContent;
    public event EventHandler<EventArgs>? DidRecordImpression;
    public event EventHandler<EventArgs>? DidDismissFullScreenContent;
    public event EventHandler<AdValueEventArgs>? PaidEvent;
    /// <summary>
    /// Null until the rewarded interstitial is shown. Raise does not run it, so a test invokes it
    /// directly, on whichever thread it wants the reward to arrive.
    /// </summary>
    public Action<Reward>? EarnedRewardCallback { get; private set; }
    public int Shows { get; private set; }

    /// <summary>
    /// One class serves both ad kinds, and the overload called decides the prefix: with a callback
    /// it records "riad:show", without one "appopen:show". Shows counts both.
    /// </summary>
    public void Show(Action<Reward> userEarnedReward) { Shows++; EarnedRewardCallback = userEarnedReward; net.Calls.Add($"riad:show {AdUnitId}"); }
    public void Show() { Shows++; net.Calls.Add($"appopen:show {AdUnitId}"); }

    /// <summary>Raises an event: on the event thread (rewarded interstitial), or here on the main thread (app-open).</summary>
    public void Raise(string what, bool onEventThread = true)
    {
        // The name is resolved before any thread starts, so an unknown one throws straight to the
        // calling test.
        Action a = what switch
        {
            "failedToPresent" => () => FailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(new AdError(1, "present failed"))),
            "present" => () => DidPresentFullScreenContent?.Invoke(this, EventArgs.Empty),
            "impression" => () => DidRecordImpression?.Invoke(this, EventArgs.Empty),
            "dismiss" => () => DidDismissFullScreenContent?.Invoke(this, EventArgs.Empty),
            "paid" => () => PaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue("USD", 1500))),
            _ => throw new ArgumentException(what),
        };
        // Called directly, the handlers run on the caller's thread and their exceptions reach the
        // caller.
        if (onEventThread) FakeAdsNetwork.OnEventThread(a); else a();
    }
}
