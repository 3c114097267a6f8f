/*
 * Builds a physics world from a level plan, drives one box body through it and returns the
 * milliseconds taken by each measured step. Terrain and obstacles are static, so the car is the
 * only body that moves. A timed step covers the four rays, the velocity change and the world step
 * together.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Offroad.Bench;

/// <summary>The physics floor under a gameplay frame: a bare Jitter2 world with a level's bodies (its terrain as
/// triangles, a box per obstacle, the vehicle's box body) stepped at 1/60 s with four suspension rays a step,
/// and nothing of the engine or the game around it.</summary>
public static class BareJitter
{
    public static double[] StepTimes(int level, int steps)
    {
        var plan = LevelPlan.For(level);
        // Deactivation is off so that the car cannot fall asleep and make later steps cheaper.
        using var world = new World { Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false };
        world.SolverIterations = (8, 4);
        var t = plan.Terrain;
        int nz = t.CountZ, nx = t.CountX;
        var verts = new JVector[nx * nz];
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
                verts[z * nx + x] = new JVector(t.Origin.X + x * t.CellSize, t.Origin.Y + t.Heights[z, x], t.Origin.Z + z * t.CellSize);
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        var k = 0;
        for (var z = 0; z < nz - 1; z++)
            for (var x = 0; x < nx - 1; x++)
            {
                // Index of the cell's corner in the row-by-row vertex array. With nx = 3, the cell
                // at z = 1, x = 0 has a = 3 and yields triangles 3, 6, 4 and 4, 6, 7, both wound
                // so that their normals point up.
                var a = z * nx + x;
                idx[k++] = a; idx[k++] = a + nx; idx[k++] = a + 1;
                idx[k++] = a + 1; idx[k++] = a + nx; idx[k++] = a + nx + 1;
            }
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, idx, true)), MassInertiaUpdateMode.Preserve);
        foreach (var shape in ground.Shapes) world.DynamicTree.DeactivateProxy(shape);
        foreach (var o in plan.Obstacles)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShape(new BoxShape(1.5f));
            // Half of the 1.5 box height is added, so the box rests on the obstacle's position
            // instead of being centred on it.
            b.Position = new JVector(o.Position.X, o.Position.Y + 0.75f, o.Position.Z);
        }
        var car = world.CreateRigidBody();
        car.AddShape(new BoxShape(2f, 1f, 4.2f));
        // Set after the shape is added, because adding a shape derives the mass from it by
        // default.
        car.SetMassInertia(1200f);
        car.Position = new JVector(plan.SpawnPosition.X, plan.SpawnPosition.Y + 1.2f, plan.SpawnPosition.Z);
        var times = new double[steps];
        // The first 60 steps go unrecorded while the car drops and settles; step 60 lands in slot
        // 0, so 100 requested steps run 160.
        for (var i = 0; i < steps + 60; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var w = 0; w < 4; w++)
            {
                // The parity of w picks the side and its half picks front or rear, giving four
                // points at x ±0.9 and z ±1.5 around the car's centre.
                var from = car.Position + new JVector(w % 2 == 0 ? -0.9f : 0.9f, -0.4f, w < 2 ? 1.5f : -1.5f);
                world.DynamicTree.RayCast(from, new JVector(0, -1, 0), 1.5f, null, null, out _, out _, out _);
            }
            // Only the forward speed is forced, before each step; sideways and vertical speed stay
            // with the solver, so gravity and contacts still act.
            car.Velocity = new JVector(car.Velocity.X, car.Velocity.Y, 12f); // drives along the course
            world.Step(1f / 60f, false);
            if (i >= 60) times[i - 60] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }
}
