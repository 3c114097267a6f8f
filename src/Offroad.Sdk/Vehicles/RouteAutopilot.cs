using System.Numerics;
using Offroad.Engine;
using Offroad.Platform;

namespace Offroad.Sdk.Vehicles;

/// <summary>Drives the active vehicle along the course: to the finish around the obstacles, or into them one by one.</summary>
/// <remarks>Pure pursuit on the route polyline in the ground plane. Uses only the simulation's own state,
/// so a headless run is the same every time.</remarks>
public sealed class RouteAutopilot : IAutopilot
{
    private readonly RaycastVehiclePackage _package;
    private readonly List<Vector3> _route = new();
    private readonly List<float> _arc = new();
    private readonly List<GameObject> _obstacles = new();
    private readonly HashSet<GameObject> _hit = new();
    private AutopilotMode _mode;
    private RaycastVehicle? _driving;

    internal RouteAutopilot(RaycastVehiclePackage package) => _package = package;

    /// <summary>Extra room kept between the car's side and an obstacle, metres.</summary>
    public float Clearance { get; set; } = 1.6f;

    public AutopilotMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            if (value == AutopilotMode.Off && _driving != null && !_driving.IsDestroyed)
            {
                _driving.Controls = default;
                _driving.PlayerControlled = true;
            }
            if (value == AutopilotMode.Off) _driving = null;
        }
    }

    /// <summary>Obstacles the vehicle has run into since the course was set.</summary>
    public int ObstaclesHit => _hit.Count;

    public void SetCourse(IReadOnlyList<Vector3> route, IReadOnlyList<GameObject> obstacles)
    {
        _route.Clear();
        _arc.Clear();
        _obstacles.Clear();
        _hit.Clear();
        var s = 0f;
        foreach (var p in route ?? [])
        {
            if (!float.IsFinite(p.X + p.Y + p.Z)) continue;
            if (_route.Count > 0)
            {
                var d = Flat(p - _route[^1]).Length();
                if (d < 1e-3f) continue;
                s += d;
            }
            _route.Add(p);
            _arc.Add(s);
        }
        foreach (var o in obstacles ?? [])
            if (o != null) _obstacles.Add(o);
    }

    internal void NoteContact(RaycastVehicle v, GameObject other)
    {
        if (_obstacles.Contains(other)) _hit.Add(other);
    }

    /// <summary>Called by the vehicle at the start of each of its physics steps.</summary>
    internal void Drive(RaycastVehicle v)
    {
        if (_mode == AutopilotMode.Off || v != _package.Active) return;
        _driving = v;
        v.PlayerControlled = false;
        if (_route.Count < 2 || v.Finished)
        {
            v.Controls = new VehicleControls { Brake = 1 };
            return;
        }
        var t = v.Transform;
        var pos = t.Position;
        var speed = v.ForwardSpeed;
        var sCar = Project(pos, out _);
        var look = 5f + MathF.Abs(speed) * 0.55f;

        Vector3 target;
        float wantSpeed;
        var hurdle = _mode == AutopilotMode.Hurdles ? NextHurdle(sCar) : null;
        if (hurdle != null)
        {
            target = hurdle.Transform.Position;
            wantSpeed = 9f;
        }
        else
        {
            target = PointAt(sCar + look);
            target = AvoidObstacles(sCar, look, target, v);
            // Slow for the bend ahead: the sharper the heading change over the next stretch, the slower.
            var turn = TurnAhead(sCar, 8f + MathF.Abs(speed) * 1.2f);
            wantSpeed = Math.Clamp(22f - turn * 20f, 6f, 22f);
        }

        var local = t.InverseTransformPoint(target);
        var d2 = local.X * local.X + local.Z * local.Z;
        var curvature = d2 > 1e-4f ? 2f * local.X / d2 : 0f;
        var angle = MathF.Atan(v.Wheelbase * curvature);
        if (local.Z < 0) angle = MathF.Sign(local.X == 0 ? 1 : local.X) * MathF.PI / 2;
        var steer = Math.Clamp(angle / Math.Max(0.05f, v.MaxSteerAngle), -1f, 1f);

        var err = wantSpeed - speed;
        var c = new VehicleControls { Steer = steer };
        if (err > 0) c.Throttle = Math.Clamp(err * 0.4f, 0.15f, 1f);
        else if (err < -1.5f) c.Brake = Math.Clamp(-err * 0.2f, 0f, 1f);
        v.Controls = c;
    }

    private GameObject? NextHurdle(float sCar)
    {
        GameObject? best = null;
        var bestS = float.MaxValue;
        foreach (var o in _obstacles)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || _hit.Contains(o)) continue;
            var s = Project(o.Transform.Position, out _);
            if (s < sCar - 3f) continue; // passed by: the route goes on
            if (s < bestS) { bestS = s; best = o; }
        }
        return best;
    }

    private Vector3 AvoidObstacles(float sCar, float look, Vector3 target, RaycastVehicle v)
    {
        var halfWidth = v.Geometry.BodySize.X * 0.5f;
        var shift = 0f;
        var nearest = float.MaxValue;
        foreach (var o in _obstacles)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var p = o.Transform.Position;
            var s = Project(p, out var lateral);
            if (s < sCar - 1f || s > sCar + look + 12f) continue;
            var need = Radius(o) + halfWidth + Clearance;
            if (MathF.Abs(lateral) >= need) continue;
            if (s >= nearest) continue;
            nearest = s;
            // Pass on the side with more room: away from the obstacle's centre (left when dead ahead).
            var side = lateral > 0 ? -1f : 1f;
            shift = lateral + side * need;
        }
        if (nearest == float.MaxValue) return target;
        var dir = DirectionAt(Math.Min(nearest, sCar + look));
        var right = new Vector3(dir.Z, 0, -dir.X); // +lateral is to the right of travel (+X right of +Z)
        // Aim beside the obstacle itself, not beyond it, until it is behind.
        var at = PointAt(Math.Max(nearest, sCar + 4f));
        return at + right * shift;
    }

    private static float Radius(GameObject o)
    {
        var box = o.GetComponent<BoxCollider>();
        var scale = Vector3.Abs(o.Transform.LossyScale);
        if (box != null)
        {
            var s = Vector3.Abs(box.Size) * scale;
            return 0.5f * MathF.Sqrt(s.X * s.X + s.Z * s.Z);
        }
        var mesh = o.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh != null)
        {
            var s = (mesh.BoundsMax - mesh.BoundsMin) * scale;
            return 0.5f * MathF.Sqrt(s.X * s.X + s.Z * s.Z);
        }
        return 1f;
    }

    private float TurnAhead(float s, float span)
    {
        var a = DirectionAt(s);
        var b = DirectionAt(s + span);
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Arc length of the closest route point to <paramref name="p"/>, and its signed side (+ right of travel).</summary>
    private float Project(Vector3 p, out float lateral)
    {
        var best = float.MaxValue;
        var bestS = 0f;
        lateral = 0;
        for (var i = 0; i + 1 < _route.Count; i++)
        {
            var a = Flat(_route[i]);
            var ab = Flat(_route[i + 1]) - a;
            var len = _arc[i + 1] - _arc[i];
            var u = Math.Clamp(Vector3.Dot(Flat(p) - a, ab) / (len * len), 0f, 1f);
            var q = a + ab * u;
            var d = (Flat(p) - q).LengthSquared();
            if (d < best)
            {
                best = d;
                bestS = _arc[i] + u * len;
                var dir = ab / len;
                var off = Flat(p) - q;
                lateral = off.X * dir.Z - off.Z * dir.X;
            }
        }
        // Past the end: the last segment goes on.
        var last = _route.Count - 1;
        var endDir = Flat(_route[last] - _route[last - 1]) / (_arc[last] - _arc[last - 1]);
        var beyond = Vector3.Dot(Flat(p - _route[last]), endDir);
        if (beyond > 0 && bestS >= _arc[last] - 1e-3f) bestS = _arc[last] + beyond;
        return bestS;
    }

    private Vector3 PointAt(float s)
    {
        var last = _route.Count - 1;
        if (s >= _arc[last]) return _route[last] + DirectionAt(s) * (s - _arc[last]);
        if (s <= 0) return _route[0];
        var i = Segment(s);
        var u = (s - _arc[i]) / (_arc[i + 1] - _arc[i]);
        return Vector3.Lerp(_route[i], _route[i + 1], u);
    }

    private Vector3 DirectionAt(float s)
    {
        var i = Segment(Math.Clamp(s, 0, _arc[^1]));
        return Vector3.Normalize(Flat(_route[i + 1] - _route[i]));
    }

    private int Segment(float s)
    {
        for (var i = 0; i + 1 < _arc.Count; i++)
            if (s <= _arc[i + 1]) return i;
        return _arc.Count - 2;
    }
}
