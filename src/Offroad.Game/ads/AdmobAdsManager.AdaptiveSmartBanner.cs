/*
 * Supplies two small banner formats, adaptive and smart, as static tables that a shared waterfall
 * engine runs. Load, show, hide and ready calls go to a per-manager waterfall, which takes ad
 * units, gates, log lines and banner slots from its format's table. The table's bind step attaches
 * handlers to the banner in a tier's slot, and each handler posts its event with a fixed tier back
 * to the same waterfall. Tier flags and fallback delegates are static, so managers share them,
 * while banner objects and loaded flags belong to one manager. A slot must be filled before its
 * bind method runs.
 */
using static Offroad.Game.Analytics.AdmobGAEvents;

namespace Offroad.Game.Ads;

// Small adaptive banner (anchored adaptive size across the full width, asked for afresh at every load) and small
// smart banner (the network's smart size). Nothing in the game calls them; they are complete formats for a caller
// or a control. Differences from the small banner, all in the tables below: a load destroys the tier's previous
// object; no failed latch; the loads test neither the SDK-ready flag nor the banner switch; the tier flags only
// move down, so after Low they stay at Low for the process; the paid event is reported as a click.
public partial class AdmobAdsManager
{
    /// <summary>
    /// Each format and lower tier has its own delegate type, so the compiler rejects an entry
    /// subscribed to the wrong slot, though the signatures are all alike. High has none, because a
    /// fallback is entered only on the way down to Medium or Low.
    /// </summary>
    public delegate void SmallAdaptiveBannerMediumECPM();
    public delegate void SmallAdaptiveBannerLowECPM();
    public delegate void SmallSmartBannerMediumECPM();
    public delegate void SmallSmartBannerLowECPM();

    /// <summary>The banners of High, Medium and Low: empty until the tier is first loaded; destroyed and replaced
    /// by each later load of the tier.</summary>
    public IBannerAd? SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm;
    /// <summary>
    /// One slot per tier, reached by reference through the smart table's Objects. The bind methods
    /// read these fields directly, so a new banner has to be stored here before its handlers can be
    /// attached.
    /// </summary>
    public IBannerAd? SmallSmartBannerHighEcpm, SmallSmartBannermediumEcpm, SmallSmartBannerLowEcpm;
    /// <summary>The tier flags, process-wide; they only move down.</summary>
    public static bool smallAdaptiveBanner_High_Ecpm = true, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm;
    /// <summary>
    /// The starting state is High true, Medium and Low false. Being static, the flags outlive a
    /// manager while its banners do not: if one manager has moved the format down to Medium, a
    /// manager created later in the same process starts at Medium with empty slots.
    /// </summary>
    public static bool SmallSmartBanner_High_Ecpm = true, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm;
    /// <summary>
    /// Holds the load to run when the adaptive banner falls to Medium. The name differs from the
    /// Medium banner object's only in the case of one letter (Smalladaptive "banner" against
    /// "Banner"), so check the type when editing. As a static field it also keeps a subscribed
    /// manager reachable until the entry is removed.
    /// </summary>
    public static SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm;
    public static SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm;
    /// <summary>
    /// The smart banner's Medium fallback. Here the letter that differs from the banner object's
    /// name is the s of "smart"; the object is an instance field and this delegate is static.
    /// </summary>
    public static SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm;
    public static SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm;
    /// <summary>
    /// The field goes in by reference because delegates are immutable: adding an entry yields a new
    /// delegate, which has to be stored back in the field.
    /// </summary>
    public static void SubscribeSmallAdaptivebannerMediumEcpm(SmallAdaptiveBannerMediumECPM entry) => FallbackDelegates.Subscribe(ref SmallAdaptivebannerMediumEcpm, entry);
    /// <summary>
    /// Delegates compare by method and target, so the caller need not keep the instance it
    /// subscribed: a fresh one for the same method on the same manager matches. An entry made from
    /// another manager does not.
    /// </summary>
    public static void UnsubscribeSmallAdaptivebannerMediumEcpm(SmallAdaptiveBannerMediumECPM entry) => FallbackDelegates.Unsubscribe(ref SmallAdaptivebannerMediumEcpm, entry);
    public static void SubscribeSmallAdaptivebannerLowEcpm(SmallAdaptiveBannerLowECPM entry) => FallbackDelegates.Subscribe(ref SmallAdaptivebannerLowEcpm, entry);
    public static void UnsubscribeSmallAdaptivebannerLowEcpm(SmallAdaptiveBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref SmallAdaptivebannerLowEcpm, entry);
    /// <summary>
    /// The smart pair works on its own static fields, so subscribing here leaves the adaptive
    /// banner's fallbacks untouched.
    /// </summary>
    public static void SubscribeSmallsmartBannermediumEcpm(SmallSmartBannerMediumECPM entry) => FallbackDelegates.Subscribe(ref SmallsmartBannermediumEcpm, entry);
    public static void UnsubscribeSmallsmartBannermediumEcpm(SmallSmartBannerMediumECPM entry) => FallbackDelegates.Unsubscribe(ref SmallsmartBannermediumEcpm, entry);
    public static void SubscribeSmallsmartBannerLowEcpm(SmallSmartBannerLowECPM entry) => FallbackDelegates.Subscribe(ref SmallsmartBannerLowEcpm, entry);
    public static void UnsubscribeSmallsmartBannerLowEcpm(SmallSmartBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref SmallsmartBannerLowEcpm, entry);
    /// <summary>The loaded flags: they live with this manager.</summary>
    public bool isSmallAdaptiveBannerLoaded, isSmallSmartBannerLoaded;

