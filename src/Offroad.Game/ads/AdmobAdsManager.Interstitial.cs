using static Offroad.Game.Analytics.AdmobGAEvents;

namespace Offroad.Game.Ads;

// Interstitial (High, Medium, Low waterfall) and its sibling the video interstitial, which loads nothing: its slots
// stay empty, so its show ends after the show-call line.
public partial class AdmobAdsManager
{
    public delegate void MediumECPM();
    public delegate void LowECPM();
    public delegate void VideoMediumECPM();
    public delegate void VideoLowECPM();

    /// <summary>The High, Medium and Low tier interstitials; a tier's object is destroyed and replaced after its ad
    /// closes. The video slots stay empty: nothing loads a video interstitial.</summary>
    public IInterstitialAd? interstitial, interstitial2, interstitial3;
    public IInterstitialAd? videoAd, videoAd2, videoAd3;
    /// <summary>Nothing moves the video's tier flags.</summary>
    public static bool Interstitial_High = true, Interstitial_Medium, Interstitial_Low;
    public static bool Video_High_Ecpm = true, Video_Medium_Ecpm, Video_Low_Ecpm;
    public static MediumECPM? mediumECPM;
    public static LowECPM? lowEcpm;
    /// <summary>Declared and never used, like the video's other delegate.</summary>
    public static VideoMediumECPM? videomediumEcpm;
    public static VideoLowECPM? videoLowEcpm;
    public static void SubscribemediumECPM(MediumECPM entry) => FallbackDelegates.Subscribe(ref mediumECPM, entry);
    public static void UnsubscribemediumECPM(MediumECPM entry) => FallbackDelegates.Unsubscribe(ref mediumECPM, entry);
    public static void SubscribelowEcpm(LowECPM entry) => FallbackDelegates.Subscribe(ref lowEcpm, entry);
    public static void UnsubscribelowEcpm(LowECPM entry) => FallbackDelegates.Unsubscribe(ref lowEcpm, entry);
    public static void SubscribevideomediumEcpm(VideoMediumECPM entry) => FallbackDelegates.Subscribe(ref videomediumEcpm, entry);
    public static void UnsubscribevideomediumEcpm(VideoMediumECPM entry) => FallbackDelegates.Unsubscribe(ref videomediumEcpm, entry);
    public static void SubscribevideoLowEcpm(VideoLowECPM entry) => FallbackDelegates.Subscribe(ref videoLowEcpm, entry);
    public static void UnsubscribevideoLowEcpm(VideoLowECPM entry) => FallbackDelegates.Unsubscribe(ref videoLowEcpm, entry);
    /// <summary>Set when the Low tier fails to load; never cleared, so the interstitial stays off for this manager's life.</summary>
    public bool isInterstitialADFailed;

    // Entries resolve through the virtual operation, so equal entries (same manager) cancel each other.
    private static readonly SharedTiers InterstitialTiers = new(
        new(() => ref Interstitial_High, () => ref Interstitial_Medium, () => ref Interstitial_Low),
        new Fallback<MediumECPM>(() => ref mediumECPM, m => ((MediationHandler)m).LoadInterstitial, d => d()),
        new Fallback<LowECPM>(() => ref lowEcpm, m => ((MediationHandler)m).LoadInterstitial, d => d()));
    private static readonly SharedTiers VideoTiers = new(
        new(() => ref Video_High_Ecpm, () => ref Video_Medium_Ecpm, () => ref Video_Low_Ecpm),
        new Fallback<VideoMediumECPM>(() => ref videomediumEcpm, m => m.LoadVideo, d => d()),
        new Fallback<VideoLowECPM>(() => ref videoLowEcpm, m => m.LoadVideo, d => d()));

    /// <summary>The Low tier's will-display line is the High tier's.</summary>
    private const string IadWillDisplay = "ZQ >> Admob:iad:WillDisplay";

