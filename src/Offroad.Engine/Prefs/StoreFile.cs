using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Offroad.Engine.Prefs;

/// <summary>What kind of thing stands at a path, where a plain file is expected.</summary>
internal static class StoreFile
{
    /// <summary>Null for a regular file or nothing at all; otherwise a word for what is there.</summary>
    /// <remarks>SQLite would block on a named pipe and read a device as a database, so anything but a
    /// regular file is told apart before it is opened. A symbolic link is never opened through: it is named
    /// by what it points at when that is not a regular file ("a character device"), else "a symbolic link".</remarks>
    public static string? KindOf(string path)
    {
        var kind = OwnFiles.KindOf(path);
        if (kind != "a symbolic link" || !OperatingSystem.IsLinux()) return kind;
        return OwnFiles.KindOfTarget(path) ?? kind;
    }

    /// <summary>The st_mode of what stands at <paramref name="path"/>, or null when nothing is there or it cannot be told.</summary>
    public static int? ModeOf(string path, bool followLinks)
    {
        var buffer = new byte[256]; // struct statx: the same layout on every Linux architecture
        int rc;
        try { rc = Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNofollow, StatxType, buffer); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return rc == 0 ? BitConverter.ToUInt16(buffer, 28) : null;
    }

    /// <summary>The st_mode of an open descriptor, or null when it cannot be told.</summary>
    public static int? ModeOf(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        int rc;
        try { rc = StatxFd((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return rc == 0 ? BitConverter.ToUInt16(buffer, 28) : null;
    }

    private const int AtFdCwd = -100, AtSymlinkNofollow = 0x100, AtEmptyPath = 0x1000;

    /// <summary>Second names (hard links) for the journal files beside <paramref name="path"/>, made before SQLite opens
    /// it: SQLite deletes a journal it cannot use when it closes a file it found damaged, and a damaged store is
    /// moved aside whole. Pass the result to <see cref="Release"/> once the open is decided.</summary>
    public static (string Side, string Link)[] KeepSideFiles(string path)
    {
        var kept = new List<(string, string)>(2);
        if (!OperatingSystem.IsLinux()) return [];
        foreach (var side in SideFiles)
        {
            if (!File.Exists(path + side)) continue;
            var link = path + side + ".keep-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                if (File.Exists(link)) File.Delete(link);
                if (Link(path + side, link) == 0) kept.Add((side, link));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        }
        return [.. kept];
    }

    /// <summary>Removes the second names that were not moved aside.</summary>
    public static void Release((string Side, string Link)[] kept)
    {
        foreach (var (_, link) in kept)
        {
            try { File.Delete(link); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    public static readonly string[] SideFiles = ["-wal", "-shm"];

    private const uint StatxType = 1;

#pragma warning disable SYSLIB1054 // a source-generated import would need unsafe code in this project
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxFd(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);
#pragma warning restore SYSLIB1054
}
