namespace Offroad.Game.Content;

/// <summary>The look of one level: its ground, its track, its sky and its fog.</summary>
public sealed record LevelMood(string Ground, Color GroundColor, Color GroundDetail, SurfacePattern Pattern,
    Color Track, Color SkyTop, Color SkyHorizon, float FogStart, float FogEnd, Color Sun, Color Ambient);
