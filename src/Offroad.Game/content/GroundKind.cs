namespace Offroad.Game.Content;

/// <summary>What the ground is made of at a point of a level.</summary>
public enum GroundKind { Trail, Grass, Sand, Snow, Mud, Rock }
