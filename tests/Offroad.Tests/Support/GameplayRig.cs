namespace Offroad.Tests.Support;

/// <summary>A headless game dropped straight into "GamePlay" with a given store, a fake vehicle package and
/// analytics ready; contacts are delivered by hand as the physics would report them.</summary>
public sealed class GameplayRig : IDisposable
{
    private GameplayRig(TestGame game, FakeVehiclePackage? package)
    {
        Game = game;
        Package = package;
    }

    public TestGame Game { get; }
    public FakeVehiclePackage? Package { get; }
    public List<string> Events { get; } = new();
    public MemoryPreferenceStore Store => Game.Store;
    public EngineRuntime Runtime => Game.Runtime;
    public Gamplay_Manger Manager => Gamplay_Manger.Instance ?? throw new InvalidOperationException("no gameplay manager");
    public GameObject Car => Manager.ActiveVehicle!;
    public LevelContent Level => Manager.ActiveLevel!.GetComponent<LevelContent>()!;

    public static GameplayRig Start(int level, int vehicle = 0, int compare = 0, int cashin = 0, bool wired = true,
        AutopilotMode? autopilot = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("Vchl_number", vehicle);
        store.SetInt("compare", compare);
        store.SetInt("cashin", cashin);
        var game = TestGame.Start(store, loadFirstScene: false);
        var package = wired ? new FakeVehiclePackage() : null;
        // The rules are driven by dispatched contacts here; a live physics world would move the
        // stand-in bodies between the entry steps and the assertions.
        game.Runtime.Physics?.Dispose();
        game.Runtime.Physics = null;
        game.Runtime.Vehicles = package!;
        game.Runtime.AutopilotAsked = autopilot;
        var rig = new GameplayRig(game, package);
        Constants.analyticsReady = true;
        Gamplay_Manger.WatchDesignEvents(game.Runtime, rig.Events.Add);
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(1);
        return rig;
    }

    public void RunSeconds(double s) => Game.RunSeconds(s);

    /// <summary>The vehicle runs into <paramref name="obstacle"/>.</summary>
    public void Hit(GameObject obstacle) =>
        Runtime.DispatchCollisionEnter(Car, new Collision { GameObject = obstacle, Collider = obstacle.GetComponent<Collider>()! });

    public void HitNext(int times = 1)
    {
        for (var i = 0; i < times; i++) Hit(Level.Obstacles[i % Level.Obstacles.Count]);
    }

    /// <summary>The vehicle drives into the finish trigger.</summary>
    public void CrossFinish() => Runtime.DispatchTriggerEnter(Car, Level.FinishPoint.GetComponent<BoxCollider>()!);

    public bool Shown(GameObject go) => go.ActiveInHierarchy;

    public void Dispose() => Game.Dispose();
}
