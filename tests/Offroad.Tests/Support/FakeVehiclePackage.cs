/*
 * Gives the game vehicles, a controls canvas and an autopilot that do no driving, and keeps what
 * it handed out so a test can inspect it. MakeDrivable and CreateControlsCanvas add one list entry
 * per call, while the chase camera holds only the last one attached.
 */
namespace Offroad.Tests.Support;

/// <summary>A vehicle package that only records what the game asks of it: no physics, no driving.</summary>
public sealed class FakeVehiclePackage : IVehiclePackage
{
    public List<FakeVehicle> Vehicles { get; } = new();
    public GameObject? ChaseCamera { get; private set; }
    public List<Canvas> Canvases { get; } = new();
    public FakeAutopilot Pilot { get; } = new();
    public IAutopilot Autopilot => Pilot;

    /// <summary>
    /// Only the mass and body size are used; the wheels and the remaining handling play no part.
    /// </summary>
    public IVehicle MakeDrivable(GameObject root, VehicleHandling handling, VehicleGeometry geometry, Transform[] wheels)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = handling.MassKg;
        root.AddComponent<BoxCollider>().Size = geometry.BodySize;
        var v = new FakeVehicle(root, body);
        Vehicles.Add(v);
        return v;
    }

    public Canvas CreateControlsCanvas(GameObject parent)
    {
        var go = new GameObject("FakeControls", parent);
        var c = go.AddComponent<Canvas>();
        Canvases.Add(c);
        return c;
    }

    public void AttachChaseCamera(GameObject camera) => ChaseCamera = camera;
}
