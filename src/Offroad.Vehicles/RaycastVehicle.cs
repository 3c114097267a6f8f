using System.Numerics;

namespace Offroad.Vehicles;

/// <summary>A car on four ray-cast wheels: springs, dampers, tyre grip, four-wheel drive, brakes and steering.</summary>
/// <remarks>
/// Each wheel casts a ray down the body from its mount (the wheel centre at full compression, half the
/// travel above the rest position in <see cref="VehicleGeometry.WheelPositions"/>). Springs are tuned
/// from the mass so the body rests with every wheel at half travel. All forces go through
/// <see cref="Rigidbody.AddForceAtPosition"/>, so the game's own drag and forces keep working.
/// </remarks>
public sealed class RaycastVehicle : Behaviour, IVehicle
{
    private const float Gravity = 9.81f;
    private const float MaxSteerDeg = 32f;

    private readonly float[] _compression = new float[4];
    private readonly float[] _length = new float[4];
    private readonly bool[] _grounded = new bool[4];
    private readonly Quaternion[] _wheelBase = new Quaternion[4];
    private float _spin;
    private float _steerAngle;
    private bool _finished;

    internal RaycastVehiclePackage Package { get; set; } = null!;
    public VehicleHandling Handling { get; internal set; } = null!;
    public VehicleGeometry Geometry { get; internal set; } = null!;
    public Transform[] Wheels { get; internal set; } = [];
    public Rigidbody Body { get; internal set; } = null!;
    public bool PlayerControlled { get; set; } = true;
    public VehicleControls Controls { get; set; }

    /// <summary>What the vehicle did with in the last step (after the canvas and autopilot rules).</summary>
    public VehicleControls Applied { get; private set; }

    public float SpeedKmh => Body.Velocity.Length() * 3.6f;

    /// <summary>Forward speed, m/s (negative when reversing).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);

    /// <summary>The steering angle the front wheels can reach at the current speed, radians.</summary>
    public float MaxSteerAngle => MaxSteerDeg * MathF.PI / 180f / (1f + MathF.Abs(ForwardSpeed) / 14f);

    public float Wheelbase => MathF.Abs(Geometry.WheelPositions[0].Z - Geometry.WheelPositions[2].Z);

    public bool IsGrounded(int wheel) => _grounded[wheel];

    /// <summary>Wheel centre below its mount, metres (0 = fully compressed, travel = fully extended).</summary>
    public float SuspensionLength(int wheel) => _length[wheel];

    protected override void Awake()
    {
        for (var i = 0; i < 4; i++)
        {
            _length[i] = Geometry.SuspensionTravel;
            _wheelBase[i] = i < Wheels.Length && Wheels[i] != null ? Wheels[i].LocalRotation : Quaternion.Identity;
        }
    }

