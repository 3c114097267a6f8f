/*
 * Runs small scenes frame by frame and checks the order of behaviour callbacks, the count of fixed
 * steps, what a throwing Update does to its frame, scene roots, allocation and seeded random
 * draws. Most tests hand an EngineTestBed a named scene with a builder, which has run by the time
 * Load returns; the test then advances frames and reads a journal or a counter that the builder
 * wired up. The allocation test starts the whole game through TestGame instead, and the seed test
 * drives a bare runtime with a HeadlessHost.
 */
namespace Offroad.Tests.Engine.Core;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public class EngineLifecycleTests
{
    [Fact]
    public void Steps_run_in_order_for_objects_present_at_load_shown_later_disabled_and_destroyed()
    {
        // Both probes write to this one list, so it records the order between objects as well as
        // within each.
        var journal = new List<string>();
        Probe a = null!, b = null!;
        GameObject hidden = null!;
        using var bed = new EngineTestBed(("One", () =>
        {
            a = new GameObject("A").AddComponent<Probe>();
            hidden = new GameObject("Hidden");
            b = new GameObject("B", hidden).AddComponent<Probe>();
            // Hidden before the builder ends, so B has no Awake at load; its first Awake comes
            // only when the parent is shown.
            hidden.SetActive(false);
            // Set after AddComponent: Awake must not have run yet, or these notes would be lost.
            a.Journal = b.Journal = journal;
            a.LogFixed = b.LogFixed = true;
        }
        ));

        bed.Load(0);
        bed.Frames(1);
        // Showing the parent gives B its late Awake, OnEnable and Start, while A, already started,
        // only gets its steps.
        hidden.SetActive(true);
        bed.Frames(1);
        a.Enabled = false;
        bed.Frames(1);
        // Enabling A again brings a second OnEnable but no second Awake or Start.
        a.Enabled = true;
        bed.Runtime.DispatchTriggerEnter(b.GameObject, null!);
        hidden.SetActive(false);
        bed.Runtime.DispatchTriggerEnter(b.GameObject, null!); // hidden: not delivered
        // A was enabled again, so its destruction brings OnDisable before OnDestroy, and A gets no
        // step in the frame that follows.
        GameObject.Destroy(a.GameObject);
        bed.Frames(1);

        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable",
            "A.Start", "A.FixedUpdate", "A.Update",
            "B.Awake", "B.OnEnable",
            "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update",
            "A.OnDisable",
            "B.FixedUpdate", "B.Update",
            "A.OnEnable", "B.OnTriggerEnter",
            "B.OnDisable",
            "A.OnDisable", "A.OnDestroy",
        }, journal);
        Assert.Empty(bed.Faults);
    }

    /// <summary>
    /// 120 frames of a sixtieth are 2 s of real time. At scale 0.5 that is 1 s of scaled time, so
    /// 60 steps; at 2.0 each frame has to run two steps, and at 0 none.
    /// </summary>
    [Theory]
    [InlineData(1.0, 120, 120)]
    [InlineData(0.5, 120, 60)]
    [InlineData(0.0, 120, 0)]
    [InlineData(2.0, 120, 240)]
    public void FixedUpdate_runs_once_per_sixtieth_of_scaled_time(double timeScale, int frames, int expectedSteps)
    {
        var steps = 0;
        using var bed = new EngineTestBed(("S", () => new GameObject("F").AddComponent<Counter>().OnFixed = () => steps++));
        bed.Load(0);
        bed.Runtime.Clock.TimeScale = (float)timeScale;
        bed.Frames(frames);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void A_fault_in_a_behaviour_goes_to_stderr_with_its_stack_and_the_frame_goes_on()
    {
        var updates = 0;
        using var bed = new EngineTestBed(("S", () =>
        {
            // The thrower is made first so that its exception comes before the counter's turn in
            // the same frame; the other way round the test would prove nothing.
            new GameObject("Bad").AddComponent<Thrower>();
            new GameObject("Good").AddComponent<Counter>().OnUpdate = () => updates++;
        }
        ));
        bed.Load(0);
        bed.Frames(3);

        Assert.Equal(3, updates); // the one after the faulty behaviour still ran, every frame
        // One fault a frame for three frames: the behaviour is neither switched off nor reported
        // only once after it throws.
        Assert.Equal(3, bed.Faults.Count);
        Assert.Equal(3, bed.Diagnostics.Count);
        Assert.Contains("Thrower.Update on 'Bad'", bed.Diagnostics[0]);
        Assert.Contains("boom", bed.Diagnostics[0]);
        Assert.Contains(" at ", bed.Diagnostics[0]); // the stack trace
        Assert.Equal(3, bed.FrameCount);
    }

    [Fact]
    public void An_awake_that_moves_its_object_out_of_the_scene_does_not_cost_the_next_object_its_awake()
    {
        var journal = new List<string>();
        using var bed = new EngineTestBed(("S", () =>
        {
            // Keeper comes first because it leaves the scene's objects while they are being woken.
            // A walk by index over the live list would then find L moved into the slot just
            // passed, and skip it.
            new GameObject("Keeper").AddComponent<Keeper>();
            new GameObject("L").AddComponent<Probe>().Journal = journal;
            new GameObject("M").AddComponent<Probe>().Journal = journal;
        }
        ));
        bed.Load(0);
        // No frame has run yet, so the journal holds no Start or Update.
        Assert.Equal(new[] { "L.Awake", "L.OnEnable", "M.Awake", "M.OnEnable" }, journal);
    }

    [Fact]
    public void Scene_roots_are_the_parentless_objects_and_each_object_is_found_once()
    {
        GameObject top = null!, child = null!;
        using var bed = new EngineTestBed(("S", () =>
        {
            top = new GameObject("Top");
            top.AddComponent<Probe>();
            child = new GameObject("Child", top);
            child.AddComponent<Probe>();
            new GameObject("Grandchild", child).AddComponent<Probe>();
        }
        ));
        bed.Load(0);
        Assert.Equal(new[] { top }, bed.Runtime.Scenes.Active.Roots);
        Assert.Equal(3, bed.Runtime.Scenes.FindObjectsOfType<Probe>().Count);

        // Child takes Grandchild along and becomes a root itself. The count must stay at three: an
        // object missed in the move would give fewer, one listed both as root and as child more.
        child.Transform.SetParent(null);
        Assert.Equal(new[] { top, child }, bed.Runtime.Scenes.Active.Roots);
        Assert.Equal(3, bed.Runtime.Scenes.FindObjectsOfType<Probe>().Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_steady_start_up_frame_allocates_nothing(int privacyAccepted)
    {
        // The stored answer picks the start-up path: with 1 the ads network starts and needs a
        // longer run to settle, with 0 one second is enough.
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", privacyAccepted);
        using var game = TestGame.Start(store);
        // With privacy accepted the ads network starts: its first loads walk their waterfalls (each event's
        // action is built when it happens) within 0.1 s + 3 tiers x 1.5 s. Steady means after that, and before
        // the gate loads the menu 10 s in.
        game.RunSeconds(privacyAccepted == 1 ? 5 : 1);
        // The analytics check runs on a pool thread; on a busy machine it may end after 60 frames (a millisecond),
        // and its continuation is start-up work, not a steady frame: let it land first.
        game.Runtime.Scenes.FindObjectOfType<Offroad.Game.Analytics.Vorn_FirebaseHandler>()?.CheckQueued?.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        // The wait above only ends the pool work; these frames let its continuation run on the
        // main thread before the measurement begins.
        game.RunFrames(2);
        // The counter is per thread, so the frames must run on this same thread, and what pool
        // threads allocate does not count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 200 frames are about 3.3 s; after the 5 s run this ends near 8.4 s, still before the
        // menu loads at 10 s.
        game.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that no scene change fell within the measured frames.
        Assert.Equal("Startup", game.SceneName);
    }

    [Fact]
    public void Runs_with_the_same_seed_draw_the_same_numbers()
    {
        // Each call builds its own runtime with the seed and disposes it before the next, so two
        // calls share no position in the sequence. A frame runs before each draw, so the numbers
        // are taken across frames.
        static List<int> Draw(int seed)
        {
            using var rt = new EngineRuntime(new MemoryPreferenceStore(), seed);
            var host = new HeadlessHost(rt);
            var list = new List<int>();
            for (var i = 0; i < 5; i++)
            {
                host.RunFrame();
                list.Add(GameRandom.Range(0, 1_000_000));
            }
            return list;
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }
}
