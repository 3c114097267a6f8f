using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Offroad.Engine.Physics;

/// <summary>Pre-sizing: what Jitter would make or grow in the frame it is first needed is made at load. Its private pools
/// are reached through <see cref="JitterInternals"/> (which names the Jitter2 version it was checked against), its
/// arbiter table and contact sets through <see cref="FirstContactReserve"/>.</summary>
public sealed partial class JitterPhysicsWorld
{
    private int _reservedNodes;
    private int _reservedIslands;

    /// <summary>Called when shapes came or went: room in the tree's stack of freed nodes for every node it holds (hiding
    /// a level frees all its terrain's at once), and in the world's pools of removed islands and arbiters for every
    /// body (removing a body puts its island and its contacts there).</summary>
    private void ReserveFreeNodes()
    {
        var nodes = _world.DynamicTree.Nodes.Length;
        if (nodes > _reservedNodes)
        {
            _reservedNodes = nodes;
            JitterInternals.ReserveFreeNodes(_world.DynamicTree, nodes);
        }
        // The arbiter pool holds the table's reserve besides one arbiter per body.
        var bodies = _statics.Count + _bodies.Count + 16 + FirstContactReserve.TableArbiters;
        if (bodies > _reservedIslands)
        {
            _reservedIslands = bodies * 2;
            JitterInternals.ReserveWorldPools(_world, _reservedIslands);
        }
    }

    /// <summary>Jitter makes its solver for deep overlaps once per thread, on first use (~35 KB): without this, on the
    /// frame the vehicle first enters the finish trigger. One deep box-in-box query makes it now.</summary>
    private static void WarmNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var orientation = JQuaternion.Identity;
        var position = new JVector(0.1f, 0.05f, 0.02f);
        NarrowPhase.MprEpa(a, b, orientation, position, out _, out _, out _, out _, 1e-4f);
    }
}
