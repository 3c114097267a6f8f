/*
 * Runs short text scripts against the ad formats and compares the analytics members they report
 * with expected tables. A format's name picks its AdFormatCase, FormatDriver performs the script's
 * tokens on it in order, and BannerRig does the same for banners inside a started game. A High
 * failure asks for Medium and a Medium failure asks for Low, so one token can report two members.
 * The gate test and the late-event test look at state instead: what a load leaves behind, and
 * whether a tier already left can still change anything.
 */
using static Offroad.Game.Analytics.AdmobGAEvents;

namespace Offroad.Tests.Game.Ads;

/// <summary>Tables over every format at once, driven through <see cref="AdFormatCase"/>: the analytics member of
/// every step of every tier, the gates in front of the full-screen loads, and the late event of a tier the
/// waterfall has left.</summary>
[Collection(EngineCollection.Name)]
public class FormatHarnessTests
{
    /// <summary>
    /// Hands its arguments back as an array, so that with the static using above a row can list
    /// bare member names in the order they must be reported. In the scripts the capital letter is
    /// the tier and the sign is the load's outcome: H- is High without inventory, M+ is Medium
    /// filled. Of the small letters, o is the opening, c the closing and r the reward, while p is a
    /// click on the banners but the reward on riad; x reports no member in the rows that use it.
    /// </summary>
    private static AdmobGAEvents[] M(params AdmobGAEvents[] members) => members;

