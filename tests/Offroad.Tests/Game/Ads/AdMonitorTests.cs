/*
 * Exercises the AdMonitor inspector panel as its user would: keys and button presses go in, and
 * visible texts, buttons and the requests that reach the ads manager are checked. Most tests start
 * from AdsRig, which brings an engine bed, a recording manager and a fake network; two build a
 * plain EngineTestBed after TestStatics.ResetAll, because they need a scene without that set-up. A
 * test installs the panel and runs a frame before it reads it, and the helpers run further frames
 * after each input. The last tests check AdLogRing, the filter and buffer for ad lines, without
 * any engine.
 */
using System.Numerics;

namespace Offroad.Tests.Game.Ads;

[Collection(EngineCollection.Name)]
public sealed class AdMonitorTests
{
    /// <summary>
    /// Compared in order with the panel's rows, so a new manager format has to be added here at the
    /// place where its row appears.
    /// </summary>
    private static readonly string[] ManagerFormats =
        ["smallBanner", "smallAdaptiveBanner", "smallSmartBanner", "mediumBanner", "iad", "vad", "rad", "riad"];

    private static List<Button> InspectorButtons(EngineRuntime rt, string? operation = null)
    {
        // Collect comes first so that the list reflects the present layout and not that of an
        // earlier frame. The prefix on Operation separates the panel's buttons from the game's
        // own.
        rt.Ui.Collect();
        return rt.Ui.PressableButtons().Where(b => b.Operation.StartsWith("AdInspector_", StringComparison.Ordinal)
            && (operation == null || b.Operation == operation)).ToList();
    }

    private static void Press(EngineTestBed bed, string operation, string? argument = null)
    {
        // Single fails on no match as well as on several, so an operation that appears in many
        // rows needs its argument too.
        var b = InspectorButtons(bed.Runtime, operation).Single(x => argument == null || x.Argument == argument);
        Assert.True(b.Press());
        bed.Frames(1);
    }

    /// <summary>
    /// The release gets a frame of its own, so that a second tap of the same key counts as a new
    /// press. This is what lets F9 open and then close the panel.
    /// </summary>
    private static void TapKey(EngineTestBed bed, Key key)
    {
        bed.Runtime.Input.SetKey(key, true);
        bed.Frames(1);
        bed.Runtime.Input.SetKey(key, false);
        bed.Frames(1);
    }

    private static IEnumerable<UiText> Texts(AdMonitor i)
    {
        var all = new List<UiText>();
        i.GameObject.GetComponentsInChildren(all);
        // The filter is lazy: the texts are collected at the call, but visibility is read when the
        // result is enumerated. Call this again after a frame that may have rebuilt the panel.
        return all.Where(t => t.IsVisible);
    }

    [Fact]
    public void F9_opens_and_closes_it_and_it_lists_every_format_with_load_buttons()
    {
        using var rig = AdsRig.Start();
        var inspector = AdMonitor.Install();
        Assert.False(inspector.IsOpen);
        Assert.Empty(InspectorButtons(rig.Bed.Runtime));

        TapKey(rig.Bed, Key.F9);

        Assert.True(inspector.IsOpen);
        Assert.Equal(ManagerFormats, inspector.Formats);
        Assert.Equal(ManagerFormats, InspectorButtons(rig.Bed.Runtime, AdMonitor.LoadOperation).Select(b => b.Argument));
        Assert.Equal(ManagerFormats, InspectorButtons(rig.Bed.Runtime, AdMonitor.ShowOperation).Select(b => b.Argument));
        // Hide exists for the four banner formats alone; the full-screen formats have only Load
        // and Show.
        Assert.Equal(["smallBanner", "smallAdaptiveBanner", "smallSmartBanner", "mediumBanner"],
            InspectorButtons(rig.Bed.Runtime, AdMonitor.HideOperation).Select(b => b.Argument));
        Assert.Contains(Texts(inspector), t => t.Value.StartsWith("SDK not ready · online (LAN) · 4096 MB · device Ad", StringComparison.Ordinal));

        TapKey(rig.Bed, Key.F9);
        Assert.False(inspector.IsOpen);
        Assert.Empty(InspectorButtons(rig.Bed.Runtime));

        // It outlives the scene it was opened in.
        TapKey(rig.Bed, Key.F9);
        rig.Bed.Runtime.Scenes.LoadImmediately(1);
        rig.Bed.Frames(2);
        Assert.False(inspector.IsDestroyed);
        Assert.NotEmpty(InspectorButtons(rig.Bed.Runtime, AdMonitor.LoadOperation));
    }

