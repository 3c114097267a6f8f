namespace Offroad.Sdk.Ads;

/// <summary>The network's posting utility: actions queued from any thread, run on the engine's main thread by
/// its frame loop, once each, in posting order, at the earliest in the frame after the post.</summary>
/// <remarks>
/// Posting takes a lock of this queue's own (never the engine's) and appends to a preallocated list; the drain
/// swaps that list with a second one under the lock and runs it outside the lock, so a handler that posts again
/// never waits for the frame. Each post is stamped with the engine's count of frames begun: the drain of a frame
/// runs only what was stamped before that frame began, so work posted during a frame (on the main thread or on
/// the event thread) waits for the next one. An ad event's handler posts with the stamp of the moment the event
/// was raised (<see cref="RaisedAt"/>), so its work runs in the frame after the event, however the threads were
/// scheduled. An empty drain takes the lock and allocates nothing.
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly struct Posted(Action action, long stamp)
    {
        public readonly Action Action = action;
        public readonly long Stamp = stamp;
    }

    private readonly EngineRuntime _runtime;
    private readonly object _gate = new();
    private List<Posted> _incoming = new(256);
    private List<Posted> _running = new(256);

    public MainThreadQueue(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>On the event thread while it raises an ad event: the frames begun when the event was raised; on other threads 0 or -1: none.</summary>
    [ThreadStatic] internal static long RaisedAt;

    /// <summary>Actions waiting; any thread.</summary>
    public int Count
    {
        get { lock (_gate) return _incoming.Count; }
    }

    /// <summary>Queues <paramref name="action"/>; any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var raised = RaisedAt;
        var stamp = raised > 0 ? raised : _runtime.FramesBegun;
        lock (_gate) _incoming.Add(new Posted(action, stamp));
    }

    /// <summary>Runs what was posted before the current frame began. Main thread, once per frame.</summary>
    public void Drain()
    {
        var frame = _runtime.FramesBegun;
        List<Posted> batch;
        lock (_gate)
        {
            var n = _incoming.Count;
            if (n == 0) return;
            var waiting = 0;
            for (var i = 0; i < n; i++)
                if (_incoming[i].Stamp >= frame) waiting++;
            if (waiting == n) return;
            if (waiting == 0)
            {
                batch = _incoming;
                _incoming = _running;
            }
            else
            {
                // Some were posted during this frame: they stay queued, in their order, the rest run now in theirs.
                batch = _running;
                var kept = 0;
                for (var i = 0; i < n; i++)
                {
                    var p = _incoming[i];
                    if (p.Stamp < frame) batch.Add(p);
                    else _incoming[kept++] = p;
                }
                _incoming.RemoveRange(kept, n - kept);
            }
            _running = batch; // back to the spare slot once run
        }
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                try { batch[i].Action(); }
                catch (Exception ex) { _runtime.ReportFault(ex, "posted ads action"); }
            }
        }
        finally
        {
            batch.Clear();
        }
    }
}
