using System.Diagnostics;

namespace Offroad.Bench;

/// <summary>Warm-up, then a timed run: per-step times (median, 95th percentile) and bytes allocated per step.</summary>
/// <remarks>Times go into a preallocated array so measuring allocates nothing itself; the allocation
/// figure is this thread's allocated-bytes counter across the measured steps, divided by their count.</remarks>
public static class Harness
{
    public static BenchResult Measure(Benchmark b, int? steps = null) => Measure(b, steps, out _);

    public static BenchResult Measure(Benchmark b, int? steps, out string? summary)
    {
        using var run = b.Setup();
        var n = steps ?? (run as IBenchLength)?.Steps ?? b.Steps;
        for (var i = 0; i < b.Warmup; i++) run.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ticks = new long[n];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            run.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        summary = (run as IBenchSummary)?.Summary();

        Array.Sort(ticks);
        var scale = (b.Unit == "µs" ? 1e6 : 1e3) / Stopwatch.Frequency;
        return new BenchResult(b.Name, b.Unit, n, ticks[n / 2] * scale, ticks[Math.Min(n - 1, (int)(n * 0.95))] * scale,
            (double)allocated / n);
    }

    public static string Format(BenchResult r) =>
        FormattableString.Invariant(
            $"{r.Name,-28} median {r.Median,9:F3} {r.Unit}   p95 {r.P95,9:F3} {r.Unit}   {r.BytesPerStep,9:F1} B/step   ({r.Steps} steps)");
}