    // The adaptive load belongs to the mediation interface (virtual call); the smart load is the manager's own.
    private static readonly SharedTiers AdaptiveTiers = new(
        new(() => ref smallAdaptiveBanner_High_Ecpm, () => ref SmallAdaptiveBanner_Medium_Ecpm, () => ref SmallAdaptiveBanner_Low_Ecpm),
        new Fallback<SmallAdaptiveBannerMediumECPM>(() => ref SmallAdaptivebannerMediumEcpm, m => ((MediationHandler)m).LoadSmallAdaptiveBanner, d => d()),
        new Fallback<SmallAdaptiveBannerLowECPM>(() => ref SmallAdaptivebannerLowEcpm, m => ((MediationHandler)m).LoadSmallAdaptiveBanner, d => d()));
    /// <summary>
    /// The lambdas return references to the static fields, so the waterfall reads and moves the
    /// live flags and not copies. This field must stay above SmallSmartBanner: static initializers
    /// run in textual order, and the table would otherwise store null as its Shared value.
    /// </summary>
    private static readonly SharedTiers SmartTiers = new(
        new(() => ref SmallSmartBanner_High_Ecpm, () => ref SmallSmartBanner_Medium_Ecpm, () => ref SmallSmartBanner_Low_Ecpm),
        new Fallback<SmallSmartBannerMediumECPM>(() => ref SmallsmartBannermediumEcpm, m => m.LoadSmallSmartBanner, d => d()),
        new Fallback<SmallSmartBannerLowECPM>(() => ref SmallsmartBannerLowEcpm, m => m.LoadSmallSmartBanner, d => d()));

    /// <summary>The High tier's opening line, which the Medium tier writes too.</summary>
    private const string AdaptiveDisplayedHigh = "ZQ >> Admob:smallAdaptiveBanner:Displayed_H_Ecpm";
    /// <summary>The plain lines of the smart banner's High closed and paid handlers (the ad inspector keeps them too).</summary>
    internal const string SmartClosedLine = "HandleAdClosed event received", SmartLeftLine = "HandleAdLeftApplication event received";

    /// <summary>
    /// Both tables use this one array, so adding or removing a gate changes the adaptive and the
    /// smart load together. It has to be declared before them, since they read it while the class
    /// is being initialized.
    /// </summary>
    private static readonly Gate[] AdaptiveLoadGates = [Gate.AdsEnabled, Gate.NotReady, Gate.NotLoading, Gate.DeviceSwitch, Gate.OnlineTwoReads, Gate.Wired];

