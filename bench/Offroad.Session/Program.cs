namespace Offroad.Session;

/// <summary><c>offroad-session [LEVELS]</c>: the bench's <c>session</c> command in a process of its own.</summary>
public static class Program
{
    public static int Main(string[] args) => Offroad.Soak.SessionCommand.Run(["session", .. args]);
}
