/*
 * Answers both questions from the operating system afresh on each call, keeping nothing between
 * calls. The failures caught here become a fallback answer: the runtime's figure for memory,
 * NotReachable for the network.
 */
using System.Net.NetworkInformation;

namespace Offroad.Sdk.Device;

/// <summary>Device facts read from this machine: memory and network reachability.</summary>
public static class MachineDeviceInfo
{
    /// <summary>System memory in MB: /proc/meminfo on Linux, else what the runtime sees.</summary>
    public static int ReadMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        // Dropping empty entries makes the number the second part however wide the
                        // padding: "MemTotal:   16384000 kB" gives 16384000 / 1024 = 16000 MB.
                        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)Math.Min(int.MaxValue, kb / 1024);
                    }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Reached when the file is missing, unreadable or has no MemTotal number that parses; this
        // figure is in bytes, hence the larger divisor.
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    /// <summary>LAN when a non-loopback interface is up, carrier when only a mobile (PPP/WWAN) link is, else none.</summary>
    public static NetworkReachability ReadReachability()
    {
        try
        {
            // Only remembered, not returned at once, because a later interface may still prove to
            // be LAN, which wins in any order.
            var carrier = false;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                switch (ni.NetworkInterfaceType)
                {
                    // Catches interfaces typed as tunnel or unknown but named like a loopback; a
                    // tunnel with another name falls to the default and counts as LAN.
                    case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel or NetworkInterfaceType.Unknown
                        when ni.Name.StartsWith("lo", StringComparison.Ordinal):
                        continue;
                    case NetworkInterfaceType.Loopback:
                        continue;
                    case NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2:
                        carrier = true;
                        continue;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