    /// <summary>
    /// One static table serves every manager: the slot, bind and load lambdas take the manager as a
    /// parameter and keep no instance of their own. Triples are given in the order High, Medium,
    /// Low, so the second Failed line belongs to Medium; swapping two entries would compile and
    /// report the wrong tier. The paid row has one line and one member for all three tiers, so its
    /// log does not tell which tier paid.
    /// </summary>
    private static readonly AdFormat<IBannerAd> SmallAdaptiveBanner = new BannerAdFormat
    {
        Word = "smallAdaptiveBanner", Shared = AdaptiveTiers, Status = () => ref smallAdaptiveBannerStatus, Units = BannerAdFormat.SmallUnits,
        Objects = new(m => ref m.SmallAdaptiveBannerhighEcpm, m => ref m.SmallAdaptiveBannerMediumEcpm, m => ref m.SmallAdaptiveBannerLowEcpm),
        Bind = new(m => m.BindSmallAdaptiveBannerEvents(), m => m.BindSmallAdaptiveBannerEvents2(), m => m.BindSmallAdaptiveBannerEvents3()),
        LoadLines = new("ZQ >> Admob:smallAdaptiveBanner:LoadRequest_H_Ecpm", "ZQ >> Admob:smallAdaptiveBanner:LoadRequest_M_Ecpm",
            "ZQ >> Admob:smallAdaptiveBanner:LoadRequest_L_Ecpm"),
        LoadMembers = new(LoadSmallAdaptiveBanner_H_Ecpm, LoadSmallAdaptiveBanner_M_Ecpm, LoadSmallAdaptiveBanner_L_Ecpm),
        ShowLines = new("ZQ >> Admob:smallAdaptiveBanner:ShowCall_H_Ecpm", "ZQ >> Admob:smallAdaptiveBanner:ShowCall_M_Ecpm",
            "ZQ >> Admob:smallAdaptiveBanner:ShowCall_L_Ecpm"),
        ShowMembers = new(ShowSmallAdaptiveBanner_H_Ecpm, ShowSmallAdaptiveBanner_M_Ecpm, ShowSmallAdaptiveBanner_L_Ecpm),
        WillDisplay = new("ZQ >> Admob:smallAdaptiveBanner:WillDisplay_H_Ecpm", "ZQ >> Admob:smallAdaptiveBanner:WillDisplay_M_Ecpm",
            "ZQ >> Admob:smallAdaptiveBanner:WillDisplay_L_Ecpm"),
        NotLoadedLine = "ZQ >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm",
        LoadGates = AdaptiveLoadGates,
        Rows = new()
        {
            [AdEvent.Loaded] = BannerAdFormat.DownOnlyLoaded.Says(new("ZQ >> Admob:smallAdaptiveBanner:Loaded_H_Ecpm",
                "ZQ >> Admob:smallAdaptiveBanner:Loaded_M_Ecpm", "ZQ >> Admob:smallAdaptiveBanner:Loaded_L_Ecpm"),
                new(SmallAdaptiveBannerLoaded_H_Ecpm, SmallAdaptiveBannerLoaded_M_Ecpm, SmallAdaptiveBannerLoaded_L_Ecpm)),
            [AdEvent.Failed] = BannerAdFormat.DownOnlyFailed.Says(new("ZQ >> Admob:smallAdaptiveBanner:NoInventory_H_Ecpm :: ",
                "ZQ >> Admob:smallAdaptiveBanner:NoInventory_M_Ecpm :: ", "ZQ >> Admob:smallAdaptiveBanner:NoInventory_L_Ecpm :: "),
                new(SmallAdaptiveBannerNoInventory_H_Ecpm, SmallAdaptiveBannerNoInventory_M_Ecpm, SmallAdaptiveBannerNoInventory_L_Ecpm)),
            // The Medium tier's opening and closing report the High tier's line and members; that is what is logged.
            [AdEvent.Opened] = BannerAdFormat.DownOnlySeen.Says(new(AdaptiveDisplayedHigh, AdaptiveDisplayedHigh, "ZQ >> Admob:smallAdaptiveBanner:Displayed_L_Ecpm"),
                new(SmallAdaptiveBannerDisplayed_H_Ecpm, SmallAdaptiveBannerDisplayed_H_Ecpm, SmallAdaptiveBannerDisplayed_L_Ecpm)),
            [AdEvent.Closed] = BannerAdFormat.DownOnlySeen.Says("ZQ >> Admob:smallAdaptiveBanner:Closed",
                new(SmallAdaptiveBannerClosed_H_Ecpm, SmallAdaptiveBannerClosed_H_Ecpm, SmallAdaptiveBannerClosed_L_Ecpm)),
            [AdEvent.Paid] = BannerAdFormat.DownOnlySeen.Says("ZQ >> Admob:smallAdaptiveBanner:Clicked", SmallAdaptiveBannerClicked),
        },
        LoadedFlag = m => ref m.isSmallAdaptiveBannerLoaded, LoadOp = m => ((MediationHandler)m).LoadSmallAdaptiveBanner(), LoadDestroysOld = true,
        ShowErrorPrefix = "Small Adaptive Banner Error: ", Hide = HideBy.AllLineEach, HideLine = "ZQ >> Admob:smallAdaptiveBanner:Hide",
        // The size is asked for at every load: the window may have been resized or turned since the last one.
        Create = unit => AdsServices.Network.CreateBanner(unit, AdsServices.Network.CurrentOrientationAnchoredAdaptiveSize(AdSize.FullWidth), AdPosition.Top),
        Destroy = b => b.Destroy(),
    };

