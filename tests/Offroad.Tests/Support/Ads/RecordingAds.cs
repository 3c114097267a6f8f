/*
 * Stands in for the ads manager with overrides that append to one list, so a test can compare that
 * list with the order of requests it expects. An entry is the method's own name, followed in
 * banner shows by a space and the position. The ready checks answer false, except the
 * interstitial's, which the test sets through a field. No ad is loaded, so nothing here changes
 * that answer after a load or a show.
 */
namespace Offroad.Tests.Support.Ads;

/// <summary>An ads manager that records what the game asks of it, in order.</summary>
public sealed class RecordingAds : MediationHandler
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Stays false until the test sets it, since LoadInterstitial only records; set it to take the
    /// caller down the path where an ad is ready.
    /// </summary>
    public bool InterstitialReady;
    /// <summary>Also record the interstitial ready check (the holders' tests follow it; the menu's do not).</summary>
    public bool RecordsReadyCheck;

    public override bool IsRewardedAdReady() => false;
    public override bool IsRewardedInterstitialAdReady() => false;
    public override bool IsMediumBannerReady() => false;
    public override bool IsSmallBannerReady() => false;
    public override bool IsSmallAdaptiveBannerReady() => false;
    public override bool IsSmallSmartBannerReady() => false;
    public override bool IsVideoAdReady() => false;

    public override bool IsInterstitialAdReady()
    {
        // Recorded before the answer goes back, so the check precedes any ShowInterstitial it
        // leads to.
        if (RecordsReadyCheck) Calls.Add(nameof(IsInterstitialAdReady));
        return InterstitialReady;
    }

    public override void LoadSmallBanner() => Calls.Add(nameof(LoadSmallBanner));
    public override void LoadMediumBanner() => Calls.Add(nameof(LoadMediumBanner));
    public override void LoadSmallAdaptiveBanner() => Calls.Add(nameof(LoadSmallAdaptiveBanner));
    public override void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public override void LoadVideo() => throw new NotImplementedException();
    public override void LoadRewardedVideo() => Calls.Add(nameof(LoadRewardedVideo));
    public override void LoadRewardedInterstitial() => Calls.Add(nameof(LoadRewardedInterstitial));
    public override void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public override void ShowVideo() => Calls.Add(nameof(ShowVideo));
    /// <summary>
    /// The position is part of the entry, so the same banner asked for in two places gives two
    /// different entries.
    /// </summary>
    public override void ShowSmallBanner(AdPosition pos) => Calls.Add(nameof(ShowSmallBanner) + " " + pos);
    public override void ShowSmallAdaptiveBanner(AdPosition pos) => Calls.Add(nameof(ShowSmallAdaptiveBanner) + " " + pos);
    public override void ShowSmallSmartBanner(AdPosition pos) => Calls.Add(nameof(ShowSmallSmartBanner) + " " + pos);
    public override void ShowMediumBanner(AdPosition pos) => Calls.Add(nameof(ShowMediumBanner) + " " + pos);
    public override void HideSmallBannerEvent() => Calls.Add(nameof(HideSmallBannerEvent));
    public override void HideSmallAdaptiveBannerEvent() => Calls.Add(nameof(HideSmallAdaptiveBannerEvent));
    public override void HideSmallSmartBannerEvent() => Calls.Add(nameof(HideSmallSmartBannerEvent));
    public override void HideMediumBannerEvent() => Calls.Add(nameof(HideMediumBannerEvent));
    /// <summary>
    /// The delegate is not called, so the request is visible but the reward never arrives;
    /// RecordingAdsManager does call it.
    /// </summary>
    public override void ShowRewardedVideo(RewardUserDelegate _delegate) => Calls.Add(nameof(ShowRewardedVideo));
    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate) => Calls.Add(nameof(ShowRewardedInterstitialAd));
}
