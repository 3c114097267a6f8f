namespace Offroad.Game.Replay;

/// <summary>Ends the recording when the gameplay scene goes.</summary>
public sealed class RunKeeper : Behaviour
{
    protected override void OnDestroy() => RunRecorder.Of(Runtime).End();
}
