namespace Offroad.Tests.Engine.Ui;

/// <summary>Asks the UI for its draw list from inside its own lifecycle steps, in the middle of the change that calls
/// them, and checks it against a full walk then and there; a mismatch throws, and the runtime reports it as a fault.</summary>
public sealed class CollectingProbe : Behaviour
{
    private void Check(string step)
    {
        var runtime = GameObject.Runtime;
        runtime.Ui.Collect();
        if (!FullUiWalk.Of(runtime).SequenceEqual(runtime.Ui.Visible))
            throw new InvalidOperationException($"the UI's list differs from a full walk in {Name}.{step}");
    }

    protected internal override void Awake() => Check(nameof(Awake));
    protected internal override void OnEnable() => Check(nameof(OnEnable));
    protected internal override void OnDisable() => Check(nameof(OnDisable));
    protected internal override void OnDestroy() => Check(nameof(OnDestroy));
}
