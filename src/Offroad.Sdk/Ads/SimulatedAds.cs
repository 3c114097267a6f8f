using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Sdk.Ads;

/// <summary>What the simulated ads created before their load share: a load asks the network for a fill and raises
/// Loaded or FailedToLoad on the event thread. A later load, or a destroy, supersedes one still out, and a destroyed
/// ad raises none of the events it had pending.</summary>
public abstract class SimulatedLoadableAd : ILoadableAd
{
    private volatile bool _destroyed;
    private int _loadSerial;

    private protected SimulatedLoadableAd(SimulatedAdsNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    private protected SimulatedAdsNetwork Network { get; }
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
        Network.Request(AdUnitId, filled =>
        {
            if (_destroyed || serial != _loadSerial) return;
            OnLoadResult(filled);
            if (filled) Network.Raise(() => !_destroyed, () => Loaded?.Invoke(this, EventArgs.Empty));
            else
            {
                var e = new AdFailedToLoadEventArgs(Network.FailureFor(AdUnitId));
                Network.Raise(() => !_destroyed, () => FailedToLoad?.Invoke(this, e));
            }
        });
    }

    public abstract void Show();

    /// <summary>The ad's own record of a load's result, made before its event is raised.</summary>
    private protected abstract void OnLoadResult(bool filled);

    private protected void MarkDestroyed() => _destroyed = true;

    /// <summary>Raises the opening; <paramref name="onlyWhileAlive"/> false: raised even if the ad is destroyed
    /// meanwhile (a full-screen ad on screen opens and closes whatever happens to its object).</summary>
    private protected void RaiseOpening(bool onlyWhileAlive) =>
        Network.Raise(onlyWhileAlive ? () => !_destroyed : static () => true, () => Opening?.Invoke(this, EventArgs.Empty));

    private protected void RaiseClosed(bool onlyWhileAlive) =>
        Network.Raise(onlyWhileAlive ? () => !_destroyed : static () => true, () => Closed?.Invoke(this, EventArgs.Empty));
}

/// <summary>A banner view of the simulated network. Created hidden; drawn while shown and loaded.</summary>
/// <remarks>State changes on the main thread; the events are raised on the network's event thread. A reload keeps
/// the current creative on screen until its result arrives.</remarks>
public sealed class SimulatedBannerAd : SimulatedLoadableAd, IBannerAd
{
    internal SimulatedBannerAd(SimulatedAdsNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId)
    {
        Size = size;
        Position = position;
        Format = AdScreen.FormatOf(size);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public bool IsVisible { get; private set; }
    /// <summary>Holds a creative (its last load filled).</summary>
    public bool IsLoaded { get; private set; }
    /// <summary>The format word of its kind: "smallBanner", "mediumBanner", "smallAdaptiveBanner", "smallSmartBanner".</summary>
    public string Format { get; }
    /// <summary>On screen: shown, loaded and not destroyed.</summary>
    public bool IsOnScreen => IsVisible && IsLoaded && !IsDestroyed;
    /// <summary>The creative on screen has been counted (and paid) since its load.</summary>
    internal bool ImpressionRecorded { get; set; }

    public event EventHandler<AdValueEventArgs>? Paid;

    private protected override void OnLoadResult(bool filled)
    {
        IsLoaded = filled;
        if (filled) ImpressionRecorded = false;
    }

    public override void Show()
    {
        if (!IsDestroyed) IsVisible = true;
    }

    public void Hide() => IsVisible = false;

    public void SetPosition(AdPosition position) => Position = position;

    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        IsVisible = false;
        IsLoaded = false;
        Network.Banners.Remove(this);
        Network.Screen.Forget(this);
    }

    internal void RaiseOpening() => RaiseOpening(onlyWhileAlive: true);
    internal void RaiseClosed() => RaiseClosed(onlyWhileAlive: true);

    internal void RaisePaid()
    {
        var e = new AdValueEventArgs(SimulatedAdsNetwork.ValueOf(AdUnitId));
        Network.Raise(() => !IsDestroyed, () => Paid?.Invoke(this, e));
    }
}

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

/// <summary>A rewarded ad of the simulated network: the reward is earned when its countdown completes, and only
/// then does the close control show.</summary>
public sealed class SimulatedRewardedAd : SimulatedLoadableAd, IRewardedAd
{
    private volatile bool _loaded;

    internal SimulatedRewardedAd(SimulatedAdsNetwork network, string adUnitId) : base(network, adUnitId)
    {
    }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;

    private protected override void OnLoadResult(bool filled) => _loaded = filled;

    public bool IsLoaded() => _loaded;

    public override void Show()
    {
        var why = !_loaded ? AdScreen.NotReady() : Network.Screen.FullScreen != null ? AdScreen.AnotherShowing() : null;
        if (why != null)
        {
            var e = new AdErrorEventArgs(why);
            Network.Raise(() => true, () => FailedToShow?.Invoke(this, e));
            return;
        }
        _loaded = false;
        Network.Screen.Present(new FullScreenAdView(AdScreen.Rewarded, AdUnitId, Network.Now, AdScreen.RewardedCountdown,
            reward: () =>
            {
                var r = AdScreen.TheReward();
                Network.Raise(() => true, () => EarnedReward?.Invoke(this, r));
            },
            onClose: () => RaiseClosed(onlyWhileAlive: false)));
        RaiseOpening(onlyWhileAlive: false);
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
