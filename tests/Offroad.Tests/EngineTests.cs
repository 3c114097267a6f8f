/*
 * Checks the engine's rules frame by frame: lifecycle order, fixed steps, routines, delayed calls
 * and scene loads. Most tests build a fresh EngineTestBed whose scene builder hands its objects
 * out through captured locals, load scene 0, act on the objects, step frames, and compare a
 * journal, a counter or the diagnostics. Counter, Thrower and Keeper are small behaviours the
 * scenes plug in. The test classes share one xUnit collection and so run one after another, which
 * matters because static calls such as SceneManager.LoadScene name no runtime.
 */
using System.Collections;
using Offroad.Engine;

namespace Offroad.Tests;

[Collection(EngineCollection.Name)]
public class EngineLifecycleTests
{
    [Fact]
    public void Steps_run_in_order_for_objects_present_at_load_shown_later_disabled_and_destroyed()
    {
        var journal = new List<string>();
        Probe a = null!, b = null!;
        GameObject hidden = null!;
        using var bed = new EngineTestBed(("One", () =>
        {
            a = new GameObject("A").AddComponent<Probe>();
            hidden = new GameObject("Hidden");
            b = new GameObject("B", hidden).AddComponent<Probe>();
            // Hidden while the scene is still being built, so B gets no Awake at load. In the
            // expected list B.Awake follows A's whole first frame, when the parent is shown.
            hidden.SetActive(false);
            // Set after AddComponent: Awake must not have run yet, or these notes would be lost.
            a.Journal = b.Journal = journal;
            a.LogFixed = b.LogFixed = true;
        }
        ));

        bed.Load(0);
        bed.Frames(1);
        hidden.SetActive(true);
        bed.Frames(1);
        a.Enabled = false;
        bed.Frames(1);
        a.Enabled = true;
        // Null will do for the collider, because Probe notes the step without reading its
        // argument.
        bed.Runtime.DispatchTriggerEnter(b.GameObject, null!);
        hidden.SetActive(false);
        bed.Runtime.DispatchTriggerEnter(b.GameObject, null!); // hidden: not delivered
        GameObject.Destroy(a.GameObject);
        bed.Frames(1);

        // The rows follow the actions above. In the frame after B is shown, B.Start comes first,
        // then the fixed steps of both objects, then both updates: each phase covers all objects
        // before the next begins. While A is disabled only B is stepped, and after Destroy A gets
        // no further update, just OnDisable and OnDestroy.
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
    /// Frames last a sixtieth of a second, so 120 of them are 2 s of real time. At scale 0.5 that
    /// is 1 s of scaled time and 60 steps; at scale 2 it is 4 s and 240 steps, two in each frame.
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
        // Bad is created first, so its throw comes before Good's update in the same frame. If the
        // fault ended the update loop, the counter would stay at 0.
        using var bed = new EngineTestBed(("S", () =>
        {
            new GameObject("Bad").AddComponent<Thrower>();
            new GameObject("Good").AddComponent<Counter>().OnUpdate = () => updates++;
        }
        ));
        bed.Load(0);
        bed.Frames(3);

        Assert.Equal(3, updates); // the one after the faulty behaviour still ran, every frame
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
            // Keeper's Awake calls DontDestroyOnLoad, which takes its object out of the scene
            // while the engine is still waking that scene's objects. A walk by index over the
            // shrinking list would step past L, the next in line.
            new GameObject("Keeper").AddComponent<Keeper>();
            new GameObject("L").AddComponent<Probe>().Journal = journal;
            new GameObject("M").AddComponent<Probe>().Journal = journal;
        }
        ));
        bed.Load(0);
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

        // The child takes its Grandchild along, so the scene gains a root but no Probe. Were Child
        // walked both as a root and under Top, the search would return 5 instead of 3.
        child.Transform.SetParent(null);
        Assert.Equal(new[] { top, child }, bed.Runtime.Scenes.Active.Roots);
        Assert.Equal(3, bed.Runtime.Scenes.FindObjectsOfType<Probe>().Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_steady_start_up_frame_allocates_nothing(int privacyAccepted)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", privacyAccepted);
        using var game = TestGame.Start(store);
        // With privacy accepted the ads network starts: its first loads walk their waterfalls (each event's
        // action is built when it happens) within 0.1 s + 3 tiers x 1.5 s. Steady means after that, and before
        // the gate loads the menu 10 s in.
        game.RunSeconds(privacyAccepted == 1 ? 5 : 1);
        // The analytics check runs on a pool thread; on a busy machine it may end after 60 frames (a millisecond),
        // and its continuation is start-up work, not a steady frame: let it land first.
        game.Runtime.Scenes.FindObjectOfType<Offroad.Game.Vorn_FirebaseHandler>()?.CheckQueued?.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        game.RunFrames(2);
        // The counter covers this thread alone, so work on pool threads cannot disturb it, and the
        // 200 frames must run on the test's own thread to be measured. One allocation in any of
        // them makes the difference non-zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the measured frames were start-up frames. The longer case runs 5 s plus 202
        // frames of a sixtieth, about 8.4 s, which is still short of the 10 s at which the menu
        // loads.
        Assert.Equal("Startup", game.SceneName);
    }

    [Fact]
    public void Runs_with_the_same_seed_draw_the_same_numbers()
    {
        static List<int> Draw(int seed)
        {
            // GameRandom is static, yet its numbers follow the seed given to the runtime. Each
            // Draw therefore creates its own runtime, and the using disposes it before the next
            // Draw begins.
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

[Collection(EngineCollection.Name)]
public class EngineRoutineTests
{
    /// <summary>
    /// A scaled wait takes seconds / (scale x frame length) frames: 1 / (0.5 x 1/60) = 120, and 1 /
    /// (0.0001 x 0.25) = 40 000. Realtime waits ignore the scale, so they take 60 frames even at
    /// scale 0.
    /// </summary>
    public static TheoryData<string, float, double, int> Waits => new()
    {
        // what is waited on, time scale, real seconds per frame, frames from the wait to its end
        { "null", 1f, 1.0 / 60, 1 },
        { "seconds 1", 1f, 1.0 / 60, 60 },
        { "seconds 1", 0.5f, 1.0 / 60, 120 },
        { "seconds 1", 0.0001f, 0.25, 40_000 }, // 10 000 s of real time: stretched, not frozen
        { "realtime 1", 0.0001f, 1.0 / 60, 60 },
        { "realtime 1", 0f, 1.0 / 60, 60 },
        { "until 30", 1f, 1.0 / 60, 30 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_waits_as_long_as_its_instruction_says(string what, float timeScale, double frameSeconds, int frames)
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        bed.Frames(1);
        bed.Runtime.Clock.TimeScale = timeScale;
        // Taken after the warm-up frame, so that only the frames of the wait itself enter the
        // comparison with real time below.
        var realStart = bed.Runtime.Clock.RealTime;
        var checks = 0;
        var parts = what.Split(' ');
        // The "until" predicate counts its own calls. It comes true on frame 30 only if the engine
        // asks once per frame; two calls a frame would end the wait at 15.
        object? instruction = parts[0] switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(float.Parse(parts[1])),
            "realtime" => new WaitForSecondsRealtime(float.Parse(parts[1])),
            "until" => new WaitUntil(() => ++checks >= int.Parse(parts[1])),
            _ => throw new ArgumentException(what),
        };
        w.StartCoroutine(w.WaitOn(instruction));

        // The limit lies well above the longest row, 40 000 frames. A wait that never ends gives
        // -1 and fails the next assertion instead of looping forever.
        var ran = bed.FramesUntil(() => w.DoneFrame >= 0, 100_000, frameSeconds);

        Assert.Equal(frames, ran);
        // Six decimals are compared because adding 1/60 many times over does not give an exact sum
        // in floating point.
        Assert.Equal(frames * frameSeconds, bed.Runtime.Clock.RealTime - realStart, 6);
        Assert.Empty(bed.Faults);
    }

    [Fact]
    public void A_wait_at_time_scale_zero_holds_until_the_scale_returns()
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        bed.Runtime.Clock.TimeScale = 0;
        w.StartCoroutine(w.WaitOn(new WaitForSeconds(1)));
        // Ten seconds of real time, far more than the 1 s wait, so a wait that counted real time
        // would have ended here.
        bed.Frames(600);
        Assert.Equal(-1, w.DoneFrame);
        bed.Runtime.Clock.TimeScale = 1;
        // Exactly 60 frames shows that the full second was still owed: nothing was credited while
        // the scale was zero.
        Assert.Equal(60, bed.FramesUntil(() => w.DoneFrame >= 0, 1000));
    }

    /// <summary>
    /// Named adds 100 once, after its wait, so 100 means the routine reached its end and 0 means it
    /// was cut off. Showing the object again does not revive a routine that hiding has ended.
    /// </summary>
    public static TheoryData<string, int> HiddenOrKept => new()
    {
        // what happens to the owner one frame into a 1 s routine, and how many pings arrive in 3 s
        { "nothing", 100 },
        { "hidden", 0 },
        { "hidden and shown again", 0 },
        { "disabled", 100 },
        { "stopped by name", 0 },
        { "destroyed", 0 },
    };

    [Theory]
    [MemberData(nameof(HiddenOrKept))]
    public void A_routine_ends_with_its_object_hidden_or_destroyed_but_not_with_the_behaviour_disabled(string what, int pings)
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        Assert.NotNull(w.StartCoroutine(nameof(Waiter.Named), 1));
        bed.Frames(1);
        // The "nothing" row matches no case and leaves the routine alone, as the control for the
        // others.
        switch (what)
        {
            case "hidden": w.GameObject.SetActive(false); break;
            case "hidden and shown again": w.GameObject.SetActive(false); w.GameObject.SetActive(true); break;
            case "disabled": w.Enabled = false; break;
            case "stopped by name": w.StopCoroutine(nameof(Waiter.Named)); break;
            case "destroyed": GameObject.Destroy(w.GameObject); break;
        }
        // With the 1 s wait, 3 s leave ample room: a count of 0 means the routine was ended, not
        // that it was still waiting.
        bed.Frames(180);
        Assert.Equal(pings, w.Pings);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_object_and_says_so()
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        w.GameObject.SetActive(false);
        // The refusal is a null return plus a diagnostic, not an exception, so callers that need
        // the routine have to check the result.
        Assert.Null(w.StartCoroutine(w.WaitOn(null)));
        Assert.Contains(bed.Diagnostics, d => d.Contains("inactive"));
    }

    /// <summary>
    /// Two seconds at 60 frames each give 120, and half the time scale doubles that to 240. Unlike
    /// a routine, a delayed call survives its object being hidden; it is lost when the object is
    /// destroyed, whether directly or with its scene.
    /// </summary>
    public static TheoryData<string, int> Delayed => new()
    {
        // what happens after Invoke("Ping", 2), and the frame count when the ping arrives (-1: never)
        { "nothing", 120 },
        { "hidden", 120 },
        { "cancelled", -1 },
        { "destroyed", -1 },
        { "scene replaced", -1 },
        { "time scale 0.5", 240 },
    };

    [Theory]
    [MemberData(nameof(Delayed))]
    public void A_delayed_call_by_name_fires_after_its_scaled_seconds_unless_cancelled_or_gone(string what, int frame)
    {
        Waiter w = null!;
        // Scene T is there only for the "scene replaced" row to load.
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()), ("T", () => { }));
        bed.Load(0);
        w.Invoke(nameof(Waiter.Ping), 2f);
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));
        switch (what)
        {
            case "hidden": w.GameObject.SetActive(false); break;
            case "cancelled": w.CancelInvoke(); break;
            case "destroyed": GameObject.Destroy(w.GameObject); break;
            case "scene replaced": bed.Runtime.Scenes.LoadScene("T"); break;
            case "time scale 0.5": bed.Runtime.Clock.TimeScale = 0.5f; break;
        }
        // FramesUntil returns -1 at its limit, which is the value the "never" rows expect. The
        // limit of 1000 is far beyond the latest ping, at 240.
        var ran = bed.FramesUntil(() => w.Pings > 0, 1000);
        Assert.Equal(frame, ran);
        // Holds for every row: a call that has fired is no longer pending, and neither is one that
        // was cancelled or lost its owner.
        Assert.False(w.IsInvoking(nameof(Waiter.Ping)));
        Assert.Empty(bed.Faults);
    }

    [Theory]
    [InlineData("Invoke", "Operation 'Nope' not found on Waiter.")]
    [InlineData("StartCoroutine", "Routine 'Nope' not found on Waiter.")]
    public void A_call_by_a_name_that_does_not_exist_is_reported_and_nothing_runs(string call, string message)
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        if (call == "Invoke") w.Invoke("Nope", 0);
        else Assert.Null(w.StartCoroutine("Nope"));
        bed.Frames(2);
        // The whole list is compared, so the message must appear once and must not repeat in the
        // second frame.
        Assert.Equal(new[] { message }, bed.Diagnostics);
    }
}

