/*
 * Drives the test car through simulated keys and pointer input and checks its handling, on-screen
 * controls and chase camera. Each test builds its own VehicleRig, most let the car settle or
 * gather speed over some simulated time, and then they compare its state with tolerances. Keys
 * stay down until released, so one SetKey call lasts through the later RunSeconds calls.
 */
using System.Numerics;

namespace Offroad.Tests.Vehicles;

public sealed class VehicleTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    public void It_settles_level_on_its_wheels_and_holds_on_the_brakes(float slope)
    {
        using var rig = new VehicleRig(slope);
        rig.Input.SetKey(Key.Space, true);
        rig.Scene.RunSeconds(3);
        // Measured only after three seconds, so the drop from the spawn height and the settling of
        // the springs do not count as creep.
        var start = rig.Car.Position;
        rig.Scene.RunSeconds(3);
        Assert.True(rig.TiltFrom(slope) < 2.5f, $"tilted {rig.TiltFrom(slope)}°");
        Assert.True((rig.Car.Position - start).Length() < 0.1f, $"crept {(rig.Car.Position - start).Length()} m");
        Assert.True(rig.Vehicle.Body.Velocity.Length() < 0.05f);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(rig.Vehicle.IsGrounded(i));
            // Rests near half travel, the wheel visual on the ground under its rest position.
            Assert.InRange(rig.Vehicle.SuspensionLength(i), 0.08f, 0.28f);
        }
    }

    [Fact]
    public void Full_throttle_reaches_near_top_speed_and_not_beyond()
    {
        // Starts far back on an enlarged field to leave room for 25 seconds at speed.
        using var rig = new VehicleRig(cells: 400, startZ: -380);
        rig.Input.SetKey(Key.Up, true);
        var top = 0f;
        for (var i = 0; i < 25 * 60; i++)
        {
            rig.Scene.Host.RunFrame();
            top = MathF.Max(top, rig.Vehicle.SpeedKmh);
        }
        // The final speed must lie within the top 10% below the limit, while the peak over the
        // whole run may exceed the limit by 1%.
        Assert.InRange(rig.Vehicle.SpeedKmh, VehicleRig.Handling.TopSpeedKmh * 0.9f, VehicleRig.Handling.TopSpeedKmh);
        Assert.True(top <= VehicleRig.Handling.TopSpeedKmh * 1.01f, $"peaked at {top} km/h");
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    public void Steering_turns_it_that_way(Key key, int side)
    {
        using var rig = new VehicleRig();
        rig.Scene.RunSeconds(1);
        rig.Input.SetKey(Key.Up, true);
        rig.Scene.RunSeconds(2);
        rig.Input.SetKey(key, true);
        rig.Scene.RunSeconds(2);
        var fwd = rig.Car.Forward;
        // The car starts facing +Z, so X is the sine of its heading change: 0.4 means a turn of at
        // least about 24° to the expected side.
        Assert.True(fwd.X * side > 0.4f, $"heading {fwd}");
        Assert.True(rig.Car.Up.Y > 0.9f, "stays upright in the turn");
        var front = rig.Vehicle.Wheels[0].LocalRotation;
        // Uses the wheel's X axis, the axle, because rolling about it leaves it unchanged.
        // Steering right by an angle d turns it to (cos d, 0, -sin d), so Z goes negative; the
        // 0.05 threshold is about 3°.
        Assert.True(Vector3.Transform(Vector3.UnitX, front).Z * side < -0.05f, "the front wheels show the steering");
    }

    [Fact]
    public void It_drives_over_small_bumps_without_flipping()
    {
        using var rig = new VehicleRig(bumps: (x, z) => 0.12f * MathF.Sin(z * 1.3f) + 0.08f * MathF.Sin(x * 2.1f + z * 0.7f));
        rig.Input.SetKey(Key.Up, true);
        var minUp = 1f;
        for (var i = 0; i < 6 * 60; i++)
        {
            rig.Scene.Host.RunFrame();
            minUp = MathF.Min(minUp, rig.Car.Up.Y);
        }
        // An up.y of 0.8 corresponds to a lean of about 37°, and the minimum over all frames
        // catches a roll that later rights itself.
        Assert.True(minUp > 0.8f, $"rolled to up.y {minUp}");
        Assert.True(rig.Car.Position.Z > 30, $"got to z {rig.Car.Position.Z}");
        // Leaves out the second wave, which shifts the ground by at most 0.08 m; the 0.3 m margin
        // is wide enough to absorb that.
        var ground = 0.12f * MathF.Sin(rig.Car.Position.Z * 1.3f);
        Assert.True(rig.Car.Position.Y > ground + 0.3f, "did not sink into the ground");
    }

    [Fact]
    public void A_disabled_controls_canvas_leaves_the_player_no_throttle()
    {
        Canvas canvas = null!;
        using var rig = new VehicleRig(extra: p => canvas = p.CreateControlsCanvas(new GameObject("Hud")));
        rig.Scene.RunSeconds(1);
        canvas.Enabled = false;
        rig.Input.SetKey(Key.Up, true);
        rig.Scene.RunSeconds(2);
        Assert.True(rig.Vehicle.SpeedKmh < 1f);
        // With the canvas off, the controls do not merely drop the throttle but apply the full
        // brake, even though the Up key is held.
        Assert.Equal(1f, rig.Vehicle.Applied.Brake);
        // The key is not pressed again, so the car must pick up the throttle that was held all
        // along.
        canvas.Enabled = true;
        rig.Scene.RunSeconds(2);
        Assert.True(rig.Vehicle.SpeedKmh > 20f);
    }

    [Fact]
    public void The_gas_button_drives_while_held()
    {
        Canvas canvas = null!;
        using var rig = new VehicleRig(extra: p => canvas = p.CreateControlsCanvas(new GameObject("Hud")));
        rig.Scene.RunSeconds(1);
        var gas = rig.Package.ControlsCanvas!.Gas;
        rig.Input.HasPointer = true;
        // The pointer is placed on the button's own screen rectangle, so the test does not depend
        // on a fixed layout position.
        rig.Input.PointerPosition = gas.ScreenRect.Center;
        rig.Input.PointerHeld = true;
        rig.Scene.RunSeconds(2);
        Assert.True(rig.Vehicle.ForwardSpeed > 5f, $"at {rig.Vehicle.ForwardSpeed} m/s");
    }

    [Fact]
    public void The_chase_camera_follows_from_behind_above_the_ground()
    {
        GameObject cam = null!;
        using var rig = new VehicleRig(bumps: (x, z) => 3f * MathF.Sin(z * 0.15f), extra: p =>
        {
            cam = new GameObject("Camera", null, "MainCamera");
            p.AttachChaseCamera(cam);
        });
        rig.Input.SetKey(Key.Up, true);
        for (var i = 0; i < 5 * 60; i++)
        {
            rig.Scene.Host.RunFrame();
            var p = cam.Transform.Position;
            // The ray starts 50 m above the camera, so it finds the ground surface even if the
            // camera has sunk beneath it. Checking each frame catches a brief dip behind a crest.
            Assert.True(Physics.Raycast(p + Vector3.UnitY * 50, -Vector3.UnitY, out var hit, 200, rig.Vehicle.Body), $"no ground under {p} at frame {i}");
            Assert.True(p.Y >= hit.Point.Y + 0.9f, $"camera at {p.Y}, ground {hit.Point.Y}");
        }
        var toCar = rig.Car.Position - cam.Transform.Position;
        // Projecting the offset onto the car's forward direction requires the camera to be more
        // than 3 m behind, not just that far away.
        Assert.True(Vector3.Dot(toCar, rig.Car.Forward) > 3f, "behind the car");
        Assert.True(cam.Transform.Position.Y > rig.Car.Position.Y, "above the car");
    }
}
