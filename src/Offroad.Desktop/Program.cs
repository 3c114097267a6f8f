using System.Runtime.InteropServices;

namespace Offroad.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // What the game creates (its folders, the store, the logs) is the user's alone: 0700 folders, 0600 files.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _ = SetUmask(0x3F); // returns the old mask, never fails
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // A fault on another thread ends the process whatever is done here: leave the trail first.
            if (e.ExceptionObject is Exception fault)
                CrashReport.Write(DataFolder.ResolveState(DataDirOf(args)), fault, args, Console.Error);
        };
        return Cli.Run(args, Console.Out, Console.Error);
    }

    private static string? DataDirOf(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) return args[i + 1];
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) return args[i]["--data-dir=".Length..];
        }
        return null;
    }

#pragma warning disable SYSLIB1054 // a source-generated import would need unsafe code in this project
    [DllImport("libc", EntryPoint = "umask")]
    private static extern int SetUmask(int mask);
#pragma warning restore SYSLIB1054
}
