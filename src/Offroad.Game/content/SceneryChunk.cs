namespace Offroad.Game.Content;

/// <summary>A patch of a level's scenery: one mesh, drawn at the quality levels from <see cref="Tier"/> up (0 Low, 1 Medium, 2 High).</summary>
public sealed record SceneryChunk(Mesh Mesh, int Tier);
