using System.Globalization;
using System.Numerics;

namespace Offroad.Tests.Game.Content;

/// <summary>The tyres on each ground: how fast full throttle gets from a standstill in 8 s, and how much the body shakes.</summary>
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
        rig.Scene.Runtime.Ground = new Everywhere(kind); // the rig's run's ground: it goes with the run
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
