namespace Offroad.Tests.Support;

/// <summary>A bare engine runtime with scenes built by the test; diagnostics and faults are kept.</summary>
public sealed class EngineTestBed : IDisposable
{
    public EngineTestBed(params (string Name, Action Build)[] scenes)
    {
        Runtime = new EngineRuntime(new MemoryPreferenceStore());
        Runtime.DiagnosticWriter = Diagnostics.Add;
        Runtime.Fault += (_, text) => Faults.Add(text);
        Runtime.Log.AddSink(LogLines.Add);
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
        for (var i = 1; i <= limit; i++)
        {
            Runtime.Frame(realDelta);
            if (done()) return i;
        }
        return -1;
    }

    public void Dispose() => Runtime.Dispose();
}
