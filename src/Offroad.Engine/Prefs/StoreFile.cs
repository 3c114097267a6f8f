using System.Runtime.InteropServices;

namespace Offroad.Engine;

/// <summary>What kind of thing stands at a path, where a plain file is expected.</summary>
internal static class StoreFile
{
    /// <summary>Null for a regular file or nothing at all; otherwise a word for what is there.</summary>
    /// <remarks>SQLite would block on a named pipe and read a device as a database, so anything but a
    /// regular file is told apart before it is opened. Symbolic links are followed.</remarks>
    public static string? KindOf(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux() || !File.Exists(path)) return null;
        var buffer = new byte[256]; // struct statx: the same layout on every Linux architecture
        int rc;
        try { rc = Statx(AtFdCwd, path, 0, StatxType, buffer); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (rc != 0) return null; // cannot tell: let the open decide
        var mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

#pragma warning disable SYSLIB1054 // a source-generated import would need unsafe code in this project
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
