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
