namespace Offroad.Tests.Game.Content;

/// <summary>A level's plan is kept and handed out again, and made again the same once it has been pushed out.</summary>
/// <remarks>The plans kept are the process's: these run alone, since a test beside them asking for other levels'
/// plans (the land and terrain tests do) pushes a plan out between two of their steps.</remarks>
[Collection(ProcessCollection.Name)]
public class LevelPlanCacheTests
{
    [Fact]
    public void Level_plans_are_the_same_course_when_made_again()
    {
        var first = LevelPlan.For(9);
        foreach (var other in new[] { 1, 2, 3 }) LevelPlan.For(other); // pushes 9 out of the plans kept
        var again = LevelPlan.For(9);
        Assert.NotSame(first, again);
        Assert.Equal(first.Route, again.Route);
        Assert.Equal(first.Obstacles, again.Obstacles);
        Assert.Same(again, LevelPlan.For(9));
    }

    [Fact]
    public void Every_load_builds_fresh_objects_on_the_same_level_data()
    {
        using var rig = GameplayRig.Start(5);
        var first = rig.Level;
        Assert.Null(rig.Game.Click("PauseFunction"));
        Assert.Null(rig.Game.Click("Restart"));
        rig.RunSeconds(1.2);
        Assert.NotSame(first, rig.Level);
        Assert.True(first.IsDestroyed);
        Assert.Same(LevelPlan.For(5).Route, rig.Level.Route);
        Assert.Same(first.Ground.Mesh, rig.Level.Ground.Mesh);
    }
}
