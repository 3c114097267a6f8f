using Offroad.Engine;
using Offroad.Platform;
using Offroad.Platform.Ads;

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

/// <summary>The three tier flags of one format: process-wide. Exactly one is true but where a caller sets them by hand.</summary>
public sealed class TierFlags
{
    private readonly bool[] _flags = [true, false, false];

    public bool this[AdTier tier]
    {
        get => _flags[(int)tier];
        set => _flags[(int)tier] = value;
    }

    /// <summary>The first true flag, High first; null when none is.</summary>
    public AdTier? Current => _flags[0] ? AdTier.High : _flags[1] ? AdTier.Medium : _flags[2] ? AdTier.Low : null;

    /// <summary>That tier's flag true, the other two false.</summary>
    public void Set(AdTier tier)
    {
        _flags[0] = tier == AdTier.High;
        _flags[1] = tier == AdTier.Medium;
        _flags[2] = tier == AdTier.Low;
    }

    public string Name => Current?.ToString() ?? "none";
}

/// <summary>One static fallback delegate as the waterfall uses it: entries of a manager's load, added and removed atomically.</summary>
public interface IFallback
{
    void Subscribe(AdmobAdsManager manager);
    void Unsubscribe(AdmobAdsManager manager);
    /// <summary>Calls every entry of the list read once; an empty delegate is not invoked.</summary>
    void InvokeIfAny();
    int Count { get; }
    void Clear();
}

/// <summary>A typed fallback delegate: <see cref="Entries"/> is the static field the manager shows under its own name.</summary>
public sealed class Fallback<T>(Func<AdmobAdsManager, T> entryOf, Action<T> invoke) : IFallback where T : Delegate
{
    public T? Entries;

    public void Subscribe(T entry) => FallbackDelegates.Subscribe(ref Entries, entry);
    public void Unsubscribe(T entry) => FallbackDelegates.Unsubscribe(ref Entries, entry);
    public void Subscribe(AdmobAdsManager manager) => Subscribe(entryOf(manager));
    public void Unsubscribe(AdmobAdsManager manager) => Unsubscribe(entryOf(manager));

    public void InvokeIfAny()
    {
        var list = Volatile.Read(ref Entries);
        if (list != null) invoke(list);
    }

    public int Count => FallbackDelegates.Count(Volatile.Read(ref Entries));
    public void Clear() => Entries = null;
}

/// <summary>The process-wide half of a format: tier flags, the Medium and Low fallback delegates, and the loaded
/// flag where it outlives the manager.</summary>
public sealed class SharedTiers(IFallback medium, IFallback low)
{
    public readonly TierFlags Flags = new();
    public readonly IFallback Medium = medium;
    public readonly IFallback Low = low;
    public bool Loaded;

    /// <summary>The delegate a load at <paramref name="tier"/> subscribes to: the next tier's (none at Low).</summary>
    public IFallback? Toward(AdTier tier) => tier switch { AdTier.High => Medium, AdTier.Medium => Low, _ => null };

    public void Reset()
    {
        Flags.Set(AdTier.High);
        Medium.Clear();
        Low.Clear();
        Loaded = false;
    }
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
    Ready,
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
    public required StatusField Status { get; init; }
    public Gate[] LoadGates { get; init; } = [];
    public Gate[] ShowGates { get; init; } = [];
    /// <summary>Rows by event, then tier (High, Medium, Low); a missing row: the format ignores that event.</summary>
    public Dictionary<AdEvent, Row[]> Rows { get; init; } = new();
    public ReadyBy Ready { get; init; }
    /// <summary>The loaded flag lives in <see cref="SharedTiers.Loaded"/> (process-wide), not with the manager.</summary>
    public bool LoadedIsProcessWide { get; init; }
    public bool HasLatch { get; init; }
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

/// <summary>Where a format keeps its status in <see cref="MediationHandler"/>.</summary>
public delegate ref AdLoadingStatus StatusField();

/// <summary>One format of one manager: its objects, its loaded flags and latch, and the waterfall that drives
/// them. Handlers call <see cref="Post"/> on the network's event thread; everything else runs on the main thread.</summary>
public sealed class Waterfall<TAd> where TAd : class
{
    public Waterfall(AdmobAdsManager owner, AdFormat<TAd> format)
    {
        Owner = owner;
        Format = format;
    }

