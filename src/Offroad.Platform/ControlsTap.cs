namespace Offroad.Platform;

/// <summary>The tap the game installs in the running game (none by default).</summary>
public static class ControlsTap
{
    public static IControlsTap? Current
    {
        get => EngineRuntime.Current?.Service<IControlsTap>();
        set => EngineRuntime.WireCurrent(value);
    }
}
