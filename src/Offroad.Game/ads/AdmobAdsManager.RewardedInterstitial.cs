using System.Globalization;
using static Offroad.Game.Analytics.AdmobGAEvents;

namespace Offroad.Game.Ads;

// Rewarded interstitial: loaded callback-style (the ad object arrives with the load result), reward paid on dismissal.
public partial class AdmobAdsManager
{
    public delegate void RewardInterstitialMediumEcpm();
    public delegate void RewardInterstitialLowEcpm();

    private const string Presented = "Rewarded interstitial ad has presented.", FailedToPresent = "Rewarded interstitial ad has failed to present.";
    private const string Dismissed = "Rewarded interstitial ad has dismissed presentation.", PaidEvent = "Rewarded interstitial ad has received a paid event.";

    /// <summary>Each tier's ad as its last successful load delivered it; never cleared.</summary>
    public IRewardedInterstitialAd? rewardedInterstitialAdHighECPM, rewardedInterstitialAdMediumECPM, rewardedInterstitialAdLowECPM;
    /// <summary>The tier's ad is loaded and not yet dismissed.</summary>
    public bool rewardedInterstitialHighECPMLoaded, rewardedInterstitialMediumECPMLoaded, rewardedInterstitialLowECPMLoaded;
    public static bool RewardInterstitial_High_ECPM = true, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm;
    public static RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM;
    public static RewardInterstitialLowEcpm? RewardInterstitialLowECPM;
    public static void SubscribeRewardInterstitialMediumECPM(RewardInterstitialMediumEcpm entry) => FallbackDelegates.Subscribe(ref RewardInterstitialMediumECPM, entry);
    public static void UnsubscribeRewardInterstitialMediumECPM(RewardInterstitialMediumEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardInterstitialMediumECPM, entry);
    public static void SubscribeRewardInterstitialLowECPM(RewardInterstitialLowEcpm entry) => FallbackDelegates.Subscribe(ref RewardInterstitialLowECPM, entry);
    public static void UnsubscribeRewardInterstitialLowECPM(RewardInterstitialLowEcpm entry) => FallbackDelegates.Unsubscribe(ref RewardInterstitialLowECPM, entry);

    private static readonly SharedTiers RiTiers = new(
        new(() => ref RewardInterstitial_High_ECPM, () => ref RewardInterstitial_Medium_Ecpm, () => ref RewardInterstitial_Low_Ecpm),
        new Fallback<RewardInterstitialMediumEcpm>(() => ref RewardInterstitialMediumECPM, m => ((MediationHandler)m).LoadRewardedInterstitial, d => d()),
        new Fallback<RewardInterstitialLowEcpm>(() => ref RewardInterstitialLowECPM, m => ((MediationHandler)m).LoadRewardedInterstitial, d => d()));