    public AdmobAdsManager Owner { get; }
    public AdFormat<TAd> Format { get; }
    public TierFlags Flags => Format.Shared.Flags;

    /// <summary>The objects of High, Medium and Low.</summary>
    public readonly TAd?[] Ads = new TAd?[3];
    /// <summary>Per tier: loaded and not yet dismissed (the callback-style formats).</summary>
    public readonly bool[] TierLoaded = new bool[3];
    /// <summary>Per tier: the object last shown was asked to load again, and that load is still to be answered.</summary>
    private readonly bool[] _reloadAfterShow = new bool[3];
    private readonly TAd?[] _shown = new TAd?[3];
    private bool _loaded;
    public bool Latched;

    public bool Loaded
    {
        get => Format.LoadedIsProcessWide ? Format.Shared.Loaded : _loaded;
        set
        {
            if (Format.LoadedIsProcessWide) Format.Shared.Loaded = value;
            else _loaded = value;
        }
    }

    public ref AdLoadingStatus Status => ref Format.Status();

    public TAd? this[AdTier tier]
    {
        get => Ads[(int)tier];
        set => Ads[(int)tier] = value;
    }

    public bool IsReady() => Format.Ready switch
    {
        ReadyBy.LoadedFlag => Loaded,
        ReadyBy.CurrentObject => Has(Flags[AdTier.High] ? AdTier.High : Flags[AdTier.Medium] ? AdTier.Medium : AdTier.Low),
        _ => (Ads[0] != null && TierLoaded[0]) || (Ads[1] != null && TierLoaded[1]) || (Ads[2] != null && TierLoaded[2]),
    };

    /// <summary>The tier's object exists and, where the format can tell, holds a loaded ad.</summary>
    private bool Has(AdTier tier)
    {
        var ad = this[tier];
        if (ad == null) return false;
        if (Format.Ready == ReadyBy.AnyTier) return TierLoaded[(int)tier];
        return Format.IsLoaded == null || Format.IsLoaded(ad);
    }

    private bool Open(Gate gate) => gate switch
    {
        Gate.SdkReady => Owner.isAdmobInitialized,
        Gate.AdsEnabled => PreferenceManager.GetAdsStatus(),
        Gate.DeviceSwitch => Owner.AdTypes != AdmobAdsManager.AdType.NoAd,
        Gate.Ready => !IsReady(),
        Gate.NotLoading => Status != AdLoadingStatus.Loading,
        Gate.NotLatched => !Latched,
        Gate.BannerSwitch => Constants.bannerRemoteStatus != "0",
        Gate.AdsSwitch => Constantss.adsRemoteConfigStatus != "0",
        Gate.Online => AdmobAdsManager.IsOnline(),
        Gate.OnlineTwoReads => AdmobAdsManager.IsOnlineTwoReads(),
        _ => AdsServices.IsWired,
    };

    private bool AllOpen(Gate[] gates)
    {
        foreach (var g in gates)
            if (!Open(g)) return false;
        return true;
    }

    // ---- load ----

    public void Load()
    {
        if (!AllOpen(Format.LoadGates)) return;
        if (Format.LoadEveryTrueFlag)
        {
            foreach (var tier in (ReadOnlySpan<AdTier>)[AdTier.High, AdTier.Medium, AdTier.Low])
                if (Flags[tier]) LoadAt(tier);
            return;
        }
        if (Flags.Current is { } current) LoadAt(current);
    }

