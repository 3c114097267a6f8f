namespace Offroad.Platform.Ads;

/// <summary>The mobile ads network as the game needs it: start-up, ad objects per format, sizes, and the
/// posting utility that carries work from the network's event thread to the engine's main thread.</summary>
/// <remarks>
/// Threads: every ad object event (banner, interstitial, rewarded, rewarded-interstitial full-screen events) is
/// raised on the network's own event thread, never on the main thread; a handler must only post. The
/// initialisation report and the callback-style load results (rewarded interstitial, app-open), and the app-open
/// ad's full-screen events, are delivered on the engine's main thread at a frame boundary, so game code that runs
/// directly in them never races the main thread.
/// </remarks>
public interface IAdsNetwork
{
    /// <summary>Starts the network; <paramref name="completion"/> receives the ordered adapter status map later.</summary>
    void Initialize(Action<InitializationStatus> completion);

    /// <summary>A hidden banner view for one ad unit; it loads nothing until asked.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);

    /// <summary>Loads a rewarded interstitial; <paramref name="callback"/> gets the ad, or null and the failure.</summary>
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> callback);

    /// <summary>Loads an app-open ad; <paramref name="callback"/> gets the ad, or null and the failure.</summary>
    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> callback);

    /// <summary>The anchored adaptive banner size for the current orientation at <paramref name="width"/> ad units
    /// (<see cref="AdSize.FullWidth"/> for the full width of the screen).</summary>
    AdSize CurrentOrientationAnchoredAdaptiveSize(int width);

    /// <summary>The posting utility: queues <paramref name="action"/> to run on the main thread, from any thread.</summary>
    /// <remarks>Actions run once each, in posting order, by the engine's frame loop, at the earliest in the frame
    /// after the post.</remarks>
    void PostToMainThread(Action action);
}
