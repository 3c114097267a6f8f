using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Offroad.Engine;
using Offroad.Game.Scenes;

namespace Offroad.Bench;

/// <summary>One line of the report: a budget, its limit, what was measured and whether it holds.</summary>
public sealed record BudgetRow(string Budget, string Limit, string Unit, double Median, double P95, double Ratio, string Verdict, string Covers);

/// <summary><c>report [--out DIR]</c>: every performance budget next to its limit in one run, with its reference
/// (a bare raylib loop with the game's shader and with raylib's default one, a bare Jitter2 world with the same
/// bodies, an idle process), printed as one table and written as report.md, report.json and PNG plots.</summary>
/// <remarks>Memory and whole-process speed are measured in child processes, one per case, so no case reports what
/// another one used. The desktop rows need a display (xvfb-run); without one they say so.</remarks>
public static class Report
{
    private static readonly string Self = typeof(Report).Assembly.Location;

    public static int Run(string[] args)
    {
        var outDir = Path.Combine("bench", "Offroad.Bench", "report");
        for (var i = 1; i < args.Length; i++)
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else { Console.Error.WriteLine($"report: unknown option {args[i]}; usage: report [--out DIR]"); return 2; }
        Directory.CreateDirectory(outDir);
        var rows = new List<BudgetRow>();
        var clock = Stopwatch.StartNew();
        void Note(string what) => Console.Error.WriteLine(FormattableString.Invariant($"[{clock.Elapsed.TotalSeconds,5:F0} s] {what}"));

        // ---- gameplay frames, start through the finish and the panel
        Note("gameplay frames: levels 1 and 20 won, level 3 failed");
        var runs = new[] { LevelRun.Play(1), LevelRun.Play(20), LevelRun.Play(3, fail: true) };
        runs = [LevelRun.Play(1), LevelRun.Play(20), LevelRun.Play(3, fail: true)]; // second pass: JIT and first-use caches behind us
        var menu = MenuFrameTimes(1200);
        foreach (var r in runs.Take(2))
            rows.Add(Row($"gameplay frame, level {r.Level} ({r.FrameMs.Length} frames: start, finish at {r.FinishAt}, win panel at {r.PanelAt})",
                "< 1 ms median", "ms", r.FrameMs, 1.0, "game logic and physics of each frame from the level's start through the finish and 3 s of the win panel"));
        var bare = BareJitter.StepTimes(20, 1200);
        rows.Add(Row("  reference: bare Jitter2 world, level 20's bodies", "", "ms", bare, double.NaN,
            "terrain triangles, obstacle boxes, a vehicle box, 4 rays a step; ratio: the game's level-20 frame over it"));
        rows[^1] = rows[^1] with { Ratio = Stats.Median(runs[1].FrameMs) / Stats.Median(bare) };

        // ---- allocation
        foreach (var r in runs)
        {
            var bytes = r.FrameBytes.Select(b => (double)b).ToArray();
            rows.Add(new BudgetRow($"allocation per frame, level {r.Level} {(r.Won ? "won" : "failed")}", "0 B every frame", "B",
                Stats.Median(bytes), r.MaxBytes, double.NaN, r.MaxBytes == 0 ? "ok" : "MISSED",
                FormattableString.Invariant($"p95 column is the largest frame; {r.AllocatingFrames} of {r.FrameMs.Length} frames allocated, {(r.Won ? "the finish and the win panel" : "the crashes, the last life and the fail panel")} included")));
        }

        // ---- headless speed
        var loopSim = runs.Sum(r => r.SimSeconds);
        var loopWall = runs.Sum(r => r.WallSeconds);
        var perFrame = runs.SelectMany(r => r.FrameMs).Select(ms => HeadlessHost.FrameStep * 1000 / ms).ToArray();
        rows.Add(new BudgetRow("headless speed, frame loop (levels 1, 20, 3)", ">= 200 sim s / wall s", "x", loopSim / loopWall,
            Stats.Percentile(perFrame, 0.05), loopSim / loopWall / 200, loopSim / loopWall >= 200 ? "ok" : "MISSED",
            "simulated over wall seconds of the frames alone; p95 column: the speed of the slowest 5% of frames"));
        Note("whole processes: autoplay sessions of 1, 5 and 20 levels");
        var sessions = new Dictionary<int, SessionResult>();
        foreach (var n in new[] { 1, 5, 20 })
        {
            var s = RunSession(n);
            sessions[n] = s;
            var covers = FormattableString.Invariant(
                $"process start to exit: start-up, menus, loads, {s.SimSeconds:F0} s of game in {s.WallSeconds:F2} s, {s.JitMs / 1000:F2} s of it compiling methods on the main thread; SQLite store");
            var speed = s.SimSeconds / s.WallSeconds;
            // A one-level process is mostly the runtime starting and compiling the game (start-up has a budget of its
            // own, launch to first frame); the headless budget is one of throughput, judged on sessions of 5 and 20.
            rows.Add(n == 1
                ? new BudgetRow("  reference: headless speed, whole process, 1 level", "", "x", speed, double.NaN, double.NaN, "",
                    covers + "; start-up bound, see launch to first drawn frame")
                : new BudgetRow($"headless speed, whole process, {n} levels", ">= 200 sim s / wall s", "x",
                    speed, double.NaN, speed / 200, speed >= 200 ? "ok" : "MISSED", covers));
        }

        // ---- loads
        Note("loads of level 20");
        var (first, loads, loadBytes) = LoadTimes(20, 12);
        rows.Add(Row(FormattableString.Invariant($"gameplay load, level 20, after the first (first {first:F0} ms)"), "< 100 ms", "ms", loads, 100,
            FormattableString.Invariant($"the swap frame and the start frame; {loadBytes / 1048576.0:F1} MB allocated per load")));

        // ---- memory
        var idle = IdleResidentMb();
        var s20 = sessions[20];
        rows.Add(new BudgetRow("peak resident memory, 20-level session", "< 300 MB", "MB", s20.PeakMb, s20.PeakMb, s20.PeakMb / 300,
            s20.PeakMb < 300 ? "ok" : "MISSED",
            FormattableString.Invariant($"VmHWM of a child process playing 20 levels; after level 1 {s20.Levels[0].ResidentMb:F0} MB, after 20 {s20.Levels[^1].ResidentMb:F0} MB")));
        rows.Add(new BudgetRow("  reference: idle .NET process", "", "MB", idle, idle, double.NaN, "", "a child that starts the runtime and reads its own VmRSS"));

        // ---- ads posting
        var hops = PostingFrames(200);
        rows.Add(Row("ads SDK event to its main-thread action", "<= 1 frame", "frames", hops, 1, "posted from another thread, counted in frames until it ran"));

        // ---- desktop
        Note("desktop: launch and full frames (needs a display)");
        var desktop = Desktop(rows);

        // ---- output
        Print(rows);
        File.WriteAllText(Path.Combine(outDir, "report.md"), Markdown(rows));
        File.WriteAllText(Path.Combine(outDir, "report.json"), JsonSerializer.Serialize(new
        {
            machine = new { cores = Environment.ProcessorCount, os = Environment.OSVersion.VersionString, runtime = Environment.Version.ToString() },
            rows,
            session = s20.Levels,
        }, new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals }));
        Plots.FrameTimes(Path.Combine(outDir, "frame-times.png"), runs, menu, desktop);
        Plots.SessionMemory(Path.Combine(outDir, "session-memory.png"), s20, idle);
        Plots.SessionSpeed(Path.Combine(outDir, "session-speed.png"), s20);
        Note($"written to {outDir}");
        return rows.Any(r => r.Verdict == "MISSED") ? 1 : 0;
    }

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

    private static (double First, double[] Loads, double BytesPerLoad) LoadTimes(int level, int count)
    {
        using var session = GameBenches.NewSession(level);
        var host = new HeadlessHost(session.Runtime);
        session.LoadFirstScene();
        var t0 = Stopwatch.GetTimestamp();
        GameBenches.Load(session, host, GamePlayScene.Name);
        var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        GameBenches.Load(session, host, GamePlayScene.Name);
        var loads = new double[count];
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            t0 = Stopwatch.GetTimestamp();
            GameBenches.Load(session, host, GamePlayScene.Name);
            loads[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return (first, loads, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)count);
    }

    private static double[] PostingFrames(int posts)
    {
        using var session = GameBenches.NewSession(1);
        var host = new HeadlessHost(session.Runtime);
        session.LoadFirstScene();
        var result = new double[posts];
        for (var i = 0; i < posts; i++)
        {
            var ran = -1L;
            var postedAt = host.FramesRun;
            var poster = new Thread(() => session.Runtime.Post(() => ran = host.FramesRun));
            poster.Start();
            poster.Join();
            while (ran < 0) host.RunFrame();
            result[i] = ran - postedAt + 1; // the frame that ran it counts as one
        }
        return result;
    }

    public sealed record SessionResult(double WallSeconds, double SimSeconds, double PeakMb, List<LevelOutcome> Levels, double JitMs);

    /// <summary>A child process: <c>session N</c> (start-up, menus, N levels of the autoplay demo on a file store).</summary>
    public static SessionResult RunSession(int levels)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Self);
        psi.ArgumentList.Add("session");
        psi.ArgumentList.Add(levels.ToString(CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outcomes = new List<LevelOutcome>();
        double peak = 0, sim = 0, jit = 0;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("Level", out _)) outcomes.Add(doc.RootElement.Deserialize(SessionJson.Default.LevelOutcome)!);
            if (doc.RootElement.TryGetProperty("peakMb", out var pk)) peak = pk.GetDouble();
            if (doc.RootElement.TryGetProperty("frames", out var f)) sim = f.GetInt64() * HeadlessHost.FrameStep;
            if (doc.RootElement.TryGetProperty("mainThreadJitMs", out var j)) jit = j.GetDouble();
        }
        p.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"session {levels} failed: {err.Result}");
        return new SessionResult(wall, sim, peak, outcomes, jit);
    }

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

    /// <summary>Desktop launch and full frames, in children under the display there is; rows say when there is none.</summary>
    private static Dictionary<string, double[]> Desktop(List<BudgetRow> rows)
    {
        var frames = new Dictionary<string, double[]>();
        if (!Offroad.Desktop.DesktopHost.CanOpenWindow(out var why))
        {
            rows.Add(new BudgetRow("desktop frame, full frame vs bare loop", "<= 1.2x same shader", "x", double.NaN, double.NaN, double.NaN, "skipped", $"no display ({why}); run under xvfb-run"));
            rows.Add(new BudgetRow("launch to first drawn frame", "< 1 s", "ms", double.NaN, double.NaN, double.NaN, "skipped", $"no display ({why})"));
            return frames;
        }
        var launch = Child("desktop-launch", "7").Split('\n').FirstOrDefault(l => l.StartsWith("launch-ms ", StringComparison.Ordinal));
        var launches = launch?["launch-ms ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray() ?? [];
        rows.Add(Row("launch to first drawn frame", "< 1 s", "ms", launches, 1000, "process start (seen by the parent) to the game's first drawn frame, 7 runs"));

        foreach (var line in Child("desktop-frames", GamePlayScene.Name, "400").Split('\n'))
        {
            var p = line.Split(' ');
            if (p.Length != 2 || !double.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) continue;
            frames[p[0]] = [.. frames.GetValueOrDefault(p[0], []), ms];
        }
        if (!frames.ContainsKey("game")) return frames;
        if (frames.TryGetValue("game-bytes", out var drawnBytes))
        {
            var max = drawnBytes.Max();
            var allocating = drawnBytes.Count(b => b > 0);
            rows.Add(new BudgetRow("allocation per frame, desktop GamePlay 1280x720", "0 B every frame", "B", Stats.Median(drawnBytes), max,
                double.NaN, max == 0 ? "ok" : "MISSED", FormattableString.Invariant(
                    $"p95 column is the largest frame; {allocating} of {drawnBytes.Length} whole frames in a window (input, game, drawing, swap) allocated")));
            frames.Remove("game-bytes");
        }
        var game = Stats.Median(frames["game"]);
        var lit = Stats.Median(frames["bare-lit"]);
        var plain = Stats.Median(frames["bare-default"]);
        rows.Add(new BudgetRow("desktop full frame, GamePlay 1280x720, vs bare loop, game's shader", "<= 1.2x", "x", game / lit,
            Stats.Percentile(frames["game"], 0.95) / Stats.Percentile(frames["bare-lit"], 0.95), game / lit / 1.2, game / lit <= 1.2 ? "ok" : "MISSED",
            FormattableString.Invariant($"medians {game:F1} vs {lit:F1} ms a frame, interleaved rounds; p95 column: ratio of the 95th percentiles; software GL under xvfb")));
        rows.Add(new BudgetRow("  reference: vs bare loop, default shader", "", "x", game / plain,
            Stats.Percentile(frames["game"], 0.95) / Stats.Percentile(frames["bare-default"], 0.95), double.NaN, "",
            FormattableString.Invariant($"{plain:F1} ms a frame; the lighting (lit over default shader, bare loops): {lit / plain:F2}x")));
        return frames;
    }

    private static string Child(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Self);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return text;
    }

    // ---------------------------------------------------------------- output

    private static string F(double v) => double.IsNaN(v) ? "-" : v.ToString(Math.Abs(v) >= 100 ? "F0" : "F3", CultureInfo.InvariantCulture);

    private static void Print(List<BudgetRow> rows)
    {
        Console.WriteLine($"{"budget",-72} {"limit",-22} {"median",10} {"p95",10} {"unit",-6} {"ratio",7} verdict");
        foreach (var r in rows)
            Console.WriteLine($"{r.Budget,-72} {r.Limit,-22} {F(r.Median),10} {F(r.P95),10} {r.Unit,-6} {F(r.Ratio),7} {r.Verdict}");
    }

    private static string Markdown(List<BudgetRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine(FormattableString.Invariant($"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {Environment.ProcessorCount} cores, .NET {Environment.Version}."));
        sb.AppendLine();
        sb.AppendLine("| budget | limit | median | p95 | unit | ratio | verdict | covers |");
        sb.AppendLine("| --- | --- | ---: | ---: | --- | ---: | --- | --- |");
        foreach (var r in rows)
            sb.AppendLine($"| {r.Budget.Trim()} | {r.Limit} | {F(r.Median)} | {F(r.P95)} | {r.Unit} | {F(r.Ratio)} | {r.Verdict} | {r.Covers} |");
        return sb.ToString();
    }
}
