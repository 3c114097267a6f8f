using System.Globalization;
using System.Numerics;

namespace Offroad.Tests.Game.Content;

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
