using System.Numerics;
using System.Runtime.CompilerServices;

namespace Offroad.Game.Content;

/// <summary>The land round a level's trail: hills and valleys to the horizon, the wall that keeps the vehicle in, the
/// scenery on them, and the answers to "where is the trail" and "what ground is this".</summary>
public sealed partial class LevelPlan
{
    /// <summary>How far from the trail's centre line the land starts to rise into the level's wall, metres.</summary>
    public const float BoundaryDistance = 62f;

    /// <summary>The wall climbs this high over <see cref="WallRun"/> metres (steeper than any tyre holds), then on at 0.9 m a metre.</summary>
    private const float WallHeight = 24f, WallRun = 14f;

    /// <summary>Terrain cells per cell of the far land; the grid's edges fall on far samples, so the two meshes meet.</summary>
    private const int FarStep = 10;

    /// <summary>How far the far land reaches past the grid, metres: past the camera's far plane from anywhere inside the wall.</summary>
    private const float FarReach = 900f;

    /// <summary>Scenery is merged into square patches this wide, metres: small enough for the renderer to leave patches out of view.</summary>
    private const float PatchSize = 200f;

    /// <summary>Horizontal distance from <paramref name="position"/> to the trail's centre line, metres (to its nearer end
    /// beyond the spawn or the finish). Allocates nothing.</summary>
    public float TrailDistance(Vector3 position) => Centre.Line.DistanceOff(position);

    /// <summary>How far along the trail the point of the centre line nearest <paramref name="position"/> lies, metres from
    /// the start line in Z (the axis the trail's profile is sampled on, not the length of the winding line).</summary>
    public float TrailAlong(Vector3 position) => Centre.Line.Locate(position.X, position.Z).At.Y;

    /// <summary>The ground at <paramref name="position"/>: the trail's band, the level's own ground beside it, rock on the wall.</summary>
    public GroundKind GroundAt(Vector3 position)
    {
        var d = TrailDistance(position);
        if (d <= HalfWidth) return GroundKind.Trail;
        return d >= BoundaryDistance + 2f ? GroundKind.Rock : OffTrailGround;
    }

    public GroundSurface SurfaceAt(Vector3 point) => GroundSurfaces.Of(GroundAt(point));

    private static float WallRise(float d) =>
        WallHeight * SmoothStep(BoundaryDistance, BoundaryDistance + WallRun, d) + 0.9f * MathF.Max(0, d - BoundaryDistance - WallRun);

    /// <summary>The ground at (x, z): the trail's band, the land beside it, the wall and the far hills, never below 0.</summary>
    /// <remarks>The noise coordinates and the trail's ground across the row come in worked out, once per row and column of
    /// the grid (<see cref="SampleLand"/>); they are what this point alone would make of them.</remarks>
    private static float LandAt(Course c, float t, float halfWidth, float x, float z, in TrackLine track, in LandAxes column, in LandAxes row)
    {
        // The grids are sampled row by row, so the last sample's nearest segment is where to look first.
        var near = c.Line.Locate(x, z, c.LastSegment);
        c.LastSegment = near.Segment;
        var (d, along) = (near.Off, near.At.Y);
        var trackH = Course.TrackHeight(track, x, c.Bumps.Sample(row.Bumps, column.Bumps));
        var trail = c.ProfileAt(along);
        var hills = c.Hills.Fractal(column.Hills, row.Hills);
        var far = SmoothStep(30f, 400f, d);
        // Beside the trail the land keeps near its height and rolls gently; further out it rolls on its own, in hills
        // that grow with the distance. Where the trail runs low the land only rises from it, so no ground dips under 0.
        var amp = (3f + 7f * t) * (1 - far) + (16f + 30f * t) * far;
        var bias = 0.42f * SmoothStep(0.5f, 5f, trail) * (1 - far);
        var land = trail * (1 - far) + c.MeanHeight * far + (hills - bias) * amp;
        // Ridged peaks far off make the skyline, and the land bowls up toward the rim so no edge shows against the sky.
        // Nearer than the peaks start their share is +0, and so is the share times any ridge (a square): no noise needed.
        var peaks = SmoothStep(180f, 650f, d);
        if (peaks == 0)
        {
            land += 0.08f * MathF.Max(0, d - 300f);
        }
        else
        {
            var ridge = 1 - MathF.Abs(c.Ridges.Fractal(column.Ridges, row.Ridges) * 2 - 1);
            land += peaks * ridge * ridge * (45f + 55f * t) + 0.08f * MathF.Max(0, d - 300f);
        }
        land += WallRise(d);
        // Beyond the course's ends the band widens into a flat pad for 30 m, so spawn and finish sit level.
        var band = MathF.Max(0, d - 0.6f * MathF.Min(MathF.Abs(z - along), 30f));
        var blend = SmoothStep(halfWidth, halfWidth + 14f, band);
        return MathF.Max(trackH + (land - trackH) * blend, 0f);
    }