    private static readonly AdFormat<IRewardedInterstitialAd> RewardedInterstitialFormat = new()
    {
        Word = "riad", Shared = RiTiers, Status = () => ref riAdStatus,
        Units = new(id => id.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM, id => id.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM,
            id => id.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM),
        Objects = new(m => ref m.rewardedInterstitialAdHighECPM, m => ref m.rewardedInterstitialAdMediumECPM, m => ref m.rewardedInterstitialAdLowECPM),
        TierLoadedFlags =
            new(m => ref m.rewardedInterstitialHighECPMLoaded, m => ref m.rewardedInterstitialMediumECPMLoaded, m => ref m.rewardedInterstitialLowECPMLoaded),
        // The tier's four presentation handlers, subscribed to the ad its load delivered.
        Bind = new(
            m => BindRewardedInterstitial(m.rewardedInterstitialAdHighECPM!, m.RewardedInterstitialHandleAdFailedToPresentHighECPM,
                m.RewardedInterstitialHandleAdDidPresentHighECPM, m.RewardedInterstitialHandleAdDidDismissHighECPM, m.RewardedInterstitialHandlePaidEventHighECPM),
            m => BindRewardedInterstitial(m.rewardedInterstitialAdMediumECPM!, m.RewardedInterstitialHandleAdFailedToPresentMediumECPM,
                m.RewardedInterstitialHandleAdDidPresentMediumECPM, m.RewardedInterstitialHandleAdDidDismissMediumECPM, m.RewardedInterstitialHandlePaidEventMediumECPM),
            m => BindRewardedInterstitial(m.rewardedInterstitialAdLowECPM!, m.RewardedInterstitialHandleAdFailedToPresentLowECPM,
                m.RewardedInterstitialHandleAdDidPresentLowECPM, m.RewardedInterstitialHandleAdDidDismissLowECPM, m.RewardedInterstitialHandlePaidEventLowECPM)),
        LoadLines = new("ZQ >> Admob:riad:LoadRequest_H_Ecpm", "ZQ >> Admob:riad:LoadRequest_M_Ecpm", "ZQ >> Admob:riad:LoadRequest_L_Ecpm"),
        LoadMembers = new(LoadRewardedInterstitialAd_H_ECPM, LoadRewardedInterstitialAd_M_ECPM, LoadRewardedInterstitialAd_L_ECPM),
        ShowLines = new("ZQ >> Admob:riad:ShowCall_H_ECPM", "ZQ >> Admob:riad:ShowCall_M_ECPM", "ZQ >> Admob:riad:ShowCall_L_ECPM"),
        ShowMembers = new(ShowRewardedInterstitialAd_H_ECPM, ShowRewardedInterstitialAd_M_ECPM, ShowRewardedInterstitialAd_L_ECPM),
        WillDisplay = new("ZQ >> Admob:riad:WillDisplay_H_ECPM", "ZQ >> Admob:riad:WillDisplay_M_ECPM", "ZQ >> Admob:riad:WillDisplay_L_ECPM"),
        // Neither the device switch nor the ads-enabled check is consulted, and there is no failed latch.
        LoadGates = [Gate.SdkReady, Gate.NotReady, Gate.NotLoading, Gate.AdsSwitch, Gate.Online],
        // The show tests no gate at all.
        ShowGates = [],
        Rows = new()
        {
            // The success path of a load callback, run where the network calls back: no member, no status, no flags.
            [AdEvent.Loaded] = new(new("ZQ >> Admob:riad:Loaded_H_ECPM", "ZQ >> Admob:riad:Loaded_M_ECPM", "ZQ >> Admob:riad:Loaded_L_ECPM"),
                Guard: Guard.None, TierLoaded: true),
            // The failures test no tier flag.
            [AdEvent.Failed] = new(new("ZQ >> Admob:riad:NoInventory_H_Ecpm :: ", "ZQ >> Admob:riad:NoInventory_M_Ecpm :: ", "ZQ >> Admob:riad:NoInventory_L_Ecpm :: "),
                new(RewardedInterstitialNoInventory_H_ECPM, RewardedInterstitialNoInventory_M_ECPM, RewardedInterstitialNoInventory_L_ECPM),
                AdLoadingStatus.NoInventory, new(FlagStep.ToNext, FlagStep.ToNext, FlagStep.ToHigh), Guard: Guard.None, Next: true),
            // A failed presentation leaves the ad counted as loaded: a later show tries the same object again.
            [AdEvent.FailedToShow] = new(new("ZQ >> Admob:riad:FailedToShow:HECPM", "ZQ >> Admob:riad:FailedToShow:MECPM", "ZQ >> Admob:riad:FailedToShow:LECPM"),
                Status: AdLoadingStatus.NotLoaded, HandlerLine: new(null, FailedToPresent, FailedToPresent)),
            [AdEvent.Opened] = new(new("ZQ >> Admob:riad:Displayed_H_Ecpm", "ZQ >> Admob:riad:Displayed_M_Ecpm", "ZQ >> Admob:riad:Displayed_L_Ecpm"),
                new(RewardedInterstitialAdDisplayed_H_ECPM, RewardedInterstitialAdDisplayed_M_ECPM, RewardedInterstitialAdDisplayed_L_ECPM),
                AdLoadingStatus.NotLoaded, Cleanup: true, HandlerLine: Presented),
            // Dismissal pays the reward. Its test is the tier's own loaded flag (this tier's ad was shown and not yet
            // dismissed), not the tier flag: the paid event of a Medium or Low ad moves the tier flags to High, and the
            // network may report it before the dismissal; testing the tier flag would then drop the reward the player
            // watched for. The loaded flag also keeps a repeated dismissal report from paying twice.
            [AdEvent.Closed] = new(new("ZQ >> Admob:riad:Closed_H_Ecpm", "ZQ >> Admob:riad:Closed_M_Ecpm", "ZQ >> Admob:riad:Closed_L_Ecpm"),
                new(RewardedInterstitialAdClosed_H_ECPM, RewardedInterstitialAdClosed_M_ECPM, RewardedInterstitialAdClosed_L_ECPM), AdLoadingStatus.NotLoaded,
                FlagStep.ToHigh, Cleanup: true, Guard: Guard.TierLoaded, HandlerLine: Dismissed, TierLoaded: false, Pay: true, Reload: true),
            // The paid event pays nothing, whatever its line says; it resets the tier flags to High.
            [AdEvent.Paid] = new(new("ZQ >> give reward to user after watching riAd_H_Ecpm", "ZQ >> give reward to user after watching riAd_M_Ecpm",
                "ZQ >> give reward to user after watching riAd_L_Ecpm"),
                new(RewardedInterstitialAdReward_H_ECPM, RewardedInterstitialAdReward_M_ECPM, RewardedInterstitialAdReward_L_ECPM),
                Flags: FlagStep.ToHigh, Cleanup: true, HandlerLine: PaidEvent),
        },
        Ready = ReadyBy.AnyTier, LoadDropsOtherEntry = true, LoadSetsLoading = true,
        // Three tests one after the other, not alternatives; exactly one flag is true, so one request is made.
        LoadEveryTrueFlag = true,
        WhenNothingToShow = WhenNothing.Nothing, ShowStoresReward = true, LoadOp = m => ((MediationHandler)m).LoadRewardedInterstitial(),
        Request = (w, t) =>
        {
            AdsServices.Network.LoadRewardedInterstitial(w.Unit(t), new AdRequest.Builder().Build(),
                w.Owner.RewardedInterstitialCallback(t));
            return null;
        },
        Display = (m, ad, _) => ad.Show(m.userEarnedRewardCallback),
    };

