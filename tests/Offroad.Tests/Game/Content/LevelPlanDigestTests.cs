using System.Numerics;
using System.Reflection;

namespace Offroad.Tests.Game.Content;

/// <summary>Every level's plan, bit for bit: the land's heights, the trail, the obstacles and posts, the scenery and every
/// mesh. The recorded runs and golden scripts drive over these numbers, so making a plan faster must not move one of
/// them by an ulp; a digest of everything a plan holds, against the one the plans had when it was taken, shows it.</summary>
public sealed class LevelPlanDigestTests
{
    /// <summary>Level 1..20's digests.</summary>
    private static readonly string[] Expected =
    [
        "95acad4b5c329675", "605b67f986c1f08e", "f87b099e335df245", "e4cf6d623c9f8ece", "a8479c126a40e907",
        "0ce2b87012769c5a", "969614c0a1253a7e", "3adeeaee54ef23bb", "018e1ecb74d3c15e", "df5c7bd3664feb34",
        "fb1a6cc7d57b63c8", "38e9976349caaa90", "8080a285cb561d9a", "aab7be4f41720242", "b757f3ac1d492096",
        "76c997504d6aa5ba", "b96fbbc9b27d1d00", "ba3bfa8bb58115ed", "28ce5ea45b88238a", "157eb0d909b35550",
    ];

    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var l = 1; l <= GroundMaterials.LevelCount; l++) d.Add(l);
        return d;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void A_level_plan_is_the_same_to_the_last_bit(int level)
    {
        // Made outside the plans kept, so the tests beside this one keep theirs.
        var plan = LevelPlan.Generate(level);
        Assert.Equal(Expected[level - 1], Digest(plan));
    }

    private static string Digest(LevelPlan plan)
    {
        var h = new Fnv();
        h.Add(plan.Level);
        h.Add(plan.Length);
        h.Add(plan.HalfWidth);
        h.Add((int)plan.OffTrailGround);
        Add(h, plan.Terrain);
        Add(h, plan.FarLand);
        Add(h, plan.TrackMesh);
        h.Add(plan.Route);
        h.Add(plan.Obstacles.Length);
        foreach (var o in plan.Obstacles)
        {
            h.Add((int)o.Kind);
            h.Add(o.Position);
            h.Add(o.Yaw);
            h.Add(o.Scale);
        }
        h.Add(plan.Posts);
        h.Add(plan.Markers.Length);
        foreach (var m in plan.Markers) Add(h, m);
        h.Add(plan.Scenery.Length);
        foreach (var s in plan.Scenery)
        {
            h.Add(s.Tier);
            Add(h, s.Mesh);
        }
        h.Add(plan.SpawnPosition);
        h.Add(plan.SpawnRotation);
        h.Add(plan.FinishPosition);
        h.Add(plan.FinishRotation);
        foreach (var f in new[] { plan.MaxGrade, plan.MaxDescent, plan.TotalClimb, plan.TopHeight, plan.Relief }) h.Add(f);
        // The trail's own samples (its profile, climbs and centre line) behind the land and the distance queries.
        var centre = typeof(LevelPlan).GetProperty("Centre", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(plan)!;
        foreach (var field in centre.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            if (field.GetValue(centre) is float f) h.Add(f);
            else if (field.GetValue(centre) is float[] a) h.Add(a);
        }
        return h.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Add(Fnv h, TerrainData land)
    {
        h.Add(land.CellSize);
        h.Add(land.Origin);
        h.Add(land.HeightRange.Low);
        h.Add(land.HeightRange.High);
        h.Add(land.CountX);
        h.Add(land.CountZ);
        foreach (var v in land.Heights) h.Add(v);
        Add(h, land.Mesh);
    }

    private static void Add(Fnv h, Mesh mesh)
    {
        h.Add(mesh.Name);
        h.Add(mesh.Vertices);
        h.Add(mesh.Normals);
        h.Add(mesh.Indices.Length);
        foreach (var i in mesh.Indices) h.Add(i);
        var colors = mesh.Colors ?? [];
        h.Add(colors.Length);
        foreach (var c in colors) h.Add(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    }

    /// <summary>64-bit FNV-1a over the bits of every number, in the order given.</summary>
    private sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037;

        public void Add(int v)
        {
            var x = Value;
            for (var b = 0; b < 4; b++) x = (x ^ (byte)(v >> (8 * b))) * 1099511628211;
            Value = x;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (var c in s) Add(c);
        }

        public void Add(float[] a)
        {
            Add(a.Length);
            foreach (var v in a) Add(v);
        }

        public void Add(Vector3[] a)
        {
            Add(a.Length);
            foreach (var v in a) Add(v);
        }
    }
}
