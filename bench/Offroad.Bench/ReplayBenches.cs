/*
 * Measures the replay system through four benchmarks that all build on the run of an autopilot
 * win. Record plays a level to its end and returns that run; the ghost benchmark needs it as the
 * best run, while the size and verify benchmarks work on the returned tape. The two frame
 * benchmarks share one class that switches the measured part on and off from frame to frame. The
 * harness gets its steps from the run objects, which also gather their own figures for a summary
 * line.
 */
using System.Diagnostics;
using System.Globalization;

namespace Offroad.Bench;

/// <summary>Recorded runs and the ghost: what they cost a frame, how big a run is, how fast a run verifies.</summary>
/// <remarks>The frame costs are interleaved in one session: every other frame runs without the thing measured
/// (the ghost switched off, the recorder unhooked), so both halves meet the same stretch of the trail and the
/// same machine load; the summary gives the median of each and the difference.</remarks>
public sealed class ReplayBenches : IBenchmarkSource
{
    /// <summary>
    /// Each entry carries a factory, so listing the benchmarks records nothing; the costly set-up
    /// happens when a factory is called.
    /// </summary>
    public IEnumerable<Benchmark> Benchmarks()
    {
        yield return new Benchmark("replay-ghost-frame", "frames of level 20 on the autopilot with the best run's ghost beside it, every other one without the ghost (difference in the summary)",
            () => new Interleaved(ghost: true), Warmup: 60, Steps: 6000);
        yield return new Benchmark("replay-record-frame", "frames of level 20 on the autopilot, recorded, every other one with the recorder unhooked (difference in the summary)",
            () => new Interleaved(ghost: false), Warmup: 60, Steps: 6000);
        yield return new Benchmark("replay-size", "the run files of levels 1, 10 and 20 won on the autopilot: bytes per minute of run (summary)",
            () => new Sizes(), Warmup: 0, Steps: 1);
        yield return new Benchmark("replay-verify", "replay verify of level 20's run (ms per run; simulated seconds per wall second in the summary)",
            () => new Verifies(20), Warmup: 1, Steps: 5);
    }

    /// <summary>Wins <paramref name="level"/> on the autopilot and returns its run (kept in memory as the level's best).</summary>
    internal static RunTape Record(int level)
    {
        using var session = GameBenches.NewSession(level);
        var host = new HeadlessHost(session.Runtime);
        session.Runtime.AutopilotAsked = AutopilotMode.Finish;
        try
        {
            GameBenches.Load(session, host, GamePlayScene.Name);
            // Stops at the step of the finish, or after 36000 frames, which is ten minutes at 60 a
            // second.
            for (var i = 0; i < 60 * 600 && RunRecorder.Of(session.Runtime).FinishStep < 0; i++) host.RunFrame();
            for (var i = 0; i < 200; i++) host.RunFrame(); // to the win panel, which keeps the run
            // Flushed while the session is still alive and before the caller goes on, since
            // Interleaved opens a new session right after this and expects the kept run there.
            BestRuns.Flush();
            return RunRecorder.Of(session.Runtime).ToTape();
        }
        finally
        {
            // Runs before the session is disposed, because the using declaration ends only when
            // the method is left.
            session.Runtime.AutopilotAsked = null;
        }
    }

    /// <summary>
    /// Steps alternate between on and off, starting with on, and each kind has its own samples and
    /// byte count.
    /// </summary>
    private sealed class Interleaved : IBenchRun, IBenchSummary
    {
        private readonly GameSession _session;
        private readonly HeadlessHost _host;
        private readonly bool _ghost;
        /// <summary>
        /// Half of 6000 steps is 3000 samples a list, so with this capacity they do not have to
        /// grow during the run.
        /// </summary>
        private readonly List<double> _with = new(8000), _without = new(8000);
        private long _withBytes, _withoutBytes;
        private int _n;

        public Interleaved(bool ghost)
        {
            _ghost = ghost;
            // Has to come before the session is loaded: the ghost is made from the best run, and
            // without one the check below throws.
            if (ghost) Record(20);
            _session = GameBenches.NewSession(20);
            _host = new HeadlessHost(_session.Runtime);
            _session.Runtime.AutopilotAsked = AutopilotMode.Finish;
            GameBenches.Load(_session, _host, GamePlayScene.Name);
            // Fails during set-up with a clear message, where Step would otherwise fail on a null
            // ghost.
            if (ghost && RunSession.GhostOf(_session.Runtime) == null) throw new InvalidOperationException("level 20 shows no ghost");
        }

