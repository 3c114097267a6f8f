using System.Numerics;

namespace Offroad.Engine;

/// <summary>Triangle mesh data, built by code. Each triangle (a, b, c) has Cross(b - a, c - a) pointing out of
/// the surface, which in this left-handed space looks clockwise from outside.</summary>
/// <remarks>A mesh only a window draws (a level's land, its scenery) can be made from a builder instead: its arrays are
/// built the first time anything reads them (the renderer's upload, a test), on that thread, and never headless, where
/// nothing does.</remarks>
public sealed class Mesh
{
    private Func<MeshData>? _build;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _indices = [];
    private Color[]? _colors;
    private Vector3 _boundsMin, _boundsMax;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        Name = name;
        Set(new MeshData(vertices, normals, indices, colors));
    }

    /// <summary>A mesh whose arrays <paramref name="build"/> makes when they are first read.</summary>
    public Mesh(string name, Func<MeshData> build)
    {
        Name = name;
        _build = build;
    }

    private void Set(MeshData data)
    {
        _vertices = data.Vertices;
        _normals = data.Normals;
        _indices = data.Indices;
        _colors = data.Colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _boundsMin = _vertices.Length > 0 ? min : Vector3.Zero;
        _boundsMax = _vertices.Length > 0 ? max : Vector3.Zero;
    }

    // Plans are shared by every session of a process (tests run sessions side by side): the first reader builds, under
    // the builder's own lock, and the arrays are set before the builder is let go, so no reader sees them half made.
    private void Build()
    {
        if (Volatile.Read(ref _build) is not { } build) return;
        lock (build)
        {
            if (_build == null) return;
            Set(build());
            Volatile.Write(ref _build, null);
        }
    }

    public string Name { get; }
    public Vector3[] Vertices { get { Build(); return _vertices; } }
    public Vector3[] Normals { get { Build(); return _normals; } }
    public int[] Indices { get { Build(); return _indices; } }
    /// <summary>Per-vertex tint, multiplied with the material colour; none means white.</summary>
    public Color[]? Colors { get { Build(); return _colors; } }
    public Vector3 BoundsMin { get { Build(); return _boundsMin; } }
    public Vector3 BoundsMax { get { Build(); return _boundsMax; } }

    /// <summary>Whether the arrays exist yet (false for a built-on-first-read mesh nothing has read).</summary>
    public bool IsBuilt => Volatile.Read(ref _build) == null;

    /// <summary>The renderer's own upload of this mesh (GPU buffers); owned and freed by the renderer.</summary>
    public object? RendererCache { get; set; }
}

/// <summary>The arrays of a <see cref="Mesh"/>, as a builder hands them over.</summary>
public readonly record struct MeshData(Vector3[] Vertices, Vector3[] Normals, int[] Indices, Color[]? Colors = null);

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
