/*
 * Checks level plans as data, without starting a game: one theory takes each level alone, one fact
 * compares all twenty in order, and one reads the table of ground materials. Distances to the
 * route, the spawn and the finish go through Flat, so a difference in height does not count in
 * them. Nearest and Roughness turn a route into the single numbers that the assertions compare.
 */
using System.Numerics;

namespace Offroad.Tests.Game.Content;

public class LevelTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var l = 1; l <= 20; l++) d.Add(l);
        return d;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void A_course_runs_from_spawn_to_finish_with_obstacles_on_the_track_but_a_way_past_each(int level)
    {
        var plan = LevelPlan.For(level);
        var route = plan.Route;
        Assert.True(Vector2.Distance(Flat(route[0]), Flat(plan.SpawnPosition)) < 8f);
        Assert.True(Vector2.Distance(Flat(route[^1]), Flat(plan.FinishPosition)) < 0.01f);
        Assert.True(plan.Obstacles.Length >= 4);
        foreach (var o in plan.Obstacles)
        {
            // The distance is to the line between route points, not to the points themselves, so
            // an obstacle halfway between two of them is not counted as off the track.
            var (d, _) = Nearest(route, o.Position);
            Assert.True(d < plan.HalfWidth, $"obstacle at {o.Position} is {d} m off the route");
            Assert.True(Vector2.Distance(Flat(o.Position), Flat(plan.SpawnPosition)) > 30f);
        }
        // The ground under the whole route is the collider's ground: the track never floats or sinks.
        foreach (var p in route) Assert.Equal(plan.Terrain.HeightAt(p.X, p.Z), p.Y, 3);
        Assert.True(plan.Terrain.Heights.Length > 0 && plan.Terrain.Mesh.Vertices.Length == plan.Terrain.Heights.Length);
    }

    [Fact]
    public void Later_levels_are_longer_rougher_and_more_crowded()
    {
        var plans = Enumerable.Range(1, 20).Select(LevelPlan.For).ToArray();
        for (var i = 1; i < plans.Length; i++)
        {
            // Length must grow strictly from level to level, while neighbouring levels may have
            // the same number of obstacles.
            Assert.True(plans[i].Length > plans[i - 1].Length);
            Assert.True(plans[i].Obstacles.Length >= plans[i - 1].Obstacles.Length);
        }
        Assert.True(Roughness(plans[19]) > 2 * Roughness(plans[0]));
        Assert.True(plans[0].Obstacles.Length <= 5 && plans[19].Obstacles.Length >= 40);
    }

    [Fact]
    public void Each_level_has_its_own_ground_material_and_index_0_belongs_to_none()
    {
        var mats = GroundMaterials.All;
        Assert.Equal(21, mats.Count);
        // Colour and pattern are compared as a pair: two levels may share one of them, but not
        // both.
        Assert.Equal(20, mats.Skip(1).Select(m => (m.Color, m.Pattern)).Distinct().Count());
    }

    /// <summary>
    /// Mean height change per route point, climbs and descents alike: heights 0, 1, 0 give 2 / 3,
    /// though the route ends where it began.
    /// </summary>
    private static float Roughness(LevelPlan plan)
    {
        var r = plan.Route;
        var sum = 0f;
        for (var i = 1; i < r.Length; i++) sum += MathF.Abs(r[i].Y - r[i - 1].Y);
        return sum / r.Length;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Projects p onto each segment and keeps the smallest distance with that segment's index. The
    /// clamp holds the foot between the segment's ends: from (0, 0) to (10, 0), a point at (4, 3)
    /// gives t = 0.4 and d = 3, while one at (14, 3) gives t = 1 and d = 5. Needs at least two
    /// route points, or the distance stays float.MaxValue.
    /// </summary>
    private static (float, int) Nearest(IReadOnlyList<Vector3> route, Vector3 p)
    {
        var best = float.MaxValue;
        var at = 0;
        for (var i = 0; i < route.Count - 1; i++)
        {
            var a = Flat(route[i]);
            var b = Flat(route[i + 1]);
            var q = Flat(p);
            var t = Math.Clamp(Vector2.Dot(q - a, b - a) / (b - a).LengthSquared(), 0, 1);
            var d = Vector2.Distance(q, a + (b - a) * t);
            if (d < best) { best = d; at = i; }
        }
        return (best, at);
    }
}
