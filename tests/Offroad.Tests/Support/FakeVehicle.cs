/*
 * Presents a plain rigid body as a vehicle whose controls are stored but move nothing.
 */
namespace Offroad.Tests.Support;

public sealed class FakeVehicle(GameObject root, Rigidbody body) : IVehicle
{
    public GameObject GameObject { get; } = root;
    public Rigidbody Body { get; } = body;
    /// <summary>
    /// Metres per second to km/h: velocity (3, 0, 4) has length 5, giving 18.
    /// </summary>
    public float SpeedKmh => Body.Velocity.Length() * 3.6f;
    public bool PlayerControlled { get; set; } = true;
    public VehicleControls Controls { get; set; }
}
