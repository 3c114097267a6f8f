namespace Offroad.Desktop;

/// <summary>Where the store and the event log live (the data folder), and the debug logs and crash reports (the state folder).</summary>
public static class DataFolder
{
    /// <summary><paramref name="overridePath"/>, else $XDG_DATA_HOME/offroad, else the user's local data folder.</summary>
    public static string Resolve(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "offroad");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "offroad");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "offroad");
    }

    /// <summary>The folder of the debug logs and crash reports: with <c>--data-dir</c> that folder (a run given one
    /// keeps everything in it), else $XDG_STATE_HOME/offroad, else ~/.local/state/offroad (the data folder on
    /// Windows and macOS, which have no state folder).</summary>
    public static string ResolveState(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Resolve(null);
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "offroad");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "state", "offroad");
    }
}