[Collection(EngineCollection.Name)]
public class EngineSceneTests
{
    /// <summary>
    /// Each scene's object is named with the first letter of the scene (Z, O, T), which lets the
    /// load test predict the journal from name[0]. All of them write to the caller's one journal,
    /// so the order across two scenes can be seen.
    /// </summary>
    private static EngineTestBed ThreeScenes(List<string> journal) => new(
        ("Zero", () => new GameObject("Z").AddComponent<Probe>().Journal = journal),
        ("One", () => new GameObject("O").AddComponent<Probe>().Journal = journal),
        ("Two", () => new GameObject("T").AddComponent<Probe>().Journal = journal));

    [Theory]
    [InlineData("index", 1, "One", 1)]
    [InlineData("name", 2, "Two", 1)]
    [InlineData("async", 2, "Two", 2)]
    public void A_load_replaces_the_scene_at_the_end_of_a_frame(string how, int index, string name, int framesToArrive)
    {
        var journal = new List<string>();
        using var bed = ThreeScenes(journal);
        bed.Load(0);
        bed.Frames(1);
        // Drops the notes of Zero's own load and first frame. Its later Update notes are filtered
        // out in the final comparison, since their number depends on how long the load takes. No
        // Start of the new scene is expected, because no frame follows the swap.
        journal.Clear();

        AsyncOperation? op = null;
        switch (how)
        {
            case "index": SceneManager.LoadScene(index); break;
            case "name": SceneManager.LoadScene(name); break;
            case "async": op = SceneManager.LoadSceneAsync(name); break;
        }
        Assert.Equal("Zero", bed.SceneName); // nothing happens mid-frame
        // Runs framesToArrive - 1 times: once for the async row and not at all for the others,
        // where op is null and must not be read.
        for (var i = 1; i < framesToArrive; i++)
        {
            bed.Frames(1);
            Assert.Equal("Zero", bed.SceneName);
            Assert.False(op!.IsDone);
        }
        bed.Frames(1);
        Assert.Equal(name, bed.SceneName);
        Assert.Equal(index, bed.Runtime.Scenes.Active.BuildIndex);
        if (op != null) Assert.True(op.IsDone);
        // the old scene's behaviours are gone before the new ones wake
        Assert.Equal(new[] { "Z.OnDisable", "Z.OnDestroy", $"{name[0]}.Awake", $"{name[0]}.OnEnable" },
            journal.Where(j => !j.EndsWith(".Update")));
    }

