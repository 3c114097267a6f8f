namespace Offroad.Tests.Support.Ads;

/// <summary>One ad format as the harness drives it on a <see cref="FullScreenRig"/>: its load and show, the events
/// of its tiers' objects, and where its state is read. Scripts read as what happens: "load", "show", "offline",
/// "H+" the High object fills, "M-" the Medium one has no inventory, "M" the tier set by hand, "Lo" / "Lc" / "Lp" / "Lx" / "Lr" an opening,
/// a close (or dismissal), a paid event, a failed show and an earned reward of the Low object.</summary>
public sealed class AdFormatCase
{
    public required string Word { get; init; }
    /// <summary>The format number in its ad-unit ids ("…/11FF00000T").</summary>
    public required int UnitFormat { get; init; }
    public required Action<AdmobAdsManager> Load { get; init; }
    public required Action<FullScreenRig> Show { get; init; }
    public required Func<AdLoadingStatus> Status { get; init; }
    public required Func<int> MediumEntries { get; init; }
    /// <summary>The event of a tier's newest object, raised as the network raises it; null where the format has none.</summary>
    public required Func<FullScreenRig, string, char, Action?> Raise { get; init; }
    /// <summary>The latch a gate table can close, where the format has one.</summary>
    public Action<AdmobAdsManager, bool>? SetLatch { get; init; }
    /// <summary>Load results arrive in a callback on the main thread (not as posted events).</summary>
    public bool CallbackLoads { get; init; }
    /// <summary>Puts the format's tier flags at a tier by hand, for a format whose flags nothing else moves.</summary>
    public Action<char>? SetTier { get; init; }

    public override string ToString() => Word;

    public string Unit(char tier) => FullScreenRig.Unit(UnitFormat, "HML".IndexOf(tier) + 1);

    private static Action? Banner(FullScreenRig r, string unit, char e, AdSizeKind kind)
    {
        var b = r.Net.Banners.Last(x => x.AdUnitId == unit && x.Size.Kind == kind);
        return e switch
        {
            '+' => b.RaiseLoaded,
            '-' => () => b.RaiseFailed(),
            'o' => b.RaiseOpening,
            'c' => b.RaiseClosed,
            'p' => () => b.RaisePaid(new AdValue("USD", 1200)),
            _ => null,
        };
    }

    private static AdFormatCase BannerCase(string word, int unitFormat, AdSizeKind kind, Action<AdmobAdsManager> load,
        Action<AdmobAdsManager> show, Func<AdLoadingStatus> status, Func<int> medium) => new()
        {
            Word = word, UnitFormat = unitFormat, Load = load, Show = r => show(r.Ads), Status = status, MediumEntries = medium,
            Raise = (r, unit, e) => Banner(r, unit, e, kind),
        };

    public static readonly AdFormatCase Small = BannerCase("smallBanner", 3, AdSizeKind.Fixed, a => a.LoadSmallBanner(),
        a => a.ShowSmallBanner(AdPosition.Top), () => MediationHandler.smallBannerStatus, () => FallbackDelegates.Count(AdmobAdsManager.SmallBannerMediumECPM));

    public static readonly AdFormatCase Medium = BannerCase("mediumBanner", 4, AdSizeKind.Fixed, a => a.LoadMediumBanner(),
        a => a.ShowMediumBanner(AdPosition.TopLeft), () => MediationHandler.mediumBannerStatus, () => FallbackDelegates.Count(AdmobAdsManager.MediumbannerMediumEcpm));

    public static readonly AdFormatCase Adaptive = BannerCase("smallAdaptiveBanner", 3, AdSizeKind.AnchoredAdaptive, a => a.LoadSmallAdaptiveBanner(),
        a => a.ShowSmallAdaptiveBanner(AdPosition.Top), () => MediationHandler.smallAdaptiveBannerStatus,
        () => FallbackDelegates.Count(AdmobAdsManager.SmallAdaptivebannerMediumEcpm));

    public static readonly AdFormatCase Smart = BannerCase("smallSmartBanner", 3, AdSizeKind.Smart, a => a.LoadSmallSmartBanner(),
        a => a.ShowSmallSmartBanner(AdPosition.Top), () => MediationHandler.smallSmartBannerStatus,
        () => FallbackDelegates.Count(AdmobAdsManager.SmallsmartBannermediumEcpm));

