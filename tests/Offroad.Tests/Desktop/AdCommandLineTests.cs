/*
 * Runs the command line on scripts and checks the ads by exit code, by error output and by the "ZQ
 * >> " lines in debug.log. Each test writes its script, and where needed an ad config, into its
 * own TempDir, which also holds the preferences and the log of the run. Start-up tests store the
 * privacy acceptance with a separate "prefs set" command first, since without it the ad network
 * does not start. Script tests go through RunScript, which begins without that acceptance.
 */
namespace Offroad.Tests.Desktop;

/// <summary>The ads through the command line: the start-up ad lines of a real run, and the ad script commands.</summary>
[Collection(EngineCollection.Name)]
public sealed class AdCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no preferences or logs carry
    /// over between cases, while several Run calls within one test share the folder.
    /// </summary>
    private readonly TempDir _dir = new();

    private (int Code, string Out, string Err) Run(params string[] args) => _dir.Run(args);

    /// <summary>
    /// Sets no preference beforehand, so the game opens on the privacy notice; scripts that need
    /// the main menu have to click Accept themselves.
    /// </summary>
    private (int Code, string Err) RunScript(string script, params string[] options)
    {
        var path = _dir.File("ads.script");
        File.WriteAllText(path, script);
        // The extra options go before --script, and the standard output is dropped because the
        // script tests judge the exit code and the errors.
        var (code, _, err) = Run(["--headless", "--network", "lan", .. options, "--script", path]);
        return (code, err);
    }

    /// <summary>
    /// The two rows lie on either side of the memory test, and 1024 itself counts as too little.
    /// There the adapters still start and get their consent, but the four LoadRequest lines are
    /// missing.
    /// </summary>
    public static TheoryData<string, string[]> StartUps => new()
    {
        {
            "4096",
            [
                "ZQ >> System Memory is greater than 1024, Showing Ads",
                "ZQ >> Admob:AttemptingInit",
                "ZQ >> Adapter: DuneAds.Mediation.DuneAdsAdapter is initialized.",
                "ZQ >> Admob consent is sent",
                "ZQ >> Admob:smallBanner:LoadRequest_H_Ecpm",
                "ZQ >> Admob:iad:LoadRequest_H_Ecpm",
                "ZQ >> Admob:mediumBanner:LoadRequest_H_Ecpm",
                "ZQ >> Admob:rad:LoadRequest_H_Ecpm",
                "ZQ >> Adapter: MesaMedia.Mediation.MesaMediaAdapter is initialized.",
                "ZQ >> MesaMedia consent is sent",
            ]
        },
        {
            "1024",
            [
                "ZQ >> System Memory is less than or equal to 1024, Not Showing Ads",
                "ZQ >> Admob:AttemptingInit",
                "ZQ >> Adapter: DuneAds.Mediation.DuneAdsAdapter is initialized.",
                "ZQ >> Admob consent is sent",
                "ZQ >> Adapter: MesaMedia.Mediation.MesaMediaAdapter is initialized.",
                "ZQ >> MesaMedia consent is sent",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void After_privacy_acceptance_a_run_starts_the_network_and_writes_the_start_up_ad_lines_to_the_debug_log(string memory, string[] expected)
    {
        // A run of its own that leaves the acceptance in the data folder for the game run below to
        // read. Its exit code is checked so that a failed write is not mistaken for missing ad
        // lines.
        Assert.Equal(0, Run("prefs", "set", "PrivacyAccepted", "1").Code);
        // The expect-scene command makes the run fail unless the game is still in Startup after a
        // second, so the lines are known to come from the start-up scene.
        File.WriteAllText(_dir.File("s.script"), "wait 1\nexpect-scene Startup\n");
        var (code, _, err) = Run("--headless", "--memory-mb", memory, "--network", "lan", "--ads-fill", "all", "--script", _dir.File("s.script"));
        Assert.True(code == 0, err);
        // The first ad lines of the run, in order (the formats' own lines may follow them).
        var lines = File.ReadAllLines(_dir.File("debug.log")).Where(l => l.StartsWith("ZQ >> ", StringComparison.Ordinal)).Take(expected.Length);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Without_privacy_acceptance_no_ad_line_but_the_memory_test_is_written()
    {
        File.WriteAllText(_dir.File("s.script"), "wait 1\n");
        Assert.Equal(0, Run("--headless", "--memory-mb", "4096", "--network", "lan", "--script", _dir.File("s.script")).Code);
        // Compares the whole list of ad lines, so any line beyond the memory test fails.
        Assert.Equal(["ZQ >> System Memory is greater than 1024, Showing Ads"],
            File.ReadAllLines(_dir.File("debug.log")).Where(l => l.StartsWith("ZQ >> ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_network_not_ready_in_the_config_file_writes_the_not_ready_line()
    {
        Run("prefs", "set", "PrivacyAccepted", "1");
        // The short key "DuneAds" addresses the adapter logged as
        // DuneAds.Mediation.DuneAdsAdapter, and the description is quoted in the not-ready line.
        File.WriteAllText(_dir.File("ads.json"), """{ "adapters": { "DuneAds": { "ready": false, "description": "Timed out." } } }""");
        File.WriteAllText(_dir.File("s.script"), "wait 1\n");
        Assert.Equal(0, Run("--headless", "--memory-mb", "4096", "--network", "lan", "--ads-config", _dir.File("ads.json"), "--script", _dir.File("s.script")).Code);
        // The full list shows what an adapter that is not ready holds back: its consent line and
        // the LoadRequest lines that follow consent in a normal start. The other adapter still
        // starts and gets its consent.
        Assert.Equal(
            [
                "ZQ >> System Memory is greater than 1024, Showing Ads", "ZQ >> Admob:AttemptingInit",
                "ZQ >> Adapter: Timed out. not ready.Name=DuneAds.Mediation.DuneAdsAdapter",
                "ZQ >> Adapter: MesaMedia.Mediation.MesaMediaAdapter is initialized.", "ZQ >> MesaMedia consent is sent",
            ],
            File.ReadAllLines(_dir.File("debug.log")).Where(l => l.StartsWith("ZQ >> ", StringComparison.Ordinal)));
    }

    // Script, fill mode, exit code, and what the error output names (empty: nothing to check).
    public static TheoryData<string, string, int, string> Scripts => new()
    {
        { "expect-ad none\nad show smallBanner\nexpect-ad smallBanner\nad click smallBanner\nexpect-ad landing\nad close\nexpect-ad smallBanner\n", "all", 0, "" },
        { "ad show iad\nexpect-ad iad\nad close\nexpect-ad none\n", "all", 0, "" },
        { "ad show rad\nad click rad\nexpect-ad landing\nad close\nexpect-ad rad\nad close\nexpect-ad none\n", "all", 0, "" },
        { "ad show mediumBanner\nad show appopen\nexpect-ad mediumBanner\nexpect-ad appopen\nad close\nexpect-ad mediumBanner\n", "all", 0, "" },
        { "ad close\n", "all", 3, "line 1: ad close: there is no full-screen ad or landing page to close; no ad is on screen" },
        { "ad show smallBanner\nexpect-ad iad\n", "all", 3, "line 2: expect-ad iad: expected iad on screen; on screen: smallBanner" },
        { "ad show smallBanner\nexpect-ad none\n", "all", 3, "expected no ad on screen; on screen: smallBanner" },
        { "ad click mediumBanner\n", "all", 3, "no mediumBanner ad is on screen to click; no ad is on screen" },
        { "ad show riad\n", "none", 3, "the test riad did not fill" },
        { "click Accept\nwait 11\nexpect-scene MainMenu\nad show iad\nclick Play_btn\n", "all", 3, "line 5: click Play_btn: an ad covers the game (close it with \"ad close\")" },
        { "click Accept\nwait 13\nexpect-scene MainMenu\nad show iad\nad close\nclick Play_btn\n", "all", 0, "" },
        { "wait 1\nad fly\n", "all", 2, "line 2: ad takes close, click FORMAT or show FORMAT" },
        { "ad click banner\n", "all", 2, "line 1: ad click takes a format (smallBanner, mediumBanner" },
        { "expect-ad\n", "all", 2, "line 1: expect-ad takes a format" },
    };

    /// <summary>
    /// Exit code 0 means that each command held, 3 that one failed against what was on screen, and
    /// 2 that one was malformed, such as "ad fly". Closing peels off one layer at a time: after a
    /// click on a shown rad, the first close leaves the landing page and returns to the rad, and
    /// the second leaves no ad. While an ad covers the game, a click on Play_btn fails; after "ad
    /// close" it goes through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Ad_script_commands_look_at_click_and_close_what_is_on_screen(string script, string fill, int exit, string message)
    {
        var (code, err) = RunScript(script, "--ads-fill", fill);
        // The error output goes into the message because a bare exit code would not tell which
        // script line failed.
        Assert.True(code == exit, $"exit {code}: {err}");
        // Looks for a part of the output, so a row may give just the stretch of the message that
        // matters.
        Assert.Contains(message, err);
    }

    public void Dispose() => _dir.Dispose();
}
