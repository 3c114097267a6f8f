using Offroad.Platform;
using Offroad.Platform.Ads;
using static Offroad.Game.AdmobGAEvents;

namespace Offroad.Game;

// Small adaptive banner (anchored adaptive size across the full width, asked for afresh at every load) and small
// smart banner (the network's smart size). Nothing in the game calls them; they are complete formats for a caller
// or a control. Differences from the small banner, all in the tables below: a load destroys the tier's previous
// object; no failed latch; the loads test neither the SDK-ready flag nor the banner switch; the tier flags only
// move down, so after Low they stay at Low for the process; the paid event is reported as a click.
public partial class AdmobAdsManager
{
    public delegate void SmallAdaptiveBannerMediumECPM();
    public delegate void SmallAdaptiveBannerLowECPM();
    public delegate void SmallSmartBannerMediumECPM();
    public delegate void SmallSmartBannerLowECPM();

    private const string Ab = "ZQ >> Admob:smallAdaptiveBanner:", Smb = "ZQ >> Admob:smallSmartBanner:";

    // The adaptive load belongs to the mediation interface (virtual call); the smart load is the manager's own.
    private static readonly Fallback<SmallAdaptiveBannerMediumECPM> AdaptiveMedium = new(m => ((MediationHandler)m).LoadSmallAdaptiveBanner, d => d());
    private static readonly Fallback<SmallAdaptiveBannerLowECPM> AdaptiveLow = new(m => ((MediationHandler)m).LoadSmallAdaptiveBanner, d => d());
    private static readonly Fallback<SmallSmartBannerMediumECPM> SmartMedium = new(m => m.LoadSmallSmartBanner, d => d());
    private static readonly Fallback<SmallSmartBannerLowECPM> SmartLow = new(m => m.LoadSmallSmartBanner, d => d());
    private static readonly SharedTiers AdaptiveTiers = new(AdaptiveMedium, AdaptiveLow);
    private static readonly SharedTiers SmartTiers = new(SmartMedium, SmartLow);

    private static readonly Action<AdmobAdsManager>[] AdaptiveBinds =
        [m => m.BindSmallAdaptiveBannerEvents(), m => m.BindSmallAdaptiveBannerEvents2(), m => m.BindSmallAdaptiveBannerEvents3()];
    private static readonly Action<AdmobAdsManager>[] SmartBinds =
        [m => m.BindSmallSmartBannerEvents(), m => m.BindSmallSmartBannerEvents2(), m => m.BindSmallSmartBannerEvents3()];

    private static readonly Gate[] AdaptiveLoadGates = [Gate.AdsEnabled, Gate.NotReady, Gate.NotLoading, Gate.DeviceSwitch, Gate.OnlineTwoReads, Gate.Wired];

