/*
 * Checks the rewarded video format: its waterfall over three ad units, its reward callback and the
 * replacement of ad objects after a close. Each Scenarios row plays a script on a new rig, raising
 * network events on the newest object of a unit, and one theory compares log, calls, tier, status,
 * rewards and fallback entries before running the row's extra check. In the scripts a show stores
 * the callback, an earned reward pays it and reloads at High, and a close then arrives for an
 * object that may no longer be current. Further tests follow the reloaded ad to its next show, and
 * cover closed gates and the inspector row.
 */
namespace Offroad.Tests.Game.Ads;

/// <summary>
/// The tier, the status, the stored callback and the fallback delegates are static, so these tests
/// must not overlap with others that use them. xUnit runs the tests of one collection one after
/// another.
/// </summary>
[Collection(EngineCollection.Name)]
public class RewardedVideoTests
{
    private static readonly string H = FullScreenRig.Unit(5, 1), M = FullScreenRig.Unit(5, 2), L = FullScreenRig.Unit(5, 3);

    /// <param name="Rewards">Calls of each named callback, "a=1,b=0".</param>
    public sealed record Scenario(Action<FullScreenRig> Run, string[] Lines, string[] Calls, string Tier, AdLoadingStatus Status,
        string Rewards, bool Failed, int MediumEntries, int LowEntries, Action<FullScreenRig>? Also = null);

    /// <summary>The newest object of a unit (a closed tier's object is replaced by a new one).</summary>
    private static FakeRewarded Ad(FullScreenRig r, string unit) => r.Net.Rewardeds.Last(i => i.AdUnitId == unit);

    /// <summary>The network shows the ad: from then on it no longer reports it loaded.</summary>
    private static void Shown(FullScreenRig r, string unit) => Ad(r, unit).LoadedState = false;

    /// <summary>
    /// Leaves the format at Medium with a loaded ad. The High failure has to come first, since it
    /// is what moves the waterfall on and requests Medium.
    /// </summary>
    private static void MediumLoaded(FullScreenRig r)
    {
        r.Ads.LoadRewardedVideo();
        r.Event(() => Ad(r, H).RaiseFailed());
        r.Event(() => Ad(r, M).RaiseLoaded());
    }

    /// <summary>
    /// The log that MediumLoaded leaves behind, shared by the rows that start with it. It must stay
    /// above Scenarios: static initialisers run in textual order, and Concat would throw on a null
    /// array.
    /// </summary>
    private static readonly string[] MediumLoadedLines =
    [
        "ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
        "ZQ >> Admob:rad:LoadRequest_M_Ecpm", "ZQ >>BindRewarded2", "ZQ >> Admob:rad:Loaded_M_Ecpm",
    ];

    private static string[] Concat(params string[][] parts) => parts.SelectMany(p => p).ToArray();

    public static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["High: shown, rewarded once, reloaded in the same action, then closed"] = new(r =>
            {
                r.Ads.LoadRewardedVideo();
                r.Event(() => Ad(r, H).RaiseLoaded());
                // The two delegates are combined, so one earned reward runs both in order: the
                // first raises the count to cb=1 and the second writes "Reward Successfully
                // Given!".
                r.Ads.ShowRewardedVideo(r.Callback("cb") + r.Ads.EventGiveReward);
                Shown(r, H);
                r.Event(() => Ad(r, H).RaiseOpening());
                // The reward pays and reloads before the close arrives. At that moment the only
                // High object is the one on screen, so the reload lands on it, and the close has
                // to pass that load on to a replacement.
                r.Event(() => Ad(r, H).RaiseEarnedReward());
                Assert.Equal(AdLoadingStatus.Loading, MediationHandler.rAdStatus); // the reload, on the shown object
                r.Event(() => Ad(r, H).RaiseClosed());
            },
            ["ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:Loaded_H_Ecpm", "ZQ >> Admob:rad:ShowCall_H_Ecpm",
             "ZQ >> Admob:rad:WillDisplay_H_Ecpm", "ZQ >> Admob:rad:Displayed_H_Ecpm",
             "ZQ >> give reward to user after watching rAd_H_Ecpm", "Reward Successfully Given!",
             // The reload bound the shown object's handlers a second time, so its close is reported twice.
             "ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:Closed_H_Ecpm", "ZQ >> Admob:rad:Closed_H_Ecpm"],
            // The first close replaces the shown object and hands the reload on to the new one; the second report
            // of that close finds its object already replaced.
            [$"rad:load {H}", $"rad:show {H}", $"rad:load {H}", $"rad:create {H}", $"rad:load {H}"],
            "H", AdLoadingStatus.NotLoaded, "cb=1", false, 0, 0,
            r =>
            {
                // The ready check answers for the new object, which is loading the reload's ad.
                Assert.Same(r.Net.Rewardeds.Last(), r.Ads.rewardBasedVideoHighEcpm);
                // One load, although the close was reported twice. If the second report also
                // handed the reload on, this would be 2.
                Assert.Equal(1, r.Net.Rewardeds.Last().Loads);
                Assert.False(r.Ads.IsRewardedAdReady());
            }),

