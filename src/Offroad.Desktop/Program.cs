namespace Offroad.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        AutoplayCommands.Register();
        return Cli.Run(args, Console.Out, Console.Error);
    }
}
