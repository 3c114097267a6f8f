using System.Numerics;

namespace Offroad.Vehicles;

/// <summary>The vehicle package: ray-cast cars, their on-screen controls, a chase camera and an autopilot.</summary>
public sealed class RaycastVehiclePackage : IVehiclePackage
{
    private readonly List<RaycastVehicle> _vehicles = new();

    public RaycastVehiclePackage() => AutopilotImpl = new RouteAutopilot(this);

    public IAutopilot Autopilot => AutopilotImpl;
    internal RouteAutopilot AutopilotImpl { get; }

    /// <summary>The last controls canvas made; while it is disabled the player has no say.</summary>
    public DrivingControls? ControlsCanvas { get; private set; }

    /// <summary>The vehicle being driven: the first shown and enabled one.</summary>
    public RaycastVehicle? Active
    {
        get
        {
            for (var i = 0; i < _vehicles.Count; i++)
                if (_vehicles[i].IsActiveAndEnabled) return _vehicles[i];
            return null;
        }
    }

    internal void Register(RaycastVehicle v)
    {
        if (!_vehicles.Contains(v)) _vehicles.Add(v);
    }

    internal void Unregister(RaycastVehicle v) => _vehicles.Remove(v);

    public IVehicle MakeDrivable(GameObject root, VehicleHandling handling, VehicleGeometry geometry, Transform[] wheels)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(handling);
        ArgumentNullException.ThrowIfNull(geometry);
        if (geometry.WheelPositions.Length != 4)
            throw new ArgumentException($"A vehicle needs 4 wheel positions (FL, FR, RL, RR), got {geometry.WheelPositions.Length}.", nameof(geometry));
        var body = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        body.Mass = handling.MassKg > 0 ? handling.MassKg : 1200f;
        body.AngularDrag = 0.5f;
        // A low centre of mass keeps it on its wheels over bumps.
        body.CenterOfMass = new Vector3(0, geometry.WheelPositions[0].Y, 0);

        var size = geometry.BodySize;
        // The box sits above the wheels' reach, so the wheels, not the box, carry the car. It is on the root,
        // so whatever it hits sees the vehicle's own object (and tag).
        var raise = size.Y * 0.2f;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, raise * 0.5f + 0.05f, 0);
        box.Size = new Vector3(size.X, size.Y - raise, size.Z);
        box.Friction = 0.4f;

        var v = new RaycastVehicle
        {
            Package = this,
            Handling = handling,
            Geometry = geometry,
            Wheels = wheels ?? [],
            Body = body,
        };
        root.AddComponent(v);
        return v;
    }

    public Canvas CreateControlsCanvas(GameObject parent)
    {
        var controls = DrivingControls.Create(parent);
        ControlsCanvas = controls;
        return controls.Canvas;
    }

    public void AttachChaseCamera(GameObject camera)
    {
        var chase = camera.GetComponent<ChaseCamera>() ?? camera.AddComponent<ChaseCamera>();
        chase.Package = this;
    }

    /// <summary>Keyboard, gamepad and the on-screen buttons; nothing (and the brake on) while the canvas is off.</summary>
    internal VehicleControls ReadPlayer(float forwardSpeed)
    {
        var canvas = ControlsCanvas;
        if (canvas != null && (canvas.IsDestroyed || !canvas.Canvas.Enabled || !canvas.GameObject.ActiveInHierarchy))
            return new VehicleControls { Brake = 1 };
        var input = EngineRuntime.Require().Input;
        var c = new VehicleControls
        {
            Throttle = Input.GetAxis("Vertical"),
            Steer = Input.GetAxis("Horizontal"),
            Brake = Math.Max(Input.GetKey(Key.Space) ? 1f : 0f, Math.Clamp(input.GamepadBrake, 0, 1)),
        };
        if (canvas != null)
        {
            if (canvas.Held(canvas.Gas)) c.Throttle = 1;
            if (canvas.Held(canvas.Left)) c.Steer -= 1;
            if (canvas.Held(canvas.Right)) c.Steer += 1;
            // The brake pedal brakes while rolling forward and reverses from a stop.
            if (canvas.Held(canvas.Brake))
            {
                if (forwardSpeed > 0.5f) c.Brake = 1;
                else c.Throttle = -1;
            }
        }
        // Reverse held while still rolling forward brakes first.
        if (c.Throttle < 0 && forwardSpeed > 1f)
        {
            c.Brake = Math.Max(c.Brake, -c.Throttle);
            c.Throttle = 0;
        }
        c.Steer = Math.Clamp(c.Steer, -1, 1);
        return c;
    }

    /// <summary>Forgets the vehicles and the autopilot course; tests call this between runs.</summary>
    internal void ResetForTests()
    {
        _vehicles.Clear();
        ControlsCanvas = null;
        AutopilotImpl.Mode = AutopilotMode.Off;
        AutopilotImpl.SetCourse([], []);
    }
}
