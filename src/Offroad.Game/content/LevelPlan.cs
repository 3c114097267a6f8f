using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>Everything heavy about one level, generated once per process from the level's own seed.</summary>
/// <remarks>Each level has a fixed seed, independent of the run's seed, so every run of level L is
/// the same course. Scene loads reuse these arrays and meshes and only create objects.</remarks>
public sealed partial class LevelPlan : IGroundSurfaces
{
    public const float CellSize = 2.5f;

    public required int Level { get; init; }
    public required float Length { get; init; }
    /// <summary>Half the width of the flattened band the track runs in, metres.</summary>
    public required float HalfWidth { get; init; }
    public required TerrainData Terrain { get; init; }
    public required Mesh TrackMesh { get; init; }
    /// <summary>Centre line from spawn to finish, on the ground, every 10 m.</summary>
    public required Vector3[] Route { get; init; }
    /// <summary>The line through <see cref="Route"/>, made the first time a load asks for it and kept with the plan (it
    /// never changes), so a load of a long trail does not measure it out again.</summary>
    public TrailLine RouteLine => _routeLine ??= new TrailLine(Route);
    private TrailLine? _routeLine;
    public required ObstaclePlacement[] Obstacles { get; init; }
    /// <summary>Marker posts along both edges; every third carries a flag.</summary>
    public required Vector3[] Posts { get; init; }
    /// <summary>The posts drawn: one mesh per stretch of them.</summary>
    public Mesh[] Markers { get; private set; } = [];
    /// <summary>The land past the terrain's grid to the horizon: coarse samples, a mesh with a hole where the grid lies.</summary>
    public required TerrainData FarLand { get; init; }
    /// <summary>Trees, rocks and spires off the trail, merged into one mesh per patch of land and quality tier.</summary>
    public SceneryChunk[] Scenery { get; private set; } = [];
    /// <summary>The ground off the trail on this level.</summary>
    public required GroundKind OffTrailGround { get; init; }
    private Course Centre { get; init; } = null!;
    public required Vector3 SpawnPosition { get; init; }
    public required Quaternion SpawnRotation { get; init; }
    public required Vector3 FinishPosition { get; init; }
    public required Quaternion FinishRotation { get; init; }

    // The plans last asked for, newest first. A plan is tens of megabytes at the far levels (heights, meshes and
    // the physics triangles made from them), so the process keeps the level being played and the one before
    // (a restart, a step back in the menu), not every level of a long session.
    private const int Kept = 2;
    private static readonly LevelPlan?[] Cache = new LevelPlan?[Kept];

    /// <summary>The seed of level <paramref name="level"/>: fixed, never the run's seed.</summary>
    public static int SeedOf(int level) => 7919 * level + 104729;

    /// <summary>The plan of level 1..20: the same course every time, built when asked for unless it is one of the
    /// last two asked for.</summary>
    public static LevelPlan For(int level)
    {
        if (level < 1 || level > GroundMaterials.LevelCount) throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 1..20");
        lock (Cache)
        {
            var at = -1;
            for (var i = 0; i < Cache.Length && at < 0; i++)
                if (Cache[i]?.Level == level) at = i;
            var plan = at >= 0 ? Cache[at]! : Generate(level);
            if (at < 0) at = Kept - 1;
            for (var i = at; i > 0; i--) Cache[i] = Cache[i - 1];
            Cache[0] = plan;
            return plan;
        }
    }

    private sealed class Course
    {
        public float A1, L1, P1, A2, L2, P2, BumpAmp, HillAmp, BankGain;
        public ValueNoise Hills = null!, Bumps = null!, Ridges = null!;
        /// <summary>The trail's height along its length, one sample a metre from z = 0 to the finish.</summary>
        public float[] Profile = [];
        /// <summary>The part of <see cref="Profile"/> that is the level's long climbs (the rest: rolling hills and kickers).</summary>
        public float[] Climbs = [];
        public float Length;
        /// <summary>The trail's mean height, metres: the level the far land settles round.</summary>
        public float MeanHeight;
        /// <summary>The centre line's x, one sample a metre from z = 0 to the finish (and a little past it, held).</summary>
        public float[] Xs = [];
        /// <summary>The centre line through those samples: the land's distance queries read it.</summary>
        public TrailLine Line = null!;
        /// <summary>The segment of <see cref="Line"/> nearest the land's last sample (a place to start the next search).</summary>
        public int LastSegment = -1;

