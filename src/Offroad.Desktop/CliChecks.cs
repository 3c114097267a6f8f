using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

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
