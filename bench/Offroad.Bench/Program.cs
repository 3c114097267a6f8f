namespace Offroad.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Offroad benchmarks: none yet.");
        return 0;
    }
}
