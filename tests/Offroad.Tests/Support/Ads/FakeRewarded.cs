/*
 * Imitates a rewarded video in the same hand-driven way as the interstitial, with reward and
 * failed-to-show events added. Load and Show only count and record; the test decides which events
 * follow and in what order, each run on another thread that is waited for.
 */
namespace Offroad.Tests.Support.Ads;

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

    /// <summary>
    /// The flag is set first, so IsLoaded is already true inside the handlers.
    /// </summary>
    public void RaiseLoaded() { LoadedState = true; FakeAdsNetwork.OnEventThread(() => Loaded?.Invoke(this, EventArgs.Empty)); }
    /// <summary>
    /// Leaves LoadedState alone: an ad that was loaded before stays so after a failure event.
    /// </summary>
    public void RaiseFailed(LoadAdError? e = null) =>
        FakeAdsNetwork.OnEventThread(() => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e ?? FakeAdsNetwork.NoFill(AdUnitId))));
    public void RaiseOpening() => FakeAdsNetwork.OnEventThread(() => Opening?.Invoke(this, EventArgs.Empty));
    /// <summary>
    /// Also keeps LoadedState, so IsLoaded still answers true after a failed show that followed a
    /// load.
    /// </summary>
    public void RaiseFailedToShow() =>
        FakeAdsNetwork.OnEventThread(() => FailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(1, "Ad failed to show"))));
    /// <summary>
    /// Independent of closing: a test can raise the reward before RaiseClosed, after it or not at
    /// all.
    /// </summary>
    public void RaiseEarnedReward() => FakeAdsNetwork.OnEventThread(() => EarnedReward?.Invoke(this, new Reward("coins", 1)));
    public void RaiseClosed() { LoadedState = false; FakeAdsNetwork.OnEventThread(() => Closed?.Invoke(this, EventArgs.Empty)); }
}
