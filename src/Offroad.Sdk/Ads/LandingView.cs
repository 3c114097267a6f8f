namespace Offroad.Sdk.Ads;

/// <summary>The advertiser's landing page, opened by a click on an ad; it covers the game until closed.</summary>
public sealed class LandingView(string format, string adUnitId, SimulatedBannerAd? banner)
{
    public string Format { get; } = format;
    public string AdUnitId { get; } = adUnitId;
    /// <summary>The banner that opened it (null when the full-screen ad under it did).</summary>
    public SimulatedBannerAd? Banner { get; } = banner;
}
