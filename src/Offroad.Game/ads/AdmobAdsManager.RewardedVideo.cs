using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Rewarded video: the High, Medium, Low waterfall, and the reward delivered through NotifyReward.
public partial class AdmobAdsManager
{
    public delegate void RewardVideoMediumEcpm();
    public delegate void RewardVideoLowEcpm();

    /// <summary>The High, Medium and Low tier rewarded ads; a tier's object is dropped and replaced after its ad closes
    /// (the Low one also when it fails to load).</summary>
    public IRewardedAd? rewardBasedVideoHighEcpm, rewardBasedVideoMediumEcpm, rewardBasedVideoLowEcpm;

    public static bool RewardVideo_High_ECPM = true, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm;

    /// <summary>Entries call <see cref="LoadRewardedVideo"/>.</summary>
    public static RewardVideoMediumEcpm? RewardVideoMediumECPM;
    public static RewardVideoLowEcpm? RewardVideoLowECPM;

    /// <summary>Set when the Low tier fails to load; never cleared.</summary>
    public bool isRewardedAdFailed;

    public static void SubscribeRewardVideoMediumECPM(RewardVideoMediumEcpm entry) => FallbackDelegates.Subscribe(ref RewardVideoMediumECPM, entry);
    public static void UnsubscribeRewardVideoMediumECPM(RewardVideoMediumEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardVideoMediumECPM, entry);
    public static void SubscribeRewardVideoLowECPM(RewardVideoLowEcpm entry) => FallbackDelegates.Subscribe(ref RewardVideoLowECPM, entry);
    public static void UnsubscribeRewardVideoLowECPM(RewardVideoLowEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardVideoLowECPM, entry);

    private RewardVideoMediumEcpm RewardedMediumEntry => ((MediationHandler)this).LoadRewardedVideo;
    private RewardVideoLowEcpm RewardedLowEntry => ((MediationHandler)this).LoadRewardedVideo;

    private static void SetRewardVideoFlags(bool high, bool medium, bool low)
    {
        RewardVideo_High_ECPM = high;
        RewardVideo_Medium_Ecpm = medium;
        RewardVideo_Low_Ecpm = low;
    }

