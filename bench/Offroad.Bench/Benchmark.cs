/*
 * Describes one benchmark; creating the record stores Setup without running it.
 */
using System.Reflection;

namespace Offroad.Bench;

public sealed record Benchmark(string Name, string Description, Func<IBenchRun> Setup, int Warmup = 200, int Steps = 2000,
    string Unit = "ms");
