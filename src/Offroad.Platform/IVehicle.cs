namespace Offroad.Platform;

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
