using Offroad.Platform;

namespace Offroad.Game;

/// <summary>The eCPM tiers, in the order a waterfall walks them.</summary>
public enum AdTier
{
    High = 0,
    Medium = 1,
    Low = 2,
}

/// <summary>What the network reports of one ad object.</summary>
public enum AdEvent
{
    Loaded,
    Failed,
    Opened,
    Closed,
    /// <summary>Banners: the paid event, logged as a click. Rewarded interstitial: its paid event.</summary>
    Paid,
    FailedToShow,
    EarnedReward,
}
/// <summary>How an action leaves the tier flags.</summary>
public enum FlagStep
{
    Keep,
    /// <summary>The action's own tier becomes the only true flag.</summary>
    ToOwn,
    ToHigh,
    /// <summary>The own flag false and the next tier's true; the third flag is left as it is.</summary>
    Down,
    /// <summary>The next tier becomes the only true flag.</summary>
    ToNext,
}

/// <summary>What the action tests before it does anything more.</summary>
public enum Guard
{
    /// <summary>Its own tier's flag: events of an object whose tier is no longer current change nothing.</summary>
    TierFlag,
    None,
    /// <summary>The tier's own loaded flag (shown and not yet dismissed), not the tier flag.</summary>
    TierLoaded,
}

/// <summary>The work of one dispatched action (one event of one tier), done in this order: the pre-guard steps, the
/// guard, status, loaded flags, clean-up, the line, the member, the reward, the flags, the replacement, the latch,
/// the next load. Steps whose relative order nobody can see (a status and a flag, a member and a line) keep this
/// one order; the ones that can be seen (a line before the load it causes, before the reward callback) keep theirs.</summary>
/// <param name="Line">The ad log line; a failure appends the failure's text. Null: no line.</param>
/// <param name="HandlerLine">A plain line the handler writes on the event thread, before it posts.</param>
/// <param name="EarlyStatus">Set the status before the guard, whatever the tier flags say.</param>
/// <param name="EarlyMember">Report the member before the guard.</param>
/// <param name="Cleanup">Remove one of this manager's entries from the delegate this tier's load subscribed to.</param>
/// <param name="Loaded">The format's loaded flag becomes this.</param>
/// <param name="TierLoaded">The tier's own loaded flag becomes this.</param>
/// <param name="Pay">Invoke the reward slot <see cref="AdmobAdsManager.NotifyReward"/>.</param>
/// <param name="Replace">Replace the tier's object with a new one for the same unit.</param>
/// <param name="Next">Invoke the next tier's fallback delegate (the failure walk).</param>
/// <param name="Reload">Call the format's load again.</param>
public sealed record Row(string? Line, AdmobGAEvents? Member = null, AdLoadingStatus? Status = null, FlagStep Flags = FlagStep.Keep,
    bool Cleanup = false, bool? Loaded = null, Guard Guard = Guard.TierFlag, string? HandlerLine = null,
    bool EarlyStatus = false, bool EarlyMember = false, bool? TierLoaded = null, bool Pay = false, bool Replace = false,
    bool Latch = false, bool Next = false, bool Reload = false);

/// <summary>The gates in front of a load or a show, each tested in the order a format lists them.</summary>
public enum Gate
{
    SdkReady,
    AdsEnabled,
    DeviceSwitch,
    NotReady,
    NotLoading,
    NotLatched,
    BannerSwitch,
    AdsSwitch,
    Online,
    /// <summary>The banner loads' online test: the state read twice, first for carrier data, then for LAN.</summary>
    OnlineTwoReads,
    /// <summary>An ads network is wired (a host that wires none runs the game without ads). For the loads that do not
    /// wait for the SDK-ready flag, the one place that could otherwise reach for a network that is not there.</summary>
    Wired,
}

/// <summary>How a format answers its ready check.</summary>
public enum ReadyBy
{
    /// <summary>The format's loaded flag.</summary>
    LoadedFlag,
    /// <summary>The current tier's object (Low when neither High nor Medium is set) exists and reports a loaded ad.</summary>
    CurrentObject,
    /// <summary>Any tier holds an object whose own loaded flag is set; the tier flags are not consulted.</summary>
    AnyTier,
}

/// <summary>What a show does when the current tier has nothing to show.</summary>
public enum WhenNothing
{
    Nothing,
    /// <summary>At the Low tier only: the not-loaded line, if any, then the format's load.</summary>
    LoadAtLow,
    /// <summary>At any tier: the format's load.</summary>
    Load,
}

/// <summary>How a hide treats the tiers' objects.</summary>
public enum HideBy
{
    /// <summary>One line, then every object there is.</summary>
    AllOneLine,
    /// <summary>Every object there is, each with its own line.</summary>
    AllLineEach,
    /// <summary>The current tier's object only, with one line.</summary>
    CurrentOnly,
}

