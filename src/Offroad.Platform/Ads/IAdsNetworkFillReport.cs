namespace Offroad.Platform.Ads;

/// <summary>What a network can tell a developer tool (the ad monitor) about its ad units. Optional: a network
/// that does not implement it shows no fill.</summary>
public interface IAdsNetworkFillReport
{
    /// <summary>One line on how <paramref name="adUnitId"/> fills, e.g. "fills 100%, 0.3 s" or "no inventory".</summary>
    string DescribeFill(string adUnitId);
}
