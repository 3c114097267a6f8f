using System.Diagnostics;
using System.Reflection;

namespace Offroad.Bench;

/// <summary>One prepared benchmark: <see cref="Step"/> is the unit measured (a frame, a write).</summary>
public interface IBenchRun : IDisposable
{
    void Step();
}

/// <summary>A named benchmark: how to set it up, how many steps to warm up and to measure, and the
/// unit its times are shown in ("ms" or "µs").</summary>
/// <summary>A run with more to say than times per step (a first load, a rate); printed after its result.</summary>
public interface IBenchSummary
{
    string Summary();
}

/// <summary>A run whose length is what it covers (a level from its start through its panel), not a fixed count:
/// the harness measures exactly <see cref="Steps"/> steps unless a count is forced with <c>--steps</c>.</summary>
public interface IBenchLength
{
    int Steps { get; }
}

public sealed record Benchmark(string Name, string Description, Func<IBenchRun> Setup, int Warmup = 200, int Steps = 2000,
    string Unit = "ms");

/// <summary>A set of benchmarks; every non-abstract class implementing it is found by the registry,
/// so a new file adds benchmarks without touching the dispatcher.</summary>
public interface IBenchmarkSource
{
    IEnumerable<Benchmark> Benchmarks();
}

public static class BenchRegistry
{
    private static List<Benchmark>? _all;

    /// <summary>Every benchmark of this assembly's sources, by name.</summary>
    public static IReadOnlyList<Benchmark> All => _all ??= Discover();

    private static List<Benchmark> Discover()
    {
        var list = new List<Benchmark>();
        foreach (var t in typeof(BenchRegistry).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IBenchmarkSource).IsAssignableFrom(t)) continue;
            var source = (IBenchmarkSource)Activator.CreateInstance(t)!;
            list.AddRange(source.Benchmarks());
        }
        var dup = list.GroupBy(b => b.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"Two benchmarks are named '{dup.Key}'.");
        return list;
    }
}

public readonly record struct BenchResult(string Name, string Unit, int Steps, double Median, double P95, double BytesPerStep);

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
