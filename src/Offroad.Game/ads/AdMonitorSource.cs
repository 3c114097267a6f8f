namespace Offroad.Game.Ads;

/// <summary>A row the ad inspector shows beyond the ads manager's own formats: how to describe the format now,
/// and what its Load, Show and Hide buttons do (a null action hides that button).</summary>
/// <param name="Format">The row's key and format word, e.g. "appopen".</param>
/// <param name="Label">The row's name on screen.</param>
/// <param name="Describe">The format's state now, or null while there is nothing to show.</param>
public sealed record AdMonitorSource(string Format, string Label, Func<AdFormatInfo?> Describe,
    Action? Load = null, Action? Show = null, Action? Hide = null);