    [Fact]
    public void A_routine_that_waits_on_an_async_load_resumes_once_the_scene_is_in_place()
    {
        Waiter keeper = null!;
        using var bed = new EngineTestBed(("Zero", () => { }), ("One", () => { }));
        bed.Load(0);
        var go = new GameObject("Keeper");
        keeper = go.AddComponent<Waiter>();
        // Without this the swap to One would destroy the Waiter together with the routine that is
        // waiting for that very load.
        SceneManager.DontDestroyOnLoad(go);
        var op = SceneManager.LoadSceneAsync("One");
        keeper.StartCoroutine(keeper.WaitOn(op));
        var frames = bed.FramesUntil(() => keeper.DoneFrame >= 0, 10);
        Assert.Equal("One", bed.SceneName);
        Assert.Equal(3, frames); // two frames of loading, then the routine's next frame
    }

    [Fact]
    public void An_async_load_replaced_by_a_later_load_is_still_reported_done()
    {
        using var bed = new EngineTestBed(("Zero", () => { }), ("One", () => { }), ("Two", () => { }));
        bed.Load(0);
        // One is never entered, because the later request for Two wins. The operation must still
        // end, or a routine waiting on it would hang.
        var first = SceneManager.LoadSceneAsync("One");
        SceneManager.LoadScene("Two");
        bed.Frames(1);
        Assert.Equal("Two", bed.SceneName);
        Assert.True(first.IsDone);
    }

