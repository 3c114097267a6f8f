using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Offroad.Engine.Physics;

/// <summary>Height fields in the physics world without a shape per triangle.</summary>
/// <remarks>
/// A level's terrain is 10^5 triangles; as Jitter triangle shapes each load made them all again, with a broad-phase
/// node each (tens of megabytes and most of a load's time). Here a field is one proxy in the broad phase, with a box
/// round the whole field, and a static body with no shapes. When a moving shape's box overlaps it, the broad-phase
/// filter walks the cells under that box and tests the shape against each cell's two triangles (split as
/// <see cref="HeightFieldRay.Surface"/> splits them), registering the contacts itself. Each triangle has its own
/// identifier, so Jitter keeps one arbiter per touched triangle as it did with triangle shapes.
/// </remarks>
public sealed partial class JitterPhysicsWorld
{
    private FieldPairs? _fieldPairs;

    private void BuildField(ColliderEntry entry, HeightFieldCollider field)
    {
        var h = field.Heights;
        int nz = h.GetLength(0), nx = h.GetLength(1);
        if (nx < 2 || nz < 2 || !(field.CellSize > 0) || !float.IsFinite(field.CellSize))
        {
            _runtime.ReportDiagnostic($"Collider on '{field.GameObject.Name}' takes no part in physics: " +
                (nx < 2 || nz < 2 ? $"a height field needs at least 2×2 samples, has {nx}×{nz}" : $"cell size {field.CellSize} is not positive"));
            return;
        }
        var t = field.Transform;
        var jb = _world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        FirstContactReserve.PrepareBody(_world, jb, ref _reservedIds);
        jb.Tag = entry;
        jb.Friction = Math.Max(0, field.Friction);
        jb.Restitution = Math.Clamp(field.Bounciness, 0, 1);
        entry.LastPosition = t.Position;
        entry.LastRotation = t.Rotation;
        jb.Position = ToJ(entry.LastPosition);
        jb.Orientation = ToJ(entry.LastRotation);
        var (first, _) = World.RequestId((nx - 1) * (nz - 1) * 2);
        var proxy = new FieldProxy(field, jb, first);
        proxy.Place(entry.LastPosition);
        _world.DynamicTree.AddProxy(proxy, false);
        entry.Static = jb;
        entry.Field = proxy;
        AddStatic(entry);
    }

