/*
 * Checks scene loading, what survives it and how objects are found afterwards. Tests give an
 * EngineTestBed a list of named builders whose order is the build index, ask SceneManager for a
 * load, then advance frames and look at the active scene, the journal and the AsyncOperation. A
 * plain load takes effect at the end of the current frame and an asynchronous one a frame later,
 * so every test that asks for a load has to run frames before it sees the new scene.
 */
namespace Offroad.Tests.Engine.Core;

public class EngineSceneTests
{
    /// <summary>
    /// Each scene holds one probe named with the first letter of the scene's name; the load test
    /// relies on this when it builds its expected entries from name[0].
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
        // Drops the first scene's own start, so that only what the load causes is compared.
        journal.Clear();

        // Stays null for the two synchronous loads, which hand back nothing to wait on.
        AsyncOperation? op = null;
        switch (how)
        {
            case "index": SceneManager.LoadScene(index); break;
            case "name": SceneManager.LoadScene(name); break;
            case "async": op = SceneManager.LoadSceneAsync(name); break;
        }
        Assert.Equal("Zero", bed.SceneName); // nothing happens mid-frame
        // Runs only for the asynchronous case, where framesToArrive is 2: after one frame the old
        // scene must still be active and the operation not done. That is also why op cannot be
        // null inside the loop.
        for (var i = 1; i < framesToArrive; i++)
        {
            bed.Frames(1);
            Assert.Equal("Zero", bed.SceneName);
            Assert.False(op!.IsDone);
        }
        bed.Frames(1);
        Assert.Equal(name, bed.SceneName);
        Assert.Equal(index, bed.Runtime.Scenes.Active.BuildIndex);
        // Done is reported in the same frame in which the scene is in place, not before.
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
        // Without this the load would destroy the Waiter together with its scene, and the routine
        // would never resume.
        SceneManager.DontDestroyOnLoad(go);
        var op = SceneManager.LoadSceneAsync("One");
        keeper.StartCoroutine(keeper.WaitOn(op));
        var frames = bed.FramesUntil(() => keeper.DoneFrame >= 0, 10);
        Assert.Equal("One", bed.SceneName);
        Assert.Equal(3, frames); // two frames of loading, then the routine's next frame
    }

    /// <summary>
    /// The later load wins and One never becomes active, yet its operation must still end; a
    /// routine waiting on it would otherwise wait for ever.
    /// </summary>
    [Fact]
    public void An_async_load_replaced_by_a_later_load_is_still_reported_done()
    {
        using var bed = new EngineTestBed(("Zero", () => { }), ("One", () => { }), ("Two", () => { }));
        bed.Load(0);
        var first = SceneManager.LoadSceneAsync("One");
        SceneManager.LoadScene("Two");
        // One frame is enough because the load that wins is the synchronous one.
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
        // Three frames leave time for even an asynchronous load to arrive, so a scene still in
        // place was really kept.
        bed.Frames(3);
        Assert.Equal("Zero", bed.SceneName);
        // The whole list is compared: one report for the one bad load, and no other fault.
        Assert.Equal(new[] { message }, bed.Diagnostics);
    }

    /// <summary>
    /// The order matters because a failed request could wrongly cancel a valid one already under
    /// way, or block one asked after it.
    /// </summary>
    public static TheoryData<string> AsyncMisses => new() { "alone", "then a valid load", "after a valid load" };

    /// <summary>An asynchronous load of a name with no scene ends (as failed) at once, says so in the debug
    /// log, and leaves the running scene, or a valid load asked beside it, to go on.</summary>
    [Theory]
    [MemberData(nameof(AsyncMisses))]
    public void An_async_load_of_a_scene_not_in_the_build_list_ends_says_so_and_the_scene_stays(string order)
    {
        using var bed = new EngineTestBed(("Zero", () => { }), ("One", () => { }));
        bed.Load(0);
        // Asked for here only when the valid load has to be pending before the bad one.
        AsyncOperation? valid = order == "after a valid load" ? SceneManager.LoadSceneAsync("One") : null;
        var miss = SceneManager.LoadSceneAsync("Nowhere");
        if (order == "then a valid load") valid = SceneManager.LoadSceneAsync("One");
        // Checked before any frame runs: the failure is known at the call itself.
        Assert.True(miss.IsDone);
        Assert.True(miss.Failed);
        bed.Frames(3);
        // With no valid load beside it the bad name changes nothing; otherwise One arrives as if
        // the miss had not been asked for.
        Assert.Equal(valid == null ? "Zero" : "One", bed.SceneName);
        Assert.True(valid == null || (valid.IsDone && !valid.Failed));
        // An asynchronous miss is written to the log, whereas the synchronous ones are read from
        // Diagnostics.
        Assert.Contains("Scene load of \"Nowhere\" failed: no scene of that name is in the build list; \"Zero\" keeps running.", bed.LogLines);
    }

    [Fact]
    public void A_routine_waiting_on_an_async_load_of_no_scene_ends()
    {
        using var bed = new EngineTestBed(("Zero", () => { }));
        bed.Load(0);
        // Added after the load, so the object joins the running scene and its Start, which begins
        // the routine, comes with the frames below.
        var routine = new GameObject("Loader").AddComponent<AsyncWaiter>();
        bed.Frames(3);
        Assert.True(routine.Ended);
        Assert.Equal("Zero", bed.SceneName);
    }

    /// <summary>
    /// Polls IsDone as game code would, instead of yielding the operation itself. If a failed load
    /// stayed not done, the loop would never end and Ended would stay false.
    /// </summary>
    private sealed class AsyncWaiter : Behaviour
    {
        public bool Ended;

        protected internal override void Start() => StartCoroutine(Wait());

        private System.Collections.IEnumerator Wait()
        {
            var load = SceneManager.LoadSceneAsync("Nowhere");
            while (!load.IsDone) yield return null;
            Ended = true;
        }
    }

    /// <summary>
    /// The object can be marked by the builder, before its Awake has run, or by its own Awake; both
    /// ways must keep it and wake it once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_kept_alive_survives_loads_and_wakes_once(bool markedByBuilder)
    {
        var journal = new List<string>();
        // The count is static and outlives each case, so it has to start from zero here.
        Keeper.Awakes = 0;
        using var bed = new EngineTestBed(
            ("Zero", () =>
            {
                var k = new GameObject("Keeper");
                // Can be set after AddComponent because Awake waits until the builder has
                // finished.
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
        // The first load replaces Zero and the second replaces One with itself, so the keeper has
        // to come through two loads without a second Awake.
        for (var i = 0; i < 2; i++)
        {
            SceneManager.LoadScene(1);
            bed.Frames(1);
        }
        Assert.Equal("One", bed.SceneName);
        Assert.Same(keeper, SceneManager.FindObjectOfType<Keeper>());
        Assert.False(keeper!.IsDestroyed);
        Assert.Equal(1, Keeper.Awakes);
        // Shows that the loads did clear the old scene, so the keeper's survival is not just a
        // scene left in place.
        Assert.Contains("Local.OnDestroy", journal);
        Assert.Null(SceneManager.FindObjectOfType<Probe>()); // none is an answer
    }

    /// <summary>
    /// Target is made before Backup and is found first while both are active, so finding Backup
    /// means that Target was passed over.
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
                // Carries the tag under an untagged parent, so hiding the parent tests whether the
                // search looks at the whole chain and not only at the object's own flag.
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
            // No frame follows before the search, so a destroyed object must be out of reach at
            // once.
            case "destroy it": GameObject.Destroy(target); break;
            case "keep it alive and load":
                // Marking the parent keeps its child too. Backup goes with the old scene, so
                // Target is found only if the search also covers kept objects.
                SceneManager.DontDestroyOnLoad(parent);
                SceneManager.LoadScene(1);
                bed.Frames(1);
                break;
        }
        // When nothing active has the tag the search gives null, and the conditional access turns
        // that into the null expected by "hide both tagged".
        Assert.Equal(found, GameObject.FindWithTag("Goal")?.Name);
        Assert.Null(GameObject.FindWithTag("Nothing"));
    }
}
