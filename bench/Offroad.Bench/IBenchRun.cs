using System.Reflection;

namespace Offroad.Bench;

/// <summary>One prepared benchmark: <see cref="Step"/> is the unit measured (a frame, a write).</summary>
public interface IBenchRun : IDisposable
{
    void Step();
}
