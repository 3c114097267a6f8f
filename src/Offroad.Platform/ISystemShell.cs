namespace Offroad.Platform;

/// <summary>The operating system's shell: hands addresses to the system browser.</summary>
public interface ISystemShell
{
    /// <summary>Opens an absolute http or https address in the system browser; false when refused or failed.</summary>
    bool OpenUrl(string url);
}
