using System.Globalization;

namespace Offroad.Game.Ads;

/// <summary>The ads manager. The analytics part lives here: design events and level events.</summary>
public partial class AdmobAdsManager
{
    /// <summary>Set in the scene: echo level events to the debug log.</summary>
    public bool LogTest;

    /// <summary>Sends the analytics event named <paramref name="str"/> once analytics is ready.</summary>
    /// <remarks>Dropped, not queued, before: events of a level finished before the check ends are lost by design.</remarks>
    public static void DesignEvent(string str)
    {
        if (!Constants.analyticsReady) return;
        AnalyticsServices.Sdk.LogEvent(str);
    }

    public void MissionOrLevelStartedEventLog(string? GameMode, int LevelNumber) => LevelEvent("LevelStarted_", GameMode, LevelNumber);

    public void MissionOrLevelFailEventLog(string? GameMode, int LevelNumber) => LevelEvent("LevelFail_", GameMode, LevelNumber);

    public void MissionOrLevelCompletedEventLog(string? GameMode, int LevelNumber) => LevelEvent("LevelComplete_", GameMode, LevelNumber);

    private void LevelEvent(string prefix, string? mode, int level)
    {
        // An empty mode leaves "_" and "_Level_" side by side ("LevelStarted__Level_3"); that is the name.
        var name = prefix + mode + "_Level_" + level.ToString(CultureInfo.InvariantCulture);
        if (Constants.analyticsReady) AnalyticsServices.Sdk.LogEvent(name);
        if (LogTest) Debug.Log(name);
    }
}
