using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Offroad.Engine;

/// <summary>The physics world behind <see cref="Rigidbody"/> and the colliders, on Jitter2.</summary>
/// <remarks>
/// Components report themselves when added, shown, hidden or destroyed; the world only notes them and
/// builds its bodies at the next step or ray cast, when the builder has set their sizes. A collider
/// under a <see cref="Rigidbody"/> (on it or a child) is a part of that body; any other collider is a
/// static body of its own. Contacts are turned into trigger and collision entries after each step and
/// delivered when the simulation is idle, so handlers may change the world freely.
/// Steady state (no components coming or going) allocates nothing.
/// </remarks>
public sealed partial class JitterPhysicsWorld : IPhysicsWorld
{
    /// <summary>A contact that ends and starts again within this many steps is the same contact (a bounce, a rocking box).</summary>
    private const int CollisionGraceSteps = 6;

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
    private readonly Dictionary<ulong, ColliderEntry> _partOwners = new();
    private readonly HashSet<Pair> _touching = new();
    private readonly HashSet<Pair> _inTrigger = new();
    private readonly Dictionary<Pair, long> _touchSeen = new();
    private readonly Dictionary<Pair, long> _triggerSeen = new();
    private readonly List<Pair> _scratchPairs = new();
    private readonly List<Entry> _entries = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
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

