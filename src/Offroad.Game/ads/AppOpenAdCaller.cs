namespace Offroad.Game.Ads;

/// <summary>Starts the app-open waterfall once the ads network is ready, and offers the held app-open ad each time
/// the player comes back to the game. Sits beside the ads manager, so it lives for the whole run.</summary>
public sealed class AppOpenAdCaller : Behaviour
{
    private AdmobAdsManager? _ads;
    private EngineRuntime? _runtime;
    private bool _loadRequested;

    protected override void Awake()
    {
        _ads = GetComponent<AdmobAdsManager>();
        _runtime = EngineRuntime.Require();
        _runtime.ApplicationResumed += OnResumed;
        AdMonitorRegistry.Add(new AdMonitorSource("appopen", "App open", () => AppOpenAdManager.Instance.Describe(),
            () => AppOpenAdManager.Instance.LoadAd_H(), () => AppOpenAdManager.Instance.ShowAdIfAvailable()));
    }

    /// <summary>Watches for the network's own adapter to report ready; the first frame after, one High request.</summary>
    protected override void Update()
    {
        if (_loadRequested || _ads == null || !_ads.isAdmobInitialized) return;
        _loadRequested = true;
        AppOpenAdManager.Instance.LoadAd_H();
    }

    private void OnResumed() => AppOpenAdManager.Instance.ShowAdIfAvailable();

    protected override void OnDestroy()
    {
        if (_runtime != null) _runtime.ApplicationResumed -= OnResumed;
    }
}
