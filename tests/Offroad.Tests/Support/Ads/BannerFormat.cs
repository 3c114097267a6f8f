/*
 * Describes each banner format as a bundle of delegates, so one script runner can drive them all
 * through the same steps. BannerRig uses Owns to pick the format's objects from the network's
 * list, Logs to pick its log lines, Show, Hide and Load to act on the manager, and Flags to read
 * the tier state. The delegates hold no rig state: they receive the manager or banner as an
 * argument, or read the manager's static flags.
 */
namespace Offroad.Tests.Support.Ads;

/// <summary>One banner format as the rig drives it.</summary>
public sealed record BannerFormat(string Word, Func<FakeBanner, bool> Owns, Func<string, bool> Logs,
    Action<AdmobAdsManager, AdPosition> Show, Action<AdmobAdsManager> Hide, Action<AdmobAdsManager> Load, Func<bool[]> Flags)
{
    /// <summary>
    /// The size kind is checked as well as the unit because adaptive and smart banners share ad
    /// units with the small one. The prefix test then parts small from medium: a unit shortened to
    /// "MB-H" starts with "MB-" and not with "B-".
    /// </summary>
    private static bool Fixed(FakeBanner b, string format) => b.Size.Kind == AdSizeKind.Fixed && BannerRig.Unit(b.AdUnitId).StartsWith(format + "-", StringComparison.Ordinal);

    /// <summary>
    /// Flags lists high, medium, low and reads the statics anew on each call, so the rig can assert
    /// after any step that exactly one is true.
    /// </summary>
    public static readonly BannerFormat Small = new("smallBanner", b => Fixed(b, "B"),
        l => l.StartsWith("ZQ >> Admob:smallBanner:", StringComparison.Ordinal) || l.StartsWith("Small Banner Error: ", StringComparison.Ordinal),
        (a, p) => a.ShowSmallBanner(p), a => a.HideSmallBannerEvent(), a => a.LoadSmallBanner(),
        () => [AdmobAdsManager.SmallBanner_High_Ecpm, AdmobAdsManager.SmallBanner_Medium_Ecpm, AdmobAdsManager.SmallBanner_LowEcpm]);

    public static readonly BannerFormat Medium = new("mediumBanner", b => Fixed(b, "MB"),
        l => l.StartsWith("ZQ >> Admob:mediumBanner:", StringComparison.Ordinal) || l.StartsWith("Medium Banner Error: ", StringComparison.Ordinal),
        (a, p) => a.ShowMediumBanner(p), a => a.HideMediumBannerEvent(), a => a.LoadMediumBanner(),
        () => [AdmobAdsManager.MediumBanner_High_Ecpm, AdmobAdsManager.MediumBanner_Medium_Ecpm, AdmobAdsManager.MediumBanner_Low_Ecpm]);

    /// <summary>
    /// The size kind alone identifies this format; its unit shortens to the same "B-" text as a
    /// small banner's.
    /// </summary>
    public static readonly BannerFormat Adaptive = new("smallAdaptiveBanner", b => b.Size.Kind == AdSizeKind.AnchoredAdaptive,
        l => l.StartsWith("ZQ >> Admob:smallAdaptiveBanner:", StringComparison.Ordinal) || l.StartsWith("Small Adaptive Banner Error: ", StringComparison.Ordinal),
        (a, p) => a.ShowSmallAdaptiveBanner(p), a => a.HideSmallAdaptiveBannerEvent(), a => a.LoadSmallAdaptiveBanner(),
        () => [AdmobAdsManager.smallAdaptiveBanner_High_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Medium_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Low_Ecpm]);

    /// <summary>
    /// Two of this format's log lines carry no format prefix, so they are matched by their whole
    /// text.
    /// </summary>
    public static readonly BannerFormat Smart = new("smallSmartBanner", b => b.Size.Kind == AdSizeKind.Smart,
        l => l.StartsWith("ZQ >> Admob:smallSmartBanner:", StringComparison.Ordinal) || l.StartsWith("Small Smart Banner Error: ", StringComparison.Ordinal)
             || l is "HandleAdClosed event received" or "HandleAdLeftApplication event received",
        (a, p) => a.ShowSmallSmartBanner(p), a => a.HideSmallSmartBannerEvent(), a => a.LoadSmallSmartBanner(),
        () => [AdmobAdsManager.SmallSmartBanner_High_Ecpm, AdmobAdsManager.SmallSmartBanner_Medium_Ecpm, AdmobAdsManager.SmallSmartBanner_Low_Ecpm]);

    /// <summary>
    /// Replaces the record's generated text, which would print the delegates too, with the bare
    /// word for assertion messages.
    /// </summary>
    public override string ToString() => Word;
}
