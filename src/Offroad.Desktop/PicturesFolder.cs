namespace Offroad.Desktop;

/// <summary>Where F12 saves a screenshot: the user's pictures folder, else the game's data folder.</summary>
public static class PicturesFolder
{
    /// <summary>On Linux $XDG_PICTURES_DIR, else the XDG_PICTURES_DIR line of the user-dirs file
    /// ($XDG_CONFIG_HOME/user-dirs.dirs), else ~/Pictures; elsewhere the system's pictures folder. A folder
    /// named but missing, or a relative one, does not count; then <paramref name="dataDir"/>.</summary>
    /// <param name="env">Environment lookup (a parameter so tests give their own).</param>
    public static string Resolve(string dataDir, Func<string, string?> env, string home, string? systemPictures)
    {
        static bool Usable(string? p) => !string.IsNullOrEmpty(p) && Path.IsPathFullyQualified(p) && Directory.Exists(p);

        if (OperatingSystem.IsLinux())
        {
            var named = env("XDG_PICTURES_DIR");
            if (Usable(named)) return named!;
            var config = env("XDG_CONFIG_HOME");
            var dirs = Path.Combine(string.IsNullOrEmpty(config) ? Path.Combine(home, ".config") : config, "user-dirs.dirs");
            if (FromUserDirs(dirs, home) is { } listed && Usable(listed)) return listed;
            var pictures = Path.Combine(home, "Pictures");
            if (Usable(pictures)) return pictures;
        }
        else if (Usable(systemPictures)) return systemPictures!;
        return dataDir;
    }

    public static string Resolve(string dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));

    /// <summary>The file's XDG_PICTURES_DIR="$HOME/..." line, $HOME replaced; null when absent or unreadable.</summary>
    internal static string? FromUserDirs(string path, string home)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 64 * 1024) return null;
            foreach (var raw in File.ReadLines(path))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                return value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken at <paramref name="now"/>
    /// (offroad-20261224-131500.png, then -2, -3 for more in the same second).</summary>
    public static string NewFile(string folder, DateTime now)
    {
        var stem = Path.Combine(folder, "offroad-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        var path = stem + ".png";
        for (var i = 2; File.Exists(path); i++) path = $"{stem}-{i}.png";
        return path;
    }
}
