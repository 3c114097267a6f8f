namespace Offroad.Game;

/// <summary>The second process-wide switch (a class of its own, as the ads code expects).</summary>
public static class Constantss
{
    /// <summary>"0" skips interstitial, rewarded video and rewarded interstitial loads.</summary>
    public static string adsRemoteConfigStatus = "1";

    internal static void ResetForTests() => adsRemoteConfigStatus = "1";
}
