namespace Offroad.Platform;

/// <summary>Sees, and may replace, the controls the driven vehicle applies in each physics step: the game records a
/// run through it, and plays a recorded one back (the vehicle then obeys the recording, not the keyboard).</summary>
public interface IControlsTap
{
    /// <summary>Called once per physics step of the active vehicle, after its controls are read and clamped.</summary>
    void Step(IVehicle vehicle, ref VehicleControls controls);
}
