namespace Offroad.Platform.Ads;

/// <summary>A banner view. Every event is raised on the network's event thread.</summary>
public interface IBannerAd
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsVisible { get; }
    bool IsDestroyed { get; }

    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    /// <summary>The player opened the ad (its landing page covers the game).</summary>
    event EventHandler<EventArgs>? Opening;
    /// <summary>The player came back from the ad's landing page.</summary>
    event EventHandler<EventArgs>? Closed;
    event EventHandler<AdValueEventArgs>? Paid;

    void Load(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    /// <summary>Removes the view; it raises no event after this.</summary>
    void Destroy();
}

/// <summary>An interstitial. Every event is raised on the network's event thread.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }
    bool IsDestroyed { get; }

    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler<EventArgs>? Opening;
    event EventHandler<EventArgs>? Closed;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>A rewarded ad. Every event is raised on the network's event thread.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }

    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler<EventArgs>? Opening;
    event EventHandler<AdErrorEventArgs>? FailedToShow;
    /// <summary>The player watched long enough to earn the reward.</summary>
    event EventHandler<Reward>? EarnedReward;
    event EventHandler<EventArgs>? Closed;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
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
