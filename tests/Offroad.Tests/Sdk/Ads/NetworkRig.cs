/*
 * Sets up a simulated ad network on an engine test bed for the ad tests. Nothing advances by
 * itself: a test loads or shows an ad, then calls Frames, Seconds or Until to move time on and let
 * queued callbacks run.
 */
namespace Offroad.Tests.Sdk.Ads;

/// <summary>The real simulated network on a bare headless runtime: frames drive its time and its queues.</summary>
public sealed class NetworkRig : IDisposable
{
    public NetworkRig(AdsNetworkSettings? settings = null, int seed = 7)
    {
        // One empty scene, loaded as index 0 before the network is built on the runtime.
        Bed = new EngineTestBed(("Empty", () => { }));
        Bed.Load(0);
        Network = new SimulatedAdsNetwork(Bed.Runtime, settings, seed);
    }

    public EngineTestBed Bed { get; }
    public SimulatedAdsNetwork Network { get; }
    public EngineRuntime Runtime => Bed.Runtime;
    public AdScreen Screen => Network.Screen;

    public static AdRequest Request() => new AdRequest.Builder().Build();

    public static string TestUnit(int format, int tier) => Offroad.Game.Ads.AdUnitConfig.Unit(Offroad.Game.Ads.AdUnitConfig.TestApp, format, tier);
    public static string ProductionUnit(int format, int tier) => Offroad.Game.Ads.AdUnitConfig.Unit(Offroad.Game.Ads.AdUnitConfig.ProductionApp, format, tier);

    public void Frames(int n) => Bed.Frames(n);

    /// <summary>Frames until <paramref name="done"/> holds (bounded); fails the test past the bound.</summary>
    public int Until(Func<bool> done, int limit = 2000)
    {
        // A negative count means the limit was reached first.
        var n = Bed.FramesUntil(done, limit);
        Assert.True(n >= 0, $"not done within {limit} frames");
        return n;
    }

    public void Seconds(double s) => Bed.Frames(HeadlessHost.FramesFor(s));

    public void Dispose()
    {
        // The network goes before the runtime it was built on. Faults are checked last, so one
        // raised during shutdown also fails the test.
        Network.Dispose();
        Bed.Dispose();
        Assert.Empty(Bed.Faults);
    }
}
