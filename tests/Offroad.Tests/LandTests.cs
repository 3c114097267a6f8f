using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Platform;
using Offroad.Sdk.Vehicles;

namespace Offroad.Tests;

/// <summary>The land round the trail: the trail's own climbs, the land to the horizon, the wall, the ground under the tyres.</summary>
public sealed class LandTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var l = 1; l <= GroundMaterials.LevelCount; l++) d.Add(l);
        return d;
    }

    /// <summary>Lowest to highest point of the trail, metres, and the steepest grade allowed: gentle at first, long climbs and
    /// steep pitches at the end.</summary>
    [Theory]
    [InlineData(1, 2f, 8f, 0.14f)]
    [InlineData(2, 3f, 10f, 0.15f)]
    [InlineData(5, 6f, 16f, 0.16f)]
    [InlineData(8, 9f, 22f, 0.18f)]
    [InlineData(12, 12f, 28f, 0.2f)]
    [InlineData(15, 16f, 34f, 0.21f)]
    [InlineData(18, 20f, 40f, 0.22f)]
    [InlineData(20, 25f, 45f, 0.22f)]
    public void The_trail_climbs_and_falls_more_from_level_to_level(int level, float least, float most, float steepest)
    {
        var plan = LevelPlan.For(level);
        var route = plan.Route;
        var span = route.Max(p => p.Y) - route.Min(p => p.Y);
        var note = string.Create(CultureInfo.InvariantCulture,
            $"level {level}: relief {plan.Relief:0.0} m (route {span:0.0} m), climb {plan.MaxGrade:0.00}, descent {plan.MaxDescent:0.00}");
        Assert.InRange(plan.Relief, least, most);
        Assert.True(span >= least * 0.9f, note);
        Assert.True(MathF.Max(plan.MaxGrade, plan.MaxDescent) <= steepest, note);
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void The_land_reaches_the_horizon_and_rises_into_a_wall_round_the_trail(int level)
    {
        var plan = LevelPlan.For(level);
        var near = plan.Terrain;
        var far = plan.FarLand;
        // The far land runs on at least 900 m past the grid on every side, the camera's far plane from inside the wall.
        Assert.True(near.Origin.X - far.Origin.X >= 899f && near.Origin.Z - far.Origin.Z >= 899f);
        Assert.True(far.Origin.X + (far.CountX - 1) * far.CellSize - (near.Origin.X + (near.CountX - 1) * near.CellSize) >= 899f);
        Assert.True(far.Origin.Z + (far.CountZ - 1) * far.CellSize - (near.Origin.Z + (near.CountZ - 1) * near.CellSize) >= 899f);
        // The grid's rim and the far land meet: no crack.
        for (var x = 0; x < near.CountX; x += 3)
        {
            var at = near.Origin + new Vector3(x * near.CellSize, 0, 0);
            Assert.True(MathF.Abs(far.HeightAt(at.X, at.Z) - near.Heights[0, x]) < 0.01f, $"a crack at the grid's rim, x = {at.X}");
        }
        // Everywhere past the warning distance and the wall's foot the land stands well above the trail beside it,
        // higher than any jump, and still inside the collider's grid.
        var checkedPoints = 0;
        for (var iz = 0; iz < near.CountZ; iz += 3)
            for (var ix = 0; ix < near.CountX; ix += 3)
            {
                var at = near.Origin + new Vector3(ix * near.CellSize, 0, iz * near.CellSize);
                var d = plan.TrailDistance(at);
                if (d < LevelPlan.BoundaryDistance + 16f || d > LevelPlan.BoundaryDistance + 30f) continue;
                var along = Math.Clamp(plan.TrailAlong(at), 0, plan.Length);
                var trail = plan.Route[Math.Min((int)MathF.Round(along / 10f), plan.Route.Length - 1)].Y;
                Assert.True(near.Heights[iz, ix] - trail >= 16f, string.Create(CultureInfo.InvariantCulture,
                    $"level {level} at ({at.X:0}, {at.Z:0}), {d:0} m out: the land stands only {near.Heights[iz, ix] - trail:0.0} m over the trail"));
                checkedPoints++;
            }
        Assert.True(checkedPoints > 100);
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void The_ground_is_the_trail_on_it_the_level_s_own_beside_it_and_rock_on_the_wall(int level)
    {
        var plan = LevelPlan.For(level);
        var p = plan.Route[plan.Route.Length / 2];
        var next = plan.Route[plan.Route.Length / 2 + 1];
        var along = Vector3.Normalize((next - p) with { Y = 0 });
        var across = new Vector3(along.Z, 0, -along.X);
        Assert.True(plan.TrailDistance(p) < 0.3f);
        Assert.Equal(GroundKind.Trail, plan.GroundAt(p));
        Assert.Equal(GroundKind.Trail, plan.GroundAt(p + across * (plan.HalfWidth - 0.5f)));
        // 20 m out on the outside of the bend (the inside can be nearer another stretch of the trail).
        var off = plan.TrailDistance(p + across * 20f) > plan.TrailDistance(p - across * 20f) ? p + across * 20f : p - across * 20f;
        Assert.InRange(plan.TrailDistance(off), 18f, 20.1f);
        Assert.Equal(GroundMaterials.KindOf(level), plan.GroundAt(off));
        Assert.NotEqual(GroundKind.Trail, plan.OffTrailGround);
        Assert.Equal(GroundKind.Rock, plan.GroundAt(p + (off - p) / 20f * (LevelPlan.BoundaryDistance + 10f)));
        // Behind the start the distance is to the start line's end of the trail.
        Assert.InRange(plan.TrailDistance(plan.Route[0] - new Vector3(0, 0, 30f)), 29.9f, 30.1f);
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Scenery_stands_on_the_land_far_and_near_thinner_at_lower_quality(int level)
    {
        var plan = LevelPlan.For(level);
        Assert.NotEmpty(plan.Scenery);
        var counts = new int[3];
        foreach (var c in plan.Scenery) counts[c.Tier] += c.Mesh.Vertices.Length;
        Assert.All(counts, n => Assert.True(n > 0));
        // Some patches lie far out, past the wall.
        var farthest = plan.Scenery.Max(c => c.Mesh.Vertices.Max(v => plan.TrailDistance(v)));
        Assert.True(farthest > 400f, $"the farthest scenery is {farthest} m from the trail");
        Assert.True(plan.Scenery.Sum(c => c.Mesh.Vertices.Length) < 400_000, "scenery too heavy to draw");
    }

    [Fact]
    public void No_level_s_ground_is_a_grid()
    {
        for (var l = 1; l <= GroundMaterials.LevelCount; l++) Assert.NotEqual(SurfacePattern.Grid, GroundMaterials.All[l].Pattern);
    }
}

/// <summary>The land as a level puts it in the scene.</summary>
[Collection(EngineCollection.Name)]
public sealed class FarLandTests
{
    /// <summary>The far land as the level draws it: every corner of its mesh, where the level puts it, lies on the land, and
    /// the ones over the grid meet the grid's ground (a far land drawn from the wrong corner left the sky showing over the
    /// wall, with the far trees and rocks hanging in it).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(20)]
    public void The_far_land_is_drawn_where_the_land_is(int level)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var plan = LevelPlan.For(level);
        // As the gameplay scene holds its levels: made under an inactive parent, filled when first shown.
        var levels = new GameObject("Levels");
        levels.SetActive(false);
        var content = Levels.Shell(level, levels);
        levels.SetActive(true);
        var at = content.FarGround.Transform.Position;
        var mesh = content.FarGround.Mesh!;
        var near = plan.Terrain;
        var nearEnd = near.Origin + new Vector3((near.CountX - 1) * near.CellSize, 0, (near.CountZ - 1) * near.CellSize);
        var onGrid = 0;
        foreach (var v in mesh.Vertices)
        {
            var w = at + v;
            Assert.True(MathF.Abs(plan.FarLand.HeightAt(w.X, w.Z) - w.Y) < 0.1f,
                string.Create(CultureInfo.InvariantCulture, $"level {level}: the far land is drawn at {w.Y:0.0} m over ({w.X:0}, {w.Z:0}), its ground is at {plan.FarLand.HeightAt(w.X, w.Z):0.0} m"));
            if (w.X < near.Origin.X || w.Z < near.Origin.Z || w.X > nearEnd.X || w.Z > nearEnd.Z) continue;
            Assert.True(MathF.Abs(near.HeightAt(w.X, w.Z) - w.Y) < 0.05f,
                string.Create(CultureInfo.InvariantCulture, $"level {level}: the far land at ({w.X:0}, {w.Z:0}) is {w.Y - near.HeightAt(w.X, w.Z):0.0} m off the grid's ground"));
            onGrid++;
        }
        Assert.True(onGrid > 20, $"only {onGrid} corners of the far land over the grid");
    }
}

/// <summary>The tyres on each ground: how fast full throttle gets from a standstill in 8 s, and how much the body shakes.</summary>
[Collection(EngineCollection.Name)]
public sealed class GroundGripTests
{
    private sealed class Everywhere(GroundKind kind) : IGroundSurfaces
    {
        public GroundSurface SurfaceAt(Vector3 point) => GroundSurfaces.Of(kind);
    }

    /// <summary>Speed after 8 s at full throttle as a share of the trail's, and whether the ride shakes.</summary>
    [Theory]
    [InlineData(GroundKind.Trail, 1.00f, 1.00f, false)]
    [InlineData(GroundKind.Grass, 0.50f, 0.80f, true)]
    [InlineData(GroundKind.Sand, 0.30f, 0.60f, false)]
    [InlineData(GroundKind.Snow, 0.35f, 0.70f, false)]
    [InlineData(GroundKind.Mud, 0.25f, 0.55f, true)]
    [InlineData(GroundKind.Rock, 0.40f, 0.75f, true)]
    public void Each_ground_has_its_own_grip_and_the_trail_is_the_fast_way(GroundKind kind, float least, float most, bool shakes)
    {
        var trail = Drive(GroundKind.Trail);
        var (speed, shake) = Drive(kind);
        var share = speed / trail.Speed;
        var note = string.Create(CultureInfo.InvariantCulture,
            $"{kind}: {speed * 3.6f:0} km/h against {trail.Speed * 3.6f:0} km/h on the trail ({share:0.00}), shake {shake:0.00} m/s² (trail {trail.Shake:0.00})");
        Assert.True(share >= least && share <= most, note);
        if (shakes) Assert.True(shake > 2 * trail.Shake + 0.25f, note);
        // Its tyres hold less too: the grip share of the surface is below the trail's unless it is the trail.
        if (kind != GroundKind.Trail) Assert.True(GroundSurfaces.Of(kind).Grip < 1f && GroundSurfaces.Of(kind).Drag > 0f, note);
    }

    private static (float Speed, float Shake) Drive(GroundKind kind)
    {
        using var rig = new VehicleRig(cells: 400);
        VehiclePackage.Ground = new Everywhere(kind); // the rig's run's ground: it goes with the run
        {
            rig.Scene.RunSeconds(1.5);
            rig.Input.SetKey(Key.Up, true);
            var lastVy = rig.Vehicle.Body.Velocity.Y;
            var sum = 0.0;
            var n = 0;
            for (var i = 0; i < 8 * 60; i++)
            {
                rig.Scene.RunSeconds(1 / 60.0);
                var vy = rig.Vehicle.Body.Velocity.Y;
                if (i > 60) { sum += MathF.Abs(vy - lastVy) * 60; n++; }
                lastVy = vy;
            }
            return (rig.Vehicle.ForwardSpeed, (float)(sum / n));
        }
    }
}

/// <summary>Driven flat out away from the trail, the vehicle meets the wall and never gets past it.</summary>
[Collection(EngineCollection.Name)]
public sealed class BoundaryTests
{
    /// <summary>Level, vehicle (0 the first, 2 the fastest, 5 the monster truck), and the way out: across to the right, to the
    /// left, or back behind the start.</summary>
    [Theory]
    [InlineData(1, 0, "right")]
    [InlineData(5, 2, "left")]
    [InlineData(12, 5, "right")]
    [InlineData(15, 2, "back")]
    [InlineData(20, 2, "right")]
    [InlineData(20, 0, "left")]
    public void Full_throttle_away_from_the_trail_ends_at_the_wall(int level, int vehicle, string way)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("Vchl_number", vehicle);
        using var game = TestGame.Start(store, loadFirstScene: false);
        Offroad.Game.AutopilotRequest.Mode = AutopilotMode.Off;
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(1);
        var manager = Offroad.Game.Gamplay_Manger.Instance!;
        var car = manager.ActiveVehicle!.GetComponent<RaycastVehicle>()!;
        var plan = LevelPlan.For(level);
        var start = plan.Route[2];
        var along = Vector3.Normalize((plan.Route[3] - plan.Route[1]) with { Y = 0 });
        var right = new Vector3(along.Z, 0, -along.X);
        var outward = way switch { "right" => right, "left" => -right, _ => -along };
        car.PlayerControlled = false;
        var farthest = 0f;
        var lowest = float.MaxValue;
        var camera = manager.Vchl_Camera.Transform;
        var clearance = float.MaxValue;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            // Steer for the way out, flat out all the way.
            var fwd = car.Transform.Forward with { Y = 0 };
            var err = MathF.Atan2(Vector3.Cross(fwd, outward).Y, Vector3.Dot(fwd, outward));
            car.Controls = new VehicleControls { Throttle = 1, Steer = Math.Clamp(-err * 2f, -1, 1), Brake = 0 };
            game.RunFrames(1);
            var p = car.Transform.Position;
            farthest = MathF.Max(farthest, plan.TrailDistance(p));
            lowest = MathF.Min(lowest, p.Y - plan.Terrain.HeightAt(p.X, p.Z));
            // The chase camera on the wall's slope: clear of the ground under it and round it (where the near plane reaches).
            var c = camera.Position;
            for (var k = 0; k < 9; k++)
            {
                var at = c + 1.2f * new Vector3(k % 3 - 1, 0, k / 3 - 1);
                clearance = MathF.Min(clearance, c.Y - plan.Terrain.HeightAt(at.X, at.Z));
            }
        }
        var note = string.Create(CultureInfo.InvariantCulture,
            $"level {level}, vehicle {vehicle}, {way}: at most {farthest:0.0} m from the trail (wall from {LevelPlan.BoundaryDistance} m), lowest {lowest:0.00} m over the ground; start {start}");
        Assert.True(farthest > LevelPlan.BoundaryDistance - 10f, "never reached the wall: " + note);
        Assert.True(farthest < LevelPlan.BoundaryDistance + 14f, note);
        Assert.True(lowest > -1.5f, "fell through the ground: " + note);
        Assert.True(clearance > 0.3f, string.Create(CultureInfo.InvariantCulture, $"the camera came within {clearance:0.00} m of the ground: {note}"));
    }
}