    private static readonly AdFormat<IBannerAd> SmallAdaptiveBanner = new()
    {
        Word = "smallAdaptiveBanner", Shared = AdaptiveTiers, Status = () => ref smallAdaptiveBannerStatus,
        Tiers =
        [
            new(id => id.ADMOB_BANNER_AD_ID_HIGH__ECPM, Ab + "LoadRequest_H_Ecpm", LoadSmallAdaptiveBanner_H_Ecpm, Ab + "ShowCall_H_Ecpm",
                ShowSmallAdaptiveBanner_H_Ecpm, Ab + "WillDisplay_H_Ecpm"),
            new(id => id.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, Ab + "LoadRequest_M_Ecpm", LoadSmallAdaptiveBanner_M_Ecpm, Ab + "ShowCall_M_Ecpm",
                ShowSmallAdaptiveBanner_M_Ecpm, Ab + "WillDisplay_M_Ecpm"),
            new(id => id.ADMOB_BANNER_AD_ID_LOW__ECPM, Ab + "LoadRequest_L_Ecpm", LoadSmallAdaptiveBanner_L_Ecpm, Ab + "ShowCall_L_Ecpm",
                ShowSmallAdaptiveBanner_L_Ecpm, Ab + "WillDisplay_L_Ecpm", NotLoadedLine: Ab + "AdNotLoaded_L_Ecpm"),
        ],
        LoadGates = AdaptiveLoadGates,
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch],
        Rows = new()
        {
            // No row moves the flags but the High and Medium failures: the format never climbs back from Low.
            [AdEvent.Loaded] =
            [
                new(Ab + "Loaded_H_Ecpm", SmallAdaptiveBannerLoaded_H_Ecpm, AdLoadingStatus.Loaded, Cleanup: true, Loaded: true),
                new(Ab + "Loaded_M_Ecpm", SmallAdaptiveBannerLoaded_M_Ecpm, AdLoadingStatus.Loaded, Cleanup: true, Loaded: true),
                new(Ab + "Loaded_L_Ecpm", SmallAdaptiveBannerLoaded_L_Ecpm, AdLoadingStatus.Loaded, Loaded: true),
            ],
            [AdEvent.Failed] =
            [
                new(Ab + "NoInventory_H_Ecpm :: ", SmallAdaptiveBannerNoInventory_H_Ecpm, AdLoadingStatus.NoInventory, FlagStep.Down, Loaded: false, Next: true),
                new(Ab + "NoInventory_M_Ecpm :: ", SmallAdaptiveBannerNoInventory_M_Ecpm, AdLoadingStatus.NoInventory, FlagStep.ToNext, Loaded: false, Next: true),
                // No latch: the flags rest at Low and the next load tries Low again.
                new(Ab + "NoInventory_L_Ecpm :: ", SmallAdaptiveBannerNoInventory_L_Ecpm, AdLoadingStatus.NoInventory, Loaded: false),
            ],
            // The Medium tier's opening and closing report the High tier's line and members; that is what is logged.
            [AdEvent.Opened] =
            [
                new(Ab + "Displayed_H_Ecpm", SmallAdaptiveBannerDisplayed_H_Ecpm, Cleanup: true),
                new(Ab + "Displayed_H_Ecpm", SmallAdaptiveBannerDisplayed_H_Ecpm, Cleanup: true),
                new(Ab + "Displayed_L_Ecpm", SmallAdaptiveBannerDisplayed_L_Ecpm),
            ],
            [AdEvent.Closed] =
            [
                new(Ab + "Closed", SmallAdaptiveBannerClosed_H_Ecpm, Cleanup: true),
                new(Ab + "Closed", SmallAdaptiveBannerClosed_H_Ecpm, Cleanup: true),
                new(Ab + "Closed", SmallAdaptiveBannerClosed_L_Ecpm),
            ],
            [AdEvent.Paid] =
            [
                new(Ab + "Clicked", SmallAdaptiveBannerClicked, Cleanup: true),
                new(Ab + "Clicked", SmallAdaptiveBannerClicked, Cleanup: true),
                new(Ab + "Clicked", SmallAdaptiveBannerClicked),
            ],
        },
        Ready = ReadyBy.LoadedFlag, WhenNothingToShow = WhenNothing.LoadAtLow, ShowErrorPrefix = "Small Adaptive Banner Error: ",
        Hide = HideBy.AllLineEach, HideLine = Ab + "Hide", LoadOp = m => ((MediationHandler)m).LoadSmallAdaptiveBanner(),
        // The size is asked for at every load: the window may have been resized or turned since the last one.
        Create = unit => AdsServices.Network.CreateBanner(unit, AdsServices.Network.CurrentOrientationAnchoredAdaptiveSize(AdSize.FullWidth), AdPosition.Top),
        Destroy = b => b.Destroy(), Request = (w, t) => LoadBanner(w, t, AdaptiveBinds, destroyOld: true),
        Display = DisplayBanner, HideObject = b => b.Hide(),
    };

    private static readonly AdFormat<IBannerAd> SmallSmartBanner = new()
    {
        Word = "smallSmartBanner", Shared = SmartTiers, Status = () => ref smallSmartBannerStatus,
        Tiers =
        [
            new(id => id.ADMOB_BANNER_AD_ID_HIGH__ECPM, Smb + "LoadRequest", LoadSmallSmartBanner_H_Ecpm, Smb + "ShowCall_H_Ecpm",
                ShowSmallSmartBanner_H_Ecpm, Smb + "WillDisplay_H_Ecpm"),
            new(id => id.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, Smb + "LoadRequest_M_Ecpm", LoadSmallSmartBanner_M_Ecpm, Smb + "ShowCall_M_Ecpm",
                ShowSmallSmartBanner_M_Ecpm, Smb + "WillDisplay_M_Ecpm"),
            new(id => id.ADMOB_BANNER_AD_ID_LOW__ECPM, Smb + "LoadRequest_L_Ecpm", LoadSmallSmartBanner_L_Ecpm, Smb + "ShowCall_L_Ecpm",
                ShowSmallSmartBanner_L_Ecpm, Smb + "WillDisplay_L_Ecpm", NotLoadedLine: Smb + "AdNotLoaded"),
        ],
        LoadGates = AdaptiveLoadGates,
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch],
        // No print-once flag: each action writes its line whenever it passes its tier test.
        PrintOnce = false,
        // The Low tier's opening, closed and paid actions need only the process-wide flags: built once, posted again.
        CachedActions = [(AdEvent.Opened, AdTier.Low), (AdEvent.Closed, AdTier.Low), (AdEvent.Paid, AdTier.Low)],
        Rows = new()
        {
            // The High loaded line has no tier suffix; the Medium and Low ones end with a closing parenthesis.
            [AdEvent.Loaded] =
            [
                new(Smb + "Loaded", SmallSmartBannerLoaded_H_Ecpm, AdLoadingStatus.Loaded, Cleanup: true, Loaded: true),
                new(Smb + "Loaded_M_Ecpm)", SmallSmartBannerLoaded_M_Ecpm, AdLoadingStatus.Loaded, Cleanup: true, Loaded: true),
                new(Smb + "Loaded_L_Ecpm)", SmallSmartBannerLoaded_L_Ecpm, AdLoadingStatus.Loaded, Loaded: true),
            ],
            [AdEvent.Failed] =
            [
                new(Smb + "NoInventory_H_Ecpm :: ", SmallSmartBannerNoInventory_H_Ecpm, AdLoadingStatus.NoInventory, FlagStep.Down, Loaded: false, Next: true),
                new(Smb + "NoInventory_M_Ecpm :: ", SmallSmartBannerNoInventory_M_Ecpm, AdLoadingStatus.NoInventory, FlagStep.ToNext, Loaded: false, Next: true),
                new(Smb + "NoInventory_L_Ecpm :: ", SmallSmartBannerNoInventory_L_Ecpm, AdLoadingStatus.NoInventory, Loaded: false),
            ],
            [AdEvent.Opened] =
            [
                new(Smb + "Displayed", SmallSmartBannerDisplayed_H_Ecpm, Cleanup: true),
                new(Smb + "Displayed_M_Ecpm", SmallSmartBannerDisplayed_M_Ecpm, Cleanup: true),
                new(Smb + "Displayed_L_Ecpm", SmallSmartBannerDisplayed_L_Ecpm),
            ],
            // The High tier's closed and paid handlers write a plain line on the event thread, whatever tier is current.
            [AdEvent.Closed] =
            [
                new(Smb + "Closed", SmallSmartBannerClosed_H_Ecpm, Cleanup: true, HandlerLine: "HandleAdClosed event received"),
                new(Smb + "Closed", SmallSmartBannerClosed_M_Ecpm, Cleanup: true),
                new(Smb + "Closed", SmallSmartBannerClosed_L_Ecpm),
            ],
            [AdEvent.Paid] =
            [
                new(Smb + "Clicked", SmallSmartBannerClicked, Cleanup: true, HandlerLine: "HandleAdLeftApplication event received"),
                new(Smb + "Clicked", SmallSmartBannerClicked, Cleanup: true),
                new(Smb + "Clicked", SmallSmartBannerClicked),
            ],
        },
        Ready = ReadyBy.LoadedFlag, WhenNothingToShow = WhenNothing.LoadAtLow, ShowErrorPrefix = "Small Smart Banner Error: ",
        // Only the current tier's object: an object of an earlier tier that was visible stays so.
        Hide = HideBy.CurrentOnly, HideLine = Smb + "Hide", LoadOp = m => m.LoadSmallSmartBanner(),
        Create = unit => AdsServices.Network.CreateBanner(unit, AdSize.SmartBanner, AdPosition.Top),
        Destroy = b => b.Destroy(), Request = (w, t) => LoadBanner(w, t, SmartBinds, destroyOld: true),
        Display = DisplayBanner, HideObject = b => b.Hide(),
    };

    private readonly Waterfall<IBannerAd> _adaptiveBanner, _smartBanner;

    // ---- the names of the two formats ----

    public IBannerAd? SmallAdaptiveBannerhighEcpm { get => _adaptiveBanner[AdTier.High]; set => _adaptiveBanner[AdTier.High] = value; }
    public IBannerAd? SmallAdaptiveBannerMediumEcpm { get => _adaptiveBanner[AdTier.Medium]; set => _adaptiveBanner[AdTier.Medium] = value; }
    public IBannerAd? SmallAdaptiveBannerLowEcpm { get => _adaptiveBanner[AdTier.Low]; set => _adaptiveBanner[AdTier.Low] = value; }
    public IBannerAd? SmallSmartBannerHighEcpm { get => _smartBanner[AdTier.High]; set => _smartBanner[AdTier.High] = value; }
    public IBannerAd? SmallSmartBannermediumEcpm { get => _smartBanner[AdTier.Medium]; set => _smartBanner[AdTier.Medium] = value; }
    public IBannerAd? SmallSmartBannerLowEcpm { get => _smartBanner[AdTier.Low]; set => _smartBanner[AdTier.Low] = value; }

    public static bool smallAdaptiveBanner_High_Ecpm { get => AdaptiveTiers.Flags[AdTier.High]; set => AdaptiveTiers.Flags[AdTier.High] = value; }
    public static bool SmallAdaptiveBanner_Medium_Ecpm { get => AdaptiveTiers.Flags[AdTier.Medium]; set => AdaptiveTiers.Flags[AdTier.Medium] = value; }
    public static bool SmallAdaptiveBanner_Low_Ecpm { get => AdaptiveTiers.Flags[AdTier.Low]; set => AdaptiveTiers.Flags[AdTier.Low] = value; }
    public static bool SmallSmartBanner_High_Ecpm { get => SmartTiers.Flags[AdTier.High]; set => SmartTiers.Flags[AdTier.High] = value; }
    public static bool SmallSmartBanner_Medium_Ecpm { get => SmartTiers.Flags[AdTier.Medium]; set => SmartTiers.Flags[AdTier.Medium] = value; }
    public static bool SmallSmartBanner_Low_Ecpm { get => SmartTiers.Flags[AdTier.Low]; set => SmartTiers.Flags[AdTier.Low] = value; }

    public static SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm { get => AdaptiveMedium.Entries; set => AdaptiveMedium.Entries = value; }
    public static SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm { get => AdaptiveLow.Entries; set => AdaptiveLow.Entries = value; }
    public static SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm { get => SmartMedium.Entries; set => SmartMedium.Entries = value; }
    public static SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm { get => SmartLow.Entries; set => SmartLow.Entries = value; }

    /// <summary>The loaded flags: they live with this manager.</summary>
    public bool isSmallAdaptiveBannerLoaded { get => _adaptiveBanner.Loaded; set => _adaptiveBanner.Loaded = value; }
    public bool isSmallSmartBannerLoaded { get => _smartBanner.Loaded; set => _smartBanner.Loaded = value; }

    public static void SubscribeSmallAdaptivebannerMediumEcpm(SmallAdaptiveBannerMediumECPM entry) => AdaptiveMedium.Subscribe(entry);
    public static void UnsubscribeSmallAdaptivebannerMediumEcpm(SmallAdaptiveBannerMediumECPM entry) => AdaptiveMedium.Unsubscribe(entry);
    public static void SubscribeSmallAdaptivebannerLowEcpm(SmallAdaptiveBannerLowECPM entry) => AdaptiveLow.Subscribe(entry);
    public static void UnsubscribeSmallAdaptivebannerLowEcpm(SmallAdaptiveBannerLowECPM entry) => AdaptiveLow.Unsubscribe(entry);
    public static void SubscribeSmallsmartBannermediumEcpm(SmallSmartBannerMediumECPM entry) => SmartMedium.Subscribe(entry);
    public static void UnsubscribeSmallsmartBannermediumEcpm(SmallSmartBannerMediumECPM entry) => SmartMedium.Unsubscribe(entry);
    public static void SubscribeSmallsmartBannerLowEcpm(SmallSmartBannerLowECPM entry) => SmartLow.Subscribe(entry);
    public static void UnsubscribeSmallsmartBannerLowEcpm(SmallSmartBannerLowECPM entry) => SmartLow.Unsubscribe(entry);

    public override bool IsSmallAdaptiveBannerReady() => _adaptiveBanner.IsReady();
    public override bool IsSmallSmartBannerReady() => _smartBanner.IsReady();
    public override void LoadSmallAdaptiveBanner() => _adaptiveBanner.Load();
    public void LoadSmallSmartBanner() => _smartBanner.Load();
    public override void ShowSmallAdaptiveBanner(AdPosition pos) => _adaptiveBanner.Show(pos);
    public override void ShowSmallSmartBanner(AdPosition pos) => _smartBanner.Show(pos);
    public override void HideSmallAdaptiveBannerEvent() => _adaptiveBanner.HideAll();
    public override void HideSmallSmartBannerEvent() => _smartBanner.HideAll();

    // ---- bindings: five handlers, the paid event last ----

    private void BindSmallAdaptiveBannerEvents() => BindBanner(SmallAdaptiveBannerhighEcpm!, HandleAdLoaded, HandleAdFailedToLoad, HandleAdOpened,
        HandleAdClosed, HandleAdLeftApplication);
    private void BindSmallAdaptiveBannerEvents2() => BindBanner(SmallAdaptiveBannerMediumEcpm!, HandleAdLoaded2, HandleAdFailedToLoad2, HandleAdOpened2,
        HandleAdClosed2, HandleAdLeftApplication2);
    private void BindSmallAdaptiveBannerEvents3() => BindBanner(SmallAdaptiveBannerLowEcpm!, HandleAdLoaded3, HandleAdFailedToLoad3, HandleAdOpened3,
        HandleAdClosed3, HandleAdLeftApplication3);
    private void BindSmallSmartBannerEvents() => BindBanner(SmallSmartBannerHighEcpm!, SmartBanner_HandleAdLoaded, SmartBanner_HandleAdFailedToLoad,
        SmartBanner_HandleAdOpened, SmartBanner_HandleAdClosed, SmartBanner_HandleAdLeftApplication);
    private void BindSmallSmartBannerEvents2() => BindBanner(SmallSmartBannermediumEcpm!, SmartBanner_HandleAdLoaded2, SmartBanner_HandleAdFailedToLoad2,
        SmartBanner_HandleAdOpened2, SmartBanner_HandleAdClosed2, SmartBanner_HandleAdLeftApplication2);
    private void BindSmallSmartBannerEvents3() => BindBanner(SmallSmartBannerLowEcpm!, SmartBanner_HandleAdLoaded3, SmartBanner_HandleAdFailedToLoad3,
        SmartBanner_HandleAdOpened3, SmartBanner_HandleAdClosed3, SmartBanner_HandleAdLeftApplication3);

    // ---- handlers (event thread: post only) ----

    private void HandleAdLoaded(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Loaded, AdTier.High);
    private void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _adaptiveBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void HandleAdOpened(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Opened, AdTier.High);
    private void HandleAdClosed(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Closed, AdTier.High);
    private void HandleAdLeftApplication(object? sender, AdValueEventArgs args) => _adaptiveBanner.Post(AdEvent.Paid, AdTier.High);
    private void HandleAdLoaded2(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void HandleAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _adaptiveBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    private void HandleAdOpened2(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Opened, AdTier.Medium);
    private void HandleAdClosed2(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void HandleAdLeftApplication2(object? sender, AdValueEventArgs args) => _adaptiveBanner.Post(AdEvent.Paid, AdTier.Medium);
    private void HandleAdLoaded3(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Loaded, AdTier.Low);
    private void HandleAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _adaptiveBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    private void HandleAdOpened3(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Opened, AdTier.Low);
    private void HandleAdClosed3(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Closed, AdTier.Low);
    private void HandleAdLeftApplication3(object? sender, AdValueEventArgs args) => _adaptiveBanner.Post(AdEvent.Paid, AdTier.Low);

    private void SmartBanner_HandleAdLoaded(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Loaded, AdTier.High);
    private void SmartBanner_HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _smartBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void SmartBanner_HandleAdOpened(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Opened, AdTier.High);
    private void SmartBanner_HandleAdClosed(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Closed, AdTier.High);
    private void SmartBanner_HandleAdLeftApplication(object? sender, AdValueEventArgs args) => _smartBanner.Post(AdEvent.Paid, AdTier.High);
    private void SmartBanner_HandleAdLoaded2(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void SmartBanner_HandleAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _smartBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    private void SmartBanner_HandleAdOpened2(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Opened, AdTier.Medium);
    private void SmartBanner_HandleAdClosed2(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void SmartBanner_HandleAdLeftApplication2(object? sender, AdValueEventArgs args) => _smartBanner.Post(AdEvent.Paid, AdTier.Medium);
    private void SmartBanner_HandleAdLoaded3(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Loaded, AdTier.Low);
    private void SmartBanner_HandleAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _smartBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    private void SmartBanner_HandleAdOpened3(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Opened, AdTier.Low);
    private void SmartBanner_HandleAdClosed3(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Closed, AdTier.Low);
    private void SmartBanner_HandleAdLeftApplication3(object? sender, AdValueEventArgs args) => _smartBanner.Post(AdEvent.Paid, AdTier.Low);
}
