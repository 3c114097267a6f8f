namespace Offroad.Game.Ads;

/// <summary>Type of <see cref="MediationHandler.adsStatus"/> only. Not the ads manager's own device switch type.</summary>
public enum AdType : int
{
    NOAds = 0,
    Ads = 1,
}
