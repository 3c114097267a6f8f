/*
 * Checks level plans as pure geometry, with no physics or driving. Across turns each obstacle's
 * position into a distance along the route and a sideways offset, and Widest finds the largest
 * free gap between the resulting blocked intervals. Centre goes the other way, from a distance to
 * a ground point, so that the terrain can be sampled for steepness. All three work in the XZ plane
 * and ignore height.
 */
using System.Numerics;

namespace Offroad.Tests.Vehicles;

/// <summary>The obstacle layouts themselves: a lane wide enough for every vehicle through each row, and through
/// rows too close together to change sides between.</summary>
public sealed class LevelLaneTests
{
    /// <summary>The brief's bar: 1.5 times the widest body of the catalogue.</summary>
    private static readonly float MinLane = 1.5f * Offroad.Game.Content.VehicleCatalog.All.Max(v => v.Geometry.BodySize.X);

    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var l = 1; l <= 20; l++) d.Add(l);
        return d;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Every_row_of_obstacles_and_every_cluster_of_close_rows_leaves_a_lane_for_the_widest_vehicle(int level)
    {
        var plan = Offroad.Game.Content.LevelPlan.For(level);
        var rows = new List<(float S, List<(float Lo, float Hi)> Blocked)>();
        foreach (var o in plan.Obstacles)
        {
            var (s, lat) = Across(plan.Route, o.Position);
            var reach = Offroad.Game.Content.LevelPlan.Reach(o.Kind, o.Scale);
            // A row's S is that of its first obstacle, and later ones are measured from it, not
            // from their neighbour. With obstacles at 10, 11 and 12 m, the second joins the first
            // row and the third, 2 m on, opens a new one.
            if (rows.Count == 0 || s - rows[^1].S > 1.5f) rows.Add((s, new()));
            rows[^1].Blocked.Add((lat - reach, lat + reach));
        }
        Assert.Equal(rows.OrderBy(r => r.S).Select(r => r.S), rows.Select(r => r.S));
        var cluster = new List<(float Lo, float Hi)>();
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.True(Widest(rows[i].Blocked, plan.HalfWidth) >= MinLane, $"row at {rows[i].S:0} m leaves no lane");
            // The gap is measured to the previous row only, so a chain of close rows keeps growing
            // one cluster. Their intervals are merged because a vehicle that cannot change sides
            // between them needs one lane open through the lot.
            if (i > 0 && rows[i].S - rows[i - 1].S >= Offroad.Game.Content.LevelPlan.RowSpacing - 1f) cluster.Clear();
            cluster.AddRange(rows[i].Blocked);
            Assert.True(Widest(cluster, plan.HalfWidth) >= MinLane,
                $"rows up to {rows[i].S:0} m are too close together to change lanes and share none");
        }
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Hills_on_the_route_stay_well_within_what_the_weakest_vehicle_climbs(int level)
    {
        var plan = Offroad.Game.Content.LevelPlan.For(level);
        // Drive force per kilogram is 3 + 7 × acceleration m/s²; the weakest pulls up a grade of about 0.66.
        var weakest = Offroad.Game.Content.VehicleCatalog.All.Min(v => 3 + 7 * v.Handling.Acceleration) / 9.81f;
        // Samples the grade over 2 m steps, and the absolute value covers descents too. An
        // acceleration of 0.5 gives (3 + 3.5) / 9.81 = 0.66, so the limit would be 0.22, or 0.44 m
        // of height per step.
        for (var x = 0f; x < plan.Length; x += 2f)
        {
            var a = plan.Terrain.HeightAt(Centre(plan, x).X, Centre(plan, x).Y);
            var b = plan.Terrain.HeightAt(Centre(plan, x + 2).X, Centre(plan, x + 2).Y);
            Assert.True(MathF.Abs(b - a) / 2f < weakest / 3, $"grade {(b - a) / 2:0.00} at {x} m");
        }
    }

    /// <summary>
    /// Returns world X and Z, so the result's Y is a Z coordinate. A distance past the end yields
    /// the last route point, which the final x + 2 sample may rely on.
    /// </summary>
    private static Vector2 Centre(Offroad.Game.Content.LevelPlan plan, float s)
    {
        var r = plan.Route;
        var acc = 0f;
        for (var i = 0; i + 1 < r.Length; i++)
        {
            var a = new Vector2(r[i].X, r[i].Z);
            var b = new Vector2(r[i + 1].X, r[i + 1].Z);
            var len = Vector2.Distance(a, b);
            if (acc + len >= s) return Vector2.Lerp(a, b, (s - acc) / len);
            acc += len;
        }
        return new Vector2(r[^1].X, r[^1].Z);
    }

    /// <summary>Widest stretch of [-half, half] outside every blocked interval.</summary>
    private static float Widest(List<(float Lo, float Hi)> blocked, float half)
    {
        var edges = blocked.OrderBy(b => b.Lo).ToList();
        var best = 0f;
        var from = -half;
        foreach (var (lo, hi) in edges)
        {
            // With half 5 and one interval from -2 to 1, the gap before it is 3 and the one after
            // it is 4, so the result is 4. Capping lo at half keeps an interval beyond the edge
            // from counting ground outside the road.
            best = MathF.Max(best, MathF.Min(lo, half) - from);
            // Taking the maximum stops a short interval nested in a longer one from moving the
            // free edge back.
            from = MathF.Max(from, hi);
        }
        return MathF.Max(best, half - from);
    }

    /// <summary>Arc length along the route of the point nearest <paramref name="p"/>, and its side (+ right).</summary>
    private static (float S, float Lat) Across(IReadOnlyList<Vector3> route, Vector3 p)
    {
        var best = float.MaxValue;
        (float, float) at = default;
        var acc = 0f;
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var a = new Vector2(route[i].X, route[i].Z);
            var ab = new Vector2(route[i + 1].X, route[i + 1].Z) - a;
            var len = ab.Length();
            // Clamping keeps the nearest point on the segment, so a point past a corner is
            // measured from the corner. A zero-length segment would divide by zero, so
            // neighbouring route points must differ in X or Z.
            var u = Math.Clamp(Vector2.Dot(q - a, ab) / (len * len), 0, 1);
            var off = q - (a + ab * u);
            if (off.LengthSquared() < best)
            {
                best = off.LengthSquared();
                var dir = ab / len;
                // For a route heading along +Z, dir is (0, 1), and a point 2 m towards +X gives 2
                // * 1 - 0 = +2, which is the right side.
                at = (acc + u * len, off.X * dir.Y - off.Y * dir.X);
            }
            acc += len;
        }
        return at;
    }
}
