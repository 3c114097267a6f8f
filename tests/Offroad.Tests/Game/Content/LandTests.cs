using System.Globalization;
using System.Numerics;

namespace Offroad.Tests.Game.Content;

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
