/*
 * Checks the UI's cached draw list against FullUiWalk, which works the same list out afresh.
 * AssertAsWalked is the common comparison; it is applied after single named changes to a built
 * fixture, after long random mixes of changes, and on the frames of the real menu and a driven
 * level. Rebuilds counts the walks the UI makes, which shows whether the cache was really kept.
 * CollectingProbe components in the fixture compare in the middle of a change, and their failures
 * arrive as entries in bed.Faults, so tests that use the fixture must end by asserting that it is
 * empty.
 */
namespace Offroad.Tests.Engine.Ui;

/// <summary>The UI's draw list, kept between collects while nothing it reads changes, comes out exactly as a full walk
/// of both scenes would make it, after every kind of change to the hierarchy, to activation, to components and to
/// canvases, alone and mixed; and a collect with nothing changed walks nothing.</summary>
[Collection(EngineCollection.Name)]
public sealed class UiCollectTests
{
    /// <summary>Two scenes of one shape, "A" and "B": canvases tied and apart in sort order, one nested enabled and one
    /// nested disabled, one under an inactive parent, one disabled at the top, one under a plain parent, land with
    /// children (and a stray element outside any canvas) between them; plus a canvas kept across loads.</summary>
    private static EngineTestBed Fixture()
    {
        var bed = new EngineTestBed(("A", () => Build("A")), ("B", () => Build("B")));
        bed.Load(0);
        // Keep moves to the persistent scene, which is walked after the active one, so at sort
        // order 0 it comes behind A.Hud and A.Menu, which tie with it. It also survives the loads
        // some changes make.
        var keep = CanvasObject("Keep", null, 0);
        Element<UiImage>("Keep.Img", keep);
        SceneManager.DontDestroyOnLoad(keep);
        bed.Frames(1);
        return bed;
    }

    /// <summary>
    /// Creation order matters here, as it becomes the hierarchy order that settles ties. For "A"
    /// the top canvases draw as Group.Canvas (-1), Hud (0), Menu (0), Keep (0), Top (10);
    /// Hidden.Canvas is inactive and Disabled is off. The prefix keeps names distinct between the
    /// scenes, which the lookup by name relies on.
    /// </summary>
    private static void Build(string p)
    {
        var land = new GameObject(p + ".Land");
        new GameObject(p + ".Rock", land);
        new GameObject(p + ".Rock.Pebble", new GameObject(p + ".Rock2", land));
        Element<UiImage>(p + ".Stray", land);

        var hud = CanvasObject(p + ".Hud", null, 0);
        // Added before the canvas has any children, so the probe makes the UI collect while the
        // scene is still being built, and the elements added below must still reach the list.
        hud.AddComponent<CollectingProbe>();
        var panel = Element<Panel>(p + ".Hud.Panel", hud);
        panel.AddComponent<CollectingProbe>();
        Element<Button>(p + ".Hud.Button", panel);
        var text = Element<UiText>(p + ".Hud.Text", hud);
        // A second element on one object: both must be listed, in component order.
        text.AddComponent<UiImage>();
        // The inner call runs first and returns the parent. Sort order -5 has no effect while this
        // canvas is nested: its image keeps its place among Hud's children.
        Element<UiImage>(p + ".Hud.Inner.Img", CanvasObject(p + ".Hud.Inner", hud, -5));
        Element<UiImage>(p + ".Hud.Off.Img", CanvasObject(p + ".Hud.Off", hud, 0, enabled: false));

        var menu = CanvasObject(p + ".Menu", null, 0);
        Element<Button>(p + ".Menu.Button", Element<Panel>(p + ".Menu.Panel", menu)).AddComponent<CollectingProbe>();

        Element<UiImage>(p + ".Top.Img", CanvasObject(p + ".Top", null, 10));

        var hidden = new GameObject(p + ".Hidden");
        var hiddenCanvas = CanvasObject(p + ".Hidden.Canvas", hidden, 1);
        Element<UiImage>(p + ".Hidden.Img", hiddenCanvas).AddComponent<CollectingProbe>();
        // Hidden last, so the canvas, image and probe are attached while their parents are active
        // and then go inactive together.
        hidden.SetActive(false);

        var group = new GameObject(p + ".Group");
        var groupCanvas = CanvasObject(p + ".Group.Canvas", group, -1);
        groupCanvas.AddComponent<UiImage>();
        Element<UiText>(p + ".Group.Text", groupCanvas);

        Element<UiImage>(p + ".Disabled.Img", CanvasObject(p + ".Disabled", null, 2, enabled: false));
    }

