using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Small adaptive banner (anchored adaptive size across the full width, asked for afresh at every load) and small
// smart banner (the network's smart size). Nothing in the game calls them; they are complete formats for a caller
// or a control. Differences from the small banner: a load destroys the tier's previous object; no failed latch;
// the loads test neither the SDK-ready flag nor the banner switch; the tier flags only move down, so after Low they
// stay at Low for the process; the paid event is reported as a click.
public partial class AdmobAdsManager
{
    // ---- fallback delegate types ----

    public delegate void SmallAdaptiveBannerMediumECPM();
    public delegate void SmallAdaptiveBannerLowECPM();
    public delegate void SmallSmartBannerMediumECPM();
    public delegate void SmallSmartBannerLowECPM();

    // ---- banner objects, one per tier; each load of a tier destroys the object it replaces ----

    public IBannerAd? SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm;
    public IBannerAd? SmallSmartBannerHighEcpm, SmallSmartBannermediumEcpm, SmallSmartBannerLowEcpm;

    // ---- process-wide tier flags and fallback delegates ----

    public static bool smallAdaptiveBanner_High_Ecpm = true, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm;
    public static bool SmallSmartBanner_High_Ecpm = true, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm;

    public static SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm;
    public static SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm;
    public static SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm;
    public static SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm;

    // ---- loaded flags: live with this manager ----

    public bool isSmallAdaptiveBannerLoaded;
    public bool isSmallSmartBannerLoaded;

    // The smart banner's Low-tier opening, closed and paid actions need no state: each is built the first time on
    // the event thread and posted again for every later event of its kind. Two threads building it at once is
    // harmless: the copies are equivalent.
    private static Action? _smartBannerOpenedLow, _smartBannerClosedLow, _smartBannerPaidLow;

    public static void SubscribeSmallAdaptivebannerMediumEcpm(SmallAdaptiveBannerMediumECPM entry) => FallbackDelegates.Subscribe(ref SmallAdaptivebannerMediumEcpm, entry);
    public static void UnsubscribeSmallAdaptivebannerMediumEcpm(SmallAdaptiveBannerMediumECPM entry) => FallbackDelegates.Unsubscribe(ref SmallAdaptivebannerMediumEcpm, entry);
    public static void SubscribeSmallAdaptivebannerLowEcpm(SmallAdaptiveBannerLowECPM entry) => FallbackDelegates.Subscribe(ref SmallAdaptivebannerLowEcpm, entry);
    public static void UnsubscribeSmallAdaptivebannerLowEcpm(SmallAdaptiveBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref SmallAdaptivebannerLowEcpm, entry);
    public static void SubscribeSmallsmartBannermediumEcpm(SmallSmartBannerMediumECPM entry) => FallbackDelegates.Subscribe(ref SmallsmartBannermediumEcpm, entry);
    public static void UnsubscribeSmallsmartBannermediumEcpm(SmallSmartBannerMediumECPM entry) => FallbackDelegates.Unsubscribe(ref SmallsmartBannermediumEcpm, entry);
    public static void SubscribeSmallsmartBannerLowEcpm(SmallSmartBannerLowECPM entry) => FallbackDelegates.Subscribe(ref SmallsmartBannerLowEcpm, entry);
    public static void UnsubscribeSmallsmartBannerLowEcpm(SmallSmartBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref SmallsmartBannerLowEcpm, entry);

    // The adaptive load belongs to the mediation interface (virtual call); the smart load is the manager's own.
    private SmallAdaptiveBannerMediumECPM AdaptiveMediumEntry => new(BannerInterface.LoadSmallAdaptiveBanner);
    private SmallAdaptiveBannerLowECPM AdaptiveLowEntry => new(BannerInterface.LoadSmallAdaptiveBanner);
    private SmallSmartBannerMediumECPM SmartMediumEntry => new(LoadSmallSmartBanner);
    private SmallSmartBannerLowECPM SmartLowEntry => new(LoadSmallSmartBanner);

