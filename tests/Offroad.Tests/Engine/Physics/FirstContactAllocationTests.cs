using System.Numerics;

namespace Offroad.Tests.Engine.Physics;

/// <summary>A body's first touch of something it never touched before (the world's first contact, a fresh obstacle, a
/// trigger, in a world made again for a reloaded scene) allocates nothing: what the physics library builds on a first
/// contact is made when the world and its bodies are.</summary>
/// <remarks>Allocation is this thread's allocated-bytes counter around each frame: a count, not a time.</remarks>
public sealed class FirstContactAllocationTests
{
    public static TheoryData<string, int, bool, bool> Scenes => new()
    {
        // name, obstacles hit one after the other, the last one a trigger, the scene loaded a second time first
        { "the world's first contact", 1, false, false },
        { "fresh obstacles in turn", 4, false, false },
        { "an obstacle, then a trigger", 2, true, false },
        { "fresh obstacles after the scene is loaded again", 3, false, true },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_first_touch_allocates_nothing(string name, int obstacles, bool lastIsTrigger, bool reload)
    {
        _ = name;
        // The first pass of a process meets first uses of the runtime's own (a comparer made, a type loaded) once;
        // the second is every later scene. A first use shared with a test running beside this one can land on one of
        // this thread's frames once; an allocation of the physics world's repeats in every pass, so a third tells.
        Touch(obstacles, lastIsTrigger, reload);
        var (hits, allocating) = Touch(obstacles, lastIsTrigger, reload);
        if (allocating.Count > 0) (hits, allocating) = Touch(obstacles, lastIsTrigger, reload);
        Assert.Equal(obstacles, hits);
        Assert.Equal([], allocating);
    }

    private static (int Hits, List<string> Allocating) Touch(int obstacles, bool lastIsTrigger, bool reload)
    {
        var boxes = new GameObject[obstacles];
        GameObject car = null!;
        using var s = new PhysicsScene(() =>
        {
            // A height field big enough that a reload makes a new physics world rather than emptying the old one.
            PhysicsScene.Field(cells: 40, height: -20f);
            for (var i = 0; i < obstacles; i++)
                boxes[i] = PhysicsScene.Box($"Obstacle {i}", new Vector3(10 * i, 0, 0), new Vector3(1, 1, 1), "hurdle",
                    trigger: lastIsTrigger && i == obstacles - 1);
            car = PhysicsScene.Box("Car", new Vector3(-50, 0, 0), Vector3.One, "Player", mass: 100);
            car.AddComponent<TouchCounter>();
        });
        if (reload)
        {
            s.Runtime.Scenes.LoadScene(0);
            s.Host.RunFrame();
        }
        s.Host.RunFrame();
        s.Host.RunFrame();
        var rb = car.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        var allocating = new List<string>();
        for (var i = 0; i < obstacles; i++)
        {
            // Set down 1.5 m short of the obstacle and sent at it at 3 m/s: a touch within the second.
            car.Transform.Position = new Vector3(10 * i - 1.5f, 0, 0);
            car.Transform.Rotation = Quaternion.Identity;
            rb.Velocity = new Vector3(3, 0, 0);
            rb.AngularVelocity = Vector3.Zero;
            for (var f = 0; f < 60; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                s.Host.RunFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0) allocating.Add($"obstacle {i}, frame {f}: {bytes} B");
            }
        }
        return (car.GetComponent<TouchCounter>()!.Touches, allocating);
    }

    /// <summary>Counts collisions and trigger entries without a list that could grow.</summary>
    private sealed class TouchCounter : Behaviour
    {
        public int Touches;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.Tag == "hurdle") Touches++;
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.GameObject.Tag == "hurdle") Touches++;
        }
    }
}
