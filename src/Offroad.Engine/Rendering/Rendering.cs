using System.Numerics;

namespace Offroad.Engine;

/// <summary>Triangle mesh data, built by code. Each triangle (a, b, c) has Cross(b - a, c - a) pointing out of
/// the surface, which in this left-handed space looks clockwise from outside.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    /// <summary>Per-vertex tint, multiplied with the material colour; none means white.</summary>
    public Color[]? Colors { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>The renderer's own upload of this mesh (GPU buffers); owned and freed by the renderer.</summary>
    public object? RendererCache { get; set; }
}

public enum SurfacePattern { Plain, Checker, Noise, Stripes, Grid }

/// <summary>How a surface looks: a colour, an optional procedural pattern and a glow.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Color SecondaryColor { get; set; } = Color.Black;
    public SurfacePattern Pattern { get; set; } = SurfacePattern.Plain;
    /// <summary>World units per pattern tile.</summary>
    public float PatternScale { get; set; } = 4f;
    /// <summary>0..1: how much the colour ignores the light (signs, lamps, highlights).</summary>
    public float Emission { get; set; }
    public float Shininess { get; set; }

    public override string ToString() => Name;
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled { get; set; } = true;
}

/// <summary>Text floating in the world (a number plate, a sign).</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.Black;
    /// <summary>Height of a line, in world units.</summary>
    public float CharacterSize { get; set; } = 0.1f;
    public Color? Background { get; set; }
}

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

/// <summary>The sun: a direction the light travels, a colour, and the ambient fill.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color Color { get; set; } = new(255, 244, 226);
    public Color Ambient { get; set; } = new(110, 118, 135);
}