        public void SampleCentre()
        {
            Xs = new float[(int)MathF.Ceiling(Length) + 2];
            for (var i = 0; i < Xs.Length; i++) Xs[i] = CentreX(MathF.Min(i, Length));
            var points = new List<Vector3>(Xs.Length);
            for (var i = 0; i < Length; i++) points.Add(new Vector3(Xs[i], 0, i));
            points.Add(new Vector3(CentreX(Length), 0, Length));
            Line = new TrailLine(points);
        }

        public float CentreX(float z) => A1 * (MathF.Sin(z / L1 + P1) - MathF.Sin(P1)) + A2 * (MathF.Sin(z / L2 + P2) - MathF.Sin(P2));

        public float CentreSlope(float z) => A1 / L1 * MathF.Cos(z / L1 + P1) + A2 / L2 * MathF.Cos(z / L2 + P2);

        /// <summary>d²x/dz² of the centre line: positive where the trail bends toward +X.</summary>
        public float CentreBend(float z) => -A1 / (L1 * L1) * MathF.Sin(z / L1 + P1) - A2 / (L2 * L2) * MathF.Sin(z / L2 + P2);

        public float ProfileAt(float z)
        {
            var f = Math.Clamp(z, 0, Profile.Length - 1.001f);
            var i = (int)f;
            return Profile[i] + (Profile[i + 1] - Profile[i]) * (f - i);
        }

        /// <summary>Cross slope of the trail at <paramref name="z"/>: the outside of a bend stands higher.</summary>
        public float Bank(float z) => Math.Clamp(-BankGain * CentreBend(z), -MaxBank, MaxBank);

        /// <summary>Ground of the trail at (x, z): the profile, the banking and, away from the ends, small bumps.</summary>
        public float TrackHeight(float x, float z, float length) =>
            TrackHeight(TrackAcross(z, length), x, Bumps.Sample(ValueNoise.AxisOf(z / 6.5f), ValueNoise.AxisOf(x / 4.5f)));

        /// <summary>What the trail's ground at z is made of along a line across it (one row of the land's grid): the
        /// profile and banking at the nearest z of the trail, and how much of the banking and bumps the ends leave.</summary>
        public TrackLine TrackAcross(float z, float length)
        {
            var cz = Math.Clamp(z, 0, length);
            var ends = SmoothStep(0f, 20f, z) * SmoothStep(length, length - 20f, z);
            return new TrackLine(ProfileAt(cz), Bank(cz), CentreX(cz), ends, ends * BumpAmp);
        }

        /// <summary>The trail's ground at <paramref name="x"/> on <paramref name="line"/>, with the bump noise there.</summary>
        public static float TrackHeight(in TrackLine line, float x, float bump) =>
            line.Profile + line.Bank * (x - line.CentreX) * line.Ends + line.Bumps * (bump - 0.5f) * 2f;
    }

    /// <summary>See <see cref="Course.TrackAcross"/>; <see cref="Bumps"/> is the ends' share times the bumps' height.</summary>
    private readonly record struct TrackLine(float Profile, float Bank, float CentreX, float Ends, float Bumps);

    /// <summary>Steepest climb of a level's trail, rise over run, measured over <see cref="GradeBase"/> metres along its centre
    /// (bumps included): from about 0.1 on level 1 to about 0.2 on level 20.</summary>
    public float MaxGrade { get; private init; }

    /// <summary>Steepest descent, rise over run, as a positive number.</summary>
    public float MaxDescent { get; private init; }

    /// <summary>Metres climbed from the spawn to the finish, all rises added.</summary>
    public float TotalClimb { get; private init; }

    /// <summary>Highest point of the trail above the spawn, metres.</summary>
    public float TopHeight { get; private init; }

    /// <summary>The run the grades are taken over: about a wheelbase, metres.</summary>
    public const float GradeBase = 3f;

    /// <summary>No climb or descent of any trail is steeper than this, rise over run (level 20's cap, see
    /// <see cref="GradeCapOf"/>): about a third of what the weakest vehicle pulls up from a standstill, so a slow restart
    /// on the steepest pitch still gets over it.</summary>
    public const float GradeCap = 0.2f;

    /// <summary>The steepest climb or descent level <paramref name="level"/>'s trail may have, rise over run: gentle on level 1,
    /// the steepest pitches by level 20.</summary>
    public static float GradeCapOf(int level) => 0.11f + (GradeCap - 0.11f) * Progress(level);