    public override void LoadRewardedVideo()
    {
        // No ads-enabled check here: the rewarded video loads on 1025 MB and up.
        if (!isAdmobInitialized || IsRewardedAdReady() || rAdStatus == AdLoadingStatus.Loading
            || Constantss.adsRemoteConfigStatus == "0" || AdTypes == AdType.NoAd || isRewardedAdFailed || !IsOnline())
            return;

        IRewardedAd? ad;
        if (RewardVideo_High_ECPM)
        {
            SubscribeRewardVideoMediumECPM(RewardedMediumEntry);
            UnsubscribeRewardVideoLowECPM(RewardedLowEntry);
            Logging.Log("ZQ >> Admob:rad:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedAd_H_Ecpm);
            BindRewardedEvents();
            ad = rewardBasedVideoHighEcpm;
        }
        else if (RewardVideo_Medium_Ecpm)
        {
            UnsubscribeRewardVideoMediumECPM(RewardedMediumEntry);
            SubscribeRewardVideoLowECPM(RewardedLowEntry);
            Logging.Log("ZQ >> Admob:rad:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedAd_M_Ecpm);
            BindRewardedEvents2();
            ad = rewardBasedVideoMediumEcpm;
        }
        else if (RewardVideo_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:rad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedAd_L_Ecpm);
            BindRewardedEvents3();
            ad = rewardBasedVideoLowEcpm;
        }
        else return;

        ad?.Load(new AdRequest.Builder().Build());
        rAdStatus = AdLoadingStatus.Loading;
    }

    /// <summary>The current tier's object (Low when neither High nor Medium is set) exists and reports a loaded ad.</summary>
    public override bool IsRewardedAdReady()
    {
        var ad = RewardVideo_High_ECPM ? rewardBasedVideoHighEcpm : RewardVideo_Medium_Ecpm ? rewardBasedVideoMediumEcpm : rewardBasedVideoLowEcpm;
        return ad != null && ad.IsLoaded();
    }

    /// <summary>Keeps <paramref name="_delegate"/> as the reward callback and shows the current tier's ad, or loads
    /// one when none is ready (the show is not retried when that load ends, and the caller is not told).</summary>
    public override void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        if (!isAdmobInitialized || AdTypes == AdType.NoAd) return;

        IRewardedAd? ad;
        string willDisplay;
        if (RewardVideo_High_ECPM)
        {
            Logging.Log("ZQ >> Admob:rad:ShowCall_H_Ecpm");
            NotifyReward = _delegate;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedAd_H_Ecpm);
            (ad, willDisplay) = (rewardBasedVideoHighEcpm, "ZQ >> Admob:rad:WillDisplay_H_Ecpm");
        }
        else if (RewardVideo_Medium_Ecpm)
        {
            Logging.Log("ZQ >> Admob:rad:ShowCall_M_Ecpm");
            NotifyReward = _delegate;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedAd_M_Ecpm);
            (ad, willDisplay) = (rewardBasedVideoMediumEcpm, "ZQ >> Admob:rad:WillDisplay_M_Ecpm");
        }
        else if (RewardVideo_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:rad:ShowCall_L_Ecpm");
            NotifyReward = _delegate;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedAd_L_Ecpm);
            (ad, willDisplay) = (rewardBasedVideoLowEcpm, "ZQ >> Admob:rad:WillDisplay_L_Ecpm");
        }
        else return;

        if (ad != null && ad.IsLoaded())
        {
            Logging.Log(willDisplay);
            ad.Show();
        }
        else
        {
            LoadRewardedVideo();
        }
    }

    /// <summary>Takes nothing and does nothing; there to bind to a control.</summary>
    public void ShowRewardedVideoBtnEvent()
    {
    }

    /// <summary>A reward callback that only says so in the log.</summary>
    public void EventGiveReward() => Logging.Log("Reward Successfully Given!");

    /// <summary>The earned-reward callback of the rewarded interstitial's show: the reward is paid on dismissal instead.</summary>
    public void userEarnedRewardCallback(Reward reward)
    {
    }

    private void BindRewardedEvents()
    {
        var ad = rewardBasedVideoHighEcpm;
        if (ad == null) return;
        ad.Loaded += HandleRewardBasedVideoLoaded;
        ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        ad.Opening += HandleRewardBasedVideoOpened;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.EarnedReward += HandleRewardBasedVideoRewarded;
        ad.Closed += HandleRewardBasedVideoClosed;
    }

    private void BindRewardedEvents2()
    {
        Logging.Log("ZQ >>BindRewarded2");
        var ad = rewardBasedVideoMediumEcpm;
        if (ad == null) return;
        ad.Loaded += HandleRewardBasedVideoLoaded2;
        ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad2;
        ad.Opening += HandleRewardBasedVideoOpened2;
        ad.FailedToShow += HandleRewardedAdFailedToShow2;
        ad.EarnedReward += HandleRewardBasedVideoRewarded2;
        ad.Closed += HandleRewardBasedVideoClosed2;
    }

    private void BindRewardedEvents3()
    {
        var ad = rewardBasedVideoLowEcpm;
        if (ad == null) return;
        ad.Loaded += HandleRewardBasedVideoLoaded3;
        ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad3;
        ad.Opening += HandleRewardBasedVideoOpened3;
        ad.FailedToShow += HandleRewardedAdFailedToShow3;
        ad.EarnedReward += HandleRewardBasedVideoRewarded3;
        ad.Closed += HandleRewardBasedVideoClosed3;
    }

    // Handlers run on the network's event thread and only post; every row first tests its own tier's flag.

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_High_ECPM) return;
        UnsubscribeRewardVideoMediumECPM(RewardedMediumEntry);
        rAdStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:rad:Loaded_H_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdLoaded_H_Ecpm);
        SetRewardVideoFlags(true, false, false);
    });

    public void HandleRewardBasedVideoLoaded2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Medium_Ecpm) return;
        UnsubscribeRewardVideoLowECPM(RewardedLowEntry);
        rAdStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:rad:Loaded_M_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdLoaded_M_Ecpm);
        SetRewardVideoFlags(false, true, false);
    });

    public void HandleRewardBasedVideoLoaded3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Low_Ecpm) return;
        rAdStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:rad:Loaded_L_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdLoaded_L_Ecpm);
        SetRewardVideoFlags(false, false, true);
    });

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_High_ECPM) return;
        rAdStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:rad:NoInventory_H_Ecpm :: " + args.LoadAdError);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_H_ECPM);
        RewardVideo_High_ECPM = false;
        RewardVideo_Medium_Ecpm = true;
        Volatile.Read(ref RewardVideoMediumECPM)?.Invoke();
    });

    public void HandleRewardBasedVideoFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Medium_Ecpm) return;
        rAdStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:rad:NoInventory_M_Ecpm :: " + args.LoadAdError);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_M_ECPM);
        RewardVideo_Medium_Ecpm = false;
        RewardVideo_Low_Ecpm = true;
        Volatile.Read(ref RewardVideoLowECPM)?.Invoke();
    });

    public void HandleRewardBasedVideoFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Low_Ecpm) return;
        rAdStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:rad:NoInventory_L_Ecpm :: " + args.LoadAdError);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_L_ECPM);
        rewardBasedVideoLowEcpm = AdsServices.Network.CreateRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM);
        SetRewardVideoFlags(true, false, false);
        isRewardedAdFailed = true;
    });

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_High_ECPM) return;
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:FailedToShow");
    });

    public void HandleRewardedAdFailedToShow2(object? sender, AdErrorEventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Medium_Ecpm) return;
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:FailedToShow");
    });

    public void HandleRewardedAdFailedToShow3(object? sender, AdErrorEventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Low_Ecpm) return;
        SetRewardVideoFlags(true, false, false);
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:FailedToShow");
    });

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_High_ECPM) return;
        UnsubscribeRewardVideoMediumECPM(RewardedMediumEntry);
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:Displayed_H_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdDisplayed_H_Ecpm);
    });

    public void HandleRewardBasedVideoOpened2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Medium_Ecpm) return;
        UnsubscribeRewardVideoLowECPM(RewardedLowEntry);
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:Displayed_M_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdDisplayed_M_Ecpm);
    });

    public void HandleRewardBasedVideoOpened3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Low_Ecpm) return;
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:Displayed_L_ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdDisplayed_L_Ecpm);
    });

    // The reward is granted here, on the main thread, and in the same action the waterfall returns to High and the
    // next load starts, whether or not the ad has closed yet. The amount and type the network reports are not used.

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) => Dispatch(a =>
    {
        if (!RewardVideo_High_ECPM) return;
        a.Once("ZQ >> give reward to user after watching rAd_H_Ecpm");
        NotifyReward?.Invoke();
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdReward_H_ECPM);
        UnsubscribeRewardVideoMediumECPM(RewardedMediumEntry);
        SetRewardVideoFlags(true, false, false);
        LoadRewardedVideo();
    });

    public void HandleRewardBasedVideoRewarded2(object? sender, Reward args) => Dispatch(a =>
    {
        if (!RewardVideo_Medium_Ecpm) return;
        UnsubscribeRewardVideoLowECPM(RewardedLowEntry);
        a.Once("ZQ >> give reward to user after watching rAd_M_Ecpm");
        NotifyReward?.Invoke();
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdReward_M_ECPM);
        SetRewardVideoFlags(true, false, false);
        LoadRewardedVideo();
    });

    public void HandleRewardBasedVideoRewarded3(object? sender, Reward args) => Dispatch(a =>
    {
        if (!RewardVideo_Low_Ecpm) return;
        a.Once("ZQ >> give reward to user after watching rAd_L_Ecpm");
        NotifyReward?.Invoke();
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdReward_L_ECPM);
        SetRewardVideoFlags(true, false, false);
        LoadRewardedVideo();
    });

    // Close leaves the tier flags alone. After an earned reward at Medium or Low the current tier is already High,
    // so that tier's close does nothing at all.

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_High_ECPM) return;
        UnsubscribeRewardVideoMediumECPM(RewardedMediumEntry);
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:Closed_H_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdClosed_H_ECPM);
        rewardBasedVideoHighEcpm = AdsServices.Network.CreateRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID_High_ECPM);
    });

    public void HandleRewardBasedVideoClosed2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Medium_Ecpm) return;
        UnsubscribeRewardVideoLowECPM(RewardedLowEntry);
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:Closed");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdClosed_M_ECPM);
        rewardBasedVideoMediumEcpm = AdsServices.Network.CreateRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID_Medium_ECPM);
    });

    public void HandleRewardBasedVideoClosed3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!RewardVideo_Low_Ecpm) return;
        rAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:rad:Closed_L_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdClosed_L_ECPM);
        rewardBasedVideoLowEcpm = AdsServices.Network.CreateRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM);
    });

    static partial void ResetRewardedVideoStatics()
    {
        SetRewardVideoFlags(true, false, false);
        RewardVideoMediumECPM = null;
        RewardVideoLowECPM = null;
    }

    partial void DescribeRewardedVideo(List<AdFormatInfo> into)
    {
        into.Add(new AdFormatInfo("rad", TierName(RewardVideo_High_ECPM, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm),
            rAdStatus.ToString(), IsRewardedAdReady(), isRewardedAdFailed, FallbackDelegates.Count(RewardVideoMediumECPM),
            FallbackDelegates.Count(RewardVideoLowECPM),
            [ADMOB_ID.ADMOB_REWARDED_AD_ID_High_ECPM, ADMOB_ID.ADMOB_REWARDED_AD_ID_Medium_ECPM, ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM]));
    }
}
