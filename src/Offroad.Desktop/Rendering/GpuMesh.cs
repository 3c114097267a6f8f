using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Offroad.Desktop.Rendering;

/// <summary>An engine mesh uploaded to the GPU: one or more raylib meshes (16-bit indices, so at most
/// 65535 vertices each), plus bounds for culling.</summary>
internal sealed unsafe class GpuMesh
{
    public const int MaxChunkVertices = 65535;

    private GpuMesh(Offroad.Engine.Rendering.Mesh source, RlMesh[] chunks, int[] chunkFirstTriangle, bool shiny)
    {
        Shiny = shiny;
        Source = source;
        Chunks = chunks;
        ChunkFirstTriangle = chunkFirstTriangle;
        Centre = (source.BoundsMin + source.BoundsMax) / 2;
        Radius = (source.BoundsMax - source.BoundsMin).Length() / 2;
        foreach (var c in chunks) Triangles += c.TriangleCount;
        if (source.Colors != null)
            foreach (var c in source.Colors)
                if (c.A < 255) { SeeThroughColours = true; break; }
    }

    public Offroad.Engine.Rendering.Mesh Source { get; }
    public RlMesh[] Chunks { get; }
    /// <summary>Per chunk, the index (among the source's valid triangles, in order) of its first triangle.</summary>
    public int[] ChunkFirstTriangle { get; }
    public Vector3 Centre { get; }
    public float Radius { get; }
    public long LastUsedFrame { get; set; }
    public long Triangles { get; }
    /// <summary>Some vertex colour is not fully opaque, so the mesh is blended like a see-through material.</summary>
    public bool SeeThroughColours { get; }
    /// <summary>Some vertex carries a shine of its own (merged scenery), so the mesh needs the program with the highlight.</summary>
    public bool Shiny { get; }

    /// <summary>Uploads <paramref name="m"/>. The triangle order is reversed on the way: the view mirrors Z to
    /// go from the engine's left-handed space to OpenGL's, and a mirror turns every winding around.</summary>
    /// <param name="looks">Per vertex, emission and shininess added to the material's (merged scenery), or none.</param>
    public static GpuMesh Upload(Offroad.Engine.Rendering.Mesh m, Vector2[]? looks = null)
    {
        if (looks != null && looks.Length != m.Vertices.Length) looks = null;
        var verts = m.Vertices;
        var idx = m.Indices;
        var normals = m.Normals.Length == verts.Length ? m.Normals : null;
        var colors = m.Colors != null && m.Colors.Length == verts.Length ? m.Colors : null;
        var chunks = new List<RlMesh>();
        var remap = new int[verts.Length];
        var stamp = new int[verts.Length];
        var chunkVerts = new List<int>();
        var chunkIdx = new List<ushort>();
        var generation = 1;
        var firsts = new List<int> { 0 };
        var triangles = 0;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            var fresh = (stamp[a] != generation ? 1 : 0) + (stamp[b] != generation && b != a ? 1 : 0) +
                        (stamp[c] != generation && c != a && c != b ? 1 : 0);
            if (chunkVerts.Count + fresh > MaxChunkVertices)
            {
                chunks.Add(Build(verts, normals, colors, looks, chunkVerts, chunkIdx));
                chunkVerts.Clear();
                chunkIdx.Clear();
                generation++;
                firsts.Add(triangles);
            }
            triangles++;
            chunkIdx.Add(Local(a));
            chunkIdx.Add(Local(c));
            chunkIdx.Add(Local(b));
        }
        if (chunkIdx.Count > 0) chunks.Add(Build(verts, normals, colors, looks, chunkVerts, chunkIdx));
        if (firsts.Count > chunks.Count) firsts.RemoveAt(firsts.Count - 1);
        var shiny = false;
        if (looks != null)
            foreach (var l in looks)
                if (l.Y > 0) { shiny = true; break; }
        return new GpuMesh(m, chunks.ToArray(), firsts.ToArray(), shiny);

        ushort Local(int v)
        {
            if (stamp[v] != generation)
            {
                stamp[v] = generation;
                remap[v] = chunkVerts.Count;
                chunkVerts.Add(v);
            }
            return (ushort)remap[v];
        }
    }

    private static RlMesh Build(Vector3[] verts, Vector3[]? normals, Offroad.Engine.Core.Color[]? colors, Vector2[]? looks, List<int> use,
        List<ushort> idx)
    {
        var mesh = new RlMesh(use.Count, idx.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        if (colors != null) mesh.AllocColors();
        if (looks != null) mesh.AllocTexCoords2();
        for (var i = 0; i < use.Count; i++)
        {
            var v = verts[use[i]];
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            var n = normals != null ? normals[use[i]] : Vector3.UnitY;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            if (looks != null)
            {
                mesh.TexCoords2[i * 2] = looks[use[i]].X;
                mesh.TexCoords2[i * 2 + 1] = looks[use[i]].Y;
            }
            if (colors != null)
            {
                var c = colors[use[i]];
                mesh.Colors[i * 4] = c.R;
                mesh.Colors[i * 4 + 1] = c.G;
                mesh.Colors[i * 4 + 2] = c.B;
                mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        for (var i = 0; i < idx.Count; i++) mesh.Indices[i] = idx[i];
        Raylib.UploadMesh(ref mesh, false);
        // The GPU holds the data now; the CPU copies would only double the memory. The indices stay:
        // raylib draws a mesh indexed only while its index pointer is set.
        FreeCpu(ref mesh);
        return mesh;
    }

    private static void FreeCpu(ref RlMesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        if (mesh.Colors != null) { Raylib.MemFree(mesh.Colors); mesh.Colors = null; }
        if (mesh.TexCoords2 != null) { Raylib.MemFree(mesh.TexCoords2); mesh.TexCoords2 = null; }
    }

    public void Unload()
    {
        foreach (var c in Chunks) Raylib.UnloadMesh(c);
    }
}
