using System.Numerics;

namespace Offroad.Engine;

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>A body moved by the physics world.</summary>
/// <remarks><see cref="Drag"/> is linear damping: each physics step the velocity is multiplied by
/// 1 / (1 + Drag × step), so a drag of 7 brings a car to rest within about a second.</remarks>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Centre of mass in the object's own frame.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Forces accumulated for the next physics step, in world space (newtons).</summary>
    public Vector3 AccumulatedForce { get; internal set; }
    public Vector3 AccumulatedTorque { get; internal set; }

    /// <summary>Set by the physics world: its own handle for this body.</summary>
    public object? WorldHandle { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: AccumulatedForce += force; break;
            case ForceMode.Acceleration: AccumulatedForce += force * Mass; break;
            case ForceMode.Impulse: Velocity += force / Mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        AccumulatedForce += force;
        var com = Transform.TransformPoint(CenterOfMass);
        AccumulatedTorque += Vector3.Cross(worldPoint - com, force);
    }

    public void AddTorque(Vector3 torque) => AccumulatedTorque += torque;

    public void ClearForces()
    {
        AccumulatedForce = Vector3.Zero;
        AccumulatedTorque = Vector3.Zero;
    }

    /// <summary>Velocity of a world point of the body (linear plus the spin's share).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Transform.TransformPoint(CenterOfMass));

    internal override void OnHierarchyActiveChanged(bool active) => GameObject.Runtime.Physics?.BodyChanged(this);
    internal override void OnRemoved() => GameObject.Runtime.Physics?.BodyChanged(this);
}

/// <summary>A collision shape. A trigger reports entries and never pushes.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) GameObject.Runtime.Physics?.ColliderChanged(this);
        }
    }

    public bool IsTrigger { get; set; }
    public float Friction { get; set; } = 0.8f;
    public float Bounciness { get; set; }
    public object? WorldHandle { get; set; }

    /// <summary>The body this shape moves with: on its own object or the nearest parent's.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var go = GameObject; go != null; go = go.Parent)
            {
                var rb = go.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    internal override void OnHierarchyActiveChanged(bool active) => GameObject.Runtime.Physics?.ColliderChanged(this);
    internal override void OnRemoved() => GameObject.Runtime.Physics?.ColliderChanged(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A convex hull of the given points.</summary>
public sealed class ConvexCollider : Collider
{
    public Vector3[] Points { get; set; } = [];
}

/// <summary>A static triangle mesh (terrain, rocks that never move).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Heights on a regular grid: <c>Heights[z, x]</c> at (x × CellSize, z × CellSize) from the object's origin.</summary>
public sealed class HeightFieldCollider : Collider
{
    private float[,] _heights = new float[0, 0];

    public float[,] Heights
    {
        get => _heights;
        set
        {
            _heights = value;
            HeightRange = null;
        }
    }

    public float CellSize { get; set; } = 1f;

    /// <summary>The lowest and highest finite sample of <see cref="Heights"/>, when whoever made them knows it (a level's
    /// plan does): the physics world then need not scan a level's samples at each load. Set after <see cref="Heights"/>
    /// (setting them clears it); without it the samples are scanned.</summary>
    public (float Low, float High)? HeightRange { get; set; }

    /// <summary>Height at a local (x, z), bilinear between the samples; 0 outside.</summary>
    public float SampleLocal(float x, float z)
    {
        var nz = Heights.GetLength(0);
        var nx = Heights.GetLength(1);
        if (nx < 2 || nz < 2) return 0;
        var fx = Math.Clamp(x / CellSize, 0, nx - 1.001f);
        var fz = Math.Clamp(z / CellSize, 0, nz - 1.001f);
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        var h0 = Heights[iz, ix] + (Heights[iz, ix + 1] - Heights[iz, ix]) * tx;
        var h1 = Heights[iz + 1, ix] + (Heights[iz + 1, ix + 1] - Heights[iz + 1, ix]) * tx;
        return h0 + (h1 - h0) * tz;
    }
}

/// <summary>A contact reported to <see cref="Behaviour.OnCollisionEnter"/>: what was hit, where and how hard.</summary>
/// <remarks>The physics world hands every handler the same instance, refilled per contact, so a crash allocates
/// nothing: read it during the call and copy what is to be kept.</remarks>
public sealed class Collision
{
    private GameObject _gameObject = null!;
    private Collider _collider = null!;
    private Vector3 _point, _normal, _relative;

    public required GameObject GameObject { get => _gameObject; init => _gameObject = value; }
    public required Collider Collider { get => _collider; init => _collider = value; }
    public Vector3 Point { get => _point; init => _point = value; }
    public Vector3 Normal { get => _normal; init => _normal = value; }
    public Vector3 RelativeVelocity { get => _relative; init => _relative = value; }

    internal void Refill(GameObject gameObject, Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        _gameObject = gameObject;
        _collider = collider;
        _point = point;
        _normal = normal;
        _relative = relativeVelocity;
    }
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
}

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
