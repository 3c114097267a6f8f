namespace Offroad.Game.Ads;

/// <summary>How an action leaves the tier flags.</summary>
public enum FlagStep
{
    Keep,
    /// <summary>The action's own tier becomes the only true flag.</summary>
    ToOwn,
    ToHigh,
    /// <summary>The own flag false and the next tier's true; the third flag is left as it is.</summary>
    Down,
    /// <summary>The next tier becomes the only true flag.</summary>
    ToNext,
}
