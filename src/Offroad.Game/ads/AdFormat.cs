namespace Offroad.Game.Ads;

/// <summary>A format as the waterfall plays it: its tiers, its gates, its event rows and the quirks that make it
/// differ from its siblings, each a named setting. The object-kind operations (create, bind, load, show) are the
/// format's own. A family of formats is a type of its own that sets what its members share (<see cref="BannerAdFormat"/>).</summary>
public record AdFormat<TAd> where TAd : class
{
    /// <summary>The format word of its log lines ("smallBanner", "iad", …).</summary>
    public string Word { get; init; } = "";
    public SharedTiers Shared { get; init; } = null!;
    /// <summary>The tiers' ad units in the active id record.</summary>
    public PerTier<Func<AdmobId, string>> Units { get; init; }
    /// <summary>The load's request line and member per tier.</summary>
    public PerTier<string?> LoadLines { get; init; }
    public PerTier<AdmobGAEvents> LoadMembers { get; init; }
    /// <summary>The show's call line and member per tier, then the line (and, where there is one, the member) of a
    /// show that finds something to show.</summary>
    public PerTier<string> ShowLines { get; init; }
    public PerTier<AdmobGAEvents> ShowMembers { get; init; }
    public PerTier<string> WillDisplay { get; init; }
    public PerTier<AdmobGAEvents?> WillDisplayMembers { get; init; }
    /// <summary>The line of a show that has nothing to show and loads instead; null: that show writes none.</summary>
    public string? NotLoadedLine { get; init; }
    /// <summary>The manager's fields that hold the High, Medium and Low objects.</summary>
    public PerTier<ManagerField<TAd?>> Objects { get; init; }
    /// <summary>The format's status in <see cref="MediationHandler"/>.</summary>
    public StaticField<AdLoadingStatus> Status { get; init; } = null!;
    public Gate[] LoadGates { get; init; } = [];
    public Gate[] ShowGates { get; init; } = [];
    /// <summary>The work of each event; a missing row: the format ignores that event.</summary>
    public Dictionary<AdEvent, Row> Rows { get; init; } = new();
    public ReadyBy Ready { get; init; }
    /// <summary>The format's loaded flag (static for the small and medium banners, the manager's own for the others).</summary>
    public ManagerField<bool>? LoadedFlag { get; init; }
    /// <summary>Per tier: loaded and not yet dismissed (the callback-style format).</summary>
    public PerTier<ManagerField<bool>> TierLoadedFlags { get; init; }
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
    public Action<AdmobAdsManager> LoadOp { get; init; } = null!;

    // The object kind: how this format makes, binds, loads, tests and shows its ad objects.
    /// <summary>A new object for an ad unit.</summary>
    public Func<string, TAd>? Create { get; init; }
    public Action<TAd>? Destroy { get; init; }
    /// <summary>The tier's binding operation, which subscribes its handlers to the tier's object.</summary>
    public PerTier<Action<AdmobAdsManager>> Bind { get; init; }
    /// <summary>A load destroys the tier's previous object before it makes the new one (a banner load that does not
    /// leaves the old one alive).</summary>
    public bool LoadDestroysOld { get; init; }
    /// <summary>Asks for an ad at the tier; returns the object the request went to (null for the callback-style loads).</summary>
    public Func<Waterfall<TAd>, AdTier, TAd?> Request { get; init; } = null!;
    public Func<TAd, bool>? IsLoaded { get; init; }
    /// <summary>Shows an object that has an ad (at the position, for a banner).</summary>
    public Action<AdmobAdsManager, TAd, AdPosition> Display { get; init; } = null!;
    public Action<TAd>? HideObject { get; init; }
}