    /// <summary>Jitter makes its solver for deep overlaps once per thread, on first use (~35 KB): without this, on the
    /// frame the vehicle first enters the finish trigger. One deep box-in-box query makes it now.</summary>
    private static void WarmNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var orientation = JQuaternion.Identity;
        var position = new JVector(0.1f, 0.05f, 0.02f);
        NarrowPhase.MprEpa(a, b, orientation, position, out _, out _, out _, out _, 1e-4f);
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
        world.NarrowPhaseFilter = new TriggerFilter(this, new TriangleEdgeCollisionFilter());
        world.BroadPhaseFilter = _fieldPairs ??= new FieldPairs(this);
        _reservedIds = ulong.MaxValue;
        FirstContactReserve.ReserveTable(world, ref _reservedIds);
        return world;
    }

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
        Flush();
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

    // Jitter's broad-phase tree keeps the nodes of removed shapes on a stack of indices that grows by
    // doubling. Hiding a level (its terrain is ~10^5 triangle shapes) would grow it by megabytes on the
    // win frame; room for every node the tree holds is made when shapes arrive instead.
    // Removing a body likewise puts its island (and its contacts) on pools that grow by doubling. Both are private to Jitter: if a
    // later version renames them, nothing is reserved and those frames allocate again (the benchmarks show it).
    private static readonly FieldInfo? FreeNodesField =
        typeof(DynamicTree).GetField("freeNodes", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo[] WorldStacks = typeof(World).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
        .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Stack<>)).ToArray();
    private int _reservedNodes;
    private int _reservedIslands;

    private void ReserveFreeNodes()
    {
        var nodes = _world.DynamicTree.Nodes.Length;
        if (nodes > _reservedNodes)
        {
            _reservedNodes = nodes;
            if (FreeNodesField?.GetValue(_world.DynamicTree) is Stack<int> free) free.EnsureCapacity(nodes);
        }
        // The arbiter pool holds the table's reserve besides one arbiter per body.
        var bodies = _statics.Count + _bodies.Count + 16 + FirstContactReserve.TableArbiters;
        if (bodies > _reservedIslands)
        {
            _reservedIslands = bodies * 2;
            foreach (var field in WorldStacks)
                switch (field.GetValue(_world))
                {
                    case Stack<Arbiter> arbiters: arbiters.EnsureCapacity(_reservedIslands); break;
                    case Stack<Island> islands: islands.EnsureCapacity(_reservedIslands); break;
                    case Stack<(Island, bool)> inactive: inactive.EnsureCapacity(_reservedIslands); break;
                }
        }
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
            _world.Remove(entry.Static);
            entry.Static = null;
            _statics.Remove(entry);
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
        _statics.Add(entry);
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

    private static Vector3 BodyOrigin(Rigidbody rb)
    {
        var t = rb.Transform;
        return t.Position + Vector3.Transform(rb.CenterOfMass * t.LossyScale, t.Rotation);
    }

    private void PlaceBody(BodyEntry body)
    {
        var t = body.Component.Transform;
        body.LastPosition = t.Position;
        body.LastRotation = t.Rotation;
        body.Jitter.Position = ToJ(BodyOrigin(body.Component));
        body.Jitter.Orientation = ToJ(body.LastRotation);
    }

    // ---------------------------------------------------------------- sync

    private void PushToWorld(float dt)
    {
        foreach (var s in _statics)
        {
            var t = s.Collider.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p == s.LastPosition && r == s.LastRotation) continue;
            s.LastPosition = p;
            s.LastRotation = r;
            s.Static!.Position = ToJ(p);
            s.Static.Orientation = ToJ(r);
            foreach (var shape in s.Shapes) _world.DynamicTree.Update(shape);
            if (s.Field != null)
            {
                // A turned field no longer fits the upright cell walk: it is built again as triangles.
                if (!FieldProxy.Fits((HeightFieldCollider)s.Collider)) ColliderChanged(s.Collider);
                s.Field.Place(p);
                _world.DynamicTree.Update(s.Field);
            }
        }

        foreach (var b in _bodies)
        {
            var rb = b.Component;
            var jb = b.Jitter;
            var kinematic = rb.IsKinematic;
            var type = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (jb.MotionType != type) jb.MotionType = type;
            if (rb.Mass != b.LastMass) ApplyMass(b);
            if (jb.AffectedByGravity != rb.UseGravity) jb.AffectedByGravity = rb.UseGravity;
            if (rb.Drag != b.LastDrag || rb.AngularDrag != b.LastAngularDrag)
            {
                b.LastDrag = rb.Drag;
                b.LastAngularDrag = rb.AngularDrag;
                jb.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));
            }

            var t = rb.Transform;
            if (t.Position != b.LastPosition || t.Rotation != b.LastRotation) PlaceBody(b);

            if (kinematic)
            {
                rb.ClearForces();
                continue;
            }
            var v = rb.Velocity;
            var w = rb.AngularVelocity;
            if (v != b.LastVelocity) jb.Velocity = ToJ(v);
            if (w != b.LastAngular) jb.AngularVelocity = ToJ(w);

            // Forces become a velocity change before the step, so a spring pushes in the very step it is compressed.
            var f = rb.AccumulatedForce;
            var tq = rb.AccumulatedTorque;
            // One NaN force would poison the body for good, and Jitter crawls over a NaN bounding box.
            if (!float.IsFinite(f.X + f.Y + f.Z + tq.X + tq.Y + tq.Z))
            {
                if (!b.NonFiniteReported)
                    _runtime.ReportDiagnostic($"Rigidbody on '{rb.GameObject.Name}' was given a force that is not a number; forces of that step are dropped.");
                b.NonFiniteReported = true;
                f = tq = Vector3.Zero;
                rb.ClearForces();
            }
            if (f != Vector3.Zero || tq != Vector3.Zero)
            {
                ref var data = ref jb.Data;
                if (f != Vector3.Zero) jb.Velocity = ToJ(FromJ(jb.Velocity) + f * (dt / jb.Mass));
                if (tq != Vector3.Zero)
                {
                    var jt = ToJ(tq * dt);
                    var dw = JVector.Transform(jt, data.InverseInertiaWorld);
                    jb.AngularVelocity = jb.AngularVelocity + dw;
                }
                rb.ClearForces();
            }
        }
    }

    /// <summary>Jitter damps by a fraction per step; the component's drag means v × 1 / (1 + drag × dt).</summary>
    private static float DampingFactor(float drag, float dt)
    {
        if (!(drag > 0)) return 0f;
        return Math.Clamp(drag * dt / (1 + drag * dt), 0f, 1f);
    }

    private void PullFromWorld(float dt)
    {
        _ = dt;
        foreach (var b in _bodies)
        {
            if (b.Component.IsKinematic) continue;
            var rb = b.Component;
            var jb = b.Jitter;
            var rot = Quaternion.Normalize(FromQ(jb.Orientation));
            var t = rb.Transform;
            t.Rotation = rot;
            t.Position = FromJ(jb.Position) - Vector3.Transform(rb.CenterOfMass * t.LossyScale, rot);
            b.LastPosition = t.Position;
            b.LastRotation = t.Rotation;
            rb.Velocity = b.LastVelocity = FromJ(jb.Velocity);
            rb.AngularVelocity = b.LastAngular = FromJ(jb.AngularVelocity);
        }
    }

    // ---------------------------------------------------------------- contacts

    private ColliderEntry? Owner(Shape shape)
    {
        if (shape is not RigidBodyShape rs || rs.RigidBody == null) return null;
        return Owner(rs.RigidBody, shape.ShapeId);
    }

    private ColliderEntry? Owner(JBody body, ulong shapeId) => body.Tag switch
    {
        ColliderEntry ce => ce,
        BodyEntry => _partOwners.GetValueOrDefault(shapeId),
        _ => null,
    };

    /// <summary>Called from inside the step (single-threaded) for every overlap that involves a trigger.</summary>
    private bool FilterContact(RigidBodyShape a, RigidBodyShape b, float penetration)
    {
        var ca = Owner(a);
        var cb = Owner(b);
        if (ca == null || cb == null) return true;
        var ta = ca.Collider.IsTrigger;
        var tb = cb.Collider.IsTrigger;
        if (!ta && !tb) return true;
        if (ta != tb && penetration >= 0) _inTrigger.Add(Pair.Of(ca, cb));
        return false;
    }

    private void CollectContacts()
    {
        _touching.Clear();
        foreach (var b in _bodies)
        {
            foreach (var arbiter in b.Jitter.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var c1 = Owner(arbiter.Body1, cd.Key.Key1);
                var c2 = Owner(arbiter.Body2, cd.Key.Key2);
                if (c1 == null || c2 == null || c1 == c2) continue;
                var pair = Pair.Of(c1, c2);
                if (!_touching.Add(pair)) continue;
                if (_touchSeen.TryGetValue(pair, out var last) && _step - last <= CollisionGraceSteps) continue;
                var contact = cd.Contact0;
                var point = FromJ(arbiter.Body1.Position + contact.RelativePosition1);
                var rel = FromJ(arbiter.Body1.Velocity - arbiter.Body2.Velocity);
                _entries.Add(new Entry(c1, c2, false, point, FromJ(contact.Normal), rel));
            }
        }
        foreach (var p in _touching) _touchSeen[p] = _step;
        Prune(_touchSeen, CollisionGraceSteps);

        foreach (var p in _inTrigger)
        {
            if (!_triggerSeen.TryGetValue(p, out var last) || last != _step - 1)
                _entries.Add(new Entry(p.A, p.B, true, Vector3.Zero, Vector3.Zero, Vector3.Zero));
            _triggerSeen[p] = _step;
        }
        Prune(_triggerSeen, 0);
    }

    private void Prune(Dictionary<Pair, long> seen, int grace)
    {
        _scratchPairs.Clear();
        foreach (var kv in seen)
            if (_step - kv.Value > grace) _scratchPairs.Add(kv.Key);
        foreach (var p in _scratchPairs) seen.Remove(p);
    }

    private void ForgetPairs(ColliderEntry entry)
    {
        ForgetIn(_touchSeen, entry);
        ForgetIn(_triggerSeen, entry);
    }

    private void ForgetIn(Dictionary<Pair, long> seen, ColliderEntry entry)
    {
        _scratchPairs.Clear();
        foreach (var kv in seen)
            if (kv.Key.A == entry || kv.Key.B == entry) _scratchPairs.Add(kv.Key);
        foreach (var p in _scratchPairs) seen.Remove(p);
    }

    private static bool Live(ColliderEntry e)
    {
        var c = e.Collider;
        return c.WorldHandle == e && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;
    }

    private static GameObject OwnerObject(ColliderEntry e) => e.Body?.Component.GameObject ?? e.Collider.GameObject;

    private void Deliver()
    {
        if (_entries.Count == 0) return;
        // Handlers may add more entries (never during delivery, since the step is over) or disable colliders.
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!Live(e.A) || !Live(e.B)) continue;
            if (e.Trigger)
            {
                var trigger = e.A.Collider.IsTrigger ? e.A : e.B;
                var other = trigger == e.A ? e.B : e.A;
                DeliverTrigger(other, trigger.Collider);
                if (Live(trigger) && Live(other)) DeliverTrigger(trigger, other.Collider);
            }
            else
            {
                DeliverCollision(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity);
                if (Live(e.A) && Live(e.B)) DeliverCollision(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
            }
        }
        _entries.Clear();
    }

    private void DeliverTrigger(ColliderEntry self, Collider other)
    {
        var owner = OwnerObject(self);
        _runtime.DispatchTriggerEnter(owner, other);
        if (self.Collider.GameObject != owner) _runtime.DispatchTriggerEnter(self.Collider.GameObject, other);
    }

    // One report object, refilled for every contact; made with the world, so that a level's first crash allocates nothing.
    private readonly Collision _collision = new() { GameObject = null!, Collider = null! };

    private void DeliverCollision(ColliderEntry self, ColliderEntry other, Vector3 point, Vector3 normal, Vector3 rel)
    {
        var collision = _collision;
        collision.Refill(other.Collider.GameObject, other.Collider, point, normal, rel);
        var owner = OwnerObject(self);
        _runtime.DispatchCollisionEnter(owner, collision);
        if (self.Collider.GameObject != owner) _runtime.DispatchCollisionEnter(self.Collider.GameObject, collision);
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
        foreach (var s in _statics)
        {
            if (s.Collider is not HeightFieldCollider field) continue;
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

    private bool RayAccepts(IDynamicTreeProxy proxy)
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
        public Vector3 LastPosition;
        public Quaternion LastRotation;
    }

    private readonly record struct Pair(ColliderEntry A, ColliderEntry B)
    {
        public static Pair Of(ColliderEntry x, ColliderEntry y) => x.Id < y.Id ? new Pair(x, y) : new Pair(y, x);
        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
        public override int GetHashCode() => A.Id * 73856093 ^ B.Id;
    }

    private readonly record struct Entry(ColliderEntry A, ColliderEntry B, bool Trigger, Vector3 Point, Vector3 Normal,
        Vector3 RelativeVelocity);

    private sealed class TriggerFilter(JitterPhysicsWorld owner, INarrowPhaseFilter inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
            ref float penetration)
        {
            if (!owner.FilterContact(shapeA, shapeB, penetration)) return false;
            return inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
