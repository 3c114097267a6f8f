using System.Numerics;

namespace Offroad.Engine.Physics;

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
