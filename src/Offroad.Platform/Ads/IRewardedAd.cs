namespace Offroad.Platform.Ads;

/// <summary>A rewarded ad.</summary>
public interface IRewardedAd : IFullScreenLoadableAd
{
    event EventHandler<AdErrorEventArgs>? FailedToShow;
    /// <summary>The player watched long enough to earn the reward.</summary>
    event EventHandler<Reward>? EarnedReward;
}
