using Offroad.Platform;
using Offroad.Platform.Ads;
using static Offroad.Game.AdmobGAEvents;

namespace Offroad.Game;

// Small banner (320x50, created at the top) and medium banner (300x250, created at the bottom-left): the two
// banner formats the game shows. Each loads High, then Medium, then Low through its fallback delegates; a Low
// failure closes the format for the life of this manager. A load replaces the tier's object without destroying
// the old one. The members below are the formats' names over the waterfall; the tables say what differs.
public partial class AdmobAdsManager
{
    public delegate void SmallBannerMediumEcpm();
    public delegate void SmallBannerLowECPM();
    public delegate void MediumBannerMediumECPM();
    public delegate void MediumBannerLowECPM();

    private const string Sb = "ZQ >> Admob:smallBanner:", Mb = "ZQ >> Admob:mediumBanner:";

    // Entries are built from the interface so the call is virtual; two entries of one manager compare equal,
    // which is what lets an unsubscribe find the entry a load added.
    private static readonly Fallback<SmallBannerMediumEcpm> SmallBannerMedium = new(m => ((MediationHandler)m).LoadSmallBanner, d => d());
    private static readonly Fallback<SmallBannerLowECPM> SmallBannerLow = new(m => ((MediationHandler)m).LoadSmallBanner, d => d());
    private static readonly Fallback<MediumBannerMediumECPM> MediumBannerMedium = new(m => ((MediationHandler)m).LoadMediumBanner, d => d());
    private static readonly Fallback<MediumBannerLowECPM> MediumBannerLow = new(m => ((MediationHandler)m).LoadMediumBanner, d => d());
    private static readonly SharedTiers SmallBannerTiers = new(SmallBannerMedium, SmallBannerLow);
    private static readonly SharedTiers MediumBannerTiers = new(MediumBannerMedium, MediumBannerLow);

    private static readonly Action<AdmobAdsManager>[] SmallBannerBinds =
        [m => m.BindSmallBannerEvents(), m => m.BindSmallBannerEvents2(), m => m.BindSmallBannerEvents3()];
    private static readonly Action<AdmobAdsManager>[] MediumBannerBinds =
        [m => m.BindMediumBannerEvents(), m => m.BindMediumBannerEvents2(), m => m.BindMediumBannerEvents3()];

    /// <summary>A banner load: the tier's new object, its handlers, a fresh request, and hidden until shown.</summary>
    private static IBannerAd LoadBanner(Waterfall<IBannerAd> w, AdTier tier, Action<AdmobAdsManager>[] bind, bool destroyOld)
    {
        var banner = w.NewObject(tier, destroyOld);
        bind[(int)tier](w.Owner);
        banner.Load(new AdRequest.Builder().Build());
        banner.Hide();
        return banner;
    }

    /// <summary>The show of one banner object: hide, show and move, in this order. The loaded flag is not
    /// consulted: an object still loading, or whose load failed, is made visible all the same.</summary>
    private static void DisplayBanner(AdmobAdsManager _, IBannerAd banner, AdPosition pos)
    {
        banner.Hide();
        banner.Show();
        banner.SetPosition(pos);
    }

