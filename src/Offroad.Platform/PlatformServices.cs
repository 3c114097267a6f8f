namespace Offroad.Platform;

/// <summary>The platform pieces the game uses, wired by the host into the running game before the first scene.</summary>
/// <remarks>They live on the running <see cref="EngineRuntime"/> and end with it; tests wire fakes into theirs.</remarks>
public static class PlatformServices
{
    public static IDeviceInfo Device
    {
        get => EngineRuntime.Require().Service<IDeviceInfo>() ?? throw new InvalidOperationException("No device facts were wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static ISystemShell Shell
    {
        get => EngineRuntime.Require().Service<ISystemShell>() ?? throw new InvalidOperationException("No system shell was wired.");
        set => EngineRuntime.WireCurrent(value);
    }
}
