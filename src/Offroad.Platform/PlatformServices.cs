namespace Offroad.Platform;

/// <summary>The platform pieces the game uses, wired once by the host before the first scene.</summary>
/// <remarks>Process-wide, like the engine's own services; tests wire fakes and reset between runs.</remarks>
public static class PlatformServices
{
    private static IDeviceInfo? _device;
    private static ISystemShell? _shell;

    public static IDeviceInfo Device
    {
        get => _device ?? throw new InvalidOperationException("No device facts were wired.");
        set => _device = value;
    }

    public static ISystemShell Shell
    {
        get => _shell ?? throw new InvalidOperationException("No system shell was wired.");
        set => _shell = value;
    }

    internal static void Reset()
    {
        _device = null;
        _shell = null;
    }
}

/// <summary>Device facts fixed at start (from the machine or the command line).</summary>
public sealed class FixedDeviceInfo(int memoryMb, NetworkReachability reachability, Func<DateTime>? clock = null) : IDeviceInfo
{
    public int SystemMemoryMb { get; set; } = memoryMb;
    public NetworkReachability Reachability { get; set; } = reachability;
    public DateTime UtcNow => (clock ?? (() => DateTime.UtcNow))();
}
