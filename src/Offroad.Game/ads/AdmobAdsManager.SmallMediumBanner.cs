using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Small and medium banners. Placeholder until the waterfall lands: loads and shows do nothing.
public partial class AdmobAdsManager
{
    public override bool IsSmallBannerReady() => false;
    public override bool IsMediumBannerReady() => false;
    public override void LoadSmallBanner() { }
    public override void LoadMediumBanner() { }
    public override void ShowSmallBanner(AdPosition pos) { }
    public override void ShowMediumBanner(AdPosition pos) { }
    public override void HideSmallBannerEvent() { }
    public override void HideMediumBannerEvent() { }
}
