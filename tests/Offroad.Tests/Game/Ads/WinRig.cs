/*
 * Builds a running game for tests of the win panel's double reward offer. Start seeds the
 * preferences, puts the fakes in place before the first scene loads, ends the ad network's
 * initialization by hand and only then jumps to "GamePlay". Win raises the finish trigger, after
 * which the properties read the offer, the ad calls and the cash from the live game.
 */
namespace Offroad.Tests.Game.Ads;

/// <summary>A game past start-up with the hand-driven network ready, dropped into "GamePlay" at a level, with the fake
/// vehicle package; the win is reached through the finish trigger.</summary>
public sealed class WinRig : IDisposable
{
    private WinRig(TestGame game, FakeAdsNetwork net)
    {
        Game = game;
        Net = net;
    }

    public TestGame Game { get; }
    public FakeAdsNetwork Net { get; }
    public Gamplay_Manger Manager => Gamplay_Manger.Instance!;
    public DoubleRewardOffer Offer => Manager.WinPanel.GetComponent<DoubleRewardOffer>()!;
    public bool ButtonShown => Offer.button.GameObject.ActiveInHierarchy;
    /// <summary>
    /// Takes the last entry with this ad unit id. Last throws when there is none, so Start reads it
    /// only after CompleteInitialization.
    /// </summary>
    public FakeRewarded HighRewarded => Net.Rewardeds.Last(r => r.AdUnitId == FullScreenRig.Unit(5, 1));
    public int Cash => Game.Store.GetInt("cashin");
    public List<string> RewardedCalls => Net.Calls.Where(c => c.StartsWith("rad:", StringComparison.Ordinal)).ToList();

    public static WinRig Start(int level, int cashin, bool rewardedReady)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("cashin", cashin);
        // The first scene is held back so that the physics, vehicle and ad fakes are set before
        // any scene code can use them.
        var game = TestGame.Start(store, new LaunchOptions
        {
            Headless = true, MemoryMb = 4096, Network = NetworkReachability.ReachableViaLocalAreaNetwork,
        }, loadFirstScene: false);
        game.Runtime.Physics?.Dispose();
        game.Runtime.Physics = null;
        game.Runtime.Vehicles = new FakeVehiclePackage();
        var net = new FakeAdsNetwork(game.Runtime);
        game.Runtime.AdsNetwork = net;
        var rig = new WinRig(game, net);
        game.Session.LoadFirstScene();
        game.RunFrames(1);
        net.CompleteInitialization();
        if (rewardedReady) rig.HighRewarded.RaiseLoaded();
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(1);
        return rig;
    }

    /// <summary>The vehicle crosses the finish and the win panel comes up.</summary>
    public void Win()
    {
        var level = Manager.ActiveLevel!.GetComponent<LevelContent>()!;
        Game.Runtime.DispatchTriggerEnter(Manager.ActiveVehicle!, level.FinishPoint.GetComponent<BoxCollider>()!);
        // The panel does not open in the frame of the trigger; the assert below stops a test here
        // if 2.1 s were not enough.
        Game.RunSeconds(2.1);
        Assert.True(Manager.WinPanel.ActiveInHierarchy);
    }

    public void Dispose() => Game.Dispose();
}
