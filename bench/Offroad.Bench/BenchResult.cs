/*
 * Holds one benchmark's figures as an immutable value, compared by content.
 */
using System.Reflection;

namespace Offroad.Bench;

public readonly record struct BenchResult(string Name, string Unit, int Steps, double Median, double P95, double BytesPerStep);
