using Offroad.Platform;
using Offroad.Platform.Ads;
using static Offroad.Game.AdmobGAEvents;

namespace Offroad.Game;

// Interstitial (High, Medium, Low waterfall) and its sibling the video interstitial, which loads nothing: its slots
// stay empty, so its show ends after the show-call line.
public partial class AdmobAdsManager
{
    public delegate void MediumECPM();
    public delegate void LowECPM();
    public delegate void VideoMediumECPM();
    public delegate void VideoLowECPM();

    private const string Iad = "ZQ >> Admob:iad:", Vad = "ZQ >> Admob:vad:";

    // Entries resolve through the virtual operation, so equal entries (same manager) cancel each other.
    private static readonly Fallback<MediumECPM> InterstitialMedium = new(m => ((MediationHandler)m).LoadInterstitial, d => d());
    private static readonly Fallback<LowECPM> InterstitialLow = new(m => ((MediationHandler)m).LoadInterstitial, d => d());
    // Declared for the video interstitial; nothing subscribes to or invokes them.
    private static readonly Fallback<VideoMediumECPM> VideoMedium = new(m => m.LoadVideo, d => d());
    private static readonly Fallback<VideoLowECPM> VideoLow = new(m => m.LoadVideo, d => d());
    private static readonly SharedTiers InterstitialTiers = new(InterstitialMedium, InterstitialLow);
    private static readonly SharedTiers VideoTiers = new(VideoMedium, VideoLow);

    private static readonly Action<AdmobAdsManager>[] InterstitialBinds = [m => m.BindIntertitialEvents(), m => m.BindIntertitial2Events(), m => m.BindIntertitial3Events()];

    private static readonly AdFormat<IInterstitialAd> InterstitialFormat = new()
    {
        Word = "iad", Shared = InterstitialTiers, Status = () => ref iAdStatus,
        Tiers =
        [
            new(id => id.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, Iad + "LoadRequest_H_Ecpm", LoadInterstitialHighAd, Iad + "ShowCall_H_Ecpm",
                ShowInterstitialAdHigh, Iad + "WillDisplay"),
            new(id => id.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM, Iad + "LoadRequest_M_Ecpm", LoadInterstitialMediumAd, Iad + "ShowCall_M_Ecmp",
                ShowInterstitialAdMedium, Iad + "WillDisplay_M_Ecpm"),
            // The Low tier's will-display line is the High tier's.
            new(id => id.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM, Iad + "LoadRequest_L_Ecpm", LoadInterstitialLowAd, Iad + "ShowCall_L_Ecmp",
                ShowInterstitialAdLow, Iad + "WillDisplay"),
        ],
        LoadGates = [Gate.SdkReady, Gate.NotReady, Gate.NotLoading, Gate.AdsEnabled, Gate.AdsSwitch, Gate.DeviceSwitch, Gate.NotLatched, Gate.Online],
        ShowGates = [Gate.AdsEnabled, Gate.SdkReady, Gate.DeviceSwitch],
        Rows = new()
        {
            [AdEvent.Loaded] =
            [
                new(Iad + "Loaded_H_Ecpm", InterstitialAdLoadedHigh, AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true),
                new(Iad + "Loaded_M_Ecpm", InterstitialAdLoadedMedium, AdLoadingStatus.Loaded, FlagStep.ToOwn, Cleanup: true),
                new(Iad + "Loaded_L_Ecpm", InterstitialAdLoadedLow, AdLoadingStatus.Loaded, FlagStep.ToOwn),
            ],
            [AdEvent.Failed] =
            [
                new(Iad + "NoInventory_H_Ecpm :: ", InterstitialAdNoInventoryHigh, AdLoadingStatus.NoInventory, FlagStep.Down, Next: true),
                new(Iad + "NoInventory_M_Ecpm :: ", InterstitialAdNoInventoryMedium, AdLoadingStatus.NoInventory, FlagStep.ToNext, Next: true),
                new(Iad + "NoInventory_L_Ecpm :: ", InterstitialAdNoInventorylow, AdLoadingStatus.NoInventory, FlagStep.ToHigh, Latch: true),
            ],
            // The status is reset whatever the tier flags say; the Low row tests no tier flag at all.
            [AdEvent.Opened] =
            [
                new(Iad + "Displayed_H_Ecpm", InterstitialAdDisplayedHigh, AdLoadingStatus.NotLoaded, Cleanup: true, EarlyStatus: true),
                new(Iad + "Displayed_M_Ecpm", InterstitialAdDisplayedMedium, AdLoadingStatus.NotLoaded, Cleanup: true, EarlyStatus: true),
                new(Iad + "Displayed_L_Ecpm", InterstitialAdDisplayedLow, AdLoadingStatus.NotLoaded, Guard: Guard.None),
            ],
            // The member and the status come before the tier test; the closed tier's object is destroyed and replaced.
            [AdEvent.Closed] =
            [
                new(Iad + "Closed_H_Ecpm", InterstitialAdClosed_High_ECPM, AdLoadingStatus.NotLoaded, FlagStep.ToHigh, Cleanup: true,
                    EarlyStatus: true, EarlyMember: true, Replace: true),
                new(Iad + "Closed_M_Ecpm", InterstitialAdClosed_Medium_ECPM, AdLoadingStatus.NotLoaded, FlagStep.ToHigh, Cleanup: true,
                    EarlyStatus: true, EarlyMember: true, Replace: true),
                new(Iad + "Closed_L_Ecpm", InterstitialAdClosed_Low_ECPM, AdLoadingStatus.NotLoaded, FlagStep.ToHigh,
                    EarlyStatus: true, EarlyMember: true, Replace: true),
            ],
        },
        Ready = ReadyBy.CurrentObject, HasLatch = true, LoadSetsLoading = true,
        // The network state only chooses the show-call lines: a loaded ad is shown offline too.
        OfflineShowCall = (Iad + "ShowCall:Offline", InterstialOffline),
        WhenNothingToShow = WhenNothing.Nothing, ReplaceDestroys = true, LoadOp = m => ((MediationHandler)m).LoadInterstitial(),
        Create = unit => AdsServices.Network.CreateInterstitial(unit), Destroy = ad => ad.Destroy(),
        Request = (w, t) => LoadFullScreen(w, t, InterstitialBinds, (IInterstitialAd ad) => ad.Load(new AdRequest.Builder().Build())),
        IsLoaded = ad => ad.IsLoaded(), Display = (_, ad, _) => ad.Show(),
    };

