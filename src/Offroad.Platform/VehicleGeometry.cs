using System.Numerics;

namespace Offroad.Platform;

/// <summary>Where the wheels of a vehicle model sit and how big they are, in the body's own frame (metres).</summary>
public sealed record VehicleGeometry(Vector3[] WheelPositions, float WheelRadius, Vector3 BodySize, float SuspensionTravel = 0.35f);
