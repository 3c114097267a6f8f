using Offroad.Engine;

namespace Offroad.Game;

/// <summary>Where the ads manager reports its ad events. Ad events stay on the device: only the
/// offline interstitial show leaves a debug line, and nothing is sent to the analytics service.</summary>
public class AdmobGA_Helper : Behaviour
{
    /// <summary>Not gated by anything (analytics readiness, <c>LogTest</c>, the ads manager's state).</summary>
    public static void GA_Log(AdmobGAEvents log)
    {
        if (log == AdmobGAEvents.InterstialOffline) Debug.Log("ZQ >> Admob_iad_ShowCall_Offline");
    }

    /// <summary>The hook for forwarding an ad event to analytics by name; ad events are not forwarded.</summary>
    public static void LogGAEvent(string log)
    {
    }
}
