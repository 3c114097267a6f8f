/*
 * Runs the simulated ads network with its real event thread and checks on which thread, in which
 * frame and in what order its work arrives. Each test builds a NetworkRig and steps frames from
 * the test's own thread, which therefore plays the main thread. Work enters through
 * RunOnEventThread, PostToMainThread or an ad's load and show, and posted actions run only as
 * frames are stepped. The handlers note a thread id or frame number in locals or in Poster's
 * fields, and the test asserts on those once the awaited result has arrived.
 */
namespace Offroad.Tests.Sdk.Ads;

/// <summary>The network's event thread and posting utility, with the real threads: what crosses from the event
/// thread reaches the main thread once, in order, in the frame after it was posted.</summary>
public sealed class NetworkThreadTests
{
    [Fact]
    public void A_hundred_thousand_actions_posted_from_the_event_thread_run_once_each_in_order_on_the_main_thread()
    {
        const int count = 100_000;
        using var rig = new NetworkRig();
        var main = Environment.CurrentManagedThreadId;
        // Neither the list nor wrongThread is locked: the actions and the assertions are meant to
        // share the main thread, and wrongThread counts the actions that break this.
        var seen = new List<int>(count);
        var wrongThread = 0;
        rig.Network.RunOnEventThread(() =>
        {
            for (var i = 0; i < count; i++)
            {
                // A for loop has one variable shared by all its closures, so each action needs its
                // own copy. Capturing i would let an action that runs late add a later value, up
                // to 100,000.
                var n = i;
                rig.Network.PostToMainThread(() =>
                {
                    if (Environment.CurrentManagedThreadId != main) wrongThread++;
                    seen.Add(n);
                });
            }
        });

        // The event thread posts while frames run; spin frames until everything has arrived (bounded).
        var frames = rig.Bed.FramesUntil(() => seen.Count >= count, limit: 2_000_000);
        Assert.True(frames > 0, $"only {seen.Count} of {count} arrived");
        rig.Frames(3); // nothing arrives twice, nothing late
        Assert.Equal(count, seen.Count);
        Assert.Equal(0, wrongThread);
        for (var i = 0; i < count; i++)
            if (seen[i] != i) Assert.Fail($"action {seen[i]} ran at position {i}");
    }

    /// <summary>Posts from a behaviour's Update, noting the frame; the action notes the frame it runs in.</summary>
    private sealed class Poster : Behaviour
    {
        public SimulatedAdsNetwork? Network;
        public string How = "";
        public bool Armed;
        /// <summary>
        /// -1 means not yet. PostedIn also makes the component post once, and RanIn turning zero or
        /// more is what ends the test's wait.
        /// </summary>
        public long PostedIn = -1, RanIn = -1;

        protected internal override void Update()
        {
            if (!Armed || PostedIn >= 0) return;
            PostedIn = Time.FrameCount;
            var net = Network!;
            void Ran() => RanIn = Time.FrameCount;
            switch (How)
            {
                case "main thread, in Update":
                    net.PostToMainThread(Ran);
                    break;
                case "event thread, during the frame":
                {
                    // The main thread waits (on a signal, not a clock) until the event thread has posted.
                    using var posted = new ManualResetEventSlim();
                    // Blocking the main thread here keeps the post inside the frame already noted
                    // in PostedIn. It also requires that PostToMainThread never waits for the main
                    // thread, or both threads would hang.
                    net.RunOnEventThread(() =>
                    {
                        net.PostToMainThread(Ran);
                        posted.Set();
                    });
                    posted.Wait();
                    break;
                }
                case "from a posted action":
                    // PostedIn is overwritten when the outer action runs, because the inner post
                    // is the one measured. If Update runs in frame 5, the outer action runs in 6
                    // and Ran must run in 7, not later in 6.
                    net.PostToMainThread(() => { PostedIn = Time.FrameCount; net.PostToMainThread(Ran); });
                    break;
            }
        }
    }

    [Theory]
    [InlineData("main thread, in Update")]
    [InlineData("event thread, during the frame")]
    [InlineData("from a posted action")]
    public void An_action_posted_during_frame_N_runs_in_frame_N_plus_1(string how)
    {
        using var rig = new NetworkRig();
        var poster = new GameObject("Poster").AddComponent<Poster>();
        poster.Network = rig.Network;
        poster.How = how;
        // Update returns early in these frames because Armed is still false, so the post happens
        // in a frame after start-up.
        rig.Frames(2);
        poster.Armed = true;
        rig.Until(() => poster.RanIn >= 0, limit: 10);
        Assert.Equal(poster.PostedIn + 1, poster.RanIn);
    }

    [Fact]
    public void An_action_posted_between_frames_runs_in_the_next_frame()
    {
        using var rig = new NetworkRig();
        rig.Frames(3);
        // Read between frames, the counter already holds the number the coming frame will see, so
        // the expected value is next itself and not next + 1.
        long ranIn = -1;
        var next = rig.Runtime.Clock.FrameCount; // the frame about to run
        rig.Network.PostToMainThread(() => ranIn = rig.Runtime.Clock.FrameCount);
        rig.Frames(1);
        Assert.Equal(next, ranIn);
    }

