using System.Numerics;

namespace Offroad.Game;

/// <summary>Where a point lies against a trail's centre line: how far along it (metres from the start), how far
/// off it (metres, on the ground plane), on which segment, and the nearest centre point itself (X, Z).</summary>
public readonly record struct TrailPoint(float Along, float Off, int Segment, Vector2 At);