    /// <summary>Steepest banking of a bend, rise over run across the trail.</summary>
    public const float MaxBank = 0.16f;

    /// <summary>The steepest climb level <paramref name="level"/>'s rolling hills are scaled to, before the long climbs, ramps and bumps.</summary>
    public static float TargetGrade(int level) => 0.05f + 0.12f * Progress(level);

    /// <summary>From the lowest to the highest point of level <paramref name="level"/>'s trail, metres: 3 on level 1, 30 on level 20.</summary>
    public static float TargetRelief(int level) => 3f + 27f * Progress(level);

    /// <summary>0 on level 1, 1 on level 20.</summary>
    private static float Progress(int level) => Math.Clamp((level - 1) / (float)(GroundMaterials.LevelCount - 1), 0f, 1f);

    /// <summary>From the lowest to the highest point of the trail's centre, metres.</summary>
    public float Relief { get; private init; }

    /// <summary>The trail's height profile: a flat start, the level's long climbs to one or more summits, rolling hills with
    /// crests and dips over them, short kicker ramps from level 3, and a descent to a flat finish at the height of the start.
    /// <paramref name="rolling"/> scales the rolling hills (lowered when the sum is too steep); the climbs are sized so the
    /// trail's relief is the level's <see cref="TargetRelief"/>. Heights never fall below 0. The same arguments give the same
    /// profile: the profile's own random numbers come from the level's seed.</summary>
    /// <remarks>The rolling hills before their scaling are the same for every <paramref name="rolling"/>: they are made on
    /// the first call and kept in <paramref name="hills"/> for the next.</remarks>
    private static (float[] Profile, float[] Climbs) BuildProfile(int level, float t, float length, float rolling, ref (float[] Heights, float Steepest)? hills)
    {
        var random = new Random(SeedOf(level) ^ 0x2545F491);
        var n = (int)MathF.Ceiling(length) + 2;
        Span<float> ph = stackalloc float[3];
        for (var i = 0; i < 3; i++) ph[i] = random.NextSingle() * MathF.Tau;
        hills ??= RollingHills(t, length, n, ph);
        var p = (float[])hills.Value.Heights.Clone();
        var steep = hills.Value.Steepest;
        // Scale the hills so their steepest climb is the level's target.
        var scale = TargetGrade(level) / steep * rolling;
        for (var i = 0; i < n; i++) p[i] *= scale;

        // Kickers: a rise over 10 m and a drop over 8 m, on the flatter stretches (crests and hollows), never in the
        // flat start or the finish run-out. Taken at speed on a crest they lift the wheels.
        var kickers = level < 3 ? 0 : 1 + level / 4;
        for (var k = 0; k < kickers; k++)
        {
            var z0 = 80f + (length - 160f) * (k + 0.25f + 0.5f * random.NextSingle()) / kickers;
            for (var tries = 0; tries < 40 && (int)z0 + 20 < n && MathF.Abs(p[(int)z0 + 18] - p[(int)z0]) > 0.6f; tries++) z0 += 3f;
            var h = 0.3f + 0.3f * t;
            for (var i = Math.Max(0, (int)z0); i < Math.Min(n, (int)z0 + 19); i++)
            {
                var u = i - z0;
                var s = u < 10f ? SmoothStep(0f, 10f, u) : 1f - SmoothStep(10f, 18f, u);
                p[i] += h * s;
            }
        }

        // The long climbs: one summit on the early levels, a second and third on later ones, each the shape of a
        // raised cosine, so they start and end level. Their height is found so the whole trail spans the level's relief.
        var summits = level < 6 ? 1 : level < 13 ? 2 : 3;
        // The later summits are lower than the main one, so their climbs stay within the cap.
        var lean = random.NextSingle() * 0.25f + 0.15f;
        var climbs = new float[n];
        for (var i = 0; i < n; i++)
        {
            var u = Math.Clamp((i - 20f) / (length - 50f), 0f, 1f);
            var main = (1 - MathF.Cos(MathF.Tau * u)) / 2;
            var more = (1 - MathF.Cos(MathF.Tau * summits * u)) / 2;
            climbs[i] = summits == 1 ? main : (1 - lean) * main + lean * more;
        }
        var target = TargetRelief(level);
        var height = target;
        for (var pass = 0; pass < 4; pass++)
        {
            var top = 0f;
            for (var i = 0; i < n; i++) top = MathF.Max(top, p[i] + climbs[i] * height);
            height = MathF.Max(0, height + (target - top));
        }
        for (var i = 0; i < n; i++)
        {
            climbs[i] *= height;
            p[i] = MathF.Max(p[i] + climbs[i], 0f);
        }
        return (p, climbs);
    }

