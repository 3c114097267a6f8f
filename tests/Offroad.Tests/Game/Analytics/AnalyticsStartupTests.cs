/*
 * Follows the analytics dependency check from the start-up scene to the point where events are let
 * through. The check may end on any thread, but its outcome is applied only when a frame drains
 * the posted continuation. The tests therefore wait for CheckQueued first and run a frame second;
 * the reverse order could run the frame before there is anything to handle. The outcome is then
 * read from the handler, from Constants.analyticsReady and from the SDK.
 */
namespace Offroad.Tests.Game.Analytics;

[Collection(EngineCollection.Name)]
public class AnalyticsStartupTests
{
    private static Vorn_FirebaseHandler Handler(TestGame game) =>
        game.Runtime.Scenes.FindObjectOfType<Vorn_FirebaseHandler>() ?? throw new InvalidOperationException("no analytics start-up in the scene");

    /// <summary>Lets the check's continuation reach the frame loop, then runs the frame that handles it.</summary>
    private static void FinishCheck(TestGame game)
    {
        // The wait blocks the frame thread, which works because CheckQueued completes without a
        // frame being run. The timeout turns a check that hangs into a failure.
        Assert.True(Handler(game).CheckQueued!.Wait(TimeSpan.FromSeconds(30)), "the dependency check never ended");
        game.RunFrames(1);
    }

    // Blocking waits live here: the frame loop must stay on the test's own thread, which awaiting would not keep.
    private static void EndOnAnotherThread(TestGame game, RecordingAnalytics sdk, DependencyStatus outcome)
    {
        // RecordingAnalytics runs continuations asynchronously, so SetResult can return before the
        // continuation is queued. Waiting for this task alone would not be enough, hence the
        // second wait.
        Task.Run(() => sdk.Check.SetResult(outcome)).Wait();
        Assert.True(Handler(game).CheckQueued!.Wait(TimeSpan.FromSeconds(30)), "the continuation was never queued");
    }

    [Theory]
    [InlineData(true, DependencyStatus.Available)]
    [InlineData(false, DependencyStatus.UnavailableMissing)]
    public void The_start_up_scene_enables_analytics_only_when_its_dependencies_are_available(bool available, DependencyStatus status)
    {
        // No SDK is replaced here: the launch option alone decides how the game's own check ends.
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
        // Must precede LoadFirstScene, whose scene holds the handler that starts the check.
        game.Runtime.Analytics = sdk;
        game.Session.LoadFirstScene();
        game.RunFrames(1);

        AdmobAdsManager.DesignEvent("Select_Level_1");
        // Ended on another thread; nothing changes until the frame loop drains its posted work.
        EndOnAnotherThread(game, sdk, outcome);
        Assert.False(Constants.analyticsReady);
        game.RunFrames(1);

        Assert.Equal(outcome, Handler(game).dependencyStatus);
        Assert.Equal(ready, Constants.analyticsReady);
        Assert.Equal(ready, sdk.Collecting);
        // Null means SetAnalyticsCollectionEnabled was never called, which is stricter than
        // collection being off.
        Assert.Equal(ready ? true : null, sdk.EnabledOnMainThread);
        AdmobAdsManager.DesignEvent("Select_Level_2");
        // Select_Level_1 is missing even when ready is true, so an early event is dropped and not
        // kept for later sending.
        Assert.Equal(ready ? ["Select_Level_2"] : Array.Empty<string>(), sdk.Events);
    }

    [Fact]
    public void A_check_that_fails_outright_leaves_analytics_off()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        game.Runtime.Analytics = sdk;
        game.Session.LoadFirstScene();
        game.RunFrames(1);
        // The task faults instead of returning a status; the handler must turn that into
        // UnavailableOther and not let the exception escape the frame.
        sdk.Check.SetException(new IOException("no services"));
        FinishCheck(game);

        Assert.Equal(DependencyStatus.UnavailableOther, Handler(game).dependencyStatus);
        Assert.False(Constants.analyticsReady);
    }
}
