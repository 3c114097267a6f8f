using System.Collections.Concurrent;

namespace Offroad.Engine.Core;

using Physics = Offroad.Engine.Physics.Physics;
using Prefs = Offroad.Engine.Prefs.Prefs;

/// <summary>One running game: clock, scenes, behaviours, routines, UI, audio, physics and the store.</summary>
/// <remarks>
/// The static façades (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="SceneManager"/> …) read the running
/// runtime, <see cref="Current"/>. Everything here runs on the main thread, except <see cref="Post"/>, which any
/// thread may call.
/// </remarks>
public sealed class EngineRuntime : IDisposable
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Action> _frameDrains = new();
    private readonly int _mainThreadId;
    private long _framesBegun;

    public EngineRuntime(IPreferenceStore prefs, int seed = 1, bool headless = true)
    {
        Prefs = prefs;
        Random = new Random(seed);
        Seed = seed;
        IsHeadless = headless;
        Clock = new GameClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneDirector(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        Input = new InputState();
        Log = new DebugLog();
        _mainThreadId = Environment.CurrentManagedThreadId;
        MakeCurrent(this);
    }

    // The running runtime of this flow of work: set where a runtime is made and where it runs a frame, and handed on to
    // the threads and tasks started from there (the ads SDK's event thread, a task's continuation), as the execution
    // context is. A process that runs one game sees that one everywhere; two games made side by side in one process
    // (tests) each see their own.
    private static readonly AsyncLocal<EngineRuntime?> Running = new();

    /// <summary>The runtime of the running game; null when none runs.</summary>
    public static EngineRuntime? Current => Running.Value;

    // Setting the value copies the execution context's table (an allocation): only when it changes.
    private static void MakeCurrent(EngineRuntime? runtime)
    {
        if (Running.Value != runtime) Running.Value = runtime;
    }

    // The run's services by type: a handful, so a walk beats a table. A type keeps its slot once wired, so reads and
    // re-wiring (a level's ground, set and cleared as the level shows and hides, on a win frame too) allocate nothing.
    private (Type Type, object? Value)[] _services = [];

    /// <summary>What the host wired for this run (device facts, the SDK stand-ins, the game's own run state), by the
    /// type it is asked for; null when nothing was. It lives and ends with the runtime: nothing of one run reaches
    /// the next, and nothing has to be put back between runs.</summary>
    public T? Service<T>() where T : class
    {
        var services = _services;
        for (var i = 0; i < services.Length; i++)
            if (services[i].Type == typeof(T)) return (T?)services[i].Value;
        return null;
    }

    /// <summary>Wires <paramref name="value"/> as this run's <typeparamref name="T"/> (null unwires it).</summary>
    public void SetService<T>(T? value) where T : class
    {
        var services = _services;
        for (var i = 0; i < services.Length; i++)
        {
            if (services[i].Type != typeof(T)) continue;
            services[i].Value = value;
            return;
        }
        if (value != null) _services = [.. services, (typeof(T), value)];
    }

    /// <summary>Wires <paramref name="value"/> into the running game; taking one away (null) when no game runs does nothing.</summary>
    public static void WireCurrent<T>(T? value) where T : class
    {
        if (Current is { } runtime) runtime.SetService(value);
        else if (value != null) throw new InvalidOperationException("No engine runtime is running.");
    }

    /// <summary>This run's <typeparamref name="T"/>, made on first use.</summary>
    public T ServiceOrNew<T>() where T : class, new()
    {
        if (Service<T>() is { } found) return found;
        var made = new T();
        SetService(made);
        return made;
    }

    public static EngineRuntime Require() =>
        Current ?? throw new InvalidOperationException("No engine runtime is running.");

    public GameClock Clock { get; }
    public SceneDirector Scenes { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public InputState Input { get; }
    public DebugLog Log { get; }
    public IPreferenceStore Prefs { get; }
    public Random Random { get; }
    public int Seed { get; }
    public bool IsHeadless { get; }

    /// <summary>Changes made to transforms so far (see <c>Transform.Stamp</c>); main thread.</summary>
    internal long TransformChanges;

    /// <summary>Changes that can alter what the UI draws: a parent or a child order, an object switched on or off, a
    /// component added or destroyed, a root added or taken away, a canvas switched or re-sorted, the scene swapped.
    /// Bumped right after each change and before any behaviour hears of it, so a collect from inside a callback still
    /// sees the change; while it stays the same, <see cref="UiSystem.Collect"/> keeps its list. Main thread.</summary>
    internal long UiStructureChanges;
    public IPhysicsWorld? Physics { get; set; }
    /// <summary>Screen size in pixels: the host sets it each frame (the window's size, or a fixed size headless).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Graphics quality level, 0 (cheapest) to <see cref="QualitySettings.Highest"/>.</summary>
    public int QualityLevel { get; set; } = QualitySettings.Highest;
    /// <summary>Whether the game wants the window full screen; the desktop host follows it, headless ignores it.</summary>
    public bool FullScreen { get; set; }
    /// <summary>Frames per second the window is held to: a rate, 0 for the display's refresh rate, below 0 unlimited.
    /// The desktop host follows it; headless runs are never held back.</summary>
    public int FrameRateCap { get; set; }
    /// <summary>Whether the window asks the driver to wait for the display's refresh before each swap.</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Master volumes, 0..1, multiplied into every music source and every other source.</summary>
    public float MusicVolume { get; set; } = 1f;
    public float SoundVolume { get; set; } = 1f;
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Faults inside behaviours: reported to standard error, and the frame goes on.</summary>
    public event Action<Exception, string>? Fault;

    /// <summary>Engine diagnostics (not game log lines); standard error by default.</summary>
    public Action<string> DiagnosticWriter { get; set; } = msg => Console.Error.WriteLine(msg);

    public int FaultCount { get; private set; }

    public void RequestQuit(int exitCode)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>The player came back to the game: the host raises it on the main thread when the window is restored
    /// from minimised or regains focus after a while away (a script raises it too). Handlers run at once.</summary>
    public event Action? ApplicationResumed;

    /// <summary>Raises <see cref="ApplicationResumed"/>; a handler that throws is reported as a fault and the rest still run.</summary>
    public void RaiseApplicationResumed()
    {
        var handlers = ApplicationResumed;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception ex) { ReportFault(ex, null, "application resumed"); }
        }
    }

    /// <summary>Sees each frame's real time and the input the host filled before the frame runs, and may replace both:
    /// a session recorder writes them down, a session player puts back what was written. Main thread only.</summary>
    public Func<double, double>? FrameInput { get; set; }

    /// <summary>Whether a frame is running (as opposed to a host or a script acting between frames).</summary>
    public bool InFrame { get; private set; }

    /// <summary>The frame that work done now belongs to: the running one, or between frames the last one.</summary>
    internal long CurrentFrame => InFrame ? Clock.FrameCount : Clock.FrameCount - 1;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Frames begun so far; safe to read from any thread. Work stamped with this value before a frame
    /// begins can tell "posted before this frame" from "posted during it".</summary>
    public long FramesBegun => Interlocked.Read(ref _framesBegun);

    /// <summary>Something outside the game covers it (a full-screen ad, an ad's landing page), as an app is paused
    /// on a phone: while set, the game's scaled time stands still (no fixed steps, scaled waits do not run down)
    /// and it gets no input. The time scale the game set is left as it is. Main thread only.</summary>
    public bool GameCovered { get; set; }

    /// <summary>Adds work run once per frame on the main thread, right after the posted actions (a queue of an
    /// SDK's own, its timers). Main thread only.</summary>
    public void AddFrameDrain(Action drain) => _frameDrains.Add(drain);

    public void RemoveFrameDrain(Action drain) => _frameDrains.Remove(drain);

    internal void ReportDiagnostic(string message) => DiagnosticWriter(message);

    /// <summary>Reports a fault in work the engine runs for someone else (an SDK's queued action); the frame goes on.</summary>
    public void ReportFault(Exception ex, string step) => ReportFault(ex, null, step);

    internal void ReportFault(Exception ex, Behaviour? where, string step)
    {
        FaultCount++;
        var place = where == null ? step : $"{where.GetType().Name}.{step} on '{where.GameObject.Name}'";
        var text = $"Fault in {place}: {ex}";
        DiagnosticWriter(text);
        Fault?.Invoke(ex, text);
    }

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Behaviour b: Lifecycle.OnComponentAdded(b); break;
            case Rigidbody rb: Physics?.BodyAdded(rb); break;
            case Collider col: Physics?.ColliderChanged(col); break;
        }
    }

    /// <summary>Delivers a trigger entry to the behaviours of <paramref name="self"/> (physics, or a test).</summary>
    public void DispatchTriggerEnter(GameObject self, Collider other) => Lifecycle.DispatchTriggerEnter(self, other);

    public void DispatchCollisionEnter(GameObject self, Collision collision) => Lifecycle.DispatchCollisionEnter(self, collision);

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    /// <remarks>Order: starts, fixed steps (FixedUpdate, physics and its contact reports), UI input,
    /// Update, timed routines and delayed calls, LateUpdate, posted work, frame drains, audio, then scene loads.</remarks>
    public void Frame(double realDelta)
    {
        MakeCurrent(this);
        if (FrameInput is { } seen) realDelta = seen(realDelta);
        Interlocked.Increment(ref _framesBegun);
        InFrame = true;
        try { RunFrame(realDelta); }
        finally { InFrame = false; }
    }

    private void RunFrame(double realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0, GameClock.MaxFrame);
        var clock = Clock;
        // Covered: the game's clock stands still and a press that begins now never reaches it (see GameCovered).
        if (GameCovered) Input.SwallowAll();
        var scaled = GameCovered ? 0 : realDelta * clock.TimeScale;
        clock.UnscaledDeltaTime = (float)realDelta;
        clock.DeltaTime = (float)scaled;
        clock.FrameScaledDelta = scaled;

        Lifecycle.RunStarts();

        clock.FixedAccumulator += scaled;
        var steps = 0;
        // A few extra steps may catch up after a slow frame; past that, time is dropped rather
        // than letting physics fall ever further behind.
        // The accumulator counts in double steps of exactly 1/60: the float FixedStep is 8.7e-10 s
        // longer, which would skip the step of the second frame and lag a frame behind ever after.
        while (clock.FixedAccumulator >= GameClock.FixedStepSeconds - 1e-9 && steps < 8)
        {
            clock.FixedAccumulator -= GameClock.FixedStepSeconds;
            steps++;
            clock.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Physics?.Step(GameClock.FixedStep);
            clock.InFixedStep = false;
        }
        if (steps == 8) clock.FixedAccumulator = Math.Min(clock.FixedAccumulator, GameClock.FixedStepSeconds);

        Ui.Update(Input);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.Tick(scaled, realDelta);
        Lifecycle.RunLateUpdates();
        DrainPosted();
        RunFrameDrains();
        Audio.Tick(realDelta);

        clock.ScaledTime += scaled;
        clock.RealTime += realDelta;
        clock.FrameCount++;
        Input.EndFrame();
        var before = Scenes.LoadCount;
        Scenes.EndOfFrame();
        if (Scenes.LoadCount != before) Physics?.Clear();
        Lifecycle.Sweep();
    }

    private void DrainPosted()
    {
        // Only what was queued before this point runs now; work posted meanwhile waits a frame.
        var n = _posted.Count;
        for (var i = 0; i < n && _posted.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { ReportFault(ex, null, "posted action"); }
        }
    }

    private void RunFrameDrains()
    {
        for (var i = 0; i < _frameDrains.Count; i++)
        {
            try { _frameDrains[i](); }
            catch (Exception ex) { ReportFault(ex, null, "frame drain"); }
        }
    }

    /// <summary>Raised once when the run ends in order (the host disposes the runtime), before any object is destroyed
    /// and before the store closes: work that must not be lost with the process (a pending write) is done here.</summary>
    public event Action? Quitting;

    public void Dispose()
    {
        var quitting = Quitting;
        Quitting = null;
        if (quitting != null)
            foreach (var h in quitting.GetInvocationList())
            {
                try { ((Action)h)(); }
                catch (Exception ex) { ReportFault(ex, null, "quitting"); }
            }
        Scenes.Active.DestroyAll();
        Scenes.Persistent.DestroyAll();
        Physics?.Dispose();
        Prefs.Dispose();
        if (Current == this) MakeCurrent(null);
    }
}
