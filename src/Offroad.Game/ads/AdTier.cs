namespace Offroad.Game.Ads;

/// <summary>The eCPM tiers, in the order a waterfall walks them.</summary>
public enum AdTier
{
    High = 0,
    Medium = 1,
    Low = 2,
}