    /// <summary>
    /// The third value is the exact text the recording manager stores, including the position the
    /// panel passes, such as Top or TopLeft. Loading "vad" is left out because the manager does not
    /// implement it; the next test covers it.
    /// </summary>
    public static TheoryData<string, string, string> Buttons => new()
    {
        { AdMonitor.LoadOperation, "smallBanner", "LoadSmallBanner" },
        { AdMonitor.ShowOperation, "smallBanner", "ShowSmallBanner Top" },
        { AdMonitor.HideOperation, "smallBanner", "HideSmallBannerEvent" },
        { AdMonitor.LoadOperation, "smallAdaptiveBanner", "LoadSmallAdaptiveBanner" },
        { AdMonitor.ShowOperation, "smallAdaptiveBanner", "ShowSmallAdaptiveBanner Top" },
        { AdMonitor.HideOperation, "smallAdaptiveBanner", "HideSmallAdaptiveBannerEvent" },
        { AdMonitor.ShowOperation, "smallSmartBanner", "ShowSmallSmartBanner Top" },
        { AdMonitor.HideOperation, "smallSmartBanner", "HideSmallSmartBannerEvent" },
        { AdMonitor.LoadOperation, "mediumBanner", "LoadMediumBanner" },
        { AdMonitor.ShowOperation, "mediumBanner", "ShowMediumBanner TopLeft" },
        { AdMonitor.HideOperation, "mediumBanner", "HideMediumBannerEvent" },
        { AdMonitor.LoadOperation, "iad", "LoadInterstitial" },
        { AdMonitor.ShowOperation, "iad", "ShowInterstitial" },
        { AdMonitor.ShowOperation, "vad", "ShowVideo" },
        { AdMonitor.LoadOperation, "rad", "LoadRewardedVideo" },
        { AdMonitor.ShowOperation, "rad", "ShowRewardedVideo" },
        { AdMonitor.LoadOperation, "riad", "LoadRewardedInterstitial" },
        { AdMonitor.ShowOperation, "riad", "ShowRewardedInterstitialAd" },
    };

    /// <summary>Each button reaches the ads manager through the mediation interface, exactly once.</summary>
    [Theory, MemberData(nameof(Buttons))]
    public void A_button_asks_the_manager_for_its_operation(string operation, string format, string asked)
    {
        using var rig = AdsRig.Start();
        AdMonitor.Install(open: true);
        rig.Bed.Frames(1);

        Press(rig.Bed, operation, format);

        // Comparing the whole list proves one request and no other, so merely opening the panel
        // must not ask the manager for anything.
        Assert.Equal([asked], rig.Manager.Asked);
    }

    [Fact]
    public void The_unimplemented_video_load_and_a_reward_are_reported_in_the_panel_not_as_faults()
    {
        using var rig = AdsRig.Start();
        var inspector = AdMonitor.Install(open: true);
        rig.Bed.Frames(1);

        Press(rig.Bed, AdMonitor.LoadOperation, "vad");
        Assert.Contains("Load video: the ads manager does not implement it.", Texts(inspector).Select(t => t.Value));

        Press(rig.Bed, AdMonitor.ShowOperation, "rad"); // the recording manager pays the reward at once
        Assert.Contains(Texts(inspector), t => t.Value == "Reward delivered to the inspector (1 so far).");
        // Both results have to stay in the panel's texts; an exception that escaped from a button
        // would be recorded here.
        Assert.Empty(rig.Bed.Faults);
    }

