using System.Numerics;

namespace Offroad.Vehicles;

/// <summary>Drives the active vehicle along the course: to the finish around the obstacles, or into them one by one.</summary>
/// <remarks>
/// In finish mode it plans a lateral offset from the route for every metre of it, once per vehicle and again
/// after a knock: a shortest-path search over (station, offset, offset change) that keeps the body clear of
/// every obstacle's collider footprint and prefers the middle and gentle changes. It then follows that path by
/// pure pursuit at speeds the path's bends allow. When it stops against something while asking for throttle,
/// or runs into the same obstacle twice, it backs off with the wheels turned away and plans again from where
/// it stands, giving that obstacle more room. Uses only the simulation's own state, so a headless run is the
/// same every time.
/// </remarks>
public sealed class RouteAutopilot : IAutopilot
{
    /// <summary>Distance between planning stations along the route, metres.</summary>
    private const float StationStep = 1f;
    /// <summary>Lateral resolution of the plan, metres; the path moves at most one step per station (a 1 in 4 slope).</summary>
    private const float LatStep = 0.25f;
    /// <summary>Stations planned past the finish, so look-ahead there still has a path.</summary>
    private const float Beyond = 30f;
    /// <summary>Room that must stay between the body's side and an obstacle's footprint, metres.</summary>
    private const float HardClearance = 0.3f;
    private const float Blocked = 1e4f;
    private const float StuckSpeed = 0.28f;   // m/s, about 1 km/h
    private const float StuckTime = 1f;       // s
    private const float ReverseTime = 1.5f;   // s
    private const float ExtraRoomPerKnock = 0.6f; // m more clearance for an obstacle each time it is touched

    private readonly RaycastVehiclePackage _package;
    private readonly List<Vector3> _route = new();
    private readonly List<float> _arc = new();
    private readonly List<GameObject> _obstacles = new();
    private readonly HashSet<GameObject> _hit = new();
    private AutopilotMode _mode;
    private RaycastVehicle? _driving;

    // Obstacle footprints: ground-plane points of each collider's corners, and each obstacle's reach around its centre.
    private readonly List<Vector2> _footPoints = new();
    private int[] _footStart = [];
    private Vector2[] _footCentre = [];
    private float[] _footReach = [];
    private float[] _footS = [];
    private float[] _extraRoom = [];
    private int[] _knocks = [];
    private int _footCount;
    private bool _footprintsReady;
    /// <summary>Room for things the car stuck on that are not listed obstacles (a bank, a post, a pillar).</summary>
    private const int MaxUnseen = 8;

    // The plan: station centres and right vectors, the chosen offset and the speed allowed at each station.
    private int _stations;
    private Vector2[] _centre = [];
    private Vector2[] _right = [];
    private float[] _offset = [];
    private float[] _rawOffset = [];
    private float[] _speedCap = [];
    private float[] _cost = [];
    private float[] _near = [];
    private float[] _acc = [];
    private sbyte[] _from = [];
    private RaycastVehicle? _plannedFor;
    private bool _replan = true;

    // Recovery state.
    private float _stuckFor;
    private float _reverseLeft;
    private float _reverseSteer;
    private int _recoveries;
    private float _lastSteer;
    private float _sinceReplan;

    internal RouteAutopilot(RaycastVehiclePackage package) => _package = package;

    /// <summary>Room the plan prefers between the car's side and an obstacle, metres; closer passes cost more.</summary>
    public float Clearance { get; set; } = 1.6f;

    /// <summary>How far the plan may leave the route sideways, metres.</summary>
    public float MaxOffset { get; set; } = 5f;

    /// <summary>Top speed the autopilot drives at, m/s (lower when the vehicle cannot reach it).</summary>
    public float CruiseSpeed { get; set; } = 22f;

    public AutopilotMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            _replan = true;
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

