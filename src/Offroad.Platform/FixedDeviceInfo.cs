namespace Offroad.Platform;

/// <summary>Device facts fixed at start (from the machine or the command line).</summary>
public sealed class FixedDeviceInfo(int memoryMb, NetworkReachability reachability, Func<DateTime>? clock = null) : IDeviceInfo
{
    public int SystemMemoryMb { get; set; } = memoryMb;
    public NetworkReachability Reachability { get; set; } = reachability;
    public DateTime UtcNow => (clock ?? (() => DateTime.UtcNow))();
}
