/*
 * Obstacle shapes, whose numeric values index the mesh table in Levels.
 */
namespace Offroad.Game.Content;

public enum ObstacleKind { Rock, Log, Barrel, Crate }
