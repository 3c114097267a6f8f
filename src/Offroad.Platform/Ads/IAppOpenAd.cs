namespace Offroad.Platform.Ads;

/// <summary>A loaded app-open ad; its full-screen events are delivered on the main thread.</summary>
public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}
