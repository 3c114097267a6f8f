namespace Offroad.Game;

/// <summary>A process-wide field that the manager declares under its own name; the waterfall reads and writes it
/// through this reference.</summary>
public delegate ref T StaticField<T>();

/// <summary>A field of one manager, declared under its own name; the waterfall reads and writes it through this.</summary>
public delegate ref T ManagerField<T>(AdmobAdsManager manager);

/// <summary>The three tier flags of one format: process-wide fields of the manager. Exactly one is true but where a
/// caller sets them by hand.</summary>
public sealed class TierFlags(StaticField<bool> high, StaticField<bool> medium, StaticField<bool> low)
{
    private readonly StaticField<bool>[] _flags = [high, medium, low];

    public bool this[AdTier tier]
    {
        get => _flags[(int)tier]();
        set => _flags[(int)tier]() = value;
    }

    /// <summary>The first true flag, High first; null when none is.</summary>
    public AdTier? Current => this[AdTier.High] ? AdTier.High : this[AdTier.Medium] ? AdTier.Medium : this[AdTier.Low] ? AdTier.Low : null;

    /// <summary>That tier's flag true, the other two false.</summary>
    public void Set(AdTier tier)
    {
        this[AdTier.High] = tier == AdTier.High;
        this[AdTier.Medium] = tier == AdTier.Medium;
        this[AdTier.Low] = tier == AdTier.Low;
    }

    public string Name => Current?.ToString() ?? "none";
}

/// <summary>One static fallback delegate as the waterfall uses it: entries of a manager's load, added and removed atomically.</summary>
public interface IFallback
{
    void Subscribe(AdmobAdsManager manager);
    void Unsubscribe(AdmobAdsManager manager);
    /// <summary>Calls every entry of the list read once; an empty delegate is not invoked.</summary>
    void InvokeIfAny();
    int Count { get; }
    void Clear();
}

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

/// <summary>The process-wide half of a format: its tier flags and its Medium and Low fallback delegates.</summary>
public sealed class SharedTiers(TierFlags flags, IFallback medium, IFallback low)
{
    public readonly TierFlags Flags = flags;
    public readonly IFallback Medium = medium;
    public readonly IFallback Low = low;

    /// <summary>The delegate a load at <paramref name="tier"/> subscribes to: the next tier's (none at Low).</summary>
    public IFallback? Toward(AdTier tier) => tier switch { AdTier.High => Medium, AdTier.Medium => Low, _ => null };

    public void Reset()
    {
        Flags.Set(AdTier.High);
        Medium.Clear();
        Low.Clear();
    }
}