    /// <summary>The rolling hills of <see cref="BuildProfile"/> before they are scaled, and their steepest climb.</summary>
    private static (float[] Heights, float Steepest) RollingHills(float t, float length, int n, ReadOnlySpan<float> ph)
    {
        var p = new float[n];
        var lam = 230f + 90f * t;
        const float rampIn = 55f;
        for (var i = 0; i < n; i++)
        {
            var z = (float)i;
            var w = MathF.Sin(MathF.Tau * z / lam + ph[0]) + 0.45f * MathF.Sin(MathF.Tau * z / (lam * 0.5f) + ph[1])
                + 0.18f * MathF.Sin(MathF.Tau * z / (lam * 0.23f) + ph[2]);
            var env = SmoothStep(14f, 14f + rampIn, z) * SmoothStep(length, length - rampIn, z);
            p[i] = env * (1.63f + w);
        }
        var steep = 1e-4f;
        for (var i = 0; i + (int)GradeBase < n; i++) steep = MathF.Max(steep, MathF.Abs(p[i + (int)GradeBase] - p[i]) / GradeBase);
        return (p, steep);
    }

    /// <summary>Steepest climb and descent of the trail's own profile (its centre, bumps included), rise over run.</summary>
    /// <remarks>Asked again for every profile tried, so what does not depend on the profile (the banking and bumps at each
    /// end of each run, and the run) is worked out for the first and kept.</remarks>
    private static float SteepestOnCentre(Course course, float length, ref GradeRun[]? runs)
    {
        runs ??= GradeRuns(course, length);
        var worst = 0f;
        foreach (var r in runs)
        {
            var a = course.ProfileAt(r.From.Z) + r.From.Bank + r.From.Bumps;
            var b = course.ProfileAt(r.To.Z) + r.To.Bank + r.To.Bumps;
            worst = MathF.Max(worst, MathF.Abs(b - a) / r.Run);
        }
        return worst;
    }

    /// <summary>One run of <see cref="GradeBase"/> metres along the centre: its ends' ground less the profile, and its length.</summary>
    private readonly record struct GradeRun(CentreGround From, CentreGround To, float Run);

    /// <summary>The trail's ground on its centre at <see cref="Z"/> is the profile there, plus <see cref="Bank"/>, plus <see cref="Bumps"/>.</summary>
    private readonly record struct CentreGround(float Z, float Bank, float Bumps);

    private static GradeRun[] GradeRuns(Course course, float length)
    {
        var count = 0;
        for (var z = 0f; z + GradeBase <= length; z += 0.5f) count++;
        var runs = new GradeRun[count];
        var k = 0;
        for (var z = 0f; z + GradeBase <= length; z += 0.5f)
        {
            var dx = course.CentreX(z + GradeBase) - course.CentreX(z);
            runs[k++] = new GradeRun(OnCentre(course, z, length), OnCentre(course, z + GradeBase, length), MathF.Sqrt(dx * dx + GradeBase * GradeBase));
        }
        return runs;
    }

    /// <summary>As <see cref="Course.TrackHeight(float, float, float)"/> at the centre's x, in its parts.</summary>
    private static CentreGround OnCentre(Course course, float z, float length)
    {
        var x = course.CentreX(z);
        var line = course.TrackAcross(z, length);
        var bump = course.Bumps.Sample(ValueNoise.AxisOf(z / 6.5f), ValueNoise.AxisOf(x / 4.5f));
        return new CentreGround(Math.Clamp(z, 0, length), line.Bank * (x - line.CentreX) * line.Ends, line.Bumps * (bump - 0.5f) * 2f);
    }

