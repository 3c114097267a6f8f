using System.Collections;

namespace Offroad.Engine.Core;

/// <summary>Advances timed routines and delayed calls once per frame, after Update.</summary>
internal sealed class RoutineScheduler
{
    // Waits end when what is left is within this many seconds: summing 1/60 s steps in double
    // leaves ~1e-15 of error per step, far below it, and at a time scale of 0.0001 a frame is still
    // 1.7e-6 s of game time, far above it.
    private const double Tolerance = 1e-7;

    private readonly EngineRuntime _runtime;
    // Room ahead, so starting a routine on a level's last frames does not grow the list.
    private readonly List<Routine> _routines = new(64);
    private readonly List<Delayed> _delayed = new();

    private sealed class Delayed
    {
        public required Behaviour Owner;
        public required Action<Behaviour> Operation;
        public required string Name;
        public double Remaining;
        public long Frame;
        public bool Cancelled;
    }

    public RoutineScheduler(EngineRuntime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator body, string? name)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Routine '{name ?? body.GetType().Name}' not started: '{owner.GameObject.Name}' is inactive.");
            return null;
        }
        return Start(new Routine(owner, body, name));
    }

    /// <summary>Starts a routine made ahead (<see cref="Behaviour.PrepareCoroutine"/>).</summary>
    public Routine? Start(Routine r)
    {
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogError($"Routine '{r.Name}' not started: '{owner.GameObject.Name}' is inactive.");
            return null;
        }
        // A reusable routine stopped and started again in one frame is still listed (the list drops ended
        // routines at the end of the tick): list it once.
        if (!r.Reusable || !_routines.Contains(r)) _routines.Add(r);
        Step(r); // runs to its first wait now
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.IsDone = true;
    }

    public void Schedule(Behaviour owner, Action<Behaviour> operation, string name, float seconds) =>
        _delayed.Add(new Delayed { Owner = owner, Operation = operation, Name = name, Remaining = seconds, Frame = _runtime.CurrentFrame });

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var d in _delayed)
            if (d.Owner == owner && !d.Cancelled && d.Name == name) return true;
        return false;
    }

    public void CancelInvokes(Behaviour owner)
    {
        foreach (var d in _delayed)
            if (d.Owner == owner) d.Cancelled = true;
    }

    /// <remarks>A wait begun during this frame (in Start, Update, a click) starts counting next frame,
    /// so <c>yield return null</c> is one whole frame and a wait of s seconds lasts s seconds of frames.</remarks>
    public void Tick(double scaledDelta, double realDelta)
    {
        var frame = _runtime.Clock.FrameCount;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.WaitFrame == frame) continue;
            bool ready;
            try { ready = Ready(r, scaledDelta, realDelta); }
            catch (Exception ex)
            {
                r.IsDone = true;
                _runtime.ReportFault(ex, r.Owner, (r.Name ?? "routine") + " wait condition");
                continue;
            }
            if (ready) Step(r);
        }
        _routines.RemoveAll(static r => r.IsDone);

        var m = _delayed.Count;
        for (var i = 0; i < m; i++)
        {
            var d = _delayed[i];
            if (d.Cancelled || d.Frame == frame) continue;
            d.Remaining -= scaledDelta;
            if (d.Remaining > Tolerance) continue;
            d.Cancelled = true;
            if (d.Owner.IsDestroyed) continue;
            try { d.Operation(d.Owner); }
            catch (Exception ex) { _runtime.ReportFault(ex, d.Owner, d.Name); }
        }
        _delayed.RemoveAll(static d => d.Cancelled);
    }

    private static bool Ready(Routine r, double scaledDelta, double realDelta)
    {
        switch (r.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds or WaitForSecondsRealtime:
                r.Remaining -= r.Realtime ? realDelta : scaledDelta;
                return r.Remaining <= Tolerance;
            case WaitUntil w:
                return w.Condition();
            case Routine inner:
                return inner.IsDone;
            case AsyncOperation op:
                return op.IsDone;
            default:
                return true;
        }
    }

    private void Step(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception ex)
        {
            r.IsDone = true;
            _runtime.ReportFault(ex, r.Owner, r.Name ?? "routine");
            return;
        }
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        var current = r.Body.Current;
        r.Waiting = current;
        r.WaitFrame = _runtime.CurrentFrame;
        switch (current)
        {
            case WaitForSeconds w:
                r.Remaining = w.Seconds;
                r.Realtime = false;
                break;
            case WaitForSecondsRealtime w:
                r.Remaining = w.Seconds;
                r.Realtime = true;
                break;
            case IEnumerator nested:
                r.Waiting = Start(r.Owner, nested, null);
                break;
        }
    }
}