    /// <summary>Format, script, the members its steps report in order (the members have no effect of their own).</summary>
    public static TheoryData<string, string, AdmobGAEvents[]> Members => new()
    {
        { "smallBanner", "load H+ show Ho Hc", M(LoadSmallBanner_H_Ecpm, SmallBannerLoaded_H_Ecpm, ShowSmallBanner_H_Ecpm, SmallBannerDisplayed_H_Ecpm, SmallBannerClosed_H_Ecpm) },
        { "smallBanner", "load H- M+ show Mo Mc", M(LoadSmallBanner_H_Ecpm, SmallBannerNoInventory_H_Ecpm, LoadSmallBanner_M_Ecpm, SmallBannerLoaded_M_Ecpm,
            ShowSmallBanner_M_Ecpm, SmallBannerDisplayed_M_Ecpm, SmallBannerClosed_M_Ecpm) },
        { "smallBanner", "load H- M- L+ show Lo Lc", M(LoadSmallBanner_H_Ecpm, SmallBannerNoInventory_H_Ecpm, LoadSmallBanner_M_Ecpm, SmallBannerNoInventory_M_Ecpm,
            LoadSmallBanner_L_Ecpm, SmallBannerLoaded_L_Ecpm, ShowSmallBanner_L_Ecpm, SmallBannerDisplayed_L_Ecpm, SmallBannerClosed_L_Ecpm) },
        { "smallBanner", "load H- M- L-", M(LoadSmallBanner_H_Ecpm, SmallBannerNoInventory_H_Ecpm, LoadSmallBanner_M_Ecpm, SmallBannerNoInventory_M_Ecpm,
            LoadSmallBanner_L_Ecpm, SmallBannerNoInventory_L_Ecpm) },

        { "mediumBanner", "load H+ show Ho Hc", M(LoadMediumBanner_H_Ecpm, MediumBannerLoaded_H_Ecpm, ShowMediumBanner_H_Ecpm, MediumBannerDisplayed_H_Ecpm, MediumBannerClosed_H_Ecpm) },
        { "mediumBanner", "load H- M+ show Mo Mc", M(LoadMediumBanner_H_Ecpm, MediumBannerNoInventory_H_Ecpm, LoadMediumBanner_M_Ecpm, MediumBannerLoaded_M_Ecpm,
            ShowMediumBanner_M_Ecpm, MediumBannerDisplayed_M_Ecpm, MediumBannerClosed_M_Ecpm) },
        // A Low opening returns the medium banner to High, so the Low close is a script of its own.
        { "mediumBanner", "load H- M- L+ show Lo", M(LoadMediumBanner_H_Ecpm, MediumBannerNoInventory_H_Ecpm, LoadMediumBanner_M_Ecpm, MediumBannerNoInventory_M_Ecpm,
            LoadMediumBanner_L_Ecpm, MediumBannerLoaded_L_Ecpm, ShowMediumBanner_L_Ecpm, MediumBannerDisplayed_L_Ecpm) },
        { "mediumBanner", "load H- M- L+ Lc", M(LoadMediumBanner_H_Ecpm, MediumBannerNoInventory_H_Ecpm, LoadMediumBanner_M_Ecpm, MediumBannerNoInventory_M_Ecpm,
            LoadMediumBanner_L_Ecpm, MediumBannerLoaded_L_Ecpm, MediumBannerClosed_L_Ecpm) },
        { "mediumBanner", "load H- M- L-", M(LoadMediumBanner_H_Ecpm, MediumBannerNoInventory_H_Ecpm, LoadMediumBanner_M_Ecpm, MediumBannerNoInventory_M_Ecpm,
            LoadMediumBanner_L_Ecpm, MediumBannerNoInventory_L_Ecpm) },

        { "smallAdaptiveBanner", "load H+ show Ho Hc Hp", M(LoadSmallAdaptiveBanner_H_Ecpm, SmallAdaptiveBannerLoaded_H_Ecpm, ShowSmallAdaptiveBanner_H_Ecpm,
            SmallAdaptiveBannerDisplayed_H_Ecpm, SmallAdaptiveBannerClosed_H_Ecpm, SmallAdaptiveBannerClicked) },
        // The Medium tier's opening and closing report the High members.
        { "smallAdaptiveBanner", "load H- M+ show Mo Mc Mp", M(LoadSmallAdaptiveBanner_H_Ecpm, SmallAdaptiveBannerNoInventory_H_Ecpm, LoadSmallAdaptiveBanner_M_Ecpm,
            SmallAdaptiveBannerLoaded_M_Ecpm, ShowSmallAdaptiveBanner_M_Ecpm, SmallAdaptiveBannerDisplayed_H_Ecpm, SmallAdaptiveBannerClosed_H_Ecpm,
            SmallAdaptiveBannerClicked) },
        { "smallAdaptiveBanner", "load H- M- L+ show Lo Lc Lp L-", M(LoadSmallAdaptiveBanner_H_Ecpm, SmallAdaptiveBannerNoInventory_H_Ecpm,
            LoadSmallAdaptiveBanner_M_Ecpm, SmallAdaptiveBannerNoInventory_M_Ecpm, LoadSmallAdaptiveBanner_L_Ecpm, SmallAdaptiveBannerLoaded_L_Ecpm,
            ShowSmallAdaptiveBanner_L_Ecpm, SmallAdaptiveBannerDisplayed_L_Ecpm, SmallAdaptiveBannerClosed_L_Ecpm, SmallAdaptiveBannerClicked,
            SmallAdaptiveBannerNoInventory_L_Ecpm) },

        { "smallSmartBanner", "load H+ show Ho Hc Hp", M(LoadSmallSmartBanner_H_Ecpm, SmallSmartBannerLoaded_H_Ecpm, ShowSmallSmartBanner_H_Ecpm,
            SmallSmartBannerDisplayed_H_Ecpm, SmallSmartBannerClosed_H_Ecpm, SmallSmartBannerClicked) },
        { "smallSmartBanner", "load H- M+ show Mo Mc Mp", M(LoadSmallSmartBanner_H_Ecpm, SmallSmartBannerNoInventory_H_Ecpm, LoadSmallSmartBanner_M_Ecpm,
            SmallSmartBannerLoaded_M_Ecpm, ShowSmallSmartBanner_M_Ecpm, SmallSmartBannerDisplayed_M_Ecpm, SmallSmartBannerClosed_M_Ecpm, SmallSmartBannerClicked) },
        { "smallSmartBanner", "load H- M- L+ show Lo Lc Lp L-", M(LoadSmallSmartBanner_H_Ecpm, SmallSmartBannerNoInventory_H_Ecpm, LoadSmallSmartBanner_M_Ecpm,
            SmallSmartBannerNoInventory_M_Ecpm, LoadSmallSmartBanner_L_Ecpm, SmallSmartBannerLoaded_L_Ecpm, ShowSmallSmartBanner_L_Ecpm,
            SmallSmartBannerDisplayed_L_Ecpm, SmallSmartBannerClosed_L_Ecpm, SmallSmartBannerClicked, SmallSmartBannerNoInventory_L_Ecpm) },

        { "iad", "load H+ show Ho Hc", M(LoadInterstitialHighAd, InterstitialAdLoadedHigh, ShowInterstitialAdHigh, InterstitialAdDisplayedHigh,
            InterstitialAdClosed_High_ECPM) },
        { "iad", "load H- M+ show Mo Mc", M(LoadInterstitialHighAd, InterstitialAdNoInventoryHigh, LoadInterstitialMediumAd, InterstitialAdLoadedMedium,
            ShowInterstitialAdMedium, InterstitialAdDisplayedMedium, InterstitialAdClosed_Medium_ECPM) },
        { "iad", "load H- M- L+ show Lo Lc", M(LoadInterstitialHighAd, InterstitialAdNoInventoryHigh, LoadInterstitialMediumAd, InterstitialAdNoInventoryMedium,
            LoadInterstitialLowAd, InterstitialAdLoadedLow, ShowInterstitialAdLow, InterstitialAdDisplayedLow, InterstitialAdClosed_Low_ECPM) },
        { "iad", "load H- M- L-", M(LoadInterstitialHighAd, InterstitialAdNoInventoryHigh, LoadInterstitialMediumAd, InterstitialAdNoInventoryMedium,
            LoadInterstitialLowAd, InterstitialAdNoInventorylow) },
        // Offline, the show reports the offline member instead of the tier's.
        { "iad", "load H+ offline show", M(LoadInterstitialHighAd, InterstitialAdLoadedHigh, InterstialOffline) },

        { "vad", "show", M(ShowVideoAd_H_ECPM) },
        { "vad", "fill show", M(ShowVideoAd_H_ECPM, VideoAdWillDisplay_H_ECPM) },
        { "vad", "M show", M(ShowVideoAd_M_ECPM) },
        { "vad", "L show", M(ShowVideoAd_L_ECPM) },

        // The reward returns to High and reloads in the same action; the reload's second binding reports the close twice.
        { "rad", "load H+ show Ho Hr Hc", M(LoadRewardedAd_H_Ecpm, RewardedAdLoaded_H_Ecpm, ShowRewardedAd_H_Ecpm, RewardedAdDisplayed_H_Ecpm,
            RewardedAdReward_H_ECPM, LoadRewardedAd_H_Ecpm, RewardedAdClosed_H_ECPM, RewardedAdClosed_H_ECPM) },
        { "rad", "load H- M+ show Mo Mr", M(LoadRewardedAd_H_Ecpm, RewardedAdNoInventory_H_ECPM, LoadRewardedAd_M_Ecpm, RewardedAdLoaded_M_Ecpm,
            ShowRewardedAd_M_Ecpm, RewardedAdDisplayed_M_Ecpm, RewardedAdReward_M_ECPM, LoadRewardedAd_H_Ecpm) },
        { "rad", "load H- M+ show Mx Mc", M(LoadRewardedAd_H_Ecpm, RewardedAdNoInventory_H_ECPM, LoadRewardedAd_M_Ecpm, RewardedAdLoaded_M_Ecpm,
            ShowRewardedAd_M_Ecpm, RewardedAdClosed_M_ECPM) },
        { "rad", "load H- M- L+ show Lo Lr", M(LoadRewardedAd_H_Ecpm, RewardedAdNoInventory_H_ECPM, LoadRewardedAd_M_Ecpm, RewardedAdNoInventory_M_ECPM,
            LoadRewardedAd_L_Ecpm, RewardedAdLoaded_L_Ecpm, ShowRewardedAd_L_Ecpm, RewardedAdDisplayed_L_Ecpm, RewardedAdReward_L_ECPM, LoadRewardedAd_H_Ecpm) },
        { "rad", "load H- M- L+ Lc", M(LoadRewardedAd_H_Ecpm, RewardedAdNoInventory_H_ECPM, LoadRewardedAd_M_Ecpm, RewardedAdNoInventory_M_ECPM,
            LoadRewardedAd_L_Ecpm, RewardedAdLoaded_L_Ecpm, RewardedAdClosed_L_ECPM) },
        // With no inventory anywhere the show only reports itself: the latch keeps the load it asks for shut.
        { "rad", "load H- M- L- show", M(LoadRewardedAd_H_Ecpm, RewardedAdNoInventory_H_ECPM, LoadRewardedAd_M_Ecpm, RewardedAdNoInventory_M_ECPM,
            LoadRewardedAd_L_Ecpm, RewardedAdNoInventory_L_ECPM, ShowRewardedAd_H_Ecpm) },
        { "rad", "show", M(ShowRewardedAd_H_Ecpm, LoadRewardedAd_H_Ecpm) },

        // The load callbacks report nothing; the dismissal pays, returns to High and asks again.
        { "riad", "load H+ show Ho Hp Hc", M(LoadRewardedInterstitialAd_H_ECPM, ShowRewardedInterstitialAd_H_ECPM, RewardedInterstitialAdDisplayed_H_ECPM,
            RewardedInterstitialAdReward_H_ECPM, RewardedInterstitialAdClosed_H_ECPM, LoadRewardedInterstitialAd_H_ECPM) },
        { "riad", "load H- M+ show Mo Mc", M(LoadRewardedInterstitialAd_H_ECPM, RewardedInterstitialNoInventory_H_ECPM, LoadRewardedInterstitialAd_M_ECPM,
            ShowRewardedInterstitialAd_M_ECPM, RewardedInterstitialAdDisplayed_M_ECPM, RewardedInterstitialAdClosed_M_ECPM, LoadRewardedInterstitialAd_H_ECPM) },
        { "riad", "load H- M+ Mp", M(LoadRewardedInterstitialAd_H_ECPM, RewardedInterstitialNoInventory_H_ECPM, LoadRewardedInterstitialAd_M_ECPM,
            RewardedInterstitialAdReward_M_ECPM) },
        { "riad", "load H- M- L+ show Lx Lo Lp Lc", M(LoadRewardedInterstitialAd_H_ECPM, RewardedInterstitialNoInventory_H_ECPM,
            LoadRewardedInterstitialAd_M_ECPM, RewardedInterstitialNoInventory_M_ECPM, LoadRewardedInterstitialAd_L_ECPM, ShowRewardedInterstitialAd_L_ECPM,
            RewardedInterstitialAdDisplayed_L_ECPM, RewardedInterstitialAdReward_L_ECPM, RewardedInterstitialAdClosed_L_ECPM,
            LoadRewardedInterstitialAd_H_ECPM) },
        { "riad", "load H- M- L-", M(LoadRewardedInterstitialAd_H_ECPM, RewardedInterstitialNoInventory_H_ECPM, LoadRewardedInterstitialAd_M_ECPM,
            RewardedInterstitialNoInventory_M_ECPM, LoadRewardedInterstitialAd_L_ECPM, RewardedInterstitialNoInventory_L_ECPM) },
    };

