namespace Offroad.Game.Content;

/// <summary>A built vehicle model: its root, its four wheels (FL, FR, RL, RR) and its number plate.</summary>
public sealed record VehicleModel(GameObject Root, Transform[] Wheels, TextMesh Plate);
