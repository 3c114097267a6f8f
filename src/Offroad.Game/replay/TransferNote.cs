namespace Offroad.Game.Replay;

/// <summary>Shows the last export or import message (what was said before the panel was built is not shown).</summary>
public sealed class TransferNote : Behaviour
{
    public UiText Text = null!;
    private string _seen = "";

    protected override void Awake() => _seen = RunTransfer.LastMessageOf(Runtime);

    protected override void Update()
    {
        var said = RunTransfer.LastMessageOf(Runtime);
        if (ReferenceEquals(said, _seen)) return;
        _seen = said;
        Text.Value = said;
    }
}
