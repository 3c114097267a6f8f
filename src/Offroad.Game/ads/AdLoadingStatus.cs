namespace Offroad.Game.Ads;

/// <summary>Loading state of one ad format, shared by every scene of the run.</summary>
public enum AdLoadingStatus : int
{
    /// <summary>Nothing loaded, or the last ad was shown or failed to show.</summary>
    NotLoaded = 0,
    /// <summary>A request is in flight; the format's load does nothing meanwhile.</summary>
    Loading = 1,
    Loaded = 2,
    /// <summary>The last load of the format failed.</summary>
    NoInventory = 3,
}