    private static readonly AdFormat<IInterstitialAd> InterstitialFormat = new()
    {
        Word = "iad", Shared = InterstitialTiers, Status = () => ref iAdStatus,
        Units = new(id => id.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, id => id.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM, id => id.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM),
        Objects = new(m => ref m.interstitial, m => ref m.interstitial2, m => ref m.interstitial3),
        Bind = new(m => m.BindIntertitialEvents(), m => m.BindIntertitial2Events(), m => m.BindIntertitial3Events()),
        LoadLines = new("ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:LoadRequest_M_Ecpm", "ZQ >> Admob:iad:LoadRequest_L_Ecpm"),
        LoadMembers = new(LoadInterstitialHighAd, LoadInterstitialMediumAd, LoadInterstitialLowAd),
        ShowLines = new("ZQ >> Admob:iad:ShowCall_H_Ecpm", "ZQ >> Admob:iad:ShowCall_M_Ecmp", "ZQ >> Admob:iad:ShowCall_L_Ecmp"),
        ShowMembers = new(ShowInterstitialAdHigh, ShowInterstitialAdMedium, ShowInterstitialAdLow),
        WillDisplay = new(IadWillDisplay, "ZQ >> Admob:iad:WillDisplay_M_Ecpm", IadWillDisplay),
        LoadGates = [Gate.SdkReady, Gate.NotReady, Gate.NotLoading, Gate.AdsEnabled, Gate.AdsSwitch, Gate.DeviceSwitch, Gate.NotLatched, Gate.Online],
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch],
        Rows = new()
        {
            [AdEvent.Loaded] = new(new("ZQ >> Admob:iad:Loaded_H_Ecpm", "ZQ >> Admob:iad:Loaded_M_Ecpm", "ZQ >> Admob:iad:Loaded_L_Ecpm"),
                new(InterstitialAdLoadedHigh, InterstitialAdLoadedMedium, InterstitialAdLoadedLow), AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true),
            [AdEvent.Failed] = new(new("ZQ >> Admob:iad:NoInventory_H_Ecpm :: ", "ZQ >> Admob:iad:NoInventory_M_Ecpm :: ", "ZQ >> Admob:iad:NoInventory_L_Ecpm :: "),
                new(InterstitialAdNoInventoryHigh, InterstitialAdNoInventoryMedium, InterstitialAdNoInventorylow), AdLoadingStatus.NoInventory,
                new(FlagStep.Down, FlagStep.ToNext, FlagStep.ToHigh), Latch: true, Next: true),
            // The status is reset whatever the tier flags say; the Low row tests no tier flag at all.
            [AdEvent.Opened] = new(new("ZQ >> Admob:iad:Displayed_H_Ecpm", "ZQ >> Admob:iad:Displayed_M_Ecpm", "ZQ >> Admob:iad:Displayed_L_Ecpm"),
                new(InterstitialAdDisplayedHigh, InterstitialAdDisplayedMedium, InterstitialAdDisplayedLow), AdLoadingStatus.NotLoaded, Cleanup: true,
                EarlyStatus: true, Guard: new(Guard.TierFlag, Guard.TierFlag, Guard.None)),
            // The member and the status come before the tier test; the closed tier's object is destroyed and replaced.
            [AdEvent.Closed] = new(new("ZQ >> Admob:iad:Closed_H_Ecpm", "ZQ >> Admob:iad:Closed_M_Ecpm", "ZQ >> Admob:iad:Closed_L_Ecpm"),
                new(InterstitialAdClosed_High_ECPM, InterstitialAdClosed_Medium_ECPM, InterstitialAdClosed_Low_ECPM), AdLoadingStatus.NotLoaded, FlagStep.ToHigh,
                Cleanup: true, EarlyStatus: true, EarlyMember: true, Replace: true),
        },
        Ready = ReadyBy.CurrentObject, Latch = m => ref m.isInterstitialADFailed, LoadSetsLoading = true,
        // The network state only chooses the show-call lines: a loaded ad is shown offline too.
        OfflineShowCall = ("ZQ >> Admob:iad:ShowCall:Offline", InterstialOffline),
        WhenNothingToShow = WhenNothing.Nothing, ReplaceDestroys = true, LoadOp = m => ((MediationHandler)m).LoadInterstitial(),
        Create = unit => AdsServices.Network.CreateInterstitial(unit), Destroy = ad => ad.Destroy(),
        Request = LoadFullScreen, IsLoaded = ad => ad.IsLoaded(), Display = (_, ad, _) => ad.Show(),
    };

    /// <summary>The video interstitial: the interstitial's shape with no load, so no rows and no fallback walk.</summary>
    private static readonly AdFormat<IInterstitialAd> VideoFormat = new()
    {
        Word = "vad", Shared = VideoTiers, Status = () => ref vAdStatus,
        Units = new(id => id.ADMOB_VIDEO_AD_ID_HIGH_ECPM, id => id.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM, id => id.ADMOB_VIDEO_AD_ID_LOW_ECPM),
        Objects = new(m => ref m.videoAd, m => ref m.videoAd2, m => ref m.videoAd3),
        ShowLines = new("ZQ >> Admob:vad:ShowCall_H_Ecpm", "ZQ >> Admob:vad:ShowCall_M_Ecpm", "ZQ >> Admob:vad:ShowCall_L_Ecpm"),
        ShowMembers = new(ShowVideoAd_H_ECPM, ShowVideoAd_M_ECPM, ShowVideoAd_L_ECPM),
        WillDisplay = new("ZQ >> Admob:vad:WillDisplay", "ZQ >> Admob:vad:WillDisplay_M_Ecpm", "ZQ >> Admob:vad:WillDisplay_L_Ecpm"),
        WillDisplayMembers = new(VideoAdWillDisplay_H_ECPM, VideoAdWillDisplay_M_ECPM, VideoAdWillDisplay_L_ECPM),
        // Neither SDK readiness nor the network is tested.
        ShowGates = [Gate.DeviceSwitch],
        Ready = ReadyBy.CurrentObject, WhenNothingToShow = WhenNothing.Nothing, LoadOp = m => m.LoadVideo(),
        Request = (_, _) => null, IsLoaded = ad => ad.IsLoaded(), Display = (_, ad, _) => ad.Show(),
    };

    /// <summary>A full-screen load: the tier's handlers bound once more to its object (never removed: an object
    /// loaded twice reports each event twice), then a fresh request to it.</summary>
    private static TAd? LoadFullScreen<TAd>(Waterfall<TAd> w, AdTier tier) where TAd : class, IFullScreenLoadableAd
    {
        w.Format.Bind[tier](w.Owner);
        var ad = w[tier];
        ad?.Load(new AdRequest.Builder().Build());
        return ad;
    }

    private readonly Waterfall<IInterstitialAd> _interstitial, _video;

    // ---- the operations ----

    public override void LoadInterstitial() => _interstitial.Load();
    public override bool IsInterstitialAdReady() => _interstitial.IsReady();
    public override void ShowInterstitial() => _interstitial.Show(AdPosition.Center);

    /// <summary>Not implemented, and nothing calls it: the one failure that reaches a caller.</summary>
    public override void LoadVideo() => throw new NotImplementedException();
    public override bool IsVideoAdReady() => _video.IsReady();
    public override void ShowVideo() => _video.Show(AdPosition.Center);

    private void BindIntertitialEvents() => BindLoadable(interstitial, HandleOnAdLoaded, HandleOnAdFailedToLoad, HandleOnAdOpened, HandleOnAdClosed);
    private void BindIntertitial2Events() => BindLoadable(interstitial2, HandleOnAdLoaded2, HandleOnAdFailedToLoad2, HandleOnAdOpened2, HandleOnAdClosed2);
    private void BindIntertitial3Events() => BindLoadable(interstitial3, HandleOnAdLoaded3, HandleOnAdFailedToLoad3, HandleOnAdOpened3, HandleOnAdClosed3);

    // Handlers run on the network's event thread: they only post. The posted work runs on the main thread.

    public void HandleOnAdLoaded(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Loaded, AdTier.High);
    public void HandleOnAdLoaded2(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Loaded, AdTier.Medium);
    public void HandleOnAdLoaded3(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Loaded, AdTier.Low);
    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => _interstitial.Post(AdEvent.Failed, AdTier.High, error: args.LoadAdError);
    public void HandleOnAdFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => _interstitial.Post(AdEvent.Failed, AdTier.Medium, error: args.LoadAdError);
    public void HandleOnAdFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => _interstitial.Post(AdEvent.Failed, AdTier.Low, error: args.LoadAdError);
    public void HandleOnAdOpened(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Opened, AdTier.High);
    public void HandleOnAdOpened2(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Opened, AdTier.Medium);
    public void HandleOnAdOpened3(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Opened, AdTier.Low);
    public void HandleOnAdClosed(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Closed, AdTier.High);
    public void HandleOnAdClosed2(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Closed, AdTier.Medium);
    public void HandleOnAdClosed3(object? sender, EventArgs args) => _interstitial.Post(AdEvent.Closed, AdTier.Low);
}
