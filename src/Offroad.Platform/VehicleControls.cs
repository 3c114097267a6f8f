namespace Offroad.Platform;

/// <summary>What the player (or the autopilot) asks of a vehicle this frame. Throttle -1..1 (negative reverses), steer -1..1, brake 0..1.</summary>
public struct VehicleControls
{
    public float Throttle;
    public float Steer;
    public float Brake;
}
