namespace Offroad.Tests.Support.Ads;

/// <summary>The ads manager with its format operations replaced by a journal, so a test sees exactly what the
/// start-up (or a tool) asks of them, and nothing the formats do in turn.</summary>
public sealed class RecordingAdsManager : AdmobAdsManager
{
    public List<string> Asked { get; } = new();

    public override void LoadSmallBanner() => Asked.Add("LoadSmallBanner");
    public override void LoadMediumBanner() => Asked.Add("LoadMediumBanner");
    public override void LoadSmallAdaptiveBanner() => Asked.Add("LoadSmallAdaptiveBanner");
    public override void LoadInterstitial() => Asked.Add("LoadInterstitial");
    public override void LoadRewardedVideo() => Asked.Add("LoadRewardedVideo");
    public override void LoadRewardedInterstitial() => Asked.Add("LoadRewardedInterstitial");
    public override void ShowInterstitial() => Asked.Add("ShowInterstitial");
    public override void ShowVideo() => Asked.Add("ShowVideo");
    public override void ShowSmallBanner(AdPosition pos) => Asked.Add("ShowSmallBanner " + pos);
    public override void ShowSmallAdaptiveBanner(AdPosition pos) => Asked.Add("ShowSmallAdaptiveBanner " + pos);
    public override void ShowSmallSmartBanner(AdPosition pos) => Asked.Add("ShowSmallSmartBanner " + pos);
    public override void ShowMediumBanner(AdPosition pos) => Asked.Add("ShowMediumBanner " + pos);
    public override void HideSmallBannerEvent() => Asked.Add("HideSmallBannerEvent");
    public override void HideSmallAdaptiveBannerEvent() => Asked.Add("HideSmallAdaptiveBannerEvent");
    public override void HideSmallSmartBannerEvent() => Asked.Add("HideSmallSmartBannerEvent");
    public override void HideMediumBannerEvent() => Asked.Add("HideMediumBannerEvent");

    public override void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        Asked.Add("ShowRewardedVideo");
        _delegate();
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate)
    {
        Asked.Add("ShowRewardedInterstitialAd");
        _delegate();
    }

    /// <summary>The manager's own dispatch, as a format's event handler uses it.</summary>
    public static void Post(Action<DispatchedAction> work) => Dispatch(work);
}
