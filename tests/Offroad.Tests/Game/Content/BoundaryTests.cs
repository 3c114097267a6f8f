using System.Globalization;
using System.Numerics;

namespace Offroad.Tests.Game.Content;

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
        game.Runtime.AutopilotAsked = AutopilotMode.Off;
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
