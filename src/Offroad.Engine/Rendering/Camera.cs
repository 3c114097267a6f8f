namespace Offroad.Engine.Rendering;

/// <summary>A perspective camera; the one tagged "MainCamera" (or else the first active one) is drawn.</summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1500f;
    public Color SkyTop { get; set; } = new(90, 150, 220);
    public Color SkyHorizon { get; set; } = new(200, 220, 235);
    public Color FogColor { get; set; } = new(200, 220, 235);
    /// <summary>Distances where fog starts and where it hides everything, in world units.</summary>
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 600f;
    public bool Enabled { get; set; } = true;

    /// <summary>The camera the renderer uses this frame, or none.</summary>
    public static Camera? Main
    {
        get
        {
            var scenes = EngineRuntime.Require().Scenes;
            var tagged = scenes.FindWithTag(MainTag)?.GetComponent<Camera>();
            if (tagged is { Enabled: true }) return tagged;
            foreach (var c in scenes.FindObjectsOfType<Camera>())
                if (c.Enabled) return c;
            return null;
        }
    }
}
