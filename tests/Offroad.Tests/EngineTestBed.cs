/*
 * Gives engine tests a runtime they can step by hand. EngineTestBed registers the caller's scenes
 * and keeps what the runtime reports; a test then calls Load before it steps the clock with Frames
 * or FramesUntil. Probe journals lifecycle steps and Waiter runs routines and delayed calls, so a
 * test can compare what the engine did with what it expected. Waiter gets its clock through
 * EngineRuntime.Require, so a runtime must exist while its routines run.
 */
using System.Collections;
using Offroad.Engine;

namespace Offroad.Tests;

/// <summary>A bare engine runtime with scenes built by the test; diagnostics and faults are kept.</summary>
public sealed class EngineTestBed : IDisposable
{
    public EngineTestBed(params (string Name, Action Build)[] scenes)
    {
        Runtime = new EngineRuntime(new MemoryPreferenceStore());
        Runtime.DiagnosticWriter = Diagnostics.Add;
        Runtime.Fault += (_, text) => Faults.Add(text);
        Runtime.Log.AddSink(LogLines.Add);
        // Registration follows argument order, so Load(0) builds the first tuple given.
        foreach (var (name, build) in scenes) Runtime.Scenes.Register(new SceneDefinition(name, build));
    }

    public EngineRuntime Runtime { get; }
    public List<string> Diagnostics { get; } = new();
    public List<string> Faults { get; } = new();
    public List<string> LogLines { get; } = new();
    public string SceneName => Runtime.Scenes.Active.Name;
    public long FrameCount => Runtime.Clock.FrameCount;

    public void Load(int index) => Runtime.Scenes.LoadImmediately(index);

    public void Frames(int n, double realDelta = HeadlessHost.FrameStep)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(realDelta);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; returns how many ran, or -1 past the limit.</summary>
    public int FramesUntil(Func<bool> done, int limit, double realDelta = HeadlessHost.FrameStep)
    {
        // The check comes after the frame, so a condition that already holds still costs one frame
        // and returns 1.
        for (var i = 1; i <= limit; i++)
        {
            Runtime.Frame(realDelta);
            if (done()) return i;
        }
        return -1;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every lifecycle step it receives to a shared journal as "name.Step".</summary>
public class Probe : Behaviour
{
    public List<string> Journal = new();
    public bool LogFixed;

    private void Note(string step) => Journal.Add($"{Name}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() { if (LogFixed) Note("FixedUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");
    protected internal override void OnCollisionEnter(Collision collision) => Note("OnCollisionEnter");
}

/// <summary>Routines and delayed calls on demand; records the frame each one finished in.</summary>
public class Waiter : Behaviour
{
    /// <summary>
    /// Frame counts start at 0, so -1 stands for "not reached"; tests poll DoneFrame &gt;= 0.
    /// </summary>
    public long StartedFrame = -1;
    public long DoneFrame = -1;
    public double DoneRealTime;
    public int Pings;

    static Waiter()
    {
        // StartCoroutine and Invoke look these names up. A static constructor runs before the
        // first instance is created, so the names are there before any Waiter can use them.
        Operations.Routine<Waiter>(nameof(Named), static (w, seconds) => w.Named((int)seconds));
        Operations.Action<Waiter>(nameof(Ping), static w => w.Ping());
    }

    public IEnumerator WaitOn(object? instruction)
    {
        StartedFrame = Runtime.Clock.FrameCount;
        yield return instruction;
        DoneFrame = Runtime.Clock.FrameCount;
        DoneRealTime = Runtime.Clock.RealTime;
    }

    public IEnumerator Named(int seconds)
    {
        yield return new WaitForSeconds(seconds);
        // One finished routine adds 100, which no single Ping could be mistaken for.
        Pings += 100;
    }

    public void Ping() => Pings++;

    public static EngineRuntime Runtime => EngineRuntime.Require();
}
