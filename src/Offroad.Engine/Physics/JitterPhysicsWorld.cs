using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Offroad.Engine.Physics;

/// <summary>The physics world behind <see cref="Rigidbody"/> and the colliders, on Jitter2.</summary>
/// <remarks>
/// Components report themselves when added, shown, hidden or destroyed; the world only notes them and
/// builds its bodies at the next step or ray cast, when the builder has set their sizes. A collider
/// under a <see cref="Rigidbody"/> (on it or a child) is a part of that body; any other collider is a
/// static body of its own. Contacts are turned into trigger and collision entries after each step and
/// delivered when the simulation is idle, so handlers may change the world freely.
/// Steady state (no components coming or going) allocates nothing.
/// In parts: this file builds and removes bodies and colliders and answers rays; <c>JitterPhysicsWorld.BodySync.cs</c>
/// copies the components' state into Jitter before a step and back after it; <c>JitterPhysicsWorld.Contacts.cs</c> turns
/// Jitter's contacts into enter reports; <c>JitterPhysicsWorld.Presizing.cs</c> (over <see cref="JitterInternals"/> and
/// <see cref="FirstContactReserve"/>) gives Jitter's own pools their room at load; <c>HeightFieldContacts.cs</c> lets a
/// height field collide cell by cell.
/// </remarks>
public sealed partial class JitterPhysicsWorld : IPhysicsWorld
{
    private readonly EngineRuntime _runtime;
    private World _world;
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly HashSet<Component> _pendingSet = new();
    private readonly List<Rigidbody> _bodyBatch = new();
    private readonly List<Collider> _colliderBatch = new();
    private readonly List<Collider> _subtree = new();
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<ColliderEntry> _statics = new();
    // The height fields among the statics, in the same order: every ray asks each of them, and a level has one field
    // among hundreds of statics (a wheel's and a camera's rays, about a dozen a frame, walked them all).
    private readonly List<ColliderEntry> _fields = new();
    private readonly Dictionary<ulong, ColliderEntry> _partOwners = new();
    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre _rayFilter;
    private JBody? _rayIgnore;
    private long _step;
    private int _nextId = 1;
    private ulong _reservedIds;

