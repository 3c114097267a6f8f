using System.Numerics;

namespace Offroad.Engine.Physics;

/// <summary>The simulation behind rigid bodies and colliders; the engine steps it at the fixed step.</summary>
public interface IPhysicsWorld : IDisposable
{
    /// <summary>Advances the world by <paramref name="dt"/> seconds and reports contacts through the runtime.</summary>
    void Step(float dt);

    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null);

    /// <summary>A collider was added, enabled, disabled, shown, hidden or destroyed.</summary>
    void ColliderChanged(Collider collider);

    void BodyAdded(Rigidbody body);

    /// <summary>A body was shown, hidden or destroyed.</summary>
    void BodyChanged(Rigidbody body) { }

    /// <summary>The scene is about to be replaced: forget everything in it.</summary>
    void Clear();
}