    /// <summary>
    /// A worked row: for iad, "load H- M+ show Mo Mc" has six tokens but seven members. The load
    /// reports the High request, H- reports the missing inventory and then the Medium request it
    /// sets off, and the remaining four tokens report one member each. A Low failure adds only its
    /// own member, because no tier lies below it to ask.
    /// </summary>
    [Theory, MemberData(nameof(Members))]
    public void Each_step_reports_its_member(string format, string script, AdmobGAEvents[] members)
    {
        using var r = new FullScreenRig();
        var d = new FormatDriver(r, AdFormatCase.Named(format));
        // Tokens share one rig, so each step meets the state left by the steps before it. In rad,
        // show reports Medium after "load H- M+", yet High again once all three tiers have failed.
        d.Run(script);
        // The whole sequence is compared, so a missing, extra or swapped report fails the row.
        // This also catches a change in how often handlers are bound, since a second binding
        // repeats the member.
        Assert.Equal(members, d.Members);
    }

    /// <summary>
    /// Each closed row differs from an open one in a single input, so a failing row points at one
    /// gate. The memory rows sit on both sides of the limits: iad loads at 1600 MB and not at 1599,
    /// while rad still loads at 1025 and stops at 1024. Carrier data appears in an open row of both
    /// formats, so only NotReachable may count as offline. When a limit moves, both rows of its
    /// pair have to move with it.
    /// </summary>
    public static TheoryData<string, string, int, NetworkReachability, bool, string, bool, bool> Gates => new()
    {
        // format, case, memory MB, network, SDK ready, ads switch, failed latch -> a load request is made
        { "iad", "all gates open", 1600, NetworkReachability.ReachableViaLocalAreaNetwork, true, "1", false, true },
        { "iad", "carrier data counts as online", 4096, NetworkReachability.ReachableViaCarrierDataNetwork, true, "1", false, true },
        { "iad", "below 1600 MB: ads-enabled check", 1599, NetworkReachability.ReachableViaLocalAreaNetwork, true, "1", false, false },
        { "iad", "1024 MB: device switch", 1024, NetworkReachability.ReachableViaLocalAreaNetwork, true, "1", false, false },
        { "iad", "offline", 4096, NetworkReachability.NotReachable, true, "1", false, false },
        { "iad", "SDK not ready", 4096, NetworkReachability.ReachableViaLocalAreaNetwork, false, "1", false, false },
        { "iad", "ads switch off", 4096, NetworkReachability.ReachableViaLocalAreaNetwork, true, "0", false, false },
        { "iad", "failed latch set", 4096, NetworkReachability.ReachableViaLocalAreaNetwork, true, "1", true, false },
        { "rad", "all gates open", 4096, NetworkReachability.ReachableViaLocalAreaNetwork, true, "1", false, true },
        { "rad", "1025 MB: no ads-enabled check here", 1025, NetworkReachability.ReachableViaCarrierDataNetwork, true, "1", false, true },
        { "rad", "1024 MB: device switch", 1024, NetworkReachability.ReachableViaLocalAreaNetwork, true, "1", false, false },
        { "rad", "offline", 4096, NetworkReachability.NotReachable, true, "1", false, false },
        { "rad", "SDK not ready", 4096, NetworkReachability.ReachableViaLocalAreaNetwork, false, "1", false, false },
        { "rad", "ads switch off", 4096, NetworkReachability.ReachableViaLocalAreaNetwork, true, "0", false, false },
        { "rad", "failed latch set", 4096, NetworkReachability.ReachableViaLocalAreaNetwork, true, "1", true, false },
    };

