namespace Offroad.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>System memory in megabytes.</summary>
    int SystemMemoryMb { get; }
    NetworkReachability Reachability { get; }
    /// <summary>The UTC date and time; game code never reads the wall clock itself.</summary>
    DateTime UtcNow { get; }
}
