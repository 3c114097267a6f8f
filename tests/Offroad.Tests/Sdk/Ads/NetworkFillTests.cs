/*
 * Checks which loads the simulated ad network fills, how it reports a failure and how long an
 * answer takes. The network tests build a NetworkRig and pass ad units through LoadOnce, which
 * steps frames until the result has come back through the main-thread queue. The config file's
 * faults are tested through the command line instead: Run calls the program in-process, with a
 * data folder in the test's own temporary directory, and returns the exit code and error text.
 */
namespace Offroad.Tests.Sdk.Ads;

/// <summary>Who fills: the fill modes per price floor, test units, config rules, failure arguments, latency in
/// frames, and the config file's faults.</summary>
[Collection(EngineCollection.Name)]
public sealed class NetworkFillTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's config
    /// files or saved data.
    /// </summary>
    private readonly TempDir _dir = new();

    /// <summary>Loads one interstitial and reports "fill" or the failure's text form, and the frames it took.</summary>
    private static (string Outcome, int Frames) LoadOnce(NetworkRig rig, string unit)
    {
        var iad = rig.Network.CreateInterstitial(unit);
        string? outcome = null;
        // The handler only queues its work, so the outcome is set when the main-thread queue next
        // runs, and the frame count includes that step. Both handlers are attached before Load, so
        // neither answer can be missed.
        iad.Loaded += (_, _) => rig.Network.PostToMainThread(() => outcome = "fill");
        iad.FailedToLoad += (_, e) => rig.Network.PostToMainThread(() => outcome = e.LoadAdError.ToString());
        iad.Load(NetworkRig.Request());
        // An ad that never answers fails the test here after 600 frames, 10 s at 60 a second, so
        // the outcome is not null below.
        var frames = rig.Until(() => outcome != null, limit: 600);
        return (outcome!, frames);
    }

    private const string NoFill = "Code: 3, Message: No fill., Domain: com.duneads";

    // Mode, then the outcome of a production unit at High, Medium, Low; a test unit follows the mode too.
    [Theory]
    [InlineData("all", "fill", "fill", "fill")]
    [InlineData("high", "fill", "fill", "fill")]
    [InlineData("medium", NoFill, "fill", "fill")]
    [InlineData("low", NoFill, NoFill, "fill")]
    [InlineData("none", NoFill, NoFill, NoFill)]
    public void The_fill_mode_decides_each_price_floor(string mode, string high, string medium, string low)
    {
        // The mode goes through the settings' own word parser, so a word it stops accepting fails
        // here too.
        Assert.True(AdsNetworkSettings.TryParseFill(mode, out var m));
        using var rig = new NetworkRig(new AdsNetworkSettings { Fill = m });
        string[] expected = [high, medium, low];
        for (var tier = 1; tier <= 3; tier++)
        {
            // Tier 1 is High, 2 Medium, 3 Low. With "medium", tier 1 expects NoFill and tiers 2
            // and 3 expect "fill": a mode opens its own floor and the cheaper ones.
            Assert.Equal(expected[tier - 1], LoadOnce(rig, NetworkRig.ProductionUnit(1, tier)).Outcome);
            Assert.Equal(expected[tier - 1], LoadOnce(rig, NetworkRig.TestUnit(1, tier)).Outcome);
        }
    }

    [Fact]
    public void By_default_test_units_always_fill_and_production_floors_fill_by_chance_High_the_rarest_the_same_for_a_seed()
    {
        // Fills per tier out of 60 production loads. Each call builds a new network from the seed
        // and makes the same loads in the same order, which is what makes two runs comparable.
        Dictionary<int, int> Fills(int seed)
        {
            using var rig = new NetworkRig(seed: seed);
            var fills = new Dictionary<int, int>();
            for (var tier = 1; tier <= 3; tier++)
            {
                fills[tier] = 0;
                for (var i = 0; i < 60; i++)
                    if (LoadOnce(rig, NetworkRig.ProductionUnit(5, tier)).Outcome == "fill") fills[tier]++;
                for (var i = 0; i < 5; i++) Assert.Equal("fill", LoadOnce(rig, NetworkRig.TestUnit(5, tier)).Outcome);
            }
            return fills;
        }
        var first = Fills(11);
        Assert.Equal(first, Fills(11));
        // Tier 1, High, must fill least often and tier 3, Low, most often.
        Assert.True(first[1] < first[2] && first[2] < first[3], string.Join(", ", first));
        // High fills by chance: at least once in 60 loads, but not each time.
        Assert.InRange(first[1], 1, 59);
    }

    [Fact]
    public void Latency_counts_frames_of_unscaled_time_a_test_unit_answers_in_a_fifth_of_a_second_whatever_the_time_scale()
    {
        using var rig = new NetworkRig();
        // Were the latency counted in scaled time, 0.2 s would take 2000 s, or 120,000 frames, far
        // past LoadOnce's limit of 600.
        rig.Runtime.Clock.TimeScale = 0.0001f; // the paused game's scale
        var (outcome, frames) = LoadOnce(rig, NetworkRig.TestUnit(1, 1));
        // 0.2 s is 12 frames at 60 a second; the event raised in the 12th frame has its work run in the 13th.
        Assert.Equal(("fill", 13), (outcome, frames));
    }

    [Fact]
    public void A_config_rule_sets_a_units_fill_latency_and_failure_and_the_adapters_readiness()
    {
        var settings = AdsNetworkSettings.Parse("""
            {
              "fill": "all",
              "adapters": { "DuneAds": { "ready": false, "description": "Timed out." }, "MesaMedia": true },
              "units": {
                "dune-app-7315902846157320/1101000001": { "fill": false, "errorCode": 2, "errorMessage": "Offline." },
                "dune-app-7315902846157320/1101000002": { "latency": 1.0 }
              }
            }
            """);
        using var rig = new NetworkRig(settings);
        // The unit's own rule wins over "fill": "all", and its code and message replace those of
        // the usual no-fill error.
        Assert.Equal(("Code: 2, Message: Offline., Domain: com.duneads", 1),
            (LoadOnce(rig, NetworkRig.ProductionUnit(1, 1)).Outcome, 1));
        // A latency of 1.0 s is 60 frames, and the posted handler runs in the 61st.
        Assert.Equal(("fill", 61), LoadOnce(rig, NetworkRig.ProductionUnit(1, 2)));
        Assert.Equal("Code: 1, Message: Invalid ad unit id \"\"., Domain: com.duneads", LoadOnce(rig, "").Outcome);

        var report = new List<string>();
        // The report arrives by callback, so frames are run until it has lines. DuneAds uses the
        // object form with its own description; MesaMedia's plain true keeps the default one.
        rig.Network.Initialize(s => report.AddRange(s.AdapterStatusMap.Select(p => $"{p.Key} {p.Value.InitializationState} {p.Value.Description}")));
        rig.Until(() => report.Count > 0);
        Assert.Equal(["DuneAds.Mediation.DuneAdsAdapter NotReady Timed out.", "MesaMedia.Mediation.MesaMediaAdapter Ready Adapter is ready."], report);
        // The description reflects the rules without loading anything: tier 1 has its fill off,
        // tier 2 has the 1.0 s latency, and the test unit, which has no rule, keeps 0.2 s.
        Assert.Equal(["no inventory", "fills 100%, 1.0 s", "fills 100%, 0.2 s", "invalid ad unit id"],
            [rig.Network.DescribeFill(NetworkRig.ProductionUnit(1, 1)), rig.Network.DescribeFill(NetworkRig.ProductionUnit(1, 2)),
             rig.Network.DescribeFill(NetworkRig.TestUnit(1, 3)), rig.Network.DescribeFill("banana")]);
    }

    /// <summary>
    /// Config text, then a fragment the error output must contain. The rows run from broken JSON
    /// through the top level to single values, such as a fill chance of 1.5, above the limit of 1.
    /// </summary>
    public static TheoryData<string, string> BadConfigs => new()
    {
        { "{ \"fill\": ", "not valid JSON" },
        { "[1, 2]", "the top level must be a JSON object" },
        { "{ \"fil\": \"all\" }", "unknown key \"fil\"" },
        { "{ \"fill\": \"most\" }", "\"fill\" must be one of" },
        { "{ \"units\": { \"banner-1\": {} } }", "\"banner-1\" is not an ad-unit id" },
        { "{ \"units\": { \"dune-app-7315902846157320/1101000001\": { \"fill\": 1.5 } } }", "fill must be true, false or a chance from 0 to 1 (found 1.5)" },
        { "{ \"units\": { \"dune-app-7315902846157320/1101000001\": { \"latency\": \"soon\" } } }", "latency must be seconds" },
        { "{ \"units\": { \"dune-app-7315902846157320/1101000001\": { \"errorCode\": -1 } } }", "errorCode must be a whole number" },
        { "{ \"adapters\": { \"Sahara\": true } }", "unknown adapter \"Sahara\"" },
        { "{ \"adapters\": { \"DuneAds\": \"yes\" } }", "adapters.DuneAds must be true, false or an object" },
    };

    [Theory]
    [MemberData(nameof(BadConfigs))]
    public void A_bad_config_file_stops_the_run_with_exit_2_and_a_message_naming_the_file_and_the_fault(string json, string fault)
    {
        var path = _dir.File("ads.json");
        File.WriteAllText(path, json);
        var (code, err) = Run("--headless", "--ads-config", path);
        Assert.Equal(2, code);
        Assert.Contains(path, err);
        Assert.Contains(fault, err);
    }

    [Fact]
    public void A_missing_config_file_is_named_with_exit_2_and_an_unknown_fill_word_is_bad_usage()
    {
        var missing = _dir.File("nowhere.json");
        var (code, err) = Run("--headless", "--ads-config", missing);
        Assert.Equal((2, true), (code, err.Contains($"The ads config {missing} could not be read")));
        var folder = _dir.File("configs");
        // The folder has to exist, or the run would report a path that could not be read instead
        // of a folder.
        Directory.CreateDirectory(folder);
        (code, err) = Run("--headless", "--ads-config", folder);
        Assert.Equal((2, true), (code, err.Contains($"The ads config {folder} is a folder, not a file.")));
        Assert.Equal(2, Run("--headless", "--ads-fill", "most").Code);
    }

    /// <summary>
    /// Standard output is dropped; only the exit code and error text are returned.
    /// </summary>
    private (int Code, string Err) Run(params string[] args)
    {
        // The program runs inside the test process, so static state is reset before each run; one
        // test calls this three times.
        TestStatics.ResetAll();
        var stderr = new StringWriter();
        var code = Cli.Run([.. args, "--data-dir", _dir.Path], new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    public void Dispose() => _dir.Dispose();
}
