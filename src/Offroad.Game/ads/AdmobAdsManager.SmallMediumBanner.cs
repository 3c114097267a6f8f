using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Game;

// Small banner (320x50, created at the top) and medium banner (300x250, created at the bottom-left): the two
// banner formats the game shows. Each loads High, then Medium, then Low through its fallback delegates; a Low
// failure closes the format for the life of this manager. A load replaces the tier's object without destroying
// the old one. Handlers run on the network's event thread and only post; every field here is touched on the main
// thread (the first two loads run in the initialisation report, which the network delivers on the main thread).
public partial class AdmobAdsManager
{
    // ---- fallback delegate types: every entry calls this manager's load through the mediation interface ----

    public delegate void SmallBannerMediumEcpm();
    public delegate void SmallBannerLowECPM();
    public delegate void MediumBannerMediumECPM();
    public delegate void MediumBannerLowECPM();

    // ---- banner objects, one per tier; empty until the tier is first loaded ----

    public IBannerAd? SmallBanner_High_ECPM, SmallBanner_Medium_ECPM, SmallBanner_Low_ECPM;
    public IBannerAd? MediumBannerHighEcpm, MediumBannerMediumEcpm, MediumBannerLowEcpm;

    // ---- tier flags (exactly one is true), fallback delegates, loaded flags: process-wide ----

    public static bool SmallBanner_High_Ecpm = true, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm;
    public static bool MediumBanner_High_Ecpm = true, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm;

    public static SmallBannerMediumEcpm? SmallBannerMediumECPM;
    public static SmallBannerLowECPM? SmallBannerLowEcpm;
    public static MediumBannerMediumECPM? MediumbannerMediumEcpm;
    public static MediumBannerLowECPM? MediumbannerLowEcpm;

    public static bool isSmallBannerLoaded;
    public static bool isMediumBannerLoaded;

    // ---- failed latches: set by a Low failure, never cleared while this manager lives ----

    public bool isSmallBannerFailed;
    public bool isMediumBannerFailed;

    /// <summary>Tests only: sees every analytics member the banner formats report, in order (main thread).</summary>
    internal static Action<AdmobGAEvents>? BannerReportProbe;

    /// <summary>Reports <paramref name="member"/> to the ad event log.</summary>
    private static void ReportBanner(AdmobGAEvents member)
    {
        AdmobGA_Helper.GA_Log(member);
        BannerReportProbe?.Invoke(member);
    }

    public static void SubscribeSmallBannerMediumECPM(SmallBannerMediumEcpm entry) => FallbackDelegates.Subscribe(ref SmallBannerMediumECPM, entry);
    public static void UnsubscribeSmallBannerMediumECPM(SmallBannerMediumEcpm entry) => FallbackDelegates.Unsubscribe(ref SmallBannerMediumECPM, entry);
    public static void SubscribeSmallBannerLowEcpm(SmallBannerLowECPM entry) => FallbackDelegates.Subscribe(ref SmallBannerLowEcpm, entry);
    public static void UnsubscribeSmallBannerLowEcpm(SmallBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref SmallBannerLowEcpm, entry);
    public static void SubscribeMediumbannerMediumEcpm(MediumBannerMediumECPM entry) => FallbackDelegates.Subscribe(ref MediumbannerMediumEcpm, entry);
    public static void UnsubscribeMediumbannerMediumEcpm(MediumBannerMediumECPM entry) => FallbackDelegates.Unsubscribe(ref MediumbannerMediumEcpm, entry);
    public static void SubscribeMediumbannerLowEcpm(MediumBannerLowECPM entry) => FallbackDelegates.Subscribe(ref MediumbannerLowEcpm, entry);
    public static void UnsubscribeMediumbannerLowEcpm(MediumBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref MediumbannerLowEcpm, entry);

    // Entries are built from the interface so the call is virtual; two entries of one manager compare equal,
    // which is what lets an unsubscribe find the entry a load added.
    private MediationHandler BannerInterface => this;
    private SmallBannerMediumEcpm SmallBannerMediumEntry => new(BannerInterface.LoadSmallBanner);
    private SmallBannerLowECPM SmallBannerLowEntry => new(BannerInterface.LoadSmallBanner);
    private MediumBannerMediumECPM MediumBannerMediumEntry => new(BannerInterface.LoadMediumBanner);
    private MediumBannerLowECPM MediumBannerLowEntry => new(BannerInterface.LoadMediumBanner);

