/*
 * Builds a two-scene test bed around a recording ads manager and hands a test the bed, the fake
 * network, the device and the log together. Start resets static state, describes the scenes,
 * installs the device, stored privacy answer and network on the runtime, and only then loads scene
 * 0, whose builder creates the manager. The test drives the rig through its properties, and
 * Dispose turns collected behaviour faults into a test failure.
 */
namespace Offroad.Tests.Support.Ads;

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
    /// Filled by the Startup scene's builder, so after Start with load false it stays null until
    /// the test loads scene 0 itself.
    /// </summary>
    public RecordingAdsManager Manager { get; private set; } = null!;
    public List<string> Log => Bed.LogLines;

    public static AdsRig Start(int memoryMb = 4096, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        bool privacyAccepted = true, bool enableTestAds = false, bool load = true)
    {
        TestStatics.ResetAll();
        var device = new FixedDeviceInfo(memoryMb, reachability);
        AdsRig? rig = null;
        var bed = new EngineTestBed(
            ("Startup", () =>
            {
                var m = new GameObject("AdmobAdsManager").AddComponent<RecordingAdsManager>();
                m.enableTestAds = enableTestAds;
                m.AndroidAdmob_ID = AdUnitConfig.Production();
                m.TestAdmob_ID = AdUnitConfig.Test();
                // The lambda captures the variable, not its value: rig is still null when the bed
                // is built and is assigned before bed.Load(0) runs this builder.
                rig!.Manager = m;
            }
        ),
            ("MainMenu", () => new GameObject("Menu")));
        bed.Runtime.Device = device;
        // Must be stored before the first frame, which reads it; without consent the key is left
        // unset rather than written as 0.
        if (privacyAccepted) bed.Runtime.Prefs.SetInt(PrefKeys.PrivacyAccepted, 1);
        var network = new FakeAdsNetwork(bed.Runtime);
        bed.Runtime.AdsNetwork = network;
        rig = new AdsRig(bed, network, device);
        if (load)
        {
            bed.Load(0);
            bed.Frames(1); // the scene starts: the privacy key is read
        }
        return rig;
    }

    public void Dispose()
    {
        Assert.True(Bed.Faults.Count == 0, "Behaviour faults: " + string.Join("\n", Bed.Faults));
        Bed.Dispose();
    }
}
