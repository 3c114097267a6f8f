namespace Offroad.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0].StartsWith("desktop-", StringComparison.Ordinal)) return DesktopBench.Run(args);
        Console.WriteLine("Offroad benchmarks: none yet.");
        return 0;
    }
}
