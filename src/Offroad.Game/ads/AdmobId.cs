namespace Offroad.Game.Ads;

/// <summary>One set of ad-unit ids, filled in with the scene. Field order and names are the configuration format.</summary>
/// <remarks>The banner and medium-banner names carry a double underscore before ECPM; the others do not.</remarks>
[Serializable]
public sealed class AdmobId
{
    public string ADMOB_APP_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = "";
    public string ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = "";
    public string ADMOB_VIDEO_AD_ID_HIGH_ECPM = "";
    public string ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_VIDEO_AD_ID_LOW_ECPM = "";
    public string ADMOB_BANNER_AD_ID_HIGH__ECPM = "";
    public string ADMOB_BANNER_AD_ID_MEDIUM__ECPM = "";
    public string ADMOB_BANNER_AD_ID_LOW__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = "";
    public string ADMOB_REWARDED_AD_ID_High_ECPM = "";
    public string ADMOB_REWARDED_AD_ID_Medium_ECPM = "";
    public string ADMOB_REWARDED_AD_ID_Low_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = "";
}
