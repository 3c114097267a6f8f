using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Interstitial (High, Medium, Low waterfall) and its sibling the video interstitial, which loads nothing.
public partial class AdmobAdsManager
{
    public delegate void MediumECPM();
    public delegate void LowECPM();
    public delegate void VideoMediumECPM();
    public delegate void VideoLowECPM();

    /// <summary>The High, Medium and Low tier interstitials; a tier's object is destroyed and replaced after its ad closes.</summary>
    public IInterstitialAd? interstitial, interstitial2, interstitial3;

    /// <summary>Video interstitial slots: nothing fills them, so they stay empty.</summary>
    public IInterstitialAd? videoAd, videoAd2, videoAd3;

    public static bool Interstitial_High = true, Interstitial_Medium, Interstitial_Low;
    public static bool Video_High_Ecpm = true, Video_Medium_Ecpm, Video_Low_Ecpm;

    /// <summary>Entries call <see cref="LoadInterstitial"/>: the Medium load after a High failure, the Low after a Medium one.</summary>
    public static MediumECPM? mediumECPM;
    public static LowECPM? lowEcpm;
    /// <summary>Declared for the video interstitial; nothing subscribes to or invokes them.</summary>
    public static VideoMediumECPM? videomediumEcpm;
    public static VideoLowECPM? videoLowEcpm;

    /// <summary>Set when the Low tier fails to load; never cleared, so the interstitial stays off for this manager's life.</summary>
    public bool isInterstitialADFailed;

    public static void SubscribemediumECPM(MediumECPM entry) => FallbackDelegates.Subscribe(ref mediumECPM, entry);
    public static void UnsubscribemediumECPM(MediumECPM entry) => FallbackDelegates.Unsubscribe(ref mediumECPM, entry);
    public static void SubscribelowEcpm(LowECPM entry) => FallbackDelegates.Subscribe(ref lowEcpm, entry);
    public static void UnsubscribelowEcpm(LowECPM entry) => FallbackDelegates.Unsubscribe(ref lowEcpm, entry);
    public static void SubscribevideomediumEcpm(VideoMediumECPM entry) => FallbackDelegates.Subscribe(ref videomediumEcpm, entry);
    public static void UnsubscribevideomediumEcpm(VideoMediumECPM entry) => FallbackDelegates.Unsubscribe(ref videomediumEcpm, entry);
    public static void SubscribevideoLowEcpm(VideoLowECPM entry) => FallbackDelegates.Subscribe(ref videoLowEcpm, entry);
    public static void UnsubscribevideoLowEcpm(VideoLowECPM entry) => FallbackDelegates.Unsubscribe(ref videoLowEcpm, entry);

    // Entries resolve through the virtual operation, so equal entries (same manager) cancel each other.
    private MediumECPM InterstitialMediumEntry => ((MediationHandler)this).LoadInterstitial;
    private LowECPM InterstitialLowEntry => ((MediationHandler)this).LoadInterstitial;

    private static void SetInterstitialFlags(bool high, bool medium, bool low)
    {
        Interstitial_High = high;
        Interstitial_Medium = medium;
        Interstitial_Low = low;
    }

