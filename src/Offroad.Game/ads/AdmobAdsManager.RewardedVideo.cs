using static Offroad.Game.Analytics.AdmobGAEvents;

namespace Offroad.Game.Ads;

// Rewarded video: the High, Medium, Low waterfall, and the reward delivered through NotifyReward.
public partial class AdmobAdsManager
{
    public delegate void RewardVideoMediumEcpm();
    public delegate void RewardVideoLowEcpm();

    /// <summary>The High, Medium and Low tier rewarded ads; a tier's object is dropped and replaced after its ad
    /// closes (the Low one also when it fails to load).</summary>
    public IRewardedAd? rewardBasedVideoHighEcpm, rewardBasedVideoMediumEcpm, rewardBasedVideoLowEcpm;
    public static bool RewardVideo_High_ECPM = true, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm;
    public static RewardVideoMediumEcpm? RewardVideoMediumECPM;
    public static RewardVideoLowEcpm? RewardVideoLowECPM;
    public static void SubscribeRewardVideoMediumECPM(RewardVideoMediumEcpm entry) => FallbackDelegates.Subscribe(ref RewardVideoMediumECPM, entry);
    public static void UnsubscribeRewardVideoMediumECPM(RewardVideoMediumEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardVideoMediumECPM, entry);
    public static void SubscribeRewardVideoLowECPM(RewardVideoLowEcpm entry) => FallbackDelegates.Subscribe(ref RewardVideoLowECPM, entry);
    public static void UnsubscribeRewardVideoLowECPM(RewardVideoLowEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardVideoLowECPM, entry);
    /// <summary>Set when the Low tier fails to load; never cleared.</summary>
    public bool isRewardedAdFailed;

    private static readonly SharedTiers RewardedTiers = new(
        new(() => ref RewardVideo_High_ECPM, () => ref RewardVideo_Medium_Ecpm, () => ref RewardVideo_Low_Ecpm),
        new Fallback<RewardVideoMediumEcpm>(() => ref RewardVideoMediumECPM, m => ((MediationHandler)m).LoadRewardedVideo, d => d()),
        new Fallback<RewardVideoLowEcpm>(() => ref RewardVideoLowECPM, m => ((MediationHandler)m).LoadRewardedVideo, d => d()));

