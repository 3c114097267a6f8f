namespace Offroad.Sdk.Analytics;

/// <summary>Our analytics service: events go to a durable local log instead of a network.</summary>
/// <remarks>
/// Its one dependency is the event log: the check opens it (off the main thread) when the services are
/// available. With no log path, events are only kept in memory (<see cref="Sent"/>), as tests want.
/// Safe to call from any thread.
/// </remarks>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk, IDisposable
{
    /// <summary>Longest event name the service accepts, in UTF-16 characters.</summary>
    public const int MaxNameLength = 40;

    private readonly object _gate = new();
    private readonly string? _logPath;
    private readonly bool _available;
    private readonly Func<DateTime> _clock;
    private readonly Action<string> _diagnostics;
    // The latest events of the run in memory (the event log file has every one): bounded, and made with its room,
    // so a long session neither grows it nor allocates on the frame that sends an event.
    public const int SentKept = 4096;
    private readonly List<AnalyticsEvent> _sent = new(SentKept);
    private AnalyticsEventLog? _log;
    private volatile bool _collecting;
    private bool _disposed;
    private bool _writeFailed;

    /// <param name="logPath">The event log file, or null to keep events in memory only.</param>
    /// <param name="dependenciesAvailable">What the dependency check reports (the command line decides).</param>
    /// <param name="clock">UTC time of events; the system clock by default.</param>
    /// <param name="diagnostics">Where failures of the log itself are reported (standard error, not the game's log).</param>
    public LocalAnalyticsSdk(string? logPath, bool dependenciesAvailable, Func<DateTime>? clock = null, Action<string>? diagnostics = null)
    {
        _logPath = logPath;
        _available = dependenciesAvailable;
        _clock = clock ?? (() => DateTime.UtcNow);
        _diagnostics = diagnostics ?? (m => Console.Error.WriteLine(m));
    }

    public bool CollectionEnabled => _collecting;

    /// <summary>The events accepted so far in this run, in order (the latest <see cref="SentKept"/> at most).</summary>
    public IReadOnlyList<AnalyticsEvent> Sent
    {
        get { lock (_gate) return _sent.ToArray(); }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    private DependencyStatus Check()
    {
        if (!_available) return DependencyStatus.UnavailableMissing;
        if (_logPath == null) return DependencyStatus.Available;
        lock (_gate)
        {
            if (_disposed) return DependencyStatus.UnavailableOther;
            if (_log != null) return DependencyStatus.Available;
            try
            {
                _log = AnalyticsEventLog.Open(_logPath, _diagnostics);
                return DependencyStatus.Available;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _diagnostics($"Analytics is off for this run: its event log {_logPath} cannot be written ({ex.Message}).");
                return DependencyStatus.UnavailableOther;
            }
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public void LogEvent(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.Log("Analytics: an event with an empty name was refused.");
            return;
        }
        if (name.Length > MaxNameLength)
        {
            Debug.Log($"Analytics: the event \"{name}\" was refused: its name has {name.Length} characters, at most {MaxNameLength} are allowed.");
            return;
        }
        if (!_collecting) return;
        lock (_gate)
        {
            if (_disposed) return;
            var time = _clock();
            if (_log != null)
            {
                try
                {
                    _log.Append(time, name);
                }
                catch (ArgumentException)
                {
                    Debug.Log("Analytics: an event was refused: its name is not valid text.");
                    return;
                }
                catch (IOException ex)
                {
                    // Reported once: a full disk would otherwise repeat itself for every event.
                    if (!_writeFailed) _diagnostics($"Analytics events are not being recorded: {ex.Message}");
                    _writeFailed = true;
                    return;
                }
            }
            if (_sent.Count == SentKept) _sent.RemoveRange(0, SentKept / 2);
            _sent.Add(new AnalyticsEvent(time, name));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _log?.Dispose();
            _log = null;
        }
    }
}
