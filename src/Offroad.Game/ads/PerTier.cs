namespace Offroad.Game.Ads;

/// <summary>One value for each eCPM tier. A single value converts to the same value at every tier, so a table
/// writes a line that all three tiers share once.</summary>
public readonly record struct PerTier<T>(T High, T Medium, T Low)
{
    public T this[AdTier tier] => tier switch { AdTier.High => High, AdTier.Medium => Medium, _ => Low };

    public static implicit operator PerTier<T>(T every) => new(every, every, every);
}
