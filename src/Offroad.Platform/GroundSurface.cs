namespace Offroad.Platform;

/// <summary>How a patch of ground treats a tyre.</summary>
/// <param name="Grip">Share of the tyre's own friction the ground gives, 0..1 (1 on the trail).</param>
/// <param name="RollingResistance">Rolling resistance coefficient: newtons per newton of load, at any speed.</param>
/// <param name="Drag">Resistance that grows with speed, 1/s: the ground a wheel sinks into or ploughs through.</param>
/// <param name="Roughness">How hard the ground shakes the suspension, as a share of a wheel's load, 0..1.</param>
public readonly record struct GroundSurface(float Grip, float RollingResistance, float Drag, float Roughness)
{
    /// <summary>Firm, even ground: a made trail, a floor. Ground nobody describes is this.</summary>
    public static readonly GroundSurface Firm = new(1f, 0.015f, 0f, 0f);
}
