namespace Offroad.Platform.Ads;

/// <summary>A loaded rewarded interstitial; its full-screen events are raised on the network's event thread.</summary>
public interface IRewardedInterstitialAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> runs when the player has earned the reward.</summary>
    void Show(Action<Reward> userEarnedReward);
}
