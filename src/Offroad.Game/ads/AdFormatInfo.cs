namespace Offroad.Game.Ads;

/// <summary>What the ad inspector shows of one format at one moment.</summary>
/// <param name="Format">The format word of its log lines ("smallBanner", "iad", …; "appopen").</param>
/// <param name="Tier">"High", "Medium", "Low", or "none" when no tier flag is set.</param>
/// <param name="Status">The format's loading status, or "-" where it has none.</param>
/// <param name="Ready">The format's ready indication.</param>
/// <param name="Failed">The failed latch: true, false, or null where the format has none.</param>
/// <param name="MediumEntries">Entries of the Medium fallback delegate.</param>
/// <param name="LowEntries">Entries of the Low fallback delegate.</param>
/// <param name="AdUnits">The format's ad-unit ids, High, Medium, Low.</param>
public sealed record AdFormatInfo(string Format, string Tier, string Status, bool Ready, bool? Failed,
    int MediumEntries, int LowEntries, IReadOnlyList<string> AdUnits);
