using System.Numerics;

namespace Offroad.Engine.Physics;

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
