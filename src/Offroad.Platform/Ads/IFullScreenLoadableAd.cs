namespace Offroad.Platform.Ads;

/// <summary>A full-screen ad created before its load: it can tell whether it holds an ad to show.</summary>
public interface IFullScreenLoadableAd : ILoadableAd
{
    bool IsLoaded();
}
