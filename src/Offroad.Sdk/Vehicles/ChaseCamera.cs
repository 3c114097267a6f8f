using System.Numerics;
using Offroad.Engine;

namespace Offroad.Sdk.Vehicles;

/// <summary>Follows the active vehicle from behind and above, smoothed, and never dips into the ground.</summary>
public sealed class ChaseCamera : Behaviour
{
    public float Distance { get; set; } = 7.5f;
    public float Height { get; set; } = 3.2f;
    /// <summary>Clearance kept above the terrain under the camera, metres.</summary>
    public float GroundMargin { get; set; } = 1.0f;
    /// <summary>How fast the camera closes on its place, 1/s.</summary>
    public float Stiffness { get; set; } = 5f;

    internal RaycastVehiclePackage Package { get; set; } = null!;
    private RaycastVehicle? _target;
    private Vector3 _heading = Vector3.UnitZ;

    public RaycastVehicle? Target => _target;

    protected override void LateUpdate()
    {
        var v = Package?.Active;
        if (v == null) return;
        var snap = v != _target;
        _target = v;
        var vt = v.Transform;
        var fwd = vt.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // Upside down or nose-up, keep the last heading rather than spin round.
        if (flat.LengthSquared() > 0.04f) flat = Vector3.Normalize(flat);
        else flat = _heading;
        var dt = Time.DeltaTime;
        var k = snap ? 1f : 1f - MathF.Exp(-Stiffness * 0.6f * dt);
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, flat, k) + flat * 1e-4f);

        var focus = vt.Position + Vector3.UnitY * 1.0f;
        var wanted = focus - _heading * Distance + Vector3.UnitY * Height;
        var t = Transform;
        var pos = snap ? wanted : Vector3.Lerp(t.Position, wanted, 1f - MathF.Exp(-Stiffness * dt));
        // On a slope the ground a metre or two to the side can stand above the point under the camera, and the near
        // plane would cut into it: the camera keeps its margin over the highest ground round it, not just below it.
        pos.Y = MathF.Max(pos.Y, GroundNear(pos, v) + GroundMargin);
        // Over a crest the ground can rise between the car and the camera: lift the camera until it sees the car again.
        for (var i = 0; i < 4; i++)
        {
            var toCam = pos - focus;
            var dist = toCam.Length();
            if (dist < 1e-3f || !Physics.Raycast(focus, toCam / dist, out var block, dist, v.Body)) break;
            pos.Y += MathF.Max(0.5f, dist - block.Distance) * 0.6f;
        }
        t.Position = pos;
        t.LookAt(focus);
    }

    /// <summary>How far round the camera the ground is sampled, metres.</summary>
    private const float GroundReach = 1.6f;

    private static float GroundNear(Vector3 pos, RaycastVehicle v)
    {
        var top = float.MinValue;
        for (var i = 0; i < 5; i++)
        {
            var at = i == 0 ? pos : pos + GroundReach * new Vector3(i == 1 ? 1 : i == 2 ? -1 : 0, 0, i == 3 ? 1 : i == 4 ? -1 : 0);
            if (Physics.Raycast(new Vector3(at.X, pos.Y + 60f, at.Z), -Vector3.UnitY, out var hit, 200f, v.Body))
                top = MathF.Max(top, hit.Point.Y);
        }
        return top;
    }
}
