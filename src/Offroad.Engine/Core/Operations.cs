using System.Collections;

namespace Offroad.Engine.Core;

/// <summary>The table of a behaviour type's operations that other code calls by name: timed routines
/// (<see cref="Behaviour.StartCoroutine(string, object?)"/>, <see cref="Behaviour.PrepareCoroutine"/>) and delayed
/// calls (<see cref="Behaviour.Invoke(string, float)"/>).</summary>
/// <remarks>A type registers its named operations in its static constructor, which runs before its first
/// instance exists, so a lookup on an instance always finds them. Delegates instead of a search of the type's
/// methods keep a trimmed build whole: nothing is called that the trimmer could not see. A type's table
/// includes what its base types register; a name registered on the type itself wins.</remarks>
public static class Operations
{
    private sealed class Entry
    {
        public Func<Behaviour, IEnumerator>? Routine;
        public Func<Behaviour, object, IEnumerator>? RoutineWithArgument;
        public Action<Behaviour>? Action;
    }

    private static readonly Dictionary<(Type, string), Entry> Table = new();

    /// <summary>Registers the routine <paramref name="name"/> of <typeparamref name="T"/> that takes no argument.</summary>
    public static void Routine<T>(string name, Func<T, IEnumerator> body) where T : Behaviour =>
        Get(typeof(T), name).Routine = b => body((T)b);

    /// <summary>Registers the routine <paramref name="name"/> of <typeparamref name="T"/> that takes one argument.</summary>
    public static void Routine<T>(string name, Func<T, object, IEnumerator> body) where T : Behaviour =>
        Get(typeof(T), name).RoutineWithArgument = (b, a) => body((T)b, a);

    /// <summary>Registers the operation <paramref name="name"/> of <typeparamref name="T"/> for delayed calls.</summary>
    public static void Action<T>(string name, Action<T> operation) where T : Behaviour =>
        Get(typeof(T), name).Action = b => operation((T)b);

    /// <summary>Every registered (type, name, kind), kind "routine", "routine(argument)" or "action"; for checks.</summary>
    public static IReadOnlyList<(Type Type, string Name, string Kind)> Registered()
    {
        var list = new List<(Type, string, string)>();
        lock (Table)
            foreach (var ((type, name), e) in Table)
            {
                if (e.Routine != null) list.Add((type, name, "routine"));
                if (e.RoutineWithArgument != null) list.Add((type, name, "routine(argument)"));
                if (e.Action != null) list.Add((type, name, "action"));
            }
        return list;
    }

    internal static Func<Behaviour, IEnumerator>? FindRoutine(Type type, string name) => Find(type, name, static e => e.Routine);

    internal static Func<Behaviour, object, IEnumerator>? FindRoutineWithArgument(Type type, string name) =>
        Find(type, name, static e => e.RoutineWithArgument);

    internal static Action<Behaviour>? FindAction(Type type, string name) => Find(type, name, static e => e.Action);

    private static TDelegate? Find<TDelegate>(Type type, string name, Func<Entry, TDelegate?> pick) where TDelegate : class
    {
        lock (Table)
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
                if (Table.TryGetValue((t, name), out var e) && pick(e) is { } d) return d;
        return null;
    }

    private static Entry Get(Type type, string name)
    {
        lock (Table)
        {
            if (!Table.TryGetValue((type, name), out var e)) Table[(type, name)] = e = new Entry();
            return e;
        }
    }
}
