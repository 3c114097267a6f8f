using System.Reflection;
using Offroad.Engine;

namespace Offroad.Tests;

/// <summary>The pre-sizing of Jitter2's private pools holds only for the version it was read from: an upgrade fails here,
/// naming what moved, before the frames that need the room start allocating.</summary>
public sealed class JitterInternalsTests
{
    [Fact]
    public void The_loaded_Jitter2_is_the_version_the_pre_sizing_was_checked_against()
    {
        // The assembly version stays 2.0.0.0 across Jitter2's releases; the package's own version is the informational one
        // ("2.13.0+<commit>").
        var loaded = typeof(Jitter2.World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(JitterInternals.CheckedVersion, loaded.Split('+')[0]);
    }

    [Fact]
    public void Every_private_pool_the_pre_sizing_reaches_is_still_there()
    {
        Assert.Empty(JitterInternals.Missing());
    }
}
