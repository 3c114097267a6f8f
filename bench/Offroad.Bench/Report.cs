/*
 * Runs all measurements of the budget table in sequence and turns each into a BudgetRow. Frame
 * times, loads and posting are measured in this process; sessions, idle memory and the desktop
 * cases run in child processes whose standard output is parsed here. Run fills one list of rows
 * from top to bottom, so the table follows the order of the calls, and later sections reuse
 * earlier results such as the 20-level session and the published builds. Only after the last
 * measurement are the table, the files and the plots written, and a missed budget sets the exit
 * code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Offroad.Bench;

/// <summary><c>report [--out DIR]</c>: every performance budget next to its limit in one run, with its reference
/// (a bare raylib loop with the game's shader and with raylib's default one, a bare Jitter2 world with the same
/// bodies, an idle process), printed as one table and written as report.md, report.json and PNG plots.</summary>
/// <remarks>Memory and whole-process speed are measured in child processes, one per case, so no case reports what
/// another one used. The desktop rows need a display (xvfb-run); without one they say so.</remarks>
public static class Report
{
    /// <summary>
    /// Path of this assembly. Children are started from it, and the publish folders are placed
    /// relative to it.
    /// </summary>
    private static readonly string Self = typeof(Report).Assembly.Location;

    /// <summary>
    /// Returns 0 when no row missed its budget, 1 when at least one did and 2 for a bad option.
    /// Skipped rows do not count as missed.
    /// </summary>
    public static int Run(string[] args)
    {
        // Relative to the current directory, as are the project paths used for publishing, so the
        // command belongs in the repository root.
        var outDir = Path.Combine("bench", "Offroad.Bench", "report");
        // ++i consumes the folder name. An --out in last place has no value and is reported as an
        // unknown option.
        for (var i = 1; i < args.Length; i++)
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else { Console.Error.WriteLine($"report: unknown option {args[i]}; usage: report [--out DIR]"); return 2; }
        Directory.CreateDirectory(outDir);
        var rows = new List<BudgetRow>();
        var clock = Stopwatch.StartNew();
        // Progress goes to standard error, which leaves standard output to the table alone.
        void Note(string what) => Console.Error.WriteLine(FormattableString.Invariant($"[{clock.Elapsed.TotalSeconds,5:F0} s] {what}"));

        // ---- gameplay frames, start through the finish and the panel
        Note("gameplay frames: levels 1 and 20 won, level 3 failed");
        // The order matters: the first two runs are the wins that get frame rows, and index 1 is
        // the level 20 run that the Jitter2 reference is compared with.
        var runs = new[] { LevelRun.Play(1), LevelRun.Play(20), LevelRun.Play(3, fail: true) };
        runs = [LevelRun.Play(1), LevelRun.Play(20), LevelRun.Play(3, fail: true)]; // second pass: JIT and first-use caches behind us
        var menu = MenuFrameTimes(1200);
        // Only the two wins get a frame time row; the failed level still counts for allocation and
        // for headless speed.
        foreach (var r in runs.Take(2))
            rows.Add(Row($"gameplay frame, level {r.Level} ({r.FrameMs.Length} frames: start, finish at {r.FinishAt}, win panel at {r.PanelAt})",
                "< 1 ms median", "ms", r.FrameMs, 1.0, "game logic and physics of each frame from the level's start through the finish and 3 s of the win panel"));
        // Measured over 1200 steps. The NaN limit makes the row a reference without a verdict.
        var bare = BareJitter.StepTimes(20, 1200);
        rows.Add(Row("  reference: bare Jitter2 world, level 20's bodies", "", "ms", bare, double.NaN,
            "terrain triangles, obstacle boxes, a vehicle box, 4 rays a step; ratio: the game's level-20 frame over it"));
        // Row leaves the ratio at NaN when there is no limit, so it is filled in here. With 0.4 ms
        // for the game and 0.1 ms for the bare world it reads 4.
        rows[^1] = rows[^1] with { Ratio = Stats.Median(runs[1].FrameMs) / Stats.Median(bare) };

        // ---- allocation
        foreach (var r in runs)
        {
            // The verdict rests on the largest frame, not on this median: one frame that allocates
            // a single byte misses the budget.
            var bytes = r.FrameBytes.Select(b => (double)b).ToArray();
            rows.Add(new BudgetRow($"allocation per frame, level {r.Level} {(r.Won ? "won" : "failed")}", "0 B every frame", "B",
                Stats.Median(bytes), r.MaxBytes, double.NaN, r.MaxBytes == 0 ? "ok" : "MISSED",
                FormattableString.Invariant($"p95 column is the largest frame; {r.AllocatingFrames} of {r.FrameMs.Length} frames allocated, {(r.Won ? "the finish and the win panel" : "the crashes, the last life and the fail panel")} included")));
        }

        // ---- headless speed
        var loopSim = runs.Sum(r => r.SimSeconds);
        // Only the time inside RunFrame is summed, so loads between the runs do not count.
        var loopWall = runs.Sum(r => r.WallSeconds);
        // The speed of each single frame: at 60 steps a second a frame of 0.05 ms covers 16.67 ms
        // of game, which is 333. High is good here, so the slow end is the 5th percentile.
        var perFrame = runs.SelectMany(r => r.FrameMs).Select(ms => HeadlessHost.FrameStep * 1000 / ms).ToArray();
        // Total over total, so slow frames weigh by their length. The ratio is speed over limit,
        // which means that 1 or more passes, the opposite of the rows that measure time.
        rows.Add(new BudgetRow("headless speed, frame loop (levels 1, 20, 3)", ">= 200 sim s / wall s", "x", loopSim / loopWall,
            Stats.Percentile(perFrame, 0.05), loopSim / loopWall / 200, loopSim / loopWall >= 200 ? "ok" : "MISSED",
            "simulated over wall seconds of the frames alone; p95 column: the speed of the slowest 5% of frames"));
        Note("whole processes: autoplay sessions of 1, 5 and 20 levels, native, ReadyToRun and JIT builds");
        // Keyed by the number of levels; the 20-level entry supplies the memory rows and the
        // session plots further down.
        var sessions = new Dictionary<int, SessionResult>();
        // Null when the publish failed. The sessions then fall back to the next build, and the
        // note explains it in the row.
        var r2r = PublishReadyToRun(out var r2rNote);
        // The verdict is the native build's: the Linux release is compiled so, and a headless regression run is one.
        var native = PublishNativeSession(out var nativeNote);
        foreach (var n in new[] { 1, 5, 20 })
        {
            // The JIT build always runs: it is the last fallback and its figures are quoted in
            // every row.
            var jit = RunSession(n, Self);
            var ready = r2r != null ? RunSession(n, r2r) : null;
            // The verdict's build runs three times and the median run counts: one process is one sample, and a burst of
            // load on the machine during it would otherwise decide the row.
            var s = native != null ? MedianRun(n, native) : ready ?? jit;
            // The build that decides the speed also supplies the memory figures, because the
            // memory section reads the same entry.
            sessions[n] = s;
            // The wall time is the parent's, from before the start to after the exit, so starting
            // the runtime is part of it.
            var speed = s.SimSeconds / s.WallSeconds;
            // When a better build is missing, the reason from its publish goes into the text in
            // brackets.
            var build = native != null ? "native build" : r2r != null ? "ReadyToRun build (" + nativeNote + ")" : "JIT build (" + r2rNote + "; " + nativeNote + ")";
            var covers = FormattableString.Invariant(
                $"process start to exit, {build}{(native != null ? ", the median of 3 runs" : "")}: {s.SimSeconds:F0} s of game in {s.WallSeconds:F2} s: start-up to the first frame {s.StartupMs / 1000:F2} s, scene loads {s.LoadMs / 1000:F2} s, panel frames {s.PanelMs / 1000:F2} s, driving frames {s.DrivingMs / 1000:F2} s, menu frames {s.MenuMs / 1000:F2} s; {s.JitMs / 1000:F2} s of it compiling methods on the main thread; SQLite store") +
                (native != null && ready != null ? FormattableString.Invariant($"; the ReadyToRun build: {ready.SimSeconds / ready.WallSeconds:F0}x in {ready.WallSeconds:F2} s, {ready.JitMs / 1000:F2} s compiling") : "") +
                FormattableString.Invariant($"; the JIT build: {jit.SimSeconds / jit.WallSeconds:F0}x in {jit.WallSeconds:F2} s, {jit.JitMs / 1000:F2} s compiling");
            // Sessions of 5 levels have no limit and become a reference row.
            double? limit = n switch { 1 => 250, 20 => 500, _ => null };
            rows.Add(limit is { } l
                ? new BudgetRow($"headless speed, whole process, {n} level{(n == 1 ? "" : "s")}", FormattableString.Invariant($">= {l:F0} sim s / wall s"), "x",
                    speed, double.NaN, speed / l, speed >= l ? "ok" : "MISSED", covers)
                : new BudgetRow($"  reference: headless speed, whole process, {n} levels", "", "x", speed, double.NaN, double.NaN, "", covers));
        }

        // ---- loads
        Note("gameplay loads of every level");
        // The first load is reported only in the row's name; the budget is judged by the median of
        // the 12 later ones.
        var (first, loads, loadBytes) = LoadTimes(20, 12);
        rows.Add(Row(FormattableString.Invariant($"gameplay load, level 20, after the first (first {first:F0} ms)"), "< 50 ms", "ms", loads, 50,
            FormattableString.Invariant($"the swap frame and the start frame; {loadBytes / 1048576.0:F1} MB allocated per load")));
        var levelLoads = LevelLoads.Measure(9);
        rows.AddRange(LoadRows(levelLoads));

        // ---- memory
        var idle = IdleResidentMb();
        // Memory is read from the 20-level session that has already run, so no further child is
        // needed.
        var s20 = sessions[20];
        rows.Add(new BudgetRow("peak resident memory, 20-level session", "< 300 MB", "MB", s20.PeakMb, s20.PeakMb, s20.PeakMb / 300,
            s20.PeakMb < 300 ? "ok" : "MISSED",
            FormattableString.Invariant($"VmHWM of a child process playing 20 levels; after level 1 {s20.Levels[0].ResidentMb:F0} MB, after 20 {s20.Levels[^1].ResidentMb:F0} MB")));
        // The idle figure is shown for comparison and also drawn as a line in the memory plot.
        rows.Add(new BudgetRow("  reference: idle .NET process", "", "MB", idle, idle, double.NaN, "", "a child that starts the runtime and reads its own VmRSS"));

        // ---- ads posting
        var hops = PostingFrames(200);
        rows.Add(Row("ads SDK event to its main-thread action", "<= 1 frame", "frames", hops, 1, "posted from another thread, counted in frames until it ran"));

        // ---- desktop
        Note("desktop: launch and full frames (needs a display)");
        // Adds its own rows to the list and returns the raw series for the plots. The published
        // bench goes along because the launch case starts the bare window from it.
        var desktop = Desktop(rows, r2r);

        // ---- output
        Print(rows);
        // The files are written only after all measurements, so an exception in one of them leaves
        // no new report behind.
        File.WriteAllText(Path.Combine(outDir, "report.md"), Markdown(rows));
        // Reference and skipped rows carry NaN, which the JSON serializer refuses unless named
        // literals are allowed.
        File.WriteAllText(Path.Combine(outDir, "report.json"), JsonSerializer.Serialize(new
        {
            machine = new { cores = Environment.ProcessorCount, os = Environment.OSVersion.VersionString, runtime = Environment.Version.ToString() },
            rows,
            session = s20.Levels,
        }, new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals }));
        Plots.FrameTimes(Path.Combine(outDir, "frame-times.png"), runs, menu, desktop.Frames);
        Plots.IdleCpu(Path.Combine(outDir, "idle-cpu.png"), desktop);
        Plots.DrawCalls(Path.Combine(outDir, "draw-calls.png"), desktop);
        Plots.SessionMemory(Path.Combine(outDir, "session-memory.png"), s20, idle);
        Plots.SessionSpeed(Path.Combine(outDir, "session-speed.png"), s20);
        Plots.LevelLoads(Path.Combine(outDir, "level-loads.png"), levelLoads);
        Note($"written to {outDir}");
        // Any single missed row is enough for exit code 1, which lets a script act on the result.
        return rows.Any(r => r.Verdict == "MISSED") ? 1 : 0;
    }

    /// <summary>The loads of every level: repeat loads (the plan kept) against the budget, level 20 over level 1 from interleaved
    /// rounds, the bytes of every load, and the first load of each level (its plan built) beside them.</summary>
    private static IEnumerable<BudgetRow> LoadRows(LoadFigures f)
    {
        // Each level contributes one repeat load and one first load; the list of levels must not
        // be empty, since the maxima below need a value.
        var again = f.Levels.Select(l => l.AgainMs).ToArray();
        var built = f.Levels.Select(l => l.FirstMs).ToArray();
        var slowest = f.Levels.MaxBy(l => l.AgainMs)!;
        var slowestBuilt = f.Levels.MaxBy(l => l.FirstMs)!;
        // Judged by the slowest level, not by the median, because the limit applies to each level.
        // A slowest load of 40 ms gives a ratio of 0.8.
        yield return new BudgetRow($"gameplay load, every level 1..20, after its first (slowest: level {slowest.Level})", "< 50 ms each", "ms",
            Stats.Median(again), again.Max(), again.Max() / 50, again.Max() < 50 ? "ok" : "MISSED",
            "one headless session, the swap frame and the start frame of each level's second load; p95 column: the slowest level");
        // The median of the ratios taken round by round, so load on the machine during one round
        // weighs little.
        var ratio = Stats.Median(f.Ratios);
        yield return new BudgetRow($"gameplay load, level 20 vs level 1, {f.Ratios.Length} interleaved rounds", "<= 1.5x", "x", ratio,
            Stats.Percentile(f.Ratios, 0.95), ratio / 1.5, ratio <= 1.5 ? "ok" : "MISSED",
            FormattableString.Invariant($"{f.PerRound} loads of each a round, the plans kept, after {f.WarmUpLoads} loads of the two in turn ({f.WarmUpMs:F0} ms) left nothing to compile; medians {Stats.Median(f.TwentyMs):F2} vs {Stats.Median(f.OneMs):F2} ms"));
        // Takes the heavier of a level's two loads and converts bytes to MB, so neither kind can
        // hide the other.
        var bytes = f.Levels.Select(l => Math.Max(l.FirstBytes, l.AgainBytes) / 1048576).ToArray();
        var heaviest = f.Levels.MaxBy(l => l.FirstBytes)!;
        yield return new BudgetRow("allocation per gameplay load, levels 1..20", "< 5 MB", "MB", Stats.Median(bytes), bytes.Max(), bytes.Max() / 5,
            bytes.Max() < 5 ? "ok" : "MISSED",
            FormattableString.Invariant($"p95 column is the heaviest load: level {heaviest.Level}'s first, its plan built ({heaviest.FirstBytes / 1048576:F2} MB; its repeat {heaviest.AgainBytes / 1048576:F2} MB); the land's meshes are left to a window's first draw"));
        // A reference row: no limit and no verdict, because building the plan happens once for
        // each level.
        yield return new BudgetRow($"  reference: gameplay load, every level's first (slowest: level {slowestBuilt.Level})", "", "ms", Stats.Median(built), built.Max(),
            Stats.Median(f.BuiltRatios), "",
            FormattableString.Invariant($"the plan built in the load (land, trail, obstacles: level 20's course is 5.3x level 1's); ratio: level 20 over level 1, each built anew, {f.BuiltRatios.Length} rounds; level 1 {f.Levels[0].FirstMs:F1} ms, level 20 {f.Levels[^1].FirstMs:F1} ms"));
    }

    /// <summary>
    /// Makes a row from raw samples. The median alone decides: 0.6 ms against a limit of 1 ms gives
    /// a ratio of 0.6 and "ok", whatever the 95th percentile is, and a ratio of exactly 1 still
    /// passes. A NaN limit marks a reference row, with no ratio and no verdict.
    /// </summary>
    private static BudgetRow Row(string budget, string limit, string unit, IReadOnlyList<double> v, double limitValue, string covers)
    {
        var median = Stats.Median(v);
        var ratio = double.IsNaN(limitValue) ? double.NaN : median / limitValue;
        var verdict = double.IsNaN(limitValue) ? "" : ratio <= 1 ? "ok" : "MISSED";
        return new BudgetRow(budget, limit, unit, median, Stats.Percentile(v, 0.95), ratio, verdict, covers);
    }

    // ---------------------------------------------------------------- cases

    private static double[] MenuFrameTimes(int frames)
    {
        using var session = GameBenches.NewSession(1);
        var host = new HeadlessHost(session.Runtime);
        GameBenches.Load(session, host, "MainMenu");
        // Three seconds of menu run untimed, which keeps the first frames after the load out of
        // the samples.
        host.RunSeconds(3);
        var t = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return t;
    }

    /// <summary>
    /// Returns the time of the first gameplay load, the times of the later ones and the mean bytes
    /// of those, all from one session.
    /// </summary>
    private static (double First, double[] Loads, double BytesPerLoad) LoadTimes(int level, int count)
    {
        using var session = GameBenches.NewSession(level);
        var host = new HeadlessHost(session.Runtime);
        // Loads the session's opening scene before the clock starts, so the first figure covers
        // the gameplay load alone.
        session.LoadFirstScene();
        var t0 = Stopwatch.GetTimestamp();
        GameBenches.Load(session, host, GamePlayScene.Name);
        var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // A second load that is not timed, so the counted ones start from a settled state.
        GameBenches.Load(session, host, GamePlayScene.Name);
        var loads = new double[count];
        // Read after the result array is allocated, which keeps the array out of the bytes per
        // load.
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            t0 = Stopwatch.GetTimestamp();
            GameBenches.Load(session, host, GamePlayScene.Name);
            loads[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return (first, loads, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)count);
    }

    /// <summary>
    /// Counts how many frames pass until an action posted from another thread has run, once for
    /// each post.
    /// </summary>
    private static double[] PostingFrames(int posts)
    {
        using var session = GameBenches.NewSession(1);
        var host = new HeadlessHost(session.Runtime);
        session.LoadFirstScene();
        var result = new double[posts];
        for (var i = 0; i < posts; i++)
        {
            // -1 means not run yet; 0 would not do, because it is a valid frame count.
            var ran = -1L;
            var postedAt = host.FramesRun;
            // A fresh thread for each post stands for an SDK callback that arrives off the main
            // thread.
            var poster = new Thread(() => session.Runtime.Post(() => ran = host.FramesRun));
            poster.Start();
            // Waiting for the thread makes sure the action is queued before the next frame runs,
            // so the count does not depend on thread timing.
            poster.Join();
            while (ran < 0) host.RunFrame();
            // An action that reads the same frame count as at the post gives 0 + 1 = 1, which just
            // meets the limit.
            result[i] = ran - postedAt + 1; // the frame that ran it counts as one
        }
        return result;
    }

    /// <summary>
    /// WallSeconds is measured by the parent and the rest comes from the child's output. The parts
    /// after JitMs stay 0 when the child prints no end record.
    /// </summary>
    public sealed record SessionResult(double WallSeconds, double SimSeconds, double PeakMb, List<LevelOutcome> Levels, double JitMs,
        double StartupMs = 0, double LoadMs = 0, double PanelMs = 0, double DrivingMs = 0, double MenuMs = 0);

    /// <summary>The bench published ReadyToRun (compiled ahead, as the game is shipped) into a folder beside its build, for
    /// the whole-process sessions; null, with the reason, when that cannot be done here.</summary>
    private static string? PublishReadyToRun(out string note) =>
        PublishReadyToRun(Path.Combine("bench", "Offroad.Bench", "Offroad.Bench.csproj"), "r2r", Path.GetFileName(Self), out note);

    /// <summary>The autoplay session (bench/Offroad.Session) compiled ahead of time to a native program, or null with
    /// <paramref name="note"/> saying why not.</summary>
    private static string? PublishNativeSession(out string note) =>
        Publish(Path.Combine("bench", "Offroad.Session", "Offroad.Session.csproj"), "native-session", "offroad-session",
            ["--self-contained", "true", "-p:PublishAot=true"], out note);

    /// <summary>The game itself published ReadyToRun (framework-dependent, otherwise as shipped), for the launch row.</summary>
    private static string? PublishGameReadyToRun(out string note) =>
        PublishReadyToRun(Path.Combine("src", "Offroad.Desktop", "Offroad.Desktop.csproj"), "r2r-game",
            Path.GetFileName(typeof(Offroad.Desktop.DesktopHost).Assembly.Location), out note);

    /// <summary>
    /// Builds for the installed runtime, so the result is a dll that has to be started through
    /// dotnet.
    /// </summary>
    private static string? PublishReadyToRun(string project, string folder, string dllName, out string note) =>
        Publish(project, folder, dllName, ["--self-contained", "false", "-p:PublishReadyToRun=true"], out note);

    /// <summary>
    /// Publishes a project with the given switches and returns the full path of the named output.
    /// On failure it returns null and puts the reason in the note, so the report can go on with
    /// another build.
    /// </summary>
    private static string? Publish(string project, string folder, string dllName, string[] how, out string note)
    {
        note = "";
        // The project path is relative and resolves only from the repository root.
        if (!File.Exists(project)) { note = "run from the repository root to publish a ReadyToRun build"; return null; }
        // A folder next to the one this assembly runs from, so the publish does not overwrite the
        // running bench.
        var dir = Path.Combine(Path.GetDirectoryName(Self)!, "..", folder);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // A restore for one runtime would add its section to the tracked lock files, and CI's locked restore refuses them;
        // without lock files NuGet refuses a project that has one. As tools/release.sh does, the publish restores on copies
        // in out/locks (Directory.Build.props points there under OffroadReleaseLocks).
        var locks = Path.Combine("out", "locks");
        Directory.CreateDirectory(locks);
        // Each copy is named after its project folder, because the lock files all have the same
        // name: src/Offroad.Desktop/packages.lock.json becomes Offroad.Desktop.packages.lock.json.
        // An older copy is overwritten.
        foreach (var lockFile in Directory.GetFiles("src", "packages.lock.json", SearchOption.AllDirectories)
                     .Concat(Directory.GetFiles("bench", "packages.lock.json", SearchOption.AllDirectories)))
            File.Copy(lockFile, Path.Combine(locks, Path.GetFileName(Path.GetDirectoryName(lockFile)!) + ".packages.lock.json"), true);
        // The target is the machine's own runtime identifier, and the caller's switches are placed
        // in the middle of the common ones.
        foreach (var a in (string[])["publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                     .. how, "-p:OffroadReleaseLocks=true", "-o", dir, "-nologo", "-v", "q"])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. If it were
        // left alone, a child that filled its pipe would stop writing and both processes would
        // wait for each other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        var dll = Path.Combine(dir, dllName);
        // A zero exit code is not enough; the expected file has to be there too.
        if (p.ExitCode == 0 && File.Exists(dll)) return Path.GetFullPath(dll);
        // Quotes only the first output line that contains "error", which is enough for a table
        // cell.
        note = $"the {(how.Contains("-p:PublishAot=true") ? "native" : "ReadyToRun")} publish failed: " + output.Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.Ordinal))?.Trim();
        return null;
    }

    /// <summary>
    /// Sorts three runs by wall time and takes the middle one: 2.1, 2.0 and 3.4 s give the 2.1 s
    /// run. The complete result of that run is returned, so its parts and its total belong to the
    /// same process.
    /// </summary>
    private static SessionResult MedianRun(int levels, string program)
    {
        var runs = new[] { RunSession(levels, program), RunSession(levels, program), RunSession(levels, program) };
        return runs.OrderBy(r => r.WallSeconds).ElementAt(1);
    }

    /// <summary>A child process: <c>session N</c> (start-up, menus, N levels of the autoplay demo on a file store), run by
    /// dotnet from <paramref name="dll"/> (the bench itself by default), or the native session program it names.</summary>
    public static SessionResult RunSession(int levels, string? dll = null)
    {
        dll ??= Self;
        // The file ending decides how to start it: a dll goes through dotnet with the word
        // "session" in front of the count, while the native program takes the count alone.
        var managed = dll.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(managed ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (managed)
        {
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("session");
        }
        psi.ArgumentList.Add(levels.ToString(CultureInfo.InvariantCulture));
        // Started just before the process, so the time the runtime needs to come up is included.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outcomes = new List<LevelOutcome>();
        double peak = 0, sim = 0, jit = 0, startup = 0, load = 0, panel = 0, driving = 0, menus = 0;
        string? line;
        // Reads until the child closes its output. Every line has to be a JSON object, or parsing
        // throws, and its property names tell what it carries.
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            using var doc = JsonDocument.Parse(line);
            // One record for each finished level, kept in the order the child printed them.
            if (doc.RootElement.TryGetProperty("Level", out _)) outcomes.Add(doc.RootElement.Deserialize(SessionJson.Default.LevelOutcome)!);
            if (doc.RootElement.TryGetProperty("peakMb", out var pk)) peak = pk.GetDouble();
            // Simulated time is the number of frames times the fixed step.
            if (doc.RootElement.TryGetProperty("frames", out var f)) sim = f.GetInt64() * HeadlessHost.FrameStep;
            if (doc.RootElement.TryGetProperty("mainThreadJitMs", out var j)) jit = j.GetDouble();
            // The end record splits the session's time into start-up, loads, panels, driving and
            // menus.
            if (doc.RootElement.TryGetProperty("end", out _))
            {
                var end = doc.RootElement.Deserialize(SessionJson.Default.SessionEnd)!;
                (startup, load, panel, driving, menus) = (end.StartupMs, end.LoadMs, end.PanelMs, end.DrivingMs, end.MenuMs);
            }
        }
        p.WaitForExit();
        // Read after the exit, so the child's shutdown counts as well.
        var wall = clock.Elapsed.TotalSeconds;
        // Unlike a failed publish, a failed session ends the whole report, because no row could be
        // built from half a session.
        if (p.ExitCode != 0) throw new InvalidOperationException($"session {levels} failed: {err.Result}");
        return new SessionResult(wall, sim, peak, outcomes, jit, startup, load, panel, driving, menus);
    }

    /// <summary>
    /// Starts the bench with "idle", which prints its resident memory as one number and exits.
    /// </summary>
    private static double IdleResidentMb()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        psi.ArgumentList.Add(Self);
        psi.ArgumentList.Add("idle");
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return double.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Interleaved rounds of <paramref name="per"/> samples each of two variants: the ratio of their medians, round by
    /// round. A budget against a reference takes its verdict from the median of these, so a burst of load on the machine
    /// moves both sides of a round alike and cannot flip it.</summary>
    internal static double[] RoundRatios(IReadOnlyList<double> a, IReadOnlyList<double> b, int per)
    {
        // Whole-number division drops an incomplete last round: 25 and 32 samples in rounds of 10
        // give 2 rounds. Round i of one list is paired with round i of the other, so both have to
        // be in the order they were measured.
        var rounds = Math.Min(a.Count, b.Count) / per;
        var r = new double[rounds];
        for (var i = 0; i < rounds; i++)
            r[i] = Stats.Median(a.Skip(i * per).Take(per).ToArray()) / Stats.Median(b.Skip(i * per).Take(per).ToArray());
        return r;
    }

    /// <summary>A budget on a ratio to a reference: median and p95 columns are the ratio over rounds, the verdict is the
    /// median ratio against <paramref name="limit"/>; <paramref name="covers"/> carries the absolute figures.</summary>
    private static BudgetRow RatioRow(string budget, string limitText, double limit, double[] ratios, string covers) =>
        ratios.Length == 0
            ? new BudgetRow(budget, limitText, "x", double.NaN, double.NaN, double.NaN, "skipped", "no rounds were measured: " + covers)
            : new BudgetRow(budget, limitText, "x", Stats.Median(ratios), Stats.Percentile(ratios, 0.95), Stats.Median(ratios) / limit,
                Stats.Median(ratios) <= limit ? "ok" : "MISSED", covers);

    /// <summary>
    /// Reads all numbers from the first line that starts with the prefix and a space: "launch-ms
    /// 410 395" gives 410 and 395. When no line matches, the result is an empty array, which
    /// RatioRow turns into a skipped row.
    /// </summary>
    private static double[] Numbers(string text, string prefix) =>
        text.Split('\n').FirstOrDefault(l => l.StartsWith(prefix + " ", StringComparison.Ordinal))?[(prefix.Length + 1)..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray() ?? [];

    /// <summary>
    /// The counterpart for output with one number a line: it collects every line with the prefix,
    /// in order.
    /// </summary>
    private static double[] Lines(string text, string prefix) =>
        text.Split('\n').Where(l => l.StartsWith(prefix + " ", StringComparison.Ordinal))
            .Select(l => double.Parse(l[(prefix.Length + 1)..], CultureInfo.InvariantCulture)).ToArray();

    /// <summary>What the desktop part measured, for the plots.</summary>
    public sealed class DesktopResult
    {
        /// <summary>
        /// Frame times in milliseconds by series name, kept for the 1280x720 window only.
        /// </summary>
        public Dictionary<string, double[]> Frames = new();
        /// <summary>
        /// Empty by default, which tells the plots that nothing was measured.
        /// </summary>
        public double[] IdleFocused = [], IdleUnfocused = [], IdleBare = [];
        public double[] Calls = [], UnbatchedCalls = [];
    }

    /// <summary>Desktop launch, idle CPU and full frames, in children under the display there is; rows say when there is none.</summary>
    private static DesktopResult Desktop(List<BudgetRow> rows, string? benchReadyToRun)
    {
        var result = new DesktopResult();
        // Without a display each desktop budget still gets a row, marked as skipped with the
        // reason, so it does not vanish from the table.
        if (!Offroad.Desktop.DesktopHost.CanOpenWindow(out var why))
        {
            foreach (var name in new[] { "launch to first drawn frame", "idle window CPU", "desktop full frame", "draw calls of a GamePlay frame" })
                rows.Add(new BudgetRow(name, "", "", double.NaN, double.NaN, double.NaN, "skipped", $"no display ({why}); run under xvfb-run"));
            return result;
        }

        // ---- launch: the game and the bare window in turn
        // As shipped: both compiled ahead (the game's publish and the bench's, which holds the bare window); the JIT builds
        // beside them for reading.
        var gameReadyToRun = benchReadyToRun != null ? PublishGameReadyToRun(out _) : null;
        // Both builds have to be there. If one is missing, game and bare window both run as JIT
        // builds, which keeps the comparison between equals.
        var shipped = gameReadyToRun != null && benchReadyToRun != null;
        // Seven launches of each, in turn; the two paths tell the child which published builds to
        // start.
        var launchText = shipped ? Child("desktop-launch", "7", gameReadyToRun!, benchReadyToRun!) : Child("desktop-launch", "7");
        var game = Numbers(launchText, "launch-ms");
        var bareLaunch = Numbers(launchText, "bare-launch-ms");
        // Three launches of the JIT builds for the note only; they do not affect the verdict.
        var jitText = shipped ? Child("desktop-launch", "3") : "";
        var jitNote = shipped
            ? FormattableString.Invariant($"; the JIT builds: {Stats.Median(Numbers(jitText, "launch-ms")):F0} vs {Stats.Median(Numbers(jitText, "bare-launch-ms")):F0} ms")
            : "";
        // With one sample a round, each launch of the game is compared with the bare launch of the
        // same turn.
        rows.Add(RatioRow("launch to first drawn frame, vs a bare window with the same flags", "<= 1.5x", 1.5, RoundRatios(game, bareLaunch, 1),
            FormattableString.Invariant($"process start (seen by the parent) to the first drawn frame, game and bare Raylib-cs window (1280x720, MSAA 4x, vsync) in turn, {game.Length} runs each, {(shipped ? "both ReadyToRun builds" : "JIT builds")}; medians {Stats.Median(game):F0} vs {Stats.Median(bareLaunch):F0} ms{jitNote}")));

        // ---- idle CPU
        var idleText = Child("desktop-idle", "3");
        // The child prints one line a round for each case, and the order is kept because the
        // rounds are paired by position.
        result.IdleFocused = Lines(idleText, "idle-focused");
        result.IdleUnfocused = Lines(idleText, "idle-unfocused");
        result.IdleBare = Lines(idleText, "idle-bare");
        rows.Add(RatioRow("idle window CPU, main menu focused, vs a bare window", "<= 1.5x", 1.5, RoundRatios(result.IdleFocused, result.IdleBare, 1),
            FormattableString.Invariant($"CPU (all threads) over 3 s as a share of one core, the game's menu at its default cap (display rate) against a bare window capped at 60 fps with the game's flags, {result.IdleBare.Length} rounds in turn; medians {Stats.Median(result.IdleFocused):F0} % vs {Stats.Median(result.IdleBare):F0} %")));
        // Uses the same bare window rounds as the focused row above.
        rows.Add(RatioRow("idle window CPU, main menu unfocused, vs a bare window", "<= 1.5x", 1.5, RoundRatios(result.IdleUnfocused, result.IdleBare, 1),
            FormattableString.Invariant($"the same with another window holding the focus (the game drops to {Offroad.Desktop.FramePacer.UnfocusedFps} fps); medians {Stats.Median(result.IdleUnfocused):F0} % vs {Stats.Median(result.IdleBare):F0} %")));

        // ---- full frames at two sizes, and at the lowest quality level
        double highCalls = double.NaN, highTriangles = double.NaN;
        // The order matters: the low quality pass comes last and quotes the draw calls and
        // triangles that the first pass stored. They stay NaN if that pass gave none.
        foreach (var (size, low) in new[] { ("1280x720", false), ("1920x1080", false), ("1280x720", true) })
        {
            // The quality level is set through an environment variable of that one child, so the
            // other passes are not affected.
            var text = low
                ? Child([(DesktopBench.QualityVariable, "0")], "desktop-frames", GamePlayScene.Name, "400", size)
                : Child("desktop-frames", GamePlayScene.Name, "400", size);
            var frames = new Dictionary<string, double[]>();
            foreach (var line in text.Split('\n'))
            {
                // A sample is a line of two words, a name and a number, such as "game 14.2".
                // Anything else is passed over, including the window line when its second word is
                // a size.
                var p = line.Split(' ');
                if (p.Length != 2 || !double.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) continue;
                // Appends to the series of that name and starts it with the first sample, so each
                // series keeps the order of measurement.
                frames[p[0]] = [.. frames.GetValueOrDefault(p[0], []), v];
            }
            // The child drew no frames of the game, so this size adds no rows.
            if (!frames.ContainsKey("game")) continue;
            // The size the child reports can differ from the one asked for; the row shows it, and
            // the samples of a full screen are worked out from it.
            var window = text.Split('\n').FirstOrDefault(l => l.StartsWith("window ", StringComparison.Ordinal))?["window ".Length..].Trim() ?? size;
            var g = Stats.Median(frames["game"]);
            var lit = Stats.Median(frames["bare-lit"]);
            var plain = Stats.Median(frames["bare-default"]);
            // A missing series becomes a single NaN, so the texts can still be built.
            var bareCalls = Stats.Median(frames.GetValueOrDefault("bare-lit-calls", [double.NaN]));
            var calls = Stats.Median(frames.GetValueOrDefault("game-calls", [double.NaN]));
            var tris = Stats.Median(frames.GetValueOrDefault("game-triangles", [double.NaN]));
            // Low quality is shown for comparison only. It adds one reference row and skips the
            // budgets, which apply to the default pass.
            if (low)
            {
                rows.Add(new BudgetRow($"  reference: desktop full frame, GamePlay {size}, Low quality, vs bare loop", "", "x",
                    Stats.Median(RoundRatios(frames["game"], frames["bare-lit"], 10)), double.NaN, double.NaN, "",
                    FormattableString.Invariant($"the lowest graphics quality level (short land distance, no fog, flat sky); medians {g:F1} vs {lit:F1} ms a frame; {calls:F0} draw calls and {tris:F0} triangles a frame against {highCalls:F0} and {highTriangles:F0} at the highest")));
                continue;
            }
            // Only the first size is judged on allocation. As in the headless rows, the largest
            // frame decides.
            if (frames.TryGetValue("game-bytes", out var drawnBytes) && size == "1280x720")
            {
                var max = drawnBytes.Max();
                var allocating = drawnBytes.Count(b => b > 0);
                rows.Add(new BudgetRow("allocation per frame, desktop GamePlay 1280x720", "0 B every frame", "B", Stats.Median(drawnBytes), max,
                    double.NaN, max == 0 ? "ok" : "MISSED", FormattableString.Invariant(
                        $"p95 column is the largest frame; {allocating} of {drawnBytes.Length} whole frames in a window (input, game, drawing, swap) allocated, the level's end and the win panel included")));
            }
            // Rounds of 10 frames, matching the way the child alternates between the game and the
            // bare loop. Round medians of 9 and 12 ms give 0.75, which just passes.
            rows.Add(RatioRow($"desktop full frame, GamePlay {size}, vs bare loop drawing today's meshes one by one", "<= 0.75x", 0.75,
                RoundRatios(frames["game"], frames["bare-lit"], 10),
                FormattableString.Invariant($"window {window}; medians {g:F1} vs {lit:F1} ms a frame (the bare loop: every mesh the game would draw unbatched its own draw call, {bareCalls:F0} a frame, no culling, the game's lit shader, its meshes taken anew before each round), {frames["game"].Length / 10} interleaved rounds of 10 frames in which the game drew the level (a round under the win panel is dropped and the level started again); software GL under xvfb")));
            // Here the medians of all frames are divided, not the rounds, which is enough for a
            // reference.
            rows.Add(new BudgetRow($"  reference: vs bare loop, default shader, {size}", "", "x", g / plain, double.NaN, double.NaN, "",
                FormattableString.Invariant($"{plain:F1} ms a frame; the lighting (lit over default shader, bare loops): {lit / plain:F2}x")));
            // The sample counts are compared one to one. They depend on what is drawn and not on
            // the speed of the machine, so no larger rounds are needed.
            if (frames.TryGetValue("game-samples", out var gameSamples) && frames.TryGetValue("bare-samples", out var bareSamples))
                rows.Add(new BudgetRow($"  reference: samples drawn a frame, GamePlay {size}, vs bare loop", "", "x",
                    Stats.Median(RoundRatios(gameSamples, bareSamples, 1)), double.NaN, double.NaN, "",
                    FormattableString.Invariant($"samples passing the depth test (an occlusion query; MSAA 4x), the shading work of a frame independent of the machine's load: medians {Stats.Median(gameSamples) / 1e6:F2} M (the HUD and sky included) vs {Stats.Median(bareSamples) / 1e6:F2} M; a full screen is {SamplesOfScreen(window) / 1e6:F2} M")));
            // The plots and the draw call budget are taken from the 1280x720 window alone.
            if (size != "1280x720") continue;
            // Keeps only the series measured in milliseconds. The others hold counts or bytes and
            // would not fit the same axis.
            result.Frames = frames.Where(kv => kv.Key is "game" or "bare-lit" or "bare-default").ToDictionary(kv => kv.Key, kv => kv.Value);
            result.Calls = frames.GetValueOrDefault("game-calls", []);
            result.UnbatchedCalls = frames.GetValueOrDefault("unbatched-calls", []);
            var unTris = frames.GetValueOrDefault("unbatched-triangles", []);
            // The budget is a share of the mesh by mesh count, so both series are needed.
            if (result.Calls.Length > 0 && result.UnbatchedCalls.Length > 0)
            {
                var before = Stats.Median(result.UnbatchedCalls);
                // Kept for the low quality pass, which comes later in this loop.
                highCalls = calls;
                highTriangles = tris;
                // The share is divided by the allowed quarter: 90 calls against 400 are 0.225, and
                // over 0.25 that is a ratio of 0.9.
                rows.Add(new BudgetRow("draw calls of a GamePlay frame, vs every mesh drawn on its own", "<= 1/4", "calls", calls,
                    Stats.Percentile(result.Calls, 0.95), calls / before / 0.25, calls <= before / 4 ? "ok" : "MISSED",
                    FormattableString.Invariant($"mesh draw calls a frame with static scenery merged per material and drawn tile by tile (the tiles in view, nearest first), and moving parts merged per body and per wheel, against the same frame drawn mesh by mesh ({before:F0} calls)")));
                // Triangles have no limit; the row shows how much culling by tile saves beside
                // culling whole meshes.
                rows.Add(new BudgetRow("  reference: triangles of a GamePlay frame, vs every mesh drawn on its own", "", "triangles", tris,
                    Stats.Percentile(frames.GetValueOrDefault("game-triangles", []), 0.95), tris / Stats.Median(unTris), "",
                    FormattableString.Invariant($"triangles drawn a frame (102.4 m tiles of the land and scenery out of view left out) against {Stats.Median(unTris):F0} drawn mesh by mesh (whole meshes culled)")));
            }
        }
        return result;
    }

    private static string Child(params string[] args) => Child([], args);

    /// <summary>Samples of one full layer of a window "WxH" with MSAA 4x.</summary>
    private static double SamplesOfScreen(string window)
    {
        // "1280x720" gives 1280 * 720 * 4 = 3686400 samples. A text of another form gives NaN.
        var wh = window.Split('x');
        return wh.Length == 2 && double.TryParse(wh[0], CultureInfo.InvariantCulture, out var w) && double.TryParse(wh[1], CultureInfo.InvariantCulture, out var h)
            ? w * h * 4 : double.NaN;
    }

    /// <summary>
    /// Runs the bench itself with the given arguments and returns what it printed. The exit code is
    /// not looked at: a failed child shows up as missing lines, which callers see as empty series.
    /// </summary>
    private static string Child((string Name, string Value)[] environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Added to the environment the child inherits, so the display settings reach it too.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(Self);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background so that a full error pipe cannot block the child while its output
        // is being read; the text itself is dropped.
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return text;
    }

    // ---------------------------------------------------------------- output

    private static string F(double v) => double.IsNaN(v) ? "-" : v.ToString(Math.Abs(v) >= 100 ? "F0" : "F3", CultureInfo.InvariantCulture);

    /// <summary>
    /// Prints fixed-width columns, with "-" for NaN. The long explanation of each row is left out
    /// here and appears in the Markdown and JSON files.
    /// </summary>
    private static void Print(List<BudgetRow> rows)
    {
        Console.WriteLine($"{"budget",-72} {"limit",-22} {"median",10} {"p95",10} {"unit",-6} {"ratio",7} verdict");
        foreach (var r in rows)
            Console.WriteLine($"{r.Budget,-72} {r.Limit,-22} {F(r.Median),10} {F(r.P95),10} {r.Unit,-6} {F(r.Ratio),7} {r.Verdict}");
    }

    /// <summary>
    /// Builds the table for report.md, with the explanations as its last column. A pipe character
    /// inside a row's text would start a new column.
    /// </summary>
    private static string Markdown(List<BudgetRow> rows)
    {
        var sb = new StringBuilder();
        // Formatted with the invariant culture and in UTC, so reports from different machines read
        // alike.
        sb.AppendLine(FormattableString.Invariant($"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {Environment.ProcessorCount} cores, .NET {Environment.Version}."));
        sb.AppendLine();
        sb.AppendLine("| budget | limit | median | p95 | unit | ratio | verdict | covers |");
        sb.AppendLine("| --- | --- | ---: | ---: | --- | ---: | --- | --- |");
        // Reference rows start with two spaces to indent them on the console; Trim removes those
        // here.
        foreach (var r in rows)
            sb.AppendLine($"| {r.Budget.Trim()} | {r.Limit} | {F(r.Median)} | {F(r.P95)} | {r.Unit} | {F(r.Ratio)} | {r.Verdict} | {r.Covers} |");
        return sb.ToString();
    }
}
