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
        var p = Process.Start(Info(args))!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs <c>offroad</c> with <paramref name="args"/> to its end and returns what it said; a run that takes
    /// longer than <paramref name="limit"/> is killed and fails the test.</summary>
    public static async Task<(int Code, string Stdout, string Stderr)> RunAsync(TimeSpan limit, params string[] args)
    {
        using var p = Process.Start(Info(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish its script in time.");
        }
        return (p.ExitCode, await stdout, await stderr);
    }

    private static ProcessStartInfo Info(string[] args)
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
        return psi;
    }
}
