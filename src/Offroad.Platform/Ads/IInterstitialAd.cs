/*
 * Adds explicit teardown to the inherited sequence of Load, IsLoaded and Show.
 */
namespace Offroad.Platform.Ads;

/// <summary>An interstitial.</summary>
public interface IInterstitialAd : IFullScreenLoadableAd
{
    bool IsDestroyed { get; }

    void Destroy();
}
