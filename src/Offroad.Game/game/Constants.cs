namespace Offroad.Game;

/// <summary>Process-wide switches, set at static initialisation.</summary>
public static class Constants
{
    /// <summary>"0" stops the small banner from loading, showing and hiding.</summary>
    public static string bannerRemoteStatus = "1";

    /// <summary>True once the analytics SDK reported its dependencies usable; never cleared.</summary>
    public static bool analyticsReady;

    internal static void ResetForTests()
    {
        bannerRemoteStatus = "1";
        analyticsReady = false;
    }
}
