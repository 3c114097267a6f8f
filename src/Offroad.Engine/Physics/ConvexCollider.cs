using System.Numerics;

namespace Offroad.Engine.Physics;

/// <summary>A convex hull of the given points.</summary>
public sealed class ConvexCollider : Collider
{
    public Vector3[] Points { get; set; } = [];
}