    private void LoadAt(AdTier tier)
    {
        var t = Format.Tiers[(int)tier];
        // The entries first: nothing sees them before a failure, which comes after the line.
        Format.Shared.Toward(tier)?.Subscribe(Owner);
        if (Format.LoadDropsOtherEntry)
            (tier == AdTier.High ? Format.Shared.Low : tier == AdTier.Medium ? Format.Shared.Medium : null)?.Unsubscribe(Owner);
        Logging(t.LoadLine);
        Owner.ReportStep(t.LoadMember);
        var ad = Format.Request(this, tier);
        if (ad != null && ReferenceEquals(ad, _shown[(int)tier])) _reloadAfterShow[(int)tier] = true;
        if (Format.LoadSetsLoading) Status = AdLoadingStatus.Loading;
    }

    /// <summary>A fresh object for the tier's unit, the old one destroyed first where the format says so.</summary>
    public TAd NewObject(AdTier tier, bool destroyOld)
    {
        if (destroyOld && this[tier] is { } old) Format.Destroy!(old);
        return this[tier] = Format.Create!(Format.Tiers[(int)tier].Unit(Owner.ADMOB_ID));
    }

    // ---- show and hide ----

    public void Show(AdPosition position, MediationHandler.RewardUserDelegate? reward = null)
    {
        if (Format.ShowErrorPrefix == null)
        {
            ShowUnguarded(position, reward);
            return;
        }
        try
        {
            ShowUnguarded(position, reward);
        }
        catch (Exception ex)
        {
            Debug.Log(Format.ShowErrorPrefix + ex);
        }
    }

    private void ShowUnguarded(AdPosition position, MediationHandler.RewardUserDelegate? reward)
    {
        if (!AllOpen(Format.ShowGates)) return;
        if (Flags.Current is not { } tier) return;
        var t = Format.Tiers[(int)tier];
        if (Format.OfflineShowCall is { } offline && !AdmobAdsManager.IsOnline())
        {
            Debug.Log(offline.Line);
            Owner.ReportStep(offline.Member);
        }
        else
        {
            Logging(t.ShowLine);
            if (Format.ShowStoresReward) AdmobAdsManager.NotifyReward = reward;
            Owner.ReportStep(t.ShowMember);
        }
        if (Has(tier))
        {
            var ad = this[tier]!;
            Logging(t.WillDisplay);
            if (t.WillDisplayMember is { } m) Owner.ReportStep(m);
            _shown[(int)tier] = ad;
            _reloadAfterShow[(int)tier] = false;
            Format.Display(Owner, ad, position);
            return;
        }
        if (Format.WhenNothingToShow == WhenNothing.Load
            || (Format.WhenNothingToShow == WhenNothing.LoadAtLow && tier == AdTier.Low))
        {
            if (t.NotLoadedLine != null) Logging(t.NotLoadedLine);
            Format.LoadOp(Owner);
        }
    }

    public void HideAll()
    {
        if (!AllOpen(Format.HideGates)) return;
        switch (Format.Hide)
        {
            case HideBy.AllOneLine:
                Logging(Format.HideLine!);
                foreach (var ad in Ads)
                    if (ad != null) Format.HideObject!(ad);
                return;
            case HideBy.AllLineEach:
                foreach (var ad in Ads)
                {
                    if (ad == null) continue;
                    Logging(Format.HideLine!);
                    Format.HideObject!(ad);
                }
                return;
            default:
                if (Flags.Current is { } tier && this[tier] is { } current)
                {
                    Logging(Format.HideLine!);
                    Format.HideObject!(current);
                }
                return;
        }
    }

    // ---- events ----

    private static readonly Dictionary<(string, AdEvent, AdTier), Action> Cache = new();

    /// <summary>An event of the tier's object, on the network's event thread: the handler's own plain line, if any,
    /// then the action posted. Nothing of the game's state is touched here.</summary>
    public void Post(AdEvent e, AdTier tier, object? sender = null, LoadAdError? error = null)
    {
        var row = Format.RowOf(e, tier);
        if (row == null) return;
        if (row.HandlerLine != null) Debug.Log(row.HandlerLine);
        if (!Format.PrintOnce)
        {
            AdsServices.Network.PostToMainThread(ActionFor(e, tier, row, sender, error));
            return;
        }
        AdmobAdsManager.Dispatch(once => Run(row, tier, once, sender, error));
    }

