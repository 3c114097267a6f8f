namespace Offroad.Game.Ads;

/// <summary>What the action tests before it does anything more.</summary>
public enum Guard
{
    /// <summary>Its own tier's flag: events of an object whose tier is no longer current change nothing.</summary>
    TierFlag,
    None,
    /// <summary>The tier's own loaded flag (shown and not yet dismissed), not the tier flag.</summary>
    TierLoaded,
}
