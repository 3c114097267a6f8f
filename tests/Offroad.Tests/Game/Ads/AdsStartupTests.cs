/*
 * Checks how the ads manager starts, from its creation, through the network's initialisation, to
 * the adapter report that makes the ad objects and asks for the first loads. The fake network is
 * driven by hand: a start only records "initialize", and nothing further happens until a test
 * completes it, so checks before and after that step tell creation from report. Expected log lines
 * and network calls are built from shared arrays and compared as whole sequences, so a wrong order
 * or an extra entry fails. The tests start the manager through AdsRig, except the privacy test,
 * which plays two launches over one preference store.
 */
namespace Offroad.Tests.Game.Ads;

/// <summary>
/// These tests read and change static state such as QualitySettings and PreferenceManager. Classes
/// that share an xUnit collection do not run in parallel with each other, which keeps one test's
/// device settings out of another's.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AdsStartupTests
{
    /// <summary>
    /// The manager writes one of these two lines on creation. The limit belongs to the lower side:
    /// 1024 MB gives the second line, 1025 MB the first.
    /// </summary>
    private const string Greater = "ZQ >> System Memory is greater than 1024, Showing Ads";
    private const string LessOrEqual = "ZQ >> System Memory is less than or equal to 1024, Not Showing Ads";
    private const string Own = FakeAdsNetwork.OwnAdapter;
    private const string Second = FakeAdsNetwork.SecondAdapter;

    /// <summary>
    /// The lines for a report with both adapters ready. The first one is written when the report
    /// arrives, not when initialisation is asked for, and each consent line directly follows its
    /// own adapter's ready line.
    /// </summary>
    private static readonly string[] BothReadyLines =
    [
        "ZQ >> Admob:AttemptingInit",
        "ZQ >> Adapter: " + Own + " is initialized.",
        "ZQ >> Admob consent is sent",
        "ZQ >> Adapter: " + Second + " is initialized.",
        "ZQ >> MesaMedia consent is sent",
    ];

    /// <summary>
    /// Compared in sequence with what the manager was asked to load, so the order matters as well
    /// as the names.
    /// </summary>
    private static readonly string[] FirstLoads = ["LoadSmallBanner", "LoadInterstitial", "LoadMediumBanner", "LoadRewardedVideo"];

    /// <summary>
    /// Expected creation calls for one id record: interstitials ("iad") before rewarded ads
    /// ("rad"), each from high to low. Taking the record as a parameter lets a test state which ids
    /// it expects rather than copy whatever the manager used.
    /// </summary>
    private static string[] ObjectsFrom(AdmobId ids) =>
    [
        "iad:create " + ids.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM,
        "iad:create " + ids.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM,
        "iad:create " + ids.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM,
        "rad:create " + ids.ADMOB_REWARDED_AD_ID_High_ECPM,
        "rad:create " + ids.ADMOB_REWARDED_AD_ID_Medium_ECPM,
        "rad:create " + ids.ADMOB_REWARDED_AD_ID_Low_ECPM,
    ];

    /// <summary>
    /// Two separate limits are tested on both sides. Above 1024 MB the device switch and quality
    /// level change; only from 1600 MB does the ads-enabled check pass. So 1599 MB gives AdType.Ad
    /// and the highest quality, yet the check is still false.
    /// </summary>
    public static TheoryData<int, string, AdmobAdsManager.AdType, int, bool> Memories => new()
    {
        // memory MB, creation line, device switch, quality level after creation, ads-enabled check
        { 512, LessOrEqual, AdmobAdsManager.AdType.NoAd, 0, false },
        { 1024, LessOrEqual, AdmobAdsManager.AdType.NoAd, 0, false },
        { 1025, Greater, AdmobAdsManager.AdType.Ad, QualitySettings.Highest, false },
        { 1599, Greater, AdmobAdsManager.AdType.Ad, QualitySettings.Highest, false },
        { 1600, Greater, AdmobAdsManager.AdType.Ad, QualitySettings.Highest, true },
        { 4096, Greater, AdmobAdsManager.AdType.Ad, QualitySettings.Highest, true },
    };

    /// <summary>Memory decides the device switch, the quality level and the ads-enabled check, but never whether the
    /// network starts: after acceptance it is initialised, and on its own adapter's report the six full-screen
    /// objects are made and the four first loads asked for, in order (their gates are the formats' business).</summary>
    [Theory, MemberData(nameof(Memories))]
    public void Memory_sets_the_device_switch_and_the_start_up_runs_all_the_same(int memoryMb, string line,
        AdmobAdsManager.AdType adTypes, int quality, bool adsEnabled)
    {
        using var rig = AdsRig.Start(memoryMb);
        var m = rig.Manager;

        Assert.Equal([line], rig.Log);
        Assert.Equal(adTypes, m.AdTypes);
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        Assert.Equal(adsEnabled, PreferenceManager.GetAdsStatus());
        Assert.Same(m.AndroidAdmob_ID, m.ADMOB_ID);
        // Initialisation has been asked for but not answered, so the flag on the next line must
        // still be false.
        Assert.Equal(["initialize"], rig.Network.Calls);
        Assert.False(m.isAdmobInitialized);
        // Being in the persistent scene is what lets the manager outlive the scene that created
        // it.
        Assert.Same(m.GameObject.Scene, rig.Bed.Runtime.Scenes.Persistent);

        rig.Network.CompleteInitialization();

        Assert.Equal([line, .. BothReadyLines], rig.Log);
        Assert.True(m.isAdmobInitialized);
        // The expected ids come from the production configuration, not from the manager, so a
        // manager holding wrong ids would fail here.
        Assert.Equal(["initialize", .. ObjectsFrom(AdUnitConfig.Production())], rig.Network.Calls);
        Assert.Equal(FirstLoads, m.Asked);
        // The call list shows only what was created. These two checks, one from each end of the
        // list, show that the objects also landed in the matching fields.
        Assert.Equal(m.interstitial!.AdUnitId, m.ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM);
        Assert.Equal(m.rewardBasedVideoLowEcpm!.AdUnitId, m.ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_ad_object_is_made_from_the_chosen_record(bool enableTestAds)
    {
        using var rig = AdsRig.Start(enableTestAds: enableTestAds);
        var m = rig.Manager;
        var chosen = enableTestAds ? m.TestAdmob_ID : m.AndroidAdmob_ID;
        Assert.Same(chosen, m.ADMOB_ID);

        rig.Network.CompleteInitialization();

        Assert.Equal(["initialize", .. ObjectsFrom(chosen)], rig.Network.Calls);
        // Assert.All passes on an empty list, so the exact comparison of calls above has to come
        // first to show that objects were made.
        var made = rig.Network.Interstitials.Select(i => i.AdUnitId).Concat(rig.Network.Rewardeds.Select(r => r.AdUnitId)).ToList();
        // This works in both directions: with test ads on every id must be a test id, and with
        // them off none may be.
        Assert.All(made, id => Assert.Equal(enableTestAds, AdUnitIds.IsTest(id)));
        Assert.All(made, id => Assert.True(AdUnitIds.IsWellFormed(id), id));
    }

    /// <summary>
    /// Columns: case name, reachability when the report arrives, adapters as name, ready flag and
    /// description, expected lines, and whether ads start. In the second case the own adapter's
    /// description "Timeout" appears in its line and the other adapter still gets its consent line,
    /// but ads do not start.
    /// </summary>
    public static TheoryData<string, NetworkReachability, (string, bool, string)[], string[], bool> Reports => new()
    {
        {
            "both ready, carrier data", NetworkReachability.ReachableViaCarrierDataNetwork,
            [(Own, true, "Ready"), (Second, true, "Ready")], BothReadyLines, true
        },
        {
            "own adapter not ready, the second ready, online", NetworkReachability.ReachableViaLocalAreaNetwork,
            [(Own, false, "Timeout"), (Second, true, "Ready")],
            [
                "ZQ >> Admob:AttemptingInit",
                "ZQ >> Adapter: Timeout not ready.Name=" + Own,
                "ZQ >> Adapter: " + Second + " is initialized.",
                "ZQ >> MesaMedia consent is sent",
            ],
            false
        },
        {
            "a third adapter ready is only logged", NetworkReachability.ReachableViaLocalAreaNetwork,
            [("Other.Mediation.OtherAdapter", true, "Ready"), (Own, true, "Ready")],
            [
                "ZQ >> Admob:AttemptingInit",
                "ZQ >> Adapter: Other.Mediation.OtherAdapter is initialized.",
                "ZQ >> Adapter: " + Own + " is initialized.",
                "ZQ >> Admob consent is sent",
            ],
            true
        },
        {
            "offline: ready adapters pass silently", NetworkReachability.NotReachable,
            [(Own, true, "Ready"), (Second, true, "Ready")],
            ["ZQ >> Admob:AttemptingInit"], false
        },
        {
            "offline: a not-ready adapter still writes its line", NetworkReachability.NotReachable,
            [(Own, true, "Ready"), (Second, false, "No network")],
            ["ZQ >> Admob:AttemptingInit", "ZQ >> Adapter: No network not ready.Name=" + Second], false
        },
        {
            "an empty report", NetworkReachability.ReachableViaLocalAreaNetwork,
            [], ["ZQ >> Admob:AttemptingInit"], false
        },
    };

    /// <summary>The adapter report, line by line, and whether it brings the ads up (objects and first loads).</summary>
    [Theory, MemberData(nameof(Reports))]
    public void The_adapter_report_writes_its_lines_and_starts_ads_only_for_the_own_adapter_online(string name,
        NetworkReachability atReport, (string, bool, string)[] adapters, string[] lines, bool started)
    {
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        using var rig = AdsRig.Start(4096, NetworkReachability.ReachableViaLocalAreaNetwork);
        // Drops the line written on creation, so the expected lines cover the report alone.
        rig.Log.Clear();
        rig.Device.Reachability = atReport; // the state is read at the report, not at start

        // Without arguments CompleteInitialization reports both adapters as ready, as the other
        // tests use it, so an empty report has to be built explicitly.
        if (adapters.Length == 0) rig.Network.CompleteWith(new InitializationStatus([]));
        else rig.Network.CompleteInitialization(adapters);

        Assert.Equal(lines, rig.Log);
        Assert.Equal(started, rig.Manager.isAdmobInitialized);
        Assert.Equal(started ? ["initialize", .. ObjectsFrom(AdUnitConfig.Production())] : ["initialize"], rig.Network.Calls);
        Assert.Equal(started ? FirstLoads : [], rig.Manager.Asked);

        // No retry: coming back online later starts nothing.
        rig.Device.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Gives a retry thirty frames in which to show itself before the counts are checked again.
        rig.Bed.Frames(30);
        Assert.Equal(1, rig.Network.InitializeCalls);
        Assert.Equal(started ? FirstLoads : [], rig.Manager.Asked);
    }

    /// <summary>Not accepted when the manager's scene starts: nothing at all for the run, even after accepting;
    /// the next launch reads the key as 1 and starts the network. Played on the real start-up scene.</summary>
    [Fact]
    public void Privacy_not_accepted_at_start_means_no_ads_for_the_run_and_the_next_launch_starts_them()
    {
        // Shared by both games below, as saved preferences are by two launches on one device; it
        // carries the acceptance from the first to the second.
        var store = new MemoryPreferenceStore();
        // The first scene is held back so that the fake network is in place before that scene's
        // manager starts and looks for one.
        using (var game = TestGame.Start(store, loadFirstScene: false))
        {
            var network = new FakeAdsNetwork(game.Runtime);
            game.Runtime.AdsNetwork = network;
            game.Session.LoadFirstScene();
            game.RunFrames(5);
            Assert.Equal(0, network.InitializeCalls);

            // The click is expected to return null; the stored key, read next, shows that it took
            // effect.
            Assert.Null(game.Click("Accept"));
            Assert.Equal(1, store.GetInt(PrefKeys.PrivacyAccepted));
            game.RunSeconds(12); // the gate loads the menu; the manager lives on and does not start again
            Assert.Equal("MainMenu", game.SceneName);

            Assert.Equal(0, network.InitializeCalls);
            Assert.Empty(network.Calls);
            // The full game logs other things too, so only ad lines are compared. The creation
            // line is there even though the network was never started.
            Assert.Equal([Greater], game.Log.Where(AdLogRing.IsAdLine));
            Assert.False(game.Runtime.Scenes.FindObjectOfType<AdmobAdsManager>()!.isAdmobInitialized);
        }

        // The same steps on the same store, where the key is now 1 before the manager starts.
        using (var game = TestGame.Start(store, loadFirstScene: false))
        {
            var network = new FakeAdsNetwork(game.Runtime);
            game.Runtime.AdsNetwork = network;
            game.Session.LoadFirstScene();
            game.RunFrames(2);
            Assert.Equal(["initialize"], network.Calls);
            network.CompleteInitialization();
            Assert.True(game.Runtime.Scenes.FindObjectOfType<AdmobAdsManager>()!.isAdmobInitialized);
            // The real scene's manager may make other network calls as well, so only the creations
            // are picked out, with their order kept.
            Assert.Equal(ObjectsFrom(AdUnitConfig.Production()),
                network.Calls.Where(c => c.StartsWith("iad:create ", StringComparison.Ordinal) || c.StartsWith("rad:create ", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_privacy_key_is_read_once_per_manager()
    {
        using var rig = AdsRig.Start(privacyAccepted: false);
        // Written after the manager has started; the sixty frames that follow would expose a later
        // second read.
        rig.Bed.Runtime.Prefs.SetInt(PrefKeys.PrivacyAccepted, 1);
        rig.Bed.Frames(60);
        Assert.Equal(0, rig.Network.InitializeCalls);
        Assert.Equal([Greater], rig.Log);
    }

    [Fact]
    public void The_manager_survives_a_scene_load()
    {
        using var rig = AdsRig.Start();
        rig.Network.CompleteInitialization();
        // Scene 1 is the main menu, as the name check below confirms.
        rig.Bed.Runtime.Scenes.LoadImmediately(1);
        rig.Bed.Frames(2);

        Assert.Equal("MainMenu", rig.Bed.SceneName);
        // The lookup goes through the base type and must return the very same object, not a
        // replacement made by the new scene.
        Assert.Same(rig.Manager, rig.Bed.Runtime.Scenes.FindObjectOfType<MediationHandler>());
        Assert.False(rig.Manager.IsDestroyed);
        Assert.Equal(1, rig.Network.InitializeCalls);
    }

    [Fact]
    public void DelayLoading_shows_the_loading_panel_and_Logging_writes_as_is()
    {
        using var rig = AdsRig.Start();
        var panel = new GameObject("LoadingPanel");
        // The panel starts switched off, so only DelayLoading can account for it being active
        // afterwards.
        panel.SetActive(false);
        rig.Manager.LoadingPanel = panel;
        rig.Manager.DelayLoading();
        Assert.True(panel.ActiveSelf);

        rig.Log.Clear();
        AdmobAdsManager.Logging.Log("ZQ >> Admob:iad:Request_H_Ecpm");
        // The logger also takes values that are not strings and writes their text: 42 becomes
        // "42".
        AdmobAdsManager.Logging.Log(42);
        Assert.Equal(["ZQ >> Admob:iad:Request_H_Ecpm", "42"], rig.Log);
    }
}
