namespace Offroad.Game.Ads;

/// <summary>The ads manager: the one implementation of <see cref="MediationHandler"/>. It survives every scene load
/// from its creation, owns every ad object, and loads each format through a High, Medium, Low eCPM waterfall.</summary>
/// <remarks>
/// This file holds the configuration, the start-up and the helpers every format shares; each format family has a
/// file of its own. Threads: the network raises ad events on its own event thread, and the handlers only post a
/// <see cref="DispatchedAction"/>; the work runs on the main thread. The initialisation completion runs where the
/// network delivers it (the main thread, at a frame boundary).
/// Each format file declares, under the names the game and its tools know them by, the fields its waterfalls work
/// on: the tier objects, the process-wide tier flags, the process-wide fallback delegates (each with a subscribe and
/// an unsubscribe operation over <see cref="FallbackDelegates"/>, the public face callers and tools use), the loaded
/// flags and latches; then the format's table, and its operations, bindings and handlers as one-line members over
/// the waterfall that plays the table.
/// </remarks>
public partial class AdmobAdsManager : MediationHandler
{
    /// <summary>The device switch's type. Not the same type as <see cref="Game.AdType"/>; both exist.</summary>
    public enum AdType : int
    {
        NoAd = 0,
        Ad = 1,
    }

    /// <summary>Set in the scene: create every ad object from <see cref="TestAdmob_ID"/>.</summary>
    public bool enableTestAds;
    public AdmobId AndroidAdmob_ID = new();
    public AdmobId TestAdmob_ID = new();
    /// <summary>The active record: the very same object as one of the two above.</summary>
    public AdmobId ADMOB_ID = new();
    /// <summary>The device switch: <see cref="AdType.Ad"/> on more than 1024 MB of system memory.</summary>
    public AdType AdTypes;
    /// <summary>The network's own adapter reported ready while online. Never goes back to false.</summary>
    public bool isAdmobInitialized;
    /// <summary>Only <see cref="DelayLoading"/> touches it.</summary>
    public GameObject? LoadingPanel;

    /// <summary>The single reward slot, shared by the rewarded video and the rewarded interstitial.</summary>
    public static RewardUserDelegate? NotifyReward;

    /// <summary>Where every ad step of this manager is reported: the ad event log, whose one visible effect is the
    /// offline interstitial show's line. A host or a tool may add a listener of its own (main thread).</summary>
    public Action<AdmobGAEvents> ReportStep = AdmobGA_Helper.GA_Log;

    public AdmobAdsManager()
    {
        _smallBanner = new(this, SmallBanner);
        _mediumBanner = new(this, MediumBanner);
        _adaptiveBanner = new(this, SmallAdaptiveBanner);
        _smartBanner = new(this, SmallSmartBanner);
        _interstitial = new(this, InterstitialFormat);
        _video = new(this, VideoFormat);
        _rewarded = new(this, RewardedFormat);
        _rewardedInterstitial = new(this, RewardedInterstitialFormat);
    }

    /// <summary>Tests only: every static of the manager back at its start value.</summary>
    internal static new void ResetForTests()
    {
        NotifyReward = null;
        isSmallBannerLoaded = isMediumBannerLoaded = false;
        Waterfall<IBannerAd>.ClearCachedActions();
        foreach (var shared in (ReadOnlySpan<SharedTiers>)[SmallBannerTiers, MediumBannerTiers, AdaptiveTiers, SmartTiers, InterstitialTiers,
                     VideoTiers, RewardedTiers, RiTiers])
            shared.Reset();
    }

    /// <summary>Every format's state, for the ad inspector (main thread).</summary>
    public List<AdFormatInfo> DescribeFormats() =>
    [
        _smallBanner.Describe(), _mediumBanner.Describe(), _adaptiveBanner.Describe(), _smartBanner.Describe(),
        _interstitial.Describe(), _video.Describe(), _rewarded.Describe(), _rewardedInterstitial.Describe(),
    ];

    /// <summary>Ad log lines: the message's text to the debug log, no prefix, no condition.</summary>
    public static class Logging
    {
        public static void Log(object message) => Debug.Log(message?.ToString() ?? "");
    }