    [Fact]
    public void It_shows_the_last_ad_lines_and_nothing_else()
    {
        using var rig = AdsRig.Start();
        // Installed before the network completes, because the panel shows only lines written after
        // it exists.
        var inspector = AdMonitor.Install(open: true);
        rig.Network.CompleteInitialization();
        Debug.Log("Leveladded+++MainMenu3"); // a game line, not an ad line
        Debug.Log("Reward Successfully Given!");
        rig.Bed.Frames(1);

        // Log rows are found by the name prefix "Log", which the heading LogTitle shares and must
        // be excluded for. Rows not yet filled hold an empty text and are dropped.
        var log = Texts(inspector).Where(t => t.Name.StartsWith("Log", StringComparison.Ordinal) && t.Name != "LogTitle")
            .Select(t => t.Value).Where(v => v.Length > 0).ToList();
        Assert.Equal(
        [
            "ZQ >> Admob:AttemptingInit",
            "ZQ >> Adapter: " + FakeAdsNetwork.OwnAdapter + " is initialized.",
            "ZQ >> Admob consent is sent",
            "ZQ >> Adapter: " + FakeAdsNetwork.SecondAdapter + " is initialized.",
            "ZQ >> MesaMedia consent is sent",
            "Reward Successfully Given!",
        ], log); // the memory line was written before the inspector existed
        // The heading counts the kept lines, the same six as above; the game's own line is not
        // among them.
        Assert.Contains(Texts(inspector), t => t.Value == "Ad log: the last 6 lines");
        Assert.Contains(Texts(inspector), t => t.Value.StartsWith("SDK ready", StringComparison.Ordinal));
    }

    /// <summary>A row added through the registry (as the app-open manager would) shows its state and ad units with
    /// the network's fill, and its buttons run its own actions.</summary>
    [Fact]
    public void A_registered_source_gets_a_row_with_its_units_fill_and_actions()
    {
        using var rig = AdsRig.Start();
        var asked = new List<string>();
        string[] units = ["dune-app-7315902846157320/1107000001", "dune-app-7315902846157320/1107000002", "dune-app-7315902846157320/1107000003"];
        // The third unit is given no entry on purpose: its row must read "fill not set", next to
        // one unit that fills and one without inventory.
        rig.Network.Fill[units[0]] = "fills 100%, 0.3 s";
        rig.Network.Fill[units[1]] = "no inventory";
        // Only load and show actions are supplied, which is why no Hide button is expected for
        // this row.
        AdMonitorRegistry.Add(new AdMonitorSource("appopen", "App open",
            () => new AdFormatInfo("appopen", "Medium", "-", true, null, 0, 0, units),
            () => asked.Add("LoadAd_H"), () => asked.Add("ShowAdIfAvailable")));
        // The registry is static. Without the removal in finally, a failed assertion would leave
        // the extra row behind for later tests that compare the full list of formats.
        try
        {
            var inspector = AdMonitor.Install(open: true);
            rig.Bed.Frames(1);
            Assert.Equal([.. ManagerFormats, "appopen"], inspector.Formats);

            Press(rig.Bed, AdMonitor.LoadOperation, "appopen");
            Press(rig.Bed, AdMonitor.ShowOperation, "appopen");
            Assert.Equal(["LoadAd_H", "ShowAdIfAvailable"], asked);
            Assert.DoesNotContain(InspectorButtons(rig.Bed.Runtime, AdMonitor.HideOperation), b => b.Argument == "appopen");

            var texts = Texts(inspector).Select(t => t.Value).ToList();
            Assert.Contains("App open (appopen): ad units", texts);
            Assert.Contains(units[0], texts);
            Assert.Contains("fills 100%, 0.3 s", texts);
            Assert.Contains("no inventory", texts);
            Assert.Contains("fill not set", texts);
            Assert.Contains("ready", texts);
            // The row's buttons run its own actions and must not pass through the ads manager.
            Assert.Empty(rig.Manager.Asked);
        }
        finally
        {
            AdMonitorRegistry.Remove("appopen");
        }
    }

    [Fact]
    public void Without_an_ads_manager_the_buttons_say_so()
    {
        // The premise is that no ads manager exists, so the test starts from reset statics and a
        // scene with one plain object.
        TestStatics.ResetAll();
        using var bed = new EngineTestBed(("Empty", () => new GameObject("Nothing")));
        bed.Runtime.Device = new FixedDeviceInfo(4096, NetworkReachability.NotReachable);
        bed.Load(0);
        var inspector = AdMonitor.Install(open: true);
        bed.Frames(1);

        Press(bed, AdMonitor.LoadOperation, "smallBanner");

        var texts = Texts(inspector).Select(t => t.Value).ToList();
        Assert.Contains("No ads manager in the running scenes: nothing was asked.", texts);
        Assert.Contains("No ads manager in the running scenes · offline · 4096 MB", texts);
        Assert.Empty(bed.Faults);
    }