    public JitterPhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        _world = NewWorld();
        _rayFilter = RayAccepts;
        // Room ahead for the contacts of a level's end (the finish trigger, a crash): growing on that frame would allocate.
        _inTrigger.EnsureCapacity(16);
        _triggerSeen.EnsureCapacity(16);
        _touching.EnsureCapacity(64);
        _touchSeen.EnsureCapacity(64);
        _scratchPairs.Capacity = 64;
        _entries.Capacity = 64;
        WarmNarrowPhase();
        // The runtime makes a type's default comparer on its first use in a process (88 B each): the pair sets and
        // the shape table on the first contact, the body lists on the first collider switched off (the finish gate).
        _ = EqualityComparer<Pair>.Default;
        _ = EqualityComparer<ulong>.Default;
        _ = EqualityComparer<ColliderEntry>.Default;
        _ = EqualityComparer<BodyEntry>.Default;
    }

    private World NewWorld()
    {
        var world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            // Sleeping bodies would ignore small forces from the game; the scenes hold few bodies.
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
        };
        world.SolverIterations = (8, 4);
        world.NarrowPhaseFilter = new TriggerFilter(this, new Jitter2.Collision.TriangleEdgeCollisionFilter());
        world.BroadPhaseFilter = _fieldPairs ??= new FieldPairs(this);
        _reservedIds = ulong.MaxValue;
        JitterInternals.ShrinkPairTable(world.DynamicTree, PairSlots);
        FirstContactReserve.ReserveTable(world, ref _reservedIds);
        return world;
    }

    /// <summary>Slots of the broad phase's pair set: room for 256 pairs, where a level with its vehicle and obstacles has under 50.</summary>
    private const int PairSlots = 512;

    /// <summary>Steps taken so far.</summary>
    public long StepCount => _step;

    public void BodyAdded(Rigidbody body) => Note(body);

    public void BodyChanged(Rigidbody body) => Note(body);

    public void ColliderChanged(Collider collider)
    {
        if (_pendingSet.Add(collider)) _pendingColliders.Add(collider);
    }

    private void Note(Rigidbody body)
    {
        if (_pendingSet.Add(body)) _pendingBodies.Add(body);
    }

    public void Step(float dt)
    {
        Flush();
        if (_parked.Count > 0) ReleaseParked();
        PushToWorld(dt);
        _inTrigger.Clear();
        _world.Step(dt, false);
        _step++;
        PullFromWorld(dt);
        CollectContacts();
        Deliver();
    }

    public void Clear()
    {
        // The seam calls this after the next scene was built: what is gone has reported itself.
        // Taking a level's terrain out of the tree triangle by triangle costs more than building it, so
        // the old scene goes with its whole world; what lives on (kept-alive objects) is built anew.
        if (ShapeCount() > RestartShapes) Restart();
        _parking = true;
        try { Flush(); }
        finally { _parking = false; }
        _entries.Clear();
    }

    /// <summary>Below this many shapes removing them one by one is cheaper than a new world.</summary>
    private const int RestartShapes = 2000;

    private int ShapeCount()
    {
        var n = 0;
        foreach (var s in _statics) n += s.Shapes.Count;
        foreach (var b in _bodies) n += b.Jitter.Shapes.Count;
        return n;
    }

    private void Restart()
    {
        foreach (var b in _bodies)
        {
            foreach (var part in b.Parts) Forget(part);
            if (b.Component.WorldHandle == b) b.Component.WorldHandle = null;
            if (!b.Component.IsDestroyed) Note(b.Component);
        }
        foreach (var s in _statics) Forget(s);
        _bodies.Clear();
        _statics.Clear();
        _fields.Clear();
        _parked.Clear();
        _partOwners.Clear();
        _touching.Clear();
        _inTrigger.Clear();
        _touchSeen.Clear();
        _triggerSeen.Clear();
        _world.Dispose();
        _world = NewWorld();
        _reservedNodes = 0;
        _reservedIslands = 0;

        void Forget(ColliderEntry e)
        {
            e.Body = null;
            e.Static = null;
            e.Field = null;
            e.Shapes.Clear();
            if (e.Collider.WorldHandle == e) e.Collider.WorldHandle = null;
            if (!e.Collider.IsDestroyed) ColliderChanged(e.Collider);
        }
    }

    public void Dispose() => _world.Dispose();

    // ---------------------------------------------------------------- structure

    private void Flush()
    {
        var changed = _pendingBodies.Count > 0 || _pendingColliders.Count > 0;
        while (_pendingBodies.Count > 0 || _pendingColliders.Count > 0)
        {
            _bodyBatch.Clear();
            _bodyBatch.AddRange(_pendingBodies);
            _pendingBodies.Clear();
            foreach (var rb in _bodyBatch)
            {
                _pendingSet.Remove(rb);
                ResolveBody(rb);
            }
            _colliderBatch.Clear();
            _colliderBatch.AddRange(_pendingColliders);
            _pendingColliders.Clear();
            foreach (var c in _colliderBatch)
            {
                _pendingSet.Remove(c);
                ResolveCollider(c);
            }
        }
        foreach (var b in _bodies)
            if (b.ShapesDirty) RebuildShapes(b);
        if (changed) ReserveFreeNodes();
    }

    private static bool Wanted(Rigidbody rb) => !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;

    private void ResolveBody(Rigidbody rb)
    {
        var entry = rb.WorldHandle as BodyEntry;
        var want = Wanted(rb);
        if (want && entry == null) CreateBody(rb);
        else if (!want && entry != null) RemoveBody(entry);
    }

    private BodyEntry CreateBody(Rigidbody rb)
    {
        var jb = _world.CreateRigidBody();
        FirstContactReserve.PrepareBody(_world, jb, ref _reservedIds);
        FirstContactReserve.ReserveContacts(jb);
        var entry = new BodyEntry(rb, jb);
        jb.Tag = entry;
        rb.WorldHandle = entry;
        _bodies.Add(entry);
        entry.ShapesDirty = true;
        PlaceBody(entry);
        jb.Velocity = ToJ(rb.Velocity);
        jb.AngularVelocity = ToJ(rb.AngularVelocity);
        entry.LastVelocity = rb.Velocity;
        entry.LastAngular = rb.AngularVelocity;
        // Colliders already under this body were static or unplaced until now.
        _subtree.Clear();
        rb.GameObject.GetComponentsInChildren(_subtree);
        foreach (var c in _subtree) ColliderChanged(c);
        return entry;
    }

    private void RemoveBody(BodyEntry entry)
    {
        _world.Remove(entry.Jitter);
        _bodies.Remove(entry);
        foreach (var part in entry.Parts)
        {
            ForgetShapes(part);
            part.Body = null;
            ForgetPairs(part);
            ColliderChanged(part.Collider);
        }
        entry.Parts.Clear();
        if (entry.Component.WorldHandle == entry) entry.Component.WorldHandle = null;
    }

    private void ResolveCollider(Collider c)
    {
        var entry = c.WorldHandle as ColliderEntry;
        if (entry != null) Detach(entry);
        var want = !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;
        if (!want)
        {
            c.WorldHandle = null;
            return;
        }
        entry ??= new ColliderEntry(c, _nextId++);
        c.WorldHandle = entry;
        var rb = c.AttachedRigidbody;
        if (rb != null && Wanted(rb))
        {
            var owner = rb.WorldHandle as BodyEntry ?? CreateBody(rb);
            owner.Parts.Add(entry);
            entry.Body = owner;
            owner.ShapesDirty = true;
        }
        else
        {
            BuildStatic(entry);
        }
    }

    private void Detach(ColliderEntry entry)
    {
        ForgetPairs(entry);
        if (entry.Body != null)
        {
            ForgetShapes(entry);
            entry.Body.Parts.Remove(entry);
            entry.Body.ShapesDirty = true;
            entry.Body = null;
        }
        if (entry.Field != null)
        {
            _world.DynamicTree.RemoveProxy(entry.Field);
            entry.Field = null;
        }
        if (entry.Static != null)
        {
            if (!Park(entry)) _world.Remove(entry.Static);
            entry.Static = null;
            _statics.Remove(entry);
            if (entry.Collider is HeightFieldCollider) _fields.Remove(entry);
        }
        entry.Shapes.Clear();
    }

    private void ForgetShapes(ColliderEntry entry)
    {
        foreach (var s in entry.Shapes) _partOwners.Remove(s.ShapeId);
    }

    private void BuildStatic(ColliderEntry entry)
    {
        if (entry.Collider is HeightFieldCollider field && FieldProxy.Fits(field))
        {
            BuildField(entry, field);
            return;
        }
        var t = entry.Collider.Transform;
        var shapes = entry.Shapes;
        shapes.Clear();
        if (_parked.Count > 0 && Claim(entry)) return;
        if (!ShapeBuilder.Build(entry.Collider, Vector3.Zero, Quaternion.Identity, t.LossyScale, allowTriangles: true, shapes,
                out var problem))
        {
            _runtime.ReportDiagnostic($"Collider on '{entry.Collider.GameObject.Name}' takes no part in physics: {problem}");
            return;
        }
        var jb = _world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        FirstContactReserve.PrepareBody(_world, jb, ref _reservedIds);
        // A terrain is one static body with a shape per triangle: each triangle a vehicle touches is a contact of it.
        if (entry.Collider is HeightFieldCollider or MeshCollider) FirstContactReserve.ReserveContacts(jb);
        jb.Tag = entry;
        jb.Friction = Math.Max(0, entry.Collider.Friction);
        jb.Restitution = Math.Clamp(entry.Collider.Bounciness, 0, 1);
        entry.LastPosition = t.Position;
        entry.LastRotation = t.Rotation;
        jb.Position = ToJ(entry.LastPosition);
        jb.Orientation = ToJ(entry.LastRotation);
        jb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // With deactivation off, Jitter keeps a static body awake and refits the box of every one of its
        // shapes each step: tens of thousands of terrain triangles. Static shapes are refitted when moved.
        foreach (var shape in shapes) _world.DynamicTree.DeactivateProxy(shape);
        entry.Static = jb;
        AddStatic(entry);
        if (entry.Collider is BoxCollider box) (entry.BoxSize, entry.BoxOffset) = BoxSignature(box, t.LossyScale);
    }

    private void AddStatic(ColliderEntry entry)
    {
        _statics.Add(entry);
        if (entry.Collider is HeightFieldCollider) _fields.Add(entry);
    }

    private void RebuildShapes(BodyEntry body)
    {
        body.ShapesDirty = false;
        var jb = body.Jitter;
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var rbT = body.Component.Transform;
        var rot = rbT.Rotation;
        var inv = Quaternion.Inverse(rot);
        var origin = BodyOrigin(body.Component);
        var friction = -1f;
        var bounce = 0f;
        foreach (var part in body.Parts)
        {
            ForgetShapes(part);
            part.Shapes.Clear();
            var ct = part.Collider.Transform;
            var relPos = Vector3.Transform(ct.Position - origin, inv);
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            if (!ShapeBuilder.Build(part.Collider, relPos, relRot, ct.LossyScale, allowTriangles: false, part.Shapes, out var problem))
            {
                _runtime.ReportDiagnostic($"Collider on '{part.Collider.GameObject.Name}' takes no part in physics: {problem}");
                continue;
            }
            jb.AddShapes(part.Shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in part.Shapes) _partOwners[s.ShapeId] = part;
            if (!part.Collider.IsTrigger && friction < 0)
            {
                friction = part.Collider.Friction;
                bounce = part.Collider.Bounciness;
            }
        }
        jb.Friction = Math.Max(0, friction < 0 ? 0.8f : friction);
        jb.Restitution = Math.Clamp(bounce, 0, 1);
        ApplyMass(body);
    }

    private void ApplyMass(BodyEntry body)
    {
        var mass = body.Component.Mass;
        if (!(mass > 0) || !float.IsFinite(mass))
        {
            _runtime.ReportDiagnostic($"Rigidbody on '{body.Component.GameObject.Name}' has mass {mass}; using 1.");
            mass = 1f;
        }
        body.Jitter.SetMassInertia(mass);
        body.LastMass = body.Component.Mass;
    }

    // ---------------------------------------------------------------- queries

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-8f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        var dir = direction / len;
        // Jitter misses rays that run exactly along a triangle edge or a box face (a wheel over a grid line, x = 0):
        // the ray starts a tenth of a millimetre off the given origin, and no direction component is exactly zero.
        var start = origin + RayJitter;
        if (dir.X == 0) dir.X = 1e-9f;
        if (dir.Y == 0) dir.Y = 1e-9f;
        if (dir.Z == 0) dir.Z = 1e-9f;
        _rayIgnore = (ignore?.WorldHandle as BodyEntry)?.Jitter;
        var found = _world.DynamicTree.RayCast(ToJ(start), ToJ(dir), maxDistance, _rayFilter, null, out var proxy, out var normal,
            out var lambda);
        _rayIgnore = null;
        ColliderEntry? owner = null;
        if (found && proxy is Shape shape) owner = Owner(shape);
        if (owner == null) { found = false; lambda = maxDistance; }
        else
        {
            hit.Point = start + dir * lambda;
            hit.Normal = FromJ(normal);
            // A ray that starts inside a shape hits it at distance 0 with a zero normal; callers that build a
            // frame on the normal (a wheel on a crate it has sunk into) would turn NaN. It faces the ray instead.
            if (!(hit.Normal.LengthSquared() > 0.25f)) hit.Normal = -dir;
            hit.Distance = lambda;
            hit.Collider = owner.Collider;
        }
        // Height fields answer rays themselves: Jitter's triangle test lets rays slip through within a hair of an edge.
        for (var i = 0; i < _fields.Count; i++)
        {
            var field = (HeightFieldCollider)_fields[i].Collider;
            if (!HeightFieldRay.Cast(field, origin, dir, Math.Min(lambda, maxDistance), out var d, out var n)) continue;
            found = true;
            lambda = d;
            hit.Point = origin + dir * d;
            hit.Normal = n;
            hit.Distance = d;
            hit.Collider = field;
        }
        return found;
    }

    private static readonly Vector3 RayJitter = new(1.27e-4f, 0.91e-4f, 0.73e-4f);

    private bool RayAccepts(Jitter2.Collision.IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape rs || rs.RigidBody == null) return false;
        if (_rayIgnore != null && rs.RigidBody == _rayIgnore) return false;
        var owner = Owner(rs.RigidBody, rs.ShapeId);
        return owner != null && !owner.Collider.IsTrigger && owner.Collider is not HeightFieldCollider;
    }

    // ---------------------------------------------------------------- helpers

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion FromQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private sealed class BodyEntry(Rigidbody component, JBody jitter)
    {
        public readonly Rigidbody Component = component;
        public readonly JBody Jitter = jitter;
        public readonly List<ColliderEntry> Parts = new();
        public bool ShapesDirty;
        public Vector3 LastPosition;
        public Quaternion LastRotation;
        public Vector3 LastVelocity;
        public Vector3 LastAngular;
        public float LastMass = float.NaN;
        public float LastDrag = float.NaN;
        public float LastAngularDrag = float.NaN;
        public bool NonFiniteReported;
    }

    private sealed class ColliderEntry(Collider collider, int id)
    {
        public readonly Collider Collider = collider;
        public readonly int Id = id;
        public readonly List<RigidBodyShape> Shapes = new();
        public BodyEntry? Body;
        public JBody? Static;
        /// <summary>A height field's stand-in in the broad phase, when it collides through <see cref="FieldPairs"/>.</summary>
        public FieldProxy? Field;
        /// <summary>The collider's transform's chain stamp when its pose was last copied in; -1 before the first.</summary>
        public long LastStamp = -1;
        /// <summary>A static box's shape as built (size and offset in its body, metres): what a parked body is matched on.</summary>
        public Vector3 BoxSize, BoxOffset;
        public Vector3 LastPosition;
        public Quaternion LastRotation;
    }

}
