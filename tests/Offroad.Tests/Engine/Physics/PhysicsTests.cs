/*
 * Runs small scenes through the engine's physics and checks resting, triggers, contacts, drag,
 * rays and scene reloads. Each test hands PhysicsScene a builder that lays out boxes or a height
 * field, steps frames, then reads transforms, velocities, ray hits or the tags a ContactProbe
 * collected. The builder runs again when the scene is loaded again, so objects must then be looked
 * up anew and flags the builder reads must be set before the load.
 */
using System.Numerics;

namespace Offroad.Tests.Engine.Physics;

using Physics = Offroad.Engine.Physics.Physics;

/// <summary>
/// Boxes are placed by their centre, so a box 1 high lies with its position 0.5 above the surface
/// that carries it; the expected heights below all come from that.
/// </summary>
public sealed class PhysicsTests
{
    [Theory]
    [InlineData("box", 0f)]
    [InlineData("field", 0f)]
    [InlineData("field", 3.5f)]
    public void A_falling_box_comes_to_rest_on_the_ground(string ground, float groundHeight)
    {
        GameObject falling = null!;
        using var s = new PhysicsScene(() =>
        {
            // The floor is 1 thick, so its centre goes half a metre lower to put its top at
            // groundHeight, level with the field of the other cases.
            if (ground == "box") PhysicsScene.Box("Floor", new Vector3(0, groundHeight - 0.5f, 0), new Vector3(20, 1, 20));
            else PhysicsScene.Field(height: groundHeight);
            falling = PhysicsScene.Box("Crate", new Vector3(0.3f, groundHeight + 4, 0.2f), Vector3.One, mass: 10);
        });
        s.RunSeconds(4);
        var rb = falling.GetComponent<Rigidbody>()!;
        // At rest the centre is half the crate's height above the ground: for a field at 3.5 that
        // is 4.0, give or take 0.05. Sinking in or hovering by more than that fails.
        Assert.InRange(falling.Transform.Position.Y, groundHeight + 0.45f, groundHeight + 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    /// <summary>
    /// The gate spans x from -1 to 1. The mover starts at -5 and covers about 10 m in 2 s at 5 m/s,
    /// so each pass enters the gate and leaves it completely; without leaving, the second pass
    /// could not count as a new entry.
    /// </summary>
    [Fact]
    public void A_trigger_reports_each_entry_once_and_again_after_leaving()
    {
        GameObject mover = null!, gate = null!;
        using var s = new PhysicsScene(() =>
        {
            gate = PhysicsScene.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), "FinishPoint", trigger: true);
            gate.AddComponent<ContactProbe>();
            mover = PhysicsScene.Box("Mover", new Vector3(-5, 0, 0), Vector3.One, "Player", mass: 1);
            var rb = mover.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            mover.AddComponent<ContactProbe>();
        });
        var body = mover.GetComponent<Rigidbody>()!;
        var moverProbe = mover.GetComponent<ContactProbe>()!;
        var gateProbe = gate.GetComponent<ContactProbe>()!;

        body.Velocity = new Vector3(5, 0, 0); // through the gate and out
        s.RunSeconds(2);
        Assert.Equal(["FinishPoint"], moverProbe.Triggers);
        Assert.Equal(["Player"], gateProbe.Triggers);
        // An entry into a trigger must not show up as a collision as well.
        Assert.Empty(moverProbe.Collisions);
        Assert.True(mover.Transform.Position.X > 4, "a trigger must not stop what passes through");

        body.Velocity = new Vector3(-5, 0, 0); // back through it
        s.RunSeconds(2);
        Assert.Equal(["FinishPoint", "FinishPoint"], moverProbe.Triggers);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("hidden")]
    [InlineData("disabled in the handler")]
    public void A_switched_off_trigger_reports_nothing(string how)
    {
        GameObject mover = null!, gate = null!;
        using var s = new PhysicsScene(() =>
        {
            gate = PhysicsScene.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), "FinishPoint", trigger: true);
            mover = PhysicsScene.Box("Mover", new Vector3(-5, 0, 0), Vector3.One, "Player", mass: 1);
            mover.GetComponent<Rigidbody>()!.UseGravity = false;
            mover.AddComponent<ContactProbe>();
        });
        var probe = mover.GetComponent<ContactProbe>()!;
        var col = gate.GetComponent<BoxCollider>()!;
        if (how == "disabled") col.Enabled = false;
        if (how == "hidden") gate.SetActive(false);
        // The handler gets the collider that was entered, here the gate's, and switches it off
        // from inside the callback, while the physics is still reporting contacts.
        if (how == "disabled in the handler") probe.OnTrigger = c => ((BoxCollider)c).Enabled = false;
        var body = mover.GetComponent<Rigidbody>()!;
        // Out and back again. Disabled or hidden beforehand, the gate reports on neither pass;
        // disabled in the handler, it reports the first entry and stays silent on the way back,
        // which makes the expected count 1.
        for (var pass = 0; pass < 2; pass++)
        {
            body.Velocity = new Vector3(pass == 0 ? 5 : -5, 0, 0);
            s.RunSeconds(2);
        }
        Assert.Equal(how == "disabled in the handler" ? 1 : 0, probe.Triggers.Count);
    }

    /// <summary>
    /// The car's front face is at x = 0.5 and the hurdle's near face at 2.5, so the car rests clear
    /// of the hurdle first and has 2 m to cover once it is pushed.
    /// </summary>
    [Fact]
    public void A_collision_reports_the_other_tag_once_per_contact()
    {
        GameObject car = null!, hurdle = null!;
        using var s = new PhysicsScene(() =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Ground");
            hurdle = PhysicsScene.Box("Hurdle", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 4), "hurdle");
            hurdle.AddComponent<ContactProbe>();
            car = PhysicsScene.Box("Car", new Vector3(0, 0.5f, 0), Vector3.One, "Player", mass: 100);
            car.AddComponent<ContactProbe>();
        });
        s.RunSeconds(3); // rests on the floor: one floor contact, not one per step
        var probe = car.GetComponent<ContactProbe>()!;
        Assert.Equal(["Ground"], probe.Collisions);

        var rb = car.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 90; i++) // pushes against the hurdle for 1.5 s
        {
            // The force is given anew before each frame. 1200 N on 100 kg is 12 m/s² before
            // friction, enough to cross the 2 m gap early in the 1.5 s and press on the hurdle for
            // the rest.
            rb.AddForce(new Vector3(1200, 0, 0));
            s.Host.RunFrame();
        }
        // Counts only the entries equal to "hurdle", so the floor contact already in the list does
        // not matter.
        Assert.Single(probe.Collisions, "hurdle");
        Assert.Equal(["Player"], hurdle.GetComponent<ContactProbe>()!.Collisions);
    }

    [Fact]
    public void Drag_seven_brings_a_moving_body_to_rest_within_a_second_and_a_half()
    {
        GameObject car = null!;
        using var s = new PhysicsScene(() =>
        {
            PhysicsScene.Field();
            car = PhysicsScene.Box("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), "Player", mass: 1200);
        });
        // Lets the car settle on the field before it is sent off, so the fall is not part of what
        // is measured.
        s.RunSeconds(0.5);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 0, 25);
        var col = car.GetComponent<BoxCollider>()!;
        col.Friction = 0; // only the drag may stop it
        rb.Drag = 7;
        s.RunSeconds(1.5);
        // The limit is a hundredth of the starting 25 m/s. Exponential decay at a rate of 7 per
        // second gets there in about 0.66 s, so 1.5 s leaves ample room.
        Assert.True(rb.Velocity.Length() < 0.25f, $"still at {rb.Velocity.Length()} m/s");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 12.3f, -7.1f)]
    [InlineData(-2f, -30.5f, 22.4f)]
    public void A_ray_hits_the_height_field_at_its_height(float baseHeight, float x, float z)
    {
        HeightFieldCollider field = null!;
        using var s = new PhysicsScene(() => field = PhysicsScene.Field(height: baseHeight, slopeDeg: 10,
            bumps: (wx, wz) => MathF.Sin(wx * 0.3f) * 0.8f));
        s.Host.RunFrame();
        var origin = field.Transform.Position;
        // The field is sampled in its own coordinates: the object's position is taken off x and z
        // before the lookup and its height added back after it.
        var expected = field.SampleLocal(x - origin.X, z - origin.Z) + origin.Y;
        Assert.True(Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var hit, 200));
        Assert.Equal(expected, hit.Point.Y, 0.05f);
        Assert.Same(field, hit.Collider);
        // The bumps add a gradient of at most 0.8 × 0.3 = 0.24. On a 10 degree slope (0.18) the
        // steepest spot is about 0.42, whose unit normal still has a Y of about 0.92.
        Assert.True(hit.Normal.Y > 0.8f);
        // From height 50 a reach of 20 ends at 30, well above the surface, so the same ray must
        // now miss.
        Assert.False(Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out _, 20), "beyond the reach");
    }

    /// <summary>
    /// Down the ray from y = 10 lie the trigger gate (5.5 to 4.5), the car (2.5 to 1.5) and the
    /// field at 0. The car has no gravity, so it stays in between.
    /// </summary>
    [Fact]
    public void A_ray_skips_the_ignored_body_and_triggers()
    {
        GameObject car = null!;
        using var s = new PhysicsScene(() =>
        {
            PhysicsScene.Field();
            PhysicsScene.Box("Gate", new Vector3(0, 5, 0), new Vector3(4, 1, 4), trigger: true);
            car = PhysicsScene.Box("Car", new Vector3(0, 2, 0), Vector3.One, mass: 1);
            car.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        s.Host.RunFrame();
        var rb = car.GetComponent<Rigidbody>()!;
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 50));
        Assert.Equal("Car", hit.Collider.GameObject.Name);
        // With the car's body passed as the one to ignore, the ray must go on to the field rather
        // than end without a hit.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 50, rb));
        Assert.Equal("Ground", hit.Collider.GameObject.Name);
    }

    /// <summary>
    /// The crate fills x and z from -1 to 1 and y from 0 to 2, so both origins, (0, 1.2, 0) and
    /// (0.4, 0.7, 0.9), lie inside it. There the ray has no entry face in front of it to take a
    /// normal from.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0f)]
    [InlineData(0.4f, -0.3f, 0.9f)]
    public void A_ray_from_inside_a_box_reports_a_usable_normal(float x, float y, float z)
    {
        using var s = new PhysicsScene(() =>
        {
            PhysicsScene.Field();
            PhysicsScene.Box("Crate", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        });
        s.Host.RunFrame();
        Assert.True(Physics.Raycast(new Vector3(x, 1 + y, z), -Vector3.UnitY, out var hit, 5));
        // One NaN or infinite component makes the whole sum non-finite, so a single test covers
        // all three.
        Assert.True(float.IsFinite(hit.Normal.X + hit.Normal.Y + hit.Normal.Z));
        Assert.Equal(1f, hit.Normal.Length(), 0.01f);
    }

    [Fact]
    public void Bodies_rest_on_a_large_height_field_again_after_the_scene_is_loaded_again()
    {
        using var s = new PhysicsScene(() =>
        {
            PhysicsScene.Field(height: 1f);
            PhysicsScene.Box("Crate", new Vector3(0.3f, 5, 0.2f), Vector3.One, mass: 10);
        });
        // The first round uses the scene as it was started, the next two load it again. The crate
        // is looked up by name each time because a load replaces the objects.
        for (var load = 0; load < 3; load++)
        {
            if (load > 0) s.Runtime.Scenes.LoadScene(0);
            s.RunSeconds(3);
            var crate = s.Runtime.Scenes.FindByName("Crate")!;
            Assert.Equal(1.5f, crate.Transform.Position.Y, 0.1f);
            // Cast at (5, 5), away from the crate, so that the ray meets the field itself.
            Assert.True(Physics.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out var hit, 50));
            Assert.Equal(1f, hit.Point.Y, 0.05f);
        }
        Assert.Empty(s.Diagnostics);
    }

    /// <summary>A scene loaded again hands the old scene's static boxes on to its own boxes of the same shape: each must
    /// then stand where the new scene puts it, answer rays and contacts as the new scene's collider, and a box the new
    /// scene leaves out must be gone.</summary>
    [Theory]
    [InlineData("where it stood", 3f, true)]
    [InlineData("moved along", 8f, true)]
    [InlineData("left out", 0f, false)]
    public void A_static_box_of_a_scene_loaded_again_is_that_scenes_own(string how, float x, bool built)
    {
        _ = how;
        // Captured by the builder: false for the first build, which puts the hurdle at x = 3, and
        // true for the second, which moves it to x or leaves it out.
        var again = false;
        using var s = new PhysicsScene(() =>
        {
            PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Ground");
            if (!again || built) PhysicsScene.Box("Hurdle", new Vector3(again ? x : 3f, 0.5f, 0), new Vector3(1, 1, 4), "hurdle")
                .AddComponent<ContactProbe>();
        });
        s.RunSeconds(0.5);
        // Kept from the first scene so that a later ray hit can be shown not to name it.
        var old = s.Runtime.Scenes.FindByName("Hurdle")!.GetComponent<BoxCollider>()!;
        again = true;
        s.Runtime.Scenes.LoadScene(0);
        s.Host.RunFrame();
        var hurdle = s.Runtime.Scenes.FindByName("Hurdle");
        Assert.Equal(built, hurdle != null);

        // Looks where the first hurdle stood. Only a hurdle built at 3 again gives its top, 1; one
        // moved to 8 spans 7.5 to 8.5, so there, as when it is left out, the ray reaches the floor
        // at 0.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.NotSame(old, hit.Collider);
        Assert.Equal(x == 3f ? 1f : 0f, hit.Point.Y, 0.01f);
        if (hurdle != null)
        {
            Assert.True(Physics.Raycast(new Vector3(x, 5, 0.5f), -Vector3.UnitY, out hit, 10));
            Assert.Same(hurdle.GetComponent<BoxCollider>(), hit.Collider);
            Assert.Equal(1f, hit.Point.Y, 0.01f);
        }

        // Dropped where the box is now, or where the left-out one stood: it lands on that box, or on the floor.
        var crate = PhysicsScene.Box("Crate", new Vector3(built ? x : 3f, 3f, 0), Vector3.One, "Player", mass: 10);
        crate.AddComponent<ContactProbe>();
        s.RunSeconds(2);
        // The crate rests on the hurdle's top at 1 + 0.5, or on the floor at 0 + 0.5.
        Assert.Equal(built ? 1.5f : 0.5f, crate.Transform.Position.Y, 0.1f);
        Assert.Equal([built ? "hurdle" : "Ground"], crate.GetComponent<ContactProbe>()!.Collisions);
        // The hurdle also stands on the floor, yet its probe must list the crate alone.
        if (hurdle != null) Assert.Equal(["Player"], hurdle.GetComponent<ContactProbe>()!.Collisions);
        Assert.Empty(s.Diagnostics);
    }
}
