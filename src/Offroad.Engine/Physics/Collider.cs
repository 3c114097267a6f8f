namespace Offroad.Engine.Physics;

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
