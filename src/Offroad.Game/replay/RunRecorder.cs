using System.Numerics;

namespace Offroad.Game.Replay;

/// <summary>Records the run of every level visit, step by step, into buffers made once per run of the game; and, when a
/// tape is set to play, drives the vehicle from it instead of the player.</summary>
/// <remarks>
/// A run starts at the first physics step of the vehicle after the gameplay scene starts and ends at the finish
/// trigger: step numbers, not frame times, make it independent of the frame rate and of pauses. Recording costs
/// a frame nothing: the controls and poses go into arrays sized for the longest run kept (<see cref="RunTape.MaxSteps"/>).
/// </remarks>
public sealed class RunRecorder : IControlsTap
{
    /// <summary>The recorder of <paramref name="runtime"/>'s run.</summary>
    public static RunRecorder Of(EngineRuntime runtime) => ReplayState.Of(runtime).Recorder;

    private readonly ReplayState _state;

    internal RunRecorder(ReplayState state) => _state = state;

    /// <summary>The run's state this recorder belongs to.</summary>
    internal ReplayState State => _state;

    private int[] _controls = [];
    private float[] _poses = [];
    private bool _active, _pendingReset;
    private RunTape? _playing;

    /// <summary>The tape the next visits of this run play (a replay, a verify); null: the player drives.</summary>
    public RunTape? Playback
    {
        get => _state.Playback;
        set => _state.Playback = value;
    }

    /// <summary>Raised on the step a played tape pressed reset (the reset of the trail hooks here).</summary>
    public event Action? PlaybackReset
    {
        add => _state.PlaybackReset += value;
        remove => _state.PlaybackReset -= value;
    }

    public int Level { get; private set; }
    public int Vehicle { get; private set; }
    public int Seed { get; private set; }
    public int Quality { get; private set; }
    /// <summary>Physics steps of this run so far.</summary>
    public int Steps { get; private set; }
    public int PoseCount { get; private set; }
    public int FinishStep { get; private set; } = -1;
    public Vector3 EndPosition { get; private set; }
    /// <summary>The run outgrew the buffers (or nothing was begun): it cannot be kept.</summary>
    public bool Overflowed { get; private set; }
    public bool Recording => _active;
    /// <summary>This visit drives from a tape.</summary>
    public bool Playing => _playing != null;
    internal ReadOnlySpan<int> Controls => _controls.AsSpan(0, Steps);
    internal ReadOnlySpan<float> Poses => _poses.AsSpan(0, PoseCount * 7);

    /// <summary>A level visit starts: the buffers are made the first time (a scene load may allocate).</summary>
    /// <remarks>The <see cref="Playback"/> tape drives this visit only if it is a run of this level and vehicle.</remarks>
    public void Begin(int level, int vehicle, int seed)
    {
        _playing = Playback is { } p && p.Level == level && p.Vehicle == vehicle ? p : null;
        if (_controls.Length == 0)
        {
            _controls = new int[RunTape.MaxSteps];
            _poses = new float[RunTape.MaxPoses * 7];
        }
        Level = level;
        Vehicle = vehicle;
        Seed = seed;
        Quality = QualitySettings.GetQualityLevel();
        ForgetRun();
        Overflowed = false;
        _pendingReset = false;
        _resetTakenAt = -1;
        ResetCount = 0;
        _active = true;
        _state.Runtime.ControlsTap = this;
    }

    /// <summary>Forgets the last run (a new session in the same process starts from nothing).</summary>
    public void Clear()
    {
        End();
        ForgetRun();
    }

    private void ForgetRun()
    {
        Steps = 0;
        PoseCount = 0;
        FinishStep = -1;
        EndPosition = default;
    }

    /// <summary>The visit is over (the scene goes): nothing more is recorded.</summary>
    public void End() => _active = false;

    /// <summary>The vehicle was put back on the trail since the last step, at <paramref name="along"/> metres of the
    /// trail; recorded with the next step's controls (the point too: a window samples the trail per frame).</summary>
    public void NoteReset(float along)
    {
        _pendingReset = true;
        if (_active && ResetCount < RunTape.MaxResets)
        {
            _resetSteps[ResetCount] = Steps;
            _resetAlong[ResetCount++] = along;
        }
    }