    /// <summary>The terrain's grid (drivable land, the wall and a strip past it) and the far land round it.</summary>
    private static TerrainData BuildLand(int level, float t, Course course, float length, float halfWidth, out TerrainData far)
    {
        float minCx = float.MaxValue, maxCx = float.MinValue, sum = 0;
        foreach (var x in course.Xs) { minCx = MathF.Min(minCx, x); maxCx = MathF.Max(maxCx, x); }
        foreach (var h in course.Profile) sum += h;
        course.MeanHeight = sum / course.Profile.Length;

        var big = CellSize * FarStep;
        var margin = BoundaryDistance + WallRun + 24f;
        var minX = MathF.Floor((minCx - margin) / big) * big;
        var maxX = MathF.Ceiling((maxCx + margin) / big) * big;
        var minZ = MathF.Floor(-margin / big) * big;
        var maxZ = MathF.Ceiling((length + margin) / big) * big;
        var nx = (int)MathF.Round((maxX - minX) / CellSize) + 1;
        var nz = (int)MathF.Round((maxZ - minZ) / CellSize) + 1;
        var heights = SampleLand(course, t, halfWidth, length, minX, minZ, CellSize, nx, nz);
        // The grid's rim lies straight between the far samples on it, as the far land's edge does: no crack between them.
        for (var ix = 0; ix < nx - 1; ix++)
        {
            if (ix % FarStep == 0) continue;
            var a = ix / FarStep * FarStep;
            var u = (ix - a) / (float)FarStep;
            heights[0, ix] = heights[0, a] + (heights[0, a + FarStep] - heights[0, a]) * u;
            heights[nz - 1, ix] = heights[nz - 1, a] + (heights[nz - 1, a + FarStep] - heights[nz - 1, a]) * u;
        }
        for (var iz = 0; iz < nz - 1; iz++)
        {
            if (iz % FarStep == 0) continue;
            var a = iz / FarStep * FarStep;
            var u = (iz - a) / (float)FarStep;
            heights[iz, 0] = heights[a, 0] + (heights[a + FarStep, 0] - heights[a, 0]) * u;
            heights[iz, nx - 1] = heights[a, nx - 1] + (heights[a + FarStep, nx - 1] - heights[a, nx - 1]) * u;
        }
        var highest = Highest(heights);
        var lowest = float.MaxValue;
        foreach (var h in heights) lowest = MathF.Min(lowest, h);
        var terrain = new TerrainData
        {
            Heights = heights,
            CellSize = CellSize,
            HeightRange = (lowest, MathF.Max(highest, lowest)),
            Origin = new Vector3(minX, 0, minZ),
            Mesh = TerrainData.BuildMesh($"terrain{level}", heights, CellSize, highest),
        };

        var ring = (int)MathF.Ceiling(FarReach / big);
        var fx0 = minX - ring * big;
        var fz0 = minZ - ring * big;
        var fnx = (nx - 1) / FarStep + 2 * ring + 1;
        var fnz = (nz - 1) / FarStep + 2 * ring + 1;
        var farHeights = SampleLand(course, t, halfWidth, length, fx0, fz0, big, fnx, fnz);
        // The far land's cells that lie on the grid are left out; the grid draws that land finer.
        var hole = (X0: ring, Z0: ring, X1: ring + (nx - 1) / FarStep, Z1: ring + (nz - 1) / FarStep);
        far = new TerrainData
        {
            Heights = farHeights,
            CellSize = big,
            Origin = new Vector3(fx0, 0, fz0),
            Mesh = TerrainData.BuildMesh($"farland{level}", farHeights, big, Highest(farHeights),
                (x, z) => x >= hole.X0 && x < hole.X1 && z >= hole.Z0 && z < hole.Z1),
        };
        return terrain;
    }