    [Theory]
    [InlineData("index", "Scene index 7 is not in the build list.")]
    [InlineData("name", "Scene 'Nowhere' is not in the build list.")]
    public void A_load_of_a_scene_not_in_the_build_list_is_reported_and_the_scene_stays(string how, string message)
    {
        using var bed = new EngineTestBed(("Zero", () => { }));
        bed.Load(0);
        if (how == "index") SceneManager.LoadScene(7);
        else SceneManager.LoadScene("Nowhere");
        // More frames than the two an asynchronous load takes, so a swap that had merely been
        // queued would show by now.
        bed.Frames(3);
        Assert.Equal("Zero", bed.SceneName);
        Assert.Equal(new[] { message }, bed.Diagnostics);
    }

    public static TheoryData<string> AsyncMisses => new() { "alone", "then a valid load", "after a valid load" };

    /// <summary>An asynchronous load of a name with no scene ends (as failed) at once, says so in the debug
    /// log, and leaves the running scene, or a valid load asked beside it, to go on.</summary>
    [Theory]
    [MemberData(nameof(AsyncMisses))]
    public void An_async_load_of_a_scene_not_in_the_build_list_ends_says_so_and_the_scene_stays(string order)
    {
        using var bed = new EngineTestBed(("Zero", () => { }), ("One", () => { }));
        bed.Load(0);
        AsyncOperation? valid = order == "after a valid load" ? SceneManager.LoadSceneAsync("One") : null;
        var miss = SceneManager.LoadSceneAsync("Nowhere");
        if (order == "then a valid load") valid = SceneManager.LoadSceneAsync("One");
        // Checked before any frame runs: the failed load has to be over when LoadSceneAsync
        // returns, not at the end of a frame.
        Assert.True(miss.IsDone);
        Assert.True(miss.Failed);
        bed.Frames(3);
        Assert.Equal(valid == null ? "Zero" : "One", bed.SceneName);
        Assert.True(valid == null || (valid.IsDone && !valid.Failed));
        // The message names Zero in all three orders, even with a load of One pending, because
        // Zero is the scene running at the moment of the failed call.
        Assert.Contains("Scene load of \"Nowhere\" failed: no scene of that name is in the build list; \"Zero\" keeps running.", bed.LogLines);
    }

