namespace Offroad.Game.Ads;

/// <summary>The two id records the start-up scene gives the ads manager: the game's production ad units at the
/// network, and the network's test units (same unit numbers under the all-zero test app), which always fill.</summary>
/// <remarks>Unit numbers: 11 FF 00000 T, with FF the format (01 interstitial, 02 video, 03 banner, 04 medium banner,
/// 05 rewarded, 06 rewarded interstitial, 07 app-open) and T the price floor (1 High, 2 Medium, 3 Low eCPM).</remarks>
public static class AdUnitConfig
{
    public const string ProductionApp = "dune-app-7315902846157320";
    public const string TestApp = "dune-app-0000000000000000";

    public static AdmobId Production() => Record(ProductionApp);

    public static AdmobId Test() => Record(TestApp);

    /// <summary>The ad unit of format <paramref name="format"/> (01 to 07) and tier <paramref name="tier"/> (1 to 3).</summary>
    public static string Unit(string app, int format, int tier) => $"{app}/11{format:D2}00000{tier}";

    private static AdmobId Record(string app) => new()
    {
        ADMOB_APP_ID = app,
        ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = Unit(app, 1, 1),
        ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = Unit(app, 1, 2),
        ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = Unit(app, 1, 3),
        ADMOB_VIDEO_AD_ID_HIGH_ECPM = Unit(app, 2, 1),
        ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = Unit(app, 2, 2),
        ADMOB_VIDEO_AD_ID_LOW_ECPM = Unit(app, 2, 3),
        ADMOB_BANNER_AD_ID_HIGH__ECPM = Unit(app, 3, 1),
        ADMOB_BANNER_AD_ID_MEDIUM__ECPM = Unit(app, 3, 2),
        ADMOB_BANNER_AD_ID_LOW__ECPM = Unit(app, 3, 3),
        ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = Unit(app, 4, 1),
        ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = Unit(app, 4, 2),
        ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = Unit(app, 4, 3),
        ADMOB_REWARDED_AD_ID_High_ECPM = Unit(app, 5, 1),
        ADMOB_REWARDED_AD_ID_Medium_ECPM = Unit(app, 5, 2),
        ADMOB_REWARDED_AD_ID_Low_ECPM = Unit(app, 5, 3),
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = Unit(app, 6, 1),
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = Unit(app, 6, 2),
        ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = Unit(app, 6, 3),
    };
}
