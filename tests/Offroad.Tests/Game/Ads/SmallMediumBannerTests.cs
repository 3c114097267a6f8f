/*
 * Checks the small and the medium banner by replaying short scripts of calls and network events.
 * Each row of the two tables goes to BannerRig.Check together with the log lines, network calls
 * and end state it must produce, and the small helpers build those expected values from tier
 * letters and short unit names. The formats share one waterfall but differ in several details, so
 * each has its own table. A last test starts the game once and follows both banners together, from
 * the first request until they are loaded and still hidden.
 */
namespace Offroad.Tests.Game.Ads;

/// <summary>Golden tables of the small and the medium banner: each row a script of calls and network events, the
/// format's exact log lines, its network calls, and its state at the end ("tier status ready failed medium/low",
/// the last two the entries of its fallback delegates).</summary>
[Collection(EngineCollection.Name)]
public class SmallMediumBannerTests
{
    /// <summary>
    /// Each format logs under its own prefix. L puts it in front of the short line names, so the
    /// tables hold only the part that differs.
    /// </summary>
    private const string Sb = "ZQ >> Admob:smallBanner:";
    private const string Mb = "ZQ >> Admob:mediumBanner:";

    /// <summary>
    /// Callers pass the prefix with a leading "!", because the result is already a full line. L
    /// then strips the mark and adds nothing; without it the line would carry the prefix twice.
    /// </summary>
    private static string NoFill(string prefix, string tier, string unit) =>
        $"{prefix}NoInventory_{tier}_Ecpm :: Code: 3, Message: No fill for {unit}, Domain: com.duneads";

    /// <summary>
    /// A leading "!" marks a line that is complete as it stands. "Hide" becomes the prefix followed
    /// by Hide, while "!Small Banner Error: ..." loses only its mark, since the error lines carry
    /// no prefix.
    /// </summary>
    private static string[] L(string prefix, params string[] lines) =>
        lines.Select(l => l.StartsWith('!') ? l[1..] : prefix + l).ToArray();

    /// <summary>create, load, hide: what every load does to its new object.</summary>
    private static string[] Load(string unit, string size, string at) =>
        [$"banner:create {unit} {size} Fixed {at}", $"banner:load {unit}", $"banner:hide {unit}"];

    /// <summary>
    /// A show hides the view first, then shows it, then moves it. The order is part of the check:
    /// in the rows where the view throws, just the hide is recorded and neither of the other two
    /// calls follows.
    /// </summary>
    private static string[] Display(string unit, string at) => [$"banner:hide {unit}", $"banner:show {unit}", $"banner:position {unit} {at}"];