    private Action ActionFor(AdEvent e, AdTier tier, Row row, object? sender, LoadAdError? error)
    {
        if (Array.IndexOf(Format.CachedActions, (e, tier)) < 0) return () => Run(row, tier, null, sender, error);
        // Built the first time on the event thread; two threads building it at once is harmless (the copies are
        // equivalent: the action reads nothing but the format's process-wide flags).
        lock (Cache)
        {
            if (!Cache.TryGetValue((Format.Word, e, tier), out var cached))
                Cache[(Format.Word, e, tier)] = cached = () => Run(row, tier, null, sender, error);
            return cached;
        }
    }

    internal static void ClearCachedActions()
    {
        lock (Cache) Cache.Clear();
    }

    /// <summary>The work of one event on the main thread (see <see cref="Row"/> for the order).</summary>
    public void Run(Row row, AdTier tier, AdmobAdsManager.DispatchedAction? once, object? sender, LoadAdError? error)
    {
        if (row.EarlyStatus && row.Status is { } early) Status = early;
        if (row.EarlyMember && row.Member is { } earlyMember) Owner.ReportStep(earlyMember);
        switch (row.Guard)
        {
            case Guard.TierFlag when !Flags[tier]:
            case Guard.TierLoaded when !TierLoaded[(int)tier]:
                return;
        }
        if (!row.EarlyStatus && row.Status is { } status) Status = status;
        if (row.Loaded is { } loaded) Loaded = loaded;
        if (row.TierLoaded is { } tierLoaded) TierLoaded[(int)tier] = tierLoaded;
        if (row.Cleanup) Format.Shared.Toward(tier)?.Unsubscribe(Owner);
        if (row.Line != null)
        {
            var line = error == null ? row.Line : row.Line + error;
            if (once != null) once.Once(line);
            else Logging(line);
        }
        if (!row.EarlyMember && row.Member is { } member) Owner.ReportStep(member);
        if (row.Pay) AdmobAdsManager.NotifyReward?.Invoke();
        switch (row.Flags)
        {
            case FlagStep.ToOwn: Flags.Set(tier); break;
            case FlagStep.ToHigh: Flags.Set(AdTier.High); break;
            case FlagStep.Down:
                Flags[tier] = false;
                Flags[tier + 1] = true;
                break;
            case FlagStep.ToNext: Flags.Set(tier + 1); break;
        }
        if (row.Replace) Replace(tier, sender);
        if (row.Latch) Latched = true;
        if (row.Next) Format.Shared.Toward(tier)?.InvokeIfAny();
        if (row.Reload) Format.LoadOp(Owner);
    }

    /// <summary>A new object for the tier in place of the one whose ad just ended. A load asked of the shown object
    /// after it was shown (the reload after a reward) is made again on the new object, with its handlers, so the ad
    /// it brings is the one the ready check sees; no line is written for it, the request's line was. An event of an
    /// object already replaced replaces nothing.</summary>
    private void Replace(AdTier tier, object? sender)
    {
        var i = (int)tier;
        var takeOver = Format.ReplaceTakesOverReload;
        if (takeOver && sender != null && this[tier] != null && !ReferenceEquals(sender, this[tier])) return;
        var carry = takeOver && _reloadAfterShow[i];
        _reloadAfterShow[i] = false;
        _shown[i] = null;
        NewObject(tier, Format.ReplaceDestroys);
        if (carry) Format.Request(this, tier);
    }

    private static void Logging(string line) => AdmobAdsManager.Logging.Log(line);

    /// <summary>The format's row of the ad inspector.</summary>
    public AdFormatInfo Describe() =>
        new(Format.Word, Flags.Name, Status.ToString(), IsReady(), Format.HasLatch ? Latched : null,
            Format.Shared.Medium.Count, Format.Shared.Low.Count, Array.ConvertAll(Format.Tiers, t => t.Unit(Owner.ADMOB_ID)));
}
