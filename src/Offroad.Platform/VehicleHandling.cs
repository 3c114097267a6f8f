namespace Offroad.Platform;

/// <summary>How a vehicle drives; the showroom shows these figures and the vehicle package uses them.</summary>
/// <param name="TopSpeedKmh">Top speed on flat ground, km/h.</param>
/// <param name="Acceleration">0..1 rating; maps to engine force.</param>
/// <param name="Grip">0..1 rating; maps to sideways tyre grip.</param>
/// <param name="MassKg">Mass of the body, kg.</param>
public sealed record VehicleHandling(float TopSpeedKmh, float Acceleration, float Grip, float MassKg);