        ["first callback with nothing loaded, second on a loaded ad: only the second is paid"] = new(r =>
            {
                // With nothing loaded, this show starts the load itself and keeps its callback.
                // The second show overwrites that callback, so the one earned reward counts for
                // "second" and "first" stays at 0.
                r.Ads.ShowRewardedVideo(r.Callback("first"));
                r.Event(() => Ad(r, H).RaiseLoaded());
                r.Ads.ShowRewardedVideo(r.Callback("second"));
                Shown(r, H);
                r.Event(() => Ad(r, H).RaiseEarnedReward());
            },
            ["ZQ >> Admob:rad:ShowCall_H_Ecpm", "ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:Loaded_H_Ecpm",
             "ZQ >> Admob:rad:ShowCall_H_Ecpm", "ZQ >> Admob:rad:WillDisplay_H_Ecpm",
             "ZQ >> give reward to user after watching rAd_H_Ecpm", "ZQ >> Admob:rad:LoadRequest_H_Ecpm"],
            [$"rad:load {H}", $"rad:show {H}", $"rad:load {H}"], "H", AdLoadingStatus.Loading, "first=0,second=1", false, 1, 0),

        ["Medium rewarded: the tier is High at once, and the Medium close that follows does nothing"] = new(r =>
            {
                // The reward sets the tier to High and requests it there, so the Medium close
                // finds its tier no longer current: it writes no line and creates no object. The
                // Single in the last check fails if a second Medium object had been made.
                MediumLoaded(r);
                r.Ads.ShowRewardedVideo(r.Callback("cb"));
                Shown(r, M);
                r.Event(() => Ad(r, M).RaiseOpening());
                r.Event(() => Ad(r, M).RaiseEarnedReward());
                r.Event(() => Ad(r, M).RaiseClosed());
            },
            Concat(MediumLoadedLines,
                ["ZQ >> Admob:rad:ShowCall_M_Ecpm", "ZQ >> Admob:rad:WillDisplay_M_Ecpm", "ZQ >> Admob:rad:Displayed_M_Ecpm",
                 "ZQ >> give reward to user after watching rAd_M_Ecpm", "ZQ >> Admob:rad:LoadRequest_H_Ecpm"]),
            [$"rad:load {H}", $"rad:load {M}", $"rad:show {M}", $"rad:load {H}"],
            // The failed High load's entry is dropped by the Medium load; the reload at High adds one.
            "H", AdLoadingStatus.Loading, "cb=1", false, 1, 0,
            r => Assert.Same(r.Net.Rewardeds.Single(x => x.AdUnitId == M), r.Ads.rewardBasedVideoMediumEcpm)),

        ["a Medium ad closed without a reward: replaced, the tier stays Medium, no callback"] = new(r =>
            {
                // Without a reward the tier is still Medium when the close comes, so the close is
                // handled. It creates a new Medium object but does not load it, which is why the
                // calls end with the create and the status is NotLoaded.
                MediumLoaded(r);
                r.Ads.ShowRewardedVideo(r.Callback("cb"));
                Shown(r, M);
                r.Event(() => Ad(r, M).RaiseOpening());
                r.Event(() => Ad(r, M).RaiseClosed());
            },
            Concat(MediumLoadedLines,
                ["ZQ >> Admob:rad:ShowCall_M_Ecpm", "ZQ >> Admob:rad:WillDisplay_M_Ecpm", "ZQ >> Admob:rad:Displayed_M_Ecpm",
                 "ZQ >> Admob:rad:Closed"]),
            [$"rad:load {H}", $"rad:load {M}", $"rad:show {M}", $"rad:create {M}"],
            "M", AdLoadingStatus.NotLoaded, "cb=0", false, 0, 0,
            r => Assert.Same(r.Net.Rewardeds.Last(), r.Ads.rewardBasedVideoMediumEcpm)),

