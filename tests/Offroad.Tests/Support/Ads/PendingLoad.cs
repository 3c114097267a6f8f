namespace Offroad.Tests.Support.Ads;

public sealed class PendingLoad<T>(string adUnitId, Action<T?, LoadAdError?> callback, Func<T> make) where T : class
{
    public string AdUnitId { get; } = adUnitId;
    public T? Ad { get; private set; }
    /// <summary>Delivers a loaded ad (on the calling, main, thread) and returns it.</summary>
    public T Succeed()
    {
        Ad = make();
        callback(Ad, null);
        return Ad;
    }

    public void Fail(LoadAdError? error = null) => callback(null, error ?? FakeAdsNetwork.NoFill(AdUnitId));
}
