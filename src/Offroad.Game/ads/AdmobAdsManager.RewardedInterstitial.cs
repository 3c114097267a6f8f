using System.Globalization;
using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Rewarded interstitial: loaded callback-style (the ad object arrives with the load result), reward paid on dismissal.
public partial class AdmobAdsManager
{
    public delegate void RewardInterstitialMediumEcpm();
    public delegate void RewardInterstitialLowEcpm();

    /// <summary>Each tier's ad as its last successful load delivered it; never cleared.</summary>
    public IRewardedInterstitialAd? rewardedInterstitialAdHighECPM, rewardedInterstitialAdMediumECPM, rewardedInterstitialAdLowECPM;

    /// <summary>The tier's ad is loaded and not yet dismissed.</summary>
    public bool rewardedInterstitialHighECPMLoaded, rewardedInterstitialMediumECPMLoaded, rewardedInterstitialLowECPMLoaded;

    public static bool RewardInterstitial_High_ECPM = true, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm;

    /// <summary>Entries call <see cref="LoadRewardedInterstitial"/>.</summary>
    public static RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM;
    public static RewardInterstitialLowEcpm? RewardInterstitialLowECPM;

    public static void SubscribeRewardInterstitialMediumECPM(RewardInterstitialMediumEcpm entry) => FallbackDelegates.Subscribe(ref RewardInterstitialMediumECPM, entry);
    public static void UnsubscribeRewardInterstitialMediumECPM(RewardInterstitialMediumEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardInterstitialMediumECPM, entry);
    public static void SubscribeRewardInterstitialLowECPM(RewardInterstitialLowEcpm entry) => FallbackDelegates.Subscribe(ref RewardInterstitialLowECPM, entry);
    public static void UnsubscribeRewardInterstitialLowECPM(RewardInterstitialLowEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardInterstitialLowECPM, entry);

    private RewardInterstitialMediumEcpm RiMediumEntry => ((MediationHandler)this).LoadRewardedInterstitial;
    private RewardInterstitialLowEcpm RiLowEntry => ((MediationHandler)this).LoadRewardedInterstitial;

    private static void SetRewardInterstitialFlags(bool high, bool medium, bool low)
    {
        RewardInterstitial_High_ECPM = high;
        RewardInterstitial_Medium_Ecpm = medium;
        RewardInterstitial_Low_Ecpm = low;
    }

