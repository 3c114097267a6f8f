namespace Offroad.Game.Ads;

/// <summary>One static fallback delegate as the waterfall uses it: entries of a manager's load, added and removed atomically.</summary>
public interface IFallback
{
    void Subscribe(AdmobAdsManager manager);
    void Unsubscribe(AdmobAdsManager manager);
    /// <summary>Calls every entry of the list read once; an empty delegate is not invoked.</summary>
    void InvokeIfAny();
    int Count { get; }
    void Clear();
}
