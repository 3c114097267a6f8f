/*
 * Drives the interstitial through its High, Medium and Low ad units and checks each outcome in
 * full. A Scenario pairs a script of loads, shows and raised events with the log lines, network
 * calls and end state it must produce, and one theory runs them all by name. The video
 * interstitial is covered separately: it writes its show-call lines but never reaches the network.
 * The tier, the status and the fallback delegates are static, so the scripts rely on starting from
 * a clean High tier in a new FullScreenRig.
 */
namespace Offroad.Tests.Game.Ads;

[Collection(EngineCollection.Name)]
public class InterstitialTests
{
    /// <summary>
    /// The first argument picks the format and the second the tier from High down to Low; the video
    /// interstitial's units below use 2 as the first argument.
    /// </summary>
    private static readonly string H = FullScreenRig.Unit(1, 1), M = FullScreenRig.Unit(1, 2), L = FullScreenRig.Unit(1, 3);

    /// <summary>
    /// Run acts; the values after it are what must hold once it has finished. MediumEntries and
    /// LowEntries count the callbacks left in mediumECPM and lowEcpm, which are the requests that
    /// would run if the tier above failed. Also is for checks on the objects themselves, such as
    /// which instance replaced a closed ad, and runs after the shared checks.
    /// </summary>
    public sealed record Scenario(Action<FullScreenRig> Run, string[] Lines, string[] Calls, string Tier, AdLoadingStatus Status,
        bool Ready, bool Failed, int MediumEntries, int LowEntries, Action<FullScreenRig>? Also = null);

    /// <summary>
    /// Takes the newest object for the unit, because closing an ad creates a replacement with the
    /// same unit id. It throws when the unit has no object. After a close it no longer finds the ad
    /// that was shown, so a late event from the old object needs a reference kept beforehand.
    /// </summary>
    private static FakeInterstitial Ad(FullScreenRig r, string unit) => r.Net.Interstitials.Last(i => i.AdUnitId == unit);

    /// <summary>
    /// There is one load call only: the High failure itself starts the Medium load, through the
    /// entry that the first load put in mediumECPM.
    /// </summary>
    private static void HighFillsMediumFills(FullScreenRig r)
    {
        r.Ads.LoadInterstitial();
        r.Event(() => Ad(r, H).RaiseFailed());
        r.Event(() => Ad(r, M).RaiseLoaded());
    }

