/*
 * Journals the ad operations asked of the manager under test and builds the scene that holds it.
 * AdsRig.Start resets the static state, creates the bed, puts the fixed device and the hand-driven
 * network into their static slots, and only then loads scene 0, whose builder adds the recording
 * manager. Since those slots are static, one rig must be finished with before the next starts.
 * Tests then read Asked for what was requested and Network for what was sent.
 */
using Offroad.Engine;
using Offroad.Game;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Tests.Ads;

/// <summary>The ads manager with its format operations replaced by a journal, so a test sees exactly what the
/// start-up (or a tool) asks of them, and nothing the formats do in turn.</summary>
public sealed class RecordingAdsManager : AdmobAdsManager
{
    /// <summary>
    /// Entries stay in call order; banner shows add the position after a space, as in
    /// "ShowSmallBanner Top".
    /// </summary>
    public List<string> Asked { get; } = new();

    public override void LoadSmallBanner() => Asked.Add("LoadSmallBanner");
    public override void LoadMediumBanner() => Asked.Add("LoadMediumBanner");
    public override void LoadSmallAdaptiveBanner() => Asked.Add("LoadSmallAdaptiveBanner");
    public override void LoadInterstitial() => Asked.Add("LoadInterstitial");
    public override void LoadRewardedVideo() => Asked.Add("LoadRewardedVideo");
    public override void LoadRewardedInterstitial() => Asked.Add("LoadRewardedInterstitial");
    public override void ShowInterstitial() => Asked.Add("ShowInterstitial");
    public override void ShowVideo() => Asked.Add("ShowVideo");
    public override void ShowSmallBanner(AdPosition pos) => Asked.Add("ShowSmallBanner " + pos);
    public override void ShowSmallAdaptiveBanner(AdPosition pos) => Asked.Add("ShowSmallAdaptiveBanner " + pos);
    public override void ShowSmallSmartBanner(AdPosition pos) => Asked.Add("ShowSmallSmartBanner " + pos);
    public override void ShowMediumBanner(AdPosition pos) => Asked.Add("ShowMediumBanner " + pos);
    public override void HideSmallBannerEvent() => Asked.Add("HideSmallBannerEvent");
    public override void HideSmallAdaptiveBannerEvent() => Asked.Add("HideSmallAdaptiveBannerEvent");
    public override void HideSmallSmartBannerEvent() => Asked.Add("HideSmallSmartBannerEvent");
    public override void HideMediumBannerEvent() => Asked.Add("HideMediumBannerEvent");

    /// <summary>
    /// The delegate runs before this call returns, so a caller sees its reward granted at once,
    /// with no ad events to raise.
    /// </summary>
    public override void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        Asked.Add("ShowRewardedVideo");
        _delegate();
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate)
    {
        Asked.Add("ShowRewardedInterstitialAd");
        _delegate();
    }

    /// <summary>The manager's own dispatch, as a format's event handler uses it.</summary>
    public static void Post(Action<DispatchedAction> work) => Dispatch(work);
}

/// <summary>A start-up scene carrying a <see cref="RecordingAdsManager"/>, on a hand-driven network and fixed device
/// facts; a second, empty scene stands for the menu.</summary>
public sealed class AdsRig : IDisposable
{
    private AdsRig(EngineTestBed bed, FakeAdsNetwork network, FixedDeviceInfo device)
    {
        Bed = bed;
        Network = network;
        Device = device;
    }

    public EngineTestBed Bed { get; }
    public FakeAdsNetwork Network { get; }
    public FixedDeviceInfo Device { get; }
    /// <summary>
    /// Stays null until the "Startup" scene is built, so after a start with load false a test must
    /// load scene 0 before using it.
    /// </summary>
    public RecordingAdsManager Manager { get; private set; } = null!;
    public List<string> Log => Bed.LogLines;

    /// <summary>
    /// With load false everything is installed but no scene is built, which leaves a test room to
    /// change preferences or the network before start-up reads them.
    /// </summary>
    public static AdsRig Start(int memoryMb = 4096, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        bool privacyAccepted = true, bool enableTestAds = false, bool load = true)
    {
        TestStatics.ResetAll();
        var device = new FixedDeviceInfo(memoryMb, reachability);
        // The scene builder below captures this variable, not its present null. It has to be
        // assigned before bed.Load(0) runs the builder, or setting Manager would fail.
        AdsRig? rig = null;
        var bed = new EngineTestBed(
            ("Startup", () =>
            {
                var m = new GameObject("AdmobAdsManager").AddComponent<RecordingAdsManager>();
                m.enableTestAds = enableTestAds;
                m.AndroidAdmob_ID = AdUnitConfig.Production();
                m.TestAdmob_ID = AdUnitConfig.Test();
                rig!.Manager = m;
            }
        ),
            ("MainMenu", () => new GameObject("Menu")));
        PlatformServices.Device = device;
        // When privacy is not accepted the key is left absent, not written as 0.
        if (privacyAccepted) bed.Runtime.Prefs.SetInt(PrefKeys.PrivacyAccepted, 1);
        var network = new FakeAdsNetwork(bed.Runtime);
        AdsServices.Network = network;
        rig = new AdsRig(bed, network, device);
        if (load)
        {
            bed.Load(0);
            bed.Frames(1); // the scene starts: the privacy key is read
        }
        return rig;
    }

    /// <summary>
    /// Turns behaviour faults collected by the bed into a failure of the test, so tests need no
    /// check of their own.
    /// </summary>
    public void Dispose()
    {
        Assert.True(Bed.Faults.Count == 0, "Behaviour faults: " + string.Join("\n", Bed.Faults));
        Bed.Dispose();
    }
}