    private readonly Waterfall<IRewardedInterstitialAd> _rewardedInterstitial;

    // ---- the operations ----

    public override void LoadRewardedInterstitial() => _rewardedInterstitial.Load();
    public override bool IsRewardedInterstitialAdReady() => _rewardedInterstitial.IsReady();

    /// <summary>Keeps <paramref name="_delegate"/> as the reward callback and shows the current tier's ad if it is loaded.</summary>
    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate) => _rewardedInterstitial.Show(AdPosition.Center, _delegate);

    private Action<IRewardedInterstitialAd?, LoadAdError?> RewardedInterstitialCallback(AdTier tier) => tier switch
    {
        AdTier.High => adLoadCallbackHighECPM,
        AdTier.Medium => adLoadCallbackMediumECPM,
        _ => adLoadCallbackLowECPM,
    };

    // Load callbacks run directly where the network delivers the result (the main thread, at a frame boundary):
    // the success path does its work here; the failure path writes its line and posts.

    public void adLoadCallbackHighECPM(IRewardedInterstitialAd? ad, LoadAdError? error) => RewardedInterstitialLoaded(AdTier.High, ad, error);
    public void adLoadCallbackMediumECPM(IRewardedInterstitialAd? ad, LoadAdError? error) => RewardedInterstitialLoaded(AdTier.Medium, ad, error);
    public void adLoadCallbackLowECPM(IRewardedInterstitialAd? ad, LoadAdError? error) => RewardedInterstitialLoaded(AdTier.Low, ad, error);

    private void RewardedInterstitialLoaded(AdTier tier, IRewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (error != null || ad == null)
        {
            var e = error ?? new LoadAdError(LoadAdError.InternalError, "no ad was delivered");
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", e.GetMessage()));
            _rewardedInterstitial.Post(AdEvent.Failed, tier, error: e);
            return;
        }
        _rewardedInterstitial[tier] = ad;
        RewardedInterstitialFormat.Bind[tier](this);
        _rewardedInterstitial.Run(RewardedInterstitialFormat.Rows[AdEvent.Loaded], tier, null, null, null);
    }

    private static void BindRewardedInterstitial(IRewardedInterstitialAd ad, EventHandler<AdErrorEventArgs> failedToPresent,
        EventHandler<EventArgs> presented, EventHandler<EventArgs> dismissed, EventHandler<AdValueEventArgs> paid)
    {
        ad.FailedToPresentFullScreenContent += failedToPresent;
        ad.DidPresentFullScreenContent += presented;
        ad.DidDismissFullScreenContent += dismissed;
        ad.PaidEvent += paid;
    }

    // Presentation handlers run on the network's event thread: a plain line (where the table gives one), then a post.
    // The event arguments (the presentation error, the paid amount) are not used.

    public void RewardedInterstitialHandleAdFailedToPresentHighECPM(object? sender, AdErrorEventArgs args) => _rewardedInterstitial.Post(AdEvent.FailedToShow, AdTier.High);
    public void RewardedInterstitialHandleAdFailedToPresentMediumECPM(object? sender, AdErrorEventArgs args) => _rewardedInterstitial.Post(AdEvent.FailedToShow, AdTier.Medium);
    public void RewardedInterstitialHandleAdFailedToPresentLowECPM(object? sender, AdErrorEventArgs args) => _rewardedInterstitial.Post(AdEvent.FailedToShow, AdTier.Low);
    public void RewardedInterstitialHandleAdDidPresentHighECPM(object? sender, EventArgs args) => _rewardedInterstitial.Post(AdEvent.Opened, AdTier.High);
    public void RewardedInterstitialHandleAdDidPresentMediumECPM(object? sender, EventArgs args) => _rewardedInterstitial.Post(AdEvent.Opened, AdTier.Medium);
    public void RewardedInterstitialHandleAdDidPresentLowECPM(object? sender, EventArgs args) => _rewardedInterstitial.Post(AdEvent.Opened, AdTier.Low);
    public void RewardedInterstitialHandleAdDidDismissHighECPM(object? sender, EventArgs args) => _rewardedInterstitial.Post(AdEvent.Closed, AdTier.High);
    public void RewardedInterstitialHandleAdDidDismissMediumECPM(object? sender, EventArgs args) => _rewardedInterstitial.Post(AdEvent.Closed, AdTier.Medium);
    public void RewardedInterstitialHandleAdDidDismissLowECPM(object? sender, EventArgs args) => _rewardedInterstitial.Post(AdEvent.Closed, AdTier.Low);
    public void RewardedInterstitialHandlePaidEventHighECPM(object? sender, AdValueEventArgs args) => _rewardedInterstitial.Post(AdEvent.Paid, AdTier.High);
    public void RewardedInterstitialHandlePaidEventMediumECPM(object? sender, AdValueEventArgs args) => _rewardedInterstitial.Post(AdEvent.Paid, AdTier.Medium);
    public void RewardedInterstitialHandlePaidEventLowECPM(object? sender, AdValueEventArgs args) => _rewardedInterstitial.Post(AdEvent.Paid, AdTier.Low);
}
