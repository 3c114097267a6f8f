namespace Offroad.Game.Ads;

/// <summary>A banner format: what the four banner formats share, set before the format's own settings. A banner
/// shows one tier's object, loads at Low when there is none, and loads by making the tier's object anew, binding it,
/// asking it to load and hiding it until shown. The work of its events comes from the rows below, with the format's
/// own lines and members put in by <see cref="Row.Says"/>.</summary>
public sealed record BannerAdFormat : AdFormat<IBannerAd>
{
    public BannerAdFormat()
    {
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch];
        Ready = ReadyBy.LoadedFlag;
        WhenNothingToShow = WhenNothing.LoadAtLow;
        Request = LoadAnew;
        Display = ShowAt;
        HideObject = b => b.Hide();
    }

    /// <summary>The small banner's units, which the adaptive and smart banners use as well.</summary>
    public static readonly PerTier<Func<AdmobId, string>> SmallUnits =
        new(id => id.ADMOB_BANNER_AD_ID_HIGH__ECPM, id => id.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, id => id.ADMOB_BANNER_AD_ID_LOW__ECPM);

    // The small and the medium banner: a Low failure closes the format; loads and closes bring the flags back.
    public static readonly Row Loaded = new(Status: AdLoadingStatus.Loaded, Flags: FlagStep.ToOwn, Cleanup: true, Loaded: true);
    public static readonly Row Failed = new(Status: AdLoadingStatus.NoInventory, Flags: new(FlagStep.Down, FlagStep.ToNext, FlagStep.ToHigh),
        Loaded: false, Latch: true, Next: true);
    public static readonly Row Opened = new(Cleanup: true);
    public static readonly Row Closed = new(Flags: FlagStep.ToHigh, Cleanup: true);

    // The adaptive and the smart banner: no row moves the flags but the High and Medium failures, so these formats
    // never climb back from Low; no latch: the next load tries Low again.
    public static readonly Row DownOnlyLoaded = Loaded with { Flags = FlagStep.Keep };
    public static readonly Row DownOnlyFailed = Failed with { Flags = new(FlagStep.Down, FlagStep.ToNext, FlagStep.Keep), Latch = false };
    /// <summary>Opening, closed and paid (logged as a click): the line, the member and the clean-up.</summary>
    public static readonly Row DownOnlySeen = new(Cleanup: true);

    private static IBannerAd LoadAnew(Waterfall<IBannerAd> w, AdTier tier)
    {
        var banner = w.NewObject(tier, w.Format.LoadDestroysOld);
        w.Format.Bind[tier](w.Owner);
        banner.Load(new AdRequest.Builder().Build());
        banner.Hide();
        return banner;
    }

    /// <summary>Hide, show and move, in this order. The loaded flag is not consulted: an object still loading, or
    /// whose load failed, is made visible all the same.</summary>
    private static void ShowAt(AdmobAdsManager _, IBannerAd banner, AdPosition pos)
    {
        banner.Hide();
        banner.Show();
        banner.SetPosition(pos);
    }
}
