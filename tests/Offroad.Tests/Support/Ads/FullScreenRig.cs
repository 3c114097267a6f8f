namespace Offroad.Tests.Support.Ads;

/// <summary>An ads manager on a bare engine and the hand-driven network, past start-up: the network is ready and the
/// interstitial and rewarded objects exist, with nothing loaded and the log and the network's calls cleared.</summary>
/// <remarks>The first loads of start-up are left out on purpose, so each table sees only the format it drives.</remarks>
public sealed class FullScreenRig : IDisposable
{
    public FullScreenRig(int memoryMb = 4096, NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork,
        bool initialized = true)
    {
        TestStatics.ResetAll();
        Device = new FixedDeviceInfo(memoryMb, network, () => Now);
        Bed = new EngineTestBed(("Ads", () =>
        {
            var m = new GameObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();
            m.AndroidAdmob_ID = AdUnitConfig.Production();
            m.TestAdmob_ID = AdUnitConfig.Test();
        }
        ));
        Bed.Runtime.Device = Device;
        Net = new FakeAdsNetwork(Bed.Runtime);
        Bed.Runtime.AdsNetwork = Net;
        Bed.Load(0);
        Bed.Frames(1);
        Ads = SceneManager.FindObjectOfType<AdmobAdsManager>()!;
        if (initialized)
        {
            Ads.isAdmobInitialized = true;
            Ads.CreateAdsObjects();
        }
        Net.Calls.Clear();
        Bed.LogLines.Clear();
    }

    public EngineTestBed Bed { get; }
    public FakeAdsNetwork Net { get; }
    public AdmobAdsManager Ads { get; }
    public FixedDeviceInfo Device { get; }
    public DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public List<string> Log => Bed.LogLines;
    public Dictionary<string, int> Rewards { get; } = new();

    /// <summary>A reward callback that counts its calls under <paramref name="name"/>.</summary>
    public MediationHandler.RewardUserDelegate Callback(string name)
    {
        Rewards.TryAdd(name, 0);
        return () => Rewards[name]++;
    }

    public int RewardsOf(string name) => Rewards.GetValueOrDefault(name);

    public void Frame() => Bed.Frames(1);

    /// <summary>The network raises an event (on its own thread): nothing of the game's state may change until the
    /// next frame runs the posted work, which this then runs.</summary>
    public void Event(Action raise)
    {
        var before = Snapshot();
        var posted = Net.Posted;
        raise();
        Assert.Equal(before, Snapshot());
        Assert.True(Net.Posted > posted, "the handler posted nothing");
        Frame();
    }

    /// <summary>What a handler must not touch off the main thread. Plain debug lines (no "ZQ") may be written there.</summary>
    public string Snapshot() => string.Join("|",
        Log.Count(l => l.Contains("ZQ", StringComparison.Ordinal)), Net.Calls.Count, string.Join(",", Rewards.Values),
        MediationHandler.iAdStatus, MediationHandler.rAdStatus, MediationHandler.riAdStatus,
        InterstitialTier, RewardedTier, RewardedInterstitialTier,
        FallbackDelegates.Count(AdmobAdsManager.mediumECPM), FallbackDelegates.Count(AdmobAdsManager.lowEcpm),
        FallbackDelegates.Count(AdmobAdsManager.RewardVideoMediumECPM), FallbackDelegates.Count(AdmobAdsManager.RewardVideoLowECPM),
        FallbackDelegates.Count(AdmobAdsManager.RewardInterstitialMediumECPM), FallbackDelegates.Count(AdmobAdsManager.RewardInterstitialLowECPM),
        Ads.rewardedInterstitialHighECPMLoaded, Ads.rewardedInterstitialMediumECPMLoaded, Ads.rewardedInterstitialLowECPMLoaded);

    public static string Tier(bool h, bool m, bool l) => (h ? "H" : "") + (m ? "M" : "") + (l ? "L" : "");

    public static string InterstitialTier =>
        Tier(AdmobAdsManager.Interstitial_High, AdmobAdsManager.Interstitial_Medium, AdmobAdsManager.Interstitial_Low);

    public static string RewardedTier =>
        Tier(AdmobAdsManager.RewardVideo_High_ECPM, AdmobAdsManager.RewardVideo_Medium_Ecpm, AdmobAdsManager.RewardVideo_Low_Ecpm);

    public static string RewardedInterstitialTier =>
        Tier(AdmobAdsManager.RewardInterstitial_High_ECPM, AdmobAdsManager.RewardInterstitial_Medium_Ecpm, AdmobAdsManager.RewardInterstitial_Low_Ecpm);

    /// <summary>The production ad unit of a format (01 interstitial, 05 rewarded, 06 rewarded interstitial) and tier 1..3.</summary>
    public static string Unit(int format, int tier) => AdUnitConfig.Unit(AdUnitConfig.ProductionApp, format, tier);

    /// <summary>The text the network gives for a no-fill failure of <paramref name="unit"/>.</summary>
    public static string NoFillText(string unit) => FakeAdsNetwork.NoFill(unit).ToString();

    public void Dispose()
    {
        Bed.Dispose();
        Assert.Empty(Bed.Faults);
    }
}
