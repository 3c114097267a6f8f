namespace Offroad.Game.Ads;

/// <summary>The waterfall of one format of one manager, driving the objects, flags and latch that the manager
/// declares for the format and the format's table names. Handlers call <see cref="Post"/> on the network's event
/// thread; everything else runs on the main thread.</summary>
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

    /// <summary>Per tier: the object the tier last showed, and whether it was asked to load again since (the
    /// reload after a reward), a load its replacement takes over.</summary>
    private readonly TAd?[] _shown = new TAd?[3];
    private readonly bool[] _reloadAfterShow = new bool[3];

    /// <summary>The tier's object, in the manager field the format names for it.</summary>
    public ref TAd? this[AdTier tier] => ref Format.Objects[tier](Owner);

    public ref bool Loaded => ref Format.LoadedFlag!(Owner);

    public ref bool TierLoaded(AdTier tier) => ref Format.TierLoadedFlags[tier](Owner);

    public bool Latched => Format.Latch != null && Format.Latch(Owner);

    public ref AdLoadingStatus Status => ref Format.Status();

    private static ReadOnlySpan<AdTier> AllTiers => [AdTier.High, AdTier.Medium, AdTier.Low];

    public bool IsReady() => Format.Ready switch
    {
        ReadyBy.LoadedFlag => Loaded,
        ReadyBy.CurrentObject => Has(Flags.Current ?? AdTier.Low),
        _ => AnyTierLoaded(),
    };

    private bool AnyTierLoaded()
    {
        foreach (var tier in AllTiers)
            if (this[tier] != null && TierLoaded(tier)) return true;
        return false;
    }

    /// <summary>The tier's object exists and, where the format can tell, holds a loaded ad.</summary>
    private bool Has(AdTier tier)
    {
        var ad = this[tier];
        if (ad == null) return false;
        if (Format.Ready == ReadyBy.AnyTier) return TierLoaded(tier);
        return Format.IsLoaded == null || Format.IsLoaded(ad);
    }

    private bool Open(Gate gate) => gate switch
    {
        Gate.SdkReady => Owner.isAdmobInitialized,
        Gate.AdsEnabled => PreferenceManager.GetAdsStatus(),
        Gate.DeviceSwitch => Owner.AdTypes != AdmobAdsManager.AdType.NoAd,
        Gate.NotReady => !IsReady(),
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
            foreach (var tier in AllTiers)
                if (Flags[tier]) LoadAt(tier);
            return;
        }
        if (Flags.Current is { } current) LoadAt(current);
    }

    private void LoadAt(AdTier tier)
    {
        // The entries first: nothing sees them before a failure, which comes after the line.
        Format.Shared.Toward(tier)?.Subscribe(Owner);
        if (Format.LoadDropsOtherEntry)
            (tier == AdTier.High ? Format.Shared.Low : tier == AdTier.Medium ? Format.Shared.Medium : null)?.Unsubscribe(Owner);
        Logging(Format.LoadLines[tier]!);
        Owner.ReportStep(Format.LoadMembers[tier]);
        var ad = Format.Request(this, tier);
        if (ad != null && ReferenceEquals(ad, _shown[(int)tier])) _reloadAfterShow[(int)tier] = true;
        if (Format.LoadSetsLoading) Status = AdLoadingStatus.Loading;
    }

    /// <summary>A fresh object for the tier's unit, the old one destroyed first where the format says so.</summary>
    public TAd NewObject(AdTier tier, bool destroyOld)
    {
        if (destroyOld && this[tier] is { } old) Format.Destroy!(old);
        var ad = Format.Create!(Unit(tier));
        this[tier] = ad;
        return ad;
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
        if (Format.OfflineShowCall is { } offline && !AdmobAdsManager.IsOnline())
        {
            Debug.Log(offline.Line);
            Owner.ReportStep(offline.Member);
        }
        else
        {
            Logging(Format.ShowLines[tier]);
            if (Format.ShowStoresReward) AdmobAdsManager.NotifyReward = reward;
            Owner.ReportStep(Format.ShowMembers[tier]);
        }
        if (Has(tier))
        {
            var ad = this[tier]!;
            Logging(Format.WillDisplay[tier]);
            if (Format.WillDisplayMembers[tier] is { } m) Owner.ReportStep(m);
            _shown[(int)tier] = ad;
            _reloadAfterShow[(int)tier] = false;
            Format.Display(Owner, ad, position);
            return;
        }
        if (Format.WhenNothingToShow == WhenNothing.Load
            || (Format.WhenNothingToShow == WhenNothing.LoadAtLow && tier == AdTier.Low))
        {
            if (Format.NotLoadedLine != null) Logging(Format.NotLoadedLine);
            Format.LoadOp(Owner);
        }
    }

    public void HideAll()
    {
        if (!AllOpen(Format.HideGates)) return;
        if (Format.Hide == HideBy.AllOneLine) Logging(Format.HideLine!);
        foreach (var tier in AllTiers)
        {
            if (Format.Hide == HideBy.CurrentOnly && tier != Flags.Current) continue;
            if (this[tier] is not { } ad) continue;
            if (Format.Hide != HideBy.AllOneLine) Logging(Format.HideLine!);
            Format.HideObject!(ad);
        }
    }

    // ---- events ----

    private static readonly Dictionary<(string, AdEvent, AdTier), Action> Cache = new();

    /// <summary>An event of the tier's object, on the network's event thread: the handler's own plain line, if any,
    /// then the action posted. Nothing of the game's state is touched here.</summary>
    public void Post(AdEvent e, AdTier tier, object? sender = null, LoadAdError? error = null)
    {
        if (!Format.Rows.TryGetValue(e, out var row)) return;
        if (row.HandlerLine[tier] is { } plain) Debug.Log(plain);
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
        // Built the first time it is needed, on the event thread, and kept for the process: the action reads
        // nothing but the format's process-wide flags, so the one built by a first manager serves any later one.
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
        if (row.EarlyMember && row.Member[tier] is { } earlyMember) Owner.ReportStep(earlyMember);
        switch (row.Guard[tier])
        {
            case Guard.TierFlag when !Flags[tier]:
            case Guard.TierLoaded when !TierLoaded(tier):
                return;
        }
        if (!row.EarlyStatus && row.Status is { } status) Status = status;
        if (row.Loaded is { } loaded) Loaded = loaded;
        if (row.TierLoaded is { } tierLoaded) TierLoaded(tier) = tierLoaded;
        if (row.Cleanup) Format.Shared.Toward(tier)?.Unsubscribe(Owner);
        if (row.Line[tier] is { } text)
        {
            var line = error == null ? text : text + error;
            if (once != null) once.Once(line);
            else Logging(line);
        }
        if (!row.EarlyMember && row.Member[tier] is { } member) Owner.ReportStep(member);
        if (row.Pay) AdmobAdsManager.NotifyReward?.Invoke();
        switch (row.Flags[tier])
        {
            case FlagStep.ToOwn: Flags.Set(tier); break;
            case FlagStep.ToHigh: Flags.Set(AdTier.High); break;
            case FlagStep.Down:
                Flags[tier] = false;
                Flags[tier + 1] = true;
                break;
            case FlagStep.ToNext: Flags.Set(tier + 1); break;
        }
        if (row.Replace[tier]) Replace(tier, sender);
        if (row.Latch && tier == AdTier.Low) Format.Latch!(Owner) = true;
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

    /// <summary>The tier's ad unit in the active id record.</summary>
    public string Unit(AdTier tier) => Format.Units[tier](Owner.ADMOB_ID);

    private static void Logging(string line) => AdmobAdsManager.Logging.Log(line);

    /// <summary>The format's row of the ad inspector.</summary>
    public AdFormatInfo Describe() =>
        new(Format.Word, Flags.Name, Status.ToString(), IsReady(), Format.Latch != null ? Latched : null,
            Format.Shared.Medium.Count, Format.Shared.Low.Count, [Unit(AdTier.High), Unit(AdTier.Medium), Unit(AdTier.Low)]);
}
