using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Rewarded interstitial. Placeholder until the waterfall lands.
public partial class AdmobAdsManager
{
    public override bool IsRewardedInterstitialAdReady() => false;
    public override void LoadRewardedInterstitial() { }
    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate) { }
}
