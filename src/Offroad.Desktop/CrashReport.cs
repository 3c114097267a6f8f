using System.Globalization;
using System.Reflection;
using System.Text;

namespace Offroad.Desktop;

/// <summary>The crash trail: a fault nothing caught writes <c>crash-STAMP.txt</c> (time, version, the fault, the last
/// debug lines, the command line) in the state folder and says where in one line on standard error.</summary>
public static class CrashReport
{
    /// <summary>Debug lines a report carries, the latest of the run.</summary>
    public const int LinesKept = 200;
    /// <summary>Reports kept in the folder; older ones are deleted when a new one is written.</summary>
    public const int ReportsKept = 10;

    /// <summary>The running session's debug lines (set when a session starts; read only after a fault).</summary>
    public static IReadOnlyList<string>? RecentLines { get; set; }

    /// <summary>The game's version: the informational version of offroad.dll, the program's entry assembly.</summary>
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Writes the report for <paramref name="fault"/> into <paramref name="folder"/> and says where on
    /// <paramref name="stderr"/>; returns the report's path, or null when none could be written (also said).</summary>
    public static string? Write(string folder, Exception fault, IReadOnlyList<string> args, TextWriter stderr)
    {
        string? path = null;
        try
        {
            var now = DateTime.UtcNow;
            OwnFiles.EnsureFolder(folder);
            var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            path = Path.Combine(folder, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path) || OwnFiles.KindOf(path) != null; n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
            var text = Compose(now, fault, args);
            using (var file = OwnFiles.Open(path, FileMode.CreateNew, FileAccess.Write))
                file.Write(Encoding.UTF8.GetBytes(text));
            Prune(folder);
            stderr.WriteLine($"The game stopped on a fault it did not expect ({TerminalText.Escape(fault.GetType().Name)}); " +
                             $"a crash report was written to {path}: please send that file with a note of what you were doing.");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                stderr.WriteLine($"The game stopped on a fault it did not expect ({fault.GetType().Name}: {TerminalText.Escape(fault.Message)}); " +
                                 $"no crash report could be written in {folder} ({ex.Message.TrimEnd('.')}).");
            }
            catch (IOException) { }
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Compose(DateTime utc, Exception fault, IReadOnlyList<string> args)
    {
        var b = new StringBuilder();
        b.Append("Offroad crash report\n");
        b.Append("time: ").Append(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("version: ").Append(Version).Append('\n');
        b.Append("runtime: ").Append(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription)
            .Append(", ").Append(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier).Append('\n');
        b.Append("command line: offroad");
        foreach (var a in args) b.Append(' ').Append(Quote(a));
        b.Append("\n\nfault:\n").Append(fault).Append("\n\n");
        string[] lines;
        try { lines = RecentLines?.TakeLast(LinesKept).ToArray() ?? []; }
        catch (InvalidOperationException) { lines = []; } // the list changed under a fault on another thread
        b.Append("last debug lines (").Append(lines.Length.ToString(CultureInfo.InvariantCulture)).Append("):\n");
        foreach (var l in lines) b.Append(l).Append('\n');
        return b.ToString();
    }

    private static string Quote(string a) =>
        a.Length > 0 && a.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or '=' or ':' or ',')
            ? a : "'" + a.Replace("'", "'\\''") + "'";

    private static void Prune(string folder)
    {
        var old = Directory.GetFiles(folder, "crash-*.txt").OrderByDescending(File.GetLastWriteTimeUtc).Skip(ReportsKept);
        foreach (var f in old)
        {
            try { File.Delete(f); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
