namespace Offroad.Game.Ads;

/// <summary>What the network reports of one ad object.</summary>
public enum AdEvent
{
    Loaded,
    Failed,
    Opened,
    Closed,
    /// <summary>Banners: the paid event, logged as a click. Rewarded interstitial: its paid event.</summary>
    Paid,
    FailedToShow,
    EarnedReward,
}
