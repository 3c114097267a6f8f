/*
 * Finds benchmarks by reflection: the first read of All instantiates the concrete IBenchmarkSource
 * types of this assembly, gathers what they list and caches it for later reads.
 */
using System.Reflection;

namespace Offroad.Bench;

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
            // Needs a public parameterless constructor on the source; without one this throws.
            var source = (IBenchmarkSource)Activator.CreateInstance(t)!;
            list.AddRange(source.Benchmarks());
        }
        // Names are compared case-sensitively across sources; a duplicate throws before _all is
        // set, so the next read discovers again.
        var dup = list.GroupBy(b => b.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"Two benchmarks are named '{dup.Key}'.");
        return list;
    }
}
