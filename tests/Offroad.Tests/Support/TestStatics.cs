namespace Offroad.Tests.Support;

/// <summary>Puts the game's process-wide values back to their start values: the switches, the ad statuses, tier flags
/// and fallback delegates, the gameplay manager's instance and the app-open manager's; and lets the best-run writer
/// finish. Everything else a run keeps hangs off its runtime and goes with it.</summary>
public static class TestStatics
{
    public static void ResetAll()
    {
        Offroad.Game.Constants.ResetForTests();
        Offroad.Game.Constantss.ResetForTests();
        Offroad.Game.Ads.MediationHandler.ResetForTests();
        Offroad.Game.Gamplay_Manger.ResetForTests();
        Offroad.Game.Replay.BestRuns.ResetForTests();
        Offroad.Game.Ads.AdmobAdsManager.ResetForTests();
        Offroad.Game.Ads.AppOpenAdManager.ResetForTests();
    }
}
