namespace Offroad.Engine.Core;

/// <summary>The debug log for game code; errors and faults go to standard error, not to the log.</summary>
public static class Debug
{
    public static void Log(string message) => EngineRuntime.Current?.Log.Write(message);

    public static void Log(object? message) => Log(message?.ToString() ?? "Null");

    /// <summary>Engine diagnostics: standard error, never the game's log.</summary>
    public static void LogError(string message) => EngineRuntime.Current?.ReportDiagnostic(message);
}
