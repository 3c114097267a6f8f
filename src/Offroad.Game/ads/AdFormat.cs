namespace Offroad.Game.Ads;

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
