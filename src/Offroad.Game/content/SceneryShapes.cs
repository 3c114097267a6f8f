using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>The small meshes the scenery is made of, at unit size: a trunk, a pine crown, three boulders.</summary>
internal static class SceneryShapes
{
    private static Mesh? _trunk, _crown;
    private static readonly Mesh?[] Boulders = new Mesh?[3];

    /// <summary>A trunk 2.2 m tall standing on the origin.</summary>
    public static Mesh Trunk => _trunk ??= Shift(MeshFactory.Box(new Vector3(0.35f, 2.2f, 0.35f)), new Vector3(0, 1.1f, 0));

    /// <summary>A pine crown 4.5 m tall, 1.7 m in radius, base on the origin; no bottom face (it is never seen).</summary>
    public static Mesh Crown => _crown ??= Cone(1.7f, 4.5f, 7);

    /// <summary>A lumpy, flat-shaded boulder of radius about 1 round the origin.</summary>
    public static Mesh Boulder(int variant) => Boulders[variant] ??= Levels.RockMesh(1f, 7 + variant, splits: 1);

    private static Mesh Shift(Mesh m, Vector3 by)
    {
        var v = new Vector3[m.Vertices.Length];
        for (var i = 0; i < v.Length; i++) v[i] = m.Vertices[i] + by;
        return new Mesh(m.Name + " shifted", v, m.Normals, m.Indices);
    }

    private static Mesh Cone(float radius, float height, int segments)
    {
        var crown = new FlatTriangles();
        var apex = new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            crown.Add(p0, p1, apex);
        }
        return crown.Build($"crown{radius}:{height}");
    }
}
