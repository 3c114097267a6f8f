using System.Diagnostics;
using System.Text;

namespace Offroad.Tests.Support;

/// <summary>The game as built beside the tests, run as a process of its own (to be killed, or to write its files alone).</summary>
public static class BuiltGame
{
    /// <summary>Starts <c>offroad</c> with <paramref name="args"/>; standard output is the caller's to read, standard
    /// error is drained so a chatty run never blocks on a full pipe.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "offroad.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