        ["Low rewarded, then its close does nothing"] = new(r =>
            {
                // Low behaves as Medium does: the reward returns the tier to High, and the later
                // close is ignored. The entries end at 1 and 0 because the reload at High adds
                // Medium's fallback again.
                r.Ads.LoadRewardedVideo();
                r.Event(() => Ad(r, H).RaiseFailed());
                r.Event(() => Ad(r, M).RaiseFailed());
                r.Event(() => Ad(r, L).RaiseLoaded());
                r.Ads.ShowRewardedVideo(r.Callback("cb"));
                Shown(r, L);
                r.Event(() => Ad(r, L).RaiseOpening());
                r.Event(() => Ad(r, L).RaiseEarnedReward());
                r.Event(() => Ad(r, L).RaiseClosed());
            },
            ["ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:rad:LoadRequest_M_Ecpm", "ZQ >>BindRewarded2", "ZQ >> Admob:rad:NoInventory_M_Ecpm :: " + FullScreenRig.NoFillText(M),
             "ZQ >> Admob:rad:LoadRequest_L_Ecpm", "ZQ >> Admob:rad:Loaded_L_Ecpm", "ZQ >> Admob:rad:ShowCall_L_Ecpm",
             "ZQ >> Admob:rad:WillDisplay_L_Ecpm", "ZQ >> Admob:rad:Displayed_L_ecpm",
             "ZQ >> give reward to user after watching rAd_L_Ecpm", "ZQ >> Admob:rad:LoadRequest_H_Ecpm"],
            [$"rad:load {H}", $"rad:load {M}", $"rad:load {L}", $"rad:show {L}", $"rad:load {H}"],
            "H", AdLoadingStatus.Loading, "cb=1", false, 1, 0),

        ["no inventory at any tier: a new Low object, the latch, and later loads and shows load nothing"] = new(r =>
            {
                r.Ads.LoadRewardedVideo();
                r.Event(() => Ad(r, H).RaiseFailed());
                r.Event(() => Ad(r, M).RaiseFailed());
                r.Event(() => Ad(r, L).RaiseFailed());
                // The latch is set by now, so this load writes no line and makes no call. The show
                // after it writes its show-call line and stores the callback, but starts no load
                // either.
                r.Ads.LoadRewardedVideo();
                r.Ads.ShowRewardedVideo(r.Callback("cb"));
            },
            ["ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:rad:LoadRequest_M_Ecpm", "ZQ >>BindRewarded2", "ZQ >> Admob:rad:NoInventory_M_Ecpm :: " + FullScreenRig.NoFillText(M),
             "ZQ >> Admob:rad:LoadRequest_L_Ecpm", "ZQ >> Admob:rad:NoInventory_L_Ecpm :: " + FullScreenRig.NoFillText(L),
             "ZQ >> Admob:rad:ShowCall_H_Ecpm"],
            [$"rad:load {H}", $"rad:load {M}", $"rad:load {L}", $"rad:create {L}"],
            "H", AdLoadingStatus.NoInventory, "cb=0", true, 0, 1,
            r =>
            {
                Assert.Same(r.Net.Rewardeds.Last(), r.Ads.rewardBasedVideoLowEcpm);
                Assert.NotNull(AdmobAdsManager.NotifyReward); // stored even though nothing could be shown
            }),

        ["failed to show at Low: back to High"] = new(r =>
            {
                // The failure returns the tier to High without requesting anything, so Low's entry
                // from the walk down is still there and the counts end at 0 and 1.
                r.Ads.LoadRewardedVideo();
                r.Event(() => Ad(r, H).RaiseFailed());
                r.Event(() => Ad(r, M).RaiseFailed());
                r.Event(() => Ad(r, L).RaiseLoaded());
                r.Ads.ShowRewardedVideo(r.Callback("cb"));
                r.Event(() => Ad(r, L).RaiseFailedToShow());
            },
            ["ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:NoInventory_H_Ecpm :: " + FullScreenRig.NoFillText(H),
             "ZQ >> Admob:rad:LoadRequest_M_Ecpm", "ZQ >>BindRewarded2", "ZQ >> Admob:rad:NoInventory_M_Ecpm :: " + FullScreenRig.NoFillText(M),
             "ZQ >> Admob:rad:LoadRequest_L_Ecpm", "ZQ >> Admob:rad:Loaded_L_Ecpm", "ZQ >> Admob:rad:ShowCall_L_Ecpm",
             "ZQ >> Admob:rad:WillDisplay_L_Ecpm", "ZQ >> Admob:rad:FailedToShow"],
            [$"rad:load {H}", $"rad:load {M}", $"rad:load {L}", $"rad:show {L}"],
            "H", AdLoadingStatus.NotLoaded, "cb=0", false, 0, 1),