    /// <summary>
    /// A closed gate must leave no trace, so four separate places are checked: the network calls,
    /// the log, the load status and the fallback entries. An open row expects exactly the first
    /// step of the waterfall in the same four places, which shows that the closed rows stay quiet
    /// because of the gate and not because the load was never wired up.
    /// </summary>
    [Theory, MemberData(nameof(Gates))]
    public void A_closed_gate_makes_the_load_do_nothing_at_all(string format, string @case, int memory, NetworkReachability network, bool ready,
        string adsSwitch, bool latch, bool loads)
    {
        var f = AdFormatCase.Named(format);
        using var r = new FullScreenRig(memory, network, ready);
        // The switch is static and holds text, not a bool. It has to be set before the load, which
        // is where its effect is measured.
        Constantss.adsRemoteConfigStatus = adsSwitch;
        // SetLatch can be null for a format, and the ! only silences the compiler: a Gates row for
        // such a format would throw here. The latch is written in open rows too, as false, so that
        // each row states its own starting point.
        f.SetLatch!(r.Ads, latch);
        f.Load(r.Ads);
        // The row's description goes in as the message, since a bare true/false mismatch would not
        // say which gate was meant.
        Assert.True(loads == (r.Net.Calls.Count == 1), @case);
        // The format's short name is part of the line, so the iad row expects "ZQ >>
        // Admob:iad:LoadRequest_H_Ecpm". A closed gate expects an empty log, so adding a "skipped"
        // message to a gate would fail here.
        Assert.Equal(loads ? [$"ZQ >> Admob:{format}:LoadRequest_H_Ecpm"] : [], r.Log);
        // A status left at Loading behind a closed gate would do lasting harm: an interstitial
        // load returns at once while the status is Loading, so no later load would get through.
        Assert.Equal(loads ? AdLoadingStatus.Loading : AdLoadingStatus.NotLoaded, f.Status());
        // A High load that goes out also registers one entry that asks for Medium if High fails.
        // If a closed gate left such an entry behind, entries would pile up and a later High
        // failure would run them all.
        Assert.Equal(loads ? 1 : 0, f.MediumEntries());
    }