    /// <summary>A fresh plan of level <paramref name="level"/>, outside the plans kept.</summary>
    internal static LevelPlan Generate(int level)
    {
        var random = new Random(SeedOf(level));
        var t = Progress(level);
        var length = 220f + 50f * (level - 1);
        var halfWidth = 6.5f - 1.5f * t;
        var course = new Course
        {
            A1 = 5f + 20f * t, L1 = (230f + random.NextSingle() * 40f) / MathF.Tau, P1 = random.NextSingle() * MathF.Tau,
            A2 = 2f + 8f * t, L2 = (110f + random.NextSingle() * 30f) / MathF.Tau, P2 = random.NextSingle() * MathF.Tau,
            BumpAmp = 0.03f + 0.09f * t, HillAmp = 5f + 30f * t, BankGain = 2f + 4f * t,
            Hills = new ValueNoise(random), Bumps = new ValueNoise(random), Ridges = new ValueNoise(random),
            Length = length,
        };
        course.SampleCentre();
        // The rolling hills add to the long climbs, and the bumps and kickers to both; where the sum would pass the
        // level's cap, the rolling hills are lowered (the climbs keep the relief).
        var cap = GradeCapOf(level);
        var rolling = 1f;
        GradeRun[]? runs = null;
        (float[], float)? hills = null;
        for (var attempt = 0; ; attempt++)
        {
            (course.Profile, course.Climbs) = BuildProfile(level, t, length, rolling, ref hills);
            if (SteepestOnCentre(course, length, ref runs) <= cap * 0.95f || attempt >= 10) break;
            rolling *= 0.88f;
        }

        var terrain = BuildLand(level, t, course, length, halfWidth, out var far);
        var grades = Grades(terrain, course, length);

        var route = new List<Vector3>();
        for (var z = 0f; z < length; z += 10f) route.Add(Ground(terrain, course.CentreX(z), z));
        route.Add(Ground(terrain, course.CentreX(length), length));

        var trackMesh = BuildTrack(level, terrain, course, length, halfWidth * 0.72f);
        var obstacles = PlaceObstacles(random, level, t, terrain, course, length, halfWidth * 0.72f, halfWidth);

        // Marker posts along both edges, closer together on the later, hillier levels: over a crest the next ones
        // show where the trail goes.
        var posts = new List<Vector3>();
        var postStep = 20f - 6f * t;
        for (var z = 20f; z < length - 10f; z += postStep)
        {
            var cx = course.CentreX(z);
            var side = Side(course, z);
            foreach (var sgn in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = new Vector3(cx, 0, z) + side * sgn * (halfWidth + 0.8f);
                posts.Add(Ground(terrain, at.X, at.Z));
            }
        }

        var (maxGrade, maxDescent, climb, topH, relief) = grades;

        var spawnZ = 4f;
        var spawn = Ground(terrain, course.CentreX(spawnZ), spawnZ) + new Vector3(0, 1.0f, 0);
        var finish = Ground(terrain, course.CentreX(length), length);
        var plan = new LevelPlan
        {
            Level = level,
            Length = length,
            HalfWidth = halfWidth,
            Terrain = terrain,
            FarLand = far,
            TrackMesh = trackMesh,
            Route = route.ToArray(),
            Obstacles = obstacles,
            Posts = posts.ToArray(),
            SpawnPosition = spawn,
            SpawnRotation = Heading(course, spawnZ),
            FinishPosition = finish,
            FinishRotation = Heading(course, length),
            MaxGrade = maxGrade,
            MaxDescent = maxDescent,
            TotalClimb = climb,
            TopHeight = topH,
            Relief = relief,
            OffTrailGround = GroundMaterials.KindOf(level),
            Centre = course,
        };
        plan.Scenery = BuildScenery(plan, course, t);
        plan.Markers = BuildMarkers(level, plan.Posts);
        return plan;
    }

    /// <summary>Grades along the trail's centre on the collider's own ground, every half metre.</summary>
    private static (float MaxGrade, float MaxDescent, float Climb, float Top, float Relief) Grades(TerrainData terrain, Course course, float length)
    {
        float up = 0, down = 0, climb = 0, top = 0, lowest = float.MaxValue, highest = float.MinValue;
        const float step = 0.5f;
        var prev = Ground(terrain, course.CentreX(0), 0);
        var h0 = prev.Y;
        for (var z = 0f; z + GradeBase <= length; z += step)
        {
            var a = Ground(terrain, course.CentreX(z), z);
            var b = Ground(terrain, course.CentreX(z + GradeBase), z + GradeBase);
            var run = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
            var g = (b.Y - a.Y) / run;
            up = MathF.Max(up, g);
            down = MathF.Max(down, -g);
            if (a.Y > prev.Y) climb += a.Y - prev.Y;
            top = MathF.Max(top, a.Y - h0);
            lowest = MathF.Min(lowest, a.Y);
            highest = MathF.Max(highest, a.Y);
            prev = a;
        }
        return (up, down, climb, top, highest - lowest);
    }

