/*
 * Plays whole levels with the autopilot and, separately, measures the level plans themselves.
 * LevelDrive.Run seeds an in-memory store, loads the "GamePlay" scene and steps the game until a
 * panel shows or time runs out; the tests in AutopilotLevelsTests judge the Outcome it returns.
 * Run sets static hooks and flags, so that class belongs to the engine collection. LevelLaneTests
 * starts no game: it reads LevelPlan and VehicleCatalog and checks lanes and grades with small
 * geometry helpers that work in the X/Z plane.
 */
using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Platform;
using Offroad.Sdk.Vehicles;

namespace Offroad.Tests;

/// <summary>One level played by the autopilot, headless, on the real physics and vehicle package.</summary>
internal static class LevelDrive
{
    /// <summary>
    /// Won and Failed are both false when the time limit ended the run. LevelAfter is the stored
    /// level number once the run is over, and Trace is the last sampled position and speed.
    /// </summary>
    public sealed record Outcome(int Level, int Vehicle, bool Won, bool Failed, double Seconds, int Lives, int LevelAfter,
        IReadOnlyList<string> Events, string Trace)
    {
        /// <summary>
        /// Serves as the assertion message too, so the trace is added when the level was not won.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"level {Level,2} vehicle {Vehicle}: {(Won ? "won" : Failed ? "FAILED" : "UNDECIDED")} after {Seconds,6:0.0} s, lives {Lives}{(Won ? "" : " " + Trace)}");
    }

    /// <summary>Loads "GamePlay" straight on level <paramref name="level"/> with vehicle <paramref name="vehicle"/> and
    /// lets the autopilot drive until the win or fail panel shows, or <paramref name="limit"/> game seconds pass.</summary>
    public static Outcome Run(int level, int vehicle, AutopilotMode mode, double limit)
    {
        var store = new MemoryPreferenceStore();
        // These values have to be in the store before the scene loads, because the level and the
        // vehicle are chosen through them.
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("Vchl_number", vehicle);
        using var game = TestGame.Start(store, loadFirstScene: false);
        var events = new List<string>();
        Constants.analyticsReady = true;
        // Collects the names of the level's design events through the game's static hook, with no
        // SDK involved.
        Gamplay_Manger.DesignEventSent = events.Add;
        AutopilotRequest.Mode = mode;
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        // One frame has to pass before the manager and its active vehicle are read below.
        game.RunFrames(1);
        var manager = Gamplay_Manger.Instance!;
        var car = manager.ActiveVehicle!;
        var vehicleBody = car.GetComponent<RaycastVehicle>()!;
        var trace = "";
        var traceFile = Environment.GetEnvironmentVariable("OFFROAD_AUTOPILOT_TRACE");
        // The cast throws if another kind of autopilot is installed; the trace needs this one for
        // its count of recoveries.
        var pilot = (RouteAutopilot)VehiclePackage.Current.Autopilot;
        var t = 0.0;
        // Without a trace file the panels are looked at every half second of game time. With one,
        // the game advances a frame at a time, so that each frame gets a line.
        var step = string.IsNullOrEmpty(traceFile) ? 0.5 : 1 / 60.0;
        while (t < limit && !manager.WinPanel.ActiveSelf && !manager.FailPanel.ActiveSelf)
        {
            if (step < 0.1) game.RunFrames(1); else game.RunSeconds(step);
            // Adds the requested step and not a measured time, so a frame is taken to last 1/60 s
            // and Seconds is exact only to one step.
            t += step;
            if (!string.IsNullOrEmpty(traceFile))
            {
                var p = car.Transform.Position;
                File.AppendAllText(traceFile, string.Create(CultureInfo.InvariantCulture,
                    $"t {t:0.0} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) {vehicleBody.SpeedKmh:0} km/h lives {manager.Lives_Player} recoveries {pilot.Recoveries} up {car.Transform.Up.Y:0.00} ctl {vehicleBody.Applied.Throttle:0.0}/{vehicleBody.Applied.Steer:0.0}/{vehicleBody.Applied.Brake:0.0}\n"));
            }
            // Samples about every 10 game seconds: at t = 10, t / 0.5 is 20, and 20 % 20 is 0.
            // Rounding absorbs the error that adding 1/60 builds up. A run in half-second steps
            // that ends before 10 s keeps an empty trace.
            if ((int)Math.Round(t / 0.5) % 20 == 0)
            {
                var p = car.Transform.Position;
                trace = string.Create(CultureInfo.InvariantCulture, $"at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) {vehicleBody.SpeedKmh:0} km/h");
            }
        }
        return new Outcome(level, vehicle, manager.WinPanel.ActiveSelf, manager.FailPanel.ActiveSelf, t, manager.Lives_Player,
            store.GetInt("level_number"), events, trace);
    }
}