    /// <summary>Formats whose High object reports its load through a posted event (the callback-style rewarded
    /// interstitial answers each request once, in the call that moves its flags).</summary>
    public static TheoryData<string, string> LateEvents => new()
    {
        { "smallBanner", "load H-" }, { "smallBanner", "load H- M+" }, { "smallBanner", "load H- M- L+" },
        { "mediumBanner", "load H-" }, { "mediumBanner", "load H- M+" }, { "mediumBanner", "load H- M- L+" },
        { "smallAdaptiveBanner", "load H-" }, { "smallAdaptiveBanner", "load H- M+" }, { "smallAdaptiveBanner", "load H- M- L+" },
        { "smallSmartBanner", "load H-" }, { "smallSmartBanner", "load H- M+" }, { "smallSmartBanner", "load H- M- L+" },
        { "iad", "load H-" }, { "iad", "load H- M+" }, { "iad", "load H- M- L+" },
        { "rad", "load H-" }, { "rad", "load H- M+" }, { "rad", "load H- M- L+" },
    };

    /// <summary>
    /// The three scripts for each format stop at different points after High has failed: Medium
    /// still loading, Medium loaded, and Low loaded. In all of them High is no longer the current
    /// tier, so its loaded event has to be ignored whether or not a lower tier already has an ad.
    /// </summary>
    [Theory, MemberData(nameof(LateEvents))]
    public void A_late_High_loaded_event_after_the_waterfall_moved_on_changes_nothing(string format, string script)
    {
        using var r = new FullScreenRig();
        var d = new FormatDriver(r, AdFormatCase.Named(format));
        d.Run(script);
        // The snapshot has to be taken after the first script and before the late event. It must
        // hold values rather than live references, or the comparison below would compare the state
        // with itself.
        var before = d.State();
        // A second Run carries on with the same driver and rig, so H+ comes from the High object
        // that already failed. A handler that did not check the current tier would mark the format
        // as loaded while a lower tier is the one in use.
        d.Run("H+");
        Assert.Equal(before, d.State());
    }

