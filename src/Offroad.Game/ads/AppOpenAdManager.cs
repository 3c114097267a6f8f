using System.Globalization;

namespace Offroad.Game.Ads;

/// <summary>App-open ads: a plain process-wide singleton with its own High, Medium, Low waterfall, independent of the
/// ads manager except for the ads-enabled check.</summary>
/// <remarks>Every callback runs directly where the network delivers it (load results and full-screen events
/// arrive on the main thread); nothing is posted and nothing is locked. The first read of <see cref="Instance"/>
/// is expected on the main thread.</remarks>
public sealed class AppOpenAdManager
{
    public const string AD_UNIT_ID = "dune-app-7315902846157320/1107000001";
    public const string AD_Unit_ID_M = "dune-app-7315902846157320/1107000002";
    public const string AD_Unit_ID_L = "dune-app-7315902846157320/1107000003";

    /// <summary>How long a held ad may still be shown after it arrived.</summary>
    public const double MaxAgeHours = 4;

    private static AppOpenAdManager? instance;

    private IAppOpenAd? ad;
    private bool isShowingAd;
    private DateTime loadTime;

    /// <summary>Tier flags, per instance.</summary>
    public bool High_Ecpm = true, Medium_Ecpm, Low_Ecpm;

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    /// <summary>An ad is held and it arrived less than 4 hours ago (by the platform's UTC clock); one exactly
    /// 4 hours old is no longer available. An expired ad stays held; nothing reloads it.</summary>
    public bool IsAdAvailable => ad != null && (PlatformServices.Device.UtcNow - loadTime).TotalHours < MaxAgeHours;

    /// <summary>The held ad, if any (ad inspector and tests).</summary>
    public IAppOpenAd? HeldAd => ad;

    public bool IsShowingAd => isShowingAd;

