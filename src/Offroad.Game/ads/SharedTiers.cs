namespace Offroad.Game.Ads;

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
