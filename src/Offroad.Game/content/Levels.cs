using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Builds level content objects from their cached plans.</summary>
public static class Levels
{
    public const string SpawnTag = "Spawn_Point";
    public const string FinishTag = "FinishPoint";
    public const string HurdleTag = "hurdle";

    private static readonly Dictionary<string, Mesh> Meshes = new();
    /// <summary>The obstacles' meshes by kind, size class and variant (see <see cref="ObstacleMesh"/>): a level's dozens of
    /// obstacles find theirs at each load without a key to format.</summary>
    private static readonly Mesh?[] ObstacleMeshes = new Mesh?[4 * 3 * 3];
    private static Material? _rock, _log, _barrel, _crate, _pillar, _finishBar, _scenery, _markers;
    private static readonly Dictionary<int, Material> TrackMaterials = new();

    /// <summary>Builds level <paramref name="level"/> under <paramref name="parent"/>, active; callers hide it.</summary>
    public static LevelContent Build(int level, GameObject parent, MeshRenderer? floor = null, Camera? sky = null, DirectionalLight? sun = null)
    {
        var content = Shell(level, parent, floor, sky, sun);
        Fill(content);
        return content;
    }

    /// <summary>The level's object alone, for a scene that holds every level and shows one: its terrain, track,
    /// obstacles and finish are made when it is first shown, so a load builds (and keeps in memory) one course, not 20.</summary>
    public static LevelContent Shell(int level, GameObject parent, MeshRenderer? floor = null, Camera? sky = null, DirectionalLight? sun = null)
    {
        var root = new GameObject("Level" + level, parent);
        var content = root.AddComponent<LevelContent>();
        content.Level = level;
        content.Mood = GroundMaterials.MoodOf(level);
        content.Floor = floor;
        content.Sky = sky;
        content.Sun = sun;
        return content;
    }

    /// <summary>Adds the terrain, track, spawn point, obstacles and finish of a level (once).</summary>
    internal static void Fill(LevelContent content)
    {
        if (content.Filled || content.Level < 1) return;
        content.Filled = true;
        var level = content.Level;
        var plan = LevelPlan.For(level);
        var mood = content.Mood;
        var floor = content.Floor;
        var root = content.GameObject;
        EnsureMaterials();
        content.Route = plan.Route;

        var ground = new GameObject("Terrain", root);
        ground.Transform.LocalPosition = plan.Terrain.Origin;
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = plan.Terrain.Mesh;
        gr.Material = floor?.Material ?? GroundMaterials.All[level];
        var hf = ground.AddComponent<HeightFieldCollider>();
        hf.Heights = plan.Terrain.Heights;
        hf.HeightRange = plan.Terrain.HeightRange;
        hf.CellSize = plan.Terrain.CellSize;
        content.Ground = gr;
        content.Plan = plan;
        // Both land meshes are built from their own corner: each goes where its grid starts, or the far land lies 900 m off.
        content.FarGround = MeshFactory.Part(root, "FarLand", plan.FarLand.Mesh, gr.Material, plan.FarLand.Origin).GetComponent<MeshRenderer>()!;

        MeshFactory.Part(root, "Track", plan.TrackMesh, TrackMaterial(level, mood), Vector3.Zero);

        var spawn = new GameObject("Spawn_Point", root, SpawnTag);
        spawn.Transform.LocalPosition = plan.SpawnPosition;
        spawn.Transform.LocalRotation = plan.SpawnRotation;
        content.SpawnPoint = spawn;

        var obstacles = new GameObject("Obstacles", root);
        for (var i = 0; i < plan.Obstacles.Length; i++)
            content.Obstacles.Add(Obstacle(obstacles, plan.Obstacles[i], i));

        content.FinishPoint = Finish(root, plan);
    }

