/*
 * Runs the rewarded interstitial waterfall, High then Medium then Low, against a fake ad network
 * and checks what it logs, requests and pays. The Scenarios table pairs a script with its expected
 * outcome; one theory looks the script up by name, plays it on a new rig and compares the two.
 * Scripts begin with LoadedAt, which fails the tiers above the wanted one and fills that one, then
 * show the ad and raise its events through the rig. The remaining tests cover an exhausted
 * waterfall, the order of paid event and dismissal, the gates before a load, and the inspector
 * row.
 */
namespace Offroad.Tests.Game.Ads;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. That matters because the status, the
/// tier and the fallback entries are read from static members: a second test loading at the same
/// time would change the values compared here.
/// </summary>
[Collection(EngineCollection.Name)]
public class RewardedInterstitialTests
{
    private static readonly string H = FullScreenRig.Unit(6, 1), M = FullScreenRig.Unit(6, 2), L = FullScreenRig.Unit(6, 3);
    /// <summary>
    /// The index is the tier number used by LoadedAt and Orders. Static initialisers run in textual
    /// order, so this array must stay below the three ids, or it would be filled with nulls.
    /// </summary>
    private static readonly string[] Units = [H, M, L];

    /// <summary>
    /// These three lines carry no ZQ prefix in the log. They are spelled out whole because the log
    /// is compared exactly and in order.
    /// </summary>
    private const string Presented = "Rewarded interstitial ad has presented.";
    private const string Dismissed = "Rewarded interstitial ad has dismissed presentation.";
    private const string PaidLine = "Rewarded interstitial ad has received a paid event.";

    /// <summary>
    /// Takes the newest request, since a unit can be requested again: after a dismissal at High
    /// there are two loads for H. Last throws if the unit was never requested, so the frame that
    /// moves the waterfall on must have run first.
    /// </summary>
    private static PendingLoad<IRewardedInterstitialAd> Load(FullScreenRig r, string unit) =>
        r.Net.RewardedInterstitialLoads.Last(l => l.AdUnitId == unit);

    /// <summary>
    /// Call this only once the newest load of the unit has succeeded. After a dismissal has
    /// requested High again, it looks at that new, still pending load and not at the ad that was
    /// shown.
    /// </summary>
    private static FakeFullScreenAd Ad(FullScreenRig r, string unit) => (FakeFullScreenAd)Load(r, unit).Ad!;

    /// <summary>Loads down the waterfall until <paramref name="tier"/> (0 High, 1 Medium, 2 Low) fills.</summary>
    private static void LoadedAt(FullScreenRig r, int tier)
    {
        r.Ads.LoadRewardedInterstitial();
        // For tier 2 this fails High and then Medium, and Low fills below. Each pass needs its
        // frame at the end, because the request for the next tier is made there; without it the
        // next Load call would find no request and throw.
        for (var t = 0; t < tier; t++)
        {
            var failing = Load(r, Units[t]);
            // The failure writes its plain line where the network calls back, and posts the rest.
            var before = r.Snapshot();
            // The snapshot taken before the callback must still match after it, which proves that
            // the move to the next tier waits for the frame.
            failing.Fail();
            Assert.Equal(before, r.Snapshot());
            r.Frame();
        }
        // No frame follows, because a fill takes effect inside the network's callback. A script
        // can therefore show the ad straight after LoadedAt.
        Load(r, Units[tier]).Succeed();
    }

    /// <summary>
    /// Lines and Calls are the complete sequences, not samples. Rewards lists each named callback
    /// with its count, as in "riad=0,rad=1", and is empty when the script makes none. The two entry
    /// counts belong to the fallback delegates of Medium and Low: a High request leaves 1 and 0,
    /// and moving on to Medium turns that into 0 and 1.
    /// </summary>
    public sealed record Scenario(Action<FullScreenRig> Run, string[] Lines, string[] Calls, string Tier, AdLoadingStatus Status,
        string Rewards, bool Ready, int MediumEntries, int LowEntries);

    public static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["inventory at High: loaded where the network calls back, the status stays Loading"] = new(r => LoadedAt(r, 0),
            ["ZQ >> Admob:riad:LoadRequest_H_Ecpm", "ZQ >> Admob:riad:Loaded_H_ECPM"],
            [$"riad:load {H}"], "H", AdLoadingStatus.Loading, "", true, 1, 0),

        ["no inventory at High, inventory at Medium"] = new(r => LoadedAt(r, 1),
            ["ZQ >> Admob:riad:LoadRequest_H_Ecpm", "Failed to load the ad. (reason: No fill for " + H + ")",
             "ZQ >> Admob:riad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H), "ZQ >> Admob:riad:LoadRequest_M_Ecpm",
             "ZQ >> Admob:riad:Loaded_M_ECPM"],
            [$"riad:load {H}", $"riad:load {M}"], "M", AdLoadingStatus.Loading, "", true, 0, 1),

