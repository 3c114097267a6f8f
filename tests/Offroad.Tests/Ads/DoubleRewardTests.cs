/*
 * Takes a headless game from start-up to a won level and checks what the double-reward offer pays.
 * WinRig.Start seeds the store, swaps in the fakes, loads the first scene, completes the network's
 * initialisation and enters "GamePlay"; Win then fires the finish trigger and waits for the win
 * panel. The theory follows one offer through click, ad events and payment, while the fact watches
 * only the button. Ad events come from another thread and take effect through posted work, so
 * frames must run between raising an event and checking its result.
 */
using Offroad.Desktop;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Platform;
using Offroad.Platform.Ads;

namespace Offroad.Tests.Ads;

/// <summary>A game past start-up with the hand-driven network ready, dropped into "GamePlay" at a level, with the fake
/// vehicle package; the win is reached through the finish trigger.</summary>
public sealed class WinRig : IDisposable
{
    private WinRig(TestGame game, FakeAdsNetwork net)
    {
        Game = game;
        Net = net;
    }

    public TestGame Game { get; }
    public FakeAdsNetwork Net { get; }
    public Gamplay_Manger Manager => Gamplay_Manger.Instance!;
    public DoubleRewardOffer Offer => Manager.WinPanel.GetComponent<DoubleRewardOffer>()!;
    public bool ButtonShown => Offer.button.GameObject.ActiveInHierarchy;
    /// <summary>
    /// Looked up again on each use, so it follows the newest object made for this unit. Last throws
    /// if none has been created yet.
    /// </summary>
    public FakeRewarded HighRewarded => Net.Rewardeds.Last(r => r.AdUnitId == FullScreenRig.Unit(5, 1));
    public int Cash => Game.Store.GetInt("cashin");
    /// <summary>
    /// A snapshot of the create, load and show calls so far; read it again after further play.
    /// </summary>
    public List<string> RewardedCalls => Net.Calls.Where(c => c.StartsWith("rad:", StringComparison.Ordinal)).ToList();

    public static WinRig Start(int level, int cashin, bool rewardedReady)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("PrivacyAccepted", 1);
        store.SetInt("level_number", level);
        store.SetInt("cashin", cashin);
        // The first scene is held back so that the fakes below are in place before any start-up
        // code looks for them.
        var game = TestGame.Start(store, new LaunchOptions
        {
            Headless = true, MemoryMb = 4096, Network = NetworkReachability.ReachableViaLocalAreaNetwork,
        }, loadFirstScene: false);
        // Without physics nothing simulates the drive to the finish; Win dispatches the trigger
        // itself.
        game.Runtime.Physics?.Dispose();
        game.Runtime.Physics = null;
        VehiclePackage.Current = new FakeVehiclePackage();
        var net = new FakeAdsNetwork(game.Runtime);
        AdsServices.Network = net;
        var rig = new WinRig(game, net);
        game.Session.LoadFirstScene();
        game.RunFrames(1);
        // The frame before this lets start-up call Initialize; without that call the fake has no
        // completion to run and throws.
        net.CompleteInitialization();
        if (rewardedReady) rig.HighRewarded.RaiseLoaded();
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(1);
        return rig;
    }

    /// <summary>The vehicle crosses the finish and the win panel comes up.</summary>
    public void Win()
    {
        var level = Manager.ActiveLevel!.GetComponent<LevelContent>()!;
        Game.Runtime.DispatchTriggerEnter(Manager.ActiveVehicle!, level.FinishPoint.GetComponent<BoxCollider>()!);
        Game.RunSeconds(2.1);
        Assert.True(Manager.WinPanel.ActiveInHierarchy);
    }

    public void Dispose() => Game.Dispose();
}

[Collection(EngineCollection.Name)]
public class DoubleRewardTests
{
    /// <summary>
    /// The cash figures follow from a reward of 50 per level. Level 5 from 100: the win gives 350
    /// and the doubling 600. From int.MaxValue - 300 the win reaches int.MaxValue - 50, and the
    /// second 250 is cut to the 50 that still fit.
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
        // Start-up has already made rewarded calls, so the idle check compares against this count,
        // not zero.
        var startCalls = rig.RewardedCalls.Count;
        rig.Win();
        var afterWin = rig.Cash;
        Assert.Equal(ready, rig.ButtonShown);
        rig.Game.RunFrames(3);
        Assert.Equal(ready, rig.ButtonShown);
        // Until pressed, the offer asks whether an ad is ready and sends nothing.
        Assert.Equal(startCalls, rig.RewardedCalls.Count);
        Assert.Null(AdmobAdsManager.NotifyReward);

        // Click returns null when the press went through, and something else when the button could
        // not be pressed.
        var first = rig.Game.Click("DoubleReward");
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
        // The line is expected even when the win has already filled the cash to int.MaxValue and
        // doubling can add nothing.
        Assert.Equal(earned ? 1 : 0, rig.Game.Log.Count(l => l.StartsWith("Reward doubled: +", StringComparison.Ordinal)));
        // The panel shows twice the level's reward, 500 for level 5, also where the stored cash
        // was capped.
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
        // No event is raised here, so the button can only disappear because the offer asks
        // IsLoaded again.
        rig.HighRewarded.LoadedState = false;
        rig.Game.RunFrames(1);
        Assert.False(rig.ButtonShown);
        Assert.DoesNotContain(rig.RewardedCalls, c => c.StartsWith("rad:show", StringComparison.Ordinal));
    }
}
