namespace Offroad.Platform.Ads;

/// <summary>A banner view.</summary>
public interface IBannerAd : ILoadableAd
{
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsVisible { get; }
    bool IsDestroyed { get; }

    event EventHandler<AdValueEventArgs>? Paid;

    void Hide();
    void SetPosition(AdPosition position);
    /// <summary>Removes the view; it raises no event after this.</summary>
    void Destroy();
}