    /// <summary>Clear width left between obstacles, or between an obstacle and the far edge of the track,
    /// metres: from 4.4 on level 1 down to 3.6 on level 20, at least 1.6 times the widest body (2.2 m).</summary>
    public static float ClearGap(int level) => 4.4f - 0.8f * (level - 1) / (GroundMaterials.LevelCount - 1);

    /// <summary>Rows of obstacles closer than this along the track leave one lane open through both, metres;
    /// further apart there is room to change sides between them.</summary>
    public const float RowSpacing = 24f;

    /// <summary>The size class factor an obstacle's scale maps to (its mesh and collider use it).</summary>
    public static float SizeFactor(float scale) => scale < 1f ? 0.9f : scale < 1.2f ? 1.1f : 1.3f;

    /// <summary>Horizontal radius round the centre that holds the obstacle's collider, metres.</summary>
    public static float Reach(ObstacleKind kind, float scale)
    {
        var f = SizeFactor(scale);
        return kind switch
        {
            ObstacleKind.Rock => 0.8f * f * Levels.RockReachPerRadius,
            ObstacleKind.Log => MathF.Sqrt(1.6f * f * 1.6f * f + 0.34f * 0.34f),
            ObstacleKind.Barrel => 0.45f * MathF.Sqrt(2f),
            _ => 0.55f * f * MathF.Sqrt(2f),
        };
    }

