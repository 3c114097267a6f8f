using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Offroad.Engine.Physics;

/// <summary>Body sync: the components' transforms, velocities, mass, drag and forces go into Jitter before a step, and
/// the simulated poses and velocities come back after it. A value is written to Jitter only when the component's
/// changed since the last sync, so a body at rest costs a few compares.</summary>
public sealed partial class JitterPhysicsWorld
{
    private static Vector3 BodyOrigin(Rigidbody rb)
    {
        var t = rb.Transform;
        return t.Position + Vector3.Transform(rb.CenterOfMass * t.LossyScale, t.Rotation);
    }

    private static void PlaceBody(BodyEntry body)
    {
        var t = body.Component.Transform;
        body.LastPosition = t.Position;
        body.LastRotation = t.Rotation;
        body.Jitter.Position = ToJ(BodyOrigin(body.Component));
        body.Jitter.Orientation = ToJ(body.LastRotation);
    }


    private void PushToWorld(float dt)
    {
        foreach (var s in _statics)
        {
            var t = s.Collider.Transform;
            // Nothing up its chain has changed since the last step: its pose is the same (most statics never move).
            var stamp = t.ChainStamp;
            if (stamp == s.LastStamp) continue;
            s.LastStamp = stamp;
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
}
