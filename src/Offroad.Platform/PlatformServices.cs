namespace Offroad.Platform;

/// <summary>The platform pieces the game uses, wired by the host into a run before its first scene.</summary>
/// <remarks>They live on the run's <see cref="EngineRuntime"/> and end with it; tests wire fakes into theirs. A
/// behaviour reaches them through the runtime of its own object (<see cref="Component.Runtime"/>).</remarks>
public static class PlatformServices
{
    extension(EngineRuntime runtime)
    {
        public IDeviceInfo Device
        {
            get => runtime.Service<IDeviceInfo>() ?? throw new InvalidOperationException("No device facts were wired.");
            set => runtime.SetService(value);
        }

        public ISystemShell Shell
        {
            get => runtime.Service<ISystemShell>() ?? throw new InvalidOperationException("No system shell was wired.");
            set => runtime.SetService(value);
        }
    }

    /// <summary>The device facts of the running game, for code that no run hands its own: the ads manager's static
    /// checks and the process-wide app-open manager read them here.</summary>
    public static IDeviceInfo Device =>
        EngineRuntime.Require().Service<IDeviceInfo>() ?? throw new InvalidOperationException("No device facts were wired.");
}
