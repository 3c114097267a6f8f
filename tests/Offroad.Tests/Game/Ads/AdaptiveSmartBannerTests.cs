/*
 * Drives the small adaptive and small smart banners through event scripts and compares the log
 * lines, the calls made on the banner views and the final state with fixed expectations. Rows in
 * two tables hold the script and all three expectations, and the theories hand each row to
 * BannerRig.Check. The helpers at the top build the expected arrays, so a change to one of them
 * shifts many rows at once. The facts below cover what a row cannot express: tier state that
 * outlives a manager, the moment a line is written, reuse of posted actions and a missing network.
 */
namespace Offroad.Tests.Game.Ads;

/// <summary>Golden tables of the small adaptive and the small smart banner, in the form of the small and medium
/// banner tables. Nothing in the game loads these formats, so each script starts them by hand: "load" for a load,
/// "ready" for the SDK-ready flag their shows test (their loads do not).</summary>
[Collection(EngineCollection.Name)]
public class AdaptiveSmartBannerTests
{
    /// <summary>
    /// Put in front of each expected adaptive line by L, so the rows hold only the part after the
    /// last colon. It must match the logged text exactly, spaces included.
    /// </summary>
    private const string Ab = "ZQ >> Admob:smallAdaptiveBanner:";
    private const string Smb = "ZQ >> Admob:smallSmartBanner:";

    /// <summary>
    /// Gives the full line for a failed load, with the prefix already in it. The leading '!' tells
    /// L not to add the prefix a second time, so the result is only usable as an argument of L.
    /// NoFill(Ab, "H", "B-H") ends up as "ZQ &gt;&gt; Admob:smallAdaptiveBanner:NoInventory_H_Ecpm
    /// :: Code: 3, ..." once L has removed the mark.
    /// </summary>
    private static string NoFill(string prefix, string tier, string unit) =>
        $"!{prefix}NoInventory_{tier}_Ecpm :: Code: 3, Message: No fill for {unit}, Domain: com.duneads";

    /// <summary>
    /// A line that starts with '!' loses that mark and is otherwise kept as written; any other line
    /// gets the prefix. So "Hide" becomes "ZQ &gt;&gt; Admob:smallSmartBanner:Hide" under Smb,
    /// while "!HandleAdClosed event received" stays without a prefix.
    /// </summary>
    private static string[] L(string prefix, params string[] lines) =>
        lines.Select(l => l.StartsWith('!') ? l[1..] : prefix + l).ToArray();

