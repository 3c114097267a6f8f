/*
 * Stands in for a network banner: the manager's calls only change simple state and add a line to
 * the network's shared call list, and nothing loads by itself. A test then plays the network's
 * part with the Raise methods, which run the handlers on a separate thread and return once they
 * have finished.
 */
namespace Offroad.Tests.Support.Ads;

public sealed class FakeBanner(FakeAdsNetwork net, string unit, AdSize size, AdPosition position) : IBannerAd
{
    public string AdUnitId { get; } = unit;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; private set; } = position;
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }
    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<AdValueEventArgs>? Paid;
    public int Loads { get; private set; }

    /// <summary>
    /// Only counts and records the request; the outcome comes when the test calls RaiseLoaded or
    /// RaiseFailed.
    /// </summary>
    public void Load(AdRequest request) { Loads++; net.Calls.Add($"banner:load {AdUnitId}"); }
    /// <summary>When set, <see cref="Show"/> throws it instead of showing (a view that fails inside the network).</summary>
    public Exception? ShowThrows { get; set; }

    public void Show()
    {
        // Thrown before any state changes, so a failed show leaves IsVisible as it was and adds no
        // "banner:show" line.
        if (ShowThrows != null) throw ShowThrows;
        IsVisible = true;
        net.Calls.Add($"banner:show {AdUnitId}");
    }
    public void Hide() { IsVisible = false; net.Calls.Add($"banner:hide {AdUnitId}"); }
    public void SetPosition(AdPosition p) { Position = p; net.Calls.Add($"banner:position {AdUnitId} {p}"); }
    /// <summary>
    /// Sets a flag and keeps the handlers attached, so a test can still raise a late event on a
    /// destroyed banner.
    /// </summary>
    public void Destroy() { IsDestroyed = true; net.Calls.Add($"banner:destroy {AdUnitId}"); }

    public void RaiseLoaded() => FakeAdsNetwork.OnEventThread(() => Loaded?.Invoke(this, EventArgs.Empty));
    /// <summary>
    /// Without an argument the error is a no-fill for this banner's own unit.
    /// </summary>
    public void RaiseFailed(LoadAdError? e = null) =>
        FakeAdsNetwork.OnEventThread(() => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(e ?? FakeAdsNetwork.NoFill(AdUnitId))));
    public void RaiseOpening() => FakeAdsNetwork.OnEventThread(() => Opening?.Invoke(this, EventArgs.Empty));
    public void RaiseClosed() => FakeAdsNetwork.OnEventThread(() => Closed?.Invoke(this, EventArgs.Empty));
    public void RaisePaid(AdValue v) => FakeAdsNetwork.OnEventThread(() => Paid?.Invoke(this, new AdValueEventArgs(v)));
}
