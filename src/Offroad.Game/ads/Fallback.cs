namespace Offroad.Game.Ads;

/// <summary>A typed fallback delegate over the static field the manager declares under its own name.</summary>
/// <param name="slot">The delegate field.</param>
/// <param name="entryOf">The entry a manager subscribes: its load operation, as the format calls it.</param>
/// <param name="invoke">Calls a list of entries (every fallback delegate type is parameterless).</param>
public sealed class Fallback<T>(StaticField<T?> slot, Func<AdmobAdsManager, T> entryOf, Action<T> invoke) : IFallback where T : Delegate
{
    public void Subscribe(T entry) => FallbackDelegates.Subscribe(ref slot(), entry);
    public void Unsubscribe(T entry) => FallbackDelegates.Unsubscribe(ref slot(), entry);
    public void Subscribe(AdmobAdsManager manager) => Subscribe(entryOf(manager));
    public void Unsubscribe(AdmobAdsManager manager) => Unsubscribe(entryOf(manager));

    public void InvokeIfAny()
    {
        var list = Volatile.Read(ref slot());
        if (list != null) invoke(list);
    }

    public int Count => FallbackDelegates.Count(Volatile.Read(ref slot()));
    public void Clear() => slot() = null;
}
