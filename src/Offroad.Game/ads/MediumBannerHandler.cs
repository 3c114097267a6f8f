namespace Offroad.Game.Ads;

/// <summary>Sits on a UI panel: while the panel is on, the medium banner replaces the small banner (and an
/// interstitial is shown unless <see cref="instoff"/>); when the panel goes, the small banner comes back.</summary>
/// <remarks>Reaches the ads only through the mediation interface; each call applies its own gates and returns at
/// once. With no ads manager in the loaded scenes, switching the panel has no ad effect.</remarks>
public class MediumBannerHandler : Behaviour
{
    /// <summary>Set in the scene: no interstitial when the panel is switched on.</summary>
    public bool instoff;

    /// <summary>The ads manager found when the object was created, or none.</summary>
    public MediationHandler? mediationHandler;

    protected override void Awake() => mediationHandler = SceneManager.FindObjectOfType<MediationHandler>();

    protected override void OnEnable()
    {
        var ads = mediationHandler;
        if (ads == null) return;
        ads.ShowMediumBanner(AdPosition.TopLeft);
        ads.HideSmallBannerEvent();
        if (!instoff) ads.ShowInterstitial();
    }

    /// <summary>Also runs when the panel goes away with its scene while on.</summary>
    protected override void OnDisable()
    {
        var ads = mediationHandler;
        if (ads == null) return;
        ads.HideMediumBannerEvent();
        ads.ShowSmallBanner(AdPosition.Top);
        if (!ads.IsInterstitialAdReady()) ads.LoadInterstitial();
    }
}
