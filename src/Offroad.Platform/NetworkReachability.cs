namespace Offroad.Platform;

/// <summary>How the device reaches the network, as mobile platforms tell it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
