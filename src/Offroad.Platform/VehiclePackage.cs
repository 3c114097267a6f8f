namespace Offroad.Platform;

/// <summary>The package the host wired into a run (<see cref="EngineRuntime.SetService{T}"/>).</summary>
public static class VehiclePackage
{
    extension(EngineRuntime runtime)
    {
        public IVehiclePackage Vehicles
        {
            get => runtime.Service<IVehiclePackage>() ?? throw new InvalidOperationException("No vehicle package was wired.");
            set => runtime.SetService(value);
        }

        public bool HasVehicles => runtime.Service<IVehiclePackage>() != null;

        /// <summary>The ground of the level being played, read by the wheels on terrain; none means firm ground everywhere.</summary>
        public IGroundSurfaces? Ground
        {
            get => runtime.Service<IGroundSurfaces>();
            set => runtime.SetService(value);
        }

        /// <summary>The tap the game installs in its run (none by default).</summary>
        public IControlsTap? ControlsTap
        {
            get => runtime.Service<IControlsTap>();
            set => runtime.SetService(value);
        }
    }
}
