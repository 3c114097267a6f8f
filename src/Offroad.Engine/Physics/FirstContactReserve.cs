using Jitter2;
using Jitter2.Dynamics;

namespace Offroad.Engine.Physics;

/// <summary>Makes ahead, at load, what Jitter builds the first time two bodies touch, so a crash or a brush against a
/// prop mid-level allocates nothing. Only Jitter's public contact API is used: arbiters made and removed here are
/// real arbiters of pairs no shape can form (identifiers counted down from the top of the range; Jitter's shape
/// identifiers count up from zero), and carry no contact point, so the solver never sees them.</summary>
/// <remarks>
/// What a first contact would otherwise allocate (measured on Jitter 2.13): the arbiter object itself (the world pools
/// removed ones), the first entries of the world's arbiter table (split into shards, each grown on its first key,
/// ~160 B), the contact set of each of the two bodies (~112 B each), and, on the first contact of a world, the lists
/// of its deterministic solve (island ranges, sorted contacts, arbiters to dispatch and to retire).
/// Left as it is: the first real contact of a process still makes Jitter's own cached sort delegate and the like
/// (about 150 B, once per process, never again in a later level); making them ahead would take a contact step at start,
/// about 30 ms of compiling that a process without a crash never needs.
/// </remarks>
internal static class FirstContactReserve
{
    /// <summary>Arbiters made and removed together when a world is made: spread over the table's shards by their keys,
    /// they give each shard room for more contacts at once than a scene's vehicle can have, and leave as many
    /// arbiter objects in the world's pool.</summary>
    public const int TableArbiters = 256;

    /// <summary>Gives a new world's arbiter table and arbiter pool their room; <paramref name="nextId"/> is the
    /// world's counter of reserved identifiers (start it at <see cref="ulong.MaxValue"/>).</summary>
    public static void ReserveTable(World world, ref ulong nextId)
    {
        var made = new Arbiter[TableArbiters];
        for (var i = 0; i < made.Length; i++)
        {
            world.GetOrCreateArbiter(nextId - 1, nextId, world.NullBody, world.NullBody, out made[i]);
            nextId -= 2;
        }
        // Removed last-made first, so the table's free slots are taken again in the order a fresh table fills them.
        for (var i = made.Length - 1; i >= 0; i--) world.Remove(made[i]);
    }

    /// <summary>Contacts a body's set has room for from its start: on a triangle terrain a vehicle touches a handful of
    /// triangles, and about twice as many on the step it is put somewhere new (a reset to the trail), when its old
    /// contacts have not ended yet; the terrain's own body has each of those contacts too.</summary>
    public const int MovingBodyContacts = 64;

    /// <summary>Gives a body's contact set room for <see cref="MovingBodyContacts"/>; without it the set grows on the
    /// frame of the first reset. The set is private to Jitter: see <see cref="JitterInternals"/>.</summary>
    public static void ReserveContacts(RigidBody body) => JitterInternals.ReserveBodyContacts(body, MovingBodyContacts);

    /// <summary>Gives a new body's contact set its room: an empty arbiter between it and the world's null body, which
    /// the next step registers with the body (allocating the set then, in the load frame) and the step after
    /// retires as a contact that has ended.</summary>
    public static void PrepareBody(World world, RigidBody body, ref ulong nextId)
    {
        world.GetOrCreateArbiter(nextId - 1, nextId, body, world.NullBody, out _);
        nextId -= 2;
    }
}
