/*
 * Carries out the single showing of an ad that is handed over already loaded. Both Show overloads
 * lead to Present, which either reports why it refuses or puts a view on the network's shared
 * screen and announces it. The reward and the dismissal depend on callbacks given to that view,
 * and Deliver picks the thread for the public events from the format.
 */
namespace Offroad.Sdk.Ads;

/// <summary>A rewarded interstitial or an app-open ad, as a load callback delivers it.</summary>
/// <remarks>The rewarded interstitial raises its full-screen events (and the earned-reward callback) on the event
/// thread; the app-open ad delivers them on the main thread, in the network's frame step.</remarks>
public sealed class SimulatedFullScreenAd : IRewardedInterstitialAd, IAppOpenAd
{
    private readonly SimulatedAdsNetwork _network;
    private bool _shown;

    internal SimulatedFullScreenAd(SimulatedAdsNetwork network, string adUnitId, string format)
    {
        _network = network;
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }
    /// <summary>"riad" or "appopen".</summary>
    public string Format { get; }

    public event EventHandler<AdErrorEventArgs>? FailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? DidPresentFullScreenContent;
    public event EventHandler<EventArgs>? DidRecordImpression;
    public event EventHandler<EventArgs>? DidDismissFullScreenContent;
    public event EventHandler<AdValueEventArgs>? PaidEvent;

    private bool OnMainThread => Format == AdScreen.AppOpen;

    private void Deliver(Action raise)
    {
        if (OnMainThread) _network.After(0, raise);
        else _network.Raise(() => true, raise);
    }

    public void Show(Action<Reward> userEarnedReward) => Present(userEarnedReward);

    public void Show() => Present(null);

    private void Present(Action<Reward>? userEarnedReward)
    {
        // The used-up test comes first, so a second Show while this ad's own view is still up
        // reports AlreadyUsed, not AnotherShowing.
        var why = _shown ? AdScreen.AlreadyUsed() : _network.Screen.FullScreen != null ? AdScreen.AnotherShowing() : null;
        if (why != null)
        {
            var e = new AdErrorEventArgs(why);
            Deliver(() => FailedToPresentFullScreenContent?.Invoke(this, e));
            return;
        }
        // Set only once both checks pass: a Show refused because another ad is on screen leaves
        // this one usable later.
        _shown = true;
        var rewarded = Format == AdScreen.RewardedInterstitial;
        // Stays null for an app-open ad, and for a rewarded interstitial shown without a callback,
        // which still gets the rewarded countdown.
        Action? reward = rewarded && userEarnedReward != null
            ? () =>
            {
                var r = AdScreen.TheReward();
                _network.Raise(() => true, () => userEarnedReward(r));
            }
        : null;
        _network.Screen.Present(new FullScreenAdView(Format, AdUnitId, _network.Now,
            rewarded ? AdScreen.RewardedCountdown : AdScreen.AppOpenCloseDelay, reward,
            onClose: () => Deliver(() => DidDismissFullScreenContent?.Invoke(this, EventArgs.Empty))));
        var value = new AdValueEventArgs(SimulatedAdsNetwork.ValueOf(AdUnitId));
        // One delivery carries all three events, so handlers see them in this order: presented,
        // impression, paid.
        Deliver(() =>
        {
            DidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);
            DidRecordImpression?.Invoke(this, EventArgs.Empty);
            PaidEvent?.Invoke(this, value);
        });
    }
}