    public static readonly AdFormatCase Interstitial = new()
    {
        Word = "iad", UnitFormat = 1, Load = a => a.LoadInterstitial(), Show = r => r.Ads.ShowInterstitial(),
        Status = () => MediationHandler.iAdStatus, MediumEntries = () => FallbackDelegates.Count(AdmobAdsManager.mediumECPM),
        SetLatch = (a, v) => a.isInterstitialADFailed = v,
        Raise = (r, unit, e) =>
        {
            var i = r.Net.Interstitials.Last(x => x.AdUnitId == unit);
            return e switch { '+' => i.RaiseLoaded, '-' => () => i.RaiseFailed(), 'o' => i.RaiseOpening, 'c' => i.RaiseClosed, _ => null };
        },
    };

    /// <summary>The video interstitial loads nothing; "fill" puts a loaded object in its High slot by hand.</summary>
    public static readonly AdFormatCase Video = new()
    {
        Word = "vad", UnitFormat = 2, Load = a => a.LoadVideo(), Show = r => r.Ads.ShowVideo(),
        Status = () => MediationHandler.vAdStatus, MediumEntries = () => FallbackDelegates.Count(AdmobAdsManager.videomediumEcpm),
        Raise = (_, _, _) => null,
        SetTier = t => (AdmobAdsManager.Video_High_Ecpm, AdmobAdsManager.Video_Medium_Ecpm, AdmobAdsManager.Video_Low_Ecpm) = (t == 'H', t == 'M', t == 'L'),
    };

    public static readonly AdFormatCase Rewarded = new()
    {
        Word = "rad", UnitFormat = 5, Load = a => a.LoadRewardedVideo(),
        // The network plays the ad it shows: from then on that object no longer reports it loaded.
        Show = r =>
        {
            var shown = r.Net.Calls.Count(c => c.StartsWith("rad:show", StringComparison.Ordinal));
            r.Ads.ShowRewardedVideo(r.Callback("reward"));
            if (r.Net.Calls.Count(c => c.StartsWith("rad:show", StringComparison.Ordinal)) > shown)
                foreach (var ad in r.Net.Rewardeds) ad.LoadedState &= ad.Shows == 0;
        },
        Status = () => MediationHandler.rAdStatus, MediumEntries = () => FallbackDelegates.Count(AdmobAdsManager.RewardVideoMediumECPM),
        SetLatch = (a, v) => a.isRewardedAdFailed = v,
        Raise = (r, unit, e) =>
        {
            var ad = r.Net.Rewardeds.Last(x => x.AdUnitId == unit);
            return e switch
            {
                '+' => ad.RaiseLoaded,
                '-' => () => ad.RaiseFailed(),
                'o' => ad.RaiseOpening,
                'c' => ad.RaiseClosed,
                'x' => ad.RaiseFailedToShow,
                'r' => ad.RaiseEarnedReward,
                _ => null,
            };
        },
    };

    public static readonly AdFormatCase RewardedInterstitial = new()
    {
        Word = "riad", UnitFormat = 6, Load = a => a.LoadRewardedInterstitial(), Show = r => r.Ads.ShowRewardedInterstitialAd(r.Callback("reward")),
        Status = () => MediationHandler.riAdStatus, MediumEntries = () => FallbackDelegates.Count(AdmobAdsManager.RewardInterstitialMediumECPM),
        CallbackLoads = true,
        Raise = (r, unit, e) =>
        {
            var load = r.Net.RewardedInterstitialLoads.Last(x => x.AdUnitId == unit);
            if (e == '+') return () => load.Succeed();
            if (e == '-') return () => load.Fail();
            var ad = (FakeFullScreenAd)load.Ad!;
            return e switch
            {
                'o' => () => ad.Raise("present"),
                'c' => () => ad.Raise("dismiss"),
                'p' => () => ad.Raise("paid"),
                'x' => () => ad.Raise("failedToPresent"),
                _ => null,
            };
        },
    };

    public static readonly AdFormatCase[] All = [Small, Medium, Adaptive, Smart, Interstitial, Video, Rewarded, RewardedInterstitial];

    public static AdFormatCase Named(string word) => All.Single(f => f.Word == word);
}
