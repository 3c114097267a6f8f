namespace Offroad.Desktop;

/// <summary>Every run carries the ad inspector, closed (F9 opens it) unless <c>--ads-inspector</c> asks for it open.</summary>
public static class AdMonitorHook
{
    /// <summary>A hook of <see cref="CommandTable.SessionHooks"/>.</summary>
    internal static void Install(GameSession session, LaunchOptions options) => AdMonitor.Install(open: options.AdsInspector);
}
