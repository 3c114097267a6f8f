/*
 * Replaces the command-line library's output for the root command's help and version options.
 * Install swaps in the actions defined here and hands the library's own help action to the new
 * one, which falls back on it when help is asked of a subcommand. For the root, Invoke measures
 * every label first, then prints the options and commands in columns of that one width. Left makes
 * the labels for both passes, so what is measured is what is printed.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Offroad.Desktop;

/// <summary>The top-level help in sections: what a player uses, then what developers use (scripts, the simulated
/// ads network, the benchmarks); subcommands keep the library's help.</summary>
internal sealed class SectionedHelp(RootCommand root, IReadOnlyList<Option> player, IReadOnlyList<Option> developer, CommandLineAction standard)
    : SynchronousCommandLineAction
{
    /// <summary>
    /// Lets help print even when the rest of the command line does not parse, instead of the parse
    /// errors being reported.
    /// </summary>
    public override bool ClearsParseErrors => true;

    public static void Install(RootCommand root, IReadOnlyList<Option> player, IReadOnlyList<Option> developer)
    {
        foreach (var option in root.Options)
        {
            if (option is HelpOption help && help.Action is { } standard) help.Action = new SectionedHelp(root, player, developer, standard);
            else if (option is VersionOption version) version.Action = new VersionLine();
        }
    }

    public override int Invoke(ParseResult parseResult)
    {
        // The cast needs the library's action to be a synchronous one; any other kind would throw
        // here.
        if (parseResult.CommandResult.Command != root) return ((SynchronousCommandLineAction)standard).Invoke(parseResult);
        var o = parseResult.InvocationConfiguration.Output;
        var general = root.Options.Where(x => x is HelpOption or VersionOption).ToList();
        var rows = player.Concat(general).Concat(developer).Select(Left).ToList();
        var commands = root.Subcommands.Where(c => !c.Hidden).ToList();
        // Max throws on an empty sequence, but the root's help option always gives one row. The 2
        // is the gap after the longest label: 20 characters make a column of 22.
        var width = rows.Concat(commands.Select(c => c.Name)).Max(r => r.Length) + 2;

        o.WriteLine("Description:");
        o.WriteLine($"  {root.Description} Version {BuildInfo.Describe}.");
        o.WriteLine();
        o.WriteLine("Usage:");
        o.WriteLine("  offroad [command] [options]");
        o.WriteLine();
        Section(o, "Options:", player.Concat(general), width);
        Section(o, "Developer options (scripts, tests, the simulated ads network):", developer, width);
        o.WriteLine("  Benchmarks are a separate program in the source tree: dotnet run -c Release --project bench/Offroad.Bench -- --list");
        o.WriteLine();
        o.WriteLine("Commands:");
        foreach (var c in commands) o.WriteLine($"  {c.Name.PadRight(width)}{c.Description}");
        o.WriteLine();
        return Cli.Ok;
    }

    private static void Section(TextWriter o, string title, IEnumerable<Option> options, int width)
    {
        o.WriteLine(title);
        foreach (var option in options)
        {
            var right = option.Description ?? "";
            // A default is shown only when there is a value to show: switches and null defaults
            // get no suffix.
            if (option is not (HelpOption or VersionOption) && option.HasDefaultValue && option.ValueType != typeof(bool) && option.GetDefaultValue() is { } d) right += $" [default: {d}]";
            o.WriteLine($"  {Left(option).PadRight(width)}{right}");
        }
        o.WriteLine();
    }

    private static string Left(Option option)
    {
        if (option is HelpOption) return "-?, -h, --help";
        if (option is VersionOption) return "--version";
        // False sorts before true, so single-dash names come first, then shorter before longer:
        // "--seed" and "-s" give "-s, --seed".
        var names = string.Join(", ", option.Aliases.Append(option.Name).Distinct().OrderBy(n => n.StartsWith("--", StringComparison.Ordinal)).ThenBy(n => n.Length));
        if (option.ValueType == typeof(bool)) return names;
        // Without a HelpName the placeholder comes from the option's name: "--seed" gives
        // "<SEED>".
        return $"{names} <{option.HelpName ?? option.Name.TrimStart('-').ToUpperInvariant()}>";
    }

    private sealed class VersionLine : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"offroad {BuildInfo.Describe}");
            return Cli.Ok;
        }
    }
}