    /// <summary>
    /// Joins the call groups in the order given, which is the order the network must see them in.
    /// </summary>
    private static string[] C(params string[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// SmallLoad('M') stands for creating, loading and hiding B-M at 320x50 at the top.
    /// </summary>
    private static string[] SmallLoad(char tier) => Load("B-" + tier, "320x50", "Top");

    /// <summary>
    /// A medium banner is created at the bottom left, whatever place it is shown in later. The move
    /// to the top left in these rows comes from the position call of Display.
    /// </summary>
    private static string[] MediumLoad(char tier) => Load("MB-" + tier, "300x250", "BottomLeft");

    /// <summary>
    /// In a script a tier letter with a sign is a network event: H+ High loaded, H- failed, Ho
    /// opened, Hc closed. A dash in the state means not ready or not failed. Fallback entries are
    /// kept after use: a High load adds one to Medium's delegate, so "init load H-" has two, the
    /// failure makes two Medium loads, each adds a Low entry, and the state ends 2/2. A fill
    /// empties the delegate of the next tier, hence 0/0 after H+ and 1/0 after H- M+. A failure
    /// while offline moves the tier but requests nothing.
    /// </summary>
    public static TheoryData<string, int, string, string[], string[], string> SmallBanner => new()
    {
        {
            "inventory at High: shown at the top, hidden again", 4096, "init H+ show hide",
            L(Sb, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay", "Hide"),
            C(SmallLoad('H'), Display("B-H", "Top"), ["banner:hide B-H"]),
            "High Loaded ready - 0/0"
        },
        {
            "High empty, Medium fills: the Medium object is shown", 4096, "init H- M+ show",
            L(Sb, "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm", "ShowCall_M_Ecpm", "WillDisplay_M_Ecpm"),
            C(SmallLoad('H'), SmallLoad('M'), Display("B-M", "Top")),
            "Medium Loaded ready - 1/0"
        },
        {
            "no tier fills: back at High, latched, later loads do nothing", 4096, "init H- M- L- load",
            L(Sb, "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill("!" + Sb, "M", "B-M"),
                "LoadRequest_L_Ecpm", NoFill("!" + Sb, "L", "B-L")),
            C(SmallLoad('H'), SmallLoad('M'), SmallLoad('L')),
            "High NoInventory - failed 1/1"
        },
        {
            "two loads at High: the failure walks two loads at Medium", 4096, "init load H-",
            L(Sb, "LoadRequest_H_Ecpm", "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "LoadRequest_M_Ecpm", "LoadRequest_M_Ecpm"),
            C(SmallLoad('H'), SmallLoad('H'), SmallLoad('M'), SmallLoad('M')),
            "Medium NoInventory - - 2/2"
        },
        {
            "a failure after the loaded action emptied the delegate moves on and loads nothing", 4096, "init H+ H-",
            L(Sb, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", NoFill("!" + Sb, "H", "B-H")),
            SmallLoad('H'),
            "Medium NoInventory - - 0/0"
        },
        {
            "banner switch at \"0\": load, show and hide do nothing", 4096, "switch0 init show hide load",
            [], [], "High NotLoaded - - 0/0"
        },
        {
            "show at Low with no Low object: a load, no further line", 4096, "init H- offline M- online show",
            L(Sb, "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill("!" + Sb, "M", "B-M"),
                "ShowCall_L_Ecpm", "LoadRequest_L_Ecpm"),
            C(SmallLoad('H'), SmallLoad('M'), SmallLoad('L')),
            "Low NoInventory - - 1/1"
        },
        {
            "show at High with no object: the show-call line only", 4096, "ready show",
            L(Sb, "ShowCall_H_Ecpm"), [], "High NotLoaded - - 0/0"
        },
        {
            "show at Medium with no object: the show-call line only", 4096, "init offline H- online show",
            L(Sb, "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "ShowCall_M_Ecpm"),
            SmallLoad('H'),
            "Medium NoInventory - - 1/0"
        },
        {
            "open and close from a Medium banner: back at High, still ready, the High object is shown", 4096, "init H- M+ Mo Mc show",
            L(Sb, "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm", "Displayed_M_Ecpm",
                "Closed_M_Ecpm", "ShowCall_H_Ecpm", "WillDisplay"),
            C(SmallLoad('H'), SmallLoad('M'), Display("B-H", "Top")),
            "High Loaded ready - 1/0"
        },
        {
            "an opening from a Low banner leaves the small banner at Low", 4096, "init H- M- L+ Lo show",
            L(Sb, "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "LoadRequest_M_Ecpm", NoFill("!" + Sb, "M", "B-M"),
                "LoadRequest_L_Ecpm", "Loaded_L_Ecpm", "Displayed_L_Ecpm", "ShowCall_L_Ecpm", "WillDisplay_L_Ecpm"),
            C(SmallLoad('H'), SmallLoad('M'), SmallLoad('L'), Display("B-L", "Top")),
            "Low Loaded ready - 1/1"
        },
        {
            "events of a tier no longer current change nothing", 4096, "init H- M+ H+ H- Ho Hc",
            L(Sb, "LoadRequest_H_Ecpm", NoFill("!" + Sb, "H", "B-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm"),
            C(SmallLoad('H'), SmallLoad('M')),
            "Medium Loaded ready - 1/0"
        },
        {
            "device switch closed (1024 MB): loads and shows do nothing, the hide runs and finds nothing", 1024, "init load show hide",
            L(Sb, "Hide"), [], "High NotLoaded - - 0/0"
        },
        {
            "ads-enabled check false (1200 MB): the same", 1200, "init load show hide",
            L(Sb, "Hide"), [], "High NotLoaded - - 0/0"
        },
        {
            "a view that throws inside the show: one error line, the call ends", 4096, "init H+ throwH show",
            L(Sb, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay",
                "!Small Banner Error: System.InvalidOperationException: view gone"),
            C(SmallLoad('H'), ["banner:hide B-H"]),
            "High Loaded ready - 0/0"
        },
    };

    /// <summary>
    /// Read as the small table, with these differences. The banner switch has no effect. When every
    /// tier has failed the status is NotLoaded, not NoInventory. A show at Low without an object
    /// writes AdNotLoaded before it loads. A close from Medium writes "Closed" without a tier. An
    /// opening from Low returns the format to High, so the next show uses the High object, while
    /// the small banner stays at Low. The show takes a place: showTL moves the view to the top
    /// left, which is the position expected in the calls.
    /// </summary>
    public static TheoryData<string, int, string, string[], string[], string> MediumBanner => new()
    {
        {
            "inventory at High: shown at the top-left, hidden again", 4096, "init H+ showTL hide",
            L(Mb, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm", "Hide"),
            C(MediumLoad('H'), Display("MB-H", "TopLeft"), ["banner:hide MB-H"]),
            "High Loaded ready - 0/0"
        },
        {
            "High empty, Medium fills: the Medium object is shown", 4096, "init H- M+ showTL",
            L(Mb, "LoadRequest_H_Ecpm", NoFill("!" + Mb, "H", "MB-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm", "ShowCall_M_Ecpm", "WillDisplay_M_Ecpm"),
            C(MediumLoad('H'), MediumLoad('M'), Display("MB-M", "TopLeft")),
            "Medium Loaded ready - 1/0"
        },
        {
            "no tier fills: back at High, latched, status NotLoaded", 4096, "init H- M- L- load",
            L(Mb, "LoadRequest_H_Ecpm", NoFill("!" + Mb, "H", "MB-H"), "LoadRequest_M_Ecpm", NoFill("!" + Mb, "M", "MB-M"),
                "LoadRequest_L_Ecpm", NoFill("!" + Mb, "L", "MB-L")),
            C(MediumLoad('H'), MediumLoad('M'), MediumLoad('L')),
            "High NotLoaded - failed 1/1"
        },
        {
            "banner switch at \"0\": the medium banner does not read it", 4096, "switch0 init H+ showTL",
            L(Mb, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm"),
            C(MediumLoad('H'), Display("MB-H", "TopLeft")),
            "High Loaded ready - 0/0"
        },
        {
            "show at Low with no Low object: the not-loaded line, then a load", 4096, "init H- offline M- online showTL",
            L(Mb, "LoadRequest_H_Ecpm", NoFill("!" + Mb, "H", "MB-H"), "LoadRequest_M_Ecpm", NoFill("!" + Mb, "M", "MB-M"),
                "ShowCall_L_Ecpm", "AdNotLoaded", "LoadRequest_L_Ecpm"),
            C(MediumLoad('H'), MediumLoad('M'), MediumLoad('L')),
            "Low NotLoaded - - 1/1"
        },
        {
            "show at High with no object: the show-call line only", 4096, "ready showTL",
            L(Mb, "ShowCall_H_Ecpm"), [], "High NotLoaded - - 0/0"
        },
        {
            "show at Medium with no object: the show-call line only", 4096, "init offline H- online showTL",
            L(Mb, "LoadRequest_H_Ecpm", NoFill("!" + Mb, "H", "MB-H"), "ShowCall_M_Ecpm"),
            MediumLoad('H'),
            "Medium NotLoaded - - 1/0"
        },
        {
            "open and close from a Medium banner: the single closed line, back at High", 4096, "init H- M+ Mo Mc showTL",
            L(Mb, "LoadRequest_H_Ecpm", NoFill("!" + Mb, "H", "MB-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm", "Displayed_M_Ecpm",
                "Closed", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm"),
            C(MediumLoad('H'), MediumLoad('M'), Display("MB-H", "TopLeft")),
            "High Loaded ready - 1/0"
        },
        {
            "an opening from a Low banner returns the medium banner to High", 4096, "init H- M- L+ Lo showTL",
            L(Mb, "LoadRequest_H_Ecpm", NoFill("!" + Mb, "H", "MB-H"), "LoadRequest_M_Ecpm", NoFill("!" + Mb, "M", "MB-M"),
                "LoadRequest_L_Ecpm", "Loaded_L_Ecpm", "Displayed_L_Ecpm", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm"),
            C(MediumLoad('H'), MediumLoad('M'), MediumLoad('L'), Display("MB-H", "TopLeft")),
            "High Loaded ready - 1/1"
        },
        {
            "events of a tier no longer current change nothing", 4096, "init H- M+ H+ H- Ho Hc",
            L(Mb, "LoadRequest_H_Ecpm", NoFill("!" + Mb, "H", "MB-H"), "LoadRequest_M_Ecpm", "Loaded_M_Ecpm"),
            C(MediumLoad('H'), MediumLoad('M')),
            "Medium Loaded ready - 1/0"
        },
        {
            "device switch closed (1024 MB): loads and shows do nothing, the hide runs and finds nothing", 1024, "init load showTL hide",
            L(Mb, "Hide"), [], "High NotLoaded - - 0/0"
        },
        {
            "ads-enabled check false (1200 MB): the same", 1200, "init load showTL hide",
            L(Mb, "Hide"), [], "High NotLoaded - - 0/0"
        },
        {
            "a view that throws inside the show: one error line, the call ends", 4096, "init H+ throwH showTL",
            L(Mb, "LoadRequest_H_Ecpm", "Loaded_H_Ecpm", "ShowCall_H_Ecpm", "WillDisplay_H_Ecpm",
                "!Medium Banner Error: System.InvalidOperationException: view gone"),
            C(MediumLoad('H'), ["banner:hide MB-H"]),
            "High Loaded ready - 0/0"
        },
    };

    /// <summary>
    /// The scenario text is passed on with the row, so the rig knows which case it is checking. The
    /// lines and calls are full sequences: an extra request fails a row just as a missing one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(SmallBanner))]
    public void Small_banner(string scenario, int memoryMb, string script, string[] lines, string[] calls, string state) =>
        BannerRig.Check(BannerFormat.Small, scenario, memoryMb, script, lines, calls, state);

    /// <summary>
    /// The same check with the other format. The script words are shared, but the show word is
    /// showTL because this banner is given a place.
    /// </summary>
    [Theory]
    [MemberData(nameof(MediumBanner))]
    public void Medium_banner(string scenario, int memoryMb, string script, string[] lines, string[] calls, string state) =>
        BannerRig.Check(BannerFormat.Medium, scenario, memoryMb, script, lines, calls, state);

    /// <summary>
    /// Runs both formats on one rig, which the tables do not do, so it would notice one banner's
    /// start-up or fill disturbing the other.
    /// </summary>
    [Fact]
    public void Start_up_requests_both_banners_once_and_both_stay_hidden_until_shown()
    {
        // Initialising requests both formats even though the rig is started for the small one. Its
        // Calls() therefore lists the small banner's calls only, and the medium ones have to be
        // picked out of the network's full list.
        using var small = BannerRig.Start(BannerFormat.Small, initialise: true);
        Assert.Equal(["banner:create B-H 320x50 Fixed Top", "banner:load B-H", "banner:hide B-H"], small.Calls());
        // The medium units are recognised by a part of their id, and Shorten turns each id into
        // its short name so that the calls read as in the tables.
        Assert.Equal(["banner:create MB-H 300x250 Fixed BottomLeft", "banner:load MB-H", "banner:hide MB-H"],
            small.Net.Calls.Where(c => c.Contains("/11040", StringComparison.Ordinal)).Select(c => Shorten(c)).ToArray());
        // The rig's Banner lookup serves the small format it was started for, so the medium High
        // banner is found by the end of its unit id. Single throws if start-up had created that
        // banner twice.
        small.Banner('H').RaiseLoaded();
        small.Net.Banners.Single(b => b.AdUnitId.EndsWith("1104000001", StringComparison.Ordinal)).RaiseLoaded();
        // A frame has to pass between the network events and the checks, so that work posted to
        // the game loop has run before readiness is asked.
        small.Game.RunFrames(1);
        Assert.True(small.Ads.IsSmallBannerReady());
        Assert.True(small.Ads.IsMediumBannerReady());
        // Each High request added one Medium fallback, and the fill must have emptied it. An entry
        // left behind would make a later High failure request Medium.
        Assert.Equal(0, FallbackDelegates.Count(AdmobAdsManager.SmallBannerMediumECPM));
        Assert.Equal(0, FallbackDelegates.Count(AdmobAdsManager.MediumbannerMediumEcpm));
        // Being loaded must not make a banner visible. The hide issued with each load has to hold
        // until a show is called.
        Assert.All(small.Net.Banners, b => Assert.False(b.IsVisible));
    }

    /// <summary>
    /// Expects a call of at least two words separated by single spaces, with the ad unit id second;
    /// a one-word call would throw. The id is swapped for its short name, so a hide of the medium
    /// High unit becomes "banner:hide MB-H", and any size and position after it are kept as they
    /// are.
    /// </summary>
    private static string Shorten(string call)
    {
        var parts = call.Split(' ');
        parts[1] = BannerRig.Unit(parts[1]);
        return string.Join(' ', parts);
    }
}
