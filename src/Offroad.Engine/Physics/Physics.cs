/*
 * Forwards a ray cast to the physics world of the engine runtime, and reports a miss with a
 * default hit when there is no world.
 */
using System.Numerics;

namespace Offroad.Engine.Physics;

/// <summary>Ray casts and layers for game code.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore = null)
    {
        var world = EngineRuntime.Require().Physics;
        if (world == null) { hit = default; return false; }
        return world.Raycast(origin, direction, maxDistance, out hit, ignore);
    }
}