    private int _resetTakenAt = -1;
    private readonly int[] _resetSteps = new int[RunTape.MaxResets];
    private readonly float[] _resetAlong = new float[RunTape.MaxResets];
    public int ResetCount { get; private set; }
    internal ReadOnlySpan<int> ResetSteps => _resetSteps.AsSpan(0, ResetCount);
    internal ReadOnlySpan<float> ResetAlong => _resetAlong.AsSpan(0, ResetCount);

    /// <summary>While a tape plays: whether it put the vehicle back on the trail before the step to come (once per
    /// step), and from which point of the trail. The reset of the trail asks, between steps, instead of deciding.</summary>
    public bool TakeReset(out float along)
    {
        along = 0;
        if (_playing == null || !_active || Steps >= _playing.Steps || _resetTakenAt == Steps || !RunTape.Reset(_playing.Controls[Steps])) return false;
        _resetTakenAt = Steps;
        var i = Array.IndexOf(_playing.ResetSteps, Steps);
        if (i < 0) return false;
        along = _playing.ResetAlong[i];
        return true;
    }

    public void Step(IVehicle vehicle, ref VehicleControls c)
    {
        if (!_active) return;
        if (Steps >= RunTape.MaxSteps)
        {
            Overflowed = true;
            _active = false;
            return;
        }
        int packed;
        var tape = _playing;
        if (tape != null)
        {
            packed = Steps < tape.Steps ? tape.Controls[Steps] : RunTape.Pack(0, 0, (byte)RunTape.BrakeSteps, 0);
            if (RunTape.Reset(packed)) _state.PlaybackReset?.Invoke();
        }
        else
        {
            packed = RunTape.Pack(
                (sbyte)MathF.Round(Math.Clamp(c.Throttle, -1, 1) * RunTape.AxisSteps),
                (sbyte)MathF.Round(Math.Clamp(c.Steer, -1, 1) * RunTape.AxisSteps),
                (byte)MathF.Round(Math.Clamp(c.Brake, 0, 1) * RunTape.BrakeSteps),
                (byte)(_pendingReset ? 1 : 0));
            _pendingReset = false;
        }
        // The run drives on what is recorded, so a replay feeds the vehicle the very same floats.
        c.Throttle = RunTape.Throttle(packed);
        c.Steer = RunTape.Steer(packed);
        c.Brake = RunTape.Brake(packed);
        if (Steps % RunTape.PoseEvery == 0) Pose(vehicle.GameObject.Transform);
        _controls[Steps++] = packed;
    }

    private void Pose(Transform t)
    {
        if (PoseCount >= RunTape.MaxPoses) return;
        var p = t.Position;
        var q = t.Rotation;
        var o = PoseCount * 7;
        _poses[o] = p.X;
        _poses[o + 1] = p.Y;
        _poses[o + 2] = p.Z;
        _poses[o + 3] = q.X;
        _poses[o + 4] = q.Y;
        _poses[o + 5] = q.Z;
        _poses[o + 6] = q.W;
        PoseCount++;
    }

    /// <summary>The vehicle entered the finish: the run's claim is this step and this position.</summary>
    public void NoteFinish(Transform vehicle)
    {
        if (!_active || FinishStep >= 0) return;
        FinishStep = Steps;
        EndPosition = vehicle.Position;
        _active = false;
    }

    /// <summary>The run so far as a tape (a copy; off the frame).</summary>
    public RunTape ToTape()
    {
        var tape = new RunTape
        {
            Controls = new int[Steps],
            Poses = new float[PoseCount * 7],
            ResetSteps = new int[ResetCount],
            ResetAlong = new float[ResetCount],
        };
        CopyTo(tape);
        return tape;
    }

    /// <summary>Copies the run so far into <paramref name="into"/>, whose arrays must hold it; allocates nothing, so
    /// the win frame copies into buffers made ahead.</summary>
    internal void CopyTo(RunTape into)
    {
        into.Level = Level;
        into.Vehicle = Vehicle;
        into.Seed = Seed;
        into.Quality = Quality;
        into.Steps = Steps;
        into.FinishStep = FinishStep;
        into.EndPosition = EndPosition;
        into.PoseCount = PoseCount;
        Controls.CopyTo(into.Controls);
        Poses.CopyTo(into.Poses);
        ResetSteps.CopyTo(into.ResetSteps);
        ResetAlong.CopyTo(into.ResetAlong);
    }
}