    public override void LoadInterstitial()
    {
        if (!isAdmobInitialized || IsInterstitialAdReady() || iAdStatus == AdLoadingStatus.Loading
            || !PreferenceManager.GetAdsStatus() || Constantss.adsRemoteConfigStatus == "0" || AdTypes == AdType.NoAd
            || isInterstitialADFailed || !IsOnline())
            return;

        IInterstitialAd? ad;
        if (Interstitial_High)
        {
            Logging.Log("ZQ >> Admob:iad:LoadRequest_H_Ecpm");
            SubscribemediumECPM(InterstitialMediumEntry);
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialHighAd);
            BindIntertitialEvents();
            ad = interstitial;
        }
        else if (Interstitial_Medium)
        {
            Logging.Log("ZQ >> Admob:iad:LoadRequest_M_Ecpm");
            SubscribelowEcpm(InterstitialLowEntry);
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialMediumAd);
            BindIntertitial2Events();
            ad = interstitial2;
        }
        else if (Interstitial_Low)
        {
            Logging.Log("ZQ >> Admob:iad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialLowAd);
            BindIntertitial3Events();
            ad = interstitial3;
        }
        else return;

        ad?.Load(new AdRequest.Builder().Build());
        iAdStatus = AdLoadingStatus.Loading;
    }

    /// <summary>The current tier's object (Low when neither High nor Medium is set) exists and reports a loaded ad.</summary>
    public override bool IsInterstitialAdReady()
    {
        var ad = Interstitial_High ? interstitial : Interstitial_Medium ? interstitial2 : interstitial3;
        return ad != null && ad.IsLoaded();
    }

    public override void ShowInterstitial()
    {
        if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd) return;

        IInterstitialAd? ad;
        string showLine, willDisplay;
        AdmobGAEvents member;
        if (Interstitial_High)
        {
            (ad, showLine, member, willDisplay) = (interstitial, "ZQ >> Admob:iad:ShowCall_H_Ecpm", AdmobGAEvents.ShowInterstitialAdHigh, "ZQ >> Admob:iad:WillDisplay");
        }
        else if (Interstitial_Medium)
        {
            (ad, showLine, member, willDisplay) = (interstitial2, "ZQ >> Admob:iad:ShowCall_M_Ecmp", AdmobGAEvents.ShowInterstitialAdMedium, "ZQ >> Admob:iad:WillDisplay_M_Ecpm");
        }
        else if (Interstitial_Low)
        {
            (ad, showLine, member, willDisplay) = (interstitial3, "ZQ >> Admob:iad:ShowCall_L_Ecmp", AdmobGAEvents.ShowInterstitialAdLow, "ZQ >> Admob:iad:WillDisplay");
        }
        else return;

        // The network state only chooses the log lines: a loaded ad is shown offline too.
        if (IsOnline())
        {
            Logging.Log(showLine);
            AdmobGA_Helper.GA_Log(member);
        }
        else
        {
            Debug.Log("ZQ >> Admob:iad:ShowCall:Offline");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstialOffline);
        }

        if (ad != null && ad.IsLoaded())
        {
            Logging.Log(willDisplay);
            ad.Show();
        }
    }

    /// <summary>Not implemented, and nothing calls it: the one failure that reaches a caller.</summary>
    public override void LoadVideo() => throw new NotImplementedException();

    public override bool IsVideoAdReady()
    {
        var ad = Video_High_Ecpm ? videoAd : Video_Medium_Ecpm ? videoAd2 : videoAd3;
        return ad != null && ad.IsLoaded();
    }

    /// <summary>Tests neither SDK readiness nor the network; the slots are empty, so it ends after its show-call line.</summary>
    public override void ShowVideo()
    {
        if (AdTypes == AdType.NoAd) return;
        IInterstitialAd? ad;
        if (Video_High_Ecpm)
        {
            Logging.Log("ZQ >> Admob:vad:ShowCall_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowVideoAd_H_ECPM);
            ad = videoAd;
            if (ad == null || !ad.IsLoaded()) return;
            Logging.Log("ZQ >> Admob:vad:WillDisplay");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.VideoAdWillDisplay_H_ECPM);
        }
        else if (Video_Medium_Ecpm)
        {
            Logging.Log("ZQ >> Admob:vad:ShowCall_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowVideoAd_M_ECPM);
            ad = videoAd2;
            if (ad == null || !ad.IsLoaded()) return;
            Logging.Log("ZQ >> Admob:vad:WillDisplay_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.VideoAdWillDisplay_M_ECPM);
        }
        else if (Video_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:vad:ShowCall_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowVideoAd_L_ECPM);
            ad = videoAd3;
            if (ad == null || !ad.IsLoaded()) return;
            Logging.Log("ZQ >> Admob:vad:WillDisplay_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.VideoAdWillDisplay_L_ECPM);
        }
        else return;
        ad.Show();
    }

    // Binding adds subscriptions and never removes earlier ones: an object loaded twice reports each event twice.
    private void BindIntertitialEvents()
    {
        if (interstitial == null) return;
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
    }

    private void BindIntertitial2Events()
    {
        if (interstitial2 == null) return;
        interstitial2.Loaded += HandleOnAdLoaded2;
        interstitial2.FailedToLoad += HandleOnAdFailedToLoad2;
        interstitial2.Opening += HandleOnAdOpened2;
        interstitial2.Closed += HandleOnAdClosed2;
    }

    private void BindIntertitial3Events()
    {
        if (interstitial3 == null) return;
        interstitial3.Loaded += HandleOnAdLoaded3;
        interstitial3.FailedToLoad += HandleOnAdFailedToLoad3;
        interstitial3.Opening += HandleOnAdOpened3;
        interstitial3.Closed += HandleOnAdClosed3;
    }

    // Handlers run on the network's event thread: they only post. The posted work runs on the main thread.

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!Interstitial_High) return;
        iAdStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:iad:Loaded_H_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdLoadedHigh);
        UnsubscribemediumECPM(InterstitialMediumEntry);
        SetInterstitialFlags(true, false, false);
    });

    public void HandleOnAdLoaded2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!Interstitial_Medium) return;
        iAdStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:iad:Loaded_M_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdLoadedMedium);
        UnsubscribelowEcpm(InterstitialLowEntry);
        SetInterstitialFlags(false, true, false);
    });

    public void HandleOnAdLoaded3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!Interstitial_Low) return;
        iAdStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:iad:Loaded_L_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdLoadedLow);
        SetInterstitialFlags(false, false, true);
    });

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!Interstitial_High) return;
        iAdStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + args.LoadAdError);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdNoInventoryHigh);
        // The Low flag is left as it is.
        Interstitial_High = false;
        Interstitial_Medium = true;
        Volatile.Read(ref mediumECPM)?.Invoke();
    });

    public void HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!Interstitial_Medium) return;
        iAdStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:iad:NoInventory_M_Ecpm :: " + args.LoadAdError);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdNoInventoryMedium);
        SetInterstitialFlags(false, false, true);
        Volatile.Read(ref lowEcpm)?.Invoke();
    });

    public void HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!Interstitial_Low) return;
        iAdStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:iad:NoInventory_L_Ecpm :: " + args.LoadAdError);
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdNoInventorylow);
        SetInterstitialFlags(true, false, false);
        isInterstitialADFailed = true;
    });

    public void HandleOnAdOpened(object? sender, EventArgs args) => Dispatch(a =>
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_High) return;
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdDisplayedHigh);
        a.Once("ZQ >> Admob:iad:Displayed_H_Ecpm");
        UnsubscribemediumECPM(InterstitialMediumEntry);
    });

    public void HandleOnAdOpened2(object? sender, EventArgs args) => Dispatch(a =>
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_Medium) return;
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdDisplayedMedium);
        a.Once("ZQ >> Admob:iad:Displayed_M_Ecpm");
        UnsubscribelowEcpm(InterstitialLowEntry);
    });

    /// <summary>The Low row tests no tier flag.</summary>
    public void HandleOnAdOpened3(object? sender, EventArgs args) => Dispatch(a =>
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdDisplayedLow);
        a.Once("ZQ >> Admob:iad:Displayed_L_Ecpm");
    });

    public void HandleOnAdClosed(object? sender, EventArgs args) => Dispatch(a =>
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdClosed_High_ECPM);
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_High) return;
        interstitial?.Destroy();
        interstitial = AdsServices.Network.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM);
        UnsubscribemediumECPM(InterstitialMediumEntry);
        SetInterstitialFlags(true, false, false);
        a.Once("ZQ >> Admob:iad:Closed_H_Ecpm");
    });

    public void HandleOnAdClosed2(object? sender, EventArgs args) => Dispatch(a =>
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdClosed_Medium_ECPM);
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_Medium) return;
        UnsubscribelowEcpm(InterstitialLowEntry);
        interstitial2?.Destroy();
        interstitial2 = AdsServices.Network.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM);
        SetInterstitialFlags(true, false, false);
        a.Once("ZQ >> Admob:iad:Closed_M_Ecpm");
    });

    public void HandleOnAdClosed3(object? sender, EventArgs args) => Dispatch(a =>
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdClosed_Low_ECPM);
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (!Interstitial_Low) return;
        interstitial3?.Destroy();
        interstitial3 = AdsServices.Network.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM);
        SetInterstitialFlags(true, false, false);
        a.Once("ZQ >> Admob:iad:Closed_L_Ecpm");
    });

    static partial void ResetInterstitialStatics()
    {
        SetInterstitialFlags(true, false, false);
        Video_High_Ecpm = true;
        Video_Medium_Ecpm = Video_Low_Ecpm = false;
        mediumECPM = null;
        lowEcpm = null;
        videomediumEcpm = null;
        videoLowEcpm = null;
    }

    partial void DescribeInterstitial(List<AdFormatInfo> into)
    {
        into.Add(new AdFormatInfo("iad", TierName(Interstitial_High, Interstitial_Medium, Interstitial_Low), iAdStatus.ToString(),
            IsInterstitialAdReady(), isInterstitialADFailed, FallbackDelegates.Count(mediumECPM), FallbackDelegates.Count(lowEcpm),
            [ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM, ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM]));
        into.Add(new AdFormatInfo("vad", TierName(Video_High_Ecpm, Video_Medium_Ecpm, Video_Low_Ecpm), vAdStatus.ToString(),
            IsVideoAdReady(), null, FallbackDelegates.Count(videomediumEcpm), FallbackDelegates.Count(videoLowEcpm),
            [ADMOB_ID.ADMOB_VIDEO_AD_ID_HIGH_ECPM, ADMOB_ID.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM, ADMOB_ID.ADMOB_VIDEO_AD_ID_LOW_ECPM]));
    }
}
