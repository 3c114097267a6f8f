/*
 * Checks how gameplay events reach the analytics SDK through AdmobAdsManager.
 * Constants.analyticsReady gates the sending, while LogTest separately decides whether a level
 * event is echoed to the game log. Each test sets the flag directly and installs a
 * RecordingAnalytics, so no start-up scene or dependency check is involved.
 */
namespace Offroad.Tests.Game.Analytics;

[Collection(EngineCollection.Name)]
public class DesignEventTests
{
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "Select_Level_4" })]
    public void A_design_event_is_sent_once_analytics_is_ready_and_dropped_before(bool ready, string[] expected)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        game.Runtime.Analytics = sdk;
        Constants.analyticsReady = ready;

        AdmobAdsManager.DesignEvent("Select_Level_" + 4);

        Assert.Equal(expected, sdk.Events);
        // A plain design event leaves no log line, whether it was sent or dropped.
        Assert.Empty(game.Log);
    }

    /// <summary>
    /// Null and empty modes give the same name, with the two underscores left side by side:
    /// "LevelStarted_" + "" + "_Level_3". "Completed" yields the prefix "LevelComplete", without
    /// the d, and a negative level is printed as it is.
    /// </summary>
    [Theory]
    [InlineData("Started", "", 3, "LevelStarted__Level_3")]
    [InlineData("Started", null, 7, "LevelStarted__Level_7")]
    [InlineData("Fail", "Career", 12, "LevelFail_Career_Level_12")]
    [InlineData("Completed", "Free", 20, "LevelComplete_Free_Level_20")]
    [InlineData("Completed", "x", -2, "LevelComplete_x_Level_-2")]
    public void Level_events_are_named_prefix_mode_level(string op, string? mode, int level, string expected)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        game.Runtime.Analytics = sdk;
        Constants.analyticsReady = true;
        var ads = new AdmobAdsManager { LogTest = true };

        // Any op other than the first two falls to the completed event, so a misspelt op in the
        // data shows up as a wrong name.
        Action<string?, int> send = op switch
        {
            "Started" => ads.MissionOrLevelStartedEventLog,
            "Fail" => ads.MissionOrLevelFailEventLog,
            _ => ads.MissionOrLevelCompletedEventLog,
        };
        send(mode, level);

        Assert.Equal([expected], sdk.Events);
        Assert.Equal([expected], game.Log);
    }

    /// <summary>
    /// All four combinations are listed because the flags are independent: with ready false and
    /// LogTest true the event is logged though not sent.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(true, true, 1, 1)]
    public void Level_events_are_sent_when_ready_and_echoed_when_LogTest(bool ready, bool logTest, int sent, int logged)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        game.Runtime.Analytics = sdk;
        Constants.analyticsReady = ready;

        new AdmobAdsManager { LogTest = logTest }.MissionOrLevelStartedEventLog("", 3);

        Assert.Equal(sent, sdk.Events.Count);
        Assert.Equal(logged, game.Log.Count);
    }
}
