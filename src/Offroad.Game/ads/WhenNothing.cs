namespace Offroad.Game.Ads;

/// <summary>What a show does when the current tier has nothing to show.</summary>
public enum WhenNothing
{
    Nothing,
    /// <summary>At the Low tier only: the not-loaded line, if any, then the format's load.</summary>
    LoadAtLow,
    /// <summary>At any tier: the format's load.</summary>
    Load,
}