    [Fact]
    public void A_routine_waiting_on_an_async_load_of_no_scene_ends()
    {
        using var bed = new EngineTestBed(("Zero", () => { }));
        bed.Load(0);
        var routine = new GameObject("Loader").AddComponent<AsyncWaiter>();
        bed.Frames(3);
        Assert.True(routine.Ended);
        Assert.Equal("Zero", bed.SceneName);
    }

    private sealed class AsyncWaiter : Behaviour
    {
        public bool Ended;

        protected internal override void Start() => StartCoroutine(Wait());

        private System.Collections.IEnumerator Wait()
        {
            // The operation is already done when it comes back, so the loop yields nothing and
            // Ended is set on the routine's first run. If a failed load never reported done, the
            // loop would spin for good.
            var load = SceneManager.LoadSceneAsync("Nowhere");
            while (!load.IsDone) yield return null;
            Ended = true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_kept_alive_survives_loads_and_wakes_once(bool markedByBuilder)
    {
        var journal = new List<string>();
        // The count is static and outlives a test, so each row starts it again from zero.
        Keeper.Awakes = 0;
        using var bed = new EngineTestBed(
            ("Zero", () =>
            {
                var k = new GameObject("Keeper");
                // Setting the field after AddComponent is early enough, because Awake waits until
                // the builder has returned. The two rows thus mark the object either from its own
                // Awake or from the builder, never from both.
                k.AddComponent<Keeper>().ByAwake = !markedByBuilder;
                if (markedByBuilder) SceneManager.DontDestroyOnLoad(k);
                new GameObject("Local").AddComponent<Probe>().Journal = journal;
            }
        ),
            ("One", () => { }
        ));
        bed.Load(0);
        var keeper = SceneManager.FindObjectOfType<Keeper>();
        Assert.NotNull(keeper);
        // The first load takes the object out of Zero; the second replaces One with itself and
        // shows that the object stays kept without being marked again.
        for (var i = 0; i < 2; i++)
        {
            SceneManager.LoadScene(1);
            bed.Frames(1);
        }
        Assert.Equal("One", bed.SceneName);
        Assert.Same(keeper, SceneManager.FindObjectOfType<Keeper>());
        Assert.False(keeper!.IsDestroyed);
        Assert.Equal(1, Keeper.Awakes);
        Assert.Contains("Local.OnDestroy", journal);
        Assert.Null(SceneManager.FindObjectOfType<Probe>()); // none is an answer
    }

    /// <summary>
    /// Target and Backup carry the same tag, and Target is found while both are active. Backup in a
    /// row therefore means that Target was passed over, and null that neither was active.
    /// </summary>
    public static TheoryData<string, string?> Tagged => new()
    {
        // what is done to the tagged object "Target" (child of "Parent"), and which object the search finds
        { "nothing", "Target" },
        { "hide it", "Backup" },
        { "hide its parent", "Backup" },
        { "hide both tagged", null },
        { "destroy it", "Backup" },
        { "keep it alive and load", "Target" },
    };

    [Theory]
    [MemberData(nameof(Tagged))]
    public void Find_by_tag_sees_active_objects_only(string what, string? found)
    {
        GameObject parent = null!, target = null!, backup = null!;
        using var bed = new EngineTestBed(
            ("Zero", () =>
            {
                parent = new GameObject("Parent");
                target = new GameObject("Target", parent, "Goal");
                backup = new GameObject("Backup", tag: "Goal");
            }
        ),
            ("One", () => { }
        ));
        bed.Load(0);
        switch (what)
        {
            case "hide it": target.SetActive(false); break;
            case "hide its parent": parent.SetActive(false); break;
            case "hide both tagged": parent.SetActive(false); backup.SetActive(false); break;
            // No frame runs between this and the search, so a destroyed object must drop out of
            // the results at once.
            case "destroy it": GameObject.Destroy(target); break;
            case "keep it alive and load":
                // The parent is marked and Target goes along as its child. Backup is unmarked and
                // stays behind in Zero.
                SceneManager.DontDestroyOnLoad(parent);
                SceneManager.LoadScene(1);
                bed.Frames(1);
                break;
        }
        Assert.Equal(found, GameObject.FindWithTag("Goal")?.Name);
        Assert.Null(GameObject.FindWithTag("Nothing"));
    }
}

public class Counter : Behaviour
{
    public Action? OnUpdate, OnFixed;
    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void FixedUpdate() => OnFixed?.Invoke();
}

public class Thrower : Behaviour
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}

public class Keeper : Behaviour
{
    /// <summary>
    /// Static, so it counts Awake calls over all instances and scenes; a second copy or a second
    /// waking would raise it above 1.
    /// </summary>
    public static int Awakes;
    public bool ByAwake = true;

    protected internal override void Awake()
    {
        Awakes++;
        if (ByAwake) SceneManager.DontDestroyOnLoad(GameObject);
    }
}
