namespace Offroad.Game;

/// <summary>The ads manager. The design-event part lives here; the ad formats join it later.</summary>
public partial class AdmobAdsManager
{
    /// <summary>Sends the analytics event named <paramref name="str"/> once analytics is ready; dropped before.</summary>
    public static void DesignEvent(string str)
    {
        if (!Constants.analyticsReady) return;
        // The analytics SDK call is wired with the analytics start-up.
    }
}