    /// <summary>The banners in a started game (the start-up's own loads run with "init"): what each step reports,
    /// in order, of the format's own members.</summary>
    public static TheoryData<string, string, AdmobGAEvents[]> BannerMembers => new()
    {
        {
            "smallBanner", "init H- M- L+ Lo Lc show",
            [
                AdmobGAEvents.LoadSmallBanner_H_Ecpm, AdmobGAEvents.SmallBannerNoInventory_H_Ecpm, AdmobGAEvents.LoadSmallBanner_M_Ecpm,
                AdmobGAEvents.SmallBannerNoInventory_M_Ecpm, AdmobGAEvents.LoadSmallBanner_L_Ecpm, AdmobGAEvents.SmallBannerLoaded_L_Ecpm,
                AdmobGAEvents.SmallBannerDisplayed_L_Ecpm, AdmobGAEvents.SmallBannerClosed_L_Ecpm, AdmobGAEvents.ShowSmallBanner_H_Ecpm,
            ]
        },
        {
            "mediumBanner", "init H+ Ho Hc showTL",
            [
                AdmobGAEvents.LoadMediumBanner_H_Ecpm, AdmobGAEvents.MediumBannerLoaded_H_Ecpm, AdmobGAEvents.MediumBannerDisplayed_H_Ecpm,
                AdmobGAEvents.MediumBannerClosed_H_Ecpm, AdmobGAEvents.ShowMediumBanner_H_Ecpm,
            ]
        },
        {
            // The Medium tier's opening and closing report the High members.
            "smallAdaptiveBanner", "load H- M+ Mo Mc Mp",
            [
                AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm, AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm,
                AdmobGAEvents.LoadSmallAdaptiveBanner_M_Ecpm, AdmobGAEvents.SmallAdaptiveBannerLoaded_M_Ecpm,
                AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm, AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm,
                AdmobGAEvents.SmallAdaptiveBannerClicked,
            ]
        },
        {
            "smallSmartBanner", "load H- M- L+ Lo Lc Lp ready show",
            [
                AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm, AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm,
                AdmobGAEvents.LoadSmallSmartBanner_M_Ecpm, AdmobGAEvents.SmallSmartBannerNoInventory_M_Ecpm,
                AdmobGAEvents.LoadSmallSmartBanner_L_Ecpm, AdmobGAEvents.SmallSmartBannerLoaded_L_Ecpm,
                AdmobGAEvents.SmallSmartBannerDisplayed_L_Ecpm, AdmobGAEvents.SmallSmartBannerClosed_L_Ecpm,
                AdmobGAEvents.SmallSmartBannerClicked, AdmobGAEvents.ShowSmallSmartBanner_L_Ecpm,
            ]
        },
    };

