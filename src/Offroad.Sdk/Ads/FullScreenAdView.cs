namespace Offroad.Sdk.Ads;

/// <summary>A full-screen ad on screen: its creative, its close control and (rewarded formats) its countdown.</summary>
public sealed class FullScreenAdView
{
    private readonly Action? _reward;

    internal FullScreenAdView(string format, string adUnitId, double shownAt, double closeDelay, Action? reward, Action onClose)
    {
        Format = format;
        AdUnitId = adUnitId;
        ShownAt = shownAt;
        CloseAt = shownAt + closeDelay;
        _reward = reward;
        Rewarded = format is AdScreen.Rewarded or AdScreen.RewardedInterstitial;
        OnClose = onClose;
    }

    /// <summary>"iad", "rad", "riad" or "appopen".</summary>
    public string Format { get; }
    public string AdUnitId { get; }
    public double ShownAt { get; }
    /// <summary>When the close control shows (for the rewarded formats: when the countdown completes).</summary>
    public double CloseAt { get; }
    public bool Rewarded { get; }
    public bool RewardEarned { get; private set; }
    internal Action OnClose { get; }

    public bool CanClose(double now) => now >= CloseAt - 1e-9;

    /// <summary>Seconds until the close control shows (0 once it does).</summary>
    public double Remaining(double now) => Math.Max(0, CloseAt - now);

    internal void Step(double now)
    {
        if (!Rewarded || RewardEarned || !CanClose(now)) return;
        RewardEarned = true;
        _reward?.Invoke();
    }
}