        ["failed to show at Medium: the tier and its object stay"] = new(r =>
            {
                // Unlike Low, Medium keeps its tier when the show fails. No object is created and
                // no load is made, so the calls end with the show.
                MediumLoaded(r);
                r.Ads.ShowRewardedVideo(r.Callback("cb"));
                r.Event(() => Ad(r, M).RaiseFailedToShow());
            },
            Concat(MediumLoadedLines, ["ZQ >> Admob:rad:ShowCall_M_Ecpm", "ZQ >> Admob:rad:WillDisplay_M_Ecpm", "ZQ >> Admob:rad:FailedToShow"]),
            [$"rad:load {H}", $"rad:load {M}", $"rad:show {M}"], "M", AdLoadingStatus.NotLoaded, "cb=0", false, 0, 0,
            r => Assert.Same(r.Net.Rewardeds.Single(x => x.AdUnitId == M), r.Ads.rewardBasedVideoMediumEcpm)),

        ["an earned reward with no callback stored pays nothing and still reloads"] = new(r =>
            {
                // No show is made, so no callback is stored and no name appears in Rewards, which
                // makes the expected text empty. The reward line and the reload must not depend on
                // a callback being there.
                r.Ads.LoadRewardedVideo();
                r.Event(() => Ad(r, H).RaiseLoaded());
                Shown(r, H);
                r.Event(() => Ad(r, H).RaiseEarnedReward());
            },
            ["ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:Loaded_H_Ecpm",
             "ZQ >> give reward to user after watching rAd_H_Ecpm", "ZQ >> Admob:rad:LoadRequest_H_Ecpm"],
            [$"rad:load {H}", $"rad:load {H}"], "H", AdLoadingStatus.Loading, "", false, 1, 0),

