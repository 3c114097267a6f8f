namespace Offroad.Engine;

/// <summary>The debug log: plain lines, no levels. Sinks are the host's business (stdout, a file, a test).</summary>
public sealed class DebugLog
{
    private readonly List<Action<string>> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(Action<string> sink) { lock (_gate) _sinks.Add(sink); }

    public void Write(string message)
    {
        lock (_gate)
            foreach (var s in _sinks) s(message);
    }
}

/// <summary>The debug log for game code; errors and faults go to standard error, not to the log.</summary>
public static class Debug
{
    public static void Log(string message) => EngineRuntime.Current?.Log.Write(message);

    public static void Log(object? message) => Log(message?.ToString() ?? "Null");

    /// <summary>Engine diagnostics: standard error, never the game's log.</summary>
    public static void LogError(string message) => EngineRuntime.Current?.ReportDiagnostic(message);
}
