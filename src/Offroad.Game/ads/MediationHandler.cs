namespace Offroad.Game.Ads;

/// <summary>The ads API the game sees. Game behaviours find the one implementation by type and must cope with none.</summary>
/// <remarks>Every operation returns at once; what a load or a show causes arrives later through the ads SDK's
/// events. Everything here runs on the main thread, so nothing is locked.</remarks>
public abstract class MediationHandler : Behaviour
{
    /// <summary>A reward callback: a list of callables, run in the order added; an empty list runs nothing.</summary>
    public delegate void RewardUserDelegate();

    // Process-wide: they outlive every scene. Only each format's own load reads its status.
    public static AdLoadingStatus iAdStatus;
    public static AdLoadingStatus smallBannerStatus;
    public static AdLoadingStatus smallAdaptiveBannerStatus;
    public static AdLoadingStatus smallSmartBannerStatus;
    public static AdLoadingStatus mediumBannerStatus;
    public static AdLoadingStatus vAdStatus;
    public static AdLoadingStatus rAdStatus;
    public static AdLoadingStatus riAdStatus;
    public static AdType adsStatus;

    // The order below is the order of the virtual table; keep it.
    public abstract bool IsRewardedAdReady();
    public abstract bool IsRewardedInterstitialAdReady();
    public abstract bool IsMediumBannerReady();
    public abstract bool IsSmallBannerReady();
    public abstract bool IsSmallAdaptiveBannerReady();
    public abstract bool IsSmallSmartBannerReady();
    public abstract bool IsVideoAdReady();
    public abstract bool IsInterstitialAdReady();
    public abstract void LoadSmallBanner();
    public abstract void LoadMediumBanner();
    public abstract void LoadSmallAdaptiveBanner();
    public abstract void LoadInterstitial();
    public abstract void LoadVideo();
    public abstract void LoadRewardedVideo();
    public abstract void LoadRewardedInterstitial();
    public abstract void ShowInterstitial();
    public abstract void ShowVideo();
    public abstract void ShowSmallBanner(AdPosition pos);
    public abstract void ShowSmallAdaptiveBanner(AdPosition pos);
    public abstract void ShowSmallSmartBanner(AdPosition pos);
    public abstract void ShowMediumBanner(AdPosition pos);
    public abstract void HideSmallBannerEvent();
    public abstract void HideSmallAdaptiveBannerEvent();
    public abstract void HideSmallSmartBannerEvent();
    public abstract void HideMediumBannerEvent();
    public abstract void ShowRewardedVideo(RewardUserDelegate _delegate);
    public abstract void ShowRewardedInterstitialAd(RewardUserDelegate _delegate);

    // For binding to UI controls in a scene; each goes through the virtual call so the manager's override runs.
    public void ShowSbanner(AdPosition pos) => ShowSmallBanner(pos);
    public void ShowMbanner(AdPosition pos) => ShowMediumBanner(pos);
    public void hideSmallBanner() => HideSmallBannerEvent();
    public void HideSmallAdaptiveBanner() => HideSmallAdaptiveBannerEvent();
    public void hideMediumBanner() => HideMediumBannerEvent();

    /// <summary>Tests only: the statuses back at their start values.</summary>
    internal static void ResetForTests()
    {
        iAdStatus = smallBannerStatus = smallAdaptiveBannerStatus = smallSmartBannerStatus = AdLoadingStatus.NotLoaded;
        mediumBannerStatus = vAdStatus = rAdStatus = riAdStatus = AdLoadingStatus.NotLoaded;
        adsStatus = AdType.NOAds;
    }
}
