/*
 * Checks which analytics events reach the SDK, which log lines appear, and when start-up opens the
 * gate between the two. Most tests start a game without its first scene and put a
 * RecordingAnalytics into AnalyticsServices.Sdk. The event tests then set Constants.analyticsReady
 * by hand, while the start-up tests load the scene and let Vorn_FirebaseHandler set it from the
 * outcome of the dependency check. The SDK, the flag and the engine runtime are static, so the
 * classes share one collection, which keeps them from running in parallel.
 */
using Offroad.Engine;
using Offroad.Game;
using Offroad.Platform;

namespace Offroad.Tests;

/// <summary>An analytics SDK that records what the game asked of it; its check ends when the test says so.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSdk
{
    /// <summary>
    /// With this option SetResult and SetException return without running the game's continuation
    /// inline. The continuation therefore arrives through the handler's own queue, and a test has
    /// to wait for CheckQueued before it runs a frame.
    /// </summary>
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly List<string> Events = new();
    public bool Collecting;
    /// <summary>
    /// Stays null until collection is switched on or off, so a test can tell "not called" from
    /// "called on the wrong thread".
    /// </summary>
    public bool? EnabledOnMainThread;

    /// <summary>
    /// Hands out the same task on each call; it stays pending until a test completes Check.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        Collecting = enabled;
        // Needs a live EngineRuntime, so this double works only while a TestGame is running.
        EnabledOnMainThread = EngineRuntime.Current!.IsMainThread;
    }

    public void LogEvent(string name) => Events.Add(name);
}

[Collection(EngineCollection.Name)]
public class AdEventVocabularyTests
{
    [Fact]
    public void The_vocabulary_has_190_members_valued_0_to_189_in_order()
    {
        // GetValues returns the members sorted by value, with one entry per name. Comparing with 0
        // to 189 therefore catches a gap, a duplicate value and a missing or extra member, but not
        // a change in the order of declaration.
        var values = Enum.GetValues<AdmobGAEvents>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(0, 190), values);
    }

    /// <summary>
    /// Pins names at chosen values, odd spellings and mixed case included, so renaming a member or
    /// inserting one in the middle fails here.
    /// </summary>
    [Theory]
    [InlineData("Initializing", 0)]
    [InlineData("LoadInterstitialHighAd", 2)]
    [InlineData("LoadRewardedInterstitialAd", 11)]
    [InlineData("RewardedInterstitialAdWillDisplay", 45)]
    [InlineData("InterstitialAdNoInventorylow", 58)]
    [InlineData("RewardedInterstitialAdReward", 71)]
    [InlineData("RewardedInterstitialAdClosed", 105)]
    [InlineData("RewardedAdFailedToShow", 108)]
    [InlineData("LoadSmallBanner_H_Ecpm", 109)]
    [InlineData("MediumBannerClicked", 172)]
    [InlineData("MediumBannerClosed_L_Ecpm", 184)]
    [InlineData("SmallBannerOflline", 185)]
    [InlineData("InterstialOffline", 186)]
    [InlineData("RewardOFline", 187)]
    [InlineData("offlineInit", 188)]
    [InlineData("AdopterNotReadyNoInternet", 189)]
    public void Members_carry_their_exact_names_and_values(string name, int value)
    {
        // An enum value without a member prints as its number, so a removed member shows up as
        // "58" instead of its name.
        Assert.Equal(name, ((AdmobGAEvents)value).ToString());
    }

    public static TheoryData<AdmobGAEvents> EveryMember() => new(Enum.GetValues<AdmobGAEvents>());

    [Theory]
    [MemberData(nameof(EveryMember))]
    public void Only_the_offline_interstitial_show_writes_a_line_and_nothing_is_sent(AdmobGAEvents member)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        AnalyticsServices.Sdk = sdk;
        Constants.analyticsReady = true; // not a gate of the ad events either way

        // Both entry points are called, the one taking a member and the one taking a plain string.
        // The string call must add neither a log line nor an SDK event for the expectations below
        // to hold.
        AdmobGA_Helper.GA_Log(member);
        AdmobGA_Helper.LogGAEvent("Admob_iAd_Request_H_Ecpm");

        var expected = member == AdmobGAEvents.InterstialOffline ? new[] { "ZQ >> Admob_iad_ShowCall_Offline" } : [];
        Assert.Equal(expected, game.Log);
        Assert.Empty(sdk.Events);
    }
}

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
        AnalyticsServices.Sdk = sdk;
        // Set after the start and without the start-up scene, so no dependency check takes part in
        // the result.
        Constants.analyticsReady = ready;

        AdmobAdsManager.DesignEvent("Select_Level_" + 4);

        Assert.Equal(expected, sdk.Events);
        Assert.Empty(game.Log);
    }

    /// <summary>
    /// The mode sits between two underscores even when it is empty or null, which gives
    /// "LevelStarted__Level_3". "Completed" is sent as "LevelComplete", and a negative level is
    /// written as it is.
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
        AnalyticsServices.Sdk = sdk;
        Constants.analyticsReady = true;
        // LogTest echoes the event name to the log, so one call lets both the SDK and the log be
        // checked for the same text.
        var ads = new AdmobAdsManager { LogTest = true };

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
    /// The two switches are independent: ready decides the sending and LogTest the echo. With ready
    /// false and LogTest true nothing is sent, yet one line is logged.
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
        AnalyticsServices.Sdk = sdk;
        Constants.analyticsReady = ready;

        new AdmobAdsManager { LogTest = logTest }.MissionOrLevelStartedEventLog("", 3);

        Assert.Equal(sent, sdk.Events.Count);
        Assert.Equal(logged, game.Log.Count);
    }
}

