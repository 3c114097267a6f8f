namespace Offroad.Game.Ads;

/// <summary>How a hide treats the tiers' objects.</summary>
public enum HideBy
{
    /// <summary>One line, then every object there is.</summary>
    AllOneLine,
    /// <summary>Every object there is, each with its own line.</summary>
    AllLineEach,
    /// <summary>The current tier's object only, with one line.</summary>
    CurrentOnly,
}
