namespace Offroad.Tests.Game.Content;

/// <summary>The chase camera over real hills: always above the ground under it, and never behind a crest that hides the car.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChaseCameraTerrainTests
{
    [Theory]
    [InlineData(18, 0)]
    [InlineData(20, 5)]
    public void The_camera_stays_above_the_ground_and_in_sight_of_the_car(int level, int vehicle)
    {
        var store = new Offroad.Engine.Prefs.MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("Vchl_number", vehicle);
        using var game = TestGame.Start(store, loadFirstScene: false);
        game.Runtime.AutopilotAsked = Offroad.Platform.AutopilotMode.Finish;
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(1);
        var manager = Offroad.Game.Gamplay_Manger.Instance!;
        var plan = LevelPlan.For(level);
        var camera = manager.Vchl_Camera.Transform;
        var car = manager.ActiveVehicle!.Transform;
        var worst = float.MaxValue;
        var hidden = 0;
        for (var frame = 0; frame < 60 * 90 && !manager.WinPanel.ActiveSelf && manager.Vchl_Camera.ActiveSelf; frame++)
        {
            game.RunFrames(1);
            var c = camera.Position;
            worst = MathF.Min(worst, c.Y - plan.Terrain.HeightAt(c.X, c.Z));
            // Sample the sight line from the camera to a point a metre above the car: the ground must stay below it.
            var focus = car.Position + System.Numerics.Vector3.UnitY;
            for (var k = 1; k < 10; k++)
            {
                var p = System.Numerics.Vector3.Lerp(c, focus, k / 10f);
                if (p.Y < plan.Terrain.HeightAt(p.X, p.Z) - 0.05f) { hidden++; break; }
            }
        }
        Assert.True(worst >= 0.9f, $"the camera came within {worst:0.00} m of the ground");
        Assert.Equal(0, hidden);
    }
}
