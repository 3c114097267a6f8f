using System.Runtime.CompilerServices;
using Offroad.Game;

namespace Offroad.Desktop;

/// <summary>Every run carries the ad inspector, closed (F9 opens it) unless <c>--ads-inspector</c> asks for it open.</summary>
public static class AdMonitorHook
{
    private static bool _registered;

    [ModuleInitializer]
    internal static void Register()
    {
        if (_registered) return;
        _registered = true;
        GameRunner.SessionStarting.Add((session, options) => AdMonitor.Install(open: options.AdsInspector));
    }
}