    /// <summary>The land's height at every corner of an <paramref name="nx"/> by <paramref name="nz"/> grid of
    /// <paramref name="step"/>-metre cells from (<paramref name="x0"/>, <paramref name="z0"/>), rows along z.</summary>
    private static float[,] SampleLand(Course course, float t, float halfWidth, float length, float x0, float z0, float step, int nx, int nz)
    {
        var heights = new float[nz, nx];
        var columns = new LandAxes[nx];
        for (var ix = 0; ix < nx; ix++) columns[ix] = LandAxes.Across(x0 + ix * step);
        for (var iz = 0; iz < nz; iz++)
        {
            var z = z0 + iz * step;
            var row = LandAxes.Along(z);
            var track = course.TrackAcross(z, length);
            for (var ix = 0; ix < nx; ix++)
                heights[iz, ix] = LandAt(course, t, halfWidth, x0 + ix * step, z, track, columns[ix], row);
        }
        return heights;
    }

    /// <summary>Where one x (a column of a grid) or one z (a row) falls on the land's noise lattices: the bumps, the hills'
    /// four octaves and the ridges' three. The bumps' noise takes z first, the others x.</summary>
    private struct LandAxes
    {
        public ValueNoise.Axis Bumps;
        public Octaves4 Hills;
        public Octaves3 Ridges;

        public static LandAxes Across(float x)
        {
            var axes = new LandAxes { Bumps = ValueNoise.AxisOf(x / 4.5f) };
            ValueNoise.OctavesX(x / 70f, axes.Hills);
            ValueNoise.OctavesX(x / 260f, axes.Ridges);
            return axes;
        }

        public static LandAxes Along(float z)
        {
            var axes = new LandAxes { Bumps = ValueNoise.AxisOf(z / 6.5f) };
            ValueNoise.OctavesY(z / 70f, axes.Hills);
            ValueNoise.OctavesY(z / 260f, axes.Ridges);
            return axes;
        }
    }

    [InlineArray(4)]
    private struct Octaves4
    {
        private ValueNoise.Axis _first;
    }

    [InlineArray(3)]
    private struct Octaves3
    {
        private ValueNoise.Axis _first;
    }

    /// <summary>The highest of the heights, and never below 0.</summary>
    private static float Highest(float[,] heights)
    {
        var max = 0f;
        foreach (var h in heights) max = MathF.Max(max, h);
        return max;
    }

