namespace Offroad.Game.Ads;

/// <summary>Lock-free subscribe and unsubscribe for the static fallback delegates.</summary>
/// <remarks>Read the list, build the new one, store it only if the field still holds what was read, else repeat.
/// Entries are compared as delegates are: same method on the same target.</remarks>
public static class FallbackDelegates
{
    public static void Subscribe<T>(ref T? field, T entry) where T : Delegate
    {
        while (true)
        {
            var seen = Volatile.Read(ref field);
            var next = (T)Delegate.Combine(seen, entry);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen)) return;
        }
    }

    /// <summary>Removes the last entry equal to <paramref name="entry"/>, if any.</summary>
    public static void Unsubscribe<T>(ref T? field, T entry) where T : Delegate
    {
        while (true)
        {
            var seen = Volatile.Read(ref field);
            if (seen == null) return;
            var next = (T?)Delegate.Remove(seen, entry);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen)) return;
        }
    }

    /// <summary>How many entries the delegate holds (0 when empty).</summary>
    public static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
