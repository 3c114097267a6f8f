namespace Offroad.Sdk.Ads;

/// <summary>The network's one event thread: every ad object event is raised here, in the order it was queued,
/// never on the main thread.</summary>
/// <remarks>A handler that throws is reported through <see cref="Fault"/> and the thread goes on. Disposing stops
/// the thread; what is still queued then is dropped (the game is shutting down).</remarks>
public sealed class AdEventThread : IDisposable
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private bool _stopping;

    public AdEventThread(Action<Exception>? fault = null)
    {
        Fault = fault;
        _thread = new Thread(Run) { IsBackground = true, Name = "ads events" };
        _thread.Start();
    }

    public Action<Exception>? Fault { get; }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>Events queued and not yet raised; any thread.</summary>
    public int Pending
    {
        get { lock (_gate) return _queue.Count + (_busy ? 1 : 0); }
    }

    private bool _busy;

    /// <summary>Queues <paramref name="raise"/> to run on the event thread; any thread. Dropped after dispose.</summary>
    public void Enqueue(Action raise)
    {
        lock (_gate)
        {
            if (_stopping) return;
            _queue.Enqueue(raise);
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                _busy = false;
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                next = _queue.Dequeue();
                _busy = true;
            }
            try { next(); }
            catch (Exception ex) { Fault?.Invoke(ex); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        if (!IsCurrent) _thread.Join();
    }
}