        ["shown at High and dismissed: paid once, flags High, a new High request"] = new(r =>
            {
                // No paid event is raised in this script, so the single payment comes from the
                // dismissal. The same dismissal requests High again, which is why the row ends
                // Loading and not ready.
                LoadedAt(r, 0);
                r.Ads.ShowRewardedInterstitialAd(r.Callback("cb"));
                r.Event(() => Ad(r, H).Raise("present"));
                r.Event(() => Ad(r, H).Raise("dismiss"));
            },
            ["ZQ >> Admob:riad:LoadRequest_H_Ecpm", "ZQ >> Admob:riad:Loaded_H_ECPM", "ZQ >> Admob:riad:ShowCall_H_ECPM",
             "ZQ >> Admob:riad:WillDisplay_H_ECPM", Presented, "ZQ >> Admob:riad:Displayed_H_Ecpm", Dismissed,
             "ZQ >> Admob:riad:Closed_H_Ecpm", "ZQ >> Admob:riad:LoadRequest_H_Ecpm"],
            [$"riad:load {H}", $"riad:show {H}", $"riad:load {H}"], "H", AdLoadingStatus.Loading, "cb=1", false, 1, 0),

        ["a show whose tier has no ad while another tier holds one: the show-call line only"] = new(r =>
            {
                LoadedAt(r, 1);
                // The Medium ad's paid event moves the flags to High while the Medium ad is still held.
                r.Event(() => Ad(r, M).Raise("paid"));
                // Readiness does not follow the tier: the flags say High, yet the held Medium ad
                // keeps the answer true. The show below looks at High only, so no show call
                // reaches the network and the callback count stays 0. The Low entry, 1 after the
                // Medium load, is gone as well.
                Assert.True(r.Ads.IsRewardedInterstitialAdReady());
                r.Ads.ShowRewardedInterstitialAd(r.Callback("cb"));
            },
            ["ZQ >> Admob:riad:LoadRequest_H_Ecpm", "Failed to load the ad. (reason: No fill for " + H + ")",
             "ZQ >> Admob:riad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H), "ZQ >> Admob:riad:LoadRequest_M_Ecpm",
             "ZQ >> Admob:riad:Loaded_M_ECPM", PaidLine, "ZQ >> give reward to user after watching riAd_M_Ecpm",
             "ZQ >> Admob:riad:ShowCall_H_ECPM"],
            [$"riad:load {H}", $"riad:load {M}"], "H", AdLoadingStatus.Loading, "cb=0", true, 0, 0),

        ["a failed presentation at High: NotLoaded, the ad still counts as loaded"] = new(r =>
            {
                // A failed presentation neither pays nor requests a new ad: the calls end with the
                // show, and the format still answers ready while its status is NotLoaded.
                LoadedAt(r, 0);
                r.Ads.ShowRewardedInterstitialAd(r.Callback("cb"));
                r.Event(() => Ad(r, H).Raise("failedToPresent"));
            },
            ["ZQ >> Admob:riad:LoadRequest_H_Ecpm", "ZQ >> Admob:riad:Loaded_H_ECPM", "ZQ >> Admob:riad:ShowCall_H_ECPM",
             "ZQ >> Admob:riad:WillDisplay_H_ECPM", "ZQ >> Admob:riad:FailedToShow:HECPM"],
            [$"riad:load {H}", $"riad:show {H}"], "H", AdLoadingStatus.NotLoaded, "cb=0", true, 1, 0),

        ["a failed presentation at Low writes its plain line first"] = new(r =>
            {
                // Both upper tiers fail first, so Low is the one shown. Its entry count stays 1,
                // and the tier stays at Low after the failed presentation.
                LoadedAt(r, 2);
                r.Ads.ShowRewardedInterstitialAd(r.Callback("cb"));
                r.Event(() => Ad(r, L).Raise("failedToPresent"));
            },
            ["ZQ >> Admob:riad:LoadRequest_H_Ecpm", "Failed to load the ad. (reason: No fill for " + H + ")",
             "ZQ >> Admob:riad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H), "ZQ >> Admob:riad:LoadRequest_M_Ecpm",
             "Failed to load the ad. (reason: No fill for " + M + ")",
             "ZQ >> Admob:riad:NoInventory_M_Ecpm :: " + FullScreenRig.NoFillText(M), "ZQ >> Admob:riad:LoadRequest_L_Ecpm",
             "ZQ >> Admob:riad:Loaded_L_ECPM", "ZQ >> Admob:riad:ShowCall_L_ECPM", "ZQ >> Admob:riad:WillDisplay_L_ECPM",
             "Rewarded interstitial ad has failed to present.", "ZQ >> Admob:riad:FailedToShow:LECPM"],
            [$"riad:load {H}", $"riad:load {M}", $"riad:load {L}", $"riad:show {L}"], "L", AdLoadingStatus.NotLoaded, "cb=0", true, 0, 1),