    /// <summary>
    /// Has the adaptive table's shape, but Medium reports its own lines on opening and closing. The
    /// closed and paid rows use "with" to copy DownOnlySeen before adding a handler line; the
    /// shared row stays as it is, so the adaptive banner does not gain that line. In those triples
    /// only High has text: a closed event of Medium or Low finds null and has no plain line.
    /// </summary>
    private static readonly AdFormat<IBannerAd> SmallSmartBanner = new BannerAdFormat
    {
        Word = "smallSmartBanner", Shared = SmartTiers, Status = () => ref smallSmartBannerStatus, Units = BannerAdFormat.SmallUnits,
        Objects = new(m => ref m.SmallSmartBannerHighEcpm, m => ref m.SmallSmartBannermediumEcpm, m => ref m.SmallSmartBannerLowEcpm),
        Bind = new(m => m.BindSmallSmartBannerEvents(), m => m.BindSmallSmartBannerEvents2(), m => m.BindSmallSmartBannerEvents3()),
        LoadLines = new("ZQ >> Admob:smallSmartBanner:LoadRequest", "ZQ >> Admob:smallSmartBanner:LoadRequest_M_Ecpm", "ZQ >> Admob:smallSmartBanner:LoadRequest_L_Ecpm"),
        LoadMembers = new(LoadSmallSmartBanner_H_Ecpm, LoadSmallSmartBanner_M_Ecpm, LoadSmallSmartBanner_L_Ecpm),
        ShowLines = new("ZQ >> Admob:smallSmartBanner:ShowCall_H_Ecpm", "ZQ >> Admob:smallSmartBanner:ShowCall_M_Ecpm", "ZQ >> Admob:smallSmartBanner:ShowCall_L_Ecpm"),
        ShowMembers = new(ShowSmallSmartBanner_H_Ecpm, ShowSmallSmartBanner_M_Ecpm, ShowSmallSmartBanner_L_Ecpm),
        WillDisplay = new("ZQ >> Admob:smallSmartBanner:WillDisplay_H_Ecpm", "ZQ >> Admob:smallSmartBanner:WillDisplay_M_Ecpm",
            "ZQ >> Admob:smallSmartBanner:WillDisplay_L_Ecpm"),
        NotLoadedLine = "ZQ >> Admob:smallSmartBanner:AdNotLoaded",
        LoadGates = AdaptiveLoadGates,
        // No print-once flag: each action writes its line whenever it passes its tier test.
        PrintOnce = false,
        // The Low tier's opening, closed and paid actions need only the process-wide flags: built once, posted again.
        CachedActions = [(AdEvent.Opened, AdTier.Low), (AdEvent.Closed, AdTier.Low), (AdEvent.Paid, AdTier.Low)],
        Rows = new()
        {
            // The High loaded line has no tier suffix; the Medium and Low ones end with a closing parenthesis.
            [AdEvent.Loaded] = BannerAdFormat.DownOnlyLoaded.Says(
                new("ZQ >> Admob:smallSmartBanner:Loaded", "ZQ >> Admob:smallSmartBanner:Loaded_M_Ecpm)", "ZQ >> Admob:smallSmartBanner:Loaded_L_Ecpm)"),
                new(SmallSmartBannerLoaded_H_Ecpm, SmallSmartBannerLoaded_M_Ecpm, SmallSmartBannerLoaded_L_Ecpm)),
            [AdEvent.Failed] = BannerAdFormat.DownOnlyFailed.Says(new("ZQ >> Admob:smallSmartBanner:NoInventory_H_Ecpm :: ",
                "ZQ >> Admob:smallSmartBanner:NoInventory_M_Ecpm :: ", "ZQ >> Admob:smallSmartBanner:NoInventory_L_Ecpm :: "),
                new(SmallSmartBannerNoInventory_H_Ecpm, SmallSmartBannerNoInventory_M_Ecpm, SmallSmartBannerNoInventory_L_Ecpm)),
            [AdEvent.Opened] = BannerAdFormat.DownOnlySeen.Says(
                new("ZQ >> Admob:smallSmartBanner:Displayed", "ZQ >> Admob:smallSmartBanner:Displayed_M_Ecpm", "ZQ >> Admob:smallSmartBanner:Displayed_L_Ecpm"),
                new(SmallSmartBannerDisplayed_H_Ecpm, SmallSmartBannerDisplayed_M_Ecpm, SmallSmartBannerDisplayed_L_Ecpm)),
            // The High tier's closed and paid handlers write a plain line on the event thread, whatever tier is current.
            [AdEvent.Closed] = (BannerAdFormat.DownOnlySeen with { HandlerLine = new(SmartClosedLine, null, null) }).Says("ZQ >> Admob:smallSmartBanner:Closed",
                new(SmallSmartBannerClosed_H_Ecpm, SmallSmartBannerClosed_M_Ecpm, SmallSmartBannerClosed_L_Ecpm)),
            [AdEvent.Paid] = (BannerAdFormat.DownOnlySeen with { HandlerLine = new(SmartLeftLine, null, null) }).Says("ZQ >> Admob:smallSmartBanner:Clicked",
                SmallSmartBannerClicked),
        },
        LoadedFlag = m => ref m.isSmallSmartBannerLoaded, LoadOp = m => m.LoadSmallSmartBanner(), LoadDestroysOld = true,
        // Only the current tier's object: an object of an earlier tier that was visible stays so.
        ShowErrorPrefix = "Small Smart Banner Error: ", Hide = HideBy.CurrentOnly, HideLine = "ZQ >> Admob:smallSmartBanner:Hide",
        Create = unit => AdsServices.Network.CreateBanner(unit, AdSize.SmartBanner, AdPosition.Top),
        Destroy = b => b.Destroy(),
    };

