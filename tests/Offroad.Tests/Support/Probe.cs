/*
 * Turns engine callbacks into text entries, so a test can compare the order of steps within one
 * object or, by giving several probes the same list, across objects.
 */
namespace Offroad.Tests.Support;

/// <summary>Writes every lifecycle step it receives to a shared journal as "name.Step".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Each probe starts with its own list; steps received before a shared one is assigned stay in
    /// the old list.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Off by default, so an exact journal comparison need not allow for fixed steps.
    /// </summary>
    public bool LogFixed;

    private void Note(string step) => Journal.Add($"{Name}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() { if (LogFixed) Note("FixedUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");
    protected internal override void OnCollisionEnter(Collision collision) => Note("OnCollisionEnter");
}
