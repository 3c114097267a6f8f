namespace Offroad.Game.Ads;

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
