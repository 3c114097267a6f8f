using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>A terrain height grid and the meshes drawn on it. Heights[z, x] lie at
/// (Origin.X + x × CellSize, Origin.Z + z × CellSize), as the height-field collider reads them.</summary>
public sealed class TerrainData
{
    public required float[,] Heights { get; init; }
    public required float CellSize { get; init; }
    public required Vector3 Origin { get; init; }
    public required Mesh Mesh { get; init; }
    /// <summary>The lowest and highest of <see cref="Heights"/> (every sample is finite).</summary>
    public (float Low, float High) HeightRange { get; init; }

    public int CountX => Heights.GetLength(1);
    public int CountZ => Heights.GetLength(0);

    /// <summary>Ground height at a world (x, z), bilinear between samples like the collider.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = Math.Clamp((x - Origin.X) / CellSize, 0, CountX - 1.001f);
        var fz = Math.Clamp((z - Origin.Z) / CellSize, 0, CountZ - 1.001f);
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        var h = Heights;
        var h0 = h[iz, ix] + (h[iz, ix + 1] - h[iz, ix]) * tx;
        var h1 = h[iz + 1, ix] + (h[iz + 1, ix + 1] - h[iz + 1, ix]) * tx;
        return h0 + (h1 - h0) * tz;
    }

    /// <summary>Builds the drawable grid: smooth normals and a vertex tint that lightens crests and darkens hollows and slopes.</summary>
    public static Mesh BuildMesh(string name, float[,] heights, float cellSize, float maxHeight) =>
        BuildMesh(name, heights, cellSize, maxHeight, null);

    /// <summary>As <see cref="BuildMesh(string, float[,], float, float)"/>, leaving out the cells (x, z) that
    /// <paramref name="skip"/> names.</summary>
    /// <remarks>The mesh is built when first read (a window's upload): a headless run never builds it.</remarks>
    public static Mesh BuildMesh(string name, float[,] heights, float cellSize, float maxHeight, Func<int, int, bool>? skip) =>
        new(name, () => MeshArrays(heights, cellSize, maxHeight, skip));

    private static MeshData MeshArrays(float[,] heights, float cellSize, float maxHeight, Func<int, int, bool>? skip)
    {
        var nz = heights.GetLength(0);
        var nx = heights.GetLength(1);
        var verts = new Vector3[nx * nz];
        var norms = new Vector3[nx * nz];
        var colors = new Color[nx * nz];
        var span = MathF.Max(maxHeight, 0.5f);
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
            {
                var h = heights[z, x];
                var i = z * nx + x;
                verts[i] = new Vector3(x * cellSize, h, z * cellSize);
                var hl = heights[z, Math.Max(x - 1, 0)];
                var hr = heights[z, Math.Min(x + 1, nx - 1)];
                var hd = heights[Math.Max(z - 1, 0), x];
                var hu = heights[Math.Min(z + 1, nz - 1), x];
                var n = Vector3.Normalize(new Vector3(hl - hr, 2 * cellSize, hd - hu));
                norms[i] = n;
                var shade = 0.78f + 0.22f * Math.Clamp(h / span, 0f, 1f) - 0.35f * (1 - n.Y);
                // A little per-vertex speckle breaks up the grid at a distance.
                shade += ((x * 73856093 ^ z * 19349663) & 15) / 15f * 0.06f - 0.03f;
                var s = (byte)Math.Clamp(shade * 255f, 130f, 255f);
                colors[i] = new Color(s, s, s);
            }
        var kept = 0;
        for (var z = 0; z < nz - 1; z++)
            for (var x = 0; x < nx - 1; x++)
                if (skip == null || !skip(x, z)) kept++;
        var idx = new int[kept * 6];
        var k = 0;
        for (var z = 0; z < nz - 1; z++)
            for (var x = 0; x < nx - 1; x++)
            {
                if (skip != null && skip(x, z)) continue;
                var a = z * nx + x;
                var b = a + 1;
                var c = a + nx;
                var d = c + 1;
                // Counter-clockwise seen from above (+Y).
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new MeshData(verts, norms, idx, colors);
    }
}
