/*
 * Checks the static fallback delegates of the banner formats, which hold the manager loads to run.
 * Each table row wraps one delegate's subscribe, unsubscribe, count and invoke operations in
 * lambdas, and a single theory plays the same sequence on every row. The delegates are static and
 * not tied to one manager, so the sequence begins by expecting no entries and ends by removing
 * what it added. A recording manager shows which load an entry reached, except for the smart
 * banner, which is recognised by the banner it creates on the fake network.
 */
namespace Offroad.Tests.Game.Ads;

/// <summary>The banner formats' fallback delegates: the static subscribe and unsubscribe operations, and entries
/// that reach the manager's load through the mediation interface.</summary>
[Collection(EngineCollection.Name)]
public class BannerFallbackDelegateTests
{
    /// <summary>A manager whose interface loads only count, to show which operation an entry reaches.</summary>
    private sealed class CountingManager : AdmobAdsManager
    {
        /// <summary>
        /// Filled by the overrides below in call order. They do not call the base method, so these
        /// loads leave only a name here and never reach the network.
        /// </summary>
        public readonly List<string> Loads = new();
        public override void LoadSmallBanner() => Loads.Add(nameof(LoadSmallBanner));
        public override void LoadMediumBanner() => Loads.Add(nameof(LoadMediumBanner));
        public override void LoadSmallAdaptiveBanner() => Loads.Add(nameof(LoadSmallAdaptiveBanner));
    }

    /// <summary>Subscribe one entry of <paramref name="m"/>, unsubscribe one, count the entries, invoke the delegate.</summary>
    public sealed record Field(string Name, Action<CountingManagerHandle> Subscribe, Action<CountingManagerHandle> Unsubscribe,
        Func<int> Count, Action Invoke, string Load)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every member, so a case shows in
        /// the test output simply as, say, SmallBannerLowEcpm.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>Lets the table name the private manager type.</summary>
    public sealed class CountingManagerHandle(MediationHandler m)
    {
        /// <summary>
        /// Typed as the base class, so an entry made from M.LoadSmallBanner goes through the
        /// virtual call and ends in the recording override. The smart rows must cast, because that
        /// load is declared on AdmobAdsManager.
        /// </summary>
        public MediationHandler M { get; } = m;
    }

