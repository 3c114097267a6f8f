namespace Offroad.Sdk.Ads;

/// <summary>An interstitial of the simulated network: one load, one show; its close control shows after
/// <see cref="AdScreen.InterstitialCloseDelay"/> seconds.</summary>
public sealed class SimulatedInterstitialAd : SimulatedLoadableAd, IInterstitialAd
{
    private volatile bool _loaded;

    internal SimulatedInterstitialAd(SimulatedAdsNetwork network, string adUnitId) : base(network, adUnitId)
    {
    }

    private protected override void OnLoadResult(bool filled) => _loaded = filled;

    public bool IsLoaded() => _loaded && !IsDestroyed;

    /// <summary>Shows the loaded ad; with none loaded, or another full-screen ad on screen, nothing happens
    /// (the format has no failed-to-show event).</summary>
    public override void Show()
    {
        if (!IsLoaded() || Network.Screen.FullScreen != null) return;
        _loaded = false; // an interstitial is shown once
        Network.Screen.Present(new FullScreenAdView(AdScreen.Interstitial, AdUnitId, Network.Now,
            AdScreen.InterstitialCloseDelay, reward: null, onClose: () => RaiseClosed(onlyWhileAlive: false)));
        RaiseOpening(onlyWhileAlive: false);
    }

    public void Destroy()
    {
        MarkDestroyed();
        _loaded = false;
    }
}
