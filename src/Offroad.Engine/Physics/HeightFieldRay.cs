using System.Numerics;

namespace Offroad.Engine.Physics;

/// <summary>Ray casts straight against a height field's bilinear-free triangle surface, in the field's own frame.</summary>
internal static class HeightFieldRay
{
    public static bool Cast(HeightFieldCollider field, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        var t = field.Transform;
        // The field's pose read once (each read walks up its parents), applied as Transform.InverseTransformPoint does.
        var pose = new Pose(t.Position, t.Rotation, t.LossyScale);
        var o = pose.ToLocal(origin);
        var e = pose.ToLocal(origin + dir * maxDistance);
        var nz = field.Heights.GetLength(0);
        var nx = field.Heights.GetLength(1);
        if (nx < 2 || nz < 2 || !(field.CellSize > 0)) return false;
        float sizeX = (nx - 1) * field.CellSize, sizeZ = (nz - 1) * field.CellSize;
        // Steps of a quarter cell across the ground, then bisection: exact enough for wheels and cameras.
        var flat = new Vector2(e.X - o.X, e.Z - o.Z).Length();
        var steps = Math.Clamp((int)(flat / (field.CellSize * 0.25f)) + 1, 1, 4096);
        var memo = new SurfaceMemo(float.NaN, float.NaN, 0);
        float prevU = 0, prevGap = Gap(field, o, sizeX, sizeZ, out var inside, ref memo);
        if (inside && prevGap < 0) return false; // starts under the ground
        for (var i = 1; i <= steps; i++)
        {
            var u = (float)i / steps;
            var p = Vector3.Lerp(o, e, u);
            var gap = Gap(field, p, sizeX, sizeZ, out inside, ref memo);
            if (inside && gap <= 0 && prevGap > 0)
            {
                float lo = prevU, hi = u;
                for (var k = 0; k < 20; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Gap(field, Vector3.Lerp(o, e, mid), sizeX, sizeZ, out _, ref memo) > 0) lo = mid; else hi = mid;
                }
                distance = hi * maxDistance;
                var hp = Vector3.Lerp(o, e, hi);
                normal = Normal(field, hp.X, hp.Z, pose);
                return true;
            }
            prevU = u;
            prevGap = inside ? gap : 1f;
        }
        return false;
    }

    private static float Gap(HeightFieldCollider f, Vector3 p, float sizeX, float sizeZ, out bool inside, ref SurfaceMemo memo)
    {
        inside = p.X >= 0 && p.Z >= 0 && p.X <= sizeX && p.Z <= sizeZ;
        if (!inside) return 1f;
        // A ray straight down (a camera's, a wheel's on level ground) asks for the same ground point at every step of
        // its bisection: the height there is taken once.
        if (p.X != memo.X || p.Z != memo.Z) memo = new SurfaceMemo(p.X, p.Z, Surface(f, p.X, p.Z));
        return p.Y - memo.Height;
    }

    /// <summary>The last ground point a cast asked for and its height.</summary>
    private readonly record struct SurfaceMemo(float X, float Z, float Height);

    /// <summary>Height on the two triangles of a cell, split the way the collision mesh is.</summary>
    public static float Surface(HeightFieldCollider f, float x, float z)
    {
        var h = f.Heights;
        var nz = h.GetLength(0);
        var nx = h.GetLength(1);
        var fx = Math.Clamp(x / f.CellSize, 0, nx - 1.0001f);
        var fz = Math.Clamp(z / f.CellSize, 0, nz - 1.0001f);
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        var h00 = H(h[iz, ix]);
        var h10 = H(h[iz, ix + 1]);
        var h01 = H(h[iz + 1, ix]);
        var h11 = H(h[iz + 1, ix + 1]);
        // Diagonal from (x+1, z) to (x, z+1).
        return tx + tz <= 1
            ? h00 + (h10 - h00) * tx + (h01 - h00) * tz
            : h11 + (h01 - h11) * (1 - tx) + (h10 - h11) * (1 - tz);
    }

    private static float H(float v) => float.IsFinite(v) ? v : 0f;

    private static Vector3 Normal(HeightFieldCollider f, float x, float z, in Pose t)
    {
        var d = f.CellSize * 0.25f;
        var dx = Surface(f, x + d, z) - Surface(f, x - d, z);
        var dz = Surface(f, x, z + d) - Surface(f, x, z - d);
        var local = Vector3.Normalize(new Vector3(-dx, 2 * d, -dz));
        var s = t.Scale;
        var n = new Vector3(local.X / s.X, local.Y / s.Y, local.Z / s.Z);
        return Vector3.Normalize(Vector3.Transform(n, t.Rotation));
    }

    /// <summary>A transform's world position, rotation and scale, taken once for a whole cast.</summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public Vector3 ToLocal(Vector3 world)
        {
            var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
            var s = Scale;
            return new Vector3(s.X != 0 ? d.X / s.X : 0, s.Y != 0 ? d.Y / s.Y : 0, s.Z != 0 ? d.Z / s.Z : 0);
        }
    }
}