    /// <summary>
    /// Here the banners run inside a started game, and the same tokens are joined by init, ready
    /// and showTL. The last token shows where the waterfall stands afterwards: the small banner's
    /// show reports High after its Low ad has opened and closed, while the smart banner's show
    /// still reports Low. The smart row also holds a ready token that reports nothing, so asking
    /// whether a banner is ready must stay free of analytics.
    /// </summary>
    [Theory]
    [MemberData(nameof(BannerMembers))]
    public void Each_banner_step_reports_its_member_in_a_started_game(string format, string script, AdmobGAEvents[] members)
    {
        // The last arm takes every name not listed above, so a misspelt format in the table would
        // run as the smart banner and fail on its members instead of being rejected here.
        var f = format switch
        {
            "smallBanner" => BannerFormat.Small,
            "mediumBanner" => BannerFormat.Medium,
            "smallAdaptiveBanner" => BannerFormat.Adaptive,
            _ => BannerFormat.Smart,
        };
        using var rig = BannerRig.Start(f);
        rig.Run(script);
        // The start-up ("init") loads the other banner too: then only this format's members count.
        var prefix = format[..1].ToUpperInvariant() + format[1..];
        // For "smallBanner" the prefix is "SmallBanner", which is found in LoadSmallBanner_H_Ecpm
        // but not in LoadMediumBanner_H_Ecpm or LoadSmallAdaptiveBanner_H_Ecpm. The search is
        // case-sensitive, which is why the first letter had to be raised. Scripts without init are
        // compared unfiltered, so there a report from another format fails the row.
        var seen = script.StartsWith("init", StringComparison.Ordinal)
            ? rig.Members.Where(m => m.ToString().Contains(prefix, StringComparison.Ordinal))
            : rig.Members;
        // The filter is lazy and runs only at ToArray, after the script has finished; it keeps the
        // order in which the members were reported.
        Assert.Equal(members, seen.ToArray());
    }
}
