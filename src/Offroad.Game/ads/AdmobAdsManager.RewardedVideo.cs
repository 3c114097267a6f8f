using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Rewarded video. Placeholder until the waterfall lands.
public partial class AdmobAdsManager
{
    public IRewardedAd? rewardBasedVideoHighEcpm, rewardBasedVideoMediumEcpm, rewardBasedVideoLowEcpm;

    public override bool IsRewardedAdReady() => false;
    public override void LoadRewardedVideo() { }
    public override void ShowRewardedVideo(RewardUserDelegate _delegate) { }
}
