/*
 * Supplies shared primitive meshes and hangs them in the scene as drawable child objects. Each
 * shape builder forms a key from its dimensions, returns the cached mesh on a hit, and otherwise
 * fills vertex, normal and index lists and stores the result under that key. Equal dimensions
 * therefore yield one mesh for many objects, so altering a returned mesh affects its other users.
 * Level and shape code passes these meshes, or its own, to the part helper, which gives no
 * collider.
 */
using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Builds the primitive meshes the scenes are made of. Units are metres; +Y is up, +Z forward.</summary>
public static class MeshFactory
{
    // Levels are built on parallel test threads too; a plain dictionary corrupted itself there.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Mesh> Cache = new();

    /// <summary>An axis-aligned box centred on the origin, flat-shaded.</summary>
    public static Mesh Box(Vector3 size)
    {
        // The key must hold every input that shapes the mesh; it also becomes the mesh's name.
        var key = $"box{size}";
        if (Cache.TryGetValue(key, out var m)) return m;
        var h = size / 2;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        // Adds one face with normal n. The axes must satisfy v × u = n, or the index order below
        // winds the face inward.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * new Vector3(h.X, h.Y, h.Z);
            // Picks the half extent along u whatever its sign: for size (0.7, 6, 0.7) and u = -X
            // this gives 0.35.
            var du = u * Vector3.Dot(Vector3.Abs(u), h);
            var dv = v * Vector3.Dot(Vector3.Abs(v), h);
            var b = verts.Count;
            // Faces share no vertices, so each corner keeps its face's own normal and edges stay
            // hard.
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (var i = 0; i < 4; i++) norms.Add(n);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        m = new Mesh(key, verts.ToArray(), norms.ToArray(), idx.ToArray());
        // Two threads may both miss and build; the later store wins, with identical geometry.
        Cache[key] = m;
        return m;
    }

    /// <summary>A cylinder along the X axis (a wheel), centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float width, int segments = 18)
    {
        var key = $"cyl{radius}:{width}:{segments}";
        if (Cache.TryGetValue(key, out var m)) return m;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        var hw = width / 2;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(0, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var p1 = new Vector3(0, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            // Radial normals match between neighbouring segments, so the side shades round; a zero
            // radius would give NaN here.
            var n0 = Vector3.Normalize(p0);
            var n1 = Vector3.Normalize(p1);
            var b = verts.Count;
            verts.AddRange([p0 + new Vector3(-hw, 0, 0), p1 + new Vector3(-hw, 0, 0), p1 + new Vector3(hw, 0, 0), p0 + new Vector3(hw, 0, 0)]);
            norms.AddRange([n0, n1, n1, n0]);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            // Each segment adds its own wedge of both end caps, making 10 vertices per segment:
            // 120 for 12 segments.
            foreach (var side in new[] { -1f, 1f })
            {
                var c = verts.Count;
                var n = new Vector3(side, 0, 0);
                verts.AddRange([new Vector3(side * hw, 0, 0), p0 + new Vector3(side * hw, 0, 0), p1 + new Vector3(side * hw, 0, 0)]);
                norms.AddRange([n, n, n]);
                // The same rim order runs opposite ways seen from either end, so one cap swaps its
                // last two indices to face outward.
                if (side > 0) idx.AddRange([c, c + 2, c + 1]); else idx.AddRange([c, c + 1, c + 2]);
            }
        }
        m = new Mesh(key, verts.ToArray(), norms.ToArray(), idx.ToArray());
        Cache[key] = m;
        return m;
    }

    /// <summary>A flat square on the XZ plane, facing up.</summary>
    public static Mesh Plane(float size)
    {
        var key = $"plane{size}";
        if (Cache.TryGetValue(key, out var m)) return m;
        var h = size / 2;
        // Only the upper side has triangles, wound to agree with the +Y normals.
        m = new Mesh(key,
            [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 2, 1, 0, 3, 2]);
        Cache[key] = m;
        return m;
    }

    /// <summary>Adds a child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition,
        Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        // An omitted rotation must become identity, since a default quaternion is all zeros and is
        // no rotation.
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}
