namespace Offroad.Tests.EndToEnd;

/// <summary>The ads as a player meets them, through the command line: headless runs on a real store with the
/// privacy notice accepted on an earlier launch, the simulated network at a fixed fill, and what the screen, the
/// debug log and the saved progress hold afterwards.</summary>
[Collection(EngineCollection.Name)]
public sealed class AdsEndToEndTests : IDisposable
{
    private const string Sb = "ZQ >> Admob:smallBanner:";
    private readonly TempDir _dir = new();

    private (int Code, string Out, string Err) Run(params string[] args) => _dir.Run(args);

    /// <summary>Accepts the notice as an earlier launch did (the ads manager reads it once at start), then runs the script.</summary>
    private string[] Play(string script, string fill)
    {
        Assert.Equal(0, Run("prefs", "set", "PrivacyAccepted", "1").Code);
        File.WriteAllText(_dir.File("play.script"), script);
        var (code, _, err) = Run("--headless", "--memory-mb", "4096", "--network", "lan", "--ads-fill", fill, "--script", _dir.File("play.script"));
        Assert.True(code == 0, $"exit {code}: {err}");
        var log = File.ReadAllLines(_dir.File("debug.log"));
        Assert.DoesNotContain(log, l => l.Contains("Fault", StringComparison.Ordinal) || l.Contains("Error", StringComparison.Ordinal));
        return log;
    }

