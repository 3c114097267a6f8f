using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Collects flat-shaded triangles into a mesh: each triangle has three vertices of its own, all with the
/// face's normal, so no two faces share a smoothed edge.</summary>
public sealed class FlatTriangles
{
    private readonly List<Vector3> _verts = new();
    private readonly List<Vector3> _norms = new();
    private readonly List<int> _idx = new();

    /// <summary>Adds the triangle wound as given; its normal is (b - a) × (c - a), normalised.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var first = _verts.Count;
        _verts.AddRange([a, b, c]);
        _norms.AddRange([n, n, n]);
        _idx.AddRange([first, first + 1, first + 2]);
    }

    public Mesh Build(string name) => new(name, _verts.ToArray(), _norms.ToArray(), _idx.ToArray());
}