    /// <summary>
    /// Both are readonly and so are set during construction; the operations and handlers below need
    /// them in place. Each waterfall belongs to one manager, whereas the table it runs is static.
    /// </summary>
    private readonly Waterfall<IBannerAd> _adaptiveBanner, _smartBanner;

    // ---- the operations ----

    public override bool IsSmallAdaptiveBannerReady() => _adaptiveBanner.IsReady();
    /// <summary>
    /// The answer comes from the smart waterfall alone; a loaded adaptive banner has no part in it.
    /// </summary>
    public override bool IsSmallSmartBannerReady() => _smartBanner.IsReady();
    /// <summary>
    /// Entry point for a caller and also the target of the adaptive fallbacks and of the table's
    /// LoadOp, which call it through MediationHandler. An override in a subclass would therefore
    /// take over the fallback loads too.
    /// </summary>
    public override void LoadSmallAdaptiveBanner() => _adaptiveBanner.Load();
    /// <summary>
    /// Not an override, unlike the smart banner's ready, show and hide operations. It is called on
    /// the manager type itself, by callers, by the table's LoadOp and by the fallback entries.
    /// </summary>
    public void LoadSmallSmartBanner() => _smartBanner.Load();
    /// <summary>
    /// The table creates the banner at the top of the screen; pos is the place the caller wants for
    /// this showing and is handed on to the waterfall.
    /// </summary>
    public override void ShowSmallAdaptiveBanner(AdPosition pos) => _adaptiveBanner.Show(pos);
    public override void ShowSmallSmartBanner(AdPosition pos) => _smartBanner.Show(pos);
    public override void HideSmallAdaptiveBannerEvent() => _adaptiveBanner.HideAll();
    /// <summary>
    /// Despite the name HideAll, the table's Hide setting decides the reach. If High is visible and
    /// the flags then move to Medium, this call deals with Medium's object and leaves High on
    /// screen, whereas the adaptive banner's setting covers all its tiers.
    /// </summary>
    public override void HideSmallSmartBannerEvent() => _smartBanner.HideAll();

