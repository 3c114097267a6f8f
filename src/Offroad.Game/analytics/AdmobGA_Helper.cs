namespace Offroad.Game.Analytics;

/// <summary>Where the ads manager reports its ad events. Ad events stay on the device: only the
/// offline interstitial show leaves a debug line, and nothing is sent to the analytics service.</summary>
public class AdmobGA_Helper : Behaviour
{
    /// <summary>The one reporting point of every ad step (each format's table names the member of each step and
    /// tier). It looks idle but is not dead: the vocabulary of ad events is part of the game's analytics contract,
    /// the offline interstitial show's debug line is written here and nowhere else, and a forwarder to analytics
    /// would hook in at this one place. Not gated by anything (analytics readiness, <c>LogTest</c>, the ads
    /// manager's state).</summary>
    public static void GA_Log(AdmobGAEvents log)
    {
        if (log == AdmobGAEvents.InterstialOffline) Debug.Log("ZQ >> Admob_iad_ShowCall_Offline");
    }

    /// <summary>The hook for forwarding an ad event to analytics by name; by design ad events are not forwarded,
    /// so it takes the name and does nothing.</summary>
    public static void LogGAEvent(string log)
    {
    }
}
