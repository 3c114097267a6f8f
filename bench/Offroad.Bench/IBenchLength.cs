using System.Reflection;

namespace Offroad.Bench;

/// <summary>A run whose length is what it covers (a level from its start through its panel), not a fixed count:
/// the harness measures exactly <see cref="Steps"/> steps unless a count is forced with <c>--steps</c>.</summary>
public interface IBenchLength
{
    int Steps { get; }
}
