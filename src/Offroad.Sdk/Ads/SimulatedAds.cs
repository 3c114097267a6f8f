using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Sdk.Ads;

/// <summary>A banner view of the simulated network. Created hidden; drawn while shown and loaded.</summary>
/// <remarks>State changes on the main thread; the events are raised on the network's event thread. A reload keeps
/// the current creative on screen until its result arrives.</remarks>
public sealed class SimulatedBannerAd : IBannerAd
{
    private readonly SimulatedAdsNetwork _network;
    private volatile bool _destroyed;
    private int _loadSerial;

    internal SimulatedBannerAd(SimulatedAdsNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Format = AdScreen.FormatOf(size);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed => _destroyed;
    /// <summary>Holds a creative (its last load filled).</summary>
    public bool IsLoaded { get; private set; }
    /// <summary>The format word of its kind: "smallBanner", "mediumBanner", "smallAdaptiveBanner", "smallSmartBanner".</summary>
    public string Format { get; }
    /// <summary>On screen: shown, loaded and not destroyed.</summary>
    public bool IsOnScreen => IsVisible && IsLoaded && !_destroyed;
    /// <summary>The creative on screen has been counted (and paid) since its load.</summary>
    internal bool ImpressionRecorded { get; set; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<AdValueEventArgs>? Paid;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        var serial = ++_loadSerial;
        _network.Request(AdUnitId, filled =>
        {
            // A later load, or a destroy, supersedes this one.
            if (_destroyed || serial != _loadSerial) return;
            if (filled)
            {
                IsLoaded = true;
                ImpressionRecorded = false;
                _network.Raise(() => !_destroyed, () => Loaded?.Invoke(this, EventArgs.Empty));
            }
            else
            {
                IsLoaded = false;
                var e = new AdFailedToLoadEventArgs(_network.FailureFor(AdUnitId));
                _network.Raise(() => !_destroyed, () => FailedToLoad?.Invoke(this, e));
            }
        });
    }

    public void Show()
    {
        if (!_destroyed) IsVisible = true;
    }

    public void Hide() => IsVisible = false;

    public void SetPosition(AdPosition position) => Position = position;

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        IsVisible = false;
        IsLoaded = false;
        _network.Banners.Remove(this);
        _network.Screen.Forget(this);
    }

    internal void RaiseOpening() => _network.Raise(() => !_destroyed, () => Opening?.Invoke(this, EventArgs.Empty));
    internal void RaiseClosed() => _network.Raise(() => !_destroyed, () => Closed?.Invoke(this, EventArgs.Empty));

    internal void RaisePaid()
    {
        var e = new AdValueEventArgs(SimulatedAdsNetwork.ValueOf(AdUnitId));
        _network.Raise(() => !_destroyed, () => Paid?.Invoke(this, e));
    }
}

/// <summary>An interstitial of the simulated network: one load, one show; its close control shows after
/// <see cref="AdScreen.InterstitialCloseDelay"/> seconds.</summary>
public sealed class SimulatedInterstitialAd : IInterstitialAd
{
    private readonly SimulatedAdsNetwork _network;
    private volatile bool _destroyed;
    private volatile bool _loaded;
    private int _loadSerial;

    internal SimulatedInterstitialAd(SimulatedAdsNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed => _destroyed;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        var serial = ++_loadSerial;
        _network.Request(AdUnitId, filled =>
        {
            if (_destroyed || serial != _loadSerial) return;
            _loaded = filled;
            if (filled) _network.Raise(() => !_destroyed, () => Loaded?.Invoke(this, EventArgs.Empty));
            else
            {
                var e = new AdFailedToLoadEventArgs(_network.FailureFor(AdUnitId));
                _network.Raise(() => !_destroyed, () => FailedToLoad?.Invoke(this, e));
            }
        });
    }

    public bool IsLoaded() => _loaded && !_destroyed;