    protected override void Awake()
    {
        SceneManager.DontDestroyOnLoad(GameObject);
        var memory = PlatformServices.Device.SystemMemoryMb;
        if (memory >= 1025)
        {
            Debug.Log("ZQ >> System Memory is greater than 1024, Showing Ads");
            AdTypes = AdType.Ad;
        }
        else
        {
            Debug.Log("ZQ >> System Memory is less than or equal to 1024, Not Showing Ads");
            AdTypes = AdType.NoAd;
            QualitySettings.SetQualityLevel(0);
        }
        ADMOB_ID = enableTestAds ? TestAdmob_ID : AndroidAdmob_ID;
    }

    protected override void Start()
    {
        // Read once per manager: accepting later in the same run does not start the network.
        if (Prefs.GetInt(PrefKeys.PrivacyAccepted) == 1) Init();
    }

    public void Init()
    {
        ReportStep(AdmobGAEvents.Initializing);
        // A host that wires no ads network (some tests, tools) runs the game without ads.
        if (AdsServices.IsWired) AdsServices.Network.Initialize(OnInitializationComplete);
    }

    /// <summary>The network's report; runs directly where the network delivers it, not posted.</summary>
    private void OnInitializationComplete(InitializationStatus status)
    {
        Logging.Log("ZQ >> Admob:AttemptingInit");
        foreach (var (className, adapter) in status.AdapterStatusMap)
        {
            if (adapter.InitializationState == AdapterState.NotReady)
            {
                Logging.Log("ZQ >> Adapter: " + adapter.Description + " not ready.Name=" + className);
                if (IsOnline()) ReportStep(AdmobGAEvents.AdaptersNotInitialized);
            }
            else if (IsOnline())
            {
                Logging.Log("ZQ >> Adapter: " + className + " is initialized.");
                ReportStep(AdmobGAEvents.Initialized);
                MediationAdapterConsent(className);
            }
        }
    }

    public void MediationAdapterConsent(string AdapterClassname)
    {
        if (AdapterClassname.Contains(AdapterMarkers.Primary, StringComparison.Ordinal))
        {
            Debug.Log("ZQ >> Admob consent is sent");
            isAdmobInitialized = true;
            CreateAdsObjects();
            MediationHandler ads = this;
            ads.LoadSmallBanner();
            ads.LoadInterstitial();
            ads.LoadMediumBanner();
            ads.LoadRewardedVideo();
        }
        if (AdapterClassname.Contains(AdapterMarkers.SecondNetwork, StringComparison.Ordinal))
            Logging.Log("ZQ >> " + AdapterMarkers.SecondNetwork + " consent is sent");
    }

    /// <summary>The interstitials of High, Medium and Low, then the rewarded ads of High, Medium and Low, each from its
    /// unit in <see cref="ADMOB_ID"/> into the tier's field.</summary>
    public void CreateAdsObjects()
    {
        foreach (var tier in Enum.GetValues<AdTier>()) _interstitial.NewObject(tier, destroyOld: false);
        foreach (var tier in Enum.GetValues<AdTier>()) _rewarded.NewObject(tier, destroyOld: false);
    }

    /// <summary>Shows <see cref="LoadingPanel"/>. Nothing calls it; it is there to bind to a control.</summary>
    public void DelayLoading() => LoadingPanel?.SetActive(true);

    /// <summary>Subscribes a tier's handlers to the four events every ad object created before its load has. Binding
    /// adds subscriptions and never removes earlier ones; an object that is not there is skipped.</summary>
    private static void BindLoadable(ILoadableAd? ad, EventHandler<EventArgs> loaded, EventHandler<AdFailedToLoadEventArgs> failed,
        EventHandler<EventArgs> opened, EventHandler<EventArgs> closed)
    {
        if (ad == null) return;
        ad.Loaded += loaded;
        ad.FailedToLoad += failed;
        ad.Opening += opened;
        ad.Closed += closed;
    }

    /// <summary>Reachable by carrier data or by local area network, read afresh: nothing is cached.</summary>
    internal static bool IsOnline()
    {
        var r = PlatformServices.Device.Reachability;
        return r == NetworkReachability.ReachableViaCarrierDataNetwork || r == NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>The two-read online test of the banner loads: the first read tested for carrier data, the second for LAN.</summary>
    internal static bool IsOnlineTwoReads() =>
        PlatformServices.Device.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork
        || PlatformServices.Device.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;
}
