using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Where one obstacle stands: kind, centre on the ground, yaw (radians) and a size factor.</summary>
public readonly record struct ObstaclePlacement(ObstacleKind Kind, Vector3 Position, float Yaw, float Scale);
