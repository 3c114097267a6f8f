using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Offroad.Engine.Core;

/// <summary>Opening the game's own files (logs, the event log, the ads settings) without following links and
/// without blocking on a pipe or a device: what stands at the path is looked at without following it, opened
/// with O_NOFOLLOW and O_NONBLOCK, and checked again on the open descriptor, so a link planted between the look
/// and the open is refused too. Files are made readable and writable by the user alone.</summary>
public static class OwnFiles
{
    /// <summary>Null for a regular file or nothing at all; otherwise a word for what is there. A link is
    /// "a symbolic link" whatever it points at.</summary>
    public static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return "a symbolic link";
            if (Directory.Exists(path)) return "a folder";
            return null;
        }
        // No answer from statx (nothing there, or a kernel without it): a folder is still told by name.
        if (StoreFile.ModeOf(path, followLinks: false) is not { } m) return Directory.Exists(path) ? "a folder" : null;
        return Word(m);
    }

    /// <summary>What <see cref="KindOf"/> says of the link's target when <paramref name="path"/> is a link: null for a
    /// regular file, nothing, or a link to one.</summary>
    public static string? KindOfTarget(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a folder" : null;
        return StoreFile.ModeOf(path, followLinks: true) is { } m ? Word(m) : null;
    }

    /// <summary>Opens <paramref name="path"/> as a regular file, never through a link.</summary>
    /// <param name="mode">Open, OpenOrCreate, Create (truncates) or Append.</param>
    /// <exception cref="NotARegularFileException">A link, folder, pipe or device stands there.</exception>
    /// <exception cref="IOException">The open failed (missing for Open, no space, …).</exception>
    /// <exception cref="UnauthorizedAccessException">No permission.</exception>
    /// <param name="followLinks">Input the player names (a config file) may be a link to a regular file; the game's
    /// own files never are.</param>
    public static FileStream Open(string path, FileMode mode, FileAccess access, bool followLinks = false)
    {
        if ((followLinks ? KindOfTarget(path) : KindOf(path)) is { } kind) throw new NotARegularFileException(path, kind);
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, mode, access, FileShare.ReadWrite | FileShare.Delete, 1);
        var flags = OCloexec | ONonblock | (followLinks ? 0 : ONofollow);
        flags |= access switch { FileAccess.Read => 0, FileAccess.Write => OWronly, _ => ORdwr };
        flags |= mode switch
        {
            FileMode.Open => 0,
            FileMode.Create => OCreat | OTrunc,
            FileMode.CreateNew => OCreat | OExcl,
            FileMode.Append => OCreat | OAppend,
            _ => OCreat,
        };
        var fd = OpenFile(path, flags, UserOnly);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = $"{path}: {Marshal.GetLastPInvokeErrorMessage()}";
            throw errno switch
            {
                ELoop => new NotARegularFileException(path, "a symbolic link"),
                EIsDir => new NotARegularFileException(path, "a folder"),
                ENxio => new NotARegularFileException(path, "a named pipe"),
                ENoEnt => new FileNotFoundException(message, path),
                EAcces or EPerm => new UnauthorizedAccessException(message),
                _ => new IOException(message, errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var m = StoreFile.ModeOf(handle);
            if (m is { } found && (found & 0xF000) != 0x8000) throw new NotARegularFileException(path, Word(found)!);
            var stream = new FileStream(handle, access, 1);
            if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Renames what stands at <paramref name="path"/> (the link itself, not its target) to
    /// <c>PATH.moved-STAMP</c> and returns the new name.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.moved-{stamp}";
        for (var n = 2; Exists(target); n++) target = $"{path}.moved-{stamp}-{n}";
        // rename(2) on the name moves the entry, whatever it is: a link stays a link to the same target.
        if (OperatingSystem.IsLinux())
        {
            if (Rename(path, target) != 0) throw new IOException($"{path} could not be moved to {target}: {Marshal.GetLastPInvokeErrorMessage()}");
        }
        else if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Makes <paramref name="folder"/> (and its parents) for the user alone when it is missing; a folder that
    /// is there keeps its permissions.</summary>
    public static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    internal static string? Word(int mode) => (mode & 0xF000) switch
    {
        0x8000 => null,
        0xA000 => "a symbolic link",
        0x4000 => "a folder",
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a regular file",
    };

    private const int OWronly = 0x1, ORdwr = 0x2, OCreat = 0x40, OExcl = 0x80, OTrunc = 0x200, OAppend = 0x400,
        ONonblock = 0x800, OCloexec = 0x80000;
    // The one flag here whose value differs between the Linux architectures the game ships on.
    private static readonly int ONofollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int UserOnly = 0x180; // 0600
    private const int EPerm = 1, ENoEnt = 2, ENxio = 6, EAcces = 13, EIsDir = 21, ELoop = 40;

#pragma warning disable SYSLIB1054 // a source-generated import would need unsafe code in this project
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int Rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);
#pragma warning restore SYSLIB1054
}
