namespace Offroad.Platform;

/// <summary>The package the host wired into the running game.</summary>
public static class VehiclePackage
{
    public static IVehiclePackage Current
    {
        get => EngineRuntime.Require().Service<IVehiclePackage>() ?? throw new InvalidOperationException("No vehicle package was wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static bool IsWired => EngineRuntime.Current?.Service<IVehiclePackage>() != null;

    /// <summary>The ground of the level being played, read by the wheels on terrain; none means firm ground everywhere.</summary>
    public static IGroundSurfaces? Ground
    {
        get => EngineRuntime.Current?.Service<IGroundSurfaces>();
        set => EngineRuntime.WireCurrent(value);
    }
}