[Collection(EngineCollection.Name)]
public class AnalyticsStartupTests
{
    /// <summary>
    /// Looks in the loaded scenes on each call, so the start-up scene has to be loaded first;
    /// otherwise it throws.
    /// </summary>
    private static Vorn_FirebaseHandler Handler(TestGame game) =>
        game.Runtime.Scenes.FindObjectOfType<Vorn_FirebaseHandler>() ?? throw new InvalidOperationException("no analytics start-up in the scene");

    /// <summary>Lets the check's continuation reach the frame loop, then runs the frame that handles it.</summary>
    private static void FinishCheck(TestGame game)
    {
        // CheckQueued must already be set, which is why callers run a frame after loading the
        // scene. The time limit turns a check that hangs into a failed test.
        Assert.True(Handler(game).CheckQueued!.Wait(TimeSpan.FromSeconds(30)), "the dependency check never ended");
        game.RunFrames(1);
    }

    // Blocking waits live here: the frame loop must stay on the test's own thread, which awaiting would not keep.
    private static void EndOnAnotherThread(TestGame game, RecordingAnalytics sdk, DependencyStatus outcome)
    {
        // Completes the check from a pool thread and waits until the continuation is queued,
        // without running a frame. The caller can then see the state between the end of the check
        // and its handling.
        Task.Run(() => sdk.Check.SetResult(outcome)).Wait();
        Assert.True(Handler(game).CheckQueued!.Wait(TimeSpan.FromSeconds(30)), "the continuation was never queued");
    }

    [Theory]
    [InlineData(true, DependencyStatus.Available)]
    [InlineData(false, DependencyStatus.UnavailableMissing)]
    public void The_start_up_scene_enables_analytics_only_when_its_dependencies_are_available(bool available, DependencyStatus status)
    {
        // Uses the session's own analytics instead of the recorder; AnalyticsAvailable decides how
        // its dependency check ends.
        using var game = TestGame.Start(options: new() { Headless = true, MemoryMb = 4096, AnalyticsAvailable = available });
        game.RunFrames(1);
        FinishCheck(game);

        Assert.Equal(status, Handler(game).dependencyStatus);
        Assert.Equal(available, Constants.analyticsReady);
        Assert.Equal(available, game.Session.Analytics.CollectionEnabled);

        AdmobAdsManager.DesignEvent("Select_Level_4");
        Assert.Equal(available ? ["Select_Level_4"] : Array.Empty<string>(), game.Session.Analytics.Sent.Select(e => e.Name));
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableUpdating, false)]
    [InlineData(DependencyStatus.UnavailableOther, false)]
    public void The_outcome_is_handled_on_the_main_thread_in_a_frame_and_events_before_it_are_dropped(DependencyStatus outcome, bool ready)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        // Has to be in place before the scene is loaded, so that the handler puts its check to
        // this SDK and the test controls when it ends.
        AnalyticsServices.Sdk = sdk;
        game.Session.LoadFirstScene();
        game.RunFrames(1);

        // Sent while the check is still pending. The final list holds at most "Select_Level_2",
        // which proves that this event is dropped and not kept for later.
        AdmobAdsManager.DesignEvent("Select_Level_1");
        // Ended on another thread; nothing changes until the frame loop drains its posted work.
        EndOnAnotherThread(game, sdk, outcome);
        Assert.False(Constants.analyticsReady);
        game.RunFrames(1);

        Assert.Equal(outcome, Handler(game).dependencyStatus);
        Assert.Equal(ready, Constants.analyticsReady);
        Assert.Equal(ready, sdk.Collecting);
        // Null when the dependencies are unavailable: the SDK must not be called at all, not even
        // to switch collection off.
        Assert.Equal(ready ? true : null, sdk.EnabledOnMainThread);
        AdmobAdsManager.DesignEvent("Select_Level_2");
        Assert.Equal(ready ? ["Select_Level_2"] : Array.Empty<string>(), sdk.Events);
    }

    [Fact]
    public void A_check_that_fails_outright_leaves_analytics_off()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        AnalyticsServices.Sdk = sdk;
        game.Session.LoadFirstScene();
        game.RunFrames(1);
        // A faulted task carries no status, so the handler has to turn the exception into
        // UnavailableOther and leave the gate shut.
        sdk.Check.SetException(new IOException("no services"));
        FinishCheck(game);

        Assert.Equal(DependencyStatus.UnavailableOther, Handler(game).dependencyStatus);
        Assert.False(Constants.analyticsReady);
    }
}
