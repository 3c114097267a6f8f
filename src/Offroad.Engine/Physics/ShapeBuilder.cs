/*
 * Converts a collider into Jitter shapes in the frame of the body that carries it. Build picks the
 * path by collider type: boxes and spheres are made in place, Hull serves convex colliders and
 * meshes on moving bodies, and Triangles and HeightField bake the pose into the vertices of static
 * geometry. Scale is applied first, then rotation, then translation. Results are appended to the
 * caller's list, and unusable input gives false with a reason. Height field meshes are kept in a
 * static table keyed by the height array.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Offroad.Engine.Physics;

/// <summary>Turns a collider into Jitter shapes, posed in the frame of the body that carries them.</summary>
internal static class ShapeBuilder
{
    /// <summary>Builds the shapes of <paramref name="collider"/> at <paramref name="pos"/>/<paramref name="rot"/> in the body's frame.</summary>
    /// <param name="allowTriangles">Triangle shapes have no volume; only static bodies may carry them.</param>
    /// <returns>False, with a reason, when the collider has nothing usable (zero size, empty mesh, bad numbers).</returns>
    public static bool Build(Collider collider, Vector3 pos, Quaternion rot, Vector3 scale, bool allowTriangles,
        List<RigidBodyShape> into, out string problem)
    {
        problem = "";
        // Extents use the absolute scale so that a mirrored object keeps positive sizes; centres
        // and points use the signed scale, so mirroring still moves them.
        var s = Vector3.Abs(scale);
        try
        {
            switch (collider)
            {
                case BoxCollider box:
                {
                    var size = Vector3.Abs(box.Size) * s;
                    if (!Positive(size)) { problem = $"box size {box.Size} × scale {scale} is empty"; return false; }
                    into.Add(Posed(new BoxShape(size.X, size.Y, size.Z), pos + Vector3.Transform(box.Center * scale, rot), rot));
                    return true;
                }
                case SphereCollider sphere:
                {
                    // A sphere cannot stretch per axis, so the largest axis scale wins: radius 0.5
                    // under scale (1, 2, 3) gives 1.5.
                    var r = MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                    // Written as !(r > 0) because a NaN fails every comparison and would slip
                    // through r <= 0.
                    if (!(r > 0) || !float.IsFinite(r)) { problem = $"sphere radius {sphere.Radius} is empty"; return false; }
                    into.Add(Posed(new SphereShape(r), pos + Vector3.Transform(sphere.Center * scale, rot), rot));
                    return true;
                }
                case ConvexCollider convex:
                    return Hull(convex.Points, scale, pos, rot, into, ref problem);
                case MeshCollider mesh:
                {
                    if (mesh.Mesh == null || mesh.Mesh.Indices.Length < 3) { problem = "the mesh is empty"; return false; }
                    // On a moving body the mesh becomes the convex hull of its vertices: hollows
                    // are filled and the indices go unused.
                    if (!allowTriangles) return Hull(mesh.Mesh.Vertices, scale, pos, rot, into, ref problem);
                    return Triangles(mesh.Mesh, scale, pos, rot, into, ref problem);
                }
                case HeightFieldCollider field:
                    if (!allowTriangles) { problem = "a height field cannot move; put it on an object without a Rigidbody"; return false; }
                    return HeightField(field, scale, pos, rot, into, ref problem);
                default:
                    problem = $"{collider.GetType().Name} is not a known collider";
                    return false;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            problem = ex.Message;
            // Empties the whole list, including shapes added before this call; the other failure
            // returns leave the list as it was.
            into.Clear();
            return false;
        }
    }

    /// <summary>
    /// NaN fails the comparisons, and an infinite component makes the sum infinite.
    /// </summary>
    private static bool Positive(Vector3 v) => v.X > 0 && v.Y > 0 && v.Z > 0 && float.IsFinite(v.X + v.Y + v.Z);

    private static RigidBodyShape Posed(RigidBodyShape shape, Vector3 pos, Quaternion rot)
    {
        // An offset shorter than 1e-6 with almost no rotation needs no wrapper. W is compared by
        // magnitude because a quaternion and its negative are the same rotation.
        if (pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f) return shape;
        var m = JMatrix.CreateFromQuaternion(JitterPhysicsWorld.ToJ(rot));
        var t = JitterPhysicsWorld.ToJ(pos);
        return new TransformedShape(shape, t, m);
    }

    /// <summary>
    /// Only scale goes into the points here; Posed adds rotation and position around the finished
    /// hull.
    /// </summary>
    private static bool Hull(Vector3[] points, Vector3 scale, Vector3 pos, Quaternion rot, List<RigidBodyShape> into, ref string problem)
    {
        if (points.Length < 4) { problem = "a convex hull needs at least 4 points"; return false; }
        var pts = new JVector[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i] * scale;
            // One NaN or infinity in any component leaves the sum non-finite, so a single test
            // covers all three.
            if (!float.IsFinite(p.X + p.Y + p.Z)) { problem = "a hull point is not a number"; return false; }
            pts[i] = JitterPhysicsWorld.ToJ(p);
        }
        into.Add(Posed(new PointCloudShape(pts), pos, rot));
        return true;
    }

    /// <summary>
    /// Vertices are moved into the body's frame up front, so the triangle shapes need no Posed
    /// wrapper.
    /// </summary>
    private static bool Triangles(Mesh mesh, Vector3 scale, Vector3 pos, Quaternion rot, List<RigidBodyShape> into, ref string problem)
    {
        var verts = new JVector[mesh.Vertices.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            var v = pos + Vector3.Transform(mesh.Vertices[i] * scale, rot);
            if (!float.IsFinite(v.X + v.Y + v.Z)) { problem = "a mesh vertex is not a number"; return false; }
            verts[i] = JitterPhysicsWorld.ToJ(v);
        }
        var src = mesh.Indices;
        // Rounds down to whole triangles: 10 indices give 9, and the last one is ignored.
        var n = src.Length / 3 * 3;
        var idx = new int[n];
        var normals = mesh.Normals;
        for (var t = 0; t < n; t += 3)
        {
            int a = src[t], b = src[t + 1], c = src[t + 2];
            // The unsigned cast turns a negative index into a huge number, so one comparison
            // checks both ends of the range.
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length)
            {
                problem = $"mesh index out of range at triangle {t / 3}";
                return false;
            }
            // Jitter culls triangles seen from behind (normal = (B − A) × (C − A)); face each the way the mesh's normals say.
            if (normals.Length == mesh.Vertices.Length)
            {
                // Only the sign of the dot product matters, so neither vector is normalised.
                // Corners (0,0,0), (1,0,0), (0,0,1) give (0,-1,0); with normals pointing up the
                // dot is negative, and swapping b and c turns the face up.
                var geo = Vector3.Cross(JitterPhysicsWorld.FromJ(verts[b] - verts[a]), JitterPhysicsWorld.FromJ(verts[c] - verts[a]));
                var want = Vector3.Transform(normals[a] + normals[b] + normals[c], rot);
                if (Vector3.Dot(geo, want) < 0) (b, c) = (c, b);
            }
            idx[t] = a;
            idx[t + 1] = b;
            idx[t + 2] = c;
        }
        var tm = new TriangleMesh(verts, idx, true);
        // Degenerate triangles are dropped while the mesh is built, so a filled index list can
        // still end up empty.
        if (tm.Indices.Length == 0) { problem = "every mesh triangle is degenerate"; return false; }
        into.AddRange(TriangleShape.CreateAllShapes(tm));
        return true;
    }

    private static bool HeightField(HeightFieldCollider field, Vector3 scale, Vector3 pos, Quaternion rot, List<RigidBodyShape> into,
        ref string problem)
    {
        var h = field.Heights;
        int nz = h.GetLength(0), nx = h.GetLength(1);
        if (nx < 2 || nz < 2) { problem = $"a height field needs at least 2×2 samples, has {nx}×{nz}"; return false; }
        if (!(field.CellSize > 0) || !float.IsFinite(field.CellSize)) { problem = $"cell size {field.CellSize} is not positive"; return false; }
        // Scene loads show the same level again: its triangle mesh (and the neighbour search over it) is made once.
        var cached = FieldMeshes.TryGetValue(h, out var c) && c.CellSize == field.CellSize && c.Scale == scale && c.Pos == pos && c.Rot == rot
            ? c
            : null;
        // A hit needs the same array instance and exactly equal cell size, scale and pose.
        // Anything else rebuilds the mesh and replaces the entry, as each array keeps one.
        if (cached == null)
        {
            var mesh = BuildFieldMesh(field, scale, pos, rot, out var note);
            cached = new CachedField(field.CellSize, scale, pos, rot, mesh, note);
            FieldMeshes.AddOrUpdate(h, cached);
        }
        // May be non-empty although the result is true: it then warns of replaced samples, and a
        // cache hit repeats the warning.
        problem = cached.Problem;
        // The shapes are created anew for each call; only the mesh behind them is shared.
        into.AddRange(TriangleShape.CreateAllShapes(cached.Mesh));
        return true;
    }

    /// <summary>The last triangle mesh built for each height array, with the pose it was built for.</summary>
    /// <remarks>Samples edited in place after a build are not seen; colliders are given fresh arrays.</remarks>
    private static readonly ConditionalWeakTable<float[,], CachedField> FieldMeshes = new();

    /// <summary>
    /// Keeps the inputs of the build beside its mesh, for the comparison on the next lookup. The
    /// table holds its keys weakly, so an entry does not outlive its height array.
    /// </summary>
    private sealed record CachedField(float CellSize, Vector3 Scale, Vector3 Pos, Quaternion Rot, TriangleMesh Mesh, string Problem);

    private static TriangleMesh BuildFieldMesh(HeightFieldCollider field, Vector3 scale, Vector3 pos, Quaternion rot, out string problem)
    {
        problem = "";
        var h = field.Heights;
        int nz = h.GetLength(0), nx = h.GetLength(1);
        var verts = new JVector[nx * nz];
        var bad = 0;
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
            {
                var y = h[z, x];
                // Replaced before scaling and posing, so a bad sample lies at the field's local
                // zero height, not at the body's.
                if (!float.IsFinite(y)) { y = 0; bad++; }
                var v = pos + Vector3.Transform(new Vector3(x * field.CellSize, y, z * field.CellSize) * scale, rot);
                // Row by row along x: with nx = 3, sample x = 1, z = 2 is vertex 7.
                verts[z * nx + x] = JitterPhysicsWorld.ToJ(v);
            }
        if (bad > 0) problem = $"{bad} height samples were not numbers and lie at 0";
        // Mirroring both X and Z cancels out, and the sign of Y does not change which way the
        // winding faces.
        var flip = scale.X * scale.Z < 0; // a mirrored field would face down
        // Two triangles of three indices per cell: 3×3 samples make 4 cells and 24 indices.
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        var k = 0;
        for (var z = 0; z < nz - 1; z++)
            for (var x = 0; x < nx - 1; x++)
            {
                // The cell's lowest corner; the loops stop one short because the next row and
                // column are used too. With nx = 3, x = 0, z = 1 the triangles are (3, 6, 4) and
                // (4, 6, 7).
                var a = z * nx + x;
                // (x, z), (x, z+1), (x+1, z) faces +Y under Jitter's winding.
                Tri(idx, ref k, a, a + nx, a + 1, flip);
                Tri(idx, ref k, a + 1, a + nx, a + nx + 1, flip);
            }
        return new TriangleMesh(verts, idx, true);
    }

    /// <summary>
    /// Writes one triangle and moves k on by three; flip swaps the last two corners, which reverses
    /// the facing.
    /// </summary>
    private static void Tri(int[] idx, ref int k, int a, int b, int c, bool flip)
    {
        idx[k++] = a;
        idx[k++] = flip ? c : b;
        idx[k++] = flip ? b : c;
    }
}
