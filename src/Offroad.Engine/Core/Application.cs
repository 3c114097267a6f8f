namespace Offroad.Engine.Core;

/// <summary>Quitting, for game code; the host ends the run after the frame.</summary>
public static class Application
{
    public static void Quit() => EngineRuntime.Require().RequestQuit(0);
    public static bool IsHeadless => EngineRuntime.Require().IsHeadless;

    /// <summary>The running game's "application resumed" signal (<see cref="EngineRuntime.ApplicationResumed"/>).</summary>
    public static event Action? Resumed
    {
        add => EngineRuntime.Require().ApplicationResumed += value;
        remove => EngineRuntime.Require().ApplicationResumed -= value;
    }
}
