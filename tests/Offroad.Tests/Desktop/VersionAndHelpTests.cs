/*
 * Calls the command line in-process through Cli.Run, with string writers in place of the console,
 * and checks the exit code and the text. Two tests go through Run, which drops the error text; the
 * third calls Cli.Run itself because the error text is what it checks. Section reduces one part of
 * the help to its leading names, so the expected arrays fix their order as well as their spelling.
 */
using System.Text.RegularExpressions;

namespace Offroad.Tests.Desktop;

/// <summary>The version line and the help's sections, as a player and a developer read them.</summary>
[Collection(EngineCollection.Name)]
public sealed class VersionAndHelpTests
{
    // Neither needs a data folder, and --version takes no other option.
    private static (int Code, string Out) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var code = Cli.Run(args, stdout, new StringWriter());
        return (code, stdout.ToString());
    }

    [Fact]
    public void The_version_names_the_projects_version_and_the_commit()
    {
        var (code, output) = Run("--version");
        Assert.Equal(0, code);
        // The commit is nine lower-case hex digits or the word unknown, and the optional \r
        // accepts either platform's line ending.
        Assert.Matches(new Regex(@"^offroad 0\.9\.0 \(commit ([0-9a-f]{9}|unknown)\)\r?\n$"), output);
        Assert.Equal("0.9.0", BuildInfo.Version);
    }

    [Fact]
    public void The_help_lists_the_players_options_apart_from_the_developers()
    {
        var (code, output) = Run("--help");
        Assert.Equal(0, code);
        var player = Section(output, "Options:");
        var developer = Section(output, "Developer options");
        Assert.Equal(["--data-dir", "--window", "--autoplay", "-?", "--version"], player);
        Assert.Equal(["--headless", "--script", "--seed", "--memory-mb", "--network", "--analytics", "--ads-fill", "--ads-config", "--ads-inspector"],
            developer);
        Assert.Contains("prefs", Section(output, "Commands:"));
        // A subcommand's help is the library's own.
        var prefs = Run("prefs", "--help").Out;
        Assert.Contains("Read and edit the saved progress", prefs);
        Assert.DoesNotContain("Developer options", prefs);
    }

    [Fact]
    public void An_argument_starting_with_at_is_a_plain_token_not_a_file_to_read()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-at-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "args.txt");
            File.WriteAllText(file, "--version\n");
            // Both paths exist, so a parser that expanded @ tokens would have something to open.
            // Exit code 2 with the whole token quoted back shows that it was taken literally.
            foreach (var at in new[] { "@" + dir, "@" + file })
            {
                var stderr = new StringWriter();
                var code = Cli.Run([at, "--headless"], new StringWriter(), stderr);
                Assert.Equal(2, code);
                Assert.Equal($"Unrecognized command or argument '{at}'. (offroad --help lists the commands and options.)", stderr.ToString().Trim());
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Drops everything through the title line, then takes entries until one fails the test; a
    /// missing title gives an empty array. &amp;&amp; binds tighter than ||, so an indented line
    /// without a dash counts only under "Commands:" and ends an option section. Cutting at a space
    /// or comma turns "  -a, --all" into "-a".
    /// </summary>
    private static string[] Section(string help, string title) => help.Split('\n').SkipWhile(l => !l.StartsWith(title, StringComparison.Ordinal))
        .Skip(1).TakeWhile(l => l.StartsWith("  -", StringComparison.Ordinal) || l.StartsWith("  ", StringComparison.Ordinal) && title == "Commands:" && l.Trim().Length > 0)
        .Select(l => l.Trim().Split(' ', ',')[0]).ToArray();
}
