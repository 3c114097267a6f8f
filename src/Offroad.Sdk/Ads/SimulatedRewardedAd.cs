/*
 * Keeps one flag from load to show: a filled load sets it, and a Show that goes ahead spends it
 * and passes the screen a view whose callbacks raise the reward and the close. The base class
 * records the result before raising Loaded, so a Loaded handler can already call Show.
 */
namespace Offroad.Sdk.Ads;

/// <summary>A rewarded ad of the simulated network: the reward is earned when its countdown completes, and only
/// then does the close control show.</summary>
public sealed class SimulatedRewardedAd : SimulatedLoadableAd, IRewardedAd
{
    private volatile bool _loaded;

    internal SimulatedRewardedAd(SimulatedAdsNetwork network, string adUnitId) : base(network, adUnitId)
    {
    }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;

    private protected override void OnLoadResult(bool filled) => _loaded = filled;

    public bool IsLoaded() => _loaded;

    public override void Show()
    {
        var why = !_loaded ? AdScreen.NotReady() : Network.Screen.FullScreen != null ? AdScreen.AnotherShowing() : null;
        if (why != null)
        {
            var e = new AdErrorEventArgs(why);
            Network.Raise(() => true, () => FailedToShow?.Invoke(this, e));
            return;
        }
        // Cleared only after the checks, so a refusal because of another ad keeps the load, while
        // a repeated Show reports NotReady until a new load fills.
        _loaded = false;
        Network.Screen.Present(new FullScreenAdView(AdScreen.Rewarded, AdUnitId, Network.Now, AdScreen.RewardedCountdown,
            reward: () =>
            {
                var r = AdScreen.TheReward();
                Network.Raise(() => true, () => EarnedReward?.Invoke(this, r));
            },
            onClose: () => RaiseClosed(onlyWhileAlive: false)));
        RaiseOpening(onlyWhileAlive: false);
    }
}
