namespace Offroad.Game.Content;

/// <summary>How each ground treats a tyre: the trail is the fast way, every other ground holds less, drags and shakes.</summary>
public static class GroundSurfaces
{
    // Grip share, rolling resistance, drag (1/s), roughness. Drag sets the top speed off the trail: a vehicle that pulls
    // 7 m/s² tops out near 7 / drag m/s (on grass 0.4/s: about 17 m/s, 60 km/h, where the trail lets it reach 100).
    // A switch, not a table: a static array would be made on the first wheel's first contact, in a frame.
    public static GroundSurface Of(GroundKind kind) => kind switch
    {
        GroundKind.Grass => new(0.80f, 0.05f, 0.40f, 0.15f),
        GroundKind.Sand => new(0.65f, 0.10f, 0.58f, 0.10f),
        GroundKind.Snow => new(0.50f, 0.06f, 0.48f, 0.08f),
        GroundKind.Mud => new(0.55f, 0.12f, 0.65f, 0.22f),
        GroundKind.Rock => new(0.85f, 0.03f, 0.45f, 0.45f),
        _ => GroundSurface.Firm,
    };
}
