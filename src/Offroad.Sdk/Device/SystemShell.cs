using System.Diagnostics;

namespace Offroad.Sdk.Device;

/// <summary>Opens web addresses with the desktop's own opener.</summary>
/// <remarks>The address goes to the opener as one argument and never through a shell command line,
/// so no character in it can change what runs. Anything but an absolute http(s) address is refused.</remarks>
public sealed class SystemShell : ISystemShell
{
    private readonly Action<string> _report;

    public SystemShell(Action<string>? report = null) => _report = report ?? (m => Console.Error.WriteLine(m));

    public static bool IsWebAddress(string url) => WebAddress.IsAllowed(url);

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _report($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                // The shell's default handler for the address; the string is not a command line.
                psi = new ProcessStartInfo(url) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                psi.ArgumentList.Add(url);
            }
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex)
        {
            _report($"Could not open {url}: {ex.Message}");
            return false;
        }
    }
}
