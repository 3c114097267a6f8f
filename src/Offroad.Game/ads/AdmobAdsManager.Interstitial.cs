using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Interstitial and video interstitial. Placeholder until the waterfall lands.
public partial class AdmobAdsManager
{
    public IInterstitialAd? interstitial, interstitial2, interstitial3;

    public override bool IsInterstitialAdReady() => false;
    public override bool IsVideoAdReady() => false;
    public override void LoadInterstitial() { }
    public override void LoadVideo() => throw new NotImplementedException();
    public override void ShowInterstitial() { }
    public override void ShowVideo() { }
}
