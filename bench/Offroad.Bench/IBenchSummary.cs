using System.Reflection;

namespace Offroad.Bench;

/// <summary>A named benchmark: how to set it up, how many steps to warm up and to measure, and the
/// unit its times are shown in ("ms" or "µs").</summary>
/// <summary>A run with more to say than times per step (a first load, a rate); printed after its result.</summary>
public interface IBenchSummary
{
    string Summary();
}
