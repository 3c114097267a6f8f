using System.Globalization;
using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Flat-shaded solids beyond the basic primitives: tapered boxes and wedges for bodies and cabins,
/// bars for frames. Units are metres; +Y up, +Z forward.</summary>
public static class MeshShapes
{
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>A box whose top face is <paramref name="topWidth"/> by <paramref name="topDepth"/>, centred
    /// <paramref name="topShiftZ"/> along Z from the bottom face's centre: a cabin with raked windows, a hood.</summary>
    /// <param name="bottom">Bottom width (X), height (Y) and bottom depth (Z); the solid is centred on the origin in Y.</param>
    public static Mesh Frustum(Vector3 bottom, float topWidth, float topDepth, float topShiftZ = 0f)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"frustum{bottom}:{topWidth}:{topDepth}:{topShiftZ}");
        if (Cache.TryGetValue(key, out var m)) return m;
        float bx = bottom.X / 2, bz = bottom.Z / 2, hy = bottom.Y / 2, tx = topWidth / 2, tz = topDepth / 2;
        Vector3[] c =
        [
            new(-bx, -hy, -bz), new(bx, -hy, -bz), new(bx, -hy, bz), new(-bx, -hy, bz),
            new(-tx, hy, topShiftZ - tz), new(tx, hy, topShiftZ - tz), new(tx, hy, topShiftZ + tz), new(-tx, hy, topShiftZ + tz),
        ];
        m = Hexahedron(key, c);
        Cache[key] = m;
        return m;
    }

    /// <summary>A ramp: full height at the back (-Z), sloping to nothing at the front (+Z).</summary>
    public static Mesh Wedge(Vector3 size) => Frustum(size, size.X, 0f, -size.Z / 2);

    /// <summary>A solid of eight corners (bottom four, then top four, each in the order -X-Z, +X-Z, +X+Z, -X+Z),
    /// convex; each face gets its own normal, and faces that collapse to an edge are left out.</summary>
    public static Mesh Hexahedron(string name, Vector3[] c)
    {
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var idx = new List<int>(36);
        var centre = Vector3.Zero;
        foreach (var p in c) centre += p;
        centre /= c.Length;
        void Quad(int a, int b, int cc, int d)
        {
            Vector3 pa = c[a], pb = c[b], pc = c[cc], pd = c[d];
            var n = Vector3.Cross(pc - pa, pd - pb);
            if (n.LengthSquared() < 1e-10f) return;
            n = Vector3.Normalize(n);
            // Wind every face counter-clockwise seen from outside, whatever order it was listed in.
            if (Vector3.Dot(n, (pa + pb + pc + pd) / 4 - centre) < 0) { (pb, pd) = (pd, pb); n = -n; }
            var i = verts.Count;
            verts.AddRange([pa, pb, pc, pd]);
            norms.AddRange([n, n, n, n]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Quad(0, 1, 2, 3);
        Quad(4, 5, 6, 7);
        Quad(0, 1, 5, 4);
        Quad(1, 2, 6, 5);
        Quad(2, 3, 7, 6);
        Quad(3, 0, 4, 7);
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
    }

    /// <summary>A square-section bar from <paramref name="from"/> to <paramref name="to"/> (local to
    /// <paramref name="parent"/>): frame tubes, roll cages, struts.</summary>
    public static GameObject Bar(GameObject parent, string name, Vector3 from, Vector3 to, float thickness, Material material)
    {
        var dir = to - from;
        var length = dir.Length();
        var up = MathF.Abs(Vector3.Normalize(dir).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return MeshFactory.Part(parent, name, MeshFactory.Box(new Vector3(thickness, thickness, length)), material,
            (from + to) / 2, Transform.LookRotation(dir, up));
    }

    /// <summary>Turns a part built along X (a cylinder) to lie along Z: lamps, exhausts and spare wheels facing forward.</summary>
    public static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>Turns a part built along X to stand along Y: stacks and posts.</summary>
    public static readonly Quaternion AlongY = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>Tilts a part about X by <paramref name="degrees"/>; positive leans its top backward (-Z).</summary>
    public static Quaternion Tilt(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
}
