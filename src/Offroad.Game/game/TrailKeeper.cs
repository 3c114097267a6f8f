using System.Numerics;

namespace Offroad.Game;

/// <summary>Keeps the player on the trail: where the vehicle is against the trail's centre line, the "Back to the
/// trail" prompt beyond the soft edge, and the reset (R, the pad's button, the HUD's button, or by itself after
/// 3 seconds upside down, on its side or stuck) that puts the vehicle back on the last trail point it passed, at
/// rest and facing along the trail, behind a short fade. Backspace restarts the level as the pause panel does.</summary>
/// <remarks>A reset costs time (the clock runs through the fade and the vehicle starts again from rest), never a
/// life. Everything the frame needs is made at load, so a frame, a reset included, allocates nothing.</remarks>
public sealed class TrailKeeper : Behaviour
{
    /// <summary>Metres from the centre line beyond which the HUD asks the player back.</summary>
    public const float SoftEdge = 35f;
    /// <summary>Seconds upside down, on its side or stuck with the throttle on before the vehicle is put back.</summary>
    public const float AutoResetSeconds = 3f;
    /// <summary>Seconds of each half of the fade (to black, then back).</summary>
    public const float FadeSeconds = 0.3f;
    /// <summary>Metres the vehicle must move, throttle on, to count as making progress.</summary>
    public const float StuckMetres = 1.5f;
    /// <summary>The vehicle's up may lean this far from the sky (its world up's height) before it counts as tipped over:
    /// about 70 degrees, far past any bank or climb of a trail.</summary>
    public const float TippedUp = 0.35f;
    /// <summary>Height above the ground a reset puts the vehicle at, as the spawn point does.</summary>
    public const float DropHeight = 1.0f;

    public Gamplay_Manger Manager = null!;
    /// <summary>Full-screen black image over the 3D view, under the panels.</summary>
    public UiImage Fade = null!;
    /// <summary>The "Back to the trail" ribbon and its arrow toward the trail.</summary>
    public GameObject Prompt = null!;
    public UiImage PromptArrow = null!;
    public SettingsView? Settings;

    public TrailLine Trail { get; private set; } = new([]);
    /// <summary>Metres from the vehicle to the trail's centre line, on the ground plane.</summary>
    public float OffTrailM { get; private set; }
    /// <summary>Whether the vehicle is within the trail's band (between its marker posts).</summary>
    public bool OnTrail { get; private set; } = true;
    /// <summary>Resets this visit.</summary>
    public int Resets { get; private set; }
    /// <summary>Metres along the trail of the last trail point the vehicle passed on the trail.</summary>
    public float LastOnTrailAlong { get; private set; }
    public bool Resetting => _phase != Phase.None;

    private enum Phase { None, Out, In }
    private Phase _phase;
    private float _fadeT, _tippedFor, _stuckFor;
    private bool _stuckAnchored;
    private Vector3 _stuckAnchor;
    private float _halfWidth = 6f, _laneHalf = 4f;
    private GameObject[] _obstacles = [];
    private float[] _obstacleReach = [];
    private TerrainData? _terrain;
    private BoxCollider? _gate;
    private readonly List<Button> _driveButtons = new(4);

    protected override void Start()
    {
        var content = Manager.ActiveLevel?.GetComponent<LevelContent>();
        if (content == null) return;
        var plan = LevelPlan.For(content.Level);
        Trail = ReferenceEquals(content.Route, plan.Route) ? plan.RouteLine : new TrailLine(content.Route);
        _halfWidth = plan.HalfWidth;
        _laneHalf = plan.HalfWidth * 0.72f;
        _terrain = plan.Terrain;
        _gate = content.FinishPoint?.GetComponent<BoxCollider>();
        var n = content.Obstacles.Count;
        _obstacles = new GameObject[n];
        _obstacleReach = new float[n];
        for (var i = 0; i < n; i++)
        {
            var o = content.Obstacles[i];
            _obstacles[i] = o; // read where it stands at each reset: a hit can knock it aside
            var box = o.GetComponent<BoxCollider>();
            var s = box?.Size ?? Vector3.One;
            // Half the diagonal of its bounds: its reach on the ground whatever way it is turned, and some.
            _obstacleReach[i] = 0.5f * MathF.Sqrt(s.X * s.X + s.Z * s.Z + s.Y * s.Y);
        }
        var buttons = new List<Button>();
        Manager.controlsCanvas.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
            if (b.Operation is "Pedal" or "Steer") _driveButtons.Add(b);
        var car = Manager.ActiveVehicle;
        if (car != null) LastOnTrailAlong = Trail.Locate(car.Transform.Position).Along;
        Fade.GameObject.SetActive(false);
        Prompt.SetActive(false);
    }

