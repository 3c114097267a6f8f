using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Offroad.Engine.Core;

/// <summary>A component with a lifecycle that the engine calls.</summary>
/// <remarks>
/// Order, per object: <see cref="Awake"/> when the object is first active (after its scene is fully
/// built, so fields set by the builder are there), then <see cref="OnEnable"/>; <see cref="Start"/>
/// before its first <see cref="Update"/>; <see cref="OnDisable"/> when it or its object is switched
/// off. Hiding the object also ends its timed routines; delayed calls survive until it is destroyed.
/// </remarks>
// The loop asks each type whether it overrides its per-frame steps (non-public methods): kept through trimming.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Registered;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed || !GameObject.ActiveInHierarchy) return;
            if (value) GameObject.Runtime.Lifecycle.CallEnable(this);
            else GameObject.Runtime.Lifecycle.CallDisable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine, null);

    /// <summary>Starts the routine registered as <paramref name="methodName"/> (<see cref="Operations.Routine{T}(string, Func{T, IEnumerator})"/>;
    /// no argument or one).</summary>
    public Routine? StartCoroutine(string methodName, object? argument = null)
    {
        if (argument == null && _prepared != null)
            for (var i = 0; i < _prepared.Count; i++)
            {
                if (_prepared[i].Name != methodName) continue;
                var ready = _prepared[i];
                _prepared.RemoveAt(i);
                return GameObject.Runtime.Routines.Start(ready);
            }
        IEnumerator? e;
        if (argument == null) e = Operations.FindRoutine(GetType(), methodName)?.Invoke(this);
        else e = Operations.FindRoutineWithArgument(GetType(), methodName)?.Invoke(this, argument);
        if (e == null)
        {
            Debug.LogError($"Routine '{methodName}' not found on {GetType().Name}.");
            return null;
        }
        return GameObject.Runtime.Routines.Start(this, e, methodName);
    }

    private List<Routine>? _prepared;

    /// <summary>A routine made ahead that can be started again and again: each start rewinds
    /// <paramref name="body"/> (<see cref="IEnumerator.Reset"/>, so it must support it) and runs it from the top.</summary>
    /// <remarks>For a routine that starts on a frame that must not allocate, more than once in a scene (an obstacle's
    /// blink at every hit). Start it with <see cref="StartCoroutine(Routine)"/>.</remarks>
    public Routine MakeReusableRoutine(IEnumerator body, string? name = null) => new(this, body, name) { IsDone = true, Reusable = true };

    /// <summary>Starts a reusable routine (see <see cref="MakeReusableRoutine"/>); false when it is still running.</summary>
    public bool StartCoroutine(Routine routine)
    {
        if (!routine.Reusable || routine.Owner != this) throw new ArgumentException("Only this behaviour's reusable routines start again.", nameof(routine));
        if (!routine.IsDone) return false;
        routine.Rewind();
        return GameObject.Runtime.Routines.Start(routine) != null;
    }

    /// <summary>Makes the routine method <paramref name="methodName"/> (no argument) ready ahead, at load: the
    /// next <see cref="StartCoroutine(string, object?)"/> of that name starts it without reflection or allocation.</summary>
    /// <remarks>One start per preparation (an iterator runs once); later starts of the name take the ordinary path.
    /// For routines that start on a frame that must not allocate, such as the end of a level.</remarks>
    public void PrepareCoroutine(string methodName)
    {
        var routine = Operations.FindRoutine(GetType(), methodName);
        if (routine == null)
        {
            Debug.LogError($"Routine '{methodName}' not found on {GetType().Name}.");
            return;
        }
        if (routine(this) is not { } body) return;
        (_prepared ??= new List<Routine>(2)).Add(new Routine(this, body, methodName));
    }

#pragma warning disable CA1822 // a behaviour's routine calls are its own members, as StartCoroutine is
    public void StopCoroutine(Routine routine) => routine.Stop();
#pragma warning restore CA1822
    public void StopCoroutine(string methodName) => GameObject.Runtime.Routines.StopByName(this, methodName);
    public void StopAllCoroutines() => GameObject.Runtime.Routines.StopAll(this);

    /// <summary>Calls the operation registered as <paramref name="methodName"/> (<see cref="Operations.Action{T}"/>)
    /// after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var operation = Operations.FindAction(GetType(), methodName);
        if (operation == null)
        {
            Debug.LogError($"Operation '{methodName}' not found on {GetType().Name}.");
            return;
        }
        GameObject.Runtime.Routines.Schedule(this, operation, methodName, seconds);
    }

    public bool IsInvoking(string methodName) => GameObject.Runtime.Routines.IsInvoking(this, methodName);
    public void CancelInvoke() => GameObject.Runtime.Routines.CancelInvokes(this);

    internal override void OnHierarchyActiveChanged(bool active)
    {
        var lifecycle = GameObject.Runtime.Lifecycle;
        if (active) lifecycle.OnActivated(this);
        else lifecycle.OnDeactivated(this);
    }

    internal override void OnRemoved() => GameObject.Runtime.Lifecycle.OnDestroyed(this);
}
