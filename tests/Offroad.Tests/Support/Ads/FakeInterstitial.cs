/*
 * Imitates an interstitial whose loading, showing and closing are separate steps taken by the
 * test. Calls from the manager are counted and recorded on the network, while the Raise methods
 * move LoadedState and run the handlers on another thread.
 */
namespace Offroad.Tests.Support.Ads;

public sealed class FakeInterstitial(FakeAdsNetwork net, string unit) : IInterstitialAd
{
    public string AdUnitId { get; } = unit;
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Settable so a test can make the ad ready without raising Loaded, as FormatDriver's "fill"
    /// step does.
    /// </summary>
    public bool LoadedState { get; set; }
    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public void Load(AdRequest request) { Loads++; net.Calls.Add($"iad:load {AdUnitId}"); }
    public bool IsLoaded() => LoadedState;
    /// <summary>
    /// Does not look at LoadedState or change it; the ad counts as loaded until RaiseClosed.
    /// </summary>
    public void Show() { Shows++; net.Calls.Add($"iad:show {AdUnitId}"); }
    public void Destroy() { IsDestroyed = true; net.Calls.Add($"iad:destroy {AdUnitId}"); }

    /// <summary>Marks the object loaded (as the network does before raising) and raises the event.</summary>
    public void RaiseLoaded() { LoadedState = true; FakeAdsNetwork.OnEventThread(() => Loaded?.Invoke(this, EventArgs.Empty)); }
    public void RaiseFailed(LoadAdError? e = null) =>
        FakeAdsNetwork.OnEventThread(() => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e ?? FakeAdsNetwork.NoFill(AdUnitId))));
    public void RaiseOpening() => FakeAdsNetwork.OnEventThread(() => Opening?.Invoke(this, EventArgs.Empty));
    /// <summary>
    /// Cleared before the event, so a handler that asks IsLoaded already sees the ad as used up.
    /// </summary>
    public void RaiseClosed() { LoadedState = false; FakeAdsNetwork.OnEventThread(() => Closed?.Invoke(this, EventArgs.Empty)); }
}
