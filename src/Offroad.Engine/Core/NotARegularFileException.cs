using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Offroad.Engine.Core;

/// <summary>Something stands where one of the game's own files should be that is not a regular file.</summary>
public sealed class NotARegularFileException(string path, string kind)
    : IOException($"{path} is {kind}, not a regular file")
{
    public string FilePath { get; } = path;
    /// <summary>A word for what is there: "a symbolic link", "a named pipe", "a folder", …</summary>
    public string Kind { get; } = kind;
}
