/*
 * Runs a whole game session without a window and lets a test advance it by frames, seconds or
 * button presses. Start resets the process-wide state, creates the session on the given store and,
 * unless told otherwise, loads the first scene. The host and the script runner drive that same
 * session, and faults collected on the way are asserted in Dispose.
 */
namespace Offroad.Tests.Support;

/// <summary>A headless game on a memory store, driven as a player would; faults fail the test.</summary>
public sealed class TestGame : IDisposable
{
    /// <summary>
    /// Shared by the session and the script runner, so Errors shows the output of both in the order
    /// written.
    /// </summary>
    private readonly StringWriter _stderr = new();
    private readonly List<string> _faults = new();

    private TestGame(MemoryPreferenceStore store, LaunchOptions options)
    {
        Store = store;
        Session = GameSession.Create(options, store, null, null, _stderr);
        Session.Runtime.Fault += (_, text) => _faults.Add(text);
        Host = new HeadlessHost(Session.Runtime);
        Script = new ScriptRunner(Host, _stderr);
    }

    public MemoryPreferenceStore Store { get; }
    public GameSession Session { get; }
    public HeadlessHost Host { get; }
    public ScriptRunner Script { get; }
    public EngineRuntime Runtime => Session.Runtime;
    public string SceneName => Runtime.Scenes.Active.Name;
    public IReadOnlyList<string> Log => Session.LogLines;
    public string Errors => _stderr.ToString();

    public static TestGame Start(MemoryPreferenceStore? store = null, LaunchOptions? options = null, bool loadFirstScene = true)
    {
        // Must come before the session is created, or it would start with values left by an
        // earlier test; it also means two games cannot overlap in one process.
        TestStatics.ResetAll();
        var g = new TestGame(store ?? new MemoryPreferenceStore(), options ?? new LaunchOptions { Headless = true, MemoryMb = 4096 });
        if (loadFirstScene) g.Session.LoadFirstScene();
        return g;
    }

    public void RunSeconds(double s) => Host.RunSeconds(s);
    public void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>Presses a button as a script would; null when pressed, else what was found.</summary>
    public string? Click(string operation, string? argument = null)
    {
        var r = Script.Click(operation, argument);
        // Only a successful press runs a frame, letting its effects happen before the caller
        // looks; a failed one leaves the clock alone.
        if (r == null) Host.RunFrame();
        return r;
    }

    public void Dispose()
    {
        // Disposing first lets faults from shutdown reach the list before it is checked.
        Session.Dispose();
        Assert.True(_faults.Count == 0, "Behaviour faults: " + string.Join("\n", _faults));
    }
}
