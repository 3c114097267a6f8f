/*
 * Sets up and drives the two banner ads through a pair of static tables and a pair of per-manager
 * waterfalls. A public load, show or hide call goes straight to its waterfall, which reads the
 * table for the gates, log lines, analytics members and fields to use. A load stores a new banner
 * in the tier's field and then binds that tier's handlers to it, in that order, since the binders
 * read the field. Network events come back through those handlers, which post an event and a tier
 * to be matched with a row of the table. Tier flags, fallback delegates and loaded flags are
 * static and shared by all managers, while banner objects and failed latches belong to one
 * manager.
 */
using static Offroad.Game.Analytics.AdmobGAEvents;

namespace Offroad.Game.Ads;

// Small banner (320x50, created at the top) and medium banner (300x250, created at the bottom-left): the two
// banner formats the game shows. Each loads High, then Medium, then Low through its fallback delegates; a Low
// failure closes the format for the life of this manager. A load replaces the tier's object without destroying
// the old one. The fields below carry the formats' names; the tables say what differs between the two.
public partial class AdmobAdsManager
{
    /// <summary>
    /// The four delegate types have the same empty signature but stay distinct, so the compiler
    /// rejects an entry meant for another tier or format. Names here often differ in letter case
    /// alone: SmallBannerMediumEcpm is this type, SmallBannerMediumECPM the static field that holds
    /// its entries.
    /// </summary>
    public delegate void SmallBannerMediumEcpm();
    public delegate void SmallBannerLowECPM();
    public delegate void MediumBannerMediumECPM();
    public delegate void MediumBannerLowECPM();

    /// <summary>The banners of High, Medium and Low: empty until the tier is first loaded; a load puts a new object
    /// in the tier's field without destroying the one it replaces.</summary>
    public IBannerAd? SmallBanner_High_ECPM, SmallBanner_Medium_ECPM, SmallBanner_Low_ECPM;
    /// <summary>
    /// Null until the tier's first load, and read with a null-forgiving operator by the medium
    /// binders, so an object has to be stored here before its binder runs.
    /// </summary>
    public IBannerAd? MediumBannerHighEcpm, MediumBannerMediumEcpm, MediumBannerLowEcpm;
    /// <summary>
    /// Which tier the small banner is on. High alone starts true, so the first load asks for High.
    /// Being static, the flags outlive a manager: a new one continues at the tier where the last
    /// one left off. Mind the spelling: SmallBanner_High_Ecpm is the flag, SmallBanner_High_ECPM
    /// the banner object.
    /// </summary>
    public static bool SmallBanner_High_Ecpm = true, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm;
    /// <summary>
    /// The same three flags for the medium banner, kept apart so that one format can fall to Low
    /// while the other is still on High.
    /// </summary>
    public static bool MediumBanner_High_Ecpm = true, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm;
    /// <summary>
    /// Entries that start the small banner's Medium load; null while nothing is subscribed.
    /// SmallBannerTiers reaches this field by reference, so a change made there or through the
    /// subscribe methods lands in the same place.
    /// </summary>
    public static SmallBannerMediumEcpm? SmallBannerMediumECPM;
    public static SmallBannerLowECPM? SmallBannerLowEcpm;
    public static MediumBannerMediumECPM? MediumbannerMediumEcpm;
    public static MediumBannerLowECPM? MediumbannerLowEcpm;
    /// <summary>
    /// The field goes by reference because delegates are immutable: adding or removing an entry
    /// yields a new delegate, which has to be written back to the field.
    /// </summary>
    public static void SubscribeSmallBannerMediumECPM(SmallBannerMediumEcpm entry) => FallbackDelegates.Subscribe(ref SmallBannerMediumECPM, entry);
    /// <summary>
    /// An entry is matched by its target object and method, not by delegate instance, so a freshly
    /// built delegate for the same manager and method still finds the one added earlier.
    /// </summary>
    public static void UnsubscribeSmallBannerMediumECPM(SmallBannerMediumEcpm entry) => FallbackDelegates.Unsubscribe(ref SmallBannerMediumECPM, entry);
    public static void SubscribeSmallBannerLowEcpm(SmallBannerLowECPM entry) => FallbackDelegates.Subscribe(ref SmallBannerLowEcpm, entry);
    public static void UnsubscribeSmallBannerLowEcpm(SmallBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref SmallBannerLowEcpm, entry);
    public static void SubscribeMediumbannerMediumEcpm(MediumBannerMediumECPM entry) => FallbackDelegates.Subscribe(ref MediumbannerMediumEcpm, entry);
    public static void UnsubscribeMediumbannerMediumEcpm(MediumBannerMediumECPM entry) => FallbackDelegates.Unsubscribe(ref MediumbannerMediumEcpm, entry);
    public static void SubscribeMediumbannerLowEcpm(MediumBannerLowECPM entry) => FallbackDelegates.Subscribe(ref MediumbannerLowEcpm, entry);
    public static void UnsubscribeMediumbannerLowEcpm(MediumBannerLowECPM entry) => FallbackDelegates.Unsubscribe(ref MediumbannerLowEcpm, entry);
    /// <summary>The loaded flags: process-wide, true after a loaded event of the current tier, false after a failure.</summary>
    public static bool isSmallBannerLoaded, isMediumBannerLoaded;
    /// <summary>The failed latches: set by a Low failure, never cleared while this manager lives.</summary>
    public bool isSmallBannerFailed, isMediumBannerFailed;