    /// <summary>The scenery of a level, in patches: trees (or boulders and spires on bare ground) beside the trail, on the slopes
    /// and the wall, and thinner out to the horizon. Every item has a quality tier: Low draws 4 in 10, Medium 7 in 10, High all.</summary>
    private static SceneryChunk[] BuildScenery(LevelPlan plan, Course course, float t)
    {
        var mood = GroundMaterials.MoodOf(plan.Level);
        var barren = mood.Ground is "Sand" or "Dunes" or "Savanna" or "Canyon" or "Salt flat" or "Lava rock" or "Ash field" or "Rock" or "Glacier";
        var snowy = mood.Ground is "Snow" or "Tundra" or "Glacier";
        var random = new Random(SeedOf(plan.Level) ^ 0x68E31DA4);
        var far = plan.FarLand;
        var near = plan.Terrain;
        var patches = new Dictionary<(int X, int Z, int Tier), SceneryBuilder>();
        var leaves = snowy ? new Color(214, 228, 232) : mood.Ground is "Heath" ? new Color(88, 110, 60) : new Color(52, 110, 56);
        var stone = mood.Ground is "Lava rock" or "Ash field" ? new Color(70, 62, 60)
            : mood.Ground is "Canyon" or "Red clay" ? new Color(168, 100, 70)
            : mood.Ground is "Sand" or "Dunes" or "Savanna" or "Salt flat" ? new Color(176, 150, 112)
            : new Color(132, 128, 122);

        // The lattices are walked row by row, so the last point's nearest segment is where to look first.
        var hint = -1;
        float TrailOff(float x, float z)
        {
            var near = course.Line.Locate(x, z, hint);
            hint = near.Segment;
            return near.Off;
        }

        void Place(float x, float z, float d, bool inNear, float sizeBoost)
        {
            if (d < plan.HalfWidth + 5f) return;
            var ground = inNear ? near.HeightAt(x, z) : far.HeightAt(x, z);
            var slope = SlopeAt(inNear ? near : far, x, z);
            var r = random.NextSingle();
            var tier = r < 0.4f ? 0 : r < 0.7f ? 1 : 2;
            var yaw = random.NextSingle() * MathF.Tau;
            var scale0 = (0.8f + random.NextSingle() * 0.7f) * sizeBoost;
            // Past the grid the patches are three times as wide: far off, the renderer has little to leave out of view.
            var patch = inNear ? PatchSize : PatchSize * 3;
            var key = ((int)MathF.Floor((x - far.Origin.X) / patch) * 2 + (inNear ? 0 : 1), (int)MathF.Floor((z - far.Origin.Z) / patch), tier);
            if (!patches.TryGetValue(key, out var b)) patches[key] = b = new SceneryBuilder();
            var shade = 0.85f + random.NextSingle() * 0.3f;
            var at = new Vector3(x, ground, z);
            var rocky = barren || slope > 0.75f || d > BoundaryDistance + 4f && random.NextSingle() < 0.5f;
            if (rocky || random.NextSingle() < 0.18f)
            {
                var spire = barren && random.NextSingle() < 0.3f;
                var scale = spire ? new Vector3(0.9f, 2.6f, 0.9f) * scale0 * 1.3f : new Vector3(1.2f, 0.9f, 1.1f) * scale0 * 1.4f;
                b.Add(SceneryShapes.Boulder(random.Next(3)), at - new Vector3(0, 0.25f * scale.Y, 0), scale, yaw, stone.Scaled(shade));
                return;
            }
            b.Add(SceneryShapes.Trunk, at - new Vector3(0, 0.2f, 0), new Vector3(scale0), yaw, new Color(96, 66, 42));
            b.Add(SceneryShapes.Crown, at + new Vector3(0, 1.3f * scale0, 0), new Vector3(scale0, scale0 * (0.9f + 0.4f * t), scale0), yaw,
                leaves.Scaled(shade));
        }

        // Beside the trail, on its slopes and on the wall: a jittered lattice, 11 m apart.
        var n0 = near.Origin;
        var sizeX = (near.CountX - 1) * near.CellSize;
        var sizeZ = (near.CountZ - 1) * near.CellSize;
        const float nearStep = 11f;
        for (var z = n0.Z + 4f; z < n0.Z + sizeZ - 4f; z += nearStep)
            for (var x = n0.X + 4f; x < n0.X + sizeX - 4f; x += nearStep)
            {
                var px = x + (random.NextSingle() - 0.5f) * nearStep * 0.8f;
                var pz = z + (random.NextSingle() - 0.5f) * nearStep * 0.8f;
                if (random.NextSingle() > 0.55f) continue;
                Place(px, pz, TrailOff(px, pz), true, 1f);
            }
        // Out to the horizon: thinner and a little larger, so the far hills read as wooded or stony.
        const float farStep = 30f;
        var f0 = far.Origin;
        var fsX = (far.CountX - 1) * far.CellSize;
        var fsZ = (far.CountZ - 1) * far.CellSize;
        for (var z = f0.Z + farStep; z < f0.Z + fsZ - farStep; z += farStep)
            for (var x = f0.X + farStep; x < f0.X + fsX - farStep; x += farStep)
            {
                if (x > n0.X && x < n0.X + sizeX && z > n0.Z && z < n0.Z + sizeZ) continue;
                var px = x + (random.NextSingle() - 0.5f) * farStep * 0.8f;
                var pz = z + (random.NextSingle() - 0.5f) * farStep * 0.8f;
                var keep = random.NextSingle();
                var d = TrailOff(px, pz);
                if (d > 760f || keep > 0.55f * (1 - d / 900f)) continue;
                Place(px, pz, d, false, 1.6f);
            }

        var list = new List<SceneryChunk>(patches.Count);
        foreach (var ((px, pz, tier), b) in patches.OrderBy(p => p.Key.Tier).ThenBy(p => p.Key.Z).ThenBy(p => p.Key.X))
            list.Add(new SceneryChunk(b.Build($"scenery{plan.Level}:{px}:{pz}:{tier}"), tier));
        return list.ToArray();
    }

