using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Offroad.Engine;

/// <summary>What kind of thing stands at a path, where a plain file is expected.</summary>
internal static class StoreFile
{
    /// <summary>Null for a regular file or nothing at all; otherwise a word for what is there.</summary>
    /// <remarks>SQLite would block on a named pipe and read a device as a database, so anything but a
    /// regular file is told apart before it is opened. A symbolic link is never opened through: it is named
    /// by what it points at when that is not a regular file ("a character device"), else "a symbolic link".</remarks>
    public static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(path).LinkTarget != null) return "a symbolic link";
            return Directory.Exists(path) ? "a folder" : null;
        }
        if (ModeOf(path, followLinks: false) is not { } own) return Directory.Exists(path) ? "a folder" : null;
        if ((own & 0xF000) != 0xA000) return OwnFiles.Word(own);
        return ModeOf(path, followLinks: true) is { } target && OwnFiles.Word(target) is { } word ? word : "a symbolic link";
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
    private const uint StatxType = 1;

#pragma warning disable SYSLIB1054 // a source-generated import would need unsafe code in this project
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxFd(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
