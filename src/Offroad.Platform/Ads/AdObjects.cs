namespace Offroad.Platform.Ads;

/// <summary>An ad object created before its load: the banner, the interstitial and the rewarded ad. Every event is
/// raised on the network's event thread.</summary>
public interface ILoadableAd
{
    string AdUnitId { get; }

    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    /// <summary>The ad opened: a full-screen ad is on screen, or the player opened a banner's landing page.</summary>
    event EventHandler<EventArgs>? Opening;
    /// <summary>The full-screen ad was dismissed, or the player came back from a banner's landing page.</summary>
    event EventHandler<EventArgs>? Closed;

    void Load(AdRequest request);
    void Show();
}

/// <summary>A banner view.</summary>
public interface IBannerAd : ILoadableAd
{
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsVisible { get; }
    bool IsDestroyed { get; }

    event EventHandler<AdValueEventArgs>? Paid;

    void Hide();
    void SetPosition(AdPosition position);
    /// <summary>Removes the view; it raises no event after this.</summary>
    void Destroy();
}

/// <summary>A full-screen ad created before its load: it can tell whether it holds an ad to show.</summary>
public interface IFullScreenLoadableAd : ILoadableAd
{
    bool IsLoaded();
}

/// <summary>An interstitial.</summary>
public interface IInterstitialAd : IFullScreenLoadableAd
{
    bool IsDestroyed { get; }

    void Destroy();
}

/// <summary>A rewarded ad.</summary>
public interface IRewardedAd : IFullScreenLoadableAd
{
    event EventHandler<AdErrorEventArgs>? FailedToShow;
    /// <summary>The player watched long enough to earn the reward.</summary>
    event EventHandler<Reward>? EarnedReward;
}

/// <summary>The full-screen events of an ad that arrives with its load result.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    event EventHandler<AdErrorEventArgs>? FailedToPresentFullScreenContent;
    event EventHandler<EventArgs>? DidPresentFullScreenContent;
    event EventHandler<EventArgs>? DidRecordImpression;
    event EventHandler<EventArgs>? DidDismissFullScreenContent;
    event EventHandler<AdValueEventArgs>? PaidEvent;
}

/// <summary>A loaded rewarded interstitial; its full-screen events are raised on the network's event thread.</summary>
public interface IRewardedInterstitialAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> runs when the player has earned the reward.</summary>
    void Show(Action<Reward> userEarnedReward);
}

/// <summary>A loaded app-open ad; its full-screen events are delivered on the main thread.</summary>
public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}
