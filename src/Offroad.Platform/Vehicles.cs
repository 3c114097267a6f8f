using System.Numerics;
using Offroad.Engine;

namespace Offroad.Platform;

/// <summary>How a vehicle drives; the showroom shows these figures and the vehicle package uses them.</summary>
/// <param name="TopSpeedKmh">Top speed on flat ground, km/h.</param>
/// <param name="Acceleration">0..1 rating; maps to engine force.</param>
/// <param name="Grip">0..1 rating; maps to sideways tyre grip.</param>
/// <param name="MassKg">Mass of the body, kg.</param>
public sealed record VehicleHandling(float TopSpeedKmh, float Acceleration, float Grip, float MassKg);

/// <summary>Where the wheels of a vehicle model sit and how big they are, in the body's own frame (metres).</summary>
public sealed record VehicleGeometry(Vector3[] WheelPositions, float WheelRadius, Vector3 BodySize, float SuspensionTravel = 0.35f);

/// <summary>What the player (or the autopilot) asks of a vehicle this frame. Throttle -1..1 (negative reverses), steer -1..1, brake 0..1.</summary>
public struct VehicleControls
{
    public float Throttle;
    public float Steer;
    public float Brake;
}

/// <summary>A drivable vehicle made by the vehicle package.</summary>
public interface IVehicle
{
    GameObject GameObject { get; }
    Rigidbody Body { get; }
    float SpeedKmh { get; }
    /// <summary>Controls from the keyboard, gamepad or on-screen canvas are applied only while this is true.</summary>
    bool PlayerControlled { get; set; }
    /// <summary>Set by code (the autopilot) when <see cref="PlayerControlled"/> is false.</summary>
    VehicleControls Controls { get; set; }
}

/// <summary>How a patch of ground treats a tyre.</summary>
/// <param name="Grip">Share of the tyre's own friction the ground gives, 0..1 (1 on the trail).</param>
/// <param name="RollingResistance">Rolling resistance coefficient: newtons per newton of load, at any speed.</param>
/// <param name="Drag">Resistance that grows with speed, 1/s: the ground a wheel sinks into or ploughs through.</param>
/// <param name="Roughness">How hard the ground shakes the suspension, as a share of a wheel's load, 0..1.</param>
public readonly record struct GroundSurface(float Grip, float RollingResistance, float Drag, float Roughness)
{
    /// <summary>Firm, even ground: a made trail, a floor. Ground nobody describes is this.</summary>
    public static readonly GroundSurface Firm = new(1f, 0.015f, 0f, 0f);
}

/// <summary>Answers what the ground is at a point of the world, for the wheels that touch it.</summary>
public interface IGroundSurfaces
{
    /// <summary>The surface at world point <paramref name="point"/> (on the ground). Called per wheel per step: no allocation.</summary>
    GroundSurface SurfaceAt(Vector3 point);
}

/// <summary>The vehicle physics and controls package.</summary>
public interface IVehiclePackage
{
    /// <summary>Makes <paramref name="root"/> drivable: adds its rigid body, suspension and drive.
    /// <paramref name="wheels"/> are the wheel visuals (front left, front right, rear left, rear right), turned and steered by the package.</summary>
    IVehicle MakeDrivable(GameObject root, VehicleHandling handling, VehicleGeometry geometry, Transform[] wheels);

    /// <summary>Creates the on-screen driving controls (a canvas the game enables and disables) under <paramref name="parent"/>.</summary>
    Canvas CreateControlsCanvas(GameObject parent);

    /// <summary>Makes <paramref name="camera"/> follow the active player vehicle from behind.</summary>
    void AttachChaseCamera(GameObject camera);

    /// <summary>Drives a vehicle by itself along a route; see <see cref="AutopilotMode"/>.</summary>
    IAutopilot Autopilot { get; }
}

public enum AutopilotMode { Off, Finish, Hurdles }

/// <summary>Drives the active vehicle without a player: to the finish avoiding obstacles, or into obstacles.</summary>
public interface IAutopilot
{
    AutopilotMode Mode { get; set; }
    /// <summary>The route to follow (world points from the spawn to the finish) and the obstacles, for the active level.</summary>
    void SetCourse(IReadOnlyList<Vector3> route, IReadOnlyList<GameObject> obstacles);
}

/// <summary>What the chase camera shows: the chase view behind the vehicle, a far chase higher and further back that
/// shows more of the land, or the view from the bonnet.</summary>
public enum CameraView { Chase, FarChase, Bonnet }

/// <summary>The camera <see cref="IVehiclePackage.AttachChaseCamera"/> puts on a camera object.</summary>
public interface IChaseCamera
{
    CameraView View { get; set; }
}

/// <summary>The package the host wired into the running game.</summary>
public static class VehiclePackage
{
    public static IVehiclePackage Current
    {
        get => EngineRuntime.Require().Service<IVehiclePackage>() ?? throw new InvalidOperationException("No vehicle package was wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static bool IsWired => EngineRuntime.Current?.Service<IVehiclePackage>() != null;

    /// <summary>The ground of the level being played, read by the wheels on terrain; none means firm ground everywhere.</summary>
    public static IGroundSurfaces? Ground
    {
        get => EngineRuntime.Current?.Service<IGroundSurfaces>();
        set => EngineRuntime.WireCurrent(value);
    }
}

/// <summary>Sees, and may replace, the controls the driven vehicle applies in each physics step: the game records a
/// run through it, and plays a recorded one back (the vehicle then obeys the recording, not the keyboard).</summary>
public interface IControlsTap
{
    /// <summary>Called once per physics step of the active vehicle, after its controls are read and clamped.</summary>
    void Step(IVehicle vehicle, ref VehicleControls controls);
}

/// <summary>The tap the game installs in the running game (none by default).</summary>
public static class ControlsTap
{
    public static IControlsTap? Current
    {
        get => EngineRuntime.Current?.Service<IControlsTap>();
        set => EngineRuntime.WireCurrent(value);
    }
}
