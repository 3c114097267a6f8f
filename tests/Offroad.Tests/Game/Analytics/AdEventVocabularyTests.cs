/*
 * Pins the ad event enum by count, value and spelling, and checks what logging its members does.
 * The first two tests look at the enum alone. The last starts a fresh game for each member, with a
 * recording analytics SDK in place, and compares the game log and the sent events after both
 * logging calls.
 */
namespace Offroad.Tests.Game.Analytics;

[Collection(EngineCollection.Name)]
public class AdEventVocabularyTests
{
    [Fact]
    public void The_vocabulary_has_190_members_valued_0_to_189_in_order()
    {
        // GetValues returns the values sorted and keeps duplicates, so a gap, a repeated value or
        // an extra member each breaks the equality: 0, 1, 1, 3 would fail against 0, 1, 2, 3.
        var values = Enum.GetValues<AdmobGAEvents>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(0, 190), values);
    }

    [Theory]
    [InlineData("Initializing", 0)]
    [InlineData("LoadInterstitialHighAd", 2)]
    [InlineData("LoadRewardedInterstitialAd", 11)]
    [InlineData("RewardedInterstitialAdWillDisplay", 45)]
    [InlineData("InterstitialAdNoInventorylow", 58)]
    [InlineData("RewardedInterstitialAdReward", 71)]
    [InlineData("RewardedInterstitialAdClosed", 105)]
    [InlineData("RewardedAdFailedToShow", 108)]
    [InlineData("LoadSmallBanner_H_Ecpm", 109)]
    [InlineData("MediumBannerClicked", 172)]
    [InlineData("MediumBannerClosed_L_Ecpm", 184)]
    [InlineData("SmallBannerOflline", 185)]
    [InlineData("InterstialOffline", 186)]
    [InlineData("RewardOFline", 187)]
    [InlineData("offlineInit", 188)]
    [InlineData("AdopterNotReadyNoInternet", 189)]
    public void Members_carry_their_exact_names_and_values(string name, int value)
    {
        // ToString gives the digits when no member has the value, so a removed member fails here
        // too.
        Assert.Equal(name, ((AdmobGAEvents)value).ToString());
    }

    public static TheoryData<AdmobGAEvents> EveryMember() => new(Enum.GetValues<AdmobGAEvents>());

    [Theory]
    [MemberData(nameof(EveryMember))]
    public void Only_the_offline_interstitial_show_writes_a_line_and_nothing_is_sent(AdmobGAEvents member)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var sdk = new RecordingAnalytics();
        game.Runtime.Analytics = sdk;
        Constants.analyticsReady = true; // not a gate of the ad events either way

        AdmobGA_Helper.GA_Log(member);
        AdmobGA_Helper.LogGAEvent("Admob_iAd_Request_H_Ecpm");

        // The string overload adds nothing for any member: the single expected line comes from
        // InterstialOffline, and the other 189 cases expect an empty log.
        var expected = member == AdmobGAEvents.InterstialOffline ? new[] { "ZQ >> Admob_iad_ShowCall_Offline" } : [];
        Assert.Equal(expected, game.Log);
        Assert.Empty(sdk.Events);
    }
}