    private static string[] Lines(string[] log, string prefix) => [.. log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))];

    // The notice was accepted before: the loading screen, the menu, then Career, level 1, vehicle 0.
    private const string ToLevel1 = """
        wait 12.5
        expect-scene MainMenu
        click Play_btn
        click Mode_selec 2
        click Level_Selection 1
        click Vchl_Select
        wait 6
        expect-scene GamePlay
        """;

    // ... and the autopilot drives it to the win panel.
    private const string ToWinPanel = ToLevel1 + """

        autopilot finish
        wait 60
        expect-ad mediumBanner
        """;

    private const string NoFill = " :: Code: 3, Message: No fill., Domain: com.duneads";

    public static TheoryData<string, string[]> MenuBanners => new()
    {
        { "all", [Sb + "LoadRequest_H_Ecpm", Sb + "Loaded_H_Ecpm", Sb + "ShowCall_H_Ecpm", Sb + "WillDisplay"] },
        {
            "medium",
            [
                Sb + "LoadRequest_H_Ecpm", Sb + "NoInventory_H_Ecpm" + NoFill, Sb + "LoadRequest_M_Ecpm", Sb + "Loaded_M_Ecpm",
                Sb + "ShowCall_M_Ecpm", Sb + "WillDisplay_M_Ecpm",
            ]
        },
        {
            "low",
            [
                Sb + "LoadRequest_H_Ecpm", Sb + "NoInventory_H_Ecpm" + NoFill, Sb + "LoadRequest_M_Ecpm", Sb + "NoInventory_M_Ecpm" + NoFill,
                Sb + "LoadRequest_L_Ecpm", Sb + "Loaded_L_Ecpm", Sb + "ShowCall_L_Ecpm", Sb + "WillDisplay_L_Ecpm",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(MenuBanners))]
    public void The_menu_shows_the_small_banner_of_the_first_tier_that_fills(string fill, string[] expected)
    {
        var log = Play("wait 12.5\nexpect-scene MainMenu\nexpect-ad smallBanner\n", fill);
        Assert.Equal(expected, Lines(log, Sb));
    }

    // How the level ends: the autopilot's mode and the panel's title line in the debug log.
    public static TheoryData<string, string> Endings => new()
    {
        { "finish", "Leveladded+++Gamplay2" },
        { "hurdles", "Leveladded+++MainMenu0" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Without_fill_the_small_banner_walks_the_three_tiers_once_and_never_loads_again(string autopilot, string seen)
    {
        var log = Play(ToLevel1 + $"\nautopilot {autopilot}\nwait 60\nexpect-ad none\nclick Home\nwait 12\nexpect-scene MainMenu\nexpect-ad none\n", "none");
        Assert.Contains(seen, log);
        Assert.Equal([Sb + "LoadRequest_H_Ecpm", Sb + "LoadRequest_M_Ecpm", Sb + "LoadRequest_L_Ecpm"], Lines(log, Sb + "LoadRequest"));
        // The menu, the panel and the menu again each still call show; with no ad behind it nothing is on screen.
        Assert.Equal(3, Lines(log, Sb + "ShowCall_H_Ecpm").Length);
        Assert.Equal(Sb + "NoInventory_L_Ecpm" + NoFill, Lines(log, Sb + "NoInventory").Last());
    }

    // Fill, and the interstitial's lines from the show call to the close.
    public static TheoryData<string, string[]> Interstitials => new()
    {
        { "all", ["ZQ >> Admob:iad:ShowCall_H_Ecpm", "ZQ >> Admob:iad:WillDisplay", "ZQ >> Admob:iad:Displayed_H_Ecpm", "ZQ >> Admob:iad:Closed_H_Ecpm"] },
        { "medium", ["ZQ >> Admob:iad:ShowCall_M_Ecmp", "ZQ >> Admob:iad:WillDisplay_M_Ecpm", "ZQ >> Admob:iad:Displayed_M_Ecpm", "ZQ >> Admob:iad:Closed_M_Ecpm"] },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void The_win_panel_shows_an_interstitial_and_after_it_is_closed_the_game_goes_on(string fill, string[] expected)
    {
        var log = Play(ToWinPanel + "\nexpect-ad iad\nad close\nexpect-ad mediumBanner\nclick Next\nwait 11\nexpect-scene GamePlay\nexpect-ad smallBanner\n", fill);
        var shown = Array.FindIndex(log, l => l.StartsWith("ZQ >> Admob:iad:ShowCall", StringComparison.Ordinal));
        Assert.Equal(expected, Lines(log[shown..], "ZQ >> Admob:iad:").Take(expected.Length));
        // The holder went with the panel: the medium banner hid and the small one came back once.
        Assert.Equal("ZQ >> Admob:mediumBanner:Hide", Lines(log[shown..], "ZQ >> Admob:mediumBanner:").Single());
    }

    [Fact]
    public void Watching_the_offered_rewarded_video_to_the_end_pays_the_level_s_cash_once_more()
    {
        var log = Play(ToWinPanel + "\nexpect-ad iad\nad close\nclick DoubleReward\nexpect-ad rad\nad close\nexpect-ad mediumBanner\nframes 30\n", "all");
        Assert.Equal("100", Run("prefs", "get", "cashin").Out.Trim());
        Assert.Equal(["Reward doubled: +50 cash, 100 in all"], log.Where(l => l.StartsWith("Reward doubled", StringComparison.Ordinal)));
        Assert.Single(log, "ZQ >> give reward to user after watching rAd_H_Ecpm");
    }

    [Fact]
    public void After_a_doubled_reward_the_next_win_offers_it_again()
    {
        // Level 1 doubled (50 twice), then level 2 won and doubled (100 twice): the shown video's object is replaced
        // on close, so the offer must see a fresh one loaded by the next win panel.
        const string Double = "\nexpect-ad iad\nad close\nclick DoubleReward\nexpect-ad rad\nad close\nframes 30\n";
        var log = Play(ToWinPanel + Double + "click Next\nwait 11\nexpect-scene GamePlay\nwait 90\nexpect-ad mediumBanner" + Double, "all");
        Assert.Contains("Leveladded+++Gamplay3", log);
        Assert.Equal(["Reward doubled: +50 cash, 100 in all", "Reward doubled: +100 cash, 300 in all"],
            log.Where(l => l.StartsWith("Reward doubled", StringComparison.Ordinal)));
        Assert.Equal("300", Run("prefs", "get", "cashin").Out.Trim());
    }

    // What covers the game (script lines that put it on screen), and what is on screen once it is closed.
    public static TheoryData<string, string> Covers => new()
    {
        { "ad show iad\nexpect-ad iad\n", "none" },
        { "ad show rad\nexpect-ad rad\n", "none" },
        { "ad show appopen\nexpect-ad appopen\n", "none" },
        { "ad show smallBanner\nad click smallBanner\nexpect-ad landing\n", "smallBanner" },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void While_an_ad_covers_the_game_the_start_up_wait_of_10_s_does_not_advance(string cover, string left)
    {
        // The loading screen goes to the menu after 10 s of scaled time; 30 s under the ad count for nothing.
        Play(cover + $"wait 30\nexpect-scene Startup\nad close\nexpect-ad {left}\nwait 9.5\nexpect-scene Startup\nwait 1\nexpect-scene MainMenu\n", "all");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_autoplay_demo_keeps_winning_levels_with_the_production_units_filling_by_chance(int seed)
    {
        // Default fill: each run draws its own fills from the seed; the demo closes every ad as a player would.
        Assert.Equal(0, Run("prefs", "set", "PrivacyAccepted", "1").Code);
        File.WriteAllText(_dir.File("demo.script"), "wait 200\n");
        var (code, _, err) = Run("--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--memory-mb", "4096", "--network", "lan", "--script", _dir.File("demo.script"));
        Assert.True(code == 0, err);
        var log = File.ReadAllLines(_dir.File("debug.log"));
        Assert.DoesNotContain(log, l => l.Contains("Fault", StringComparison.Ordinal) || l.Contains("Error", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("ZQ >> Admob:iad:Displayed", StringComparison.Ordinal));
        Assert.True(int.Parse(Run("prefs", "get", "compare").Out.Trim(), System.Globalization.CultureInfo.InvariantCulture) >= 3,
            "the demo should have won three levels in 200 s of game time");
    }

    public void Dispose() => _dir.Dispose();
}