    private static readonly AdFormat<IBannerAd> SmallBanner = new()
    {
        Word = "smallBanner", Shared = SmallBannerTiers, Status = () => ref smallBannerStatus,
        Tiers =
        [
            new(id => id.ADMOB_BANNER_AD_ID_HIGH__ECPM, Sb + "LoadRequest_H_Ecpm", LoadSmallBanner_H_Ecpm, Sb + "ShowCall_H_Ecpm", ShowSmallBanner_H_Ecpm,
                Sb + "WillDisplay"),
            new(id => id.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, Sb + "LoadRequest_M_Ecpm", LoadSmallBanner_M_Ecpm, Sb + "ShowCall_M_Ecpm", ShowSmallBanner_M_Ecpm,
                Sb + "WillDisplay_M_Ecpm"),
            // A show at Low with no object loads, with no line of its own.
            new(id => id.ADMOB_BANNER_AD_ID_LOW__ECPM, Sb + "LoadRequest_L_Ecpm", LoadSmallBanner_L_Ecpm, Sb + "ShowCall_L_Ecpm", ShowSmallBanner_L_Ecpm,
                Sb + "WillDisplay_L_Ecpm"),
        ],
        LoadGates = [Gate.SdkReady, Gate.AdsEnabled, Gate.NotReady, Gate.NotLoading, Gate.DeviceSwitch, Gate.NotLatched, Gate.BannerSwitch, Gate.OnlineTwoReads],
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch, Gate.BannerSwitch],
        Rows = new()
        {
            [AdEvent.Loaded] =
            [
                new(Sb + "Loaded_H_Ecpm", SmallBannerLoaded_H_Ecpm, AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true, Loaded: true),
                new(Sb + "Loaded_M_Ecpm", SmallBannerLoaded_M_Ecpm, AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true, Loaded: true),
                new(Sb + "Loaded_L_Ecpm", SmallBannerLoaded_L_Ecpm, AdLoadingStatus.Loaded, FlagStep.ToOwn, Loaded: true),
            ],
            [AdEvent.Failed] =
            [
                new(Sb + "NoInventory_H_Ecpm :: ", SmallBannerNoInventory_H_Ecpm, AdLoadingStatus.NoInventory, FlagStep.Down, Loaded: false, Next: true),
                new(Sb + "NoInventory_M_Ecpm :: ", SmallBannerNoInventory_M_Ecpm, AdLoadingStatus.NoInventory, FlagStep.ToNext, Loaded: false, Next: true),
                new(Sb + "NoInventory_L_Ecpm :: ", SmallBannerNoInventory_L_Ecpm, AdLoadingStatus.NoInventory, FlagStep.ToHigh, Loaded: false, Latch: true),
            ],
            [AdEvent.Opened] =
            [
                new(Sb + "Displayed_H_Ecpm", SmallBannerDisplayed_H_Ecpm, Cleanup: true),
                new(Sb + "Displayed_M_Ecpm", SmallBannerDisplayed_M_Ecpm, Cleanup: true),
                // An opening from a Low banner leaves the small banner at Low (the medium banner goes back to High).
                new(Sb + "Displayed_L_Ecpm", SmallBannerDisplayed_L_Ecpm),
            ],
            [AdEvent.Closed] =
            [
                new(Sb + "Closed_H_Ecpm", SmallBannerClosed_H_Ecpm, Flags: FlagStep.ToHigh, Cleanup: true),
                new(Sb + "Closed_M_Ecpm", SmallBannerClosed_M_Ecpm, Flags: FlagStep.ToHigh, Cleanup: true),
                new(Sb + "Closed_L_Ecpm", SmallBannerClosed_L_Ecpm, Flags: FlagStep.ToHigh),
            ],
        },
        Ready = ReadyBy.LoadedFlag, LoadedIsProcessWide = true, HasLatch = true, WhenNothingToShow = WhenNothing.LoadAtLow,
        ShowErrorPrefix = "Small Banner Error: ", Hide = HideBy.AllOneLine, HideLine = Sb + "Hide", HideGates = [Gate.BannerSwitch],
        LoadOp = m => ((MediationHandler)m).LoadSmallBanner(),
        Create = unit => AdsServices.Network.CreateBanner(unit, AdSize.Banner, AdPosition.Top),
        Request = (w, t) => LoadBanner(w, t, SmallBannerBinds, destroyOld: false),
        Display = DisplayBanner, HideObject = b => b.Hide(),
    };

    private static readonly AdFormat<IBannerAd> MediumBanner = new()
    {
        Word = "mediumBanner", Shared = MediumBannerTiers, Status = () => ref mediumBannerStatus,
        Tiers =
        [
            new(id => id.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, Mb + "LoadRequest_H_Ecpm", LoadMediumBanner_H_Ecpm, Mb + "ShowCall_H_Ecpm",
                ShowMediumBanner_H_Ecpm, Mb + "WillDisplay_H_Ecpm"),
            new(id => id.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, Mb + "LoadRequest_M_Ecpm", LoadMediumBanner_M_Ecpm, Mb + "ShowCall_M_Ecpm",
                ShowMediumBanner_M_Ecpm, Mb + "WillDisplay_M_Ecpm"),
            new(id => id.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM, Mb + "LoadRequest_L_Ecpm", LoadMediumBanner_L_Ecpm, Mb + "ShowCall_L_Ecpm",
                ShowMediumBanner_L_Ecpm, Mb + "WillDisplay_L_Ecpm", NotLoadedLine: Mb + "AdNotLoaded"),
        ],
        // The banner switch is not read by the medium banner.
        LoadGates = [Gate.SdkReady, Gate.AdsEnabled, Gate.NotReady, Gate.NotLoading, Gate.DeviceSwitch, Gate.NotLatched, Gate.OnlineTwoReads],
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch],
        Rows = new()
        {
            [AdEvent.Loaded] =
            [
                new(Mb + "Loaded_H_Ecpm", MediumBannerLoaded_H_Ecpm, AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true, Loaded: true),
                new(Mb + "Loaded_M_Ecpm", MediumBannerLoaded_M_Ecpm, AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true, Loaded: true),
                new(Mb + "Loaded_L_Ecpm", MediumBannerLoaded_L_Ecpm, AdLoadingStatus.Loaded, FlagStep.ToOwn, Loaded: true),
            ],
            // Unlike the small banner, a failed medium banner reads as not loaded rather than without inventory.
            [AdEvent.Failed] =
            [
                new(Mb + "NoInventory_H_Ecpm :: ", MediumBannerNoInventory_H_Ecpm, AdLoadingStatus.NotLoaded, FlagStep.Down, Loaded: false, Next: true),
                new(Mb + "NoInventory_M_Ecpm :: ", MediumBannerNoInventory_M_Ecpm, AdLoadingStatus.NotLoaded, FlagStep.ToNext, Loaded: false, Next: true),
                new(Mb + "NoInventory_L_Ecpm :: ", MediumBannerNoInventory_L_Ecpm, AdLoadingStatus.NotLoaded, FlagStep.ToHigh, Loaded: false, Latch: true),
            ],
            [AdEvent.Opened] =
            [
                new(Mb + "Displayed_H_Ecpm", MediumBannerDisplayed_H_Ecpm, Flags: FlagStep.ToHigh, Cleanup: true),
                new(Mb + "Displayed_M_Ecpm", MediumBannerDisplayed_M_Ecpm, Cleanup: true),
                new(Mb + "Displayed_L_Ecpm", MediumBannerDisplayed_L_Ecpm, Flags: FlagStep.ToHigh),
            ],
            // One closed line for every tier.
            [AdEvent.Closed] =
            [
                new(Mb + "Closed", MediumBannerClosed_H_Ecpm, Flags: FlagStep.ToHigh, Cleanup: true),
                new(Mb + "Closed", MediumBannerClosed_M_Ecpm, Flags: FlagStep.ToHigh, Cleanup: true),
                new(Mb + "Closed", MediumBannerClosed_L_Ecpm, Flags: FlagStep.ToHigh),
            ],
        },
        Ready = ReadyBy.LoadedFlag, LoadedIsProcessWide = true, HasLatch = true, WhenNothingToShow = WhenNothing.LoadAtLow,
        ShowErrorPrefix = "Medium Banner Error: ", Hide = HideBy.AllOneLine, HideLine = Mb + "Hide",
        LoadOp = m => ((MediationHandler)m).LoadMediumBanner(),
        Create = unit => AdsServices.Network.CreateBanner(unit, AdSize.MediumRectangle, AdPosition.BottomLeft),
        Request = (w, t) => LoadBanner(w, t, MediumBannerBinds, destroyOld: false),
        Display = DisplayBanner, HideObject = b => b.Hide(),
    };

    private readonly Waterfall<IBannerAd> _smallBanner, _mediumBanner;

    // ---- the names of the two formats ----

    public IBannerAd? SmallBanner_High_ECPM { get => _smallBanner[AdTier.High]; set => _smallBanner[AdTier.High] = value; }
    public IBannerAd? SmallBanner_Medium_ECPM { get => _smallBanner[AdTier.Medium]; set => _smallBanner[AdTier.Medium] = value; }
    public IBannerAd? SmallBanner_Low_ECPM { get => _smallBanner[AdTier.Low]; set => _smallBanner[AdTier.Low] = value; }
    public IBannerAd? MediumBannerHighEcpm { get => _mediumBanner[AdTier.High]; set => _mediumBanner[AdTier.High] = value; }
    public IBannerAd? MediumBannerMediumEcpm { get => _mediumBanner[AdTier.Medium]; set => _mediumBanner[AdTier.Medium] = value; }
    public IBannerAd? MediumBannerLowEcpm { get => _mediumBanner[AdTier.Low]; set => _mediumBanner[AdTier.Low] = value; }

    public static bool SmallBanner_High_Ecpm { get => SmallBannerTiers.Flags[AdTier.High]; set => SmallBannerTiers.Flags[AdTier.High] = value; }
    public static bool SmallBanner_Medium_Ecpm { get => SmallBannerTiers.Flags[AdTier.Medium]; set => SmallBannerTiers.Flags[AdTier.Medium] = value; }
    public static bool SmallBanner_LowEcpm { get => SmallBannerTiers.Flags[AdTier.Low]; set => SmallBannerTiers.Flags[AdTier.Low] = value; }
    public static bool MediumBanner_High_Ecpm { get => MediumBannerTiers.Flags[AdTier.High]; set => MediumBannerTiers.Flags[AdTier.High] = value; }
    public static bool MediumBanner_Medium_Ecpm { get => MediumBannerTiers.Flags[AdTier.Medium]; set => MediumBannerTiers.Flags[AdTier.Medium] = value; }
    public static bool MediumBanner_Low_Ecpm { get => MediumBannerTiers.Flags[AdTier.Low]; set => MediumBannerTiers.Flags[AdTier.Low] = value; }

    public static SmallBannerMediumEcpm? SmallBannerMediumECPM { get => SmallBannerMedium.Entries; set => SmallBannerMedium.Entries = value; }
    public static SmallBannerLowECPM? SmallBannerLowEcpm { get => SmallBannerLow.Entries; set => SmallBannerLow.Entries = value; }
    public static MediumBannerMediumECPM? MediumbannerMediumEcpm { get => MediumBannerMedium.Entries; set => MediumBannerMedium.Entries = value; }
    public static MediumBannerLowECPM? MediumbannerLowEcpm { get => MediumBannerLow.Entries; set => MediumBannerLow.Entries = value; }

    /// <summary>The loaded flags: process-wide, true after a loaded event of the current tier, false after a failure.</summary>
    public static bool isSmallBannerLoaded { get => SmallBannerTiers.Loaded; set => SmallBannerTiers.Loaded = value; }
    public static bool isMediumBannerLoaded { get => MediumBannerTiers.Loaded; set => MediumBannerTiers.Loaded = value; }

    /// <summary>The failed latches: set by a Low failure, never cleared while this manager lives.</summary>
    public bool isSmallBannerFailed { get => _smallBanner.Latched; set => _smallBanner.Latched = value; }
    public bool isMediumBannerFailed { get => _mediumBanner.Latched; set => _mediumBanner.Latched = value; }

    public static void SubscribeSmallBannerMediumECPM(SmallBannerMediumEcpm entry) => SmallBannerMedium.Subscribe(entry);
    public static void UnsubscribeSmallBannerMediumECPM(SmallBannerMediumEcpm entry) => SmallBannerMedium.Unsubscribe(entry);
    public static void SubscribeSmallBannerLowEcpm(SmallBannerLowECPM entry) => SmallBannerLow.Subscribe(entry);
    public static void UnsubscribeSmallBannerLowEcpm(SmallBannerLowECPM entry) => SmallBannerLow.Unsubscribe(entry);
    public static void SubscribeMediumbannerMediumEcpm(MediumBannerMediumECPM entry) => MediumBannerMedium.Subscribe(entry);
    public static void UnsubscribeMediumbannerMediumEcpm(MediumBannerMediumECPM entry) => MediumBannerMedium.Unsubscribe(entry);
    public static void SubscribeMediumbannerLowEcpm(MediumBannerLowECPM entry) => MediumBannerLow.Subscribe(entry);
    public static void UnsubscribeMediumbannerLowEcpm(MediumBannerLowECPM entry) => MediumBannerLow.Unsubscribe(entry);

    public override bool IsSmallBannerReady() => _smallBanner.IsReady();
    public override bool IsMediumBannerReady() => _mediumBanner.IsReady();
    public override void LoadSmallBanner() => _smallBanner.Load();
    public override void LoadMediumBanner() => _mediumBanner.Load();
    public override void ShowSmallBanner(AdPosition pos) => _smallBanner.Show(pos);
    public override void ShowMediumBanner(AdPosition pos) => _mediumBanner.Show(pos);
    public override void HideSmallBannerEvent() => _smallBanner.HideAll();
    public override void HideMediumBannerEvent() => _mediumBanner.HideAll();

    // ---- bindings: each load binds the tier's four handlers to its new object ----

    private static void BindBanner(IBannerAd b, EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failed,
        EventHandler<EventArgs> opened, EventHandler<EventArgs> closed, EventHandler<AdValueEventArgs>? paid = null)
    {
        b.Loaded += loaded;
        b.FailedToLoad += failed;
        b.Opening += opened;
        b.Closed += closed;
        if (paid != null) b.Paid += paid;
    }

    private void BindSmallBannerEvents() => BindBanner(SmallBanner_High_ECPM!, SmallBanner_HandleOnAdLoaded, SmallBanner_HandleOnAdFailedToLoad,
        SmallBanner_HandleOnAdOpened, SmallBanner_HandleOnAdClosed);
    private void BindSmallBannerEvents2() => BindBanner(SmallBanner_Medium_ECPM!, SmallBanner_HandleOnAdLoaded2, SmallBanner_HandleOnAdFailedToLoad2,
        SmallBanner_HandleOnAdOpened2, SmallBanner_HandleOnAdClosed2);
    private void BindSmallBannerEvents3() => BindBanner(SmallBanner_Low_ECPM!, SmallBanner_HandleOnAdLoaded3, SmallBanner_HandleOnAdFailedToLoad3,
        SmallBanner_HandleOnAdOpened3, SmallBanner_HandleOnAdClosed3);
    private void BindMediumBannerEvents() => BindBanner(MediumBannerHighEcpm!, MediumBanner_HandleOnAdLoaded, MediumBanner_HandleOnAdFailedToLoad,
        MediumBanner_HandleOnAdOpened, MediumBanner_HandleOnAdClosed);
    private void BindMediumBannerEvents2() => BindBanner(MediumBannerMediumEcpm!, MediumBanner_HandleOnAdLoaded2, MediumBanner_HandleOnAdFailedToLoad2,
        MediumBanner_HandleOnAdOpened2, MediumBanner_HandleOnAdClosed2);
    private void BindMediumBannerEvents3() => BindBanner(MediumBannerLowEcpm!, MediumBanner_HandleOnAdLoaded3, MediumBanner_HandleOnAdFailedToLoad3,
        MediumBanner_HandleOnAdOpened3, MediumBanner_HandleOnAdClosed3);

    // ---- handlers (event thread: post only) ----

    private void SmallBanner_HandleOnAdLoaded(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Loaded, AdTier.High);
    private void SmallBanner_HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _smallBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void SmallBanner_HandleOnAdOpened(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Opened, AdTier.High);
    private void SmallBanner_HandleOnAdClosed(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Closed, AdTier.High);
    private void SmallBanner_HandleOnAdLoaded2(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void SmallBanner_HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _smallBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    private void SmallBanner_HandleOnAdOpened2(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Opened, AdTier.Medium);
    private void SmallBanner_HandleOnAdClosed2(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void SmallBanner_HandleOnAdLoaded3(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Loaded, AdTier.Low);
    private void SmallBanner_HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _smallBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    private void SmallBanner_HandleOnAdOpened3(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Opened, AdTier.Low);
    private void SmallBanner_HandleOnAdClosed3(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Closed, AdTier.Low);

    private void MediumBanner_HandleOnAdLoaded(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Loaded, AdTier.High);
    private void MediumBanner_HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _mediumBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void MediumBanner_HandleOnAdOpened(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Opened, AdTier.High);
    private void MediumBanner_HandleOnAdClosed(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Closed, AdTier.High);
    private void MediumBanner_HandleOnAdLoaded2(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void MediumBanner_HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _mediumBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    private void MediumBanner_HandleOnAdOpened2(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Opened, AdTier.Medium);
    private void MediumBanner_HandleOnAdClosed2(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void MediumBanner_HandleOnAdLoaded3(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Loaded, AdTier.Low);
    private void MediumBanner_HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _mediumBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    private void MediumBanner_HandleOnAdOpened3(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Opened, AdTier.Low);
    private void MediumBanner_HandleOnAdClosed3(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Closed, AdTier.Low);
}