    public static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["inventory at High"] = new(r =>
            {
                r.Ads.LoadInterstitial();
                Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
                // The entry exists only while High is loading here. The loaded event takes it out
                // again, which is why this scenario ends with 0 medium entries, while a failed
                // High leaves its entry in place.
                Assert.Equal(1, FallbackDelegates.Count(AdmobAdsManager.mediumECPM));
                r.Event(() => Ad(r, H).RaiseLoaded());
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:Loaded_H_Ecpm"],
            [$"iad:load {H}"], "H", AdLoadingStatus.Loaded, true, false, 0, 0),

        ["High has no inventory, Medium has"] = new(HighFillsMediumFills,
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:iad:LoadRequest_M_Ecpm", "ZQ >> Admob:iad:Loaded_M_Ecpm"],
            // The failed High tier's entry stays in mediumECPM; the Medium load's entry left lowEcpm when it loaded.
            [$"iad:load {H}", $"iad:load {M}"], "M", AdLoadingStatus.Loaded, true, false, 1, 0),

        ["no tier has inventory: the latch closes the load for good"] = new(r =>
            {
                r.Ads.LoadInterstitial();
                r.Event(() => Ad(r, H).RaiseFailed());
                r.Event(() => Ad(r, M).RaiseFailed());
                r.Event(() => Ad(r, L).RaiseFailed());
                // With the latch set, these two calls add no line, no request and no fallback
                // entry: the counts stay at one each, left by the High and Medium attempts. The
                // tier is already back at High, so it is the latch and not the tier that stops
                // them.
                r.Ads.LoadInterstitial();
                r.Ads.LoadInterstitial();
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:iad:LoadRequest_M_Ecpm", "ZQ >> Admob:iad:NoInventory_M_Ecpm :: " + FullScreenRig.NoFillText(M),
             "ZQ >> Admob:iad:LoadRequest_L_Ecpm", "ZQ >> Admob:iad:NoInventory_L_Ecpm :: " + FullScreenRig.NoFillText(L)],
            [$"iad:load {H}", $"iad:load {M}", $"iad:load {L}"], "H", AdLoadingStatus.NoInventory, false, true, 1, 1),

        ["a High ad shown and closed: the High object is destroyed and replaced"] = new(r =>
            {
                r.Ads.LoadInterstitial();
                r.Event(() => Ad(r, H).RaiseLoaded());
                r.Ads.ShowInterstitial();
                r.Event(() => Ad(r, H).RaiseOpening());
                r.Event(() => Ad(r, H).RaiseClosed());
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:Loaded_H_Ecpm", "ZQ >> Admob:iad:ShowCall_H_Ecpm",
             "ZQ >> Admob:iad:WillDisplay", "ZQ >> Admob:iad:Displayed_H_Ecpm", "ZQ >> Admob:iad:Closed_H_Ecpm"],
            [$"iad:load {H}", $"iad:show {H}", $"iad:destroy {H}", $"iad:create {H}"],
            "H", AdLoadingStatus.NotLoaded, false, false, 0, 0,
            r =>
            {
                // The list is in creation order, so the first is the ad that was shown and the
                // second its replacement. The manager has to hold the new one, since the old one
                // is destroyed. Nothing is loaded into it yet: the script ends at NotLoaded with
                // no second load request.
                var highs = r.Net.Interstitials.Where(i => i.AdUnitId == H).ToList();
                Assert.Equal(2, highs.Count);
                Assert.True(highs[0].IsDestroyed);
                Assert.Same(highs[1], r.Ads.interstitial);
                Assert.False(highs[1].IsDestroyed);
            }),

        ["a Medium ad shown and closed: a new Medium object, the tier back at High"] = new(r =>
            {
                HighFillsMediumFills(r);
                r.Ads.ShowInterstitial();
                r.Event(() => Ad(r, M).RaiseOpening());
                r.Event(() => Ad(r, M).RaiseClosed());
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:iad:LoadRequest_M_Ecpm", "ZQ >> Admob:iad:Loaded_M_Ecpm", "ZQ >> Admob:iad:ShowCall_M_Ecmp",
             "ZQ >> Admob:iad:WillDisplay_M_Ecpm", "ZQ >> Admob:iad:Displayed_M_Ecpm", "ZQ >> Admob:iad:Closed_M_Ecpm"],
            [$"iad:load {H}", $"iad:load {M}", $"iad:show {M}", $"iad:destroy {M}", $"iad:create {M}"],
            "H", AdLoadingStatus.NotLoaded, false, false, 1, 0,
            r =>
            {
                Assert.Same(r.Net.Interstitials.Last(), r.Ads.interstitial2);
                Assert.Same(r.Net.Interstitials.First(i => i.AdUnitId == H), r.Ads.interstitial); // the ready check now asks High
            }),

        ["a Low ad shown and closed"] = new(r =>
            {
                r.Ads.LoadInterstitial();
                r.Event(() => Ad(r, H).RaiseFailed());
                r.Event(() => Ad(r, M).RaiseFailed());
                r.Event(() => Ad(r, L).RaiseLoaded());
                r.Ads.ShowInterstitial();
                r.Event(() => Ad(r, L).RaiseOpening());
                r.Event(() => Ad(r, L).RaiseClosed());
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:iad:LoadRequest_M_Ecpm", "ZQ >> Admob:iad:NoInventory_M_Ecpm :: " + FullScreenRig.NoFillText(M),
             "ZQ >> Admob:iad:LoadRequest_L_Ecpm", "ZQ >> Admob:iad:Loaded_L_Ecpm", "ZQ >> Admob:iad:ShowCall_L_Ecmp",
             "ZQ >> Admob:iad:WillDisplay", "ZQ >> Admob:iad:Displayed_L_Ecpm", "ZQ >> Admob:iad:Closed_L_Ecpm"],
            [$"iad:load {H}", $"iad:load {M}", $"iad:load {L}", $"iad:show {L}", $"iad:destroy {L}", $"iad:create {L}"],
            "H", AdLoadingStatus.NotLoaded, false, false, 1, 1),

        ["offline show of a loaded High ad: the offline lines, and the ad is shown"] = new(r =>
            {
                r.Ads.LoadInterstitial();
                r.Event(() => Ad(r, H).RaiseLoaded());
                // The connection drops only after the ad has loaded; dropped earlier, it would
                // have closed the load's own gate. The show then changes what is logged but not
                // whether the ad appears.
                r.Device.Reachability = NetworkReachability.NotReachable;
                r.Ads.ShowInterstitial();
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:Loaded_H_Ecpm", "ZQ >> Admob:iad:ShowCall:Offline",
             "ZQ >> Admob_iad_ShowCall_Offline", "ZQ >> Admob:iad:WillDisplay"],
            [$"iad:load {H}", $"iad:show {H}"], "H", AdLoadingStatus.Loaded, true, false, 0, 0),

        ["offline show with nothing loaded: the offline lines only"] = new(r =>
            {
                r.Device.Reachability = NetworkReachability.NotReachable;
                r.Ads.ShowInterstitial();
            },
            ["ZQ >> Admob:iad:ShowCall:Offline", "ZQ >> Admob_iad_ShowCall_Offline"], [], "H", AdLoadingStatus.NotLoaded, false, false, 0, 0),

        ["show with nothing loaded: the show-call line, no load"] = new(r => r.Ads.ShowInterstitial(),
            ["ZQ >> Admob:iad:ShowCall_H_Ecpm"], [], "H", AdLoadingStatus.NotLoaded, false, false, 0, 0),

        ["two Medium entries when High fails: the second load stops at Loading"] = new(r =>
            {
                // Adds by hand a second copy of the entry that the load below adds itself. When
                // High fails both copies run: the first sends the Medium request and sets Loading,
                // and the second finds Loading and returns. Hence there are two medium entries but
                // one Medium request and one low entry.
                AdmobAdsManager.SubscribemediumECPM(r.Ads.LoadInterstitial);
                r.Ads.LoadInterstitial();
                Assert.Equal(2, FallbackDelegates.Count(AdmobAdsManager.mediumECPM));
                r.Event(() => Ad(r, H).RaiseFailed());
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:iad:LoadRequest_M_Ecpm"],
            [$"iad:load {H}", $"iad:load {M}"], "M", AdLoadingStatus.Loading, false, false, 2, 1),

        ["a load while Loading does nothing; a stale High failure after the move to Medium does nothing"] = new(r =>
            {
                r.Ads.LoadInterstitial();
                r.Ads.LoadInterstitial();
                r.Event(() => Ad(r, H).RaiseFailed());
                // By now the current tier is Medium. If the handler did not check that, this
                // repeat would log High's missing inventory again and push the waterfall on while
                // Medium is still loading.
                r.Event(() => Ad(r, H).RaiseFailed());
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:iad:LoadRequest_M_Ecpm"],
            [$"iad:load {H}", $"iad:load {M}"], "M", AdLoadingStatus.Loading, false, false, 1, 1),

        ["an ad loaded twice on one object reports each event once per binding"] = new(r =>
            {
                r.Ads.LoadInterstitial();
                r.Event(() => Ad(r, H).RaiseFailed());
                r.Event(() => Ad(r, M).RaiseFailed());
                r.Event(() => Ad(r, L).RaiseLoaded());
                r.Ads.ShowInterstitial();
                r.Event(() => Ad(r, L).RaiseOpening());
                // Still Low: a second Low load binds the same object's handlers again.
                Ad(r, L).LoadedState = false;
                // Each load attaches the handlers to the object again without removing the earlier
                // ones. After this second load the Low object carries two sets, so the single
                // loaded event below writes the Loaded_L_Ecpm line twice. A closed ad avoids this
                // because it is replaced by a new object.
                r.Ads.LoadInterstitial();
                r.Event(() => Ad(r, L).RaiseLoaded());
            },
            ["ZQ >> Admob:iad:LoadRequest_H_Ecpm", "ZQ >> Admob:iad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:iad:LoadRequest_M_Ecpm", "ZQ >> Admob:iad:NoInventory_M_Ecpm :: " + FullScreenRig.NoFillText(M),
             "ZQ >> Admob:iad:LoadRequest_L_Ecpm", "ZQ >> Admob:iad:Loaded_L_Ecpm", "ZQ >> Admob:iad:ShowCall_L_Ecmp",
             "ZQ >> Admob:iad:WillDisplay", "ZQ >> Admob:iad:Displayed_L_Ecpm",
             "ZQ >> Admob:iad:LoadRequest_L_Ecpm", "ZQ >> Admob:iad:Loaded_L_Ecpm", "ZQ >> Admob:iad:Loaded_L_Ecpm"],
            [$"iad:load {H}", $"iad:load {M}", $"iad:load {L}", $"iad:show {L}", $"iad:load {L}"],
            "L", AdLoadingStatus.Loaded, true, false, 1, 1),
    };

    /// <summary>
    /// Only the names go to xUnit, as the scenarios hold delegates; the test looks the scenario up
    /// again by its key. A new dictionary entry therefore becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Names => new(Scenarios.Keys);

    [Theory, MemberData(nameof(Names))]
    public void The_waterfall_writes_its_lines_and_calls_and_ends_in_its_state(string name)
    {
        var s = Scenarios[name];
        using var r = new FullScreenRig();
        s.Run(r);
        Assert.Equal(s.Lines, r.Log);
        // Calls are compared in order, so a replacement created before the old ad is destroyed
        // would fail here even though the end state is the same.
        Assert.Equal(s.Calls, r.Net.Calls);
        Assert.Equal(s.Tier, FullScreenRig.InterstitialTier);
        Assert.Equal(s.Status, MediationHandler.iAdStatus);
        Assert.Equal(s.Ready, r.Ads.IsInterstitialAdReady());
        Assert.Equal(s.Failed, r.Ads.isInterstitialADFailed);
        Assert.Equal(s.MediumEntries, FallbackDelegates.Count(AdmobAdsManager.mediumECPM));
        Assert.Equal(s.LowEntries, FallbackDelegates.Count(AdmobAdsManager.lowEcpm));
        s.Also?.Invoke(r);
    }

    // The gates in front of the load: FormatHarnessTests.A_closed_gate_makes_the_load_do_nothing_at_all.

    public static TheoryData<int, string, string[], string[]> VideoCases => new()
    {
        // memory MB, video tier -> ShowInterstitial lines (nothing loaded), ShowVideo lines
        { 4096, "H", ["ZQ >> Admob:iad:ShowCall_H_Ecpm"], ["ZQ >> Admob:vad:ShowCall_H_Ecpm"] },
        { 4096, "M", ["ZQ >> Admob:iad:ShowCall_H_Ecpm"], ["ZQ >> Admob:vad:ShowCall_M_Ecpm"] },
        { 4096, "L", ["ZQ >> Admob:iad:ShowCall_H_Ecpm"], ["ZQ >> Admob:vad:ShowCall_L_Ecpm"] },
        // Below 1600 MB the interstitial show is closed; the video show tests only the device switch.
        { 1599, "H", [], ["ZQ >> Admob:vad:ShowCall_H_Ecpm"] },
        { 1024, "H", [], [] },
    };

    /// <summary>
    /// The memory rows separate two checks. At 1599 MB the interstitial's show is silent while the
    /// video show still writes its line, and at 1024 MB both are silent. The interstitial lines
    /// stay at High in all rows, because the video tier has flags of its own.
    /// </summary>
    [Theory, MemberData(nameof(VideoCases))]
    public void The_video_interstitial_shows_nothing_and_LoadVideo_throws(int memory, string tier, string[] iadLines, string[] vadLines)
    {
        using var r = new FullScreenRig(memory);
        (AdmobAdsManager.Video_High_Ecpm, AdmobAdsManager.Video_Medium_Ecpm, AdmobAdsManager.Video_Low_Ecpm) = (tier == "H", tier == "M", tier == "L");
        r.Ads.ShowInterstitial();
        Assert.Equal(iadLines, r.Log);
        // Cleared so that the next comparison sees the lines of ShowVideo alone.
        r.Log.Clear();
        r.Ads.ShowVideo();
        Assert.Equal(vadLines, r.Log);
        Assert.False(r.Ads.IsVideoAdReady());
        Assert.Throws<NotImplementedException>(() => r.Ads.LoadVideo());
        // Called through the base type as well, so that both ways of reaching LoadVideo are known
        // to throw, even if one method were to hide the other.
        Assert.Throws<NotImplementedException>(() => ((MediationHandler)r.Ads).LoadVideo());
        Assert.Empty(r.Net.Calls);
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.vAdStatus);
        // Neither count can be negative, so a sum of zero means that both lists are empty.
        Assert.Equal(0, FallbackDelegates.Count(AdmobAdsManager.videomediumEcpm) + FallbackDelegates.Count(AdmobAdsManager.videoLowEcpm));
    }

    [Fact]
    public void The_inspector_rows_describe_the_interstitial_and_the_video_interstitial()
    {
        using var r = new FullScreenRig();
        // Leaves the two formats in different states, one loading and one untouched, so a row
        // filled from the wrong format's fields would show up below.
        r.Ads.LoadInterstitial();
        var rows = r.Ads.DescribeFormats().Where(f => f.Format is "iad" or "vad").ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal(("iad", "High", "Loading", false, (bool?)false, 1, 0), (rows[0].Format, rows[0].Tier, rows[0].Status, rows[0].Ready, rows[0].Failed, rows[0].MediumEntries, rows[0].LowEntries));
        Assert.Equal([H, M, L], rows[0].AdUnits);
        // Failed is null here, not false: the video row reports no latch value at all, whereas the
        // interstitial's latch is present and open.
        Assert.Equal(("vad", "High", "NotLoaded", false, (bool?)null), (rows[1].Format, rows[1].Tier, rows[1].Status, rows[1].Ready, rows[1].Failed));
        Assert.Equal([FullScreenRig.Unit(2, 1), FullScreenRig.Unit(2, 2), FullScreenRig.Unit(2, 3)], rows[1].AdUnits);
    }
}
