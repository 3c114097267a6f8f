/*
 * Builds a physics scene holding a height field and one four-wheeled car, ready for a test to
 * drive through Input. The constructor creates the vehicle package, then the scene, whose build
 * callback lays the ground, makes the car and finally runs the caller's extra setup. Disposing the
 * rig disposes the scene.
 */
using System.Numerics;

namespace Offroad.Tests.Vehicles;

/// <summary>A drivable test car on a height field.</summary>
public sealed class VehicleRig : IDisposable
{
    /// <summary>
    /// Wheels are ordered front left, front right, rear left, rear right, and this order carries
    /// over to the wheel transforms and to the indexes tests use.
    /// </summary>
    public static readonly VehicleGeometry Geometry = new(
        [new(-0.85f, -0.35f, 1.35f), new(0.85f, -0.35f, 1.35f), new(-0.85f, -0.35f, -1.3f), new(0.85f, -0.35f, -1.3f)],
        0.42f, new Vector3(1.9f, 0.9f, 4.0f));

    public static readonly VehicleHandling Handling = new(100, 0.6f, 0.65f, 1400);

    public VehicleRig(float slopeDeg = 0, Func<float, float, float>? bumps = null, Action<RaycastVehiclePackage>? extra = null,
        float startZ = 0, int cells = 120)
    {
        Package = new RaycastVehiclePackage();
        Scene = new PhysicsScene(() =>
        {
            PhysicsScene.Field(cells: cells, slopeDeg: slopeDeg, bumps: bumps);
            var root = new GameObject("Car", null, "Player");
            // Height of the field under the start point, so the car begins 0.9 m above it on
            // slopes and bumps alike: 15° at z = 10 gives 2.68 m.
            var ground = startZ * MathF.Tan(slopeDeg * MathF.PI / 180) + (bumps?.Invoke(0, startZ) ?? 0);
            root.Transform.Position = new Vector3(0, ground + 0.9f, startZ);
            var wheels = new Transform[4];
            for (var i = 0; i < 4; i++)
            {
                var w = new GameObject("Wheel" + i, root);
                w.Transform.LocalPosition = Geometry.WheelPositions[i];
                wheels[i] = w.Transform;
            }
            Vehicle = (RaycastVehicle)Package.MakeDrivable(root, Handling, Geometry, wheels);
            // Runs last, so the callback can rely on the car existing, though the caller's own rig
            // variable is not yet assigned.
            extra?.Invoke(Package);
        });
    }

    public RaycastVehiclePackage Package { get; }
    public PhysicsScene Scene { get; }
    public RaycastVehicle Vehicle { get; private set; } = null!;
    public Transform Car => Vehicle.Transform;
    public InputState Input => Scene.Runtime.Input;

    /// <summary>Angle between the car's up and the ground normal of a slope along +Z, degrees.</summary>
    public float TiltFrom(float slopeDeg)
    {
        var a = slopeDeg * MathF.PI / 180;
        var normal = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(Vector3.Dot(Car.Up, normal), -1, 1)) * 180 / MathF.PI;
    }

    public void Dispose() => Scene.Dispose();
}
