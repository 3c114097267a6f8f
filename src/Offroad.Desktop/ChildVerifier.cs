using System.Globalization;
using System.Numerics;

namespace Offroad.Desktop;

/// <summary>Verifies a run file in a child process of this very build (<c>offroad replay verify FILE --headless</c>):
/// the simulation needs a game of its own, and the running one must not be disturbed.</summary>
public static class ChildVerifier
{
    public static (bool Verified, string Detail) Verify(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet offroad.dll": the host needs the program's path again. (An assembly's Location is empty in
        // a single-file release, so the path is made from the program's folder and name.)
        var name = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name;
        var entry = name == null ? null : Path.Combine(AppContext.BaseDirectory, name + ".dll");
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet" && entry != null)
        {
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(entry);
        }
        psi.ArgumentList.Add("replay");
        psi.ArgumentList.Add("verify");
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add("--headless");
        using var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException("the check could not be started");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill();
            return (false, "its check took longer than two minutes");
        }
        if (p.ExitCode == ReplayCommand.Matches) return (true, "");
        var lines = (output + err.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var why = lines.Length > 0 ? lines[^1] : $"exit code {p.ExitCode}";
        return (false, why.TrimEnd('.'));
    }
}