    private static readonly AdFormat<IRewardedAd> RewardedFormat = new()
    {
        Word = "rad", Shared = RewardedTiers, Status = () => ref rAdStatus,
        Units = new(id => id.ADMOB_REWARDED_AD_ID_High_ECPM, id => id.ADMOB_REWARDED_AD_ID_Medium_ECPM, id => id.ADMOB_REWARDED_AD_ID_Low_ECPM),
        Objects = new(m => ref m.rewardBasedVideoHighEcpm, m => ref m.rewardBasedVideoMediumEcpm, m => ref m.rewardBasedVideoLowEcpm),
        Bind = new(m => m.BindRewardedEvents(), m => m.BindRewardedEvents2(), m => m.BindRewardedEvents3()),
        LoadLines = new("ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:LoadRequest_M_Ecpm", "ZQ >> Admob:rad:LoadRequest_L_Ecpm"),
        LoadMembers = new(LoadRewardedAd_H_Ecpm, LoadRewardedAd_M_Ecpm, LoadRewardedAd_L_Ecpm),
        ShowLines = new("ZQ >> Admob:rad:ShowCall_H_Ecpm", "ZQ >> Admob:rad:ShowCall_M_Ecpm", "ZQ >> Admob:rad:ShowCall_L_Ecpm"),
        ShowMembers = new(ShowRewardedAd_H_Ecpm, ShowRewardedAd_M_Ecpm, ShowRewardedAd_L_Ecpm),
        WillDisplay = new("ZQ >> Admob:rad:WillDisplay_H_Ecpm", "ZQ >> Admob:rad:WillDisplay_M_Ecpm", "ZQ >> Admob:rad:WillDisplay_L_Ecpm"),
        // No ads-enabled check here: the rewarded video loads on 1025 MB and up.
        LoadGates = [Gate.SdkReady, Gate.NotReady, Gate.NotLoading, Gate.AdsSwitch, Gate.DeviceSwitch, Gate.NotLatched, Gate.Online],
        ShowGates = [Gate.SdkReady, Gate.DeviceSwitch],
        Rows = new()
        {
            [AdEvent.Loaded] = new(new("ZQ >> Admob:rad:Loaded_H_Ecpm", "ZQ >> Admob:rad:Loaded_M_Ecpm", "ZQ >> Admob:rad:Loaded_L_Ecpm"),
                new(RewardedAdLoaded_H_Ecpm, RewardedAdLoaded_M_Ecpm, RewardedAdLoaded_L_Ecpm), AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true),
            // The failed Low object is dropped for a new one before the latch closes the format.
            [AdEvent.Failed] = new(new("ZQ >> Admob:rad:NoInventory_H_Ecpm :: ", "ZQ >> Admob:rad:NoInventory_M_Ecpm :: ", "ZQ >> Admob:rad:NoInventory_L_Ecpm :: "),
                new(RewardedAdNoInventory_H_ECPM, RewardedAdNoInventory_M_ECPM, RewardedAdNoInventory_L_ECPM), AdLoadingStatus.NoInventory,
                new(FlagStep.Down, FlagStep.Down, FlagStep.ToHigh), Replace: new(false, false, true), Latch: true, Next: true),
            // A failed show at Low returns the waterfall to High; at High and Medium the tier and its object stay.
            [AdEvent.FailedToShow] = new("ZQ >> Admob:rad:FailedToShow", Status: AdLoadingStatus.NotLoaded, Flags: new(FlagStep.Keep, FlagStep.Keep, FlagStep.ToHigh)),
            [AdEvent.Opened] = new(new("ZQ >> Admob:rad:Displayed_H_Ecpm", "ZQ >> Admob:rad:Displayed_M_Ecpm", "ZQ >> Admob:rad:Displayed_L_ecpm"),
                new(RewardedAdDisplayed_H_Ecpm, RewardedAdDisplayed_M_Ecpm, RewardedAdDisplayed_L_Ecpm), AdLoadingStatus.NotLoaded, Cleanup: true),
            // The reward is granted on the main thread, and in the same action the waterfall returns to High and the
            // next load starts, whether or not the ad has closed yet. The amount and type reported are not used.
            [AdEvent.EarnedReward] = new(new("ZQ >> give reward to user after watching rAd_H_Ecpm", "ZQ >> give reward to user after watching rAd_M_Ecpm",
                "ZQ >> give reward to user after watching rAd_L_Ecpm"), new(RewardedAdReward_H_ECPM, RewardedAdReward_M_ECPM, RewardedAdReward_L_ECPM),
                Flags: FlagStep.ToHigh, Cleanup: true, Pay: true, Reload: true),
            // Close leaves the tier flags alone; after an earned reward at Medium or Low the current tier is already
            // High, so that tier's close does nothing at all. The Medium tier's closed line has no suffix.
            [AdEvent.Closed] = new(new("ZQ >> Admob:rad:Closed_H_Ecpm", "ZQ >> Admob:rad:Closed", "ZQ >> Admob:rad:Closed_L_Ecpm"),
                new(RewardedAdClosed_H_ECPM, RewardedAdClosed_M_ECPM, RewardedAdClosed_L_ECPM), AdLoadingStatus.NotLoaded, Cleanup: true, Replace: true),
        },
        Ready = ReadyBy.CurrentObject, Latch = m => ref m.isRewardedAdFailed, LoadDropsOtherEntry = true, LoadSetsLoading = true,
        // The show loads instead when nothing is ready; it is not retried when that load ends, and the caller is not told.
        WhenNothingToShow = WhenNothing.Load, ShowStoresReward = true,
        // The reload after a reward at High is asked of the object just shown, and its close then replaces that
        // object: the replacement takes the load over, so the ad it brings is the one the ready check answers for
        // (else the loaded ad was thrown away and the format read as not ready until another load).
        ReplaceTakesOverReload = true,
        LoadOp = m => ((MediationHandler)m).LoadRewardedVideo(),
        Create = unit => AdsServices.Network.CreateRewarded(unit),
        Request = LoadFullScreen, IsLoaded = ad => ad.IsLoaded(), Display = (_, ad, _) => ad.Show(),
    };

    private readonly Waterfall<IRewardedAd> _rewarded;

    // ---- the operations ----

    public override void LoadRewardedVideo() => _rewarded.Load();
    public override bool IsRewardedAdReady() => _rewarded.IsReady();

