namespace Offroad.Engine.Core;

/// <summary>The debug log: plain lines, no levels. Sinks are the host's business (stdout, a file, a test).</summary>
public sealed class DebugLog
{
    private readonly List<Action<string>> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(Action<string> sink) { lock (_gate) _sinks.Add(sink); }

    /// <summary>Lines some sink failed to take (a full disk, a closed stream): counted, never thrown into game code.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Told once, at the first failed write, what failed (standard error, by the host).</summary>
    public Action<string>? FaultReport { get; set; }

    public void Write(string message)
    {
        lock (_gate)
            foreach (var s in _sinks)
            {
                try { s(message); }
                catch (Exception ex)
                {
                    // A debug line is never worth a game step: the win routine or a scene load goes on without it.
                    if (FailedWrites++ != 0) continue;
                    try { FaultReport?.Invoke($"A debug log line could not be written ({ex.Message.TrimEnd('.')}); the game plays on."); }
                    catch (IOException) { } // standard error is gone too: nothing is left to tell
                }
            }
    }
}
