namespace Offroad.Platform.Ads;

/// <summary>Names the network gives its mediation adapters: the game tells its own network's adapter from others
/// by these substrings of the adapter class name.</summary>
public static class AdapterMarkers
{
    /// <summary>Contained in the class name of the network's own adapter.</summary>
    public const string Primary = "DuneAds";

    /// <summary>Contained in the class name of the second network's adapter.</summary>
    public const string SecondNetwork = "MesaMedia";
}