    /// <summary>The marker posts (white and red in pairs, a flag on every third pair), merged into one mesh per stretch of
    /// 16 posts: a level's posts cost a handful of objects at a load, not hundreds.</summary>
    private static Mesh[] BuildMarkers(int level, Vector3[] posts)
    {
        var post = MeshFactory.Box(new Vector3(0.16f, 1.5f, 0.16f));
        var flag = MeshFactory.Box(new Vector3(0.05f, 0.45f, 0.8f));
        var white = new Color(240, 240, 240);
        var red = new Color(230, 60, 40);
        var orange = new Color(255, 170, 40);
        var meshes = new List<Mesh>();
        const int perMesh = 16;
        for (var first = 0; first < posts.Length; first += perMesh)
        {
            var b = new SceneryBuilder();
            for (var i = first; i < Math.Min(posts.Length, first + perMesh); i++)
            {
                var at = posts[i] + new Vector3(0, 0.75f, 0);
                b.Add(post, at, Vector3.One, 0, i / 2 % 2 == 0 ? white : red);
                if (i / 2 % 3 == 0) b.Add(flag, at + new Vector3(0, 0.55f, -0.4f), Vector3.One, 0, orange);
            }
            meshes.Add(b.Build($"markers{level}:{first / perMesh}"));
        }
        return meshes.ToArray();
    }

    private static float SlopeAt(TerrainData land, float x, float z)
    {
        var e = land.CellSize;
        var dx = land.HeightAt(x + e, z) - land.HeightAt(x - e, z);
        var dz = land.HeightAt(x, z + e) - land.HeightAt(x, z - e);
        return MathF.Sqrt(dx * dx + dz * dz) / (2 * e);
    }

    /// <summary>Gathers turned, scaled and tinted copies of small meshes into one. Only where each copy goes is kept at
    /// a load; the merged mesh is made when a window first reads it (headless, never).</summary>
    private sealed class SceneryBuilder
    {
        private readonly record struct Item(Mesh Shape, Vector3 At, Vector3 Scale, float Yaw, Color Color);

        private List<Item>? _items = new();

        public void Add(Mesh shape, Vector3 at, Vector3 scale, float yaw, Color color) => _items!.Add(new Item(shape, at, scale, yaw, color));

        public Mesh Build(string name) => new(name, Merge);

        private MeshData Merge()
        {
            var items = _items!;
            _items = null;
            int vertices = 0, indices = 0;
            foreach (var it in items) { vertices += it.Shape.Vertices.Length; indices += it.Shape.Indices.Length; }
            var verts = new Vector3[vertices];
            var norms = new Vector3[vertices];
            var colors = new Color[vertices];
            var idx = new int[indices];
            int nv = 0, ni = 0;
            foreach (var (shape, at, scale, yaw, color) in items)
            {
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                var first = nv;
                var v = shape.Vertices;
                var n = shape.Normals;
                for (var i = 0; i < v.Length; i++, nv++)
                {
                    verts[nv] = at + Vector3.Transform(v[i] * scale, rot);
                    norms[nv] = Vector3.Normalize(Vector3.Transform(n[i] / scale, rot));
                    colors[nv] = color;
                }
                foreach (var k in shape.Indices) idx[ni++] = first + k;
            }
            return new MeshData(verts, norms, idx, colors);
        }
    }
}
