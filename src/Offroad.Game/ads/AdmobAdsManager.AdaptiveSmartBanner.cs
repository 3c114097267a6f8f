using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Small adaptive and small smart banners. Placeholder until the waterfall lands.
public partial class AdmobAdsManager
{
    public override bool IsSmallAdaptiveBannerReady() => false;
    public override bool IsSmallSmartBannerReady() => false;
    public override void LoadSmallAdaptiveBanner() { }
    public void LoadSmallSmartBanner() { }
    public override void ShowSmallAdaptiveBanner(AdPosition pos) { }
    public override void ShowSmallSmartBanner(AdPosition pos) { }
    public override void HideSmallAdaptiveBannerEvent() { }
    public override void HideSmallSmartBannerEvent() { }
}