    /// <summary>The video interstitial: the interstitial's shape with no load, so no rows and no fallback walk.</summary>
    private static readonly AdFormat<IInterstitialAd> VideoFormat = new()
    {
        Word = "vad", Shared = VideoTiers, Status = () => ref vAdStatus,
        Tiers =
        [
            new(id => id.ADMOB_VIDEO_AD_ID_HIGH_ECPM, "", LoadVideoAd_High_ECPM, Vad + "ShowCall_H_Ecpm", ShowVideoAd_H_ECPM, Vad + "WillDisplay",
                VideoAdWillDisplay_H_ECPM),
            new(id => id.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM, "", LoadVideoAd_Medium_ECPM, Vad + "ShowCall_M_Ecpm", ShowVideoAd_M_ECPM, Vad + "WillDisplay_M_Ecpm",
                VideoAdWillDisplay_M_ECPM),
            new(id => id.ADMOB_VIDEO_AD_ID_LOW_ECPM, "", LoadVideoAd_Low_ECPM, Vad + "ShowCall_L_Ecpm", ShowVideoAd_L_ECPM, Vad + "WillDisplay_L_Ecpm",
                VideoAdWillDisplay_L_ECPM),
        ],
        // Neither SDK readiness nor the network is tested.
        ShowGates = [Gate.DeviceSwitch],
        Ready = ReadyBy.CurrentObject, WhenNothingToShow = WhenNothing.Nothing, LoadOp = m => m.LoadVideo(),
        Request = (_, _) => null, IsLoaded = ad => ad.IsLoaded(), Display = (_, ad, _) => ad.Show(),
    };

    /// <summary>A full-screen load: the tier's handlers bound once more to its object (never removed: an object
    /// loaded twice reports each event twice), then a fresh request to it.</summary>
    private static TAd? LoadFullScreen<TAd>(Waterfall<TAd> w, AdTier tier, Action<AdmobAdsManager>[] bind, Action<TAd> load) where TAd : class
    {
        bind[(int)tier](w.Owner);
        var ad = w[tier];
        if (ad != null) load(ad);
        return ad;
    }

    private readonly Waterfall<IInterstitialAd> _interstitial, _video;

    // ---- the names of the two formats ----

    /// <summary>The High, Medium and Low tier interstitials; a tier's object is destroyed and replaced after its ad closes.</summary>
    public IInterstitialAd? interstitial { get => _interstitial[AdTier.High]; set => _interstitial[AdTier.High] = value; }
    public IInterstitialAd? interstitial2 { get => _interstitial[AdTier.Medium]; set => _interstitial[AdTier.Medium] = value; }
    public IInterstitialAd? interstitial3 { get => _interstitial[AdTier.Low]; set => _interstitial[AdTier.Low] = value; }
    public IInterstitialAd? videoAd { get => _video[AdTier.High]; set => _video[AdTier.High] = value; }
    public IInterstitialAd? videoAd2 { get => _video[AdTier.Medium]; set => _video[AdTier.Medium] = value; }
    public IInterstitialAd? videoAd3 { get => _video[AdTier.Low]; set => _video[AdTier.Low] = value; }

