using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Offroad.Engine;
using Offroad.Game;

namespace Offroad.Desktop;

/// <summary>Command-line checks that say in one line what is wrong: parse errors, numbers, the data folder.</summary>
public static class CliChecks
{
    public const string HelpHint = "offroad --help lists the commands and options";

    /// <summary>Parses a whole-number option, naming the option and the value when it is not one.</summary>
    public static int WholeNumber(ArgumentResult r, string option, int min = int.MinValue, int max = int.MaxValue)
    {
        if (r.Tokens.Count == 0) return 0;
        var text = r.Tokens[^1].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        r.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"{option} takes a whole number from {min} to {max}; \"{text}\" is out of that range."
            : $"{option} takes a whole number; \"{TerminalText.Escape(text)}\" is not one.");
        return 0;
    }

    /// <summary>One of <paramref name="allowed"/>, or an error naming them.</summary>
    /// <remarks>The parser's own list check skips a value spelt like a command ("--network analytics" took
    /// "analytics" and started the game with the default network), so every token is checked here.</remarks>
    public static string? OneOf(ArgumentResult r, string option, params string[] allowed)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[^1].Value;
        if (Array.IndexOf(allowed, text) >= 0) return text;
        r.AddError($"Argument '{TerminalText.Escape(text)}' not recognized. Must be one of: {string.Join(" ", allowed.Select(a => $"'{a}'"))}.");
        return null;
    }

    /// <summary>Prints the first thing wrong with the command line and returns true; false when all is well.</summary>
    public static bool Refuse(ParseResult parsed, Option<string?> dataDir, TextWriter stderr)
    {
        if (parsed.Errors.Count > 0)
        {
            // One line, whatever the parser's message looks like (its lists of allowed values come one a line).
            var message = string.Join(' ', parsed.Errors[0].Message.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            stderr.WriteLine(TerminalText.Escape($"{message.TrimEnd('.')}. ({HelpHint}.)"));
            return true;
        }
        if (parsed.GetResult(dataDir) == null) return false;
        var problem = DataDirProblem(parsed.GetValue(dataDir));
        if (problem == null) return false;
        stderr.WriteLine(problem);
        return true;
    }

    /// <summary>Why a <c>--data-dir</c> value cannot be the data folder, or null when it can.</summary>
    public static string? DataDirProblem(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "--data-dir needs a folder; an empty name names none (leave the option out to use the default folder).";
        string full;
        try { full = Path.GetFullPath(value); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir \"{value}\" is not a usable path ({ex.Message.TrimEnd('.')}).";
        }
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p))
                return p == full
                    ? $"--data-dir {full} is a file, not a folder; name a folder (it is made if missing)."
                    : $"--data-dir {full} cannot be made: {p} is a file, not a folder.";
        }
        return null;
    }
}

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