    /// <summary>
    /// Joins groups of expected view calls in the order given. That order is the order in which the
    /// calls are expected, so swapping two arguments changes what a row demands.
    /// </summary>
    private static string[] C(params string[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// The three view calls one load makes: create, load, then hide, which keeps the new banner off
    /// the screen until a show. The width is a parameter because it is asked for at each load:
    /// after "width800" between two tiers, High is still expected as 1280x90 and Medium as 800x90.
    /// </summary>
    private static string[] Adaptive(char tier, int width = 1280) =>
        [$"banner:create B-{tier} {width}x90 AnchoredAdaptive Top", $"banner:load B-{tier}", $"banner:hide B-{tier}"];

    /// <summary>
    /// The same three steps as for the adaptive banner, but the size is the fixed text "fullx0", so
    /// a changed screen width has no place in these rows.
    /// </summary>
    private static string[] Smart(char tier) =>
        [$"banner:create B-{tier} fullx0 Smart Top", $"banner:load B-{tier}", $"banner:hide B-{tier}"];

    /// <summary>
    /// The calls of one successful show. The hide comes first, which is why the rows whose view
    /// throws still expect one "banner:hide B-H" after the load, with no show or position following
    /// it.
    /// </summary>
    private static string[] Display(char tier) => [$"banner:hide B-{tier}", $"banner:show B-{tier}", $"banner:position B-{tier} Top"];

    /// <summary>
    /// Columns are scenario, memory in MB, script, log lines, view calls and final state. In a
    /// script H, M and L name the tier; + is a fill, - no fill, o opening, c closed and p paid.
    /// Traced for "load H- M+": High is requested and fails, the tier moves to Medium and requests
    /// at once, Medium fills, and the state ends "Medium Loaded ready none 1/0". Going offline
    /// before a failure still moves the tier but suppresses the next request, which is how a row
    /// reaches a tier that has no object. A hide writes one "Hide" line per existing object.
    /// </summary>
    public static TheoryData<string, int, string, string[], string[], string> AdaptiveBanner => new()
    {
        {
            "a show before any load: the show-call line only, no load", 4096, "ready show",
            L(Ab, "ShowCall_H_Ecpm"), [], "High NotLoaded - none 0/0"
        },
        {
            "inventory at High: one request at the full width, hidden until shown", 4096, "load H+ ready show hide",
            L(Ab, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm", "Hide"),
            C(Adaptive('H'), Display('H'), ["banner:hide B-H"]),
            "High Loaded ready none 0/0"
        },
        {
            "High empty, Medium fills; the size is asked afresh; the hide hides every object", 4096, "load width800 H- M+ ready show hide",
            L(Ab, "LoadRequest_H_Ecpm", NoFill(Ab, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm", "ShowCall_M_Ecpm", "WillDisplay_M_Ecpm",
                "Hide", "Hide"),
            C(Adaptive('H'), Adaptive('M', 800), Display('M'), ["banner:hide B-H", "banner:hide B-M"]),
            "Medium Loaded ready none 1/0"
        },
        {
            "no tier fills: rests at Low; a second load destroys and recreates only the Low object", 4096, "load H- M- L- load",
            L(Ab, "LoadRequest_H_Ecpm", NoFill(Ab, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill(Ab, "M", "B-M"),
                "LoadRequest_L_Ecpm", NoFill(Ab, "L", "B-L"), "LoadRequest_L_Ecpm"),
            C(Adaptive('H'), Adaptive('M'), Adaptive('L'), ["banner:destroy B-L"], Adaptive('L')),
            "Low NoInventory - none 1/1"
        },
        {
            "show at Low with no Low object: the not-loaded line, then a load", 4096, "load H- offline M- online ready show",
            L(Ab, "LoadRequest_H_Ecpm", NoFill(Ab, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill(Ab, "M", "B-M"),
                "ShowCall_L_Ecpm", "AdNotLoaded_L_Ecpm", "LoadRequest_L_Ecpm"),
            C(Adaptive('H'), Adaptive('M'), Adaptive('L')),
            "Low NoInventory - none 1/1"
        },
        {
            "show at Medium with no object: the show-call line only", 4096, "load offline H- online ready show",
            L(Ab, "LoadRequest_H_Ecpm", NoFill(Ab, "H", "B-H"), "ShowCall_M_Ecpm"),
            Adaptive('H'),
            "Medium NoInventory - none 1/0"
        },
        {
            "open, close and paid from a Medium banner: the High lines, the flags stay at Medium", 4096, "load H- M+ Mo Mc Mp ready show",
            L(Ab, "LoadRequest_H_Ecpm", NoFill(Ab, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm", "Displayed_H_Ecpm", "Closed", "Clicked",
                "ShowCall_M_Ecpm", "WillDisplay_M_Ecpm"),
            C(Adaptive('H'), Adaptive('M'), Display('M')),
            "Medium Loaded ready none 1/0"
        },
        {
            "Low banner events", 4096, "load H- M- L+ Lo Lc Lp",
            L(Ab, "LoadRequest_H_Ecpm", NoFill(Ab, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill(Ab, "M", "B-M"),
                "LoadRequest_L_Ecpm", "Loaded_L_Ecpm", "Displayed_L_Ecpm", "Closed", "Clicked"),
            C(Adaptive('H'), Adaptive('M'), Adaptive('L')),
            "Low Loaded ready none 1/1"
        },
        {
            "a paid event at High removes the Medium subscription", 4096, "load Hp",
            L(Ab, "LoadRequest_H_Ecpm", "Clicked"), Adaptive('H'), "High NotLoaded - none 0/0"
        },
        {
            "events of a tier no longer current change nothing", 4096, "load H- M+ H+ H- Ho Hc Hp",
            L(Ab, "LoadRequest_H_Ecpm", NoFill(Ab, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm"),
            C(Adaptive('H'), Adaptive('M')),
            "Medium Loaded ready none 1/0"
        },
        {
            "a High object left visible when the tier moves on is hidden with the others", 4096, "load ready show H- hide hidden:H",
            L(Ab, "LoadRequest_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm", NoFill(Ab, "H", "B-H"), "LoadRequest_M_Ecpm", "Hide", "Hide"),
            C(Adaptive('H'), Display('H'), Adaptive('M'), ["banner:hide B-H", "banner:hide B-M"]),
            "Medium NoInventory - none 1/1"
        },
        {
            "device switch closed (1024 MB): loads and shows do nothing, the hide finds nothing", 1024, "ready load show hide",
            [], [], "High NotLoaded - none 0/0"
        },
        {
            "ads-enabled check false (1200 MB): the same", 1200, "ready load show hide",
            [], [], "High NotLoaded - none 0/0"
        },
        {
            "a view that throws inside the show: one error line", 4096, "load H+ ready throwH show",
            L(Ab, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm",
                "!Small Adaptive Banner Error: System.InvalidOperationException: view gone"),
            C(Adaptive('H'), ["banner:hide B-H"]),
            "High Loaded ready none 0/0"
        },
    };

    /// <summary>
    /// Same columns and script words as the adaptive table, but the texts are not interchangeable.
    /// High's request, loaded and displayed lines carry no tier suffix, the Medium and Low loaded
    /// lines end in ")", and a show at Low without an object writes plain "AdNotLoaded". High's
    /// closed and paid events each write an unprefixed line first, even when High is no longer
    /// current; the prefixed "Closed" and "Clicked" follow only while it is. A hide reaches the
    /// current tier's object alone, so after "show H-" the call is for B-M and B-H stays visible.
    /// </summary>
    public static TheoryData<string, int, string, string[], string[], string> SmartBanner => new()
    {
        {
            "inventory at High: the High lines have no tier suffix", 4096, "load H+ ready show hide",
            L(Smb, "LoadRequest", "Loaded", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm", "Hide"),
            C(Smart('H'), Display('H'), ["banner:hide B-H"]),
            "High Loaded ready none 0/0"
        },
        {
            "High empty, Medium fills: the Medium loaded line ends with a parenthesis", 4096, "load H- M+ ready show",
            L(Smb, "LoadRequest", NoFill(Smb, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm)", "ShowCall_M_Ecpm", "WillDisplay_M_Ecpm"),
            C(Smart('H'), Smart('M'), Display('M')),
            "Medium Loaded ready none 1/0"
        },
        {
            "no tier fills: rests at Low; a second load destroys and recreates only the Low object", 4096, "load H- M- L- load",
            L(Smb, "LoadRequest", NoFill(Smb, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill(Smb, "M", "B-M"),
                "LoadRequest_L_Ecpm", NoFill(Smb, "L", "B-L"), "LoadRequest_L_Ecpm"),
            C(Smart('H'), Smart('M'), Smart('L'), ["banner:destroy B-L"], Smart('L')),
            "Low NoInventory - none 1/1"
        },
        {
            "show at Low with no Low object: the not-loaded line, then a load", 4096, "load H- offline M- online ready show",
            L(Smb, "LoadRequest", NoFill(Smb, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill(Smb, "M", "B-M"),
                "ShowCall_L_Ecpm", "AdNotLoaded", "LoadRequest_L_Ecpm"),
            C(Smart('H'), Smart('M'), Smart('L')),
            "Low NoInventory - none 1/1"
        },
        {
            "show at High with no object: the show-call line only", 4096, "ready show",
            L(Smb, "ShowCall_H_Ecpm"), [], "High NotLoaded - none 0/0"
        },
        {
            "open, close and paid from a Medium banner: the flags stay at Medium", 4096, "load H- M+ Mo Mc Mp ready show",
            L(Smb, "LoadRequest", NoFill(Smb, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm)", "Displayed_M_Ecpm", "Closed", "Clicked",
                "ShowCall_M_Ecpm", "WillDisplay_M_Ecpm"),
            C(Smart('H'), Smart('M'), Display('M')),
            "Medium Loaded ready none 1/0"
        },
        {
            "Low banner events, each line every time", 4096, "load H- M- L+ Lo Lo Lc Lp",
            L(Smb, "LoadRequest", NoFill(Smb, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill(Smb, "M", "B-M"),
                "LoadRequest_L_Ecpm", "Loaded_L_Ecpm)", "Displayed_L_Ecpm", "Displayed_L_Ecpm", "Closed", "Clicked"),
            C(Smart('H'), Smart('M'), Smart('L')),
            "Low Loaded ready none 1/1"
        },
        {
            "High closed and paid after the tier moved on: only the plain lines", 4096, "load H- M+ Hc Hp",
            L(Smb, "LoadRequest", NoFill(Smb, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm)",
                "!HandleAdClosed event received", "!HandleAdLeftApplication event received"),
            C(Smart('H'), Smart('M')),
            "Medium Loaded ready none 1/0"
        },
        {
            "High opening, closed and paid while current", 4096, "load Ho Hc Hp",
            L(Smb, "LoadRequest", "Displayed", "!HandleAdClosed event received", "Closed", "!HandleAdLeftApplication event received", "Clicked"),
            Smart('H'),
            "High NotLoaded - none 0/0"
        },
        {
            "the hide hides the current tier's object only: a High object left visible stays so", 4096, "load ready show H- hide visible:H",
            L(Smb, "LoadRequest", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm", NoFill(Smb, "H", "B-H"), "LoadRequest_M_Ecpm", "Hide"),
            C(Smart('H'), Display('H'), Smart('M'), ["banner:hide B-M"]),
            "Medium NoInventory - none 1/1"
        },
        {
            "device switch closed (1024 MB): loads and shows do nothing, the hide finds nothing", 1024, "ready load show hide",
            [], [], "High NotLoaded - none 0/0"
        },
        {
            "ads-enabled check false (1200 MB): the same", 1200, "ready load show hide",
            [], [], "High NotLoaded - none 0/0"
        },
        {
            "a view that throws inside the show: one error line", 4096, "load H+ ready throwH show",
            L(Smb, "LoadRequest", "Loaded", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm",
                "!Small Smart Banner Error: System.InvalidOperationException: view gone"),
            C(Smart('H'), ["banner:hide B-H"]),
            "High Loaded ready none 0/0"
        },
    };

    /// <summary>
    /// The row's six values bind to the parameters by position, so a column added or moved in the
    /// table must be changed here too. The format argument decides which banner the shared runner
    /// drives.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdaptiveBanner))]
    public void Small_adaptive_banner(string scenario, int memoryMb, string script, string[] lines, string[] calls, string state) =>
        BannerRig.Check(BannerFormat.Adaptive, scenario, memoryMb, script, lines, calls, state);

    /// <summary>
    /// Uses the same runner as the adaptive theory, so a script word means the same in both tables
    /// and only the format and the expectations differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(SmartBanner))]
    public void Small_smart_banner(string scenario, int memoryMb, string script, string[] lines, string[] calls, string state) =>
        BannerRig.Check(BannerFormat.Smart, scenario, memoryMb, script, lines, calls, state);

    /// <summary>
    /// Shows that the current tier is not kept in the manager object: a second manager starts at
    /// the tier where the first one ended, while its banner objects are its own.
    /// </summary>
    [Fact]
    public void The_tier_flags_stay_at_Low_for_the_process_also_across_a_new_manager()
    {
        using var rig = BannerRig.Start(BannerFormat.Adaptive);
        // Three failures in a row walk the tier down: H- moves it to Medium, M- to Low, and L-
        // leaves it there because no lower tier follows.
        rig.Run("load H- M- L-");
        Assert.Equal("Low", rig.Info().Tier);

        // A fresh component that has loaded nothing itself, so whatever tier it uses can only come
        // from state shared with the first manager.
        var second = new Offroad.Engine.Core.GameObject("SecondAdsManager").AddComponent<AdmobAdsManager>();
        // The ad unit ids are set before the load below, which needs one for its request.
        second.ADMOB_ID = AdUnitConfig.Production();
        // The inherited state is Low without inventory, so the new manager reports not ready.
        Assert.False(second.IsSmallAdaptiveBannerReady());
        second.LoadSmallAdaptiveBanner();
        // The newest line is a Low request: the load neither starts again at High nor passes
        // through Medium.
        Assert.Equal(Ab + "LoadRequest_L_Ecpm", rig.Lines()[^1]);
        // The view created last is the one held in the Low field, which ties the logged request to
        // this manager and not to the first.
        Assert.Same(second.SmallAdaptiveBannerLowEcpm, rig.Net.Banners[^1]);
        // High was never requested through this manager, so its field is still empty although the
        // first manager had created a High view.
        Assert.Null(second.SmallAdaptiveBannerhighEcpm);
    }

    /// <summary>
    /// Separates lines written directly in the event handler from those written by an action that
    /// waits for the next frame.
    /// </summary>
    [Fact]
    public void The_smart_banners_plain_lines_are_written_on_the_event_thread_before_any_frame()
    {
        using var rig = BannerRig.Start(BannerFormat.Smart);
        // Leaves Medium current while the High view still exists, so High's events can be raised
        // without their tier-dependent lines joining in.
        rig.Run("load H- M+");
        // Taken after the script, so the load lines are not counted and only what the two events
        // write is compared.
        var before = rig.Game.Log.Count;
        rig.Banner('H').RaiseClosed();
        rig.Banner('H').RaisePaid(new Offroad.Platform.Ads.AdValue("USD", 10));
        // No frame has run since the events were raised, so these two lines cannot have come from
        // a posted action.
        Assert.Equal(["HandleAdClosed event received", "HandleAdLeftApplication event received"], rig.Game.Log.Skip(before).ToArray());
        // Lets anything the events posted run. The count stays at 2 because High is no longer the
        // current tier, so neither "Closed" nor "Clicked" is added.
        rig.Game.RunFrames(1);
        Assert.Equal(2, rig.Game.Log.Count - before);
    }

    /// <summary>
    /// Compares the actions handed to the network's main-thread queue, not their log lines, since a
    /// reused action and a new one would write the same text.
    /// </summary>
    [Fact]
    public void The_smart_banners_Low_opening_closed_and_paid_actions_are_built_once_and_posted_again()
    {
        using var rig = BannerRig.Start(BannerFormat.Smart);
        // Brings the tier to Low with a loaded banner, the state in which the Low events below are
        // current.
        rig.Run("load H- M- L+");
        // Returns only the actions posted during the given script: it notes the count beforehand
        // and skips that many afterwards, so the loads above and earlier calls do not leak into
        // the result.
        Action[] Posted(string script)
        {
            var from = rig.Net.PostedActions.Count;
            rig.Run(script);
            return rig.Net.PostedActions.Skip(from).ToArray();
        }
        var first = Posted("Lo Lc Lp");
        Assert.Equal(3, first.Length);
        // The opening, closed and paid events each have an action of their own; without this check
        // one action shared by all three would also pass the comparison below.
        Assert.Equal(3, first.Distinct().Count());
        // The same events in the same order, because the two arrays are compared position by
        // position.
        var second = Posted("Lo Lc Lp");
        Assert.Equal(first, second); // the very same three actions, posted again
        // A loaded event's action is new per event.
        Assert.NotSame(Posted("L+")[0], Posted("L+")[0]);
    }


    /// <summary>
    /// The scripts elsewhere load without "ready", so these loads do not wait for the SDK flag.
    /// This checks that a missing network service stops them quietly instead of throwing.
    /// </summary>
    [Fact]
    public void Without_a_wired_network_the_loads_that_skip_the_SDK_ready_flag_do_nothing()
    {
        // Memory is well above the 1024 and 1200 MB at which the tables expect no loads, and the
        // network is reachable, so neither condition can be the reason that nothing happens here.
        using var game = TestGame.Start(options: new Offroad.Desktop.LaunchOptions
        {
            Headless = true, MemoryMb = 4096, Network = Offroad.Platform.NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        // Must come after the start, which would otherwise put the service back, and before the
        // loads.
        game.Runtime.SetService<IAdsNetwork>(null); // the session wires the simulated network: take it away
        var ads = game.Runtime.Scenes.FindObjectOfType<AdmobAdsManager>()!;
        ads.LoadSmallAdaptiveBanner();
        ads.LoadSmallSmartBanner();
        // Both log prefixes end in "Banner:", so this one search covers the two formats, request
        // and failure lines alike.
        Assert.DoesNotContain(game.Log, l => l.Contains("Banner:", StringComparison.Ordinal));
        // The skipped load does not count as a failed one: a no-fill at High would have moved the
        // tier to Medium.
        Assert.Equal("High", ads.DescribeFormats().Single(f => f.Format == "smallSmartBanner").Tier);
    }
}
