/*
 * Picks what to run from the first argument. A known command word passes the whole argument array
 * to that command and returns its exit code; anything else is read as options and benchmark names,
 * looked up in BenchRegistry.All and measured one after another by Harness. Report starts this
 * same program as a child process with some of those words, so their spelling and output are
 * relied on there.
 */
namespace Offroad.Bench;

/// <summary><c>dotnet run -c Release --project bench/Offroad.Bench -- [name...]</c>: runs the named
/// benchmarks (all when none is named); <c>--list</c> names them; <c>--steps N</c> overrides the count.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Command words count only in first place and are tried before the names, so a benchmark
        // named like one of them could not be reached.
        if (args.Length > 0 && args[0] == "bare-window") return BareWindow.Run(args);
        if (args.Length > 0 && args[0].StartsWith("desktop-", StringComparison.Ordinal)) return DesktopBench.Run(args);
        if (args.Length > 0 && args[0] == "alloc-trace") return AllocTrace.Run(args);
        if (args.Length > 0 && args[0] == "session") return SessionCommand.Run(args);
        if (args.Length > 0 && args[0] == "report") return Report.Run(args);
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args);
        if (args.Length > 0 && args[0] == "loads") return LevelLoads.Run(args);
        // Report reads this output as a single number, so nothing else may be printed here and the
        // culture has to be invariant.
        if (args.Length > 0 && args[0] == "idle")
        {
            Console.WriteLine(Memory.ResidentMb().ToString(System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        int? steps = null;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--list")
            {
                foreach (var b in BenchRegistry.All) Console.WriteLine($"{b.Name,-28} {b.Description}");
                return 0;
            }
            // Without a positive whole number after it, --steps falls through to the names and
            // ends as an unknown benchmark with exit code 2.
            if (args[i] == "--steps" && i + 1 < args.Length && int.TryParse(args[i + 1], out var s) && s > 0) { steps = s; i++; continue; }
            names.Add(args[i]);
        }
        var chosen = names.Count == 0 ? BenchRegistry.All.ToList() : new List<Benchmark>();
        // All names are resolved before the first benchmark runs, so a misspelt one fails at once.
        // A name given twice runs twice.
        foreach (var name in names)
        {
            var b = BenchRegistry.All.FirstOrDefault(x => x.Name == name);
            if (b == null)
            {
                Console.Error.WriteLine($"No benchmark '{name}'. Known: {string.Join(", ", BenchRegistry.All.Select(x => x.Name))}");
                return 2;
            }
            chosen.Add(b);
        }
        foreach (var b in chosen)
        {
            Console.WriteLine(Harness.Format(Harness.Measure(b, steps, out var summary)));
            if (summary != null) Console.WriteLine($"{"",-28} {summary}");
        }
        return 0;
    }
}