    /// <summary>
    /// Sort order and enabled are set after the canvas is attached, so building the fixture already
    /// exercises changes to a live canvas. The table has a separate entry for a canvas set up
    /// beforehand.
    /// </summary>
    private static GameObject CanvasObject(string name, GameObject? parent, int sortOrder, bool enabled = true)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Enabled = enabled;
        return go;
    }

    /// <summary>
    /// Returns the object rather than the element, so calls can be nested as parents of one
    /// another.
    /// </summary>
    private static GameObject Element<T>(string name, GameObject parent) where T : UiElement, new()
    {
        var go = new GameObject(name, parent);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// Searches inactive objects as well, which the changes need in order to show A.Hidden. A
    /// missing or duplicated name throws, so a change cannot quietly act on nothing.
    /// </summary>
    private static GameObject O(string name) =>
        FullUiWalk.AllObjects(EngineRuntime.Require()).Single(g => g.Name == name);

    private static Canvas C(string name) => O(name).GetComponent<Canvas>()!;

    /// <summary>Each change, and whether it alters what is drawn (some, by the rules, do not: a second canvas on an
    /// object is not the one that counts, a disabled canvas shows nothing wherever it goes).</summary>
    public static readonly (string Name, bool Shows, Action<EngineTestBed> Change)[] Changes =
    [
        ("nothing", false, _ => { }),
        ("hide a canvas", true, _ => O("A.Hud").SetActive(false)),
        ("hide a canvas's plain parent", true, _ => O("A.Group").SetActive(false)),
        ("show the inactive parent of a canvas", true, _ => O("A.Hidden").SetActive(true)),
        ("hide an element with a child", true, _ => O("A.Hud.Panel").SetActive(false)),
        ("hide and show again", false, _ => { O("A.Menu").SetActive(false); O("A.Menu").SetActive(true); }),
        ("disable a canvas", true, _ => C("A.Menu").Enabled = false),
        ("enable a disabled canvas", true, _ => C("A.Disabled").Enabled = true),
        ("disable a nested canvas", true, _ => C("A.Hud.Inner").Enabled = false),
        ("enable a nested disabled canvas", true, _ => C("A.Hud.Off").Enabled = true),
        ("disable a canvas under an inactive parent", false, _ => C("A.Hidden.Canvas").Enabled = false),
        ("sort order to a tie", true, _ => C("A.Top").SortOrder = 0),
        ("sort order below all", true, _ => C("A.Menu").SortOrder = -10),
        ("sort order of the kept canvas", true, _ => C("Keep").SortOrder = -20),
        ("sort order of a nested canvas", false, _ => C("A.Hud.Inner").SortOrder = 100),
        ("sort orders swapped", true, _ => { C("A.Top").SortOrder = -1; C("A.Group.Canvas").SortOrder = 10; }),
        ("move an element to another canvas", true, _ => O("A.Hud.Button").Transform.SetParent(O("A.Menu").Transform)),
        ("move a canvas under another canvas", true, _ => O("A.Top").Transform.SetParent(O("A.Hud").Transform)),
        ("move a disabled canvas under a canvas", false, _ => O("A.Disabled").Transform.SetParent(O("A.Menu").Transform)),
        ("move a nested canvas to the roots", true, _ => O("A.Hud.Inner").Transform.SetParent(null)),
        ("move an element last among its siblings", true, _ =>
        {
            // Leaving and coming back appends the panel: Hud's children go from Panel, Text,
            // Inner, Off to Text, Inner, Off, Panel. The set of elements is the same before and
            // after, so just the order can reveal a stale list.
            O("A.Hud.Panel").Transform.SetParent(null);
            O("A.Hud.Panel").Transform.SetParent(O("A.Hud").Transform);
        }),
        ("move a root last among the roots", true, _ =>
        {
            // Parking the canvas under Land and releasing it puts it behind the other roots. Hud
            // and Menu tie at 0, so Menu now draws before Hud.
            O("A.Hud").Transform.SetParent(O("A.Land").Transform);
            O("A.Hud").Transform.SetParent(null);
        }),
        ("move a canvas into the inactive object", true, _ => O("A.Menu").Transform.SetParent(O("A.Hidden").Transform, keepWorld: true)),
        ("move land with a stray element under a canvas", true, _ => O("A.Land").Transform.SetParent(O("A.Menu").Transform)),
        ("move an element out of every canvas", true, _ => O("A.Hud.Text").Transform.SetParent(O("A.Land").Transform)),
        ("destroy an element", true, _ => GameObject.Destroy(O("A.Hud.Text"))),
        ("destroy a canvas", true, _ => GameObject.Destroy(O("A.Menu"))),
        ("destroy a nested canvas", true, _ => GameObject.Destroy(O("A.Hud.Inner"))),
        ("destroy a canvas's plain parent", true, _ => GameObject.Destroy(O("A.Group"))),
        ("destroy a canvas whose behaviour collects", true, _ => GameObject.Destroy(O("A.Hud"))),
        ("destroy an element whose behaviour collects", true, _ => GameObject.Destroy(O("A.Menu.Button"))),
        ("hide an element whose behaviour collects", true, _ => O("A.Menu.Button").SetActive(false)),
        ("hide a canvas whose behaviour collects", true, _ => O("A.Hud").SetActive(false)),
        ("show a canvas whose element's behaviour collects", true, _ => O("A.Hidden").SetActive(true)),
        ("add a behaviour that collects on waking, then an element", true, _ =>
        {
            // The probe collects as it wakes, which refreshes the list halfway through; the text
            // added next must make it out of date again.
            O("A.Menu").AddComponent<CollectingProbe>();
            O("A.Menu.Panel").AddComponent<UiText>();
        }),
        ("add an element", true, _ => Element<UiImage>("A.New", O("A.Menu"))),
        ("add a second element to an object", true, _ => O("A.Hud.Panel").AddComponent<UiText>()),
        ("add a canvas to a plain parent", true, _ => O("A.Group").AddComponent<Canvas>().SortOrder = 3),
        ("add a disabled canvas to an element", true, _ => O("A.Hud.Panel").AddComponent<Canvas>().Enabled = false),
        ("add a second canvas to a canvas", false, _ => O("A.Top").AddComponent<Canvas>().SortOrder = -30),
        ("add a canvas set up before it is added", true, _ => O("A.Land").AddComponent(new Canvas { SortOrder = -2 })),
        ("add a canvas root", true, _ => Element<UiText>("Fresh.Text", CanvasObject("Fresh", null, 4))),
        ("load the other scene at once", true, bed => bed.Load(1)),
        ("load the other scene at the end of a frame", true, bed => { SceneManager.LoadScene("B"); bed.Frames(1); }),
        ("load the same scene again", true, bed => bed.Load(0)),
        ("keep a canvas across a load", true, bed => { SceneManager.DontDestroyOnLoad(O("A.Top")); bed.Load(1); }),
        ("destroy the kept canvas", true, _ => GameObject.Destroy(O("Keep"))),
    ];

    /// <summary>
    /// Passes names alone and lets the test find the delegate again, so names in Changes must be
    /// unique.
    /// </summary>
    public static TheoryData<string> ChangeNames() => new(Changes.Select(c => c.Name));

    [Theory, MemberData(nameof(ChangeNames))]
    public void After_a_change_the_list_is_what_a_full_walk_makes(string name)
    {
        using var bed = Fixture();
        var ui = bed.Runtime.Ui;
        AssertAsWalked(bed.Runtime, "before");
        // The walk returns a new list, so this copy stays as it was while the UI's own list
        // changes.
        var before = FullUiWalk.Of(bed.Runtime);

        var (_, shows, change) = Changes.Single(c => c.Name == name);
        change(bed);
        // Checked before another frame runs, so a destroy or a load made at once has to be
        // reflected straight away, not at the end of a frame.
        AssertAsWalked(bed.Runtime, "after the change");
        // The fixture is built so that each change shows, except those that by the rules show nothing.
        Assert.Equal(shows, !before.SequenceEqual(ui.Visible));
        bed.Frames(2);
        AssertAsWalked(bed.Runtime, "two frames on");
        // The count is taken after two frames have let the change settle and the list has been
        // collected; any later increase would come from frames in which nothing changed.
        var walks = ui.Rebuilds;
        bed.Frames(3);
        ui.Collect();
        Assert.Equal(walks, ui.Rebuilds); // frames that change nothing keep the list
        // A probe's mismatch does not stop the test where it happens, since the runtime catches it
        // and reports it as a fault.
        Assert.Empty(bed.Faults);
    }

    /// <summary>A long seeded mix of the same kinds of change on objects picked at random, the list checked after each.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_any_mix_of_changes_the_list_is_what_a_full_walk_makes(int seed)
    {
        using var bed = Fixture();
        var rt = bed.Runtime;
        // A fixed seed makes a failing run repeatable, and the failure message names the seed and
        // step to stop at.
        var random = new Random(seed);
        var made = 0;
        for (var step = 0; step < 1500; step++)
        {
            // Listed anew at each step, because earlier steps create, destroy and reload objects.
            // Inactive ones are included, so something hidden can be picked and shown again.
            var all = FullUiWalk.AllObjects(rt);
            var go = all[random.Next(all.Count)];
            // The number chosen sets how often a change is tried: toggling activity has two of the
            // 14 values, while a load has one and then a further chance of 1 in 40, about 1 in 560
            // steps or two to three in a run. Rare destroys and loads leave the hierarchy time to
            // grow.
            var what = random.Next(14);
            // An arm whose guard fails, such as a canvas change on an object without a canvas,
            // falls through to false, and the step then goes unchecked because nothing was
            // changed.
            var done = what switch
            {
                0 or 1 => Do(() => go.SetActive(!go.ActiveSelf)),
                2 or 3 when go.GetComponent<Canvas>() is { } c => Do(() => c.Enabled = !c.Enabled),
                4 when go.GetComponent<Canvas>() is { } c => Do(() => c.SortOrder = random.Next(-2, 3)),
                5 or 6 => Reparent(go, random.Next(4) == 0 ? null : all[random.Next(all.Count)]),
                7 when random.Next(6) == 0 => Do(() => GameObject.Destroy(go)),
                8 => Do(() => new GameObject($"n{made++}", go).AddComponent<UiImage>()),
                9 => Do(() => go.AddComponent<Canvas>().SortOrder = random.Next(-2, 3)),
                10 => Do(() => (random.Next(2) == 0 ? go.AddComponent<UiText>() : (UiElement)go.AddComponent<Button>()).Rect = default),
                11 when random.Next(40) == 0 => Do(() => bed.Load(random.Next(2))),
                12 when go.Parent == null && random.Next(10) == 0 => Do(() => SceneManager.DontDestroyOnLoad(go)),
                13 => Do(() => rt.Frame(HeadlessHost.FrameStep)),
                _ => false,
            };
            if (done) AssertAsWalked(rt, $"seed {seed}, step {step}, change {what} on {go.Name}");
        }
        Assert.Empty(bed.Faults);
    }

    /// <summary>
    /// Turns a statement into a value so that it can stand as a switch arm; true means a change was
    /// made.
    /// </summary>
    private static bool Do(Action change)
    {
        change();
        return true;
    }

    /// <summary>
    /// Climbs from the proposed parent to its root and refuses if it meets the object itself, which
    /// would close a loop in the hierarchy and leave recursive walks without an end. This also
    /// covers an object chosen as its own parent. A null parent skips the loop and moves the object
    /// to the roots.
    /// </summary>
    private static bool Reparent(GameObject go, GameObject? parent)
    {
        for (var p = parent; p != null; p = p.Parent)
            if (p == go) return false;
        go.Transform.SetParent(parent?.Transform);
        return true;
    }

    /// <summary>The real game, menu to a level's end: the list every frame is what a full walk makes, and most frames
    /// walk nothing.</summary>
    [Fact]
    public void Through_a_menu_and_a_level_every_frame_the_list_is_what_a_full_walk_makes()
    {
        using var game = MenuTestKit.StartMenu(s => s.SetInt("compare", 6));
        var ui = game.Runtime.Ui;
        var frames = 0;
        // The frame counter lives outside this function and runs on between calls, so a failure
        // message gives the frame within the whole test.
        void Run(int n)
        {
            for (var i = 0; i < n; i++, frames++)
            {
                game.Host.RunFrame();
                // As the frame's input step saw it, then as a draw after the frame's end (a load may have come) sees it.
                ui.Collect();
                AssertAsWalked(game.Runtime, $"frame {frames} in {game.SceneName}");
            }
        }
        Run(30);
        game.Press(["Play_btn", "Mode_selec 2"]);
        Run(30);
        game.Press(["Level_Selection 1"]);
        Run(30);
        // Counted from 30 frames after the showroom was opened, so the walks caused by opening it
        // are left out.
        var walksBefore = ui.Rebuilds;
        Run(120);
        // Fewer than 60 walks in 120 frames means that more than half of them reused the list,
        // even though each frame is collected several times.
        Assert.True(ui.Rebuilds - walksBefore < 60, $"{ui.Rebuilds - walksBefore} walks in 120 showroom frames");
    }

    /// <summary>A level driven by the autopilot from its start through its finish and the win panel: the list every frame
    /// is what a full walk makes, and driving frames walk nothing.</summary>
    [Fact]
    public void Through_a_level_to_its_win_panel_every_frame_the_list_is_what_a_full_walk_makes()
    {
        // The first scene is held back so that the stored values and the autopilot request are in
        // place before GamePlay loads.
        using var game = TestGame.Start(loadFirstScene: false);
        game.Store.SetInt("PrivacyAccepted", 1);
        game.Store.SetInt("level_number", 1);
        game.Runtime.AutopilotAsked = AutopilotMode.Finish;
        try
        {
            game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
            var ui = game.Runtime.Ui;
            var manager = Gamplay_Manger.Instance!;
            // The value -1 means the win panel has not been seen; afterwards it holds the frame at
            // which it first was.
            int frames = 0, panel = -1;
            var walks = new List<int>();
            // Runs on for 180 frames after the panel appears, so its opening is compared too: a
            // panel at frame 5000 ends the loop at 5180. Without a panel the loop gives up at
            // 24000 frames.
            while (frames < 60 * 400 && (panel < 0 || frames - panel < 180))
            {
                var before = ui.Rebuilds;
                game.Host.RunFrame();
                ui.Collect();
                // Records the frame once, however many walks it made, so the limit below is on
                // frames that walked.
                if (ui.Rebuilds != before) walks.Add(frames);
                AssertAsWalked(game.Runtime, $"frame {frames}");
                if (panel < 0 && manager.WinPanel.ActiveSelf) panel = frames;
                frames++;
            }
            // Catches a panel that never came, which leaves -1, as well as one that came before
            // the level can have been driven.
            Assert.True(panel > 300, $"the win panel came at frame {panel}");
            Assert.True(walks.Count <= 20, $"{walks.Count} walks in {frames} frames, at {string.Join(",", walks)}");
        }
        finally
        {
            // Withdraws the request even when an assertion above has thrown.
            game.Runtime.AutopilotAsked = null;
        }
    }

    /// <summary>
    /// Collects first, so both lists describe the same moment. The comparison includes order, and
    /// the two name lists are put together just for a failure.
    /// </summary>
    private static void AssertAsWalked(EngineRuntime runtime, string when)
    {
        var ui = runtime.Ui;
        ui.Collect();
        var expected = FullUiWalk.Of(runtime);
        var actual = ui.Visible.ToList();
        if (expected.SequenceEqual(actual)) return;
        Assert.Fail($"{when}: expected [{string.Join(", ", expected.Select(e => e.Name))}] but the UI has [{string.Join(", ", actual.Select(e => e.Name))}]");
    }
}
