namespace Offroad.Sdk.Ads;

/// <summary>The price floor of an ad unit, read from the last digit of its unit number (1, 2, 3).</summary>
public enum PriceTier
{
    /// <summary>A unit number ending in another digit: no floor, it fills like a Low one.</summary>
    Unknown = 0,
    High = 1,
    Medium = 2,
    Low = 3,
}
