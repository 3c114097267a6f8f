/*
 * Holds a ray cast's result in plain fields; Collider is null in a default value.
 */
using System.Numerics;

namespace Offroad.Engine.Physics;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
}