    /// <summary>The contacts of <paramref name="shape"/> (on a moving body) with the field's triangles under its box.</summary>
    private void FieldContacts(FieldProxy proxy, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        if (Owner(shape) is not { } part || part.Collider.IsTrigger) return;
        var field = proxy.Field;
        var h = field.Heights;
        int nz = h.GetLength(0), nx = h.GetLength(1);
        var cell = field.CellSize;
        var box = shape.WorldBoundingBox;
        var o = proxy.Origin;
        // A little past the box, so a contact that is about to start is already there.
        const float reach = 0.05f;
        var x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - o.X - reach) / cell));
        var x1 = Math.Min(nx - 2, (int)MathF.Floor((box.Max.X - o.X + reach) / cell));
        var z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - o.Z - reach) / cell));
        var z1 = Math.Min(nz - 2, (int)MathF.Floor((box.Max.Z - o.Z + reach) / cell));
        // A shape larger than this many cells across is not a vehicle; it is tested on its middle only.
        const int most = 24;
        if (x1 - x0 > most) { var m = (x0 + x1) / 2; x0 = m - most / 2; x1 = m + most / 2; }
        if (z1 - z0 > most) { var m = (z0 + z1) / 2; z0 = m - most / 2; z1 = m + most / 2; }
        var bottom = box.Min.Y - o.Y - reach;
        var orientation = body.Orientation;
        var position = body.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (var iz = z0; iz <= z1; iz++)
            for (var ix = x0; ix <= x1; ix++)
            {
                var h00 = Finite(h[iz, ix]);
                var h10 = Finite(h[iz, ix + 1]);
                var h01 = Finite(h[iz + 1, ix]);
                var h11 = Finite(h[iz + 1, ix + 1]);
                if (MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) < bottom) continue;
                var p00 = new JVector(o.X + ix * cell, o.Y + h00, o.Z + iz * cell);
                var p10 = new JVector(p00.X + cell, o.Y + h10, p00.Z);
                var p01 = new JVector(p00.X, o.Y + h01, p00.Z + cell);
                var p11 = new JVector(p00.X + cell, o.Y + h11, p00.Z + cell);
                var id = proxy.FirstId + (ulong)((iz * (nx - 1) + ix) * 2);
                // The diagonal runs from (x+1, z) to (x, z+1).
                Touch(new FieldTriangle(p00, p01, p10), id, proxy.Body, shape, body, in orientation, in position, in identity, in zero);
                Touch(new FieldTriangle(p10, p01, p11), id + 1, proxy.Body, shape, body, in orientation, in position, in identity, in zero);
            }
    }

    private void Touch(in FieldTriangle tri, ulong id, RigidBody fieldBody, RigidBodyShape shape, RigidBody body,
        in JQuaternion orientation, in JVector position, in JQuaternion identity, in JVector zero)
    {
        if (!NarrowPhase.MprEpa(tri, shape, identity, orientation, zero, position, out var pointA, out var pointB, out var normal,
                out var penetration, 0.06f)) return;
        // One-sided: a shape that has sunk past a triangle's middle would be pushed on down through the ground.
        if (JVector.Dot(normal, tri.Up) < 0.2f) return;
        _world.RegisterContact(id, shape.ShapeId, fieldBody, body, pointA, pointB, normal);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>One triangle of a field's cell, in world space, as the narrow phase's support function.</summary>
    private readonly struct FieldTriangle(JVector a, JVector b, JVector c) : ISupportMappable
    {
        private readonly JVector _a = a, _b = b, _c = c;

        /// <summary>The triangle's face normal, pointing up out of the ground.</summary>
        public JVector Up
        {
            get
            {
                var n = JVector.Cross(_b - _a, _c - _a);
                if (n.Y < 0) n = -n;
                return JVector.Normalize(n);
            }
        }

        public void SupportMap(in JVector direction, out JVector result)
        {
            var da = JVector.Dot(_a, direction);
            var db = JVector.Dot(_b, direction);
            var dc = JVector.Dot(_c, direction);
            result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        }

        public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
    }

    /// <summary>A height field's place in the broad phase: a box round all its samples.</summary>
    internal sealed class FieldProxy(HeightFieldCollider field, RigidBody body, ulong firstId) : IDynamicTreeProxy
    {
        public readonly HeightFieldCollider Field = field;
        public readonly RigidBody Body = body;
        public readonly ulong FirstId = firstId;
        public JVector Origin;
        private JBoundingBox _box;

        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox => _box;

        /// <summary>Whether the field stands upright and unscaled, as the cell walk needs.</summary>
        public static bool Fits(HeightFieldCollider field)
        {
            var t = field.Transform;
            var r = t.Rotation;
            var s = t.LossyScale;
            return MathF.Abs(r.W) > 0.99999f && MathF.Abs(s.X - 1) < 1e-5f && MathF.Abs(s.Y - 1) < 1e-5f && MathF.Abs(s.Z - 1) < 1e-5f;
        }

        public void Place(Vector3 origin)
        {
            Origin = ToJ(origin);
            var h = Field.Heights;
            float lo = float.MaxValue, hi = float.MinValue;
            if (Field.HeightRange is { } known) (lo, hi) = known;
            else
                foreach (var v in h)
                {
                    if (!float.IsFinite(v)) continue;
                    lo = MathF.Min(lo, v);
                    hi = MathF.Max(hi, v);
                }
            if (lo > hi) lo = hi = 0;
            int nz = h.GetLength(0), nx = h.GetLength(1);
            _box = new JBoundingBox(new JVector(Origin.X, Origin.Y + lo - 1f, Origin.Z),
                new JVector(Origin.X + (nx - 1) * Field.CellSize, Origin.Y + hi + 1f, Origin.Z + (nz - 1) * Field.CellSize));
        }
    }

    /// <summary>Lets every pair through but those with a field, whose contacts it makes itself (and then drops the pair).</summary>
    private sealed class FieldPairs(JitterPhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var fa = proxyA as FieldProxy;
            var fb = proxyB as FieldProxy;
            if (fa == null && fb == null) return true;
            if (fa != null && fb == null && proxyB is RigidBodyShape sb) owner.FieldContacts(fa, sb);
            else if (fb != null && fa == null && proxyA is RigidBodyShape sa) owner.FieldContacts(fb, sa);
            return false;
        }
    }
}
