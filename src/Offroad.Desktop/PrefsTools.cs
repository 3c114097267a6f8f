using System.CommandLine.Parsing;
using System.Globalization;

namespace Offroad.Desktop;

/// <summary>Guards of the prefs tools that change the saved progress.</summary>
public static class PrefsTools
{
    /// <summary>Exit code 2 and the list of keys when <paramref name="key"/> is not one the game knows (unless
    /// <paramref name="isNew"/>); null to go on.</summary>
    public static int? RefuseUnknownKey(string key, bool isNew, TextWriter stderr)
    {
        if (isNew || PrefKeys.TryDescribe(key, out _)) return null;
        stderr.WriteLine($"\"{key}\" is not a key the game knows. Its keys: {string.Join(", ", PrefKeys.All)}, " +
                         $"{PrefKeys.Settings_Saved}, {PrefKeys.Settings_Music}, {PrefKeys.Settings_Sound}, " +
                         $"{PrefKeys.Settings_FullScreen}, {PrefKeys.Settings_Quality}, {PrefKeys.Settings_Camera}, {PrefKeys.Settings_FrameCap}, {PrefKeys.Settings_VSync}, " +
                         $"{PrefKeys.BestTimePrefix}N for each level N (1 to 20), " +
                         $"and {PrefKeys.Vchl_number}N for each vehicle N owned (names are case-sensitive). " +
                         "Use --new to store it all the same. Nothing was changed.");
        return Cli.Usage;
    }

    /// <summary>The values the game can hold in a whole-number key of the saved progress, or false for a key it does
    /// not know (a <c>--new</c> key takes any number).</summary>
    public static bool TryRange(string key, out int min, out int max)
    {
        min = 0;
        max = int.MaxValue;
        if (!PrefKeys.TryDescribe(key, out var isText) || isText) return false;
        switch (key)
        {
            case PrefKeys.PrivacyAccepted or PrefKeys.Next or PrefKeys.Settings_Saved or PrefKeys.Settings_FullScreen: max = 1; break;
            case PrefKeys.level_number: max = 20; break;
            case PrefKeys.compare: max = 19; break;
            case PrefKeys.mode: max = 2; break;
            case PrefKeys.Vchl_number: max = Offroad.Game.Content.VehicleCatalog.Count - 1; break;
            case PrefKeys.Settings_Music or PrefKeys.Settings_Sound: max = 100; break;
            case PrefKeys.Settings_Quality: max = 2; break;
            case PrefKeys.cashin: break;
            default:
                // An ownership key holds 0 or 1; a best time any whole number of milliseconds.
                if (!key.StartsWith(PrefKeys.BestTimePrefix, StringComparison.Ordinal)) max = 1;
                break;
        }
        return true;
    }

    /// <summary>Exit code 2 and the key's range when <paramref name="value"/> is outside it; null to go on.</summary>
    public static int? RefuseOutOfRange(string key, int value, TextWriter stderr)
    {
        if (!TryRange(key, out var min, out var max) || (value >= min && value <= max)) return null;
        stderr.WriteLine($"\"{key}\" takes a whole number from {min} to {max}; {value} is outside that range. Nothing was changed.");
        return Cli.Usage;
    }

    /// <summary>Whether standard input and output are a terminal a person answers on (tests stand one in).</summary>
    internal static Func<bool> ConsoleIsTerminal = () => !Console.IsInputRedirected && !Console.IsOutputRedirected;

    /// <summary>Asks on the terminal before a reset; null to go on, else the exit code.</summary>
    public static int? ConfirmReset(bool yes, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        if (yes) return null;
        // The question is asked on the console only when the command writes to it: run in-process with writers of its
        // own (a test, a tool), there is nobody to answer, and reading the console would wait for ever.
        if (!ConsoleIsTerminal() || !ReferenceEquals(stdout, Console.Out))
        {
            stderr.WriteLine($"prefs reset deletes all saved progress in {dataDir} and asks first, but there is no terminal " +
                             "to ask on: use prefs reset --yes to delete without asking. Nothing was deleted.");
            return Cli.Usage;
        }
        stdout.Write($"Delete all saved progress in {dataDir}? Type yes to delete: ");
        stdout.Flush();
        var answer = Console.ReadLine()?.Trim();
        if (answer is "yes" or "y" or "YES" or "Y") return null;
        stdout.WriteLine("Nothing was deleted.");
        return Cli.Ok;
    }
}
