namespace Offroad.Engine.Physics;

/// <summary>A static triangle mesh (terrain, rocks that never move).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}