        ["a close without an earned reward never pays, and the callback stays for the next show"] = new(r =>
            {
                // Only an earned reward pays, so the count stays 0 and the callback remains
                // stored. The close replaces the High object without loading the new one: there
                // was no reload to hand on, unlike in the first row.
                r.Ads.LoadRewardedVideo();
                r.Event(() => Ad(r, H).RaiseLoaded());
                r.Ads.ShowRewardedVideo(r.Callback("cb"));
                Shown(r, H);
                r.Event(() => Ad(r, H).RaiseOpening());
                r.Event(() => Ad(r, H).RaiseClosed());
            },
            ["ZQ >> Admob:rad:LoadRequest_H_Ecpm", "ZQ >> Admob:rad:Loaded_H_Ecpm", "ZQ >> Admob:rad:ShowCall_H_Ecpm",
             "ZQ >> Admob:rad:WillDisplay_H_Ecpm", "ZQ >> Admob:rad:Displayed_H_Ecpm", "ZQ >> Admob:rad:Closed_H_Ecpm"],
            [$"rad:load {H}", $"rad:show {H}", $"rad:create {H}"], "H", AdLoadingStatus.NotLoaded, "cb=0", false, 0, 0,
            r => Assert.NotNull(AdmobAdsManager.NotifyReward)),
    };

    public static TheoryData<string> Names => new(Scenarios.Keys);

    /// <summary>
    /// A new rig is built for each row, so log and calls hold nothing but what the script caused
    /// and can be compared whole.
    /// </summary>
    [Theory, MemberData(nameof(Names))]
    public void The_waterfall_and_the_reward_write_their_lines_and_calls_and_end_in_their_state(string name)
    {
        var s = Scenarios[name];
        using var r = new FullScreenRig();
        s.Run(r);
        Assert.Equal(s.Lines, r.Log);
        Assert.Equal(s.Calls, r.Net.Calls);
        Assert.Equal(s.Tier, FullScreenRig.RewardedTier);
        Assert.Equal(s.Status, MediationHandler.rAdStatus);
        Assert.Equal(s.Rewards, string.Join(",", r.Rewards.Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal(s.Failed, r.Ads.isRewardedAdFailed);
        Assert.Equal(s.MediumEntries, FallbackDelegates.Count(AdmobAdsManager.RewardVideoMediumECPM));
        Assert.Equal(s.LowEntries, FallbackDelegates.Count(AdmobAdsManager.RewardVideoLowECPM));
        // Comes last, so that an extra check which called into the format could not alter the log
        // or the calls compared above.
        s.Also?.Invoke(r);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_ad_reloaded_after_a_reward_is_the_one_the_ready_check_sees_once_the_ad_has_closed(int tier)
    {
        using var r = new FullScreenRig();
        var units = new[] { H, M, L };
        r.Ads.LoadRewardedVideo();
        // Fails the tiers above the wanted one: none for 0, High for 1, High and Medium for 2.
        for (var t = 0; t < tier; t++) r.Event(() => Ad(r, units[t]).RaiseFailed());
        r.Event(() => Ad(r, units[tier]).RaiseLoaded());
        r.Ads.ShowRewardedVideo(r.Callback("cb"));
        Shown(r, units[tier]);
        r.Event(() => Ad(r, units[tier]).RaiseOpening());
        r.Event(() => Ad(r, units[tier]).RaiseEarnedReward());
        r.Event(() => Ad(r, units[tier]).RaiseClosed());

        // Whatever tier paid, the waterfall is at High and the reload went to the object the ready check asks.
        Assert.Equal("H", FullScreenRig.RewardedTier);
        // The field is read only after the close, because at tier 0 the close swaps in a new
        // object. Read earlier, it would give the ad that has just been shown.
        var next = (FakeRewarded)r.Ads.rewardBasedVideoHighEcpm!;
        Assert.Same(Ad(r, H), next);
        // A lower bound is used because the number depends on the tier. At tier 0 the new object
        // has been loaded once; at the lower tiers the High object that failed at the start is
        // kept and loaded again, which makes two.
        Assert.True(next.Loads >= 1, "the reload never reached the High object the format now holds");
        r.Event(() => next.RaiseLoaded());
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.rAdStatus);
        Assert.True(r.Ads.IsRewardedAdReady());
        Assert.Equal("ZQ >> Admob:rad:Loaded_H_Ecpm", r.Log[^1]);

        // And the next show plays that ad.
        r.Ads.ShowRewardedVideo(r.Callback("again"));
        Assert.Equal(["ZQ >> Admob:rad:ShowCall_H_Ecpm", "ZQ >> Admob:rad:WillDisplay_H_Ecpm"], r.Log.TakeLast(2));
        // The second show has not earned its reward yet, and the first callback must not be paid
        // again by the reload or by the new show.
        Assert.Equal(1, r.RewardsOf("cb"));
    }

    // The gates in front of the load: FormatHarnessTests.A_closed_gate_makes_the_load_do_nothing_at_all.

    [Theory]
    [InlineData(false, 4096)]
    [InlineData(true, 1024)]
    public void A_show_behind_a_closed_gate_stores_no_callback(bool ready, int memory)
    {
        // The two cases close one gate each: the SDK is not initialised, or the device has 1024
        // MB. An open gate with nothing to show does store the callback, so the null check tells
        // the two situations apart.
        using var r = new FullScreenRig(memory, initialized: ready);
        r.Ads.ShowRewardedVideo(r.Callback("cb"));
        Assert.Null(AdmobAdsManager.NotifyReward);
        Assert.Empty(r.Log);
        Assert.Empty(r.Net.Calls);
    }

    [Fact]
    public void The_button_event_does_nothing_and_the_inspector_row_describes_the_format()
    {
        using var r = new FullScreenRig();
        r.Ads.ShowRewardedVideoBtnEvent();
        // Calling the earned-reward callback directly writes no line. The reward handling seen in
        // the scenarios hangs on the ad object's event instead.
        r.Ads.userEarnedRewardCallback(new Platform.Ads.Reward("coins", 5));
        Assert.Empty(r.Log);
        r.Ads.LoadRewardedVideo();
        var row = r.Ads.DescribeFormats().Single(f => f.Format == "rad");
        // Failed is false and not null, since this format has a latch to report. Ready is false
        // because the High ad has only been requested, and that request accounts for the one
        // Medium entry.
        Assert.Equal(("High", "Loading", false, (bool?)false, 1, 0), (row.Tier, row.Status, row.Ready, row.Failed, row.MediumEntries, row.LowEntries));
        Assert.Equal([H, M, L], row.AdUnits);
    }
}