    /// <summary>Keeps <paramref name="_delegate"/> as the reward callback and shows the current tier's ad, or loads
    /// one when none is ready.</summary>
    public override void ShowRewardedVideo(RewardUserDelegate _delegate) => _rewarded.Show(AdPosition.Center, _delegate);

    /// <summary>Takes nothing and does nothing; there to bind to a control.</summary>
    public void ShowRewardedVideoBtnEvent()
    {
    }

    /// <summary>A reward callback that only says so in the log.</summary>
    public void EventGiveReward() => Logging.Log(RewardGivenLine);

    internal const string RewardGivenLine = "Reward Successfully Given!";

    /// <summary>The earned-reward callback of the rewarded interstitial's show: the reward is paid on dismissal instead.</summary>
    public void userEarnedRewardCallback(Reward reward)
    {
    }

    private static void BindRewardedAd(IRewardedAd? ad, EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failed,
        EventHandler<EventArgs> opened, EventHandler<AdErrorEventArgs> failedToShow, EventHandler<Reward> rewarded, EventHandler<EventArgs> closed)
    {
        if (ad == null) return;
        BindLoadable(ad, loaded, failed, opened, closed);
        ad.FailedToShow += failedToShow;
        ad.EarnedReward += rewarded;
    }

    private void BindRewardedEvents() => BindRewardedAd(rewardBasedVideoHighEcpm, HandleRewardBasedVideoLoaded, HandleRewardBasedVideoFailedToLoad,
        HandleRewardBasedVideoOpened, HandleRewardedAdFailedToShow, HandleRewardBasedVideoRewarded, HandleRewardBasedVideoClosed);

    private void BindRewardedEvents2()
    {
        Logging.Log("ZQ >>BindRewarded2");
        BindRewardedAd(rewardBasedVideoMediumEcpm, HandleRewardBasedVideoLoaded2, HandleRewardBasedVideoFailedToLoad2, HandleRewardBasedVideoOpened2,
            HandleRewardedAdFailedToShow2, HandleRewardBasedVideoRewarded2, HandleRewardBasedVideoClosed2);
    }

    private void BindRewardedEvents3() => BindRewardedAd(rewardBasedVideoLowEcpm, HandleRewardBasedVideoLoaded3, HandleRewardBasedVideoFailedToLoad3,
        HandleRewardBasedVideoOpened3, HandleRewardedAdFailedToShow3, HandleRewardBasedVideoRewarded3, HandleRewardBasedVideoClosed3);

    // Handlers run on the network's event thread and only post; every row first tests its own tier's flag. A close
    // names its object, so a second report of it (from a second binding) does not replace the replacement.

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Loaded, AdTier.High);
    public void HandleRewardBasedVideoLoaded2(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Loaded, AdTier.Medium);
    public void HandleRewardBasedVideoLoaded3(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Loaded, AdTier.Low);
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _rewarded.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    public void HandleRewardBasedVideoFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _rewarded.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    public void HandleRewardBasedVideoFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _rewarded.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => _rewarded.Post(AdEvent.FailedToShow, AdTier.High);
    public void HandleRewardedAdFailedToShow2(object? sender, AdErrorEventArgs args) => _rewarded.Post(AdEvent.FailedToShow, AdTier.Medium);
    public void HandleRewardedAdFailedToShow3(object? sender, AdErrorEventArgs args) => _rewarded.Post(AdEvent.FailedToShow, AdTier.Low);
    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Opened, AdTier.High);
    public void HandleRewardBasedVideoOpened2(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Opened, AdTier.Medium);
    public void HandleRewardBasedVideoOpened3(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Opened, AdTier.Low);
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) => _rewarded.Post(AdEvent.EarnedReward, AdTier.High);
    public void HandleRewardBasedVideoRewarded2(object? sender, Reward args) => _rewarded.Post(AdEvent.EarnedReward, AdTier.Medium);
    public void HandleRewardBasedVideoRewarded3(object? sender, Reward args) => _rewarded.Post(AdEvent.EarnedReward, AdTier.Low);
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Closed, AdTier.High, sender);
    public void HandleRewardBasedVideoClosed2(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Closed, AdTier.Medium, sender);
    public void HandleRewardBasedVideoClosed3(object? sender, EventArgs args) => _rewarded.Post(AdEvent.Closed, AdTier.Low, sender);
}
