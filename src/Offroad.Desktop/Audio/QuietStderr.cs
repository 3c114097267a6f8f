namespace Offroad.Desktop.Audio;

/// <summary>Points file descriptor 2 at /dev/null for a moment (Linux and macOS), for native code that
/// writes there directly.</summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>Returns the saved descriptor, or -1 when nothing was redirected.</summary>
    public static int Begin()
    {
        if (OperatingSystem.IsWindows()) return -1;
        try
        {
            Console.Error.Flush();
            var saved = Dup(StderrFd);
            if (saved < 0) return -1;
            var devNull = Open("/dev/null", 1);
            if (devNull < 0) { _ = Close(saved); return -1; }
            // Best effort: if either call fails, the native library's chatter just reaches stderr.
            _ = Dup2(devNull, StderrFd);
            _ = Close(devNull);
            return saved;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    public static void End(int saved)
    {
        if (saved < 0) return;
        _ = Dup2(saved, StderrFd);
        _ = Close(saved);
    }
}
