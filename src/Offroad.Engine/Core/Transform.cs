using System.Numerics;

namespace Offroad.Engine.Core;

/// <summary>Position, orientation and scale of an object, relative to its parent.</summary>
/// <remarks>World values are derived from the parent chain and kept until a transform up the chain changes: each
/// change is stamped (see <see cref="ChainStamp"/>), so a stale pose is seen by a walk of stamps, not of matrices, and
/// readers that copy poses (the physics world's static colliders) can ask the same cheaply.</remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>When this transform's local values or parent last changed: a number from the runtime's count of such
    /// changes, so a later change anywhere always gets a larger one.</summary>
    internal long Stamp { get; private set; }

    /// <summary>The largest <see cref="Stamp"/> up the chain: while it stays the same, the world pose has not changed,
    /// and what copies it (the physics world's static colliders) can skip reading it through every parent.</summary>
    internal long ChainStamp
    {
        get
        {
            var m = 0L;
            for (var t = this; t != null; t = t.Parent)
                if (t.Stamp > m) m = t.Stamp;
            return m;
        }
    }

    private void Touch() => Stamp = ++GameObject.Runtime.TransformChanges;

    public Transform GetChild(int index) => _children[index];

    internal void DetachFromParent()
    {
        // Searched from the end: an object being destroyed takes its children last first, so each is found at once
        // (a level's dozens of obstacles or patches under one parent would otherwise each scan the whole list).
        var siblings = Parent?._children;
        var at = siblings?.LastIndexOf(this) ?? -1;
        if (at >= 0) siblings!.RemoveAt(at);
        Parent = null;
        GameObject.Runtime.UiStructureChanges++;
        Touch();
    }

    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        var worldPos = Position;
        var worldRot = Rotation;
        var old = Parent;
        old?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.Runtime.UiStructureChanges++;
        Touch();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        GameObject.OnParentChanged(old);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    // The world pose as last worked out, and the chain stamp it was worked out at: while no transform up the chain has
    // changed, it is read back instead of being multiplied out through every parent (a wheel's point, a camera's
    // focus and every ray's field pose are read many times a frame). Worked out by the same arithmetic in the same
    // order as the parent's TransformPoint, so the values are the very same floats.
    private long _poseStamp = -1;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    private void Refresh()
    {
        var stamp = ChainStamp;
        if (stamp == _poseStamp) return;
        var p = Parent;
        if (p == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            p.Refresh();
            _worldPosition = p._worldPosition + Vector3.Transform(_localPosition * p._worldScale, p._worldRotation);
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _worldScale = p._worldScale * _localScale;
        }
        _poseStamp = stamp;
    }

    /// <summary>+Z is forward, +X right, +Y up (a left-handed convention, as game scenes are authored).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(s.X != 0 ? d.X / s.X : 0, s.Y != 0 ? d.Y / s.Y : 0, s.Z != 0 ? d.Z / s.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (scale, then rotation, then translation), for renderers.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
                        Matrix4x4.CreateTranslation(LocalPosition);
            return Parent == null ? local : local * Parent.WorldMatrix;
        }
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), worldUp);
    }

    /// <summary>Rotates the object about a world point and axis by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    /// <summary>Orientation whose forward (+Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
