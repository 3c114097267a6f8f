using Offroad.Engine;
using Offroad.Game;

namespace Offroad.Tests.Ads;

/// <summary>The banner formats' fallback delegates: the static subscribe and unsubscribe operations, and entries
/// that reach the manager's load through the mediation interface.</summary>
[Collection(EngineCollection.Name)]
public class BannerFallbackDelegateTests
{
    /// <summary>A manager whose interface loads only count, to show which operation an entry reaches.</summary>
    private sealed class CountingManager : AdmobAdsManager
    {
        public readonly List<string> Loads = new();
        public override void LoadSmallBanner() => Loads.Add(nameof(LoadSmallBanner));
        public override void LoadMediumBanner() => Loads.Add(nameof(LoadMediumBanner));
        public override void LoadSmallAdaptiveBanner() => Loads.Add(nameof(LoadSmallAdaptiveBanner));
    }

    /// <summary>Subscribe one entry of <paramref name="m"/>, unsubscribe one, count the entries, invoke the delegate.</summary>
    public sealed record Field(string Name, Action<CountingManagerHandle> Subscribe, Action<CountingManagerHandle> Unsubscribe,
        Func<int> Count, Action Invoke, string Load)
    {
        public override string ToString() => Name;
    }

    /// <summary>Lets the table name the private manager type.</summary>
    public sealed class CountingManagerHandle(MediationHandler m)
    {
        public MediationHandler M { get; } = m;
    }

    /// <summary>A row for one delegate field, subscribed and unsubscribed through the one pair of operations that
    /// serves every fallback delegate.</summary>
    private static Field Of<T>(string name, StaticField<T?> field, Func<MediationHandler, T> entry, string load) where T : Delegate =>
        new(name, h => FallbackDelegates.Subscribe(ref field(), entry(h.M)), h => FallbackDelegates.Unsubscribe(ref field(), entry(h.M)),
            () => FallbackDelegates.Count(field()), () => field()!.DynamicInvoke(), load);

    public static TheoryData<Field> Fields => new()
    {
        Of<AdmobAdsManager.SmallBannerMediumEcpm>(nameof(AdmobAdsManager.SmallBannerMediumECPM), () => ref AdmobAdsManager.SmallBannerMediumECPM,
            m => m.LoadSmallBanner, "LoadSmallBanner"),
        Of<AdmobAdsManager.SmallBannerLowECPM>(nameof(AdmobAdsManager.SmallBannerLowEcpm), () => ref AdmobAdsManager.SmallBannerLowEcpm,
            m => m.LoadSmallBanner, "LoadSmallBanner"),
        Of<AdmobAdsManager.MediumBannerMediumECPM>(nameof(AdmobAdsManager.MediumbannerMediumEcpm), () => ref AdmobAdsManager.MediumbannerMediumEcpm,
            m => m.LoadMediumBanner, "LoadMediumBanner"),
        Of<AdmobAdsManager.MediumBannerLowECPM>(nameof(AdmobAdsManager.MediumbannerLowEcpm), () => ref AdmobAdsManager.MediumbannerLowEcpm,
            m => m.LoadMediumBanner, "LoadMediumBanner"),
        Of<AdmobAdsManager.SmallAdaptiveBannerMediumECPM>(nameof(AdmobAdsManager.SmallAdaptivebannerMediumEcpm),
            () => ref AdmobAdsManager.SmallAdaptivebannerMediumEcpm, m => m.LoadSmallAdaptiveBanner, "LoadSmallAdaptiveBanner"),
        Of<AdmobAdsManager.SmallAdaptiveBannerLowECPM>(nameof(AdmobAdsManager.SmallAdaptivebannerLowEcpm),
            () => ref AdmobAdsManager.SmallAdaptivebannerLowEcpm, m => m.LoadSmallAdaptiveBanner, "LoadSmallAdaptiveBanner"),
        Of<AdmobAdsManager.SmallSmartBannerMediumECPM>(nameof(AdmobAdsManager.SmallsmartBannermediumEcpm),
            () => ref AdmobAdsManager.SmallsmartBannermediumEcpm, m => ((AdmobAdsManager)m).LoadSmallSmartBanner, "LoadSmallSmartBanner"),
        Of<AdmobAdsManager.SmallSmartBannerLowECPM>(nameof(AdmobAdsManager.SmallsmartBannerLowEcpm),
            () => ref AdmobAdsManager.SmallsmartBannerLowEcpm, m => ((AdmobAdsManager)m).LoadSmallSmartBanner, "LoadSmallSmartBanner"),
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Two_subscriptions_and_one_unsubscription_leave_one_entry_that_reaches_the_managers_load(Field field)
    {
        using var game = TestGame.Start(options: new Offroad.Desktop.LaunchOptions
        {
            Headless = true, MemoryMb = 4096, Network = Offroad.Platform.NetworkReachability.ReachableViaLocalAreaNetwork,
        }, loadFirstScene: false);
        var net = new FakeAdsNetwork(game.Runtime);
        Offroad.Platform.Ads.AdsServices.Network = net;
        var m = new GameObject("Ads").AddComponent<CountingManager>();
        var other = new GameObject("Other").AddComponent<CountingManager>();
        var h = new CountingManagerHandle(m);

        field.Unsubscribe(h); // nothing there: nothing happens
        Assert.Equal(0, field.Count());
        field.Subscribe(h);
        field.Subscribe(h);
        field.Unsubscribe(new CountingManagerHandle(other)); // another manager's entry is not this one
        Assert.Equal(2, field.Count());
        field.Unsubscribe(h);
        Assert.Equal(1, field.Count());

        // At Low a smart load subscribes nothing, so the count below shows only what the invocation left.
        AdmobAdsManager.SmallSmartBanner_High_Ecpm = false;
        AdmobAdsManager.SmallSmartBanner_Low_Ecpm = true;
        field.Invoke();
        // The smart load belongs to the manager only (not virtual): it shows as the smart banner it creates.
        var smart = net.Banners.Count(b => b.Size.Kind == Offroad.Platform.Ads.AdSizeKind.Smart);
        Assert.Equal([field.Load], smart == 1 ? ["LoadSmallSmartBanner"] : m.Loads);
        Assert.Equal(1, field.Count()); // invoking removes nothing
        field.Unsubscribe(h);
        Assert.Equal(0, field.Count());
    }
}