    // Entries are built from the interface so the call is virtual; two entries of one manager compare equal,
    // which is what lets an unsubscribe find the entry a load added.
    private static readonly SharedTiers SmallBannerTiers = new(
        new(() => ref SmallBanner_High_Ecpm, () => ref SmallBanner_Medium_Ecpm, () => ref SmallBanner_LowEcpm),
        new Fallback<SmallBannerMediumEcpm>(() => ref SmallBannerMediumECPM, m => ((MediationHandler)m).LoadSmallBanner, d => d()),
        new Fallback<SmallBannerLowECPM>(() => ref SmallBannerLowEcpm, m => ((MediationHandler)m).LoadSmallBanner, d => d()));
    /// <summary>
    /// Must stay above MediumBanner: static field initializers run in textual order, and that table
    /// copies this reference, so it would get null if the two were swapped. The lambdas return the
    /// static fields themselves rather than copies, so a flag set through them changes the public
    /// field. Both fallbacks call LoadMediumBanner; what makes one a Medium and the other a Low
    /// request is the tier flag that is true at that moment.
    /// </summary>
    private static readonly SharedTiers MediumBannerTiers = new(
        new(() => ref MediumBanner_High_Ecpm, () => ref MediumBanner_Medium_Ecpm, () => ref MediumBanner_Low_Ecpm),
        new Fallback<MediumBannerMediumECPM>(() => ref MediumbannerMediumEcpm, m => ((MediationHandler)m).LoadMediumBanner, d => d()),
        new Fallback<MediumBannerLowECPM>(() => ref MediumbannerLowEcpm, m => ((MediationHandler)m).LoadMediumBanner, d => d()));