    // ---- bindings: five handlers, the paid event last ----

    private void BindSmallAdaptiveBannerEvents() => BindBanner(SmallAdaptiveBannerhighEcpm!, HandleAdLoaded, HandleAdFailedToLoad, HandleAdOpened,
        HandleAdClosed, HandleAdLeftApplication);
    /// <summary>
    /// Handlers ending in 2 post as Medium, and those without a number as High. They attach to the
    /// object now in the slot, so a replacement banner needs binding again; an empty slot breaks
    /// the precondition that the "!" asserts.
    /// </summary>
    private void BindSmallAdaptiveBannerEvents2() => BindBanner(SmallAdaptiveBannerMediumEcpm!, HandleAdLoaded2, HandleAdFailedToLoad2, HandleAdOpened2,
        HandleAdClosed2, HandleAdLeftApplication2);
    private void BindSmallAdaptiveBannerEvents3() => BindBanner(SmallAdaptiveBannerLowEcpm!, HandleAdLoaded3, HandleAdFailedToLoad3, HandleAdOpened3,
        HandleAdClosed3, HandleAdLeftApplication3);
    /// <summary>
    /// The SmartBanner_ prefix separates these handlers from the adaptive ones in the same class.
    /// The signatures match, so binding the unprefixed set here would compile but send smart events
    /// to the adaptive waterfall.
    /// </summary>
    private void BindSmallSmartBannerEvents() => BindBanner(SmallSmartBannerHighEcpm!, SmartBanner_HandleAdLoaded, SmartBanner_HandleAdFailedToLoad,
        SmartBanner_HandleAdOpened, SmartBanner_HandleAdClosed, SmartBanner_HandleAdLeftApplication);
    private void BindSmallSmartBannerEvents2() => BindBanner(SmallSmartBannermediumEcpm!, SmartBanner_HandleAdLoaded2, SmartBanner_HandleAdFailedToLoad2,
        SmartBanner_HandleAdOpened2, SmartBanner_HandleAdClosed2, SmartBanner_HandleAdLeftApplication2);
    /// <summary>
    /// The last argument receives the paid event, as its AdValueEventArgs parameter shows, although
    /// the handler is named after leaving the application.
    /// </summary>
    private void BindSmallSmartBannerEvents3() => BindBanner(SmallSmartBannerLowEcpm!, SmartBanner_HandleAdLoaded3, SmartBanner_HandleAdFailedToLoad3,
        SmartBanner_HandleAdOpened3, SmartBanner_HandleAdClosed3, SmartBanner_HandleAdLeftApplication3);

    // ---- handlers (event thread: post only) ----

