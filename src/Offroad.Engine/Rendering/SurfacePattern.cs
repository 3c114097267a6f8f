/*
 * Names the procedural patterns a Material can select through its Pattern property.
 */
namespace Offroad.Engine.Rendering;

/// <summary>
/// Plain is zero, matching the default Material sets explicitly.
/// </summary>
public enum SurfacePattern { Plain, Checker, Noise, Stripes, Grid }
