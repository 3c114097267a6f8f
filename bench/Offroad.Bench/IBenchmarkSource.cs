using System.Reflection;

namespace Offroad.Bench;

/// <summary>A set of benchmarks; every non-abstract class implementing it is found by the registry,
/// so a new file adds benchmarks without touching the dispatcher.</summary>
public interface IBenchmarkSource
{
    IEnumerable<Benchmark> Benchmarks();
}