    /// <summary>
    /// The zoom makes up for the canvas scale, the smaller of width/1280 and height/720. For
    /// 800x600 that is min(0.625, 0.833) = 0.625, and zoom 1.5 brings it to about 0.94 of full
    /// size. For 320x180 it is 0.25, and zoom 2 reaches only 0.5, so that size is exempt from the
    /// font check below.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1920, 1080, 1f },
        { 1280, 720, 1f },
        { 1100, 620, 1f },
        { 960, 540, 1.5f },
        { 800, 600, 1.5f },
        { 640, 360, 2f },
        { 320, 180, 2f },
    };

    /// <summary>On small windows the panel zooms so its text stays readable, and everything it shows stays on the
    /// screen, whatever its shape.</summary>
    [Theory, MemberData(nameof(Screens))]
    public void It_zooms_on_small_screens_and_stays_on_screen(int width, int height, float zoom)
    {
        using var rig = AdsRig.Start();
        rig.Bed.Runtime.ScreenWidth = width;
        rig.Bed.Runtime.ScreenHeight = height;
        var inspector = AdMonitor.Install(open: true);
        rig.Bed.Frames(1);
        Assert.Equal(zoom, inspector.Zoom);

        void AllOnScreen()
        {
            rig.Bed.Runtime.Ui.Collect();
            var mine = rig.Bed.Runtime.Ui.Visible.Where(e => IsUnder(e.GameObject, inspector.GameObject)).ToList();
            Assert.NotEmpty(mine);
            // Rectangles and area are both in canvas units, not window pixels. The half unit of
            // tolerance on the far edges absorbs rounding.
            var area = UiCanvas.SizeFor(width, height);
            Assert.All(mine, e =>
            {
                var r = e.ScreenRect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= area.X + 0.5f && r.Y + r.Height <= area.Y + 0.5f, $"{e.Name} at {r}");
            });
            // Readable down to 640x360; below that (the window's minimum is 320x180) the panel simply fills the screen.
            var scale = MathF.Min(width / 1280f, height / 720f);
            // At 640x360 the scale is exactly 0.5, so the font check still runs there. A font size
            // of 20 then comes to 10 px, just above the limit of 9.9.
            if (scale < 0.5f) return;
            var fontSizes = mine.OfType<UiText>().Select(t => t.FontSize * scale);
            Assert.All(fontSizes, px => Assert.True(px >= 9.9f, $"text {px} px on screen"));
        }

        AllOnScreen();
        if (zoom > 1f)
        {
            // A zoomed panel is split into pages, so the page after the press has to fit as well.
            // At zoom 1 there must be no page button.
            Press(rig.Bed, AdMonitor.PageOperation);
            AllOnScreen();
        }
        else Assert.Empty(InspectorButtons(rig.Bed.Runtime, AdMonitor.PageOperation));

        // Back on a large screen it rebuilds at zoom 1.
        rig.Bed.Runtime.ScreenWidth = 1280;
        rig.Bed.Runtime.ScreenHeight = 720;
        rig.Bed.Frames(1);
        Assert.Equal(1f, inspector.Zoom);
    }

    /// <summary>
    /// Climbs the parents until it meets the root or runs out; the root counts as being under
    /// itself.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var g = go; g != null; g = g.Parent)
            if (g == root) return true;
        return false;
    }

    /// <summary>Outside its panel the game's pointer and Tab focus work as if it were not there; inside it, the
    /// panel shields what lies under it.</summary>
    [Fact]
    public void It_leaves_the_games_input_outside_its_panel_alone()
    {
        TestStatics.ResetAll();
        var presses = new List<string>();
        using var bed = new EngineTestBed(("Menu", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The taps below hit the centres of these rectangles: 100 + 200/2 and 300 + 60/2 give
            // (200, 330), and 900 + 200/2 and 650 + 40/2 give (1000, 670). The second click is
            // lost only because the panel lies over it.
            foreach (var (name, rect) in new[] { ("Left", new UiRect(100, 300, 200, 60)), ("UnderPanel", new UiRect(900, 650, 200, 40)) })
            {
                var b = new GameObject(name, canvas).AddComponent<Button>();
                b.Rect = rect;
                b.Operation = name;
                b.OnClick = () => presses.Add(name);
            }
        }
        ));
        bed.Runtime.Device = new FixedDeviceInfo(4096, NetworkReachability.ReachableViaLocalAreaNetwork);
        bed.Load(0);
        AdMonitor.Install(open: true);
        bed.Frames(1);
        var input = bed.Runtime.Input;

        void Tap(Vector2 at)
        {
            input.HasPointer = true;
            input.PointerPosition = at;
            input.PointerHeld = true;
            bed.Frames(1);
            input.PointerHeld = false;
            bed.Frames(1);
        }

        Tap(new Vector2(200, 330));
        Tap(new Vector2(1000, 670)); // inside the inspector's panel
        Assert.Equal(["Left"], presses);

        // Single also asserts that exactly one pressable button holds the focus.
        string Focused() => bed.Runtime.Ui.PressableButtons().Single(b => b.Focused).Operation;
        // Focus goes where the pointer can: the game's button under the panel is covered, and the inspector's
        // own buttons take no Tab focus, so Tab stays on the one button left.
        TapKey(bed, Key.Tab);
        Assert.Equal("Left", Focused());
        TapKey(bed, Key.Tab);
        Assert.Equal("Left", Focused());
        // Enter presses the focused button, which adds the second "Left" and shows that keyboard
        // input still reaches the game.
        TapKey(bed, Key.Enter);
        Assert.Equal(["Left", "Left"], presses);
    }

    /// <summary>
    /// A leading space before the marker is accepted. "Reward given" is refused while "Reward
    /// Successfully Given!" is kept, so a shared word is not enough for a match.
    /// </summary>
    public static TheoryData<string, bool> Lines => new()
    {
        { "ZQ >> Admob:smallBanner:Loaded_H_Ecpm", true },
        { "ZQ >>BindRewarded2", true },
        { "ZQ >>Closed app open adTimeout", true },
        { " ZQ >> Received paid event. (currency: USD, value: 1500", true },
        { "Reward Successfully Given!", true },
        { "Failed to load the ad. (reason: No fill)", true },
        { "HandleAdClosed event received", true },
        { "HandleAdLeftApplication event received", true },
        { "Small Banner Error: System.Exception: boom", true },
        { "Small Adaptive Banner Error: x", true },
        { "Leveladded+++Gamplay4", false },
        { "Level_3", false },
        { "Onn", false },
        { "Reward given", false },
        { "", false },
    };

    [Theory, MemberData(nameof(Lines))]
    public void Only_ad_lines_enter_the_ring(string line, bool kept)
    {
        Assert.Equal(kept, AdLogRing.IsAdLine(line));
        var ring = new AdLogRing(4);
        ring.Offer(line);
        // Version starts at 0 and rises with a kept line, while a refused line leaves it
        // unchanged.
        Assert.Equal(kept ? 1 : 0, ring.Version);
    }

    /// <summary>
    /// The ring holds four lines. Nine offers are numbered 0 to 8, of which 5 to 8 remain; asking
    /// for eight then yields just those four. Asking for three of four leaves out the oldest,
    /// number 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "")]
    [InlineData(2, 3, "ZQ >> 0 ZQ >> 1")]
    [InlineData(4, 3, "ZQ >> 1 ZQ >> 2 ZQ >> 3")]
    [InlineData(9, 8, "ZQ >> 5 ZQ >> 6 ZQ >> 7 ZQ >> 8")]
    public void The_ring_keeps_the_newest_lines_oldest_first(int offered, int asked, string expected)
    {
        var ring = new AdLogRing(4);
        for (var i = 0; i < offered; i++) ring.Offer("ZQ >> " + i);
        // The buffer fits the largest request, 8. CopyLast returns how many slots it filled, and
        // Take(n) leaves the unused ones out of the comparison.
        var into = new string[8];
        var n = ring.CopyLast(into, asked);
        Assert.Equal(expected, string.Join(' ', into.Take(n)));
    }
}
