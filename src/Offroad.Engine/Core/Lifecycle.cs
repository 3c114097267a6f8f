namespace Offroad.Engine.Core;

/// <summary>Calls the behaviours' entry steps at the right moments and keeps the per-frame lists.</summary>
/// <remarks>Lists hold only behaviours whose type overrides the step, so an object with no
/// <c>Update</c> costs nothing per frame. Destroyed entries are swept at the end of the frame, never
/// while a list is being walked.</remarks>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _runtime;
    // Room ahead: a panel shown for the first time (the win panel, on the win frame) wakes, starts and registers
    // its behaviours then, and a list growing there would allocate on that frame.
    private const int Room = 256;
    private readonly List<Behaviour> _updates = new(Room);
    private readonly List<Behaviour> _lateUpdates = new(Room);
    private readonly List<Behaviour> _fixedUpdates = new(Room);
    private readonly List<Behaviour> _pendingStart = new(Room);
    private readonly List<Behaviour> _startBatch = new(Room);
    private readonly List<Behaviour> _awakeBatch = new(Room);
    private bool _dirty;

    public Lifecycle(EngineRuntime runtime) => _runtime = runtime;

    public void OnComponentAdded(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        var t = b.GetType();
        if (ReflectionCache.Overrides_(t, nameof(Behaviour.Update))) _updates.Add(b);
        if (ReflectionCache.Overrides_(t, nameof(Behaviour.LateUpdate))) _lateUpdates.Add(b);
        if (ReflectionCache.Overrides_(t, nameof(Behaviour.FixedUpdate))) _fixedUpdates.Add(b);
        // While a scene is being built, Awake waits until the whole scene exists.
        if (!b.GameObject.Scene.IsBuilding && b.GameObject.ActiveInHierarchy) Activate(b);
    }

    public void OnActivated(Behaviour b)
    {
        if (!b.Registered || b.GameObject.Scene.IsBuilding) return;
        Activate(b);
    }

    /// <summary>Awake (once) and OnEnable for a behaviour whose object is now active.</summary>
    public void Activate(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { b.Awake(); }
            catch (Exception ex) { _runtime.ReportFault(ex, b, nameof(Behaviour.Awake)); }
            // Awake may have hidden its own object.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled) CallEnable(b);
    }

    public void CallEnable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        if (!b.Started) _pendingStart.Add(b);
        try { b.OnEnable(); }
        catch (Exception ex) { _runtime.ReportFault(ex, b, nameof(Behaviour.OnEnable)); }
    }

    public void CallDisable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception ex) { _runtime.ReportFault(ex, b, nameof(Behaviour.OnDisable)); }
    }

    public void OnDeactivated(Behaviour b)
    {
        // A routine may have been started before Awake (by a scene builder); hiding ends it all the same.
        _runtime.Routines.StopAll(b);
        if (b.Awoken) CallDisable(b);
    }

    public void OnDestroyed(Behaviour b)
    {
        _runtime.Routines.StopAll(b);
        _runtime.Routines.CancelInvokes(b);
        if (b.Awoken)
        {
            try { b.OnDestroy(); }
            catch (Exception ex) { _runtime.ReportFault(ex, b, nameof(Behaviour.OnDestroy)); }
        }
        _dirty = true;
    }

    /// <summary>Awakes every active behaviour of a freshly built scene, object by object in creation order.</summary>
    /// <remarks>The behaviours are listed first: an Awake may create, hide, destroy or move objects
    /// (to the keep-alive scene), and none of that may make the walk skip or repeat one.</remarks>
    public void AwakeScene(Scene scene)
    {
        _awakeBatch.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectTree(roots[i]);
        for (var i = 0; i < _awakeBatch.Count; i++) Activate(_awakeBatch[i]);
        _awakeBatch.Clear();
    }

    private void CollectTree(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Registered) _awakeBatch.Add(b);
        for (var i = 0; i < go.Transform.ChildCount; i++) CollectTree(go.Transform.GetChild(i).GameObject);
    }

    public void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled || !b.EnabledCalled) continue; // runs when enabled again
                b.Started = true;
                try { b.Start(); }
                catch (Exception ex) { _runtime.ReportFault(ex, b, nameof(Behaviour.Start)); }
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdates() => RunEach(_updates, static b => b.Update(), nameof(Behaviour.Update));

    public void RunLateUpdates() => RunEach(_lateUpdates, static b => b.LateUpdate(), nameof(Behaviour.LateUpdate));

    public void RunFixedUpdates() => RunEach(_fixedUpdates, static b => b.FixedUpdate(), nameof(Behaviour.FixedUpdate));

    /// <summary>One per-frame step over its list: behaviours that have started and are enabled, each fault reported
    /// with the step's name and the rest still run. The count is read once, so a behaviour added during the step
    /// waits for the next frame. The steps are static lambdas: a frame allocates nothing here.</summary>
    private void RunEach(List<Behaviour> list, Action<Behaviour> step, string name)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.Started || !b.EnabledCalled || b.IsDestroyed) continue;
            try { step(b); }
            catch (Exception ex) { _runtime.ReportFault(ex, b, name); }
        }
    }

    // A static lambda's delegate is made on the first call that passes it, and a run's first contact comes in the
    // middle of a level (64 bytes in that frame): made with the runtime instead.
    private readonly Action<Behaviour, Collider> _triggerEnter = static (b, c) => b.OnTriggerEnter(c);
    private readonly Action<Behaviour, Collision> _collisionEnter = static (b, c) => b.OnCollisionEnter(c);

    /// <summary>Delivers a trigger entry to the behaviours of <paramref name="self"/>.</summary>
    public void DispatchTriggerEnter(GameObject self, Collider other) =>
        DispatchContact(self, other, _triggerEnter, nameof(Behaviour.OnTriggerEnter));

    public void DispatchCollisionEnter(GameObject self, Collision collision) =>
        DispatchContact(self, collision, _collisionEnter, nameof(Behaviour.OnCollisionEnter));

    /// <summary>One contact to every active and enabled behaviour of <paramref name="self"/>, each fault reported
    /// with the step's name and the rest still told. The deliveries are made with the runtime: a contact allocates nothing.</summary>
    private void DispatchContact<T>(GameObject self, T contact, Action<Behaviour, T> deliver, string step)
    {
        var comps = self.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { deliver(b, contact); }
            catch (Exception ex) { _runtime.ReportFault(ex, b, step); }
        }
    }

    public void Sweep()
    {
        if (!_dirty) return;
        _dirty = false;
        _updates.RemoveAll(static b => b.IsDestroyed);
        _lateUpdates.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdates.RemoveAll(static b => b.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
    }
}
