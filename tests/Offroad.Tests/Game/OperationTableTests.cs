using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Offroad.Tests.Game;

/// <summary>The game's calls by name reach their operations through the registered table, never a search of
/// the type's methods (a trimmed build keeps only what it sees called): every name the game's code starts or
/// schedules must be in the table, under the name of the method it runs.</summary>
[Collection(EngineCollection.Name)]
public class OperationTableTests
{
    // StartCoroutine("X"), PrepareCoroutine(nameof(X)), Invoke(nameof(X), 10f) and the like; not StartCoroutine(x())
    // (a routine started by reference) nor a delegate's Invoke().
    private static readonly Regex ByName = new(
        @"\b(?<call>StartCoroutine|PrepareCoroutine|Invoke)\(\s*(?:""(?<name>\w+)""|nameof\((?<name>\w+)\))",
        RegexOptions.Compiled);

    private static IReadOnlyList<(Type Type, string Name, string Kind)> GameTable()
    {
        foreach (var t in typeof(Gamplay_Manger).Assembly.GetTypes())
            if (t.IsSubclassOf(typeof(Behaviour))) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        return Operations.Registered().Where(r => r.Type.Assembly == typeof(Gamplay_Manger).Assembly).ToList();
    }

    private static string GameSource([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Offroad.Game"));

    [Fact]
    public void Every_operation_the_game_calls_by_name_is_in_the_table()
    {
        var table = GameTable();
        var calls = Directory.EnumerateFiles(GameSource(), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => ByName.Matches(File.ReadAllText(f)).Select(m =>
                (File: Path.GetFileName(f), Call: m.Groups["call"].Value, Name: m.Groups["name"].Value)))
            .ToList();

        // The outcome routines, the win panel's reveal and the gate's delayed load at least.
        Assert.Superset(new HashSet<string> { "WinFunction", "FailFunction", "panelshow", "scenecall" },
            calls.Select(c => c.Name).ToHashSet());
        var missing = calls.Where(c => !table.Any(r => r.Name == c.Name && r.Kind == (c.Call == "Invoke" ? "action" : "routine")))
            .Select(c => $"{c.File}: {c.Call} {c.Name}").ToList();
        Assert.True(missing.Count == 0, "not in the operation table: " + string.Join(", ", missing));
    }

    [Fact]
    public void Each_registered_operation_carries_the_name_of_the_method_it_runs()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (type, name, kind) in GameTable())
        {
            var method = type.GetMethods(all).SingleOrDefault(m => m.Name == name);
            Assert.True(method != null, $"{type.Name} registers '{name}' but has no method of that name");
            if (kind == "routine") Assert.True(typeof(IEnumerator).IsAssignableFrom(method.ReturnType), $"{type.Name}.{name} is not a routine");
            if (kind == "action") Assert.Empty(method.GetParameters());
        }
    }

    [Fact]
    public void A_base_types_operations_serve_its_subclasses_and_a_subclass_may_replace_one()
    {
        LouderWaiter derived = null!;
        using var bed = new EngineTestBed(("S", () => derived = new GameObject("D").AddComponent<LouderWaiter>()));
        bed.Load(0);
        derived.Invoke(nameof(Waiter.Ping), 0);
        Assert.NotNull(derived.StartCoroutine(nameof(Waiter.Named), 0));
        bed.Frames(2);
        Assert.Equal(10 + 100, derived.Pings);
        Assert.Empty(bed.Diagnostics);
    }

    private sealed class LouderWaiter : Waiter
    {
        static LouderWaiter() => Operations.Action<LouderWaiter>(nameof(Ping), static w => w.Pings += 10);
    }
}
