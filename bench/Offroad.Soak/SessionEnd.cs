/*
 * Carries the totals that a session run prints as its last JSON line, under property names fixed
 * by attribute, so renaming a member leaves the output unchanged.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Offroad.Soak;

/// <summary>
/// Each frame is booked to one of load, panel, driving or menu, so milliseconds over frames gives a
/// mean where the count is not zero.
/// </summary>
public sealed record SessionEnd([property: JsonPropertyName("end")] bool End, [property: JsonPropertyName("peakMb")] double PeakMb,
    [property: JsonPropertyName("frames")] long Frames,
    [property: JsonPropertyName("mainThreadJitMs")] double MainThreadJitMs,
    [property: JsonPropertyName("startupMs")] double StartupMs = 0,
    [property: JsonPropertyName("loadMs")] double LoadMs = 0,
    [property: JsonPropertyName("panelMs")] double PanelMs = 0,
    [property: JsonPropertyName("drivingMs")] double DrivingMs = 0,
    [property: JsonPropertyName("menuMs")] double MenuMs = 0,
    [property: JsonPropertyName("loadFrames")] int LoadFrames = 0,
    [property: JsonPropertyName("panelFrames")] int PanelFrames = 0,
    [property: JsonPropertyName("drivingFrames")] int DrivingFrames = 0,
    [property: JsonPropertyName("menuFrames")] int MenuFrames = 0);
