using System.Runtime.CompilerServices;

namespace Offroad.Tests.Support;

/// <summary>A fact that needs to run a child process as an unprivileged user (root ignores file modes, so a
/// read-only store can only be shown for real to someone else).</summary>
public sealed class AsUnprivilegedUserFactAttribute : FactAttribute
{
    public const string Setpriv = "/usr/bin/setpriv";

    public AsUnprivilegedUserFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists(Setpriv))
            Skip = "needs root and setpriv to run the game as an unprivileged user";
        else if (!OthersCanReach(AppContext.BaseDirectory))
            Skip = $"an unprivileged user cannot reach the built game in {AppContext.BaseDirectory}";
    }

    /// <summary>Every folder up to <paramref name="dir"/> lets others pass, and the game's files let them read.</summary>
    private static bool OthersCanReach(string dir)
    {
        if (!OperatingSystem.IsLinux()) return false;
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
            if ((d.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        var dll = new FileInfo(Path.Combine(dir, "offroad.dll"));
        return dll.Exists && (dll.UnixFileMode & UnixFileMode.OtherRead) != 0;
    }
}