    private static ObstaclePlacement[] PlaceObstacles(Random random, int level, float t, TerrainData terrain, Course course,
        float length, float trackHalf, float halfWidth)
    {
        var count = 2 + 2 * level; // 4 on level 1, 42 on level 20
        var list = new List<ObstaclePlacement>(count + 8);
        var first = 45f;
        var last = length - 35f;
        var spacing = (last - first) / count;
        var kinds = Enum.GetValues<ObstacleKind>();
        var gap = ClearGap(level);
        // The lane the previous row is passed through, across the track (+ right), and where that row stands.
        var prevZ = float.MinValue;
        var prevLane = (Lo: -halfWidth, Hi: halfWidth);
        for (var i = 0; i < count; i++)
        {
            var z = first + spacing * (i + 0.2f + 0.6f * random.NextSingle());
            var kind = kinds[random.Next(level < 3 ? 2 : kinds.Length)];
            var scale = 0.85f + random.NextSingle() * (0.3f + 0.4f * t);
            // A pair with a gap in the middle from level 8 on; otherwise one obstacle off centre,
            // leaving the far side open. Either way a careful driver gets through.
            // A pair takes the next slot too, so the count stays 2 + 2L.
            var pair = level >= 8 && i < count - 1 && random.NextDouble() < 0.15 + 0.35 * t;
            if (pair && kind == ObstacleKind.Log) kind = ObstacleKind.Rock;
            var reach = Reach(kind, scale);
            var side0 = random.Next(2) == 0 ? -1f : 1f;
            var spread = random.NextSingle();
            var dev = (random.NextSingle() - 0.5f) * 0.6f;
            var yaw0 = random.NextSingle() * MathF.Tau;
            // Far enough out that the far side keeps the clear gap to the track's edge.
            var offset = MathF.Max(gap + reach - halfWidth, 0.4f + spread * (trackHalf - 1.6f));

            // Rows close together share a lane; when this one cannot, it moves along the track to RowSpacing.
            var close = z - prevZ < RowSpacing;
            var sign = side0;
            (float Lo, float Hi) lane;
            var push = false;
            if (pair)
            {
                lane = (-gap / 2, gap / 2);
                push = close && !Overlaps(lane, prevLane, gap);
            }
            else
            {
                lane = FarSide(side0, offset, reach, halfWidth);
                push = close;
                foreach (var s in (ReadOnlySpan<float>)[side0, -side0])
                {
                    var free = FarSide(s, offset, reach, halfWidth);
                    if (close && !Overlaps(free, prevLane, gap)) continue;
                    sign = s;
                    lane = free;
                    push = false;
                    break;
                }
            }
            if (push) z = prevZ + RowSpacing;
            else if (close) lane = (MathF.Max(lane.Lo, prevLane.Lo), MathF.Min(lane.Hi, prevLane.Hi));
            z = MathF.Min(z, last);
            var cx = course.CentreX(z);
            var side = Side(course, z);
            if (pair)
            {
                i++;
                foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var p = new Vector3(cx, 0, z) + side * s * (gap / 2 + reach);
                    list.Add(new ObstaclePlacement(kind, Ground(terrain, p.X, p.Z), random.NextSingle() * MathF.Tau, scale));
                }
            }
            else
            {
                var at = new Vector3(cx, 0, z) + side * (sign * offset);
                // Logs lie across part of the track, pointing from their edge toward the middle.
                var yaw = kind == ObstacleKind.Log ? MathF.Atan2(-side.Z, side.X) + dev : yaw0;
                list.Add(new ObstaclePlacement(kind, Ground(terrain, at.X, at.Z), yaw, scale));
            }
            prevZ = z;
            prevLane = lane;
        }
        return list.ToArray();
    }

    /// <summary>The open side of a single obstacle <paramref name="offset"/> out on side <paramref name="sign"/> (+ right).</summary>
    private static (float Lo, float Hi) FarSide(float sign, float offset, float reach, float halfWidth) =>
        sign > 0 ? (-halfWidth, offset - reach) : (-offset + reach, halfWidth);

    private static bool Overlaps((float Lo, float Hi) a, (float Lo, float Hi) b, float width) =>
        MathF.Min(a.Hi, b.Hi) - MathF.Max(a.Lo, b.Lo) >= width;

    /// <summary>The dirt band drawn over the trail, built when a window first reads it.</summary>
    private static Mesh BuildTrack(int level, TerrainData terrain, Course course, float length, float half) =>
        new($"track{level}", () => TrackArrays(terrain, course, length, half));

    private static MeshData TrackArrays(TerrainData terrain, Course course, float length, float half)
    {
        // Stations closer than the terrain's cells and nine points across, so the ground's bumps and banking
        // never poke through the dirt between them.
        const float step = 1.25f;
        // The dirt runs on 40 m behind the start and 30 m past the finish, so no cut edge shows behind the car.
        const float before = 40f, after = 30f;
        var stations = (int)MathF.Ceiling((length + before + after) / step) + 1;
        const int across = 9;
        var verts = new Vector3[stations * across];
        var norms = new Vector3[stations * across];
        var colors = new Color[stations * across];
        for (var i = 0; i < stations; i++)
        {
            var z = Math.Min(i * step - before, length + after);
            var cz = Math.Clamp(z, 0, length);
            var centre = new Vector3(course.CentreX(cz), 0, z);
            var side = Side(course, cz);
            for (var j = 0; j < across; j++)
            {
                var u = j / (float)(across - 1) * 2 - 1;
                var p = centre + side * (u * half);
                // 8 cm above the ground so it never flickers into the terrain.
                verts[i * across + j] = Ground(terrain, p.X, p.Z) + new Vector3(0, 0.08f, 0);
                norms[i * across + j] = Vector3.UnitY;
                // Darker wheel ruts at a quarter in from each edge.
                var rut = MathF.Abs(MathF.Abs(u) - 0.5f) < 0.13f ? 0.82f : 1f;
                var edge = MathF.Abs(u) > 0.99f ? 0.9f : rut;
                var s = (byte)(edge * 255);
                colors[i * across + j] = new Color(s, s, s);
            }
        }
        var idx = new List<int>((stations - 1) * (across - 1) * 6);
        for (var i = 0; i < stations - 1; i++)
            for (var j = 0; j < across - 1; j++)
            {
                var a = i * across + j;
                var b = a + 1;
                var c = a + across;
                var d = c + 1;
                // Side points to +X at a straight track, so (a, c, b) winds counter-clockwise seen from above.
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new MeshData(verts, norms, idx.ToArray(), colors);
    }

    private static Vector3 Ground(TerrainData terrain, float x, float z) => new(x, terrain.HeightAt(x, z), z);

    /// <summary>Unit vector across the track, to the right of the direction of travel.</summary>
    private static Vector3 Side(Course course, float z)
    {
        var dir = Vector3.Normalize(new Vector3(course.CentreSlope(z), 0, 1));
        return new Vector3(dir.Z, 0, -dir.X);
    }

    private static Quaternion Heading(Course course, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(course.CentreSlope(z), 1));

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