    public DateTime LoadTime => loadTime;

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd || !PreferenceManager.GetAdsStatus()) return;
        var shown = ad!;
        // The handler set follows the flags now, not the tier that loaded the ad.
        if (High_Ecpm)
            Bind(shown, HandleAdDidDismissFullScreenContent, HandleAdFailedToPresentFullScreenContent, HandleAdDidPresentFullScreenContent,
                HandleAdDidRecordImpression, HandlePaidEvent);
        else if (Medium_Ecpm)
            Bind(shown, HandleAdDidDismissFullScreenContent_M, HandleAdFailedToPresentFullScreenContent_M, HandleAdDidPresentFullScreenContent_M,
                HandleAdDidRecordImpression_M, HandlePaidEvent_M);
        else
            Bind(shown, HandleAdDidDismissFullScreenContent_L, HandleAdFailedToPresentFullScreenContent_L, HandleAdDidPresentFullScreenContent_L,
                HandleAdDidRecordImpression_L, HandlePaidEvent_L);
        shown.Show();
    }

    private static void Bind(IAppOpenAd ad, EventHandler<EventArgs> dismissed, EventHandler<AdErrorEventArgs> failedToPresent,
        EventHandler<EventArgs> presented, EventHandler<EventArgs> impression, EventHandler<AdValueEventArgs> paid)
    {
        ad.DidDismissFullScreenContent += dismissed;
        ad.FailedToPresentFullScreenContent += failedToPresent;
        ad.DidPresentFullScreenContent += presented;
        ad.DidRecordImpression += impression;
        ad.PaidEvent += paid;
    }

    public void LoadAd_H() => Load(AD_UNIT_ID, (ad, error) => OnLoaded(0, ad, error));

    public void LoadAd_M() => Load(AD_Unit_ID_M, (ad, error) => OnLoaded(1, ad, error));

    public void LoadAd_L() => Load(AD_Unit_ID_L, (ad, error) => OnLoaded(2, ad, error));

    private static void Load(string unit, Action<IAppOpenAd?, LoadAdError?> callback)
    {
        if (!PreferenceManager.GetAdsStatus()) return;
        // A host that wires no ads network runs the game without ads.
        if (!AdsServices.IsWired) return;
        AdsServices.Network.LoadAppOpen(unit, ScreenOrientation.LandscapeLeft, new AdRequest.Builder().Build(), callback);
    }

    /// <summary>Per tier (High, Medium, Low): the line of a failed load, with its reason. "Failed" is capitalised at Low only.</summary>
    private static readonly string[] FailedLines =
    [
        "ZQ >> AppOpoen_High_Ecpm failed to load. (reason: {0})",
        "ZQ >> AppOpoen_Medium_Ecpm failed to load. (reason: {0})",
        "ZQ >> AppOpoen_Low_Ecpm Failed to load. (reason: {0})",
    ];

    /// <summary>A tier's load callback. A failure requests the next tier before the flags move (High after Low,
    /// with no further load); a success changes no flag.</summary>
    private void OnLoaded(int tier, IAppOpenAd? loaded, LoadAdError? error)
    {
        if (loaded != null && error == null)
        {
            Keep(loaded);
            return;
        }
        if (tier == 0) LoadAd_M();
        else if (tier == 1) LoadAd_L();
        var next = (tier + 1) % 3;
        (High_Ecpm, Medium_Ecpm, Low_Ecpm) = (next == 0, next == 1, next == 2);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, FailedLines[tier], Reason(error)));
    }

    private static string Reason(LoadAdError? error) => error?.GetMessage() ?? "no ad was delivered";

    private void Keep(IAppOpenAd loaded)
    {
        ad = loaded;
        loadTime = PlatformServices.Device.UtcNow;
    }

    // Full-screen handlers, one set per tier. None changes the tier flags.

    public void HandleAdDidDismissFullScreenContent(object? sender, EventArgs args) => Dismissed();
    public void HandleAdDidDismissFullScreenContent_M(object? sender, EventArgs args) => Dismissed();
    public void HandleAdDidDismissFullScreenContent_L(object? sender, EventArgs args) => Dismissed();

    private void Dismissed()
    {
        ad = null;
        isShowingAd = false;
        LoadAd_H();
    }

    // A failed presentation drops the ad and asks again: Medium for the High and Medium sets, High for the Low set.
    // isShowingAd is left as it was.
    public void HandleAdFailedToPresentFullScreenContent(object? sender, AdErrorEventArgs args) => FailedToPresent(args, LoadAd_M);
    public void HandleAdFailedToPresentFullScreenContent_M(object? sender, AdErrorEventArgs args) => FailedToPresent(args, LoadAd_M);
    public void HandleAdFailedToPresentFullScreenContent_L(object? sender, AdErrorEventArgs args) => FailedToPresent(args, LoadAd_H);

    private void FailedToPresent(AdErrorEventArgs args, Action askAgain)
    {
        Debug.Log("ZQ >>Closed app open ad" + args.AdError.GetMessage());
        ad = null;
        askAgain();
    }

    public void HandleAdDidPresentFullScreenContent(object? sender, EventArgs args) => isShowingAd = true;
    public void HandleAdDidPresentFullScreenContent_M(object? sender, EventArgs args) => isShowingAd = true;
    public void HandleAdDidPresentFullScreenContent_L(object? sender, EventArgs args) => isShowingAd = true;

    public void HandleAdDidRecordImpression(object? sender, EventArgs args) { }
    public void HandleAdDidRecordImpression_M(object? sender, EventArgs args) { }
    public void HandleAdDidRecordImpression_L(object? sender, EventArgs args) { }

    public void HandlePaidEvent(object? sender, AdValueEventArgs args) => Paid(args);
    public void HandlePaidEvent_M(object? sender, AdValueEventArgs args) => Paid(args);
    public void HandlePaidEvent_L(object? sender, AdValueEventArgs args) => Paid(args);

    // The leading blank and the missing closing parenthesis are the line as it is.
    private static void Paid(AdValueEventArgs args) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, " ZQ >> Received paid event. (currency: {0}, value: {1}",
            args.AdValue.CurrencyCode, args.AdValue.Value));

    /// <summary>The app-open state for the ad inspector.</summary>
    public AdFormatInfo Describe() =>
        new("appopen", High_Ecpm ? "High" : Medium_Ecpm ? "Medium" : Low_Ecpm ? "Low" : "none", "-", IsAdAvailable, null, 0, 0,
            [AD_UNIT_ID, AD_Unit_ID_M, AD_Unit_ID_L]);

    /// <summary>Tests only: forget the instance, so the next read of <see cref="Instance"/> makes a fresh one.</summary>
    internal static void ResetForTests() => instance = null;
}
