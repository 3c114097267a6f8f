using System.Numerics;

namespace Offroad.Engine.Rendering;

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
