using Offroad.Platform.Ads;

namespace Offroad.Game;

public partial class AdmobAdsManager
{
    /// <summary>Work of one ads-network event, run later on the main thread.</summary>
    /// <remarks>Each event builds a new action, so each once-line is written at most once per event.</remarks>
    public sealed class DispatchedAction
    {
        /// <summary>False when posted; set by the first once-step.</summary>
        public bool printOnce;

        /// <summary>Writes <paramref name="line"/> through <see cref="Logging.Log"/> unless this action already wrote a once-line.</summary>
        public void Once(string line)
        {
            if (printOnce) return;
            printOnce = true;
            Logging.Log(line);
        }
    }

    /// <summary>Posts <paramref name="work"/> through the network's posting utility with a fresh print-once flag.</summary>
    /// <remarks>Called from event handlers on the network's event thread; everything <paramref name="work"/>
    /// touches is touched on the main thread only.</remarks>
    protected internal static void Dispatch(Action<DispatchedAction> work)
    {
        var action = new DispatchedAction();
        AdsServices.Network.PostToMainThread(() => work(action));
    }
}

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
