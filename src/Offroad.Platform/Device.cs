namespace Offroad.Platform;

/// <summary>How the device reaches the network, as mobile platforms tell it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>System memory in megabytes.</summary>
    int SystemMemoryMb { get; }
    NetworkReachability Reachability { get; }
    /// <summary>The UTC date and time; game code never reads the wall clock itself.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The operating system's shell: hands addresses to the system browser.</summary>
public interface ISystemShell
{
    /// <summary>Opens an absolute http or https address in the system browser; false when refused or failed.</summary>
    bool OpenUrl(string url);
}
