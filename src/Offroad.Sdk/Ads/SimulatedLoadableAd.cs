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
