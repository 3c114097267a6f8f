using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Offroad.Engine.Physics;

/// <summary>The private pools of Jitter2 that grow by doubling on the frame they first fill (a level hidden, a body
/// removed, a reset), reached by reflection so they can be given their room at load instead; and the broad phase's
/// pair set, made smaller so a step does not walk 16384 slots.</summary>
/// <remarks>Checked against Jitter2 <see cref="CheckedVersion"/> (the version pinned in Directory.Packages.props). If a
/// later version renames or retypes one of them nothing is reserved and those frames allocate again; the physics tests
/// compare the loaded version with <see cref="CheckedVersion"/> and ask <see cref="Missing"/> for what is no longer there,
/// so an upgrade fails there first, before the allocation tests and the benchmarks show it.</remarks>
internal static class JitterInternals
{
    /// <summary>The Jitter2 version these fields were read from, major.minor.patch.</summary>
    public const string CheckedVersion = "2.13.0";

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>The broad-phase tree's stack of freed node indices (a <c>Stack&lt;int&gt;</c>).</summary>
    private static readonly FieldInfo? FreeNodes = typeof(DynamicTree).GetField("freeNodes", Private);

    /// <summary>The world's pools of removed arbiters and islands: every <c>Stack&lt;T&gt;</c> it holds.</summary>
    private static readonly FieldInfo[] WorldStacks = typeof(World).GetFields(Private)
        .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Stack<>)).ToArray();

    /// <summary>A body's set of its contacts (a <c>HashSet&lt;Arbiter&gt;</c>).</summary>
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private | BindingFlags.Public);

    /// <summary>The broad-phase tree's set of potential pairs (a <c>PairHashSet</c>) and that set's array of slots.</summary>
    private static readonly FieldInfo? PotentialPairs = typeof(DynamicTree).GetField("potentialPairs", Private);
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)]
    private static readonly Type? PairSet = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2");
    private static readonly FieldInfo? PairSlots = PairSet?.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
    private static readonly PropertyInfo? PairCount = PairSet?.GetProperty("Count", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>Gives a new, empty tree's set of potential pairs <paramref name="slots"/> slots (a power of two) instead of
    /// Jitter's 16384: every step walks all the slots to find the pairs (a level holds a few dozen), and that walk
    /// was most of a step. The set still doubles itself (to 16384 at once) if it ever holds more than half of them.</summary>
    public static void ShrinkPairTable(DynamicTree tree, int slots)
    {
        if (PotentialPairs?.GetValue(tree) is not { } set || PairSlots?.GetValue(set) is not Array old) return;
        if (old.Length <= slots || PairCount?.GetValue(set) is not 0) return;
        PairSlots.SetValue(set, Array.CreateInstanceFromArrayType(old.GetType(), slots));
    }

    /// <summary>Room for <paramref name="nodes"/> freed nodes in <paramref name="tree"/>: taking a level's terrain
    /// (~10^5 triangle shapes) out of the tree would otherwise grow the stack by megabytes on the win frame.</summary>
    public static void ReserveFreeNodes(DynamicTree tree, int nodes)
    {
        if (FreeNodes?.GetValue(tree) is Stack<int> free) free.EnsureCapacity(nodes);
    }

    /// <summary>Room for <paramref name="count"/> removed arbiters and islands in <paramref name="world"/>'s pools.</summary>
    public static void ReserveWorldPools(World world, int count)
    {
        foreach (var field in WorldStacks)
            switch (field.GetValue(world))
            {
                case Stack<Arbiter> arbiters: arbiters.EnsureCapacity(count); break;
                case Stack<Island> islands: islands.EnsureCapacity(count); break;
                case Stack<(Island, bool)> inactive: inactive.EnsureCapacity(count); break;
            }
    }

    /// <summary>Room for <paramref name="count"/> contacts in <paramref name="body"/>'s set of them.</summary>
    public static void ReserveBodyContacts(RigidBody body, int count)
    {
        if (BodyContacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(count);
    }

    /// <summary>The internals above that the loaded Jitter2 no longer has with the type they had: empty when all are there.</summary>
    public static IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        if (FreeNodes?.FieldType != typeof(Stack<int>)) missing.Add("DynamicTree.freeNodes : Stack<int>");
        foreach (var pool in (Type[])[typeof(Stack<Arbiter>), typeof(Stack<Island>), typeof(Stack<(Island, bool)>)])
            if (!WorldStacks.Any(f => f.FieldType == pool)) missing.Add($"World : {pool}");
        if (BodyContacts?.FieldType != typeof(HashSet<Arbiter>)) missing.Add("RigidBody.InternalContacts : HashSet<Arbiter>");
        if (PotentialPairs?.FieldType != PairSet || PairSlots?.FieldType.IsArray != true || PairCount?.PropertyType != typeof(int)) missing.Add("DynamicTree.potentialPairs : PairHashSet { Pair[] Slots; int Count }");
        return missing;
    }
}
