/*
 * Serves as either kind of callback-delivered ad, since the two interfaces differ here only in
 * their Show overloads. Each Show counts and records the call under its own prefix, "riad:show" or
 * "appopen:show", and presents nothing. What follows is up to the test, which raises events by
 * name and invokes the kept reward callback itself.
 */
namespace Offroad.Tests.Support.Ads;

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
    /// Null until the rewarded Show is called, and replaced by each later one; showing never
    /// invokes it, so a test can withhold the reward or grant it at a chosen moment.
    /// </summary>
    public Action<Reward>? EarnedRewardCallback { get; private set; }
    public int Shows { get; private set; }

    public void Show(Action<Reward> userEarnedReward) { Shows++; EarnedRewardCallback = userEarnedReward; net.Calls.Add($"riad:show {AdUnitId}"); }
    public void Show() { Shows++; net.Calls.Add($"appopen:show {AdUnitId}"); }

    /// <summary>Raises an event: on the event thread (rewarded interstitial), or here on the main thread (app-open).</summary>
    public void Raise(string what, bool onEventThread = true)
    {
        // The name is resolved on the caller's thread before anything is raised, so a misspelt
        // event throws straight into the test.
        Action a = what switch
        {
            "failedToPresent" => () => FailedToPresentFullScreenContent?.Invoke(this, new AdErrorEventArgs(new AdError(1, "present failed"))),
            "present" => () => DidPresentFullScreenContent?.Invoke(this, EventArgs.Empty),
            "impression" => () => DidRecordImpression?.Invoke(this, EventArgs.Empty),
            "dismiss" => () => DidDismissFullScreenContent?.Invoke(this, EventArgs.Empty),
            "paid" => () => PaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue("USD", 1500))),
            _ => throw new ArgumentException(what),
        };
        // Either way the handlers have finished when Raise returns, as OnEventThread waits for its
        // thread.
        if (onEventThread) FakeAdsNetwork.OnEventThread(a); else a();
    }
}
