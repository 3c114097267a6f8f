using System.Reflection;

namespace Offroad.Tests.Engine.Physics;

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

    [Fact]
    public void A_smaller_pair_table_still_finds_every_pair_and_grows_past_half_full()
    {
        using var world = new Jitter2.World();
        JitterInternals.ShrinkPairTable(world.DynamicTree, 64);
        Assert.Equal((64, 0), world.DynamicTree.HashSetInfo);
        // Boxes a metre apart in a row, each overlapping only its neighbours: n - 1 pairs.
        for (var i = 0; i < 40; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new Jitter2.Collision.Shapes.BoxShape(1.5f));
            body.Position = new Jitter2.LinearMath.JVector(i, 0, 0);
            body.AffectedByGravity = false;
        }
        world.Step(1f / 60, false);
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        Assert.True(pairs >= 39, $"{pairs} pairs");
        Assert.True(slots >= 2 * pairs, $"{slots} slots for {pairs} pairs");
    }
}
