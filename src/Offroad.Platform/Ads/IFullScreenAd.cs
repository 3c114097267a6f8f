namespace Offroad.Platform.Ads;

/// <summary>The full-screen events of an ad that arrives with its load result.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    event EventHandler<AdErrorEventArgs>? FailedToPresentFullScreenContent;
    event EventHandler<EventArgs>? DidPresentFullScreenContent;
    event EventHandler<EventArgs>? DidRecordImpression;
    event EventHandler<EventArgs>? DidDismissFullScreenContent;
    event EventHandler<AdValueEventArgs>? PaidEvent;
}
