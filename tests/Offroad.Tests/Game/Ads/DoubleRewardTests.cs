/*
 * Plays a won level through to its win panel and checks what the double-reward button does to the
 * player's cash. WinRig starts a level with a given balance, and Win pays the level's reward and
 * puts up the offer when a rewarded ad is ready. A click only asks for the ad; the second payment
 * needs the earned-reward event and then one more frame. The tests touch static ad state, so they
 * sit in the engine collection, whose classes xUnit does not run in parallel.
 */
namespace Offroad.Tests.Game.Ads;

[Collection(EngineCollection.Name)]
public class DoubleRewardTests
{
    /// <summary>
    /// The amounts follow 50 per level: level 5 wins 250, so 100 becomes 350, and a watched ad
    /// makes it 600. From int.MaxValue - 300 the win leaves int.MaxValue - 50, and the second 250
    /// is cut off at the top instead of wrapping to a negative balance.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, int, int> Cases => new()
    {
        // case, level, cashin before, rewarded ready, reward earned -> cashin after, rewarded shows
        { "no rewarded ad ready: no offer", 5, 100, false, false, 350, 0 },
        { "watched to the end: level 5's reward once more", 5, 100, true, true, 600, 1 },
        { "closed without the reward: nothing more", 5, 100, true, false, 350, 1 },
        { "level 20", 20, 0, true, true, 2000, 1 },
        { "near the top: the doubled reward stops at int.MaxValue", 5, int.MaxValue - 300, true, true, int.MaxValue, 1 },
        { "the win itself stops at int.MaxValue too", 5, int.MaxValue - 100, true, true, int.MaxValue, 1 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Double_the_reward_pays_the_won_level_reward_once_and_only_for_a_watched_ad(string @case, int level, int cashin,
        bool ready, bool earned, int cashAfter, int shows)
    {
        using var rig = WinRig.Start(level, cashin, ready);
        var startCalls = rig.RewardedCalls.Count;
        rig.Win();
        var afterWin = rig.Cash;
        Assert.Equal(ready, rig.ButtonShown);
        rig.Game.RunFrames(3);
        Assert.Equal(ready, rig.ButtonShown);
        // Until pressed, the offer asks whether an ad is ready and sends nothing.
        Assert.Equal(startCalls, rig.RewardedCalls.Count);
        Assert.Null(AdmobAdsManager.NotifyReward);

        var first = rig.Game.Click("DoubleReward");
        // Click answers null when the press went through, so without an offer it must answer
        // something else.
        Assert.Equal(ready, first == null);
        Assert.False(rig.ButtonShown);
        if (ready)
        {
            Assert.Equal($"rad:show {FullScreenRig.Unit(5, 1)}", rig.RewardedCalls[^1]);
            rig.HighRewarded.LoadedState = false; // the network has shown it
            rig.HighRewarded.RaiseOpening();
            rig.Game.RunFrames(1);
            if (earned)
            {
                rig.HighRewarded.RaiseEarnedReward();
                Assert.Equal(afterWin, rig.Cash); // paid on the main thread, in the next frame
                rig.Game.RunFrames(1);
            }
            rig.HighRewarded.RaiseClosed();
            rig.Game.RunFrames(1);
        }
        Assert.NotNull(rig.Game.Click("DoubleReward")); // once per win
        if (earned) AdmobAdsManager.NotifyReward?.Invoke(); // a later rewarded ad running the kept callback pays no second time
        rig.Game.RunFrames(2);

        Assert.True(cashAfter == rig.Cash, $"{@case}: cashin {rig.Cash}, expected {cashAfter}");
        Assert.Equal(shows, rig.RewardedCalls.Count(c => c.StartsWith("rad:show", StringComparison.Ordinal)));
        Assert.Equal(earned ? 1 : 0, rig.Game.Log.Count(l => l.StartsWith("Reward doubled: +", StringComparison.Ordinal)));
        // The coin text shows both payments together, 500 for level 5 and 2000 for level 20, even
        // in the rows where the balance itself is capped.
        if (earned) Assert.Equal((level * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Manager.Coins.Value);
        Assert.False(rig.ButtonShown);
    }

    [Fact]
    public void The_offer_follows_the_ready_check_each_frame_while_the_panel_shows()
    {
        using var rig = WinRig.Start(3, 0, rewardedReady: false);
        rig.Win();
        Assert.False(rig.ButtonShown);
        rig.HighRewarded.RaiseLoaded();
        rig.Game.RunFrames(1); // the loaded action runs after this frame's checks
        rig.Game.RunFrames(1);
        Assert.True(rig.ButtonShown);
        rig.HighRewarded.LoadedState = false;
        rig.Game.RunFrames(1);
        Assert.False(rig.ButtonShown);
        Assert.DoesNotContain(rig.RewardedCalls, c => c.StartsWith("rad:show", StringComparison.Ordinal));
    }
}
