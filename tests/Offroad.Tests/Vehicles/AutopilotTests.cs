/*
 * Drives a car along a fixed course on a flat field and checks how each autopilot mode behaves.
 * Build sets up the rig, the obstacles, the finish trigger and a contact probe, and Run steps
 * frames until the probe records a trigger or the time is up. The tests then judge the contact
 * lists and a sampled track of positions. Repeat runs compare tracks with exact float equality, so
 * the simulation has to be deterministic.
 */
using System.Numerics;

namespace Offroad.Tests.Vehicles;

public sealed class AutopilotTests
{
    private static readonly Vector3[] Route = [new(0, 0, 0), new(0, 0, 40), new(30, 0, 70), new(30, 0, 100)];

    private sealed class Course
    {
        public readonly List<GameObject> Hurdles = new();
        public ContactProbe Probe = null!;
    }

    /// <summary>
    /// The callback runs while the rig is being constructed, so the course object must exist before
    /// it and the probe can only be attached after it. The caller owns the returned rig and must
    /// dispose it.
    /// </summary>
    private static (VehicleRig Rig, Course Course) Build(AutopilotMode mode)
    {
        var course = new Course();
        var rig = new VehicleRig(cells: 140, extra: p =>
        {
            // One on the route, one beside it, one on the bend.
            course.Hurdles.Add(PhysicsScene.Box("H1", new Vector3(0.5f, 0.75f, 20), new Vector3(1.5f, 1.5f, 1.5f), "hurdle"));
            // Spans x from -3.75 to -2.25, while a 1.9 m wide car centred on the route reaches
            // only -0.95; it punishes wide swerves, not driving straight.
            course.Hurdles.Add(PhysicsScene.Box("H2", new Vector3(-3f, 0.75f, 34), new Vector3(1.5f, 1.5f, 1.5f), "hurdle"));
            course.Hurdles.Add(PhysicsScene.Box("H3", new Vector3(15f, 0.75f, 55), new Vector3(1.5f, 1.5f, 1.5f), "hurdle"));
            PhysicsScene.Box("Finish", new Vector3(30, 1.5f, 95), new Vector3(8, 3, 3), "FinishPoint", trigger: true);
            p.Autopilot.SetCourse(Route, course.Hurdles);
            p.Autopilot.Mode = mode;
        });
        course.Probe = rig.Vehicle.GameObject.AddComponent<ContactProbe>();
        return (rig, course);
    }

    private static List<Vector3> Run(AutopilotMode mode, out List<string> collisions, out List<string> triggers)
    {
        var (rig, course) = Build(mode);
        using (rig)
        {
            var track = new List<Vector3>();
            // Gives up after 2400 frames, so a drive that triggers nothing still returns, with an
            // empty trigger list and at most 80 track points.
            for (var i = 0; i < 40 * 60 && course.Probe.Triggers.Count == 0; i++)
            {
                rig.Scene.Host.RunFrame();
                if (i % 30 == 0) track.Add(rig.Car.Position);
            }
            collisions = course.Probe.Collisions;
            triggers = course.Probe.Triggers;
            Assert.False(rig.Vehicle.PlayerControlled);
            return track;
        }
    }

    [Fact]
    public void Finish_mode_reaches_the_finish_without_touching_a_hurdle_and_the_same_way_twice()
    {
        var first = Run(AutopilotMode.Finish, out var hits, out var triggers);
        Assert.Equal(["FinishPoint"], triggers);
        Assert.DoesNotContain("hurdle", hits);
        var second = Run(AutopilotMode.Finish, out _, out _);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Hurdles_mode_runs_into_a_hurdle_and_the_same_way_twice()
    {
        var first = Run(AutopilotMode.Hurdles, out var hits, out _);
        Assert.Contains("hurdle", hits);
        var second = Run(AutopilotMode.Hurdles, out _, out _);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Off_hands_the_car_back_to_the_player()
    {
        var (rig, _) = Build(AutopilotMode.Finish);
        using (rig)
        {
            rig.Scene.RunSeconds(1);
            Assert.False(rig.Vehicle.PlayerControlled);
            // No frame is run between this and the assertion, so the handover has to take effect
            // in the setter itself.
            rig.Package.Autopilot.Mode = AutopilotMode.Off;
            Assert.True(rig.Vehicle.PlayerControlled);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(-0.6f)]
    public void Finish_mode_backs_off_a_block_nobody_listed_and_drives_round_it(float blockX)
    {
        // The 2.2 m block still lies across the 1.9 m car at each offset: at 0.6 it covers x from
        // -0.5 to 1.7 against the car's -0.95 to 0.95.
        Vector3[] straight = [new(0, 0, 0), new(0, 0, 100)];
        var rig = new VehicleRig(cells: 140, extra: p =>
        {
            // Not in the obstacle list: the planner drives straight at it.
            PhysicsScene.Box("Block", new Vector3(blockX, 1f, 24), new Vector3(2.2f, 2f, 1.5f));
            PhysicsScene.Box("Finish", new Vector3(0, 1.5f, 80), new Vector3(12, 3, 3), "FinishPoint", trigger: true);
            p.Autopilot.SetCourse(straight, []);
            p.Autopilot.Mode = AutopilotMode.Finish;
        });
        using (rig)
        {
            var probe = rig.Vehicle.GameObject.AddComponent<ContactProbe>();
            for (var i = 0; i < 60 * 60 && probe.Triggers.Count == 0; i++) rig.Scene.Host.RunFrame();
            Assert.Equal(["FinishPoint"], probe.Triggers);
            // At least one recovery proves the block was really met, and the cap of three rules
            // out getting through by endless retries.
            Assert.InRange(((RouteAutopilot)rig.Package.Autopilot).Recoveries, 1, 3);
        }
    }
}
