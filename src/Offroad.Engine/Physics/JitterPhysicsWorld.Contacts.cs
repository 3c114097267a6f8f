/*
 * Turns raw contacts into one-time enter events in three stages. While Jitter steps, TriggerFilter
 * passes each shape pair to FilterContact, which records trigger overlaps and keeps them from
 * becoming contacts. CollectContacts then reads the bodies' remaining contacts, compares both
 * kinds of pair with the step each was last seen in, and queues the new ones in _entries. Deliver
 * empties that queue into the runtime's handlers, so it has to run after CollectContacts.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Offroad.Engine.Physics;

/// <summary>Contact tracking: after each step Jitter's contacts and the trigger overlaps seen inside it become enter
/// entries (a pair once, until it has been apart for <see cref="CollisionGraceSteps"/> steps), delivered when the step is
/// over so handlers may change the world.</summary>
public sealed partial class JitterPhysicsWorld
{
    /// <summary>A contact that ends and starts again within this many steps is the same contact (a bounce, a rocking box).</summary>
    private const int CollisionGraceSteps = 6;

    private readonly HashSet<Pair> _touching = new();
    private readonly HashSet<Pair> _inTrigger = new();
    /// <summary>
    /// Maps a pair to the last step it touched in; this is what tells a new contact from a
    /// continuing one.
    /// </summary>
    private readonly Dictionary<Pair, long> _touchSeen = new();
    private readonly Dictionary<Pair, long> _triggerSeen = new();
    /// <summary>
    /// Shared by Prune and ForgetIn: keys are gathered here first, so a dictionary is not changed
    /// while it is enumerated.
    /// </summary>
    private readonly List<Pair> _scratchPairs = new();
    private readonly List<Entry> _entries = new();


    private ColliderEntry? Owner(Shape shape)
    {
        if (shape is not RigidBodyShape rs || rs.RigidBody == null) return null;
        return Owner(rs.RigidBody, shape.ShapeId);
    }

    /// <summary>
    /// A body tagged with a collider entry has that one owner; a body tagged with a BodyEntry can
    /// carry several colliders, so the shape id picks one, or null if unregistered.
    /// </summary>
    private ColliderEntry? Owner(RigidBody body, ulong shapeId) => body.Tag switch
    {
        ColliderEntry ce => ce,
        BodyEntry => _partOwners.GetValueOrDefault(shapeId),
        _ => null,
    };

    /// <summary>Called from inside the step (single-threaded) for every overlap that involves a trigger.</summary>
    private bool FilterContact(RigidBodyShape a, RigidBodyShape b, float penetration)
    {
        // Returning true lets the contact go on to the solver, false drops it, which is why a
        // trigger never pushes. Two overlapping triggers are dropped without being recorded.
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
                // An arbiter without a contact point is no touch; FirstContactReserve.PrepareBody
                // makes such empty ones.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var c1 = Owner(arbiter.Body1, cd.Key.Key1);
                var c2 = Owner(arbiter.Body2, cd.Key.Key2);
                if (c1 == null || c2 == null || c1 == c2) continue;
                var pair = Pair.Of(c1, c2);
                // The same pair can turn up again, under its second body or through another
                // triangle of one terrain, and counts once per step.
                if (!_touching.Add(pair)) continue;
                // Last touched in step 100, a pair touching again in step 106 is still the same
                // contact (6 <= 6); in step 107 it enters anew.
                if (_touchSeen.TryGetValue(pair, out var last) && _step - last <= CollisionGraceSteps) continue;
                var contact = cd.Contact0;
                var point = FromJ(arbiter.Body1.Position + contact.RelativePosition1);
                var rel = FromJ(arbiter.Body1.Velocity - arbiter.Body2.Velocity);
                // Keeps Jitter's body order, not the pair's id order, because the normal and the
                // relative velocity are signed by it.
                _entries.Add(new Entry(c1, c2, false, point, FromJ(contact.Normal), rel));
            }
        }
        // Continuing pairs are refreshed too, so a box at rest does not enter again once the grace
        // has run out.
        foreach (var p in _touching) _touchSeen[p] = _step;
        Prune(_touchSeen, CollisionGraceSteps);

        foreach (var p in _inTrigger)
        {
            // Triggers get no grace: a pair seen in step 50 but not in 51 enters again in 52.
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

    /// <summary>
    /// Drops an entry's history, so its next touch counts as new.
    /// </summary>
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

    /// <summary>
    /// The handle comparison rejects an entry whose collider has since been given another one.
    /// </summary>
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
            // An earlier handler in this loop may have disabled or destroyed either side, so
            // liveness is tested here and again between the two halves of a delivery.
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
                // The second side sees the contact mirrored, hence the negated normal and
                // velocity.
                if (Live(e.A) && Live(e.B)) DeliverCollision(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
            }
        }
        _entries.Clear();
    }

    private void DeliverTrigger(ColliderEntry self, Collider other)
    {
        var owner = OwnerObject(self);
        _runtime.DispatchTriggerEnter(owner, other);
        // A collider on a child object is reported to the body's object first, then to its own;
        // when both are the same object it is told once.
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

    private readonly record struct Pair(ColliderEntry A, ColliderEntry B)
    {
        /// <summary>
        /// Ordering by id makes (7, 3) and (3, 7) the same key, so the order Jitter names the
        /// shapes in does not matter.
        /// </summary>
        public static Pair Of(ColliderEntry x, ColliderEntry y) => x.Id < y.Id ? new Pair(x, y) : new Pair(y, x);
        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
        public override int GetHashCode() => A.Id * 73856093 ^ B.Id;
    }

    private readonly record struct Entry(ColliderEntry A, ColliderEntry B, bool Trigger, Vector3 Point, Vector3 Normal,
        Vector3 RelativeVelocity);

    /// <summary>
    /// Trigger pairs are rejected before the inner filter sees them; all others get its verdict.
    /// </summary>
    private sealed class TriggerFilter(JitterPhysicsWorld owner, Jitter2.Collision.INarrowPhaseFilter inner)
        : Jitter2.Collision.INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
            ref float penetration)
        {
            if (!owner.FilterContact(shapeA, shapeB, penetration)) return false;
            return inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