    [Fact]
    public void Ad_object_events_are_raised_on_the_event_thread_and_callback_results_on_the_main_thread()
    {
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = AdsFillMode.All });
        var net = rig.Network;
        var main = Environment.CurrentManagedThreadId;
        var threads = new Dictionary<string, int>();
        // The lock is needed because handlers write from the event thread while callbacks write,
        // and the waits read, on the main thread.
        void Note(string what) { lock (threads) threads[what] = Environment.CurrentManagedThreadId; }

        var banner = net.CreateBanner(NetworkRig.TestUnit(3, 1), AdSize.Banner, AdPosition.Top);
        banner.Loaded += (_, _) => Note("banner loaded");
        banner.Load(NetworkRig.Request());
        var iad = net.CreateInterstitial(NetworkRig.TestUnit(1, 1));
        iad.Loaded += (_, _) => Note("iad loaded");
        iad.Load(NetworkRig.Request());
        IRewardedInterstitialAd? riad = null;
        net.LoadRewardedInterstitial(NetworkRig.TestUnit(6, 1), NetworkRig.Request(), (ad, _) => { Note("riad callback"); riad = ad; });
        IAppOpenAd? app = null;
        net.LoadAppOpen(NetworkRig.TestUnit(7, 1), ScreenOrientation.LandscapeLeft, NetworkRig.Request(), (ad, _) => { Note("appopen callback"); app = ad; });
        net.Initialize(_ => Note("initialised"));
        // Five entries are the two loaded events, the two load callbacks and the initialisation.
        // The callbacks assign riad and app after their note, but on this same thread, so both are
        // set once the wait ends.
        rig.Until(() => { lock (threads) return threads.Count == 5; });

        // The same event name is raised on different threads for the two formats: the app open
        // ad's on the main thread, the rewarded interstitial's on the event thread.
        app!.DidPresentFullScreenContent += (_, _) => Note("appopen present");
        app.Show();
        rig.Until(() => { lock (threads) return threads.ContainsKey("appopen present"); });
        rig.Screen.Close();
        riad!.DidPresentFullScreenContent += (_, _) => Note("riad present");
        riad.Show(_ => { });
        rig.Until(() => { lock (threads) return threads.ContainsKey("riad present"); });

        var events = net.Events.ManagedThreadId;
        Assert.NotEqual(main, events);
        // Both sides are sorted by key because a dictionary promises no order. Comparing the whole
        // set also fails on a missing or unexpected entry.
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["banner loaded"] = events, ["iad loaded"] = events, ["riad present"] = events,
                ["riad callback"] = main, ["appopen callback"] = main, ["appopen present"] = main, ["initialised"] = main,
            }.OrderBy(p => p.Key),
            threads.OrderBy(p => p.Key));
    }

    [Fact]
    public void A_posted_action_or_an_event_handler_that_throws_is_reported_as_a_fault_and_the_rest_still_run()
    {
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = AdsFillMode.All });
        var ran = new List<string>();
        rig.Network.PostToMainThread(() => ran.Add("first"));
        rig.Network.PostToMainThread(() => throw new InvalidOperationException("posted"));
        rig.Network.PostToMainThread(() => ran.Add("third"));
        var iad = rig.Network.CreateInterstitial(NetworkRig.TestUnit(1, 1));
        // The throwing handler is subscribed first on purpose: the second one then never runs, so
        // "handler posted" must be absent from the list.
        iad.Loaded += (_, _) => throw new InvalidOperationException("handler");
        iad.Loaded += (_, _) => rig.Network.PostToMainThread(() => ran.Add("handler posted"));
        iad.Load(NetworkRig.Request());
        rig.Seconds(0.5);
        Assert.Equal(["first", "third"], ran); // an event's handler list stops at the one that threw, as C# events do
        Assert.Equal(2, rig.Bed.Faults.Count);
        Assert.Contains("posted ads action", rig.Bed.Faults[0]);
        Assert.Contains("ads event handler", rig.Bed.Faults[1]);
        rig.Bed.Faults.Clear();
    }

    [Fact]
    public void Disposing_stops_the_event_thread_and_the_frame_step()
    {
        // The rig is not in a using declaration because the test disposes the network itself,
        // midway, and the bed at the end.
        var rig = new NetworkRig();
        var thread = rig.Network.Events;
        rig.Network.Dispose();
        var ran = false;
        rig.Network.PostToMainThread(() => ran = true);
        rig.Frames(2);
        Assert.False(ran);
        // The reference was taken before Dispose so that the stopped thread can still be handed
        // work. Pending staying at 0 shows the action was not left in a queue.
        thread.Enqueue(() => ran = true); // dropped: the thread has stopped
        Assert.Equal(0, thread.Pending);
        rig.Bed.Dispose();
    }
}