        public void Step()
        {
            // Counts 0, 2, 4 run with the measured part and 1, 3, 5 without it.
            var on = (_n++ & 1) == 0;
            if (_ghost)
            {
                // The switching is done before the clock and the byte counter are read, so its own
                // cost stays out of both halves.
                RunSession.GhostOf(_session.Runtime)!.GameObject.SetActive(on);
                RunSession.GapOf(_session.Runtime)!.Enabled = on;
            }
            else _session.Runtime.ControlsTap = on ? RunRecorder.Of(_session.Runtime) : null;
            // Holds the counter's start value first and the difference after the frame. Only
            // allocations of this thread are counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            _host.RunFrame();
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (on) { _with.Add(ms); _withBytes += bytes; }
            else { _without.Add(ms); _withoutBytes += bytes; }
        }

        /// <summary>
        /// The cost is the difference of the two medians: 0.5210 ms with and 0.5010 ms without give
        /// +0.0200 ms. Math.Max keeps the division valid when no step ran.
        /// </summary>
        public string Summary()
        {
            var what = _ghost ? "ghost" : "recording";
            double a = Median(_with), b = Median(_without);
            return string.Create(CultureInfo.InvariantCulture,
                $"with the {what}: median {a:F4} ms, {(double)_withBytes / Math.Max(1, _with.Count):F1} B/frame; without: median {b:F4} ms, {(double)_withoutBytes / Math.Max(1, _without.Count):F1} B/frame; the {what} costs {a - b:+0.0000;-0.0000} ms a frame");
        }

        public void Dispose()
        {
            // After an even number of steps the last frame ran unhooked, so the recorder is put
            // back before the session is torn down.
            _session.Runtime.ControlsTap = RunRecorder.Of(_session.Runtime);
            _session.Runtime.AutopilotAsked = null;
            _session.Dispose();
        }
    }

    /// <summary>
    /// Sorts a copy, so the samples keep their order. An even count gives the upper of the two
    /// middle values (1, 2, 3, 4 gives 3), and an empty list gives 0.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    /// <summary>
    /// The result is the summary, not the time: a single step plays all three levels and sizes
    /// their files.
    /// </summary>
    private sealed class Sizes : IBenchRun, IBenchSummary
    {
        private string _summary = "";

        public void Step()
        {
            var parts = new List<string>();
            foreach (var level in new[] { 1, 10, 20 })
            {
                var tape = Record(level);
                var file = tape.ToFile();
                // Room for 12 bytes a step and 64 more. CodeControls returns how many it used, and
                // only that part of the buffer is passed on below.
                var controls = new byte[tape.Steps * 12 + 64];
                var coded = RunTape.CodeControls(tape.Controls, controls);
                // 60 steps a second make 3600 a minute, so 7200 steps count as 2 minutes.
                var minutes = tape.Steps / 3600.0;
                // Writes the run a second time with its last part empty; the length is that of the
                // inputs together with the file's fixed fields.
                var inputsOnly = RunTape.ToFile(tape.Version, tape.Level, tape.Vehicle, tape.Quality, tape.Seed, tape.Steps, tape.FinishStep,
                    tape.EndPosition, controls.AsSpan(0, coded), []).Length;
                parts.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {level}: {tape.FinishSeconds:F1} s run, file {file.Length} B ({file.Length / minutes / 1024:F1} KiB/min), of which the inputs {inputsOnly} B ({inputsOnly / minutes / 1024:F1} KiB/min; {coded} B run-length coded before compression)"));
            }
            _summary = string.Join("; ", parts);
        }

        public string Summary() => _summary;

        public void Dispose() { }
    }

    /// <summary>
    /// Simulates one recorded run again at each step and sums up simulated and wall time over all
    /// of them.
    /// </summary>
    private sealed class Verifies : IBenchRun, IBenchSummary
    {
        private readonly RunTape _tape;
        private double _simulated, _wall;
        private bool _allMatched = true;

        /// <summary>
        /// Recording happens here so that the timed steps contain only the replay.
        /// </summary>
        public Verifies(int level) => _tape = Record(level);

        public void Step()
        {
            var t = Stopwatch.GetTimestamp();
            var outcome = RunReplayer.Simulate(_tape);
            _wall += Stopwatch.GetElapsedTime(t).TotalSeconds;
            _simulated += outcome.Frames / 60.0;
            // A single mismatch stays recorded, since &= cannot turn false back to true. Both the
            // finish step and the exact bits of the end position have to agree.
            _allMatched &= outcome.FinishStep == _tape.FinishStep && ReplayCommand.SameBits(outcome.End, _tape.EndPosition);
        }

        /// <summary>
        /// The tiny lower bound avoids a division by zero when no step was timed.
        /// </summary>
        public string Summary() => string.Create(CultureInfo.InvariantCulture,
            $"{_simulated / Math.Max(1e-9, _wall):F0} simulated seconds per wall second (session start and level load included); {(_allMatched ? "every run matched its file" : "A RUN DID NOT MATCH")}");

        public void Dispose() { }
    }
}