    /// <summary>The level is being driven: no panel, banner or ad over it, no outcome on its way.</summary>
    public bool LevelOpen
    {
        get
        {
            var m = Manager;
            return !m.win && m.ControlPanel.ActiveSelf && m.controlsCanvas.Enabled
                && !m.PausePAnel.ActiveSelf && !m.WinPanel.ActiveSelf && !m.FailPanel.ActiveSelf && !m.LoadingPanel.ActiveSelf
                && !m.LevelComplete_Text.ActiveSelf && !m.LevelFail_Text.ActiveSelf
                && Settings is not { IsOpen: true } && !Runtime.GameCovered;
        }
    }

    /// <summary>Whether the vehicle has crossed the finish (the gate reports once and is switched off).</summary>
    public bool Finished => _gate is { Enabled: false } || Manager.LevelComplete_Text.ActiveSelf || Manager.WinPanel.ActiveSelf;

    /// <summary>Metres left to the finish along the trail from the vehicle's nearest trail point; 0 once it crossed.</summary>
    public float DistanceLeftM
    {
        get
        {
            var car = Manager.ActiveVehicle;
            if (Finished || car == null) return 0;
            return Trail.LeftFrom(car.Transform.Position);
        }
    }

    /// <summary>The R key's and the HUD button's operation: starts the fade that ends in a reset, while the level is open.</summary>
    public void ResetToTrail()
    {
        if (_phase != Phase.None || !LevelOpen) return;
        _phase = Phase.Out;
        _fadeT = 0;
        Fade.Opacity = 0;
        Fade.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        var car = Manager.ActiveVehicle;
        if (car == null || Trail.Count == 0) return;
        var pos = car.Transform.Position;
        var at = Trail.Locate(pos);
        OffTrailM = at.Off;
        OnTrail = at.Off <= _halfWidth + 1f;
        if (OnTrail && _phase == Phase.None) LastOnTrailAlong = at.Along;

        var open = LevelOpen;
        var dt = Time.DeltaTime;
        // A replay puts the vehicle back where its recording did, between the same two steps, and decides nothing itself.
        var replay = Replay.RunRecorder.Of(Runtime);
        if (replay.Playing)
        {
            if (replay.TakeReset(out var from))
            {
                LastOnTrailAlong = from;
                Place(car);
            }
        }
        else if (_phase != Phase.None) StepFade(car, dt);
        else if (open)
        {
            if (Input.GetKeyDown(Key.R) || Input.GetKeyDown(Key.PadY)) ResetToTrail();
            else WatchForTrouble(car, pos, dt);
        }
        else
        {
            _tippedFor = 0;
            _stuckFor = 0;
            _stuckAnchored = false;
        }

        var lost = open && OffTrailM > SoftEdge && _phase == Phase.None;
        if (Prompt.ActiveSelf != lost) Prompt.SetActive(lost);
        if (lost) PromptArrow.Shape = ArrowToward(Trail.PointAt(at.Along) - pos);

        // The pause panel's restart, from the keyboard: while the level or its pause panel shows, not while loading.
        if ((Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.PadBack)) && CanRestart) Manager.Restart();
    }

    private bool CanRestart
    {
        get
        {
            var m = Manager;
            return !m.LoadingPanel.ActiveSelf && Settings is not { IsOpen: true } && !Runtime.GameCovered
                && (m.ControlPanel.ActiveSelf || m.PausePAnel.ActiveSelf || m.WinPanel.ActiveSelf || m.FailPanel.ActiveSelf);
        }
    }

    private void WatchForTrouble(GameObject car, Vector3 pos, float dt)
    {
        _tippedFor = car.Transform.Up.Y < TippedUp ? _tippedFor + dt : 0;
        if (ThrottleOn(car))
        {
            if (!_stuckAnchored || Vector3.DistanceSquared(pos, _stuckAnchor) > StuckMetres * StuckMetres)
            {
                _stuckAnchor = pos;
                _stuckAnchored = true;
                _stuckFor = 0;
            }
            else _stuckFor += dt;
        }
        else
        {
            _stuckAnchored = false;
            _stuckFor = 0;
        }
        if (_tippedFor >= AutoResetSeconds || _stuckFor >= AutoResetSeconds) ResetToTrail();
    }

    /// <summary>The player asks the vehicle to move: the throttle or reverse on the keys, the pad or the pedals.</summary>
    private bool ThrottleOn(GameObject car)
    {
        if (MathF.Abs(Input.GetAxis("Vertical")) > 0.1f) return true;
        for (var i = 0; i < _driveButtons.Count; i++)
        {
            var b = _driveButtons[i];
            if (b.Operation == "Pedal" && b.IsVisible && b.State == ButtonState.Pressed) return true;
        }
        return false;
    }

    /// <summary>Whether the player has touched the throttle, the reverse or the steering (keys, pad or on-screen).</summary>
    public bool DrivingInput()
    {
        if (Input.GetAxis("Vertical") != 0 || Input.GetAxis("Horizontal") != 0) return true;
        for (var i = 0; i < _driveButtons.Count; i++)
            if (_driveButtons[i].IsVisible && _driveButtons[i].State == ButtonState.Pressed) return true;
        return false;
    }

    private void StepFade(GameObject car, float dt)
    {
        _fadeT += dt;
        var k = Math.Clamp(_fadeT / FadeSeconds, 0, 1);
        if (_phase == Phase.Out)
        {
            Fade.Opacity = k;
            if (k < 1) return;
            // An outcome that came during the fade (the finish, the last life) keeps the vehicle where it is.
            if (!Manager.win && !Finished && !Manager.LevelFail_Text.ActiveSelf) Place(car);
            _phase = Phase.In;
            _fadeT = 0;
            return;
        }
        Fade.Opacity = 1 - k;
        if (k < 1) return;
        _phase = Phase.None;
        Fade.GameObject.SetActive(false);
    }

    /// <summary>Puts the vehicle at rest on the trail at the last point it passed there (or a little behind it, clear
    /// of the obstacles), facing toward the finish.</summary>
    public void Place(GameObject car)
    {
        Replay.RunRecorder.Of(Runtime).NoteReset(LastOnTrailAlong);
        var spot = ClearSpot(LastOnTrailAlong, out var heading);
        var ground = _terrain?.HeightAt(spot.X, spot.Z) ?? spot.Y;
        spot.Y = MathF.Max(spot.Y, ground) + DropHeight;
        var t = car.Transform;
        t.Position = spot;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        var body = car.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.ClearForces();
        }
        _tippedFor = 0;
        _stuckFor = 0;
        _stuckAnchored = false;
        LastOnTrailAlong = Trail.Locate(spot).Along;
        Resets++;
    }

    // Steps back along the trail from the point, and across its lane, until no obstacle stands within reach.
    private static readonly float[] Across = [0f, -0.45f, 0.45f, -0.9f, 0.9f];

    private Vector3 ClearSpot(float along, out Vector3 heading)
    {
        for (var back = 0f; back <= 60f; back += 3f)
        {
            var s = MathF.Max(0, along - back);
            var centre = Trail.PointAt(s);
            heading = Trail.HeadingAt(s);
            var side = new Vector3(heading.Z, 0, -heading.X);
            for (var i = 0; i < Across.Length; i++)
            {
                var p = centre + side * (Across[i] * _laneHalf);
                if (Clear(p)) return p;
            }
            if (s <= 0) break;
        }
        heading = Trail.HeadingAt(along);
        return Trail.PointAt(along);
    }

    /// <summary>Clearance kept between a reset vehicle's centre and an obstacle's reach: half a vehicle's length and some.</summary>
    private const float VehicleReach = 3.2f;

    private bool Clear(Vector3 p)
    {
        for (var i = 0; i < _obstacles.Length; i++)
        {
            var at = _obstacles[i].Transform.Position;
            var d = new Vector2(p.X - at.X, p.Z - at.Z);
            var r = _obstacleReach[i] + VehicleReach;
            if (d.LengthSquared() < r * r) return false;
        }
        return true;
    }

    /// <summary>The arrow that points to <paramref name="toTrail"/> as the player looks: ahead, behind, left or right of the camera.</summary>
    private ImageShape ArrowToward(Vector3 toTrail)
    {
        var cam = Manager.Vchl_Camera != null ? Manager.Vchl_Camera.Transform : Manager.ActiveVehicle!.Transform;
        var f = cam.Forward;
        f = new Vector3(f.X, 0, f.Z);
        if (f.LengthSquared() < 1e-4f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        var right = new Vector3(f.Z, 0, -f.X);
        var ahead = Vector3.Dot(toTrail, f);
        var across = Vector3.Dot(toTrail, right);
        if (MathF.Abs(across) > MathF.Abs(ahead) * 0.6f) return across > 0 ? ImageShape.ArrowRight : ImageShape.ArrowLeft;
        return ahead >= 0 ? ImageShape.ArrowUp : ImageShape.ArrowDown;
    }
}