    /// <summary>Neither the device switch nor the ads-enabled check is consulted, and there is no failed latch.</summary>
    public override void LoadRewardedInterstitial()
    {
        if (!isAdmobInitialized || IsRewardedInterstitialAdReady() || riAdStatus == AdLoadingStatus.Loading
            || Constantss.adsRemoteConfigStatus == "0" || !IsOnline())
            return;

        // Three tests one after the other, not alternatives; exactly one flag is true, so one request is made.
        if (RewardInterstitial_High_ECPM)
        {
            SubscribeRewardInterstitialMediumECPM(RiMediumEntry);
            UnsubscribeRewardInterstitialLowECPM(RiLowEntry);
            Logging.Log("ZQ >> Admob:riad:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_H_ECPM);
            AdsServices.Network.LoadRewardedInterstitial(ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM,
                new AdRequest.Builder().Build(), adLoadCallbackHighECPM);
            riAdStatus = AdLoadingStatus.Loading;
        }
        if (RewardInterstitial_Medium_Ecpm)
        {
            UnsubscribeRewardInterstitialMediumECPM(RiMediumEntry);
            SubscribeRewardInterstitialLowECPM(RiLowEntry);
            Logging.Log("ZQ >> Admob:riad:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_M_ECPM);
            AdsServices.Network.LoadRewardedInterstitial(ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM,
                new AdRequest.Builder().Build(), adLoadCallbackMediumECPM);
            riAdStatus = AdLoadingStatus.Loading;
        }
        if (RewardInterstitial_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:riad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_L_ECPM);
            AdsServices.Network.LoadRewardedInterstitial(ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM,
                new AdRequest.Builder().Build(), adLoadCallbackLowECPM);
            riAdStatus = AdLoadingStatus.Loading;
        }
    }

    /// <summary>Any tier holds an ad whose loaded flag is set; the tier flags are not consulted.</summary>
    public override bool IsRewardedInterstitialAdReady() =>
        (rewardedInterstitialAdHighECPM != null && rewardedInterstitialHighECPMLoaded)
        || (rewardedInterstitialAdMediumECPM != null && rewardedInterstitialMediumECPMLoaded)
        || (rewardedInterstitialAdLowECPM != null && rewardedInterstitialLowECPMLoaded);

    /// <summary>Keeps <paramref name="_delegate"/> as the reward callback and shows the current tier's ad if it is
    /// loaded. No gate is tested.</summary>
    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate)
    {
        IRewardedInterstitialAd? ad;
        bool loaded;
        string willDisplay;
        if (RewardInterstitial_High_ECPM)
        {
            Logging.Log("ZQ >> Admob:riad:ShowCall_H_ECPM");
            NotifyReward = _delegate;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedInterstitialAd_H_ECPM);
            (ad, loaded, willDisplay) = (rewardedInterstitialAdHighECPM, rewardedInterstitialHighECPMLoaded, "ZQ >> Admob:riad:WillDisplay_H_ECPM");
        }
        else if (RewardInterstitial_Medium_Ecpm)
        {
            Logging.Log("ZQ >> Admob:riad:ShowCall_M_ECPM");
            NotifyReward = _delegate;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedInterstitialAd_M_ECPM);
            (ad, loaded, willDisplay) = (rewardedInterstitialAdMediumECPM, rewardedInterstitialMediumECPMLoaded, "ZQ >> Admob:riad:WillDisplay_M_ECPM");
        }
        else if (RewardInterstitial_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:riad:ShowCall_L_ECPM");
            NotifyReward = _delegate;
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowRewardedInterstitialAd_L_ECPM);
            (ad, loaded, willDisplay) = (rewardedInterstitialAdLowECPM, rewardedInterstitialLowECPMLoaded, "ZQ >> Admob:riad:WillDisplay_L_ECPM");
        }
        else return;

        if (ad == null || !loaded) return;
        Logging.Log(willDisplay);
        ad.Show(userEarnedRewardCallback);
    }

    // Load callbacks run directly where the network delivers the result (the main thread, at a frame boundary):
    // the success path does its work here; the failure path writes its line and posts.

    public void adLoadCallbackHighECPM(IRewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (error != null || ad == null)
        {
            var e = error ?? new LoadAdError(LoadAdError.InternalError, "no ad was delivered");
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", e.GetMessage()));
            Dispatch(a =>
            {
                riAdStatus = AdLoadingStatus.NoInventory;
                a.Once("ZQ >> Admob:riad:NoInventory_H_Ecpm :: " + e);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialNoInventory_H_ECPM);
                SetRewardInterstitialFlags(false, true, false);
                Volatile.Read(ref RewardInterstitialMediumECPM)?.Invoke();
            });
            return;
        }
        rewardedInterstitialAdHighECPM = ad;
        ad.FailedToPresentFullScreenContent += RewardedInterstitialHandleAdFailedToPresentHighECPM;
        ad.DidPresentFullScreenContent += RewardedInterstitialHandleAdDidPresentHighECPM;
        ad.DidDismissFullScreenContent += RewardedInterstitialHandleAdDidDismissHighECPM;
        ad.PaidEvent += RewardedInterstitialHandlePaidEventHighECPM;
        Logging.Log("ZQ >> Admob:riad:Loaded_H_ECPM");
        rewardedInterstitialHighECPMLoaded = true;
    }

    public void adLoadCallbackMediumECPM(IRewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (error != null || ad == null)
        {
            var e = error ?? new LoadAdError(LoadAdError.InternalError, "no ad was delivered");
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", e.GetMessage()));
            Dispatch(a =>
            {
                riAdStatus = AdLoadingStatus.NoInventory;
                a.Once("ZQ >> Admob:riad:NoInventory_M_Ecpm :: " + e);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialNoInventory_M_ECPM);
                SetRewardInterstitialFlags(false, false, true);
                Volatile.Read(ref RewardInterstitialLowECPM)?.Invoke();
            });
            return;
        }
        rewardedInterstitialAdMediumECPM = ad;
        ad.FailedToPresentFullScreenContent += RewardedInterstitialHandleAdFailedToPresentMediumECPM;
        ad.DidPresentFullScreenContent += RewardedInterstitialHandleAdDidPresentMediumECPM;
        ad.DidDismissFullScreenContent += RewardedInterstitialHandleAdDidDismissMediumECPM;
        ad.PaidEvent += RewardedInterstitialHandlePaidEventMediumECPM;
        Logging.Log("ZQ >> Admob:riad:Loaded_M_ECPM");
        rewardedInterstitialMediumECPMLoaded = true;
    }

    public void adLoadCallbackLowECPM(IRewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (error != null || ad == null)
        {
            var e = error ?? new LoadAdError(LoadAdError.InternalError, "no ad was delivered");
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", e.GetMessage()));
            Dispatch(a =>
            {
                riAdStatus = AdLoadingStatus.NoInventory;
                a.Once("ZQ >> Admob:riad:NoInventory_L_Ecpm :: " + e);
                AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialNoInventory_L_ECPM);
                SetRewardInterstitialFlags(true, false, false);
            });
            return;
        }
        rewardedInterstitialAdLowECPM = ad;
        ad.FailedToPresentFullScreenContent += RewardedInterstitialHandleAdFailedToPresentLowECPM;
        ad.DidPresentFullScreenContent += RewardedInterstitialHandleAdDidPresentLowECPM;
        ad.DidDismissFullScreenContent += RewardedInterstitialHandleAdDidDismissLowECPM;
        ad.PaidEvent += RewardedInterstitialHandlePaidEventLowECPM;
        Logging.Log("ZQ >> Admob:riad:Loaded_L_ECPM");
        rewardedInterstitialLowECPMLoaded = true;
    }

    // Presentation handlers run on the network's event thread: a plain line, then a post. The event arguments
    // (the presentation error, the paid amount) are not used.

    public void RewardedInterstitialHandleAdFailedToPresentHighECPM(object? sender, AdErrorEventArgs args) => Dispatch(a =>
    {
        if (!RewardInterstitial_High_ECPM) return;
        riAdStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:riad:FailedToShow:HECPM");
    });

    public void RewardedInterstitialHandleAdFailedToPresentMediumECPM(object? sender, AdErrorEventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has failed to present.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_Medium_Ecpm) return;
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:FailedToShow:MECPM");
        });
    }

    public void RewardedInterstitialHandleAdFailedToPresentLowECPM(object? sender, AdErrorEventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has failed to present.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_Low_Ecpm) return;
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:FailedToShow:LECPM");
        });
    }

    public void RewardedInterstitialHandleAdDidPresentHighECPM(object? sender, EventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has presented.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_High_ECPM) return;
            UnsubscribeRewardInterstitialMediumECPM(RiMediumEntry);
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:Displayed_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdDisplayed_H_ECPM);
        });
    }

    public void RewardedInterstitialHandleAdDidPresentMediumECPM(object? sender, EventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has presented.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_Medium_Ecpm) return;
            UnsubscribeRewardInterstitialLowECPM(RiLowEntry);
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:Displayed_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdDisplayed_M_ECPM);
        });
    }

    public void RewardedInterstitialHandleAdDidPresentLowECPM(object? sender, EventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has presented.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_Low_Ecpm) return;
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:Displayed_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdDisplayed_L_ECPM);
        });
    }

    // Dismissal pays the reward. Its test is the tier's loaded flag (this tier's ad was shown and not yet
    // dismissed), not the tier flag: the paid event of a Medium or Low ad moves the tier flags to High, and the
    // network may report it before the dismissal; testing the tier flag would then drop the reward the player
    // watched for. The loaded flag also keeps a repeated dismissal report from paying twice.

    public void RewardedInterstitialHandleAdDidDismissHighECPM(object? sender, EventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has dismissed presentation.");
        Dispatch(a =>
        {
            if (!rewardedInterstitialHighECPMLoaded) return;
            rewardedInterstitialHighECPMLoaded = false;
            UnsubscribeRewardInterstitialMediumECPM(RiMediumEntry);
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:Closed_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdClosed_H_ECPM);
            NotifyReward?.Invoke();
            SetRewardInterstitialFlags(true, false, false);
            LoadRewardedInterstitial();
        });
    }

    public void RewardedInterstitialHandleAdDidDismissMediumECPM(object? sender, EventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has dismissed presentation.");
        Dispatch(a =>
        {
            if (!rewardedInterstitialMediumECPMLoaded) return;
            rewardedInterstitialMediumECPMLoaded = false;
            UnsubscribeRewardInterstitialLowECPM(RiLowEntry);
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:Closed_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdClosed_M_ECPM);
            NotifyReward?.Invoke();
            SetRewardInterstitialFlags(true, false, false);
            LoadRewardedInterstitial();
        });
    }

    public void RewardedInterstitialHandleAdDidDismissLowECPM(object? sender, EventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has dismissed presentation.");
        Dispatch(a =>
        {
            if (!rewardedInterstitialLowECPMLoaded) return;
            rewardedInterstitialLowECPMLoaded = false;
            riAdStatus = AdLoadingStatus.NotLoaded;
            a.Once("ZQ >> Admob:riad:Closed_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdClosed_L_ECPM);
            NotifyReward?.Invoke();
            SetRewardInterstitialFlags(true, false, false);
            LoadRewardedInterstitial();
        });
    }

    // The paid event pays nothing, whatever its line says; it resets the tier flags to High.

    public void RewardedInterstitialHandlePaidEventHighECPM(object? sender, AdValueEventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has received a paid event.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_High_ECPM) return;
            UnsubscribeRewardInterstitialMediumECPM(RiMediumEntry);
            a.Once("ZQ >> give reward to user after watching riAd_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdReward_H_ECPM);
            SetRewardInterstitialFlags(true, false, false);
        });
    }

    public void RewardedInterstitialHandlePaidEventMediumECPM(object? sender, AdValueEventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has received a paid event.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_Medium_Ecpm) return;
            UnsubscribeRewardInterstitialLowECPM(RiLowEntry);
            a.Once("ZQ >> give reward to user after watching riAd_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdReward_M_ECPM);
            SetRewardInterstitialFlags(true, false, false);
        });
    }

    public void RewardedInterstitialHandlePaidEventLowECPM(object? sender, AdValueEventArgs args)
    {
        Debug.Log("Rewarded interstitial ad has received a paid event.");
        Dispatch(a =>
        {
            if (!RewardInterstitial_Low_Ecpm) return;
            a.Once("ZQ >> give reward to user after watching riAd_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedInterstitialAdReward_L_ECPM);
            SetRewardInterstitialFlags(true, false, false);
        });
    }

    static partial void ResetRewardedInterstitialStatics()
    {
        SetRewardInterstitialFlags(true, false, false);
        RewardInterstitialMediumECPM = null;
        RewardInterstitialLowECPM = null;
    }

    partial void DescribeRewardedInterstitial(List<AdFormatInfo> into)
    {
        into.Add(new AdFormatInfo("riad",
            TierName(RewardInterstitial_High_ECPM, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm),
            riAdStatus.ToString(), IsRewardedInterstitialAdReady(), null, FallbackDelegates.Count(RewardInterstitialMediumECPM),
            FallbackDelegates.Count(RewardInterstitialLowECPM),
            [ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM, ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM,
             ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM]));
    }
}