    private void HandleAdLoaded(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Loaded, AdTier.High);
    /// <summary>
    /// The error is taken from args here and travels with the post, so that the failure work on the
    /// main thread can still report it.
    /// </summary>
    private void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _adaptiveBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void HandleAdOpened(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Opened, AdTier.High);
    private void HandleAdClosed(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Closed, AdTier.High);
    /// <summary>
    /// The value in args is not passed on: the waterfall learns that High was paid, but not how
    /// much.
    /// </summary>
    private void HandleAdLeftApplication(object? sender, AdValueEventArgs args) => _adaptiveBanner.Post(AdEvent.Paid, AdTier.High);
    /// <summary>
    /// The tier is fixed by the handler and not read from the flags. If the flags have moved to Low
    /// before a late Medium event arrives, the event is still posted as Medium, and the row decides
    /// what to do with it.
    /// </summary>
    private void HandleAdLoaded2(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void HandleAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _adaptiveBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    /// <summary>
    /// Posted as Medium, but the adaptive table gives this event High's displayed line and member,
    /// so a Medium opening cannot be told from a High one in the log.
    /// </summary>
    private void HandleAdOpened2(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Opened, AdTier.Medium);
    private void HandleAdClosed2(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void HandleAdLeftApplication2(object? sender, AdValueEventArgs args) => _adaptiveBanner.Post(AdEvent.Paid, AdTier.Medium);
    private void HandleAdLoaded3(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Loaded, AdTier.Low);
    /// <summary>
    /// Low is the last tier, so there is no further fallback delegate for this failure to use.
    /// </summary>
    private void HandleAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _adaptiveBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    private void HandleAdOpened3(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Opened, AdTier.Low);
    private void HandleAdClosed3(object? sender, EventArgs args) => _adaptiveBanner.Post(AdEvent.Closed, AdTier.Low);
    private void HandleAdLeftApplication3(object? sender, AdValueEventArgs args) => _adaptiveBanner.Post(AdEvent.Paid, AdTier.Low);

    /// <summary>
    /// From here on the events go to the smart waterfall, with the same tier numbering as above.
    /// </summary>
    private void SmartBanner_HandleAdLoaded(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Loaded, AdTier.High);
    private void SmartBanner_HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _smartBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void SmartBanner_HandleAdOpened(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Opened, AdTier.High);
    /// <summary>
    /// The plain closed line comes from the table's HandlerLine for High, which Post handles; the
    /// handler itself writes nothing.
    /// </summary>
    private void SmartBanner_HandleAdClosed(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Closed, AdTier.High);
    private void SmartBanner_HandleAdLeftApplication(object? sender, AdValueEventArgs args) => _smartBanner.Post(AdEvent.Paid, AdTier.High);
    private void SmartBanner_HandleAdLoaded2(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void SmartBanner_HandleAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _smartBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    private void SmartBanner_HandleAdOpened2(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Opened, AdTier.Medium);
    /// <summary>
    /// HandlerLine is null for Medium, so this close leaves only what the posted action writes.
    /// </summary>
    private void SmartBanner_HandleAdClosed2(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void SmartBanner_HandleAdLeftApplication2(object? sender, AdValueEventArgs args) => _smartBanner.Post(AdEvent.Paid, AdTier.Medium);
    private void SmartBanner_HandleAdLoaded3(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Loaded, AdTier.Low);
    private void SmartBanner_HandleAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _smartBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    /// <summary>
    /// Opened, closed and paid of Low are listed in CachedActions, so repeated posts reuse one
    /// action. That works because these actions hold nothing of a single event; the Low failure
    /// below High and Medium carries an error and is not in the list.
    /// </summary>
    private void SmartBanner_HandleAdOpened3(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Opened, AdTier.Low);
    private void SmartBanner_HandleAdClosed3(object? sender, EventArgs args) => _smartBanner.Post(AdEvent.Closed, AdTier.Low);
    /// <summary>
    /// Like the other paid handlers, it drops the value; the cached action could not carry one that
    /// changes from event to event.
    /// </summary>
    private void SmartBanner_HandleAdLeftApplication3(object? sender, AdValueEventArgs args) => _smartBanner.Post(AdEvent.Paid, AdTier.Low);
}
