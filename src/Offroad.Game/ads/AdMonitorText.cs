/*
 * Turns ad state into the inspector's words and colours, holding no state of its own. AdMonitor
 * calls it on each refresh; Summary also reads the device, the ads wiring and the saved ads
 * setting, while the other methods depend on their argument alone.
 */
using System.Globalization;

namespace Offroad.Game.Ads;

/// <summary>What the ad inspector writes and in which colour: its state line, its counts, its log title, its log
/// lines cut to the panel and coloured by what they report.</summary>
public static class AdMonitorText
{
    public static string LogTitle(int lines) => lines switch
    {
        0 => "Ad log: no ad lines yet",
        1 => "Ad log: the last line",
        _ => $"Ad log: the last {lines.ToString(CultureInfo.InvariantCulture)} lines",
    };

    public static string Entries(int n) => n == 1 ? "1 entry" : $"{n.ToString(CultureInfo.InvariantCulture)} entries";

    public static Color TierColour(string tier) =>
        tier switch { "High" => Palette.Success, "Medium" => Palette.Cash, "Low" => Palette.Accent, _ => Palette.TextDim };

    /// <summary>
    /// Compares with the enum's member names, so a status must be spelled exactly like them;
    /// NotLoaded and "-" fall through to the dim colour.
    /// </summary>
    public static Color StatusColour(string status) => status switch
    {
        nameof(AdLoadingStatus.Loaded) => Palette.Success,
        nameof(AdLoadingStatus.Loading) => Palette.Cash,
        nameof(AdLoadingStatus.NoInventory) => Palette.Danger,
        _ => Palette.TextDim,
    };

    /// <summary>
    /// Device facts come first because both forms of the line use them; without a manager the line
    /// ends after the memory.
    /// </summary>
    public static string Summary(AdmobAdsManager? m)
    {
        var device = PlatformServices.Device;
        var online = device.Reachability switch
        {
            NetworkReachability.ReachableViaLocalAreaNetwork => "online (LAN)",
            NetworkReachability.ReachableViaCarrierDataNetwork => "online (carrier)",
            _ => "offline",
        };
        var memory = device.SystemMemoryMb.ToString(CultureInfo.InvariantCulture) + " MB";
        if (m == null) return $"No ads manager in the running scenes · {online} · {memory}";
        var network = AdsServices.IsWired ? "" : " · no ads network wired";
        return $"SDK {(m.isAdmobInitialized ? "ready" : "not ready")} · {online} · {memory} · device {m.AdTypes} · " +
               $"ads-enabled {(PreferenceManager.GetAdsStatus() ? "yes" : "no")}{network}";
    }

    /// <summary>Keeps a log line inside the panel's width (about 90 characters at this size).</summary>
    public static string Clip(string line) => line.Length <= 92 ? line : line[..91] + "…";

    public static Color LineColour(string line)
    {
        // Failure words are tested first, so a line such as "Reward not ready" turns red although
        // it also has a success word. "ailed" matches both "Failed" and "failed" in a
        // case-sensitive search. The inspector passes the clipped line, so words cut off do not
        // count.
        if (line.Contains("NoInventory", StringComparison.Ordinal) || line.Contains("Error", StringComparison.Ordinal)
            || line.Contains("ailed", StringComparison.Ordinal) || line.Contains("not ready", StringComparison.Ordinal))
            return new Color(240, 130, 120);
        if (line.Contains("Loaded", StringComparison.Ordinal) || line.Contains("initialized", StringComparison.Ordinal)
            || line.Contains("Reward", StringComparison.Ordinal))
            return new Color(150, 215, 150);
        return Palette.TextDim;
    }
}