    protected override void OnEnable() => Package.Register(this);
    protected override void OnDisable() => Package.Unregister(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "FinishPoint") _finished = true;
    }

    protected override void OnCollisionEnter(Collision collision) => Package.AutopilotImpl.NoteContact(this, collision.GameObject);

    /// <summary>Whether this vehicle has entered the finish trigger since it was made drivable.</summary>
    public bool Finished => _finished;

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        if (Body.IsDestroyed || Body.IsKinematic) return;
        Package.AutopilotImpl.Drive(this);
        var c = PlayerControlled ? Package.ReadPlayer(ForwardSpeed) : Controls;
        c.Throttle = Math.Clamp(float.IsFinite(c.Throttle) ? c.Throttle : 0, -1, 1);
        c.Steer = Math.Clamp(float.IsFinite(c.Steer) ? c.Steer : 0, -1, 1);
        c.Brake = Math.Clamp(float.IsFinite(c.Brake) ? c.Brake : 1, 0, 1);
        if (Runtime.ControlsTap is { } tap && Package.Active == this) tap.Step(this, ref c);
        Applied = c;

        var t = Transform;
        var up = t.Up;
        var fwd = t.Forward;
        var mass = Body.Mass;
        var travel = Math.Max(0.05f, Geometry.SuspensionTravel);
        var radius = Math.Max(0.05f, Geometry.WheelRadius);
        var wheelMass = mass / 4f;
        // Rest at half travel under a quarter of the weight; about 1.3 Hz, damped to 0.45 of critical.
        var k = wheelMass * Gravity / (travel * 0.5f);
        var damper = 2f * 0.45f * MathF.Sqrt(k * wheelMass);
        var speed = Vector3.Dot(Body.Velocity, fwd);

        var target = c.Steer * MaxSteerAngle;
        var rate = 2.5f * dt;
        _steerAngle += Math.Clamp(target - _steerAngle, -rate, rate);

        var topSpeed = Math.Max(1f, Handling.TopSpeedKmh / 3.6f);
        var accel = EngineAccel(Handling);
        var mu = Friction(Handling);

        // Engine: full pull up to 90 % of top speed, fading to none at it; reverse tops out at 20 km/h.
        float drive = 0;
        if (c.Throttle > 0) drive = c.Throttle * Math.Clamp((topSpeed - speed) / (0.1f * topSpeed), 0, 1);
        else if (c.Throttle < 0) drive = c.Throttle * Math.Clamp((5.5f + speed) / 1.5f, 0, 1);
        var driveForce = drive * mass * accel / 4f;

        for (var i = 0; i < 4; i++)
        {
            var rest = Geometry.WheelPositions[i];
            var mount = t.TransformPoint(rest + new Vector3(0, travel * 0.5f, 0));
            var reach = travel + radius;
            if (!Physics.Raycast(mount, -up, out var hit, reach, Body))
            {
                _grounded[i] = false;
                _compression[i] = 0;
                _length[i] = Math.Min(travel, _length[i] + 2f * dt);
                continue;
            }
            _grounded[i] = true;
            var length = hit.Distance - radius;
            var comp = travel - length;
            var compVel = (comp - _compression[i]) / dt;
            _compression[i] = comp;
            _length[i] = Math.Clamp(length, 0, travel);

            var spring = k * comp + damper * compVel;
            // Bump stop: the last fifth of the travel stiffens fivefold, so a hard landing never bottoms the body.
            var stop = comp - 0.8f * travel;
            if (stop > 0) spring += 5f * k * stop;
            spring = Math.Clamp(spring, 0, wheelMass * Gravity * 8f);

            var steer = i < 2 ? _steerAngle : 0f;
            var wheelRot = Quaternion.CreateFromAxisAngle(up, steer);
            var wFwd = Vector3.Transform(fwd, wheelRot);
            var ground = hit.Normal;
            // A mount already inside a collider (a wheel rolling onto a rock) reports a hit at 0 with no normal;
            // crossing that with the wheel's heading would turn the whole body into NaN.
            if (!(ground.LengthSquared() > 0.25f) || !float.IsFinite(ground.X + ground.Y + ground.Z)) ground = up;
            wFwd = Vector3.Normalize(wFwd - ground * Vector3.Dot(wFwd, ground));
            var wRight = Vector3.Normalize(Vector3.Cross(ground, wFwd));
            // Off the trail the ground itself holds the tyre less, drags on it and shakes it.
            var surface = hit.Collider is HeightFieldCollider && Runtime.Ground is { } grounds
                ? grounds.SurfaceAt(hit.Point)
                : GroundSurface.Firm;
            var pv = Body.GetPointVelocity(hit.Point);
            var vLong = Vector3.Dot(pv, wFwd);
            var vLat = Vector3.Dot(pv, wRight);

            // Tyre grip cancels most of the sideways slip in a step, limited by friction on the load.
            // The weight's pull along the ground is held too, or a parked car creeps down a slope.
            var lat = -vLat * wheelMass / dt * (0.35f + 0.45f * Math.Clamp(Handling.Grip, 0, 1)) * surface.Grip + wRight.Y * wheelMass * Gravity;
            var lon = driveForce;
            if (c.Brake > 0)
            {
                var stopForce = -vLong * wheelMass / dt + wFwd.Y * wheelMass * Gravity;
                var brakeMax = c.Brake * mu * wheelMass * Gravity * 1.2f;
                lon += Math.Clamp(stopForce, -brakeMax, brakeMax);
            }
            lon -= vLong * surface.RollingResistance * wheelMass * Gravity / Math.Max(1f, MathF.Abs(vLong));
            lon -= vLong * surface.Drag * wheelMass;
            if (surface.Roughness > 0)
            {
                // Bumps under the tyre, fixed to the ground (the same stones every run), felt more the faster it rolls.
                var felt = Math.Clamp(MathF.Abs(vLong) / 4f, 0f, 1f);
                spring = Math.Max(0, spring + surface.Roughness * felt * wheelMass * Gravity * Bump(hit.Point));
            }
            var limit = mu * surface.Grip * spring;
            var tangent = new Vector2(lon, lat);
            var tl = tangent.Length();
            if (tl > limit && tl > 0) tangent *= limit / tl;

            var force = up * spring + wFwd * tangent.X + wRight * tangent.Y;
            if (!float.IsFinite(force.X + force.Y + force.Z)) continue;
            // Tyre forces act at the wheel mount height, not the contact patch: far less roll in turns.
            var at = hit.Point + up * (radius + length * 0.5f);
            Body.AddForceAtPosition(force, at);
        }

        AntiRoll(0, 1, k * 0.6f, up);
        AntiRoll(2, 3, k * 0.6f, up);
        _spin += speed / radius * dt;
    }

    /// <summary>The engine's full pull divided by the mass, m/s², the same on every wheel (four-wheel drive).</summary>
    public static float EngineAccel(VehicleHandling h) => 3f + 7f * Math.Clamp(h.Acceleration, 0, 1);

    /// <summary>Tyre friction coefficient: the most a wheel pulls along the ground per newton of load.</summary>
    public static float Friction(VehicleHandling h) => 0.9f + 0.6f * Math.Clamp(h.Grip, 0, 1);

    /// <summary>The steepest climb, rise over run, the vehicle can pull up from a standstill: the engine against the
    /// weight's pull down the slope and the rolling resistance, and no more than the tyres' friction holds.</summary>
    public static float ClimbGrade(VehicleHandling h)
    {
        var sin = Math.Clamp(EngineAccel(h) / Gravity - RollingResistance, 0f, 0.999f);
        var engine = sin / MathF.Sqrt(1 - sin * sin);
        return MathF.Min(engine, Friction(h));
    }

    private static float RollingResistance => GroundSurface.Firm.RollingResistance;

    /// <summary>A fixed bump of the ground at <paramref name="p"/>, -1..1, on a lattice of 0.7 m.</summary>
    private static float Bump(Vector3 p)
    {
        var x = (int)MathF.Floor(p.X / 0.7f);
        var z = (int)MathF.Floor(p.Z / 0.7f);
        var n = (uint)(x * 73856093 ^ z * 19349663);
        n ^= n >> 13;
        n *= 0x5bd1e995;
        n ^= n >> 15;
        return (n & 0xFFFF) / 32767.5f - 1f;
    }

    private void AntiRoll(int left, int right, float stiffness, Vector3 up)
    {
        if (!_grounded[left] && !_grounded[right]) return;
        var diff = (_compression[left] - _compression[right]) * stiffness;
        var t = Transform;
        // The more compressed side is lifted and the other pulled down, against the roll.
        if (_grounded[left]) Body.AddForceAtPosition(up * diff, t.TransformPoint(Geometry.WheelPositions[left]));
        if (_grounded[right]) Body.AddForceAtPosition(-up * diff, t.TransformPoint(Geometry.WheelPositions[right]));
    }

    protected override void LateUpdate()
    {
        var travel = Geometry.SuspensionTravel;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin % MathF.Tau);
        for (var i = 0; i < 4 && i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            if (w == null) continue;
            var rest = Geometry.WheelPositions[i];
            w.LocalPosition = rest + new Vector3(0, travel * 0.5f - _length[i], 0);
            var steer = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle) : Quaternion.Identity;
            w.LocalRotation = steer * spin * _wheelBase[i];
        }
    }
}
