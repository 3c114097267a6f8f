namespace Offroad.Game.Ads;

/// <summary>Sits on an object of a scene's banner area and switches that object off, when it is created, on a
/// device where ads are disabled (under 1600 MB of system memory).</summary>
/// <remarks>Decided once: the memory size does not change during a run, so the object keeps the state it got.</remarks>
public class BannerCanvas : Behaviour
{
    protected override void Awake() => GameObject.SetActive(PreferenceManager.GetAdsStatus());
}
