/*
 * Starts the built offroad.dll as a child process with a script that clicks its way into a level,
 * prints the state, holds the up key and prints the state again. The two states are read as JSON
 * from standard output, and the drop in distance to the finish shows whether the key stayed down.
 * The data folder is new for each run, which is why the script starts by accepting the notice.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Offroad.Tests.Desktop;

/// <summary>A script's "key" in a real window: the window's own keyboard fill must not release it each frame.</summary>
public sealed class WindowKeyTests
{
    [DisplayFact]
    public async Task Holding_up_in_a_windowed_script_drives_the_vehicle_forward()
    {
        var dir = Directory.CreateTempSubdirectory("offroad-window-key-");
        try
        {
            var script = Path.Combine(dir.FullName, "s.txt");
            File.WriteAllText(script, string.Join('\n', "click Accept", "wait 12.5", "click Play_btn", "click Mode_selec 2",
                "click Level_Selection 1", "click Vchl_Select", "wait 5", "expect-scene GamePlay", "state", "key up 2.5", "state", "quit", ""));
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "--data-dir", Path.Combine(dir.FullName, "data"), "--script", script })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the game runs, because a child that fills an unread
            // pipe blocks on its write and would not exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                // Cancelling the wait does not stop the process, so it is killed here with its
                // children before the test fails.
                p.Kill(entireProcessTree: true);
                Assert.Fail("The game did not finish its script in time.");
            }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stderr}");
            var states = (await stdout).Split('\n').Where(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal))
                .Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(2, states.Count);
            var before = states[0].GetProperty("distance_to_finish_m").GetDouble();
            var after = states[1].GetProperty("distance_to_finish_m").GetDouble();
            // The distance shrinks as the vehicle advances: 120 m then 115 m gives 5 and passes,
            // while 120 m then 118 m gives 2 and fails.
            Assert.True(before - after > 3, $"the vehicle moved {before - after} m toward the finish while up was held");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