    /// <summary>Shows the loaded ad; with none loaded, or another full-screen ad on screen, nothing happens
    /// (the format has no failed-to-show event).</summary>
    public void Show()
    {
        if (!IsLoaded() || _network.Screen.FullScreen != null) return;
        _loaded = false; // an interstitial is shown once
        _network.Screen.Present(new FullScreenAdView(AdScreen.Interstitial, AdUnitId, _network.Now,
            AdScreen.InterstitialCloseDelay, reward: null,
            onClose: () => _network.Raise(() => true, () => Closed?.Invoke(this, EventArgs.Empty))));
        _network.Raise(() => true, () => Opening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}

/// <summary>A rewarded ad of the simulated network: the reward is earned when its countdown completes, and only
/// then does the close control show.</summary>
public sealed class SimulatedRewardedAd : IRewardedAd
{
    private readonly SimulatedAdsNetwork _network;
    private volatile bool _loaded;
    private int _loadSerial;

    internal SimulatedRewardedAd(SimulatedAdsNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;
    public event EventHandler<EventArgs>? Closed;

    public void Load(AdRequest request)
    {
        var serial = ++_loadSerial;
        _network.Request(AdUnitId, filled =>
        {
            if (serial != _loadSerial) return;
            _loaded = filled;
            if (filled) _network.Raise(() => true, () => Loaded?.Invoke(this, EventArgs.Empty));
            else
            {
                var e = new AdFailedToLoadEventArgs(_network.FailureFor(AdUnitId));
                _network.Raise(() => true, () => FailedToLoad?.Invoke(this, e));
            }
        });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        var why = !_loaded ? AdScreen.NotReady() : _network.Screen.FullScreen != null ? AdScreen.AnotherShowing() : null;
        if (why != null)
        {
            var e = new AdErrorEventArgs(why);
            _network.Raise(() => true, () => FailedToShow?.Invoke(this, e));
            return;
        }
        _loaded = false;
        _network.Screen.Present(new FullScreenAdView(AdScreen.Rewarded, AdUnitId, _network.Now, AdScreen.RewardedCountdown,
            reward: () =>
            {
                var r = AdScreen.TheReward();
                _network.Raise(() => true, () => EarnedReward?.Invoke(this, r));
            },
            onClose: () => _network.Raise(() => true, () => Closed?.Invoke(this, EventArgs.Empty))));
        _network.Raise(() => true, () => Opening?.Invoke(this, EventArgs.Empty));
    }
}

/// <summary>A rewarded interstitial or an app-open ad, as a load callback delivers it.</summary>
/// <remarks>The rewarded interstitial raises its full-screen events (and the earned-reward callback) on the event
/// thread; the app-open ad delivers them on the main thread, in the network's frame step.</remarks>
public sealed class SimulatedFullScreenAd : IRewardedInterstitialAd, IAppOpenAd
{
    private readonly SimulatedAdsNetwork _network;
    private bool _shown;

    internal SimulatedFullScreenAd(SimulatedAdsNetwork network, string adUnitId, string format)
    {
        _network = network;
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }
    /// <summary>"riad" or "appopen".</summary>
    public string Format { get; }

    public event EventHandler<AdErrorEventArgs>? FailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? DidPresentFullScreenContent;
    public event EventHandler<EventArgs>? DidRecordImpression;
    public event EventHandler<EventArgs>? DidDismissFullScreenContent;
    public event EventHandler<AdValueEventArgs>? PaidEvent;

    private bool OnMainThread => Format == AdScreen.AppOpen;

    private void Deliver(Action raise)
    {
        if (OnMainThread) _network.After(0, raise);
        else _network.Raise(() => true, raise);
    }

    public void Show(Action<Reward> userEarnedReward) => Present(userEarnedReward);

    public void Show() => Present(null);

    private void Present(Action<Reward>? userEarnedReward)
    {
        var why = _shown ? AdScreen.AlreadyUsed() : _network.Screen.FullScreen != null ? AdScreen.AnotherShowing() : null;
        if (why != null)
        {
            var e = new AdErrorEventArgs(why);
            Deliver(() => FailedToPresentFullScreenContent?.Invoke(this, e));
            return;
        }
        _shown = true;
        var rewarded = Format == AdScreen.RewardedInterstitial;
        Action? reward = rewarded && userEarnedReward != null
            ? () =>
            {
                var r = AdScreen.TheReward();
                _network.Raise(() => true, () => userEarnedReward(r));
            }
        : null;
        _network.Screen.Present(new FullScreenAdView(Format, AdUnitId, _network.Now,
            rewarded ? AdScreen.RewardedCountdown : AdScreen.AppOpenCloseDelay, reward,
            onClose: () => Deliver(() => DidDismissFullScreenContent?.Invoke(this, EventArgs.Empty))));
        var value = new AdValueEventArgs(SimulatedAdsNetwork.ValueOf(AdUnitId));
        Deliver(() =>
        {
            DidPresentFullScreenContent?.Invoke(this, EventArgs.Empty);
            DidRecordImpression?.Invoke(this, EventArgs.Empty);
            PaidEvent?.Invoke(this, value);
        });
    }
}