[Collection(EngineCollection.Name)]
public sealed class AutopilotLevelsTests(ITestOutputHelper output)
{
    /// <summary>A spread of levels with the first vehicle, and the widest (the monster truck) through pairs of rocks.
    /// Every level with every vehicle is <see cref="Sweep"/>.</summary>
    public static TheoryData<int, int> Courses => new()
    {
        { 1, 0 }, { 7, 0 }, { 14, 0 }, { 20, 0 },
        { 12, 5 },
        { 16, 4 }, // the steepest climb, with the heaviest truck
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void Finish_mode_wins_the_level(int level, int vehicle)
    {
        var r = LevelDrive.Run(level, vehicle, AutopilotMode.Finish, 240);
        output.WriteLine(r.ToString());
        Assert.True(r.Won, r.ToString());
        // A win with a life lost does not pass: the vehicle must get through with all three.
        Assert.Equal(3, r.Lives);
        // Winning moves the stored level on by one, except on level 20, the last, which stays 20.
        Assert.Equal(level < 20 ? level + 1 : 20, r.LevelAfter);
        // The event carries the level after the win, so winning level 7 sends "Success_Level_8"
        // and winning level 20 sends "Success_Level_20".
        Assert.Equal(["Success_Level_" + r.LevelAfter], r.Events);
    }

    public static TheoryData<int> EveryLevel()
    {
        var d = new TheoryData<int>();
        for (var l = 1; l <= 20; l++) d.Add(l);
        return d;
    }

    /// <summary>Every level's climbs, pitches and crests, with the vehicle a new player starts with.</summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Finish_mode_wins_every_level_with_the_starting_vehicle(int level)
    {
        var r = LevelDrive.Run(level, 0, AutopilotMode.Finish, 300);
        output.WriteLine(r.ToString());
        Assert.True(r.Won, r.ToString());
        Assert.Equal(3, r.Lives);
    }

    [Fact]
    public void Hurdles_mode_runs_out_of_lives_on_level_1()
    {
        // Losing leaves the stored level at 1, and the event names the level that was played,
        // unlike the event of a win.
        var r = LevelDrive.Run(1, 0, AutopilotMode.Hurdles, 120);
        output.WriteLine(r.ToString());
        Assert.True(r.Failed, r.ToString());
        Assert.Equal(0, r.Lives);
        Assert.Equal(["Fail_Level_1"], r.Events);
        Assert.Equal(1, r.LevelAfter);
    }

    /// <summary>Every level with every vehicle; minutes of CPU, so only when OFFROAD_AUTOPILOT_SWEEP is set
    /// (to "all", or to a list like "10,15,20" or "10:3").</summary>
    [Fact]
    public void Sweep()
    {
        var which = Environment.GetEnvironmentVariable("OFFROAD_AUTOPILOT_SWEEP");
        // Skip throws, so nothing below runs without the variable.
        if (string.IsNullOrEmpty(which)) Assert.Skip("the full sweep runs only with OFFROAD_AUTOPILOT_SWEEP set (all, a list or a range)");
        var runs = new List<(int, int)>();
        if (which == "all")
        {
            // Six vehicles times twenty levels makes 120 runs.
            for (var v = 0; v < 6; v++)
                for (var l = 1; l <= 20; l++) runs.Add((l, v));
        }
        else
        {
            foreach (var part in which.Split(','))
            {
                // A part such as "10:3" is level 10 with vehicle 3 alone; a plain "10" is level 10
                // with all six vehicles, so "10,15,20" makes 18 runs.
                var lv = part.Split(':');
                var l = int.Parse(lv[0], CultureInfo.InvariantCulture);
                if (lv.Length > 1) runs.Add((l, int.Parse(lv[1], CultureInfo.InvariantCulture)));
                else for (var v = 0; v < 6; v++) runs.Add((l, v));
            }
        }
        var file = Environment.GetEnvironmentVariable("OFFROAD_AUTOPILOT_SWEEP_OUT");
        var lost = 0;
        foreach (var (l, v) in runs)
        {
            var r = LevelDrive.Run(l, v, AutopilotMode.Finish, 300);
            output.WriteLine(r.ToString());
            // Written after each run, so a sweep that is stopped halfway keeps the results it
            // already has.
            if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, r + "\n");
            // Losses are counted and judged at the end, so one lost level does not hide the
            // others. A run that hit the time limit counts as lost.
            if (!r.Won) lost++;
        }
        Assert.Equal(0, lost);
    }
}