    static partial void ResetAdaptiveSmartBannerStatics()
    {
        smallAdaptiveBanner_High_Ecpm = true;
        SmallAdaptiveBanner_Medium_Ecpm = SmallAdaptiveBanner_Low_Ecpm = false;
        SmallSmartBanner_High_Ecpm = true;
        SmallSmartBanner_Medium_Ecpm = SmallSmartBanner_Low_Ecpm = false;
        SmallAdaptivebannerMediumEcpm = null;
        SmallAdaptivebannerLowEcpm = null;
        SmallsmartBannermediumEcpm = null;
        SmallsmartBannerLowEcpm = null;
        _smartBannerOpenedLow = _smartBannerClosedLow = _smartBannerPaidLow = null;
    }

    partial void DescribeAdaptiveSmartBanner(List<AdFormatInfo> into)
    {
        IReadOnlyList<string> units = [ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM, ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM];
        into.Add(new AdFormatInfo("smallAdaptiveBanner",
            TierName(smallAdaptiveBanner_High_Ecpm, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm),
            smallAdaptiveBannerStatus.ToString(), isSmallAdaptiveBannerLoaded, null,
            FallbackDelegates.Count(SmallAdaptivebannerMediumEcpm), FallbackDelegates.Count(SmallAdaptivebannerLowEcpm), units));
        into.Add(new AdFormatInfo("smallSmartBanner",
            TierName(SmallSmartBanner_High_Ecpm, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm),
            smallSmartBannerStatus.ToString(), isSmallSmartBannerLoaded, null,
            FallbackDelegates.Count(SmallsmartBannermediumEcpm), FallbackDelegates.Count(SmallsmartBannerLowEcpm), units));
    }

    // ---- ready checks ----

    public override bool IsSmallAdaptiveBannerReady() => isSmallAdaptiveBannerLoaded;

    public override bool IsSmallSmartBannerReady() => isSmallSmartBannerLoaded;

    // ---- loads (catch nothing) ----

