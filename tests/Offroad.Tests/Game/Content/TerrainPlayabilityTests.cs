using System.Globalization;

namespace Offroad.Tests.Game.Content;

/// <summary>The trails' relief: hills every vehicle can climb, steeper and higher on later levels.</summary>
public sealed class TerrainPlayabilityTests(ITestOutputHelper output)
{
    /// <summary>A climb may take at most this share of what a vehicle can pull from a standstill: the rest is
    /// left for bumps under one axle, a slow start after an obstacle and the drag of a bend.</summary>
    private const float Headroom = 0.6f;

    public static TheoryData<int, int> LevelsAndVehicles()
    {
        var d = new TheoryData<int, int>();
        for (var level = 1; level <= GroundMaterials.LevelCount; level++)
            for (var v = 0; v < VehicleCatalog.Count; v++) d.Add(level, v);
        return d;
    }

    [Theory, MemberData(nameof(LevelsAndVehicles))]
    public void Every_vehicle_can_climb_every_grade_of_every_trail(int level, int vehicle)
    {
        var plan = LevelPlan.For(level);
        var info = VehicleCatalog.All[vehicle];
        var ability = RaycastVehicle.ClimbGrade(info.Handling);
        Assert.True(plan.MaxGrade <= Headroom * ability, string.Create(CultureInfo.InvariantCulture,
            $"level {level}: steepest climb {plan.MaxGrade:0.00}, {info.Name} climbs {ability:0.00} (limit {Headroom * ability:0.00})"));
    }

    [Fact]
    public void Later_trails_climb_steeper_and_higher_and_every_trail_has_relief()
    {
        var plans = Enumerable.Range(1, GroundMaterials.LevelCount).Select(LevelPlan.For).ToArray();
        foreach (var p in plans)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {p.Level,2}: {p.Length,4:0} m, climb {p.MaxGrade:0.00}, descent {p.MaxDescent:0.00}, total climb {p.TotalClimb,5:0.0} m, top {p.TopHeight,4:0.0} m"));
        Assert.All(plans, p => Assert.True(p.TopHeight >= 1.5f && p.MaxGrade >= 0.06f, $"level {p.Level} is flat"));
        // Steeper and higher, in thirds of the list (a seeded trail may dip below its neighbour).
        float Mean(Func<LevelPlan, float> f, int from) => plans.Skip(from).Take(6).Average(f);
        Assert.True(Mean(p => p.MaxGrade, 14) > 1.5f * Mean(p => p.MaxGrade, 0));
        Assert.True(Mean(p => p.TopHeight, 14) > 1.6f * Mean(p => p.TopHeight, 0));
        Assert.True(Mean(p => p.TotalClimb, 14) > 3f * Mean(p => p.TotalClimb, 0));
    }

    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var level = 1; level <= GroundMaterials.LevelCount; level++) d.Add(level);
        return d;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void No_ground_falls_below_the_plain_and_the_start_and_finish_sit_level(int level)
    {
        var plan = LevelPlan.For(level);
        foreach (var h in plan.Terrain.Heights) Assert.True(h >= 0f, $"level {level}: ground at {h} under the plain");
        var spawnGround = plan.Terrain.HeightAt(plan.SpawnPosition.X, plan.SpawnPosition.Z);
        Assert.InRange(spawnGround, 0f, 0.05f);
        Assert.InRange(plan.FinishPosition.Y, 0f, 0.05f);
    }
}
