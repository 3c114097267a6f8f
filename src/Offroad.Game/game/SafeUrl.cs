namespace Offroad.Game;

/// <summary>Opens an address from a button in the system browser, if it is a plain web address.</summary>
/// <remarks>Only an absolute http or https address is handed on, as one argument to the platform's
/// opener; anything else (a file, a command, a relative path) is refused with a debug line.</remarks>
public static class SafeUrl
{
    public static bool IsWebAddress(string? url) => WebAddress.IsAllowed(url);

    /// <summary>Hands <paramref name="url"/> to <paramref name="shell"/> (the caller's run's) if it is a plain web address.</summary>
    public static bool Open(ISystemShell shell, string? url)
    {
        // Only an http(s) address reaches the opener: a button's argument must not run a program or open a file.
        if (!IsWebAddress(url))
        {
            Debug.Log("Url refused: " + (url ?? "(none)"));
            return false;
        }
        return shell.OpenUrl(url!);
    }
}
