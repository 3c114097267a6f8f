namespace Offroad.Game;

/// <summary>The three tier flags of one format: process-wide. Exactly one is true but where a caller sets them by hand.</summary>
public sealed class TierFlags
{
    private readonly bool[] _flags = [true, false, false];

    public bool this[AdTier tier]
    {
        get => _flags[(int)tier];
        set => _flags[(int)tier] = value;
    }

    /// <summary>The first true flag, High first; null when none is.</summary>
    public AdTier? Current => _flags[0] ? AdTier.High : _flags[1] ? AdTier.Medium : _flags[2] ? AdTier.Low : null;

    /// <summary>That tier's flag true, the other two false.</summary>
    public void Set(AdTier tier)
    {
        _flags[0] = tier == AdTier.High;
        _flags[1] = tier == AdTier.Medium;
        _flags[2] = tier == AdTier.Low;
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

/// <summary>A typed fallback delegate: <see cref="Entries"/> is the static field the manager shows under its own name.</summary>
public sealed class Fallback<T>(Func<AdmobAdsManager, T> entryOf, Action<T> invoke) : IFallback where T : Delegate
{
    public T? Entries;

    public void Subscribe(T entry) => FallbackDelegates.Subscribe(ref Entries, entry);
    public void Unsubscribe(T entry) => FallbackDelegates.Unsubscribe(ref Entries, entry);
    public void Subscribe(AdmobAdsManager manager) => Subscribe(entryOf(manager));
    public void Unsubscribe(AdmobAdsManager manager) => Unsubscribe(entryOf(manager));

    public void InvokeIfAny()
    {
        var list = Volatile.Read(ref Entries);
        if (list != null) invoke(list);
    }

    public int Count => FallbackDelegates.Count(Volatile.Read(ref Entries));
    public void Clear() => Entries = null;
}

/// <summary>The process-wide half of a format: tier flags, the Medium and Low fallback delegates, and the loaded
/// flag where it outlives the manager.</summary>
public sealed class SharedTiers(IFallback medium, IFallback low)
{
    public readonly TierFlags Flags = new();
    public readonly IFallback Medium = medium;
    public readonly IFallback Low = low;
    public bool Loaded;

    /// <summary>The delegate a load at <paramref name="tier"/> subscribes to: the next tier's (none at Low).</summary>
    public IFallback? Toward(AdTier tier) => tier switch { AdTier.High => Medium, AdTier.Medium => Low, _ => null };

    public void Reset()
    {
        Flags.Set(AdTier.High);
        Medium.Clear();
        Low.Clear();
        Loaded = false;
    }
}