/// <summary>One tier of a format: its unit, its load's line and member, its show's lines and member.</summary>
public sealed record TierLines(Func<AdmobId, string> Unit, string LoadLine, AdmobGAEvents LoadMember, string ShowLine,
    AdmobGAEvents ShowMember, string WillDisplay, AdmobGAEvents? WillDisplayMember = null, string? NotLoadedLine = null);

/// <summary>A format as the waterfall plays it: its tiers, its gates, its event rows and the quirks that make it
/// differ from its siblings, each a named setting. The object-kind operations (create, bind, load, show) are the
/// format's own.</summary>
public sealed class AdFormat<TAd> where TAd : class
{
    /// <summary>The format word of its log lines ("smallBanner", "iad", …).</summary>
    public required string Word { get; init; }
    public required SharedTiers Shared { get; init; }
    public required TierLines[] Tiers { get; init; }
    /// <summary>The manager's fields that hold the High, Medium and Low objects.</summary>
    public required ManagerField<TAd?>[] Objects { get; init; }
    /// <summary>The format's status in <see cref="MediationHandler"/>.</summary>
    public required StaticField<AdLoadingStatus> Status { get; init; }
    public Gate[] LoadGates { get; init; } = [];
    public Gate[] ShowGates { get; init; } = [];
    /// <summary>Rows by event, then tier (High, Medium, Low); a missing row: the format ignores that event.</summary>
    public Dictionary<AdEvent, Row[]> Rows { get; init; } = new();
    public ReadyBy Ready { get; init; }
    /// <summary>The format's loaded flag (static for the small and medium banners, the manager's own for the others).</summary>
    public ManagerField<bool>? LoadedFlag { get; init; }
    /// <summary>Per tier: loaded and not yet dismissed (the callback-style format).</summary>
    public ManagerField<bool>[]? TierLoadedFlags { get; init; }
    /// <summary>The failed latch; null where the format has none.</summary>
    public ManagerField<bool>? Latch { get; init; }
    /// <summary>Each action writes its line only while its print-once flag is false (false: every time it passes its guard).</summary>
    public bool PrintOnce { get; init; } = true;
    /// <summary>Actions cached in a static slot on first need and posted again for every later event of their kind,
    /// by (event, tier). They are the ones that need nothing but the format's process-wide state.</summary>
    public (AdEvent Event, AdTier Tier)[] CachedActions { get; init; } = [];
    /// <summary>The load also removes one entry from the delegate the other walk step subscribes to (Low at High,
    /// Medium at Medium).</summary>
    public bool LoadDropsOtherEntry { get; init; }
    /// <summary>The load tests every tier flag in turn rather than the first true one (one request per true flag).</summary>
    public bool LoadEveryTrueFlag { get; init; }
    /// <summary>The load sets the status to Loading after asking for the ad (the banner loads do not).</summary>
    public bool LoadSetsLoading { get; init; }
    /// <summary>The show-call line and member when the device is offline (replacing the tier's); null: the show ignores the network.</summary>
    public (string Line, AdmobGAEvents Member)? OfflineShowCall { get; init; }
    public WhenNothing WhenNothingToShow { get; init; }
    /// <summary>The show keeps its caller's reward callback in <see cref="AdmobAdsManager.NotifyReward"/>.</summary>
    public bool ShowStoresReward { get; init; }
    /// <summary>Text before the error of a show that failed inside; null: the show catches nothing.</summary>
    public string? ShowErrorPrefix { get; init; }
    public HideBy Hide { get; init; }
    public string? HideLine { get; init; }
    public Gate[] HideGates { get; init; } = [];
    /// <summary>The close's replacement destroys the old object first (the rewarded video only drops it).</summary>
    public bool ReplaceDestroys { get; init; }
    /// <summary>A replacement takes over a load asked of the shown object after it was shown (the reload after a
    /// reward), and an event of an object already replaced replaces nothing.</summary>
    public bool ReplaceTakesOverReload { get; init; }
    /// <summary>The format's load operation, as its show and its reload call it (through the mediation interface
    /// where the operation belongs to it).</summary>
    public required Action<AdmobAdsManager> LoadOp { get; init; }

    // The object kind: how this format makes, binds, loads, tests and shows its ad objects.
    /// <summary>A new object for an ad unit.</summary>
    public Func<string, TAd>? Create { get; init; }
    public Action<TAd>? Destroy { get; init; }
    /// <summary>Asks for an ad at the tier; returns the object the request went to (null for the callback-style loads).</summary>
    public required Func<Waterfall<TAd>, AdTier, TAd?> Request { get; init; }
    public Func<TAd, bool>? IsLoaded { get; init; }
    /// <summary>Shows an object that has an ad (at the position, for a banner).</summary>
    public required Action<AdmobAdsManager, TAd, AdPosition> Display { get; init; }
    public Action<TAd>? HideObject { get; init; }

    public Row? RowOf(AdEvent e, AdTier tier) => Rows.TryGetValue(e, out var rows) ? rows[(int)tier] : null;
}
