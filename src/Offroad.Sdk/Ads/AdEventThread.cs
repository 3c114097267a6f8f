namespace Offroad.Sdk.Ads;

/// <summary>The network's one event thread: every ad object event is raised here, in the order it was queued,
/// never on the main thread.</summary>
/// <remarks>A handler that throws is reported through <see cref="Fault"/> and the thread goes on. Disposing stops
/// the thread; what is still queued then is dropped (the game is shutting down).</remarks>
public sealed class AdEventThread : IDisposable
{
    private readonly struct Item(Action raise, long raisedAt)
    {
        public readonly Action Raise = raise;
        /// <summary>Frames begun when the ad event was raised; -1 for other work.</summary>
        public readonly long RaisedAt = raisedAt;
    }

    private readonly Queue<Item> _queue = new();
    private long _adEventsQueued, _adEventsDone;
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
    public void Enqueue(Action raise) => Enqueue(raise, -1);

    /// <summary>Queues an ad event raised when <paramref name="raisedAt"/> frames had begun: what its handlers post
    /// carries that stamp, and <see cref="WaitForAdEvents"/> waits for it.</summary>
    public void Enqueue(Action raise, long raisedAt)
    {
        lock (_gate)
        {
            if (_stopping) return;
            _queue.Enqueue(new Item(raise, raisedAt));
            if (raisedAt >= 0) _adEventsQueued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every ad event queued so far has been raised (its handlers have posted), so a frame
    /// can drain their work deterministically. Returns at once when none is pending. The bound only guards against
    /// a handler that never returns.</summary>
    public void WaitForAdEvents()
    {
        lock (_gate)
        {
            var target = _adEventsQueued;
            while (_adEventsDone < target && !_stopping)
                if (!Monitor.Wait(_gate, 5000)) return;
        }
    }

    private void Run()
    {
        MainThreadQueue.RaisedAt = -1;
        while (true)
        {
            Item next;
            lock (_gate)
            {
                _busy = false;
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                next = _queue.Dequeue();
                _busy = true;
            }
            MainThreadQueue.RaisedAt = next.RaisedAt;
            try { next.Raise(); }
            catch (Exception ex) { Fault?.Invoke(ex); }
            finally { MainThreadQueue.RaisedAt = -1; }
            if (next.RaisedAt >= 0)
            {
                lock (_gate)
                {
                    _adEventsDone++;
                    Monitor.PulseAll(_gate);
                }
            }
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
