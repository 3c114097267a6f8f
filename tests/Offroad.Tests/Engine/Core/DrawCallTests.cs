using System.Text.Json;

namespace Offroad.Tests.Engine.Core;

/// <summary>What a level's frame draws in a real window: the scenery merged, the vehicle's parts merged on the body and
/// on each wheel, and the lowest quality level drawing less of the land.</summary>
public sealed class DrawCallTests(ITestOutputHelper output)
{
    private const string Script = """
        wait 14
        click Play_btn
        click Mode_selec 1
        wait 1
        click Vchl_Select
        wait 6
        autopilot finish
        wait 4
        draws
        quit
        """;

    [DisplayFact]
    public async Task A_level_frame_draws_few_meshes_and_the_lowest_quality_draws_less_land()
    {
        var dir = Directory.CreateTempSubdirectory("offroad-draws-");
        try
        {
            var high = Drive(dir.FullName, "high", []);
            var low = Drive(dir.FullName, "low", [("Settings_Saved", "1"), ("Settings_Quality", "0")]);
            var (h, l) = (await high, await low);

            // Before merging, a level's frame made about 80 draw calls; the vehicle alone about 25.
            var calls = h.GetProperty("draw_calls").GetInt32();
            Assert.InRange(calls, 1, 20);
            var loose = h.GetProperty("loose").EnumerateArray().Select(e => e.GetString()!).ToList();
            Assert.DoesNotContain(loose, n => n.StartsWith("Wheel", StringComparison.Ordinal) || n.StartsWith("Spare", StringComparison.Ordinal));
            Assert.True(l.GetProperty("triangles").GetInt64() < h.GetProperty("triangles").GetInt64(),
                $"the lowest quality drew {l.GetProperty("triangles")} triangles, the highest {h.GetProperty("triangles")}");
            Assert.True(l.GetProperty("draw_calls").GetInt32() <= calls);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Plays level 1 on the autopilot in a window on a store with <paramref name="prefs"/> and returns its "draws" line.</summary>
    private async Task<JsonElement> Drive(string root, string name, (string Key, string Value)[] prefs)
    {
        var data = Path.Combine(root, name);
        var script = Path.Combine(root, name + ".txt");
        File.WriteAllText(script, Script);
        foreach (var (key, value) in prefs.Prepend(("PrivacyAccepted", "1")))
            Assert.Equal(0, (await Run("prefs", "set", key, value, "--data-dir", data)).Code);
        var (code, stdout, stderr) = await Run("--data-dir", data, "--script", script);
        output.WriteLine($"{name}: {stdout.Split('\n').LastOrDefault(l => l.StartsWith("{\"draw_calls\"", StringComparison.Ordinal))}");
        Assert.True(code == 0, $"exit code {code}\n{stderr}");
        var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("{\"draw_calls\"", StringComparison.Ordinal));
        Assert.True(line != null, $"no draws line\n{stdout}\n{stderr}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    private static Task<(int Code, string Stdout, string Stderr)> Run(params string[] args) =>
        BuiltGame.RunAsync(TimeSpan.FromSeconds(120), args);
}