    public override void LoadSmallAdaptiveBanner()
    {
        if (!PreferenceManager.GetAdsStatus()) return;
        if (IsSmallAdaptiveBannerReady()) return;
        if (smallAdaptiveBannerStatus == AdLoadingStatus.Loading) return;
        if (AdTypes == AdType.NoAd) return;
        if (!IsOnlineTwoReads()) return;
        // These loads do not wait for the SDK-ready flag, so on a host that wires no network (the game then runs
        // without ads) they are the one place that could reach for it; they do nothing there.
        if (!AdsServices.IsWired) return;

        var network = AdsServices.Network;
        IBannerAd banner;
        if (smallAdaptiveBanner_High_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallAdaptiveBanner:LoadRequest_H_Ecpm");
            SubscribeSmallAdaptivebannerMediumEcpm(AdaptiveMediumEntry);
            ReportBanner(AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm);
            SmallAdaptiveBannerhighEcpm?.Destroy();
            banner = SmallAdaptiveBannerhighEcpm = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM, AdaptiveSize(network), AdPosition.Top);
            BindSmallAdaptiveBannerEvents();
        }
        else if (SmallAdaptiveBanner_Medium_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallAdaptiveBanner:LoadRequest_M_Ecpm");
            SubscribeSmallAdaptivebannerLowEcpm(AdaptiveLowEntry);
            ReportBanner(AdmobGAEvents.LoadSmallAdaptiveBanner_M_Ecpm);
            SmallAdaptiveBannerMediumEcpm?.Destroy();
            banner = SmallAdaptiveBannerMediumEcpm = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, AdaptiveSize(network), AdPosition.Top);
            BindSmallAdaptiveBannerEvents2();
        }
        else if (SmallAdaptiveBanner_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallAdaptiveBanner:LoadRequest_L_Ecpm");
            ReportBanner(AdmobGAEvents.LoadSmallAdaptiveBanner_L_Ecpm);
            SmallAdaptiveBannerLowEcpm?.Destroy();
            banner = SmallAdaptiveBannerLowEcpm = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM, AdaptiveSize(network), AdPosition.Top);
            BindSmallAdaptiveBannerEvents3();
        }
        else
        {
            return;
        }
        banner.Load(new AdRequest.Builder().Build());
        banner.Hide();
    }

    /// <summary>The anchored adaptive size for the current orientation across the whole width, asked for at every
    /// load: the window may have been resized or turned since the last one.</summary>
    private static AdSize AdaptiveSize(IAdsNetwork network) => network.CurrentOrientationAnchoredAdaptiveSize(AdSize.FullWidth);

    public void LoadSmallSmartBanner()
    {
        if (!PreferenceManager.GetAdsStatus()) return;
        if (IsSmallSmartBannerReady()) return;
        if (smallSmartBannerStatus == AdLoadingStatus.Loading) return;
        if (AdTypes == AdType.NoAd) return;
        if (!IsOnlineTwoReads()) return;
        // These loads do not wait for the SDK-ready flag, so on a host that wires no network (the game then runs
        // without ads) they are the one place that could reach for it; they do nothing there.
        if (!AdsServices.IsWired) return;

        var network = AdsServices.Network;
        IBannerAd banner;
        if (SmallSmartBanner_High_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallSmartBanner:LoadRequest");
            SubscribeSmallsmartBannermediumEcpm(SmartMediumEntry);
            ReportBanner(AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm);
            SmallSmartBannerHighEcpm?.Destroy();
            banner = SmallSmartBannerHighEcpm = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM, AdSize.SmartBanner, AdPosition.Top);
            BindSmallSmartBannerEvents();
        }
        else if (SmallSmartBanner_Medium_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallSmartBanner:LoadRequest_M_Ecpm");
            SubscribeSmallsmartBannerLowEcpm(SmartLowEntry);
            ReportBanner(AdmobGAEvents.LoadSmallSmartBanner_M_Ecpm);
            SmallSmartBannermediumEcpm?.Destroy();
            banner = SmallSmartBannermediumEcpm = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, AdSize.SmartBanner, AdPosition.Top);
            BindSmallSmartBannerEvents2();
        }
        else if (SmallSmartBanner_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallSmartBanner:LoadRequest_L_Ecpm");
            ReportBanner(AdmobGAEvents.LoadSmallSmartBanner_L_Ecpm);
            SmallSmartBannerLowEcpm?.Destroy();
            banner = SmallSmartBannerLowEcpm = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM, AdSize.SmartBanner, AdPosition.Top);
            BindSmallSmartBannerEvents3();
        }
        else
        {
            return;
        }
        banner.Load(new AdRequest.Builder().Build());
        banner.Hide();
    }

    // ---- shows (never pass an error on) ----

    public override void ShowSmallAdaptiveBanner(AdPosition pos)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd) return;
            if (smallAdaptiveBanner_High_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallAdaptiveBanner:ShowCall_H_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm);
                if (SmallAdaptiveBannerhighEcpm != null) DisplayBanner(SmallAdaptiveBannerhighEcpm, "ZQ >> Admob:smallAdaptiveBanner:WillDisplay_H_Ecpm", pos);
            }
            else if (SmallAdaptiveBanner_Medium_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallAdaptiveBanner:ShowCall_M_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallAdaptiveBanner_M_Ecpm);
                if (SmallAdaptiveBannerMediumEcpm != null) DisplayBanner(SmallAdaptiveBannerMediumEcpm, "ZQ >> Admob:smallAdaptiveBanner:WillDisplay_M_Ecpm", pos);
            }
            else if (SmallAdaptiveBanner_Low_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallAdaptiveBanner:ShowCall_L_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallAdaptiveBanner_L_Ecpm);
                if (SmallAdaptiveBannerLowEcpm != null)
                {
                    DisplayBanner(SmallAdaptiveBannerLowEcpm, "ZQ >> Admob:smallAdaptiveBanner:WillDisplay_L_Ecpm", pos);
                }
                else
                {
                    Logging.Log("ZQ >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm");
                    BannerInterface.LoadSmallAdaptiveBanner();
                }
            }
        }
        catch (Exception ex)
        {
            Debug.Log("Small Adaptive Banner Error: " + ex);
        }
    }

    public override void ShowSmallSmartBanner(AdPosition pos)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd) return;
            if (SmallSmartBanner_High_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallSmartBanner:ShowCall_H_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallSmartBanner_H_Ecpm);
                if (SmallSmartBannerHighEcpm != null) DisplayBanner(SmallSmartBannerHighEcpm, "ZQ >> Admob:smallSmartBanner:WillDisplay_H_Ecpm", pos);
            }
            else if (SmallSmartBanner_Medium_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallSmartBanner:ShowCall_M_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallSmartBanner_M_Ecpm);
                if (SmallSmartBannermediumEcpm != null) DisplayBanner(SmallSmartBannermediumEcpm, "ZQ >> Admob:smallSmartBanner:WillDisplay_M_Ecpm", pos);
            }
            else if (SmallSmartBanner_Low_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallSmartBanner:ShowCall_L_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallSmartBanner_L_Ecpm);
                if (SmallSmartBannerLowEcpm != null)
                {
                    DisplayBanner(SmallSmartBannerLowEcpm, "ZQ >> Admob:smallSmartBanner:WillDisplay_L_Ecpm", pos);
                }
                else
                {
                    Logging.Log("ZQ >> Admob:smallSmartBanner:AdNotLoaded");
                    LoadSmallSmartBanner();
                }
            }
        }
        catch (Exception ex)
        {
            Debug.Log("Small Smart Banner Error: " + ex);
        }
    }

    // ---- hides (no gate) ----

    /// <summary>Hides every adaptive object there is, one line per object hidden.</summary>
    public override void HideSmallAdaptiveBannerEvent()
    {
        foreach (var banner in (ReadOnlySpan<IBannerAd?>)[SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm])
        {
            if (banner == null) continue;
            Logging.Log("ZQ >> Admob:smallAdaptiveBanner:Hide");
            banner.Hide();
        }
    }

    /// <summary>Hides the current tier's smart object only: an object of an earlier tier that was visible stays so.</summary>
    public override void HideSmallSmartBannerEvent()
    {
        var banner = SmallSmartBanner_High_Ecpm ? SmallSmartBannerHighEcpm
            : SmallSmartBanner_Medium_Ecpm ? SmallSmartBannermediumEcpm
            : SmallSmartBanner_Low_Ecpm ? SmallSmartBannerLowEcpm
            : null;
        if (banner == null) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Hide");
        banner.Hide();
    }

    // ---- bindings ----

    private void BindSmallAdaptiveBannerEvents()
    {
        var b = SmallAdaptiveBannerhighEcpm!;
        b.Loaded += HandleAdLoaded;
        b.FailedToLoad += HandleAdFailedToLoad;
        b.Opening += HandleAdOpened;
        b.Closed += HandleAdClosed;
        b.Paid += HandleAdLeftApplication;
    }

    private void BindSmallAdaptiveBannerEvents2()
    {
        var b = SmallAdaptiveBannerMediumEcpm!;
        b.Loaded += HandleAdLoaded2;
        b.FailedToLoad += HandleAdFailedToLoad2;
        b.Opening += HandleAdOpened2;
        b.Closed += HandleAdClosed2;
        b.Paid += HandleAdLeftApplication2;
    }

    private void BindSmallAdaptiveBannerEvents3()
    {
        var b = SmallAdaptiveBannerLowEcpm!;
        b.Loaded += HandleAdLoaded3;
        b.FailedToLoad += HandleAdFailedToLoad3;
        b.Opening += HandleAdOpened3;
        b.Closed += HandleAdClosed3;
        b.Paid += HandleAdLeftApplication3;
    }

    private void BindSmallSmartBannerEvents()
    {
        var b = SmallSmartBannerHighEcpm!;
        b.Loaded += SmartBanner_HandleAdLoaded;
        b.FailedToLoad += SmartBanner_HandleAdFailedToLoad;
        b.Opening += SmartBanner_HandleAdOpened;
        b.Closed += SmartBanner_HandleAdClosed;
        b.Paid += SmartBanner_HandleAdLeftApplication;
    }

    private void BindSmallSmartBannerEvents2()
    {
        var b = SmallSmartBannermediumEcpm!;
        b.Loaded += SmartBanner_HandleAdLoaded2;
        b.FailedToLoad += SmartBanner_HandleAdFailedToLoad2;
        b.Opening += SmartBanner_HandleAdOpened2;
        b.Closed += SmartBanner_HandleAdClosed2;
        b.Paid += SmartBanner_HandleAdLeftApplication2;
    }

    private void BindSmallSmartBannerEvents3()
    {
        var b = SmallSmartBannerLowEcpm!;
        b.Loaded += SmartBanner_HandleAdLoaded3;
        b.FailedToLoad += SmartBanner_HandleAdFailedToLoad3;
        b.Opening += SmartBanner_HandleAdOpened3;
        b.Closed += SmartBanner_HandleAdClosed3;
        b.Paid += SmartBanner_HandleAdLeftApplication3;
    }

    // ---- adaptive handlers (event thread: post a fresh action with its print-once flag) ----

    private void HandleAdLoaded(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!smallAdaptiveBanner_High_Ecpm) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Loaded_H_Ecpm");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm);
        isSmallAdaptiveBannerLoaded = true;
        UnsubscribeSmallAdaptivebannerMediumEcpm(AdaptiveMediumEntry);
    });

    private void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!smallAdaptiveBanner_High_Ecpm) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:NoInventory_H_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm);
        isSmallAdaptiveBannerLoaded = false;
        smallAdaptiveBanner_High_Ecpm = false;
        SmallAdaptiveBanner_Medium_Ecpm = true;
        SmallAdaptivebannerMediumEcpm?.Invoke();
    });

    private void HandleAdOpened(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!smallAdaptiveBanner_High_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Displayed_H_Ecpm");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm);
        UnsubscribeSmallAdaptivebannerMediumEcpm(AdaptiveMediumEntry);
    });

    private void HandleAdClosed(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!smallAdaptiveBanner_High_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Closed");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm);
        UnsubscribeSmallAdaptivebannerMediumEcpm(AdaptiveMediumEntry);
    });

    private void HandleAdLeftApplication(object? sender, AdValueEventArgs args) => Dispatch(a =>
    {
        if (!smallAdaptiveBanner_High_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Clicked");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerClicked);
        UnsubscribeSmallAdaptivebannerMediumEcpm(AdaptiveMediumEntry);
    });

    private void HandleAdLoaded2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Medium_Ecpm) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Loaded_M_Ecpm");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerLoaded_M_Ecpm);
        isSmallAdaptiveBannerLoaded = true;
        UnsubscribeSmallAdaptivebannerLowEcpm(AdaptiveLowEntry);
    });

    private void HandleAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Medium_Ecpm) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:NoInventory_M_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerNoInventory_M_Ecpm);
        isSmallAdaptiveBannerLoaded = false;
        smallAdaptiveBanner_High_Ecpm = false;
        SmallAdaptiveBanner_Medium_Ecpm = false;
        SmallAdaptiveBanner_Low_Ecpm = true;
        SmallAdaptivebannerLowEcpm?.Invoke();
    });

    // The Medium tier's opening and closing report the High tier's line and members; that is what is logged.
    private void HandleAdOpened2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Medium_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Displayed_H_Ecpm");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm);
        UnsubscribeSmallAdaptivebannerLowEcpm(AdaptiveLowEntry);
    });

    private void HandleAdClosed2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Medium_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Closed");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm);
        UnsubscribeSmallAdaptivebannerLowEcpm(AdaptiveLowEntry);
    });

    private void HandleAdLeftApplication2(object? sender, AdValueEventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Medium_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Clicked");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerClicked);
        UnsubscribeSmallAdaptivebannerLowEcpm(AdaptiveLowEntry);
    });

    private void HandleAdLoaded3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Low_Ecpm) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Loaded_L_Ecpm");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerLoaded_L_Ecpm);
        isSmallAdaptiveBannerLoaded = true;
    });

    private void HandleAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Low_Ecpm) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:NoInventory_L_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerNoInventory_L_Ecpm);
        isSmallAdaptiveBannerLoaded = false;
    });

    private void HandleAdOpened3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Low_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Displayed_L_Ecpm");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerDisplayed_L_Ecpm);
    });

    private void HandleAdClosed3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Low_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Closed");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerClosed_L_Ecpm);
    });

    private void HandleAdLeftApplication3(object? sender, AdValueEventArgs args) => Dispatch(a =>
    {
        if (!SmallAdaptiveBanner_Low_Ecpm) return;
        a.Once("ZQ >> Admob:smallAdaptiveBanner:Clicked");
        ReportBanner(AdmobGAEvents.SmallAdaptiveBannerClicked);
    });

    // ---- smart handlers (event thread). No print-once flag: each action writes its line whenever it passes its
    // tier test. High and Medium post the manager's own methods; failures capture the failure argument. ----

    private static void PostSmartAction(Action action) => AdsServices.Network.PostToMainThread(action);

    private void SmartBanner_HandleAdLoaded(object? sender, EventArgs args) => PostSmartAction(SmartBannerLoaded);
    private void SmartBanner_HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => PostSmartAction(() => SmartBannerFailed(args.LoadAdError));
    private void SmartBanner_HandleAdOpened(object? sender, EventArgs args) => PostSmartAction(SmartBannerOpened);

    private void SmartBanner_HandleAdClosed(object? sender, EventArgs args)
    {
        // Written here, on the event thread, whatever tier is current; the action then tests the tier.
        Debug.Log("HandleAdClosed event received");
        PostSmartAction(SmartBannerClosed);
    }

    private void SmartBanner_HandleAdLeftApplication(object? sender, AdValueEventArgs args)
    {
        Debug.Log("HandleAdLeftApplication event received");
        PostSmartAction(SmartBannerPaid);
    }

    private void SmartBanner_HandleAdLoaded2(object? sender, EventArgs args) => PostSmartAction(SmartBannerLoaded2);
    private void SmartBanner_HandleAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => PostSmartAction(() => SmartBannerFailed2(args.LoadAdError));
    private void SmartBanner_HandleAdOpened2(object? sender, EventArgs args) => PostSmartAction(SmartBannerOpened2);
    private void SmartBanner_HandleAdClosed2(object? sender, EventArgs args) => PostSmartAction(SmartBannerClosed2);
    private void SmartBanner_HandleAdLeftApplication2(object? sender, AdValueEventArgs args) => PostSmartAction(SmartBannerPaid2);

    private void SmartBanner_HandleAdLoaded3(object? sender, EventArgs args) => PostSmartAction(SmartBannerLoaded3);
    private void SmartBanner_HandleAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => PostSmartAction(() => SmartBannerFailed3(args.LoadAdError));
    private void SmartBanner_HandleAdOpened3(object? sender, EventArgs args) => PostSmartAction(_smartBannerOpenedLow ??= SmartBannerOpened3);
    private void SmartBanner_HandleAdClosed3(object? sender, EventArgs args) => PostSmartAction(_smartBannerClosedLow ??= SmartBannerClosed3);
    private void SmartBanner_HandleAdLeftApplication3(object? sender, AdValueEventArgs args) => PostSmartAction(_smartBannerPaidLow ??= SmartBannerPaid3);

    /// <summary>The cached Low-tier actions (opening, closed, paid), or null where none was built yet. Tests only.</summary>
    internal static (Action? Opened, Action? Closed, Action? Paid) SmartBannerLowActionsForTests =>
        (_smartBannerOpenedLow, _smartBannerClosedLow, _smartBannerPaidLow);

    // ---- smart actions (main thread) ----

    private void SmartBannerLoaded()
    {
        if (!SmallSmartBanner_High_Ecpm) return;
        smallSmartBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Loaded");
        ReportBanner(AdmobGAEvents.SmallSmartBannerLoaded_H_Ecpm);
        UnsubscribeSmallsmartBannermediumEcpm(SmartMediumEntry);
        isSmallSmartBannerLoaded = true;
    }

    private void SmartBannerFailed(LoadAdError error)
    {
        if (!SmallSmartBanner_High_Ecpm) return;
        smallSmartBannerStatus = AdLoadingStatus.NoInventory;
        Logging.Log("ZQ >> Admob:smallSmartBanner:NoInventory_H_Ecpm :: " + error);
        ReportBanner(AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm);
        SmallSmartBanner_High_Ecpm = false;
        SmallSmartBanner_Medium_Ecpm = true;
        isSmallSmartBannerLoaded = false;
        SmallsmartBannermediumEcpm?.Invoke();
    }

    private void SmartBannerOpened()
    {
        if (!SmallSmartBanner_High_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Displayed");
        ReportBanner(AdmobGAEvents.SmallSmartBannerDisplayed_H_Ecpm);
        UnsubscribeSmallsmartBannermediumEcpm(SmartMediumEntry);
    }

    private void SmartBannerClosed()
    {
        if (!SmallSmartBanner_High_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Closed");
        ReportBanner(AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm);
        UnsubscribeSmallsmartBannermediumEcpm(SmartMediumEntry);
    }

    private void SmartBannerPaid()
    {
        if (!SmallSmartBanner_High_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Clicked");
        ReportBanner(AdmobGAEvents.SmallSmartBannerClicked);
        UnsubscribeSmallsmartBannermediumEcpm(SmartMediumEntry);
    }

    private void SmartBannerLoaded2()
    {
        if (!SmallSmartBanner_Medium_Ecpm) return;
        smallSmartBannerStatus = AdLoadingStatus.Loaded;
        // The closing parenthesis is part of the line.
        Logging.Log("ZQ >> Admob:smallSmartBanner:Loaded_M_Ecpm)");
        ReportBanner(AdmobGAEvents.SmallSmartBannerLoaded_M_Ecpm);
        UnsubscribeSmallsmartBannerLowEcpm(SmartLowEntry);
        isSmallSmartBannerLoaded = true;
    }

    private void SmartBannerFailed2(LoadAdError error)
    {
        if (!SmallSmartBanner_Medium_Ecpm) return;
        smallSmartBannerStatus = AdLoadingStatus.NoInventory;
        Logging.Log("ZQ >> Admob:smallSmartBanner:NoInventory_M_Ecpm :: " + error);
        ReportBanner(AdmobGAEvents.SmallSmartBannerNoInventory_M_Ecpm);
        SmallSmartBanner_High_Ecpm = false;
        SmallSmartBanner_Medium_Ecpm = false;
        SmallSmartBanner_Low_Ecpm = true;
        isSmallSmartBannerLoaded = false;
        SmallsmartBannerLowEcpm?.Invoke();
    }

    private void SmartBannerOpened2()
    {
        if (!SmallSmartBanner_Medium_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Displayed_M_Ecpm");
        ReportBanner(AdmobGAEvents.SmallSmartBannerDisplayed_M_Ecpm);
        UnsubscribeSmallsmartBannerLowEcpm(SmartLowEntry);
    }

    private void SmartBannerClosed2()
    {
        if (!SmallSmartBanner_Medium_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Closed");
        ReportBanner(AdmobGAEvents.SmallSmartBannerClosed_M_Ecpm);
        UnsubscribeSmallsmartBannerLowEcpm(SmartLowEntry);
    }

    private void SmartBannerPaid2()
    {
        if (!SmallSmartBanner_Medium_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Clicked");
        ReportBanner(AdmobGAEvents.SmallSmartBannerClicked);
        UnsubscribeSmallsmartBannerLowEcpm(SmartLowEntry);
    }

    private void SmartBannerLoaded3()
    {
        if (!SmallSmartBanner_Low_Ecpm) return;
        smallSmartBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Loaded_L_Ecpm)");
        ReportBanner(AdmobGAEvents.SmallSmartBannerLoaded_L_Ecpm);
        isSmallSmartBannerLoaded = true;
    }

    private void SmartBannerFailed3(LoadAdError error)
    {
        if (!SmallSmartBanner_Low_Ecpm) return;
        smallSmartBannerStatus = AdLoadingStatus.NoInventory;
        Logging.Log("ZQ >> Admob:smallSmartBanner:NoInventory_L_Ecpm :: " + error);
        ReportBanner(AdmobGAEvents.SmallSmartBannerNoInventory_L_Ecpm);
        isSmallSmartBannerLoaded = false;
    }

    private static void SmartBannerOpened3()
    {
        if (!SmallSmartBanner_Low_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Displayed_L_Ecpm");
        ReportBanner(AdmobGAEvents.SmallSmartBannerDisplayed_L_Ecpm);
    }

    private static void SmartBannerClosed3()
    {
        if (!SmallSmartBanner_Low_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Closed");
        ReportBanner(AdmobGAEvents.SmallSmartBannerClosed_L_Ecpm);
    }

    private static void SmartBannerPaid3()
    {
        if (!SmallSmartBanner_Low_Ecpm) return;
        Logging.Log("ZQ >> Admob:smallSmartBanner:Clicked");
        ReportBanner(AdmobGAEvents.SmallSmartBannerClicked);
    }
}