        ["a rewarded video show before the dismissal replaces the callback: the video's is paid"] = new(r =>
            {
                // Both formats store their callback in the same place. The video show finds
                // nothing loaded but stores its callback and starts its own load, so the dismissal
                // that follows pays "rad" once and "riad" not at all.
                LoadedAt(r, 0);
                r.Ads.ShowRewardedInterstitialAd(r.Callback("riad"));
                r.Ads.ShowRewardedVideo(r.Callback("rad"));
                r.Event(() => Ad(r, H).Raise("dismiss"));
            },
            ["ZQ >> Admob:riad:LoadRequest_H_Ecpm", "ZQ >> Admob:riad:Loaded_H_ECPM", "ZQ >> Admob:riad:ShowCall_H_ECPM",
             "ZQ >> Admob:riad:WillDisplay_H_ECPM", "ZQ >> Admob:rad:ShowCall_H_Ecpm", "ZQ >> Admob:rad:LoadRequest_H_Ecpm",
             Dismissed, "ZQ >> Admob:riad:Closed_H_Ecpm", "ZQ >> Admob:riad:LoadRequest_H_Ecpm"],
            [$"riad:load {H}", $"riad:show {H}", $"rad:load {FullScreenRig.Unit(5, 1)}", $"riad:load {H}"],
            "H", AdLoadingStatus.Loading, "riad=0,rad=1", false, 1, 0),
    };

    /// <summary>
    /// Only the key is handed to xUnit, and the test looks the row up again. A script is a
    /// delegate, which xUnit could not serialise to list the cases one by one.
    /// </summary>
    public static TheoryData<string> Names => new(Scenarios.Keys);

    [Theory, MemberData(nameof(Names))]
    public void The_waterfall_writes_its_lines_and_calls_and_ends_in_its_state(string name)
    {
        var s = Scenarios[name];
        using var r = new FullScreenRig();
        s.Run(r);
        Assert.Equal(s.Lines, r.Log);
        Assert.Equal(s.Calls, r.Net.Calls);
        Assert.Equal(s.Tier, FullScreenRig.RewardedInterstitialTier);
        Assert.Equal(s.Status, MediationHandler.riAdStatus);
        // Callbacks are joined in the order the rig lists them, so a row with two callbacks must
        // name them in that order.
        Assert.Equal(s.Rewards, string.Join(",", r.Rewards.Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal(s.Ready, r.Ads.IsRewardedInterstitialAdReady());
        Assert.Equal(s.MediumEntries, FallbackDelegates.Count(AdmobAdsManager.RewardInterstitialMediumECPM));
        Assert.Equal(s.LowEntries, FallbackDelegates.Count(AdmobAdsManager.RewardInterstitialLowECPM));
    }

    [Fact]
    public void No_inventory_at_any_tier_ends_at_High_and_the_next_load_starts_at_High()
    {
        using var r = new FullScreenRig();
        r.Ads.LoadRewardedInterstitial();
        // Each failure needs its own frame before the next unit can be failed, so the loop relies
        // on Units being in waterfall order.
        foreach (var unit in Units)
        {
            Load(r, unit).Fail();
            r.Frame();
        }
        Assert.Equal([$"riad:load {H}", $"riad:load {M}", $"riad:load {L}"], r.Net.Calls);
        Assert.Equal("ZQ >> Admob:riad:NoInventory_L_Ecpm :: " + FullScreenRig.NoFillText(L), r.Log[^1]);
        Assert.Equal(("H", AdLoadingStatus.NoInventory, false), (FullScreenRig.RewardedInterstitialTier, MediationHandler.riAdStatus,
            r.Ads.IsRewardedInterstitialAdReady()));
        // An exhausted waterfall does not block this format. The next load goes out at High again,
        // making four calls: three from the walk down and this one.
        r.Ads.LoadRewardedInterstitial();
        Assert.Equal($"riad:load {H}", r.Net.Calls[^1]);
        Assert.Equal(4, r.Net.Calls.Count);
    }

    /// <summary>
    /// Three tiers times two orders give six cases.
    /// </summary>
    public static TheoryData<int, bool> Orders => new()
    {
        // tier (0 High, 1 Medium, 2 Low), the paid event reported before the dismissal
        { 0, true }, { 0, false }, { 1, true }, { 1, false }, { 2, true }, { 2, false },
    };

    [Theory, MemberData(nameof(Orders))]
    public void A_watched_ad_pays_once_whichever_order_the_paid_event_and_the_dismissal_come_in(int tier, bool paidFirst)
    {
        using var r = new FullScreenRig();
        LoadedAt(r, tier);
        r.Ads.ShowRewardedInterstitialAd(r.Callback("cb"));
        // Held in a local because a dismissal requests High again. At tier 0 a later Ad(r, H)
        // would look at that new load, and the repeated events would miss the ad that was shown.
        var ad = Ad(r, Units[tier]);
        r.Event(() => ad.Raise("present"));
        ad.EarnedRewardCallback!(new Reward("coins", 1)); // the earned-reward callback pays nothing
        Assert.Equal(0, r.RewardsOf("cb"));
        // Counted before the paid event and the dismissal, so that skipping this many calls leaves
        // just those the two events and the repeated dismissal cause.
        var calls = r.Net.Calls.Count;
        if (paidFirst)
        {
            r.Event(() => ad.Raise("paid"));
            Assert.Equal(0, r.RewardsOf("cb")); // the paid event pays nothing
            r.Event(() => ad.Raise("dismiss"));
        }
        else
        {
            r.Event(() => ad.Raise("dismiss"));
            r.Event(() => ad.Raise("paid"));
        }
        // A repeated dismissal report pays no second time.
        r.Event(() => ad.Raise("dismiss"));

        Assert.Equal(1, r.RewardsOf("cb"));
        // Picks the tier's letter by index: tier 1 gives M, so the line looked for is
        // Closed_M_Ecpm. It must appear once although the dismissal is reported twice.
        var tierWord = "HML"[tier];
        Assert.Equal(1, r.Log.Count(l => l == $"ZQ >> Admob:riad:Closed_{tierWord}_Ecpm"));
        Assert.Equal([$"riad:load {H}"], r.Net.Calls.Skip(calls)); // the next ad requested at High, once
        Assert.Equal(("H", AdLoadingStatus.Loading), (FullScreenRig.RewardedInterstitialTier, MediationHandler.riAdStatus));
        Assert.False(r.Ads.IsRewardedInterstitialAdReady());
    }

    public static TheoryData<string, bool, NetworkReachability, string, int, bool> Gates => new()
    {
        // case, SDK ready, network, ads switch, memory MB -> a load request is made
        { "all gates open", true, NetworkReachability.ReachableViaLocalAreaNetwork, "1", 4096, true },
        { "1024 MB: neither the device switch nor the ads-enabled check applies", true, NetworkReachability.ReachableViaCarrierDataNetwork, "1", 1024, true },
        { "SDK not ready", false, NetworkReachability.ReachableViaLocalAreaNetwork, "1", 4096, false },
        { "offline", true, NetworkReachability.NotReachable, "1", 4096, false },
        { "ads switch off", true, NetworkReachability.ReachableViaLocalAreaNetwork, "0", 4096, false },
    };

    [Theory, MemberData(nameof(Gates))]
    public void A_closed_gate_makes_the_load_do_nothing_at_all(string @case, bool ready, NetworkReachability network, string adsSwitch,
        int memory, bool loads)
    {
        using var r = new FullScreenRig(memory, network, ready);
        // The switch is static, so it is set after the rig is built and before the load reads it.
        Constantss.adsRemoteConfigStatus = adsSwitch;
        r.Ads.LoadRewardedInterstitial();
        // The case text is passed as the message, so a failure names the gate. An open gate must
        // give exactly one call, not merely some.
        Assert.True(loads == (r.Net.Calls.Count == 1), @case);
        Assert.Equal(loads ? AdLoadingStatus.Loading : AdLoadingStatus.NotLoaded, MediationHandler.riAdStatus);
        // A High request adds one entry to Medium's delegate, so a closed gate must leave 0 here
        // too.
        Assert.Equal(loads ? 1 : 0, FallbackDelegates.Count(AdmobAdsManager.RewardInterstitialMediumECPM));
        // A second load while one is in flight (or ready) does nothing either.
        r.Ads.LoadRewardedInterstitial();
        Assert.Equal(loads ? 1 : 0, r.Net.Calls.Count);
    }

    [Fact]
    public void The_inspector_row_describes_the_format()
    {
        using var r = new FullScreenRig();
        LoadedAt(r, 0);
        var row = r.Ads.DescribeFormats().Single(f => f.Format == "riad");
        // Failed is null here, while the rewarded video row has false. Ready is true beside
        // "Loading" because a fill leaves the status unchanged.
        Assert.Equal(("High", "Loading", true, (bool?)null, 1, 0), (row.Tier, row.Status, row.Ready, row.Failed, row.MediumEntries, row.LowEntries));
        Assert.Equal(Units, row.AdUnits);
    }
}
