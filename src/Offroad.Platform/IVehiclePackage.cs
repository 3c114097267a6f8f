namespace Offroad.Platform;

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