/// <summary>The obstacle layouts themselves: a lane wide enough for every vehicle through each row, and through
/// rows too close together to change sides between.</summary>
public sealed class LevelLaneTests
{
    /// <summary>The brief's bar: 1.5 times the widest body of the catalogue.</summary>
    private static readonly float MinLane = 1.5f * Offroad.Game.Content.VehicleCatalog.All.Max(v => v.Geometry.BodySize.X);

    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var l = 1; l <= 20; l++) d.Add(l);
        return d;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Every_row_of_obstacles_and_every_cluster_of_close_rows_leaves_a_lane_for_the_widest_vehicle(int level)
    {
        var plan = Offroad.Game.Content.LevelPlan.For(level);
        // Groups obstacles into rows, each with the arc length of its first obstacle and the
        // sideways intervals that are blocked.
        var rows = new List<(float S, List<(float Lo, float Hi)> Blocked)>();
        foreach (var o in plan.Obstacles)
        {
            var (s, lat) = Across(plan.Route, o.Position);
            var reach = Offroad.Game.Content.LevelPlan.Reach(o.Kind, o.Scale);
            // The distance is taken from the first obstacle of the row, not from the previous one:
            // with obstacles at 40, 41 and 42 m, the last is 2 m from the first and opens a new
            // row. This relies on the plan listing obstacles along the route, since one lying
            // further back would join the current row.
            if (rows.Count == 0 || s - rows[^1].S > 1.5f) rows.Add((s, new()));
            rows[^1].Blocked.Add((lat - reach, lat + reach));
        }
        Assert.Equal(rows.OrderBy(r => r.S).Select(r => r.S), rows.Select(r => r.S));
        var cluster = new List<(float Lo, float Hi)>();
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.True(Widest(rows[i].Blocked, plan.HalfWidth) >= MinLane, $"row at {rows[i].S:0} m leaves no lane");
            // A gap of nearly a full row spacing leaves room to change lanes, so the cluster
            // starts afresh. Closer rows pile up, and one lane has to run straight through all
            // their intervals together.
            if (i > 0 && rows[i].S - rows[i - 1].S >= Offroad.Game.Content.LevelPlan.RowSpacing - 1f) cluster.Clear();
            cluster.AddRange(rows[i].Blocked);
            Assert.True(Widest(cluster, plan.HalfWidth) >= MinLane,
                $"rows up to {rows[i].S:0} m are too close together to change lanes and share none");
        }
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Hills_on_the_route_stay_well_within_what_the_weakest_vehicle_climbs(int level)
    {
        var plan = Offroad.Game.Content.LevelPlan.For(level);
        // Drive force per kilogram is 3 + 7 × acceleration m/s²; the weakest pulls up a grade of about 0.66.
        var weakest = Offroad.Game.Content.VehicleCatalog.All.Min(v => 3 + 7 * v.Handling.Acceleration) / 9.81f;
        for (var x = 0f; x < plan.Length; x += 2f)
        {
            // Centre returns world X and Z as a Vector2, so its Y here is the world Z that
            // HeightAt takes second.
            var a = plan.Terrain.HeightAt(Centre(plan, x).X, Centre(plan, x).Y);
            var b = plan.Terrain.HeightAt(Centre(plan, x + 2).X, Centre(plan, x + 2).Y);
            // Heights are compared 2 m apart, hence the division by 2. The absolute value holds
            // descents to the same limit, and a third of a grade of 0.66 allows about 0.22.
            Assert.True(MathF.Abs(b - a) / 2f < weakest / 3, $"grade {(b - a) / 2:0.00} at {x} m");
        }
    }

    /// <summary>
    /// Walks the route segment by segment to the point at arc length s, ignoring height. With
    /// segments of 10 and 20 m and s = 15, the second is reached with acc = 10 and the point lies
    /// 5/20, a quarter of the way along it. An s beyond the end gives the last point.
    /// </summary>
    private static Vector2 Centre(Offroad.Game.Content.LevelPlan plan, float s)
    {
        var r = plan.Route;
        var acc = 0f;
        for (var i = 0; i + 1 < r.Length; i++)
        {
            var a = new Vector2(r[i].X, r[i].Z);
            var b = new Vector2(r[i + 1].X, r[i + 1].Z);
            var len = Vector2.Distance(a, b);
            if (acc + len >= s) return Vector2.Lerp(a, b, (s - acc) / len);
            acc += len;
        }
        return new Vector2(r[^1].X, r[^1].Z);
    }

    /// <summary>Widest stretch of [-half, half] outside every blocked interval.</summary>
    private static float Widest(List<(float Lo, float Hi)> blocked, float half)
    {
        // Sorted by the left edge, so one sweep from left to right finds the gaps. With half = 6
        // and intervals (-3, -1) and (2, 4), the gaps are 3, 3 and 2, and the result is 3.
        var edges = blocked.OrderBy(b => b.Lo).ToList();
        var best = 0f;
        var from = -half;
        foreach (var (lo, hi) in edges)
        {
            best = MathF.Max(best, MathF.Min(lo, half) - from);
            // Taking the maximum keeps the sweep from stepping back when an interval lies inside
            // an earlier, wider one.
            from = MathF.Max(from, hi);
        }
        // The stretch after the last interval counts too; with nothing blocked it is the full
        // width, 2 × half.
        return MathF.Max(best, half - from);
    }

    /// <summary>Arc length along the route of the point nearest <paramref name="p"/>, and its side (+ right).</summary>
    private static (float S, float Lat) Across(IReadOnlyList<Vector3> route, Vector3 p)
    {
        var best = float.MaxValue;
        (float, float) at = default;
        var acc = 0f;
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i + 1 < route.Count; i++)
        {
            var a = new Vector2(route[i].X, route[i].Z);
            var ab = new Vector2(route[i + 1].X, route[i + 1].Z) - a;
            var len = ab.Length();
            // Projects the point onto the segment and clamps it to the ends. Consecutive route
            // points must differ in X or Z, because the length is a divisor.
            var u = Math.Clamp(Vector2.Dot(q - a, ab) / (len * len), 0, 1);
            var off = q - (a + ab * u);
            if (off.LengthSquared() < best)
            {
                best = off.LengthSquared();
                var dir = ab / len;
                // The cross product gives the signed side. On a segment from (0, 0) to (0, 10),
                // the point (2, 4) has u = 0.4, so S is acc + 4 and Lat is 2 × 1 - 0 × 0 = 2, to
                // the right when heading along +Z.
                at = (acc + u * len, off.X * dir.Y - off.Y * dir.X);
            }
            acc += len;
        }
        return at;
    }
}