    /// <summary>
    /// Each lambda builds a fresh delegate from the method group. Removal still finds its entry
    /// because delegates are equal when target and method are equal. Count and Invoke read the
    /// static field when they are called, not when the table is built, so they see the current
    /// entries; Invoke needs at least one, since an empty delegate is null.
    /// </summary>
    public static TheoryData<Field> Fields => new()
    {
        new Field("SmallBannerMediumECPM", h => AdmobAdsManager.SubscribeSmallBannerMediumECPM(h.M.LoadSmallBanner),
            h => AdmobAdsManager.UnsubscribeSmallBannerMediumECPM(h.M.LoadSmallBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.SmallBannerMediumECPM), () => AdmobAdsManager.SmallBannerMediumECPM!(), "LoadSmallBanner"),
        new Field("SmallBannerLowEcpm", h => AdmobAdsManager.SubscribeSmallBannerLowEcpm(h.M.LoadSmallBanner),
            h => AdmobAdsManager.UnsubscribeSmallBannerLowEcpm(h.M.LoadSmallBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.SmallBannerLowEcpm), () => AdmobAdsManager.SmallBannerLowEcpm!(), "LoadSmallBanner"),
        new Field("MediumbannerMediumEcpm", h => AdmobAdsManager.SubscribeMediumbannerMediumEcpm(h.M.LoadMediumBanner),
            h => AdmobAdsManager.UnsubscribeMediumbannerMediumEcpm(h.M.LoadMediumBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.MediumbannerMediumEcpm), () => AdmobAdsManager.MediumbannerMediumEcpm!(), "LoadMediumBanner"),
        new Field("MediumbannerLowEcpm", h => AdmobAdsManager.SubscribeMediumbannerLowEcpm(h.M.LoadMediumBanner),
            h => AdmobAdsManager.UnsubscribeMediumbannerLowEcpm(h.M.LoadMediumBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.MediumbannerLowEcpm), () => AdmobAdsManager.MediumbannerLowEcpm!(), "LoadMediumBanner"),
        new Field("SmallAdaptivebannerMediumEcpm", h => AdmobAdsManager.SubscribeSmallAdaptivebannerMediumEcpm(h.M.LoadSmallAdaptiveBanner),
            h => AdmobAdsManager.UnsubscribeSmallAdaptivebannerMediumEcpm(h.M.LoadSmallAdaptiveBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.SmallAdaptivebannerMediumEcpm), () => AdmobAdsManager.SmallAdaptivebannerMediumEcpm!(), "LoadSmallAdaptiveBanner"),
        new Field("SmallAdaptivebannerLowEcpm", h => AdmobAdsManager.SubscribeSmallAdaptivebannerLowEcpm(h.M.LoadSmallAdaptiveBanner),
            h => AdmobAdsManager.UnsubscribeSmallAdaptivebannerLowEcpm(h.M.LoadSmallAdaptiveBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.SmallAdaptivebannerLowEcpm), () => AdmobAdsManager.SmallAdaptivebannerLowEcpm!(), "LoadSmallAdaptiveBanner"),
        new Field("SmallsmartBannermediumEcpm", h => AdmobAdsManager.SubscribeSmallsmartBannermediumEcpm(((AdmobAdsManager)h.M).LoadSmallSmartBanner),
            h => AdmobAdsManager.UnsubscribeSmallsmartBannermediumEcpm(((AdmobAdsManager)h.M).LoadSmallSmartBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.SmallsmartBannermediumEcpm), () => AdmobAdsManager.SmallsmartBannermediumEcpm!(), "LoadSmallSmartBanner"),
        new Field("SmallsmartBannerLowEcpm", h => AdmobAdsManager.SubscribeSmallsmartBannerLowEcpm(((AdmobAdsManager)h.M).LoadSmallSmartBanner),
            h => AdmobAdsManager.UnsubscribeSmallsmartBannerLowEcpm(((AdmobAdsManager)h.M).LoadSmallSmartBanner),
            () => FallbackDelegates.Count(AdmobAdsManager.SmallsmartBannerLowEcpm), () => AdmobAdsManager.SmallsmartBannerLowEcpm!(), "LoadSmallSmartBanner"),
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Two_subscriptions_and_one_unsubscription_leave_one_entry_that_reaches_the_managers_load(Field field)
    {
        // The smart load runs for real, so the game gets ample memory and a network. The first
        // scene stays unloaded, which keeps its own ads manager out of the test.
        using var game = TestGame.Start(options: new Offroad.Desktop.LaunchOptions
        {
            Headless = true, MemoryMb = 4096, Network = Offroad.Platform.NetworkReachability.ReachableViaLocalAreaNetwork,
        }, loadFirstScene: false);
        var net = new FakeAdsNetwork(game.Runtime);
        game.Runtime.AdsNetwork = net;
        var m = new GameObject("Ads").AddComponent<CountingManager>();
        var other = new GameObject("Other").AddComponent<CountingManager>();
        var h = new CountingManagerHandle(m);

        field.Unsubscribe(h); // nothing there: nothing happens
        Assert.Equal(0, field.Count());
        field.Subscribe(h);
        field.Subscribe(h);
        field.Unsubscribe(new CountingManagerHandle(other)); // another manager's entry is not this one
        Assert.Equal(2, field.Count());
        // Equal entries are not merged, and one removal takes away one of them: two subscriptions
        // give 2, the other manager's removal leaves 2, and this one leaves 1.
        field.Unsubscribe(h);
        Assert.Equal(1, field.Count());

        // At Low a smart load subscribes nothing, so the count below shows only what the invocation left.
        AdmobAdsManager.SmallSmartBanner_High_Ecpm = false;
        AdmobAdsManager.SmallSmartBanner_Low_Ecpm = true;
        // With one entry left, the load must run exactly once.
        field.Invoke();
        // The smart load belongs to the manager only (not virtual): it shows as the smart banner it creates.
        var smart = net.Banners.Count(b => b.Size.Kind == Offroad.Platform.Ads.AdSizeKind.Smart);
        // The overridden loads create no smart banner, so smart is 0 and the recorded names are
        // compared. A smart row must create exactly one; with none or two the comparison falls
        // back to the empty list of names and fails.
        Assert.Equal([field.Load], smart == 1 ? ["LoadSmallSmartBanner"] : m.Loads);
        Assert.Equal(1, field.Count()); // invoking removes nothing
        // Removes the last entry, so the static delegate is empty again when the test ends.
        field.Unsubscribe(h);
        Assert.Equal(0, field.Count());
    }
}