    /// <summary>
    /// One static table serves any manager, because per-manager state is reached through the m
    /// parameter. Building it as BannerAdFormat brings in that type's settings for whatever is not
    /// set here. The small banner consults the banner switch in its load, show and hide gates, so a
    /// change to how that switch works touches all three lists. Values given in threes run High,
    /// Medium, Low, and a swapped pair would still compile while reporting under the wrong tier.
    /// </summary>
    private static readonly AdFormat<IBannerAd> SmallBanner = new BannerAdFormat
    {
        Word = "smallBanner", Shared = SmallBannerTiers, Status = () => ref smallBannerStatus, Units = BannerAdFormat.SmallUnits,
        Objects = new(m => ref m.SmallBanner_High_ECPM, m => ref m.SmallBanner_Medium_ECPM, m => ref m.SmallBanner_Low_ECPM),
        Bind = new(m => m.BindSmallBannerEvents(), m => m.BindSmallBannerEvents2(), m => m.BindSmallBannerEvents3()),
        LoadLines = new("ZQ >> Admob:smallBanner:LoadRequest_H_Ecpm", "ZQ >> Admob:smallBanner:LoadRequest_M_Ecpm", "ZQ >> Admob:smallBanner:LoadRequest_L_Ecpm"),
        LoadMembers = new(LoadSmallBanner_H_Ecpm, LoadSmallBanner_M_Ecpm, LoadSmallBanner_L_Ecpm),
        ShowLines = new("ZQ >> Admob:smallBanner:ShowCall_H_Ecpm", "ZQ >> Admob:smallBanner:ShowCall_M_Ecpm", "ZQ >> Admob:smallBanner:ShowCall_L_Ecpm"),
        ShowMembers = new(ShowSmallBanner_H_Ecpm, ShowSmallBanner_M_Ecpm, ShowSmallBanner_L_Ecpm),
        WillDisplay = new("ZQ >> Admob:smallBanner:WillDisplay", "ZQ >> Admob:smallBanner:WillDisplay_M_Ecpm", "ZQ >> Admob:smallBanner:WillDisplay_L_Ecpm"),
        LoadGates = [Gate.SdkReady, Gate.AdsEnabled, Gate.NotReady, Gate.NotLoading, Gate.DeviceSwitch, Gate.NotLatched, Gate.BannerSwitch, Gate.OnlineTwoReads],
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch, Gate.BannerSwitch],
        Rows = new()
        {
            [AdEvent.Loaded] = BannerAdFormat.Loaded.Says(
                new("ZQ >> Admob:smallBanner:Loaded_H_Ecpm", "ZQ >> Admob:smallBanner:Loaded_M_Ecpm", "ZQ >> Admob:smallBanner:Loaded_L_Ecpm"),
                new(SmallBannerLoaded_H_Ecpm, SmallBannerLoaded_M_Ecpm, SmallBannerLoaded_L_Ecpm)),
            [AdEvent.Failed] = BannerAdFormat.Failed.Says(
                new("ZQ >> Admob:smallBanner:NoInventory_H_Ecpm :: ", "ZQ >> Admob:smallBanner:NoInventory_M_Ecpm :: ", "ZQ >> Admob:smallBanner:NoInventory_L_Ecpm :: "),
                new(SmallBannerNoInventory_H_Ecpm, SmallBannerNoInventory_M_Ecpm, SmallBannerNoInventory_L_Ecpm)),
            [AdEvent.Opened] = BannerAdFormat.Opened.Says(
                new("ZQ >> Admob:smallBanner:Displayed_H_Ecpm", "ZQ >> Admob:smallBanner:Displayed_M_Ecpm", "ZQ >> Admob:smallBanner:Displayed_L_Ecpm"),
                new(SmallBannerDisplayed_H_Ecpm, SmallBannerDisplayed_M_Ecpm, SmallBannerDisplayed_L_Ecpm)),
            [AdEvent.Closed] = BannerAdFormat.Closed.Says(
                new("ZQ >> Admob:smallBanner:Closed_H_Ecpm", "ZQ >> Admob:smallBanner:Closed_M_Ecpm", "ZQ >> Admob:smallBanner:Closed_L_Ecpm"),
                new(SmallBannerClosed_H_Ecpm, SmallBannerClosed_M_Ecpm, SmallBannerClosed_L_Ecpm)),
        },
        LoadedFlag = _ => ref isSmallBannerLoaded, Latch = m => ref m.isSmallBannerFailed, LoadOp = m => ((MediationHandler)m).LoadSmallBanner(),
        // A show at Low with no object loads, with no line of its own.
        ShowErrorPrefix = "Small Banner Error: ", Hide = HideBy.AllOneLine, HideLine = "ZQ >> Admob:smallBanner:Hide", HideGates = [Gate.BannerSwitch],
        Create = unit => AdsServices.Network.CreateBanner(unit, AdSize.Banner, AdPosition.Top),
    };

    /// <summary>
    /// Unlike the small banner's table, this one sets no show or hide gates of its own and names a
    /// line for an ad that is not loaded. The two with expressions copy the shared BannerAdFormat
    /// rows before changing them, so the small banner's rows keep their own status and flag steps.
    /// Editing BannerAdFormat.Failed or Opened directly would change both formats.
    /// </summary>
    private static readonly AdFormat<IBannerAd> MediumBanner = new BannerAdFormat
    {
        Word = "mediumBanner", Shared = MediumBannerTiers, Status = () => ref mediumBannerStatus,
        Units = new(id => id.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, id => id.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, id => id.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM),
        Objects = new(m => ref m.MediumBannerHighEcpm, m => ref m.MediumBannerMediumEcpm, m => ref m.MediumBannerLowEcpm),
        Bind = new(m => m.BindMediumBannerEvents(), m => m.BindMediumBannerEvents2(), m => m.BindMediumBannerEvents3()),
        LoadLines = new("ZQ >> Admob:mediumBanner:LoadRequest_H_Ecpm", "ZQ >> Admob:mediumBanner:LoadRequest_M_Ecpm", "ZQ >> Admob:mediumBanner:LoadRequest_L_Ecpm"),
        LoadMembers = new(LoadMediumBanner_H_Ecpm, LoadMediumBanner_M_Ecpm, LoadMediumBanner_L_Ecpm),
        ShowLines = new("ZQ >> Admob:mediumBanner:ShowCall_H_Ecpm", "ZQ >> Admob:mediumBanner:ShowCall_M_Ecpm", "ZQ >> Admob:mediumBanner:ShowCall_L_Ecpm"),
        ShowMembers = new(ShowMediumBanner_H_Ecpm, ShowMediumBanner_M_Ecpm, ShowMediumBanner_L_Ecpm),
        WillDisplay = new("ZQ >> Admob:mediumBanner:WillDisplay_H_Ecpm", "ZQ >> Admob:mediumBanner:WillDisplay_M_Ecpm", "ZQ >> Admob:mediumBanner:WillDisplay_L_Ecpm"),
        NotLoadedLine = "ZQ >> Admob:mediumBanner:AdNotLoaded",
        // The banner switch is not read by the medium banner.
        LoadGates = [Gate.SdkReady, Gate.AdsEnabled, Gate.NotReady, Gate.NotLoading, Gate.DeviceSwitch, Gate.NotLatched, Gate.OnlineTwoReads],
        Rows = new()
        {
            [AdEvent.Loaded] = BannerAdFormat.Loaded.Says(
                new("ZQ >> Admob:mediumBanner:Loaded_H_Ecpm", "ZQ >> Admob:mediumBanner:Loaded_M_Ecpm", "ZQ >> Admob:mediumBanner:Loaded_L_Ecpm"),
                new(MediumBannerLoaded_H_Ecpm, MediumBannerLoaded_M_Ecpm, MediumBannerLoaded_L_Ecpm)),
            // Quirk: a failed medium banner reads as not loaded rather than without inventory.
            [AdEvent.Failed] = (BannerAdFormat.Failed with { Status = AdLoadingStatus.NotLoaded }).Says(
                new("ZQ >> Admob:mediumBanner:NoInventory_H_Ecpm :: ", "ZQ >> Admob:mediumBanner:NoInventory_M_Ecpm :: ", "ZQ >> Admob:mediumBanner:NoInventory_L_Ecpm :: "),
                new(MediumBannerNoInventory_H_Ecpm, MediumBannerNoInventory_M_Ecpm, MediumBannerNoInventory_L_Ecpm)),
            // Quirk: an opening at High or Low sends the medium banner back to High (the small banner stays where it is).
            [AdEvent.Opened] = (BannerAdFormat.Opened with { Flags = new(FlagStep.ToHigh, FlagStep.Keep, FlagStep.ToHigh) }).Says(
                new("ZQ >> Admob:mediumBanner:Displayed_H_Ecpm", "ZQ >> Admob:mediumBanner:Displayed_M_Ecpm", "ZQ >> Admob:mediumBanner:Displayed_L_Ecpm"),
                new(MediumBannerDisplayed_H_Ecpm, MediumBannerDisplayed_M_Ecpm, MediumBannerDisplayed_L_Ecpm)),
            // One closed line for every tier.
            [AdEvent.Closed] = BannerAdFormat.Closed.Says("ZQ >> Admob:mediumBanner:Closed", new(MediumBannerClosed_H_Ecpm, MediumBannerClosed_M_Ecpm, MediumBannerClosed_L_Ecpm)),
        },
        LoadedFlag = _ => ref isMediumBannerLoaded, Latch = m => ref m.isMediumBannerFailed, LoadOp = m => ((MediationHandler)m).LoadMediumBanner(),
        ShowErrorPrefix = "Medium Banner Error: ", Hide = HideBy.AllOneLine, HideLine = "ZQ >> Admob:mediumBanner:Hide",
        Create = unit => AdsServices.Network.CreateBanner(unit, AdSize.MediumRectangle, AdPosition.BottomLeft),
    };

    /// <summary>
    /// Readonly and without an initializer, so a constructor has to assign both before any
    /// operation below is called. Two managers would hold separate waterfalls yet move the same
    /// static tier flags.
    /// </summary>
    private readonly Waterfall<IBannerAd> _smallBanner, _mediumBanner;

    // ---- the operations ----

    public override bool IsSmallBannerReady() => _smallBanner.IsReady();
    public override bool IsMediumBannerReady() => _mediumBanner.IsReady();
    /// <summary>
    /// Takes no tier, since the static flags decide it. The Medium and Low fallback entries point
    /// at this same method through the interface, so it is re-entered as the waterfall steps down:
    /// with SmallBanner_Medium_Ecpm true, the call is a Medium request.
    /// </summary>
    public override void LoadSmallBanner() => _smallBanner.Load();
    /// <summary>
    /// Also the target of both fallback entries in MediumBannerTiers, so a change here affects the
    /// step down to Medium and Low as well as the game's own calls.
    /// </summary>
    public override void LoadMediumBanner() => _mediumBanner.Load();
    /// <summary>
    /// The position is known at show time, after the object was created at AdPosition.Top, so it
    /// has to travel with this call.
    /// </summary>
    public override void ShowSmallBanner(AdPosition pos) => _smallBanner.Show(pos);
    /// <summary>
    /// As with the small banner, the position comes with the show; the object itself was created at
    /// AdPosition.BottomLeft.
    /// </summary>
    public override void ShowMediumBanner(AdPosition pos) => _mediumBanner.Show(pos);
    public override void HideSmallBannerEvent() => _smallBanner.HideAll();
    /// <summary>
    /// Hiding must not depend on the current tier. When a Low banner opens, its row sends the flags
    /// back to High, so a hide that looked at the current tier would pick the High object while the
    /// Low one is on screen.
    /// </summary>
    public override void HideMediumBannerEvent() => _mediumBanner.HideAll();

    // ---- bindings: each load binds the tier's four handlers to its new object ----

    private static void BindBanner(IBannerAd b, EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failed,
        EventHandler<EventArgs> opened, EventHandler<EventArgs> closed, EventHandler<AdValueEventArgs>? paid = null)
    {
        // Handlers are added, never replaced, so binding the same object twice would post its
        // events twice. It holds because a load binds a new object once. Unlike BindRewardedAd
        // there is no null check here, so the caller must pass a real banner.
        BindLoadable(b, loaded, failed, opened, closed);
        // The six bindings below leave paid out, and neither banner table has a row for a paid
        // event. Reporting banner revenue would need both a handler passed here and a row.
        if (paid != null) b.Paid += paid;
    }

    /// <summary>
    /// Handler names carry the tier: no suffix is High, 2 is Medium, 3 is Low. The handlers ignore
    /// the sender, so this pairing of field and handlers is what ties an event to its tier.
    /// </summary>
    private void BindSmallBannerEvents() => BindBanner(SmallBanner_High_ECPM!, SmallBanner_HandleOnAdLoaded, SmallBanner_HandleOnAdFailedToLoad,
        SmallBanner_HandleOnAdOpened, SmallBanner_HandleOnAdClosed);
    private void BindSmallBannerEvents2() => BindBanner(SmallBanner_Medium_ECPM!, SmallBanner_HandleOnAdLoaded2, SmallBanner_HandleOnAdFailedToLoad2,
        SmallBanner_HandleOnAdOpened2, SmallBanner_HandleOnAdClosed2);
    private void BindSmallBannerEvents3() => BindBanner(SmallBanner_Low_ECPM!, SmallBanner_HandleOnAdLoaded3, SmallBanner_HandleOnAdFailedToLoad3,
        SmallBanner_HandleOnAdOpened3, SmallBanner_HandleOnAdClosed3);
    /// <summary>
    /// Reads the field when called, so it binds whichever High object the load has just stored.
    /// </summary>
    private void BindMediumBannerEvents() => BindBanner(MediumBannerHighEcpm!, MediumBanner_HandleOnAdLoaded, MediumBanner_HandleOnAdFailedToLoad,
        MediumBanner_HandleOnAdOpened, MediumBanner_HandleOnAdClosed);
    private void BindMediumBannerEvents2() => BindBanner(MediumBannerMediumEcpm!, MediumBanner_HandleOnAdLoaded2, MediumBanner_HandleOnAdFailedToLoad2,
        MediumBanner_HandleOnAdOpened2, MediumBanner_HandleOnAdClosed2);
    private void BindMediumBannerEvents3() => BindBanner(MediumBannerLowEcpm!, MediumBanner_HandleOnAdLoaded3, MediumBanner_HandleOnAdFailedToLoad3,
        MediumBanner_HandleOnAdOpened3, MediumBanner_HandleOnAdClosed3);

    // ---- handlers (event thread: post only) ----

    private void SmallBanner_HandleOnAdLoaded(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Loaded, AdTier.High);
    /// <summary>
    /// Failure is the one banner event that carries data onward: the load error is taken from the
    /// arguments here and travels with the post.
    /// </summary>
    private void SmallBanner_HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _smallBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void SmallBanner_HandleOnAdOpened(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Opened, AdTier.High);
    /// <summary>
    /// The post names a tier but not the object that closed, whereas the rewarded video's close
    /// passes its sender along.
    /// </summary>
    private void SmallBanner_HandleOnAdClosed(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Closed, AdTier.High);
    private void SmallBanner_HandleOnAdLoaded2(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void SmallBanner_HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _smallBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    private void SmallBanner_HandleOnAdOpened2(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Opened, AdTier.Medium);
    private void SmallBanner_HandleOnAdClosed2(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void SmallBanner_HandleOnAdLoaded3(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Loaded, AdTier.Low);
    /// <summary>
    /// Low is the last tier, so this failure sets isSmallBannerFailed and Gate.NotLatched then
    /// stops further loads by this manager. The latch is an instance field, so another manager is
    /// not stopped by it.
    /// </summary>
    private void SmallBanner_HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _smallBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    private void SmallBanner_HandleOnAdOpened3(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Opened, AdTier.Low);
    private void SmallBanner_HandleOnAdClosed3(object? sender, EventArgs args) => _smallBanner.Post(AdEvent.Closed, AdTier.Low);

    /// <summary>
    /// The loaded flag follows the current tier: a High event that arrives after the format has
    /// moved to Medium does not set isMediumBannerLoaded.
    /// </summary>
    private void MediumBanner_HandleOnAdLoaded(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Loaded, AdTier.High);
    private void MediumBanner_HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _mediumBanner.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    private void MediumBanner_HandleOnAdOpened(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Opened, AdTier.High);
    private void MediumBanner_HandleOnAdClosed(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Closed, AdTier.High);
    private void MediumBanner_HandleOnAdLoaded2(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Loaded, AdTier.Medium);
    private void MediumBanner_HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _mediumBanner.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    /// <summary>
    /// Medium is the tier whose opening keeps the flags: High, Medium, Low stay false, true, false,
    /// and the next load asks for Medium again.
    /// </summary>
    private void MediumBanner_HandleOnAdOpened2(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Opened, AdTier.Medium);
    private void MediumBanner_HandleOnAdClosed2(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Closed, AdTier.Medium);
    private void MediumBanner_HandleOnAdLoaded3(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Loaded, AdTier.Low);
    /// <summary>
    /// Leaves the status at NotLoaded, the same value as after a failure at High, so the status
    /// does not tell that the format is closed; isMediumBannerFailed does.
    /// </summary>
    private void MediumBanner_HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _mediumBanner.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    /// <summary>
    /// Flags of false, false, true become true, false, false here, so the next medium banner load
    /// starts from High again.
    /// </summary>
    private void MediumBanner_HandleOnAdOpened3(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Opened, AdTier.Low);
    /// <summary>
    /// The log line is the same for the three tiers, so the analytics member,
    /// MediumBannerClosed_L_Ecpm here, is what tells them apart.
    /// </summary>
    private void MediumBanner_HandleOnAdClosed3(object? sender, EventArgs args) => _mediumBanner.Post(AdEvent.Closed, AdTier.Low);
}