    /// <summary>Times the autopilot has backed off after getting stuck or knocking an obstacle twice.</summary>
    public int Recoveries => _recoveries;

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
        _hit.EnsureCapacity(_obstacles.Count); // room made with the course, so that noting a hit allocates nothing
        _footprintsReady = false;
        _plannedFor = null;
        _replan = true;
        _stuckFor = 0;
        _reverseLeft = 0;
        _recoveries = 0;
    }

    internal void NoteContact(RaycastVehicle v, GameObject other)
    {
        var k = _obstacles.IndexOf(other);
        if (k < 0) return;
        _hit.Add(other);
        if (_mode != AutopilotMode.Finish || v != _package.Active || !_footprintsReady) return;
        _knocks[k]++;
        _extraRoom[k] += ExtraRoomPerKnock;
        _replan = true;
        // The same obstacle again: it is holding the car, so back off before trying the new way round.
        if (_knocks[k] >= 2 && _reverseLeft <= 0) StartReverse(v, k);
    }

    /// <summary>Called by the vehicle at the start of each of its physics steps.</summary>
    internal void Drive(RaycastVehicle v)
    {
        if (_mode == AutopilotMode.Off || v != _package.Active) return;
        _driving = v;
        v.PlayerControlled = false;
        // Past the finish, or once the game has taken the controls away (an outcome's banner and panel, the pause),
        // no player could drive on: the autopilot brakes to rest as the player's controls do then.
        var controls = _package.ControlsCanvas;
        var taken = controls != null && !controls.IsDestroyed && (!controls.Canvas.Enabled || !controls.GameObject.ActiveInHierarchy);
        if (_route.Count < 2 || v.Finished || taken)
        {
            v.Controls = new VehicleControls { Brake = 1 };
            return;
        }
        var dt = Time.FixedDeltaTime;
        var t = v.Transform;
        var pos = t.Position;
        var speed = v.ForwardSpeed;
        var sCar = Project(pos, out var latCar);

        if (_reverseLeft > 0)
        {
            _reverseLeft -= dt;
            v.Controls = new VehicleControls { Throttle = -1, Steer = _reverseSteer };
            if (_reverseLeft <= 0) _replan = true;
            return;
        }

        Vector3 target;
        float wantSpeed;
        var hurdle = _mode == AutopilotMode.Hurdles ? NextHurdle(sCar) : null;
        if (_mode == AutopilotMode.Hurdles)
        {
            target = hurdle != null ? hurdle.Transform.Position : PointAt(sCar + 5f + MathF.Abs(speed) * 0.55f);
            var turn = TurnAhead(sCar, 8f + MathF.Abs(speed) * 1.2f);
            wantSpeed = hurdle != null ? 9f : Math.Clamp(22f - turn * 20f, 6f, 22f);
        }
        else
        {
            _sinceReplan += dt;
            if (_plannedFor != v) _replan = true;
            // Knocked well off the plan: plan again from here, at most twice a second.
            if (!_replan && _sinceReplan > 0.5f && MathF.Abs(latCar - OffsetAt(sCar)) > 1.5f) _replan = true;
            if (_replan) Plan(v, sCar, latCar);
            var look = 3.5f + MathF.Abs(speed) * 0.3f;
            target = PathPoint(sCar + look);
            wantSpeed = SpeedCapAt(sCar);
        }

        var fwd = Flat(t.Forward);
        if (fwd.LengthSquared() < 1e-4f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var rel = Flat(target - pos);
        var lx = Vector3.Dot(rel, right);
        var lz = Vector3.Dot(rel, fwd);
        var d2 = lx * lx + lz * lz;
        var curvature = d2 > 1e-4f ? 2f * lx / d2 : 0f;
        var angle = MathF.Atan(v.Wheelbase * curvature);
        if (lz < 0) angle = MathF.Sign(lx == 0 ? 1 : lx) * MathF.PI / 2;
        var steer = Math.Clamp(angle / Math.Max(0.05f, v.MaxSteerAngle), -1f, 1f);

        var err = wantSpeed - speed;
        var c = new VehicleControls { Steer = steer };
        if (err > 0) c.Throttle = Math.Clamp(err * 0.5f, 0.2f, 1f);
        else if (err < -1f) c.Brake = Math.Clamp(-err * 0.25f, 0f, 1f);
        v.Controls = c;
        _lastSteer = steer;

        // Asking to go but going nowhere: something holds the car.
        if (c.Throttle > 0.3f && MathF.Abs(speed) < StuckSpeed) _stuckFor += dt;
        else _stuckFor = 0;
        if (_stuckFor >= StuckTime) StartReverse(v, NearestAhead(v, 1.5f));
    }

    /// <summary>Backs off for <see cref="ReverseTime"/> with the wheels turned so the nose swings away from the
    /// obstacle <paramref name="k"/> (or opposite to the last steering), then plans a new way from there.</summary>
    private void StartReverse(RaycastVehicle v, int k)
    {
        _recoveries++;
        _stuckFor = 0;
        _reverseLeft = ReverseTime;
        var side = _lastSteer > 0 ? -1f : 1f;
        if (k >= 0)
        {
            var t = v.Transform;
            var rel = new Vector3(_footCentre[k].X, 0, _footCentre[k].Y) - Flat(t.Position);
            // Reversing with the wheels turned right swings the nose left: turn toward the obstacle's side.
            side = Vector3.Dot(rel, Flat(t.Right)) >= 0 ? 1f : -1f;
            _extraRoom[k] += ExtraRoomPerKnock * 0.5f;
        }
        else if (_footprintsReady)
        {
            // Held by something no one listed: plan round it as if a small obstacle stood at the nose.
            var t = v.Transform;
            var nose = t.Position + Flat(t.Forward) * (v.Geometry.BodySize.Z * 0.5f + 0.5f);
            AddUnseen(new Vector2(nose.X, nose.Z), 0.8f);
        }
        _reverseSteer = side;
        _replan = true;
        if (_driving != null) _driving.Controls = new VehicleControls { Throttle = -1, Steer = side };
    }

    /// <summary>The obstacle whose footprint comes within <paramref name="reach"/> of the car's nose, or -1.</summary>
    private int NearestAhead(RaycastVehicle v, float reach)
    {
        if (!_footprintsReady) return -1;
        var t = v.Transform;
        var nose = Flat(t.Position + t.Forward * (v.Geometry.BodySize.Z * 0.5f));
        var best = -1;
        var bestD = float.MaxValue;
        for (var k = 0; k < _footCount; k++)
        {
            if (!Live(k)) continue;
            var d = (new Vector3(_footCentre[k].X, 0, _footCentre[k].Y) - nose).Length() - _footReach[k];
            if (d < reach && d < bestD) { bestD = d; best = k; }
        }
        return best;
    }

    private bool Live(int k) => k >= _obstacles.Count || (!_obstacles[k].IsDestroyed && _obstacles[k].ActiveInHierarchy);

    // ---- planning ----

    /// <summary>Plans the path from the car's station <paramref name="sCar"/> and offset <paramref name="latCar"/> to the
    /// route's end: a cost per cell of the station-by-offset grid (keep to the middle, clear of the obstacles), the cheapest
    /// path through it, rounded, then the speeds along it.</summary>
    private void Plan(RaycastVehicle v, float sCar, float latCar)
    {
        _replan = false;
        _sinceReplan = 0;
        if (!_footprintsReady) Footprints();
        if (_plannedFor != v)
        {
            Stations();
            _plannedFor = v;
        }
        var size = v.Geometry.BodySize;
        // The body is what hits an obstacle; the tyres (about 0.84 of their radius wide) may stand out past it
        // and only climb onto one, so they are kept clear by preference.
        var halfW = size.X * 0.5f;
        var wheelHalf = Math.Max(halfW, MathF.Abs(v.Geometry.WheelPositions[0].X) + 0.42f * v.Geometry.WheelRadius);
        var halfL = size.Z * 0.5f;
        var half = LatCount / 2;
        PreferTheMiddle();
        PriceObstacles(halfW, wheelHalf, halfL);
        var start = Math.Clamp((int)MathF.Round(sCar / StationStep), 0, _stations - 1);
        var j0 = Math.Clamp((int)MathF.Round(latCar / LatStep) + half, 0, LatCount - 1);
        CheapestPaths(start, j0);
        TraceCheapest(start);
        RoundCorners(start);
        Speeds(v, start);
    }

    /// <summary>Every cell's own cost: a little for each metre off the middle, more in the last 15 m before the end.</summary>
    private void PreferTheMiddle()
    {
        var nLat = LatCount;
        var half = nLat / 2;
        var total = _arc[^1];
        for (var i = 0; i < _stations; i++)
        {
            var s = i * StationStep;
            var endPull = s > total - 15f ? 0.2f : 0f;
            for (var j = 0; j < nLat; j++)
            {
                var lat = (j - half) * LatStep;
                var c = 0.01f * lat * lat + endPull * lat * lat;
                _cost[i * nLat + j] = c;
            }
        }
    }

    /// <summary>What the obstacles add to the cells beside them: a wall where the body would come within
    /// <see cref="HardClearance"/>, a rising price where the tyres come within the clearance.</summary>
    private void PriceObstacles(float halfW, float wheelHalf, float halfL)
    {
        var nLat = LatCount;
        var half = nLat / 2;
        Array.Clear(_near, 0, _stations * nLat);
        for (var k = 0; k < _footCount; k++)
        {
            if (!Live(k)) continue;
            var reach = _footReach[k] + halfL + 1f;
            var i0 = Math.Max(0, (int)MathF.Floor((_footS[k] - reach) / StationStep));
            var i1 = Math.Min(_stations - 1, (int)MathF.Ceiling((_footS[k] + reach) / StationStep));
            var extra = _extraRoom[k];
            for (var i = i0; i <= i1; i++)
            {
                // The footprint in this station's frame: along the route and across it.
                var c = _centre[i];
                var r = _right[i];
                var f = new Vector2(-r.Y, r.X); // forward: right turned back a quarter
                float uMin = float.MaxValue, uMax = float.MinValue, lMin = float.MaxValue, lMax = float.MinValue;
                for (var p = _footStart[k]; p < _footStart[k + 1]; p++)
                {
                    var d = _footPoints[p] - c;
                    var u = Vector2.Dot(d, f);
                    var l = Vector2.Dot(d, r);
                    uMin = MathF.Min(uMin, u); uMax = MathF.Max(uMax, u);
                    lMin = MathF.Min(lMin, l); lMax = MathF.Max(lMax, l);
                }
                // The body spans half its length either side of the station, and a little more for its swing.
                if (uMax < -halfL - 0.5f || uMin > halfL + 0.5f) continue;
                for (var j = 0; j < nLat; j++)
                {
                    var lat = (j - half) * LatStep;
                    var apart = (lat < lMin ? lMin - lat : lat > lMax ? lat - lMax : -1f) - extra;
                    ref var cell = ref _near[i * nLat + j];
                    if (apart - halfW < HardClearance) cell += Blocked;
                    var gap = apart - wheelHalf;
                    if (gap < Clearance) cell += 3f * (Clearance - gap) * (Clearance - gap);
                }
            }
        }
    }

    /// <summary>Shortest paths from the car's cell (<paramref name="start"/>, <paramref name="j0"/>) over the states
    /// (station, offset index, last step -1/0/+1): a step aside costs, a change of step costs more.</summary>
    private void CheapestPaths(int start, int j0)
    {
        var nLat = LatCount;
        var states = nLat * 3;
        for (var q = 0; q < states; q++) _acc[start * states + q] = float.MaxValue;
        _acc[start * states + j0 * 3 + 1] = 0;
        for (var i = start + 1; i < _stations; i++)
        {
            var prev = (i - 1) * states;
            var cur = i * states;
            for (var j = 0; j < nLat; j++)
                for (var dj = -1; dj <= 1; dj++)
                {
                    var pj = j - dj;
                    var best = float.MaxValue;
                    sbyte from = 0;
                    if (pj >= 0 && pj < nLat)
                    {
                        for (var pd = -1; pd <= 1; pd++)
                        {
                            var a = _acc[prev + pj * 3 + pd + 1];
                            if (a == float.MaxValue) continue;
                            a += 0.15f * Math.Abs(dj) + 0.4f * Math.Abs(dj - pd);
                            if (a < best) { best = a; from = (sbyte)pd; }
                        }
                    }
                    if (best != float.MaxValue) best += _cost[i * nLat + j] + _near[i * nLat + j];
                    _acc[cur + j * 3 + dj + 1] = best;
                    _from[cur + j * 3 + dj + 1] = from;
                }
        }
    }

    /// <summary>The cheapest path to the last station, walked back to <paramref name="start"/> into the raw offsets;
    /// the stations behind the car keep its offset.</summary>
    private void TraceCheapest(int start)
    {
        var half = LatCount / 2;
        var states = LatCount * 3;
        var last = (_stations - 1) * states;
        var bq = 0;
        for (var q = 1; q < states; q++)
            if (_acc[last + q] < _acc[last + bq]) bq = q;
        var bj = bq / 3;
        var bd = bq % 3 - 1;
        for (var i = _stations - 1; i >= start; i--)
        {
            _rawOffset[i] = (bj - half) * LatStep;
            if (i == start) break;
            var pd = _from[i * states + bj * 3 + bd + 1];
            bj -= bd;
            bd = pd;
        }
        for (var i = 0; i < start; i++) _rawOffset[i] = _rawOffset[start];
    }

    /// <summary>A short moving average rounds the corners of the one-step-per-station path.</summary>
    private void RoundCorners(int start)
    {
        for (var i = 0; i < _stations; i++)
        {
            if (i < start) { _offset[i] = _rawOffset[i]; continue; }
            var sum = 0f;
            var n = 0;
            for (var w = -3; w <= 3; w++)
            {
                var q = Math.Clamp(i + w, start, _stations - 1);
                sum += _rawOffset[q];
                n++;
            }
            _offset[i] = sum / n;
        }
    }

    /// <summary>Speed allowed at each station: the path's bends at a safe sideways pull, slower beside obstacles,
    /// and early enough braking for what comes next.</summary>
    private void Speeds(RaycastVehicle v, int start)
    {
        var nLat = LatCount;
        var half = nLat / 2;
        var top = Math.Min(CruiseSpeed, 0.9f * v.Handling.TopSpeedKmh / 3.6f);
        const float sideAccel = 4f;
        const float brakeAccel = 3f;
        const int span = 3;
        for (var i = 0; i < _stations; i++)
        {
            var a = Math.Max(0, i - span);
            var b = Math.Min(_stations - 1, i + span);
            var cap = top;
            if (a < i && b > i)
            {
                var h1 = Vector2.Normalize(Path(i) - Path(a));
                var h2 = Vector2.Normalize(Path(b) - Path(i));
                var turn = MathF.Acos(Math.Clamp(Vector2.Dot(h1, h2), -1f, 1f));
                var k = turn / ((b - a) * 0.5f * StationStep);
                if (k > 1e-4f) cap = Math.Min(cap, MathF.Sqrt(sideAccel / k));
            }
            var j = Math.Clamp((int)MathF.Round(_rawOffset[i] / LatStep) + half, 0, nLat - 1);
            // Threading past an obstacle: slow enough that the tracking error stays inside the clearance.
            if (_near[i * nLat + j] > 0) cap = Math.Min(cap, 12f);
            _speedCap[i] = Math.Max(5f, cap);
        }
        for (var i = _stations - 2; i >= start; i--)
            _speedCap[i] = Math.Min(_speedCap[i], MathF.Sqrt(_speedCap[i + 1] * _speedCap[i + 1] + 2 * brakeAccel * StationStep));
    }

    private int LatCount => 2 * (int)MathF.Round(MaxOffset / LatStep) + 1;

    private void Stations()
    {
        _stations = (int)MathF.Ceiling((_arc[^1] + Beyond) / StationStep) + 1;
        var nLat = LatCount;
        if (_centre.Length < _stations)
        {
            _centre = new Vector2[_stations];
            _right = new Vector2[_stations];
            _offset = new float[_stations];
            _rawOffset = new float[_stations];
            _speedCap = new float[_stations];
        }
        if (_cost.Length < _stations * nLat)
        {
            _cost = new float[_stations * nLat];
            _near = new float[_stations * nLat];
            _acc = new float[_stations * nLat * 3];
            _from = new sbyte[_stations * nLat * 3];
        }
        for (var i = 0; i < _stations; i++)
        {
            var s = i * StationStep;
            var p = PointAt(s);
            _centre[i] = new Vector2(p.X, p.Z);
            // Direction over a few metres either side, so the lanes bend smoothly through the route's corners.
            var d = Flat(PointAt(s + 3f) - PointAt(s - 3f));
            if (d.LengthSquared() < 1e-6f) d = DirectionAt(s);
            d = Vector3.Normalize(d);
            _right[i] = new Vector2(d.Z, -d.X);
            _offset[i] = _rawOffset[i] = 0;
            _speedCap[i] = 5f;
        }
    }

    /// <summary>Ground-plane corners of every obstacle's collider (its mesh bounds if it has none).</summary>
    private void Footprints()
    {
        var n = _obstacles.Count;
        _footPoints.Clear();
        _footStart = new int[n + MaxUnseen + 1];
        _footCentre = new Vector2[n + MaxUnseen];
        _footReach = new float[n + MaxUnseen];
        _footS = new float[n + MaxUnseen];
        _extraRoom = new float[n + MaxUnseen];
        _knocks = new int[n + MaxUnseen];
        for (var k = 0; k < n; k++)
        {
            _footStart[k] = _footPoints.Count;
            var o = _obstacles[k];
            var t = o.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            switch (o.GetComponent<Collider>())
            {
                case SphereCollider sphere:
                {
                    var c = t.TransformPoint(sphere.Center);
                    // An octagon round the circle, corners out so the circle stays inside it.
                    Octagon(new Vector2(c.X, c.Z), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) / MathF.Cos(MathF.PI / 8));
                    break;
                }
                case BoxCollider box:
                    Corners(t, box.Center, box.Size);
                    break;
                default:
                {
                    var mesh = o.GetComponent<MeshRenderer>()?.Mesh;
                    if (mesh != null) Corners(t, (mesh.BoundsMin + mesh.BoundsMax) * 0.5f, mesh.BoundsMax - mesh.BoundsMin);
                    else Corners(t, Vector3.Zero, new Vector3(2f));
                    break;
                }
            }
            Close(k);
        }
        _footCount = n;
        _footStart[n] = _footPoints.Count;
        _footprintsReady = true;
    }

    /// <summary>Centre, reach and route position of footprint <paramref name="k"/>, whose points are the last added.</summary>
    private void Close(int k)
    {
        var centre = Vector2.Zero;
        for (var p = _footStart[k]; p < _footPoints.Count; p++) centre += _footPoints[p];
        centre /= _footPoints.Count - _footStart[k];
        var reach = 0f;
        for (var p = _footStart[k]; p < _footPoints.Count; p++) reach = MathF.Max(reach, (_footPoints[p] - centre).Length());
        _footCentre[k] = centre;
        _footReach[k] = reach;
        _footS[k] = Project(new Vector3(centre.X, 0, centre.Y), out _);
    }

    private void AddUnseen(Vector2 at, float radius)
    {
        if (_footCount >= _footReach.Length) return;
        var k = _footCount++;
        _footStart[k] = _footPoints.Count;
        Octagon(at, radius);
        _footStart[k + 1] = _footPoints.Count;
        _extraRoom[k] = 0;
        _knocks[k] = 0;
        Close(k);
    }

    private void Octagon(Vector2 centre, float radius)
    {
        for (var a = 0; a < 8; a++)
            _footPoints.Add(centre + radius * new Vector2(MathF.Cos(a * MathF.PI / 4), MathF.Sin(a * MathF.PI / 4)));
    }

    private void Corners(Transform t, Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = t.TransformPoint(local);
            _footPoints.Add(new Vector2(w.X, w.Z));
        }
    }

    private Vector2 Path(int i) => _centre[i] + _right[i] * _offset[i];

    /// <summary>The station at or before <paramref name="s"/> metres (never the last) and the fraction of the way on to the next.</summary>
    private (int I, float U) StationAt(float s)
    {
        var x = Math.Clamp(s / StationStep, 0, _stations - 1);
        var i = Math.Min((int)x, _stations - 2);
        return (i, x - i);
    }

    private float OffsetAt(float s)
    {
        var (i, u) = StationAt(s);
        return _offset[i] + (_offset[i + 1] - _offset[i]) * u;
    }

    private float SpeedCapAt(float s)
    {
        var i = Math.Clamp((int)(s / StationStep), 0, _stations - 1);
        var cap = _speedCap[i];
        if (i + 1 < _stations) cap = Math.Min(cap, _speedCap[i + 1]);
        return cap;
    }

    private Vector3 PathPoint(float s)
    {
        var (i, u) = StationAt(s);
        var p = Vector2.Lerp(Path(i), Path(i + 1), u);
        return new Vector3(p.X, PointAt(s).Y, p.Y);
    }

    // ---- hurdles mode ----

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

    private float TurnAhead(float s, float span)
    {
        var a = DirectionAt(s);
        var b = DirectionAt(s + span);
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
    }

    // ---- route geometry ----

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
        if (s <= 0) return _route[0] + DirectionAt(0) * s;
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