    /// <summary>Adds the marker posts, flags, trees and boulders of a level.</summary>
    internal static void Dress(LevelContent content)
    {
        var root = content.GameObject;
        var plan = LevelPlan.For(content.Level);
        EnsureMaterials();
        var markers = new GameObject("Markers", root);
        for (var i = 0; i < plan.Markers.Length; i++) MeshFactory.Part(markers, "Posts" + i, plan.Markers[i], _markers!, Vector3.Zero);

        var decor = new GameObject("Scenery", root);
        var tiers = decor.AddComponent<SceneryQuality>();
        for (var i = 0; i < plan.Scenery.Length; i++)
        {
            var chunk = plan.Scenery[i];
            tiers.Add(MeshFactory.Part(decor, "Patch" + i, chunk.Mesh, _scenery!, Vector3.Zero), chunk.Tier);
        }
    }

    private static GameObject Obstacle(GameObject parent, ObstaclePlacement p, int index)
    {
        var f = LevelPlan.SizeFactor(p.Scale);
        var size = (int)MathF.Round((f - 0.9f) / 0.2f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw);
        GameObject go;
        switch (p.Kind)
        {
            case ObstacleKind.Rock:
            {
                var r = 0.8f * f;
                var mesh = ObstacleMesh(p.Kind, size, index % 3, () => RockMesh(r, index % 3));
                go = MeshFactory.Part(parent, "Rock" + index, mesh, _rock!, p.Position + new Vector3(0, r * 0.55f, 0), rotation);
                // The collider is the rock's own bounds: a lump that stands out past a smaller sphere would let
                // the body sink into the stone before they touch.
                var (min, max) = (mesh.BoundsMin, mesh.BoundsMax); // the mesh's own, made once with it
                var box = go.AddComponent<BoxCollider>();
                box.Center = (min + max) / 2;
                box.Size = max - min;
                break;
            }
            case ObstacleKind.Log:
            {
                var len = 3.2f * f;
                go = MeshFactory.Part(parent, "Log" + index, ObstacleMesh(p.Kind, size, 0, () => MeshFactory.Cylinder(0.34f, len, 12)), _log!,
                    p.Position + new Vector3(0, 0.3f, 0), rotation);
                go.AddComponent<BoxCollider>().Size = new Vector3(len, 0.68f, 0.68f);
                break;
            }
            case ObstacleKind.Barrel:
            {
                go = MeshFactory.Part(parent, "Barrel" + index, ObstacleMesh(p.Kind, 0, 0, () => BarrelMesh(0.45f, 1.1f, 18)), _barrel!,
                    p.Position + new Vector3(0, 0.55f, 0), rotation);
                go.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1.1f, 0.9f);
                break;
            }
            default:
            {
                var s = 1.1f * f;
                go = MeshFactory.Part(parent, "Crate" + index, ObstacleMesh(p.Kind, size, 0, () => MeshFactory.Box(new Vector3(s))), _crate!,
                    p.Position + new Vector3(0, s / 2, 0), rotation);
                go.AddComponent<BoxCollider>().Size = new Vector3(s);
                break;
            }
        }
        go.Tag = HurdleTag;
        return go;
    }

    private static GameObject Finish(GameObject root, LevelPlan plan)
    {
        var finish = new GameObject("FinishPoint", root, FinishTag);
        finish.Transform.LocalPosition = plan.FinishPosition;
        finish.Transform.LocalRotation = plan.FinishRotation;
        var span = plan.HalfWidth * 2 + 1.2f;
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 2.5f, 0);
        trigger.Size = new Vector3(span, 5f, 3f);
        var pillar = Mesh("pillar", () => MeshFactory.Box(new Vector3(0.7f, 6f, 0.7f)));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var p = MeshFactory.Part(finish, s < 0 ? "PillarLeft" : "PillarRight", pillar, _pillar!, new Vector3(s * (span / 2 + 0.4f), 3f, 0));
            p.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 6f, 0.7f);
        }
        MeshFactory.Part(finish, "Banner", MeshFactory.Box(new Vector3(span + 1.5f, 1.2f, 0.3f)), _finishBar!, new Vector3(0, 6.2f, 0));
        var label = new GameObject("Label", finish);
        label.Transform.LocalPosition = new Vector3(0, 6.2f, -0.2f);
        label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var text = label.AddComponent<TextMesh>();
        text.Text = "FINISH";
        text.CharacterSize = 0.9f;
        text.Color = Color.White;
        text.Background = new Color(200, 40, 30);
        // A chequered strip on the ground marks the line itself.
        MeshFactory.Part(finish, "Line", MeshFactory.Box(new Vector3(span, 0.04f, 1.2f)), _finishBar!, new Vector3(0, 0.1f, 0));
        return finish;
    }

    private static Material TrackMaterial(int level, LevelMood mood)
    {
        if (TrackMaterials.TryGetValue(level, out var m)) return m;
        m = new Material("track " + level, mood.Track)
        {
            SecondaryColor = mood.Track.Scaled(0.85f),
            Pattern = SurfacePattern.Noise,
            PatternScale = 1.5f,
        };
        TrackMaterials[level] = m;
        return m;
    }

    private static void EnsureMaterials()
    {
        if (_rock != null) return;
        _rock = new Material("rock", new Color(128, 124, 118)) { SecondaryColor = new Color(96, 92, 88), Pattern = SurfacePattern.Noise, PatternScale = 0.8f };
        _log = new Material("log", new Color(122, 82, 48)) { SecondaryColor = new Color(94, 62, 36), Pattern = SurfacePattern.Stripes, PatternScale = 0.4f };
        // Painted steel: the hoops and the lid are the mesh's own vertex colours under this paint.
        _barrel = new Material("barrel", new Color(196, 52, 40)) { Shininess = 0.5f };
        _crate = new Material("crate", new Color(190, 146, 88)) { SecondaryColor = new Color(140, 100, 56), Pattern = SurfacePattern.Grid, PatternScale = 0.55f };
        _pillar = new Material("pillar", new Color(40, 44, 52)) { Shininess = 0.3f };
        _finishBar = new Material("finish", Color.White) { SecondaryColor = new Color(20, 20, 20), Pattern = SurfacePattern.Checker, PatternScale = 0.6f, Emission = 0.3f };
        // The scenery's colours are in its vertices; the material only adds a grain.
        _markers = new Material("markers", Color.White) { Emission = 0.25f };
        _scenery = new Material("scenery", Color.White) { SecondaryColor = new Color(200, 200, 200), Pattern = SurfacePattern.Noise, PatternScale = 0.9f };
    }

    /// <summary>The mesh of an obstacle of <paramref name="kind"/>, size class <paramref name="size"/> (0..2, see
    /// <see cref="LevelPlan.SizeFactor"/>) and <paramref name="variant"/> (0..2), made by <paramref name="make"/> the first time.</summary>
    private static Mesh ObstacleMesh(ObstacleKind kind, int size, int variant, Func<Mesh> make)
    {
        ref var slot = ref ObstacleMeshes[((int)kind * 3 + size) * 3 + variant];
        return slot ??= make();
    }

    private static Mesh Mesh(string key, Func<Mesh> make)
    {
        if (Meshes.TryGetValue(key, out var m)) return m;
        m = make();
        Meshes[key] = m;
        return m;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    private static float? _rockReach;

    /// <summary>Horizontal reach round its centre of the widest obstacle rock of unit radius: the half-diagonal of its bounds.</summary>
    internal static float RockReachPerRadius
    {
        get
        {
            if (_rockReach is { } known) return known;
            var reach = 0f;
            for (var v = 0; v < 3; v++)
            {
                var (min, max) = Bounds(RockMesh(1f, v));
                var hx = MathF.Max(-min.X, max.X);
                var hz = MathF.Max(-min.Z, max.Z);
                reach = MathF.Max(reach, MathF.Sqrt(hx * hx + hz * hz));
            }
            _rockReach = reach;
            return reach;
        }
    }

    /// <summary>A lumpy, flat-shaded rock: an octahedron split twice, its corners pushed in and out by a fixed seed.</summary>
    internal static Mesh RockMesh(float radius, int variant, int splits = 2)
    {
        var random = new Random(4099 + variant);
        var tris = new List<(Vector3, Vector3, Vector3)>();
        Vector3[] o = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[] faces = [2, 4, 0, 2, 0, 5, 2, 5, 1, 2, 1, 4, 3, 0, 4, 3, 5, 0, 3, 1, 5, 3, 4, 1];
        for (var i = 0; i < faces.Length; i += 3) tris.Add((o[faces[i]], o[faces[i + 1]], o[faces[i + 2]]));
        for (var s = 0; s < splits; s++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
            foreach (var (a, b, c) in tris)
            {
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            tris = next;
        }
        var bumps = new Dictionary<Vector3, float>();
        float Bump(Vector3 v)
        {
            var key = new Vector3(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
            if (!bumps.TryGetValue(key, out var f)) bumps[key] = f = 0.78f + random.NextSingle() * 0.38f;
            return f;
        }
        var rock = new FlatTriangles();
        var squash = new Vector3(1.1f, 0.75f, 0.95f);
        foreach (var (a, b, c) in tris)
        {
            var pa = a * Bump(a) * radius * squash;
            var pb = b * Bump(b) * radius * squash;
            var pc = c * Bump(c) * radius * squash;
            rock.Add(pa, pb, pc);
        }
        return rock.Build($"rock{radius}:{variant}");
    }

    /// <summary>An upright steel drum centred on the origin: staves bulging a little at the middle, two rolling hoops
    /// and rims in dark steel, a lid a shade darker than the paint. Smooth-shaded round its axis, so it reads as round.</summary>
    internal static Mesh BarrelMesh(float radius, float height, int segments)
    {
        var paint = Color.White;
        var steel = new Color(70, 70, 76);
        var lid = new Color(200, 200, 200);
        // Bands from the bottom up, as fractions of the height, each in one colour.
        ReadOnlySpan<float> edges = [0f, 0.05f, 0.24f, 0.3f, 0.7f, 0.76f, 0.95f, 1f];
        Color[] colours = [steel, paint, steel, paint, steel, paint, steel];
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color>();
        var idx = new List<int>();
        var half = height / 2;
        float R(float f) => radius * (0.9f + 0.1f * MathF.Sin(MathF.PI * f));
        for (var band = 0; band + 1 < edges.Length; band++)
        {
            var f0 = edges[band];
            var f1 = edges[band + 1];
            var r0 = R(f0);
            var r1 = R(f1);
            var slope = (r1 - r0) / (height * (f1 - f0));
            var b = verts.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var n = Vector3.Normalize(dir - Vector3.UnitY * slope);
                verts.Add(dir * r0 + Vector3.UnitY * (f0 * height - half));
                verts.Add(dir * r1 + Vector3.UnitY * (f1 * height - half));
                norms.Add(n);
                norms.Add(n);
                cols.Add(colours[band]);
                cols.Add(colours[band]);
            }
            for (var i = 0; i < segments; i++)
            {
                var v = b + i * 2;
                idx.AddRange([v, v + 3, v + 1, v, v + 2, v + 3]); // outward, as the engine winds them
            }
        }
        foreach (var top in (ReadOnlySpan<bool>)[false, true])
        {
            var y = top ? half : -half;
            var r = radius * 0.92f;
            var n = top ? Vector3.UnitY : -Vector3.UnitY;
            var c = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            norms.Add(n);
            cols.Add(lid);
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                verts.Add(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r));
                norms.Add(n);
                cols.Add(lid);
            }
            for (var i = 0; i < segments; i++)
                if (top) idx.AddRange([c, c + 1 + i, c + 2 + i]);
                else idx.AddRange([c, c + 2 + i, c + 1 + i]);
        }
        return new Mesh($"barrel{radius}:{height}", verts.ToArray(), norms.ToArray(), idx.ToArray(), cols.ToArray());
    }
}