    static partial void ResetSmallMediumBannerStatics()
    {
        SmallBanner_High_Ecpm = true;
        SmallBanner_Medium_Ecpm = SmallBanner_LowEcpm = false;
        MediumBanner_High_Ecpm = true;
        MediumBanner_Medium_Ecpm = MediumBanner_Low_Ecpm = false;
        SmallBannerMediumECPM = null;
        SmallBannerLowEcpm = null;
        MediumbannerMediumEcpm = null;
        MediumbannerLowEcpm = null;
        isSmallBannerLoaded = isMediumBannerLoaded = false;
        BannerReportProbe = null;
    }

    partial void DescribeSmallMediumBanner(List<AdFormatInfo> into)
    {
        into.Add(new AdFormatInfo("smallBanner", TierName(SmallBanner_High_Ecpm, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm),
            smallBannerStatus.ToString(), isSmallBannerLoaded, isSmallBannerFailed,
            FallbackDelegates.Count(SmallBannerMediumECPM), FallbackDelegates.Count(SmallBannerLowEcpm),
            [ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM, ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM]));
        into.Add(new AdFormatInfo("mediumBanner", TierName(MediumBanner_High_Ecpm, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm),
            mediumBannerStatus.ToString(), isMediumBannerLoaded, isMediumBannerFailed,
            FallbackDelegates.Count(MediumbannerMediumEcpm), FallbackDelegates.Count(MediumbannerLowEcpm),
            [ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM]));
    }

    private static void SetSmallBannerTier(bool high, bool medium, bool low)
    {
        SmallBanner_High_Ecpm = high;
        SmallBanner_Medium_Ecpm = medium;
        SmallBanner_LowEcpm = low;
    }

    private static void SetMediumBannerTier(bool high, bool medium, bool low)
    {
        MediumBanner_High_Ecpm = high;
        MediumBanner_Medium_Ecpm = medium;
        MediumBanner_Low_Ecpm = low;
    }

    // ---- ready checks ----

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    // ---- loads (catch nothing) ----