    public static bool Interstitial_High { get => InterstitialTiers.Flags[AdTier.High]; set => InterstitialTiers.Flags[AdTier.High] = value; }
    public static bool Interstitial_Medium { get => InterstitialTiers.Flags[AdTier.Medium]; set => InterstitialTiers.Flags[AdTier.Medium] = value; }
    public static bool Interstitial_Low { get => InterstitialTiers.Flags[AdTier.Low]; set => InterstitialTiers.Flags[AdTier.Low] = value; }
    public static bool Video_High_Ecpm { get => VideoTiers.Flags[AdTier.High]; set => VideoTiers.Flags[AdTier.High] = value; }
    public static bool Video_Medium_Ecpm { get => VideoTiers.Flags[AdTier.Medium]; set => VideoTiers.Flags[AdTier.Medium] = value; }
    public static bool Video_Low_Ecpm { get => VideoTiers.Flags[AdTier.Low]; set => VideoTiers.Flags[AdTier.Low] = value; }

    public static MediumECPM? mediumECPM { get => InterstitialMedium.Entries; set => InterstitialMedium.Entries = value; }
    public static LowECPM? lowEcpm { get => InterstitialLow.Entries; set => InterstitialLow.Entries = value; }
    public static VideoMediumECPM? videomediumEcpm { get => VideoMedium.Entries; set => VideoMedium.Entries = value; }
    public static VideoLowECPM? videoLowEcpm { get => VideoLow.Entries; set => VideoLow.Entries = value; }

    /// <summary>Set when the Low tier fails to load; never cleared, so the interstitial stays off for this manager's life.</summary>
    public bool isInterstitialADFailed { get => _interstitial.Latched; set => _interstitial.Latched = value; }

    public static void SubscribemediumECPM(MediumECPM entry) => InterstitialMedium.Subscribe(entry);
    public static void UnsubscribemediumECPM(MediumECPM entry) => InterstitialMedium.Unsubscribe(entry);
    public static void SubscribelowEcpm(LowECPM entry) => InterstitialLow.Subscribe(entry);
    public static void UnsubscribelowEcpm(LowECPM entry) => InterstitialLow.Unsubscribe(entry);
    public static void SubscribevideomediumEcpm(VideoMediumECPM entry) => VideoMedium.Subscribe(entry);
    public static void UnsubscribevideomediumEcpm(VideoMediumECPM entry) => VideoMedium.Unsubscribe(entry);
    public static void SubscribevideoLowEcpm(VideoLowECPM entry) => VideoLow.Subscribe(entry);
    public static void UnsubscribevideoLowEcpm(VideoLowECPM entry) => VideoLow.Unsubscribe(entry);

    public override void LoadInterstitial() => _interstitial.Load();
    public override bool IsInterstitialAdReady() => _interstitial.IsReady();
    public override void ShowInterstitial() => _interstitial.Show(AdPosition.Center);

    /// <summary>Not implemented, and nothing calls it: the one failure that reaches a caller.</summary>
    public override void LoadVideo() => throw new NotImplementedException();
    public override bool IsVideoAdReady() => _video.IsReady();
    public override void ShowVideo() => _video.Show(AdPosition.Center);

    private static void BindInterstitialAd(IInterstitialAd? ad, EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failed,
        EventHandler<EventArgs> opened, EventHandler<EventArgs> closed)
    {
        if (ad == null) return;
        ad.Loaded += loaded;
        ad.FailedToLoad += failed;
        ad.Opening += opened;
        ad.Closed += closed;
    }

    private void BindIntertitialEvents() => BindInterstitialAd(interstitial, HandleOnAdLoaded, HandleOnAdFailedToLoad, HandleOnAdOpened, HandleOnAdClosed);
    private void BindIntertitial2Events() => BindInterstitialAd(interstitial2, HandleOnAdLoaded2, HandleOnAdFailedToLoad2, HandleOnAdOpened2, HandleOnAdClosed2);
    private void BindIntertitial3Events() => BindInterstitialAd(interstitial3, HandleOnAdLoaded3, HandleOnAdFailedToLoad3, HandleOnAdOpened3, HandleOnAdClosed3);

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
