namespace Offroad.Sdk.Ads;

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
