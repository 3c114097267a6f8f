using System.Numerics;

namespace Offroad.Vehicles;

/// <summary>Follows the active vehicle from behind and above, smoothed, and never dips into the ground; or, in the
/// far view, from higher and further back; or rides on its bonnet.</summary>
public sealed class ChaseCamera : Behaviour, IChaseCamera
{
    public CameraView View { get; set; }
    /// <summary>Distance and height of the far view, metres.</summary>
    public float FarDistance { get; set; } = 14f;
    public float FarHeight { get; set; } = 6.5f;
    /// <summary>A jump of the vehicle further than this in one frame (a reset to the trail) snaps the camera to it, metres.</summary>
    public const float SnapJump = 12f;

    public float Distance { get; set; } = 7.5f;
    public float Height { get; set; } = 3.2f;
    /// <summary>Clearance kept above the terrain under the camera, metres.</summary>
    public float GroundMargin { get; set; } = 1.0f;
    /// <summary>How fast the camera closes on its place, 1/s.</summary>
    public float Stiffness { get; set; } = 5f;

    internal RaycastVehiclePackage Package { get; set; } = null!;
    private RaycastVehicle? _target;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _lastTarget;
    private CameraView _lastView;

    public RaycastVehicle? Target => _target;

    protected override void LateUpdate()
    {
        var v = Package?.Active;
        if (v == null) return;
        var vt = v.Transform;
        var snap = v != _target || View != _lastView || Vector3.DistanceSquared(vt.Position, _lastTarget) > SnapJump * SnapJump;
        _target = v;
        _lastView = View;
        _lastTarget = vt.Position;
        if (View == CameraView.Bonnet)
        {
            Bonnet(v);
            return;
        }
        var fwd = vt.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // Upside down or nose-up, keep the last heading rather than spin round.
        if (flat.LengthSquared() > 0.04f) flat = Vector3.Normalize(flat);
        else flat = _heading;
        var dt = Time.DeltaTime;
        var k = snap ? 1f : 1f - MathF.Exp(-Stiffness * 0.6f * dt);
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, flat, k) + flat * 1e-4f);

        var far = View == CameraView.FarChase;
        var focus = vt.Position + Vector3.UnitY * (far ? 1.6f : 1.0f);
        var wanted = focus - _heading * (far ? FarDistance : Distance) + Vector3.UnitY * (far ? FarHeight : Height);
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

    /// <summary>Rides the bonnet: just above the body's top, a little ahead of its middle, looking down the
    /// vehicle's own heading (pitch and all) at a point well ahead, so the road and what is coming fill the view.</summary>
    private void Bonnet(RaycastVehicle v)
    {
        var vt = v.Transform;
        var size = v.Geometry.BodySize;
        var eye = vt.TransformPoint(new Vector3(0, size.Y * 0.5f + 0.45f, size.Z * 0.18f));
        var fwd = vt.Forward;
        var t = Transform;
        t.Position = eye;
        t.LookAt(eye + fwd * 20f - Vector3.UnitY * 1.2f);
    }

    /// <summary>How far round the camera the ground is sampled, metres.</summary>
    private const float GroundReach = 1.6f;

    /// <summary>How far above the camera the ground is looked for (a rock or bank higher than the camera), metres. The
    /// probes end a metre below the camera's margin: ground further down cannot lift it, and a long ray costs the
    /// broad phase and the height field's walk for nothing.</summary>
    private const float GroundProbeAbove = 60f;

    private float GroundNear(Vector3 pos, RaycastVehicle v)
    {
        var top = float.MinValue;
        for (var i = 0; i < 5; i++)
        {
            var at = i == 0 ? pos : pos + GroundReach * new Vector3(i == 1 ? 1 : i == 2 ? -1 : 0, 0, i == 3 ? 1 : i == 4 ? -1 : 0);
            if (Physics.Raycast(new Vector3(at.X, pos.Y + GroundProbeAbove, at.Z), -Vector3.UnitY, out var hit, GroundProbeAbove + GroundMargin + 1f, v.Body))
                top = MathF.Max(top, hit.Point.Y);
        }
        return top;
    }
}