    public override void LoadSmallBanner()
    {
        if (!isAdmobInitialized) return;
        if (!PreferenceManager.GetAdsStatus()) return;
        if (IsSmallBannerReady()) return;
        if (smallBannerStatus == AdLoadingStatus.Loading) return;
        if (AdTypes == AdType.NoAd) return;
        if (isSmallBannerFailed) return;
        if (Constants.bannerRemoteStatus == "0") return;
        if (!IsOnlineTwoReads()) return;

        var network = AdsServices.Network;
        IBannerAd banner;
        if (SmallBanner_High_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallBanner:LoadRequest_H_Ecpm");
            ReportBanner(AdmobGAEvents.LoadSmallBanner_H_Ecpm);
            SubscribeSmallBannerMediumECPM(SmallBannerMediumEntry);
            banner = SmallBanner_High_ECPM = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM, AdSize.Banner, AdPosition.Top);
            BindSmallBannerEvents();
        }
        else if (SmallBanner_Medium_Ecpm)
        {
            Logging.Log("ZQ >> Admob:smallBanner:LoadRequest_M_Ecpm");
            ReportBanner(AdmobGAEvents.LoadSmallBanner_M_Ecpm);
            SubscribeSmallBannerLowEcpm(SmallBannerLowEntry);
            banner = SmallBanner_Medium_ECPM = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, AdSize.Banner, AdPosition.Top);
            BindSmallBannerEvents2();
        }
        else if (SmallBanner_LowEcpm)
        {
            Logging.Log("ZQ >> Admob:smallBanner:LoadRequest_L_Ecpm");
            ReportBanner(AdmobGAEvents.LoadSmallBanner_L_Ecpm);
            banner = SmallBanner_Low_ECPM = network.CreateBanner(ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM, AdSize.Banner, AdPosition.Top);
            BindSmallBannerEvents3();
        }
        else
        {
            return;
        }
        banner.Load(new AdRequest.Builder().Build());
        banner.Hide();
    }

    public override void LoadMediumBanner()
    {
        if (!isAdmobInitialized) return;
        if (!PreferenceManager.GetAdsStatus()) return;
        if (IsMediumBannerReady()) return;
        if (mediumBannerStatus == AdLoadingStatus.Loading) return;
        if (AdTypes == AdType.NoAd) return;
        if (isMediumBannerFailed) return;
        if (!IsOnlineTwoReads()) return;

        var network = AdsServices.Network;
        IBannerAd banner;
        if (MediumBanner_High_Ecpm)
        {
            Logging.Log("ZQ >> Admob:mediumBanner:LoadRequest_H_Ecpm");
            SubscribeMediumbannerMediumEcpm(MediumBannerMediumEntry);
            ReportBanner(AdmobGAEvents.LoadMediumBanner_H_Ecpm);
            banner = MediumBannerHighEcpm = network.CreateBanner(ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, AdSize.MediumRectangle, AdPosition.BottomLeft);
            BindMediumBannerEvents();
        }
        else if (MediumBanner_Medium_Ecpm)
        {
            Logging.Log("ZQ >> Admob:mediumBanner:LoadRequest_M_Ecpm");
            SubscribeMediumbannerLowEcpm(MediumBannerLowEntry);
            ReportBanner(AdmobGAEvents.LoadMediumBanner_M_Ecpm);
            banner = MediumBannerMediumEcpm = network.CreateBanner(ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, AdSize.MediumRectangle, AdPosition.BottomLeft);
            BindMediumBannerEvents2();
        }
        else if (MediumBanner_Low_Ecpm)
        {
            Logging.Log("ZQ >> Admob:mediumBanner:LoadRequest_L_Ecpm");
            ReportBanner(AdmobGAEvents.LoadMediumBanner_L_Ecpm);
            banner = MediumBannerLowEcpm = network.CreateBanner(ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM, AdSize.MediumRectangle, AdPosition.BottomLeft);
            BindMediumBannerEvents3();
        }
        else
        {
            return;
        }
        banner.Load(new AdRequest.Builder().Build());
        banner.Hide();
    }

    // ---- shows (never pass an error on) ----

    public override void ShowSmallBanner(AdPosition pos)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd || Constants.bannerRemoteStatus == "0") return;
            if (SmallBanner_High_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallBanner:ShowCall_H_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallBanner_H_Ecpm);
                if (SmallBanner_High_ECPM != null) DisplayBanner(SmallBanner_High_ECPM, "ZQ >> Admob:smallBanner:WillDisplay", pos);
            }
            else if (SmallBanner_Medium_Ecpm)
            {
                Logging.Log("ZQ >> Admob:smallBanner:ShowCall_M_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallBanner_M_Ecpm);
                if (SmallBanner_Medium_ECPM != null) DisplayBanner(SmallBanner_Medium_ECPM, "ZQ >> Admob:smallBanner:WillDisplay_M_Ecpm", pos);
            }
            else if (SmallBanner_LowEcpm)
            {
                Logging.Log("ZQ >> Admob:smallBanner:ShowCall_L_Ecpm");
                ReportBanner(AdmobGAEvents.ShowSmallBanner_L_Ecpm);
                if (SmallBanner_Low_ECPM != null) DisplayBanner(SmallBanner_Low_ECPM, "ZQ >> Admob:smallBanner:WillDisplay_L_Ecpm", pos);
                else BannerInterface.LoadSmallBanner();
            }
        }
        catch (Exception ex)
        {
            Debug.Log("Small Banner Error: " + ex);
        }
    }

    public override void ShowMediumBanner(AdPosition pos)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || AdTypes == AdType.NoAd) return;
            if (MediumBanner_High_Ecpm)
            {
                Logging.Log("ZQ >> Admob:mediumBanner:ShowCall_H_Ecpm");
                ReportBanner(AdmobGAEvents.ShowMediumBanner_H_Ecpm);
                if (MediumBannerHighEcpm != null) DisplayBanner(MediumBannerHighEcpm, "ZQ >> Admob:mediumBanner:WillDisplay_H_Ecpm", pos);
            }
            else if (MediumBanner_Medium_Ecpm)
            {
                Logging.Log("ZQ >> Admob:mediumBanner:ShowCall_M_Ecpm");
                ReportBanner(AdmobGAEvents.ShowMediumBanner_M_Ecpm);
                if (MediumBannerMediumEcpm != null) DisplayBanner(MediumBannerMediumEcpm, "ZQ >> Admob:mediumBanner:WillDisplay_M_Ecpm", pos);
            }
            else if (MediumBanner_Low_Ecpm)
            {
                Logging.Log("ZQ >> Admob:mediumBanner:ShowCall_L_Ecpm");
                ReportBanner(AdmobGAEvents.ShowMediumBanner_L_Ecpm);
                if (MediumBannerLowEcpm != null)
                {
                    DisplayBanner(MediumBannerLowEcpm, "ZQ >> Admob:mediumBanner:WillDisplay_L_Ecpm", pos);
                }
                else
                {
                    Logging.Log("ZQ >> Admob:mediumBanner:AdNotLoaded");
                    BannerInterface.LoadMediumBanner();
                }
            }
        }
        catch (Exception ex)
        {
            Debug.Log("Medium Banner Error: " + ex);
        }
    }

    /// <summary>The show of one banner object: its line, then hide, show and move, in this order. The loaded flag is
    /// not consulted: an object still loading, or whose load failed, is made visible all the same.</summary>
    private static void DisplayBanner(IBannerAd banner, string line, AdPosition pos)
    {
        Logging.Log(line);
        banner.Hide();
        banner.Show();
        banner.SetPosition(pos);
    }

    // ---- hides ----

    public override void HideSmallBannerEvent()
    {
        if (Constants.bannerRemoteStatus == "0") return;
        Logging.Log("ZQ >> Admob:smallBanner:Hide");
        SmallBanner_High_ECPM?.Hide();
        SmallBanner_Medium_ECPM?.Hide();
        SmallBanner_Low_ECPM?.Hide();
    }

    public override void HideMediumBannerEvent()
    {
        Logging.Log("ZQ >> Admob:mediumBanner:Hide");
        MediumBannerHighEcpm?.Hide();
        MediumBannerMediumEcpm?.Hide();
        MediumBannerLowEcpm?.Hide();
    }

    // ---- bindings ----

    private void BindSmallBannerEvents()
    {
        var b = SmallBanner_High_ECPM!;
        b.Loaded += SmallBanner_HandleOnAdLoaded;
        b.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad;
        b.Opening += SmallBanner_HandleOnAdOpened;
        b.Closed += SmallBanner_HandleOnAdClosed;
    }

    private void BindSmallBannerEvents2()
    {
        var b = SmallBanner_Medium_ECPM!;
        b.Loaded += SmallBanner_HandleOnAdLoaded2;
        b.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad2;
        b.Opening += SmallBanner_HandleOnAdOpened2;
        b.Closed += SmallBanner_HandleOnAdClosed2;
    }

    private void BindSmallBannerEvents3()
    {
        var b = SmallBanner_Low_ECPM!;
        b.Loaded += SmallBanner_HandleOnAdLoaded3;
        b.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad3;
        b.Opening += SmallBanner_HandleOnAdOpened3;
        b.Closed += SmallBanner_HandleOnAdClosed3;
    }

    private void BindMediumBannerEvents()
    {
        var b = MediumBannerHighEcpm!;
        b.Loaded += MediumBanner_HandleOnAdLoaded;
        b.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad;
        b.Opening += MediumBanner_HandleOnAdOpened;
        b.Closed += MediumBanner_HandleOnAdClosed;
    }

    private void BindMediumBannerEvents2()
    {
        var b = MediumBannerMediumEcpm!;
        b.Loaded += MediumBanner_HandleOnAdLoaded2;
        b.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad2;
        b.Opening += MediumBanner_HandleOnAdOpened2;
        b.Closed += MediumBanner_HandleOnAdClosed2;
    }

    private void BindMediumBannerEvents3()
    {
        var b = MediumBannerLowEcpm!;
        b.Loaded += MediumBanner_HandleOnAdLoaded3;
        b.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad3;
        b.Opening += MediumBanner_HandleOnAdOpened3;
        b.Closed += MediumBanner_HandleOnAdClosed3;
    }

    // ---- small banner handlers (event thread: post only) ----

    private void SmallBanner_HandleOnAdLoaded(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_High_Ecpm) return;
        smallBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:smallBanner:Loaded_H_Ecpm");
        SetSmallBannerTier(true, false, false);
        ReportBanner(AdmobGAEvents.SmallBannerLoaded_H_Ecpm);
        UnsubscribeSmallBannerMediumECPM(SmallBannerMediumEntry);
        isSmallBannerLoaded = true;
    });

    private void SmallBanner_HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_High_Ecpm) return;
        smallBannerStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:smallBanner:NoInventory_H_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.SmallBannerNoInventory_H_Ecpm);
        isSmallBannerLoaded = false;
        SmallBanner_High_Ecpm = false;
        SmallBanner_Medium_Ecpm = true;
        SmallBannerMediumECPM?.Invoke();
    });

    private void SmallBanner_HandleOnAdOpened(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_High_Ecpm) return;
        a.Once("ZQ >> Admob:smallBanner:Displayed_H_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerDisplayed_H_Ecpm);
        UnsubscribeSmallBannerMediumECPM(SmallBannerMediumEntry);
    });

    private void SmallBanner_HandleOnAdClosed(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_High_Ecpm) return;
        a.Once("ZQ >> Admob:smallBanner:Closed_H_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerClosed_H_Ecpm);
        UnsubscribeSmallBannerMediumECPM(SmallBannerMediumEntry);
        SetSmallBannerTier(true, false, false);
    });

    private void SmallBanner_HandleOnAdLoaded2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_Medium_Ecpm) return;
        smallBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:smallBanner:Loaded_M_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerLoaded_M_Ecpm);
        UnsubscribeSmallBannerLowEcpm(SmallBannerLowEntry);
        isSmallBannerLoaded = true;
        SetSmallBannerTier(false, true, false);
    });

    private void SmallBanner_HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_Medium_Ecpm) return;
        smallBannerStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:smallBanner:NoInventory_M_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.SmallBannerNoInventory_M_Ecpm);
        isSmallBannerLoaded = false;
        SetSmallBannerTier(false, false, true);
        SmallBannerLowEcpm?.Invoke();
    });

    private void SmallBanner_HandleOnAdOpened2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_Medium_Ecpm) return;
        a.Once("ZQ >> Admob:smallBanner:Displayed_M_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerDisplayed_M_Ecpm);
        UnsubscribeSmallBannerLowEcpm(SmallBannerLowEntry);
    });

    private void SmallBanner_HandleOnAdClosed2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_Medium_Ecpm) return;
        a.Once("ZQ >> Admob:smallBanner:Closed_M_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerClosed_M_Ecpm);
        UnsubscribeSmallBannerLowEcpm(SmallBannerLowEntry);
        SetSmallBannerTier(true, false, false);
    });

    private void SmallBanner_HandleOnAdLoaded3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_LowEcpm) return;
        smallBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:smallBanner:Loaded_L_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerLoaded_L_Ecpm);
        SetSmallBannerTier(false, false, true);
        isSmallBannerLoaded = true;
    });

    private void SmallBanner_HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_LowEcpm) return;
        smallBannerStatus = AdLoadingStatus.NoInventory;
        a.Once("ZQ >> Admob:smallBanner:NoInventory_L_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.SmallBannerNoInventory_L_Ecpm);
        isSmallBannerLoaded = false;
        SetSmallBannerTier(true, false, false);
        isSmallBannerFailed = true;
    });

    private void SmallBanner_HandleOnAdOpened3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_LowEcpm) return;
        a.Once("ZQ >> Admob:smallBanner:Displayed_L_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerDisplayed_L_Ecpm);
    });

    private void SmallBanner_HandleOnAdClosed3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!SmallBanner_LowEcpm) return;
        a.Once("ZQ >> Admob:smallBanner:Closed_L_Ecpm");
        ReportBanner(AdmobGAEvents.SmallBannerClosed_L_Ecpm);
        SetSmallBannerTier(true, false, false);
    });

    // ---- medium banner handlers (event thread: post only) ----

    private void MediumBanner_HandleOnAdLoaded(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_High_Ecpm) return;
        mediumBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:mediumBanner:Loaded_H_Ecpm");
        ReportBanner(AdmobGAEvents.MediumBannerLoaded_H_Ecpm);
        UnsubscribeMediumbannerMediumEcpm(MediumBannerMediumEntry);
        isMediumBannerLoaded = true;
        SetMediumBannerTier(true, false, false);
    });

    private void MediumBanner_HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_High_Ecpm) return;
        // Unlike the small banner, a failed medium banner reads as not loaded rather than without inventory.
        mediumBannerStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:mediumBanner:NoInventory_H_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.MediumBannerNoInventory_H_Ecpm);
        MediumBanner_High_Ecpm = false;
        MediumBanner_Medium_Ecpm = true;
        isMediumBannerLoaded = false;
        MediumbannerMediumEcpm?.Invoke();
    });

    private void MediumBanner_HandleOnAdOpened(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_High_Ecpm) return;
        a.Once("ZQ >> Admob:mediumBanner:Displayed_H_Ecpm");
        ReportBanner(AdmobGAEvents.MediumBannerDisplayed_H_Ecpm);
        UnsubscribeMediumbannerMediumEcpm(MediumBannerMediumEntry);
        SetMediumBannerTier(true, false, false);
    });

    private void MediumBanner_HandleOnAdClosed(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_High_Ecpm) return;
        a.Once("ZQ >> Admob:mediumBanner:Closed");
        ReportBanner(AdmobGAEvents.MediumBannerClosed_H_Ecpm);
        UnsubscribeMediumbannerMediumEcpm(MediumBannerMediumEntry);
        SetMediumBannerTier(true, false, false);
    });

    private void MediumBanner_HandleOnAdLoaded2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Medium_Ecpm) return;
        mediumBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:mediumBanner:Loaded_M_Ecpm");
        ReportBanner(AdmobGAEvents.MediumBannerLoaded_M_Ecpm);
        UnsubscribeMediumbannerLowEcpm(MediumBannerLowEntry);
        isMediumBannerLoaded = true;
        SetMediumBannerTier(false, true, false);
    });

    private void MediumBanner_HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Medium_Ecpm) return;
        mediumBannerStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:mediumBanner:NoInventory_M_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.MediumBannerNoInventory_M_Ecpm);
        SetMediumBannerTier(false, false, true);
        isMediumBannerLoaded = false;
        MediumbannerLowEcpm?.Invoke();
    });

    private void MediumBanner_HandleOnAdOpened2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Medium_Ecpm) return;
        a.Once("ZQ >> Admob:mediumBanner:Displayed_M_Ecpm");
        ReportBanner(AdmobGAEvents.MediumBannerDisplayed_M_Ecpm);
        UnsubscribeMediumbannerLowEcpm(MediumBannerLowEntry);
    });

    private void MediumBanner_HandleOnAdClosed2(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Medium_Ecpm) return;
        a.Once("ZQ >> Admob:mediumBanner:Closed");
        ReportBanner(AdmobGAEvents.MediumBannerClosed_M_Ecpm);
        UnsubscribeMediumbannerLowEcpm(MediumBannerLowEntry);
        SetMediumBannerTier(true, false, false);
    });

    private void MediumBanner_HandleOnAdLoaded3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Low_Ecpm) return;
        mediumBannerStatus = AdLoadingStatus.Loaded;
        a.Once("ZQ >> Admob:mediumBanner:Loaded_L_Ecpm");
        ReportBanner(AdmobGAEvents.MediumBannerLoaded_L_Ecpm);
        SetMediumBannerTier(false, false, true);
        isMediumBannerLoaded = true;
    });

    private void MediumBanner_HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Low_Ecpm) return;
        mediumBannerStatus = AdLoadingStatus.NotLoaded;
        a.Once("ZQ >> Admob:mediumBanner:NoInventory_L_Ecpm :: " + args.LoadAdError);
        ReportBanner(AdmobGAEvents.MediumBannerNoInventory_L_Ecpm);
        SetMediumBannerTier(true, false, false);
        isMediumBannerLoaded = false;
        isMediumBannerFailed = true;
    });

    private void MediumBanner_HandleOnAdOpened3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Low_Ecpm) return;
        a.Once("ZQ >> Admob:mediumBanner:Displayed_L_Ecpm");
        ReportBanner(AdmobGAEvents.MediumBannerDisplayed_L_Ecpm);
        // The medium banner goes back to High when its Low banner opens an ad; the small banner does not.
        SetMediumBannerTier(true, false, false);
    });

    private void MediumBanner_HandleOnAdClosed3(object? sender, EventArgs args) => Dispatch(a =>
    {
        if (!MediumBanner_Low_Ecpm) return;
        a.Once("ZQ >> Admob:mediumBanner:Closed");
        ReportBanner(AdmobGAEvents.MediumBannerClosed_L_Ecpm);
        SetMediumBannerTier(true, false, false);
    });
}
