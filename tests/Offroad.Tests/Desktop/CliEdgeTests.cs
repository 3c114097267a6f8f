/*
 * Exercises the command line at its edges: bad paths and values, scripts without end, an empty
 * store file, keys held from two sources, and the state report and script commands. Some tests
 * call the whole program through the Cli helper, which runs it in this process and captures both
 * outputs. Others call ScriptFile, InputState, ScriptCommands or ScriptRunner directly, on a menu
 * or gameplay rig where they need a running game. Static state and Console.Error belong to the
 * whole process, so they are reset or restored around use.
 */
using System.Text.Json;

namespace Offroad.Tests.Desktop;

/// <summary>Bad paths, unbounded input and the smaller command-line tools.</summary>
[Collection(ProcessCollection.Name)]
public sealed class CliEdgeTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// Shares its name with the program's class, which is why the call inside is written out in
    /// full.
    /// </summary>
    private static (int Code, string Out, string Err) Cli(params string[] args)
    {
        // The program runs inside the test process, so statics left by an earlier run would leak
        // into this one unless they are reset first.
        TestStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Offroad.Desktop.Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static TheoryData<string, string[], string> BadPaths
    {
        // Builds the folder and its contents each time the property is read, because the arguments
        // and the expected messages have to contain real paths.
        get
        {
            var d = new TempDir(); // lives for the run: a file, a folder and a script in it
            File.WriteAllText(d.File("a-file"), "x");
            Directory.CreateDirectory(d.File("a-folder"));
            return new()
            {
                // what, arguments, what the message says
                { "data folder is a file, game", ["--headless", "--data-dir", d.File("a-file")], $"--data-dir {d.File("a-file")} is a file, not a folder" },
                { "data folder is a file, prefs", ["prefs", "list", "--data-dir", d.File("a-file")], "is a file, not a folder" },
                { "data folder is a file, analytics", ["analytics", "--data-dir", d.File("a-file")], "is a file, not a folder" },
                { "data folder under a file", ["prefs", "get", "cashin", "--data-dir", d.File("a-file/sub")], $"{d.File("a-file")} is a file, not a folder" },
                { "empty data folder", ["--headless", "--data-dir", ""], "--data-dir needs a folder; an empty name names none" },
                { "blank data folder, prefs", ["prefs", "list", "--data-dir", "  "], "--data-dir needs a folder" },
                { "script is a folder", ["--headless", "--data-dir", d.File("data"), "--script", d.File("a-folder")], $"The script {d.File("a-folder")} is a folder, not a file." },
                { "script without end", ["--headless", "--data-dir", d.File("data"), "--script", "/dev/zero"], "line 1 is longer than 4096 characters" },
                { "seed is a word", ["--headless", "--seed", "abc"], "--seed takes a whole number; \"abc\" is not one." },
                { "seed too large", ["--headless", "--seed", "99999999999"], "--seed takes a whole number from" },
                { "memory is a word", ["--headless", "--memory-mb", "lots"], "--memory-mb takes a whole number; \"lots\" is not one." },
                { "unknown option", ["--bogus"], "'--bogus'" },
            };
        }
    }

    /// <summary>
    /// The cases cover the game, prefs and analytics commands, because each takes a data folder and
    /// has to refuse a bad one alike. In "a-file/sub" the parent is the file, so the message names
    /// a-file and not the full path. The /dev/zero script has no line break and stops at the limit
    /// for a single line.
    /// </summary>
    [Theory, MemberData(nameof(BadPaths))]
    public void A_bad_path_or_value_exits_2_with_one_line_naming_the_problem(string what, string[] args, string said)
    {
        var (code, output, err) = Cli(args);
        Assert.True(code == 2, $"{what}: exit {code}: {err}");
        Assert.Contains(said, err);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries are removed first, so the final line break does not count as a second
        // line.
        Assert.True(lines.Length == 1, $"{what}: {err}");
        Assert.DoesNotContain("System.", err);     // no .NET type names
        Assert.DoesNotContain("Usage:", err + output); // not the whole help
        // A bad data folder must be reported as such, not passed off as a store that holds no
        // events.
        Assert.DoesNotContain("No analytics events", err);
    }

    [Fact]
    public void An_unknown_option_says_how_to_get_help()
    {
        var (code, _, err) = Cli("--bogus");
        Assert.Equal(2, code);
        Assert.Equal($"Unrecognized command or argument '--bogus'. ({CliChecks.HelpHint}.)", err.Trim());
    }

    /// <summary>A reader of a script that never ends: short lines, forever.</summary>
    private sealed class Endless : TextReader
    {
        /// <summary>
        /// Fills the whole request and never returns 0, so the input has no end. The pattern
        /// restarts with each buffer: 4096 characters end one character into "wait 0", and the next
        /// read begins again with "w", which still makes a short line. Only this overload is
        /// supplied; the base class's single-character Read returns -1, so code reading that way
        /// would see an empty script.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            for (var i = 0; i < count; i++) buffer[index + i] = "wait 0\n"[(i + index) % 7];
            return count;
        }
    }

    [Fact]
    public void A_script_of_endless_short_lines_is_refused_at_its_size_bound()
    {
        // The lines stay far below the limit for one line, so the total size is the bound that has
        // to stop the reading. Refusal is a null result with the reason in error.
        var lines = ScriptFile.Read(new Endless(), "endless", out var error);
        Assert.Null(lines);
        Assert.Equal("The script endless is longer than 16 MiB (a script is a list of commands).", error);
    }

    [Fact]
    public void An_empty_store_file_is_named_in_the_debug_log_of_the_run()
    {
        var data = _dir.File("data");
        Directory.CreateDirectory(data);
        // A file of zero bytes is not a missing one: the run has to accept it, exit with 0 and
        // leave a notice in the debug log.
        File.WriteAllBytes(Path.Combine(data, "prefs.db"), []);
        File.WriteAllText(_dir.File("s.txt"), "frames 2\n");
        var (code, _, err) = Cli("--headless", "--data-dir", data, "--script", _dir.File("s.txt"));
        Assert.True(code == 0, err);
        Assert.Contains("is an empty file; it is used as a fresh store.", File.ReadAllText(Path.Combine(data, "debug.log")));
    }

    /// <summary>
    /// The result is the OR of the two sources; the row that matters most is the first, where the
    /// keyboard reports the key as up while the script holds it.
    /// </summary>
    public static TheoryData<bool, bool, bool> Holds => new()
    {
        // held by the script, the window's keyboard -> held
        { true, false, true },
        { true, true, true },
        { false, true, true },
        { false, false, false },
    };

    [Theory, MemberData(nameof(Holds))]
    public void A_key_held_by_a_script_stays_held_over_the_windows_keyboard_fill(bool script, bool keyboard, bool held)
    {
        var input = new InputState();
        input.Hold(Key.Up, script);
        input.SetKey(Key.Up, keyboard); // what the window host does every frame
        Assert.Equal(held, input.IsHeld(Key.Up));
        // Both sources let go, and the key must be released; this catches a script hold that
        // outlives its own release.
        input.Hold(Key.Up, false);
        input.SetKey(Key.Up, false);
        Assert.False(input.IsHeld(Key.Up));
    }

    [Fact]
    public void State_tells_the_scene_the_panels_and_the_buttons_a_player_can_press()
    {
        // Stops before the menu's entry is over, so the loading panel still covers the buttons.
        using var game = MenuTestKit.StartMenu(pastEntry: false);
        using (var covered = JsonDocument.Parse(ScriptCommands.State(game.Runtime)))
        {
            Assert.Equal("MainMenu", covered.RootElement.GetProperty("scene").GetString());
            Assert.Contains("Loading_panel", covered.RootElement.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
            // Play_btn exists in the scene but cannot be pressed under the panel, so the state
            // must leave it out.
            Assert.DoesNotContain(covered.RootElement.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("operation").GetString() == "Play_btn");
        }
        // Lets the entry pass, then opens the level list, where level 1 can be pressed and level 2
        // cannot.
        game.RunSeconds(MenuTestKit.PastEntry);
        game.Press("Play_btn", "Mode_selec 2");
        using var doc = JsonDocument.Parse(ScriptCommands.State(game.Runtime));
        // Joins operation and argument into the form that scripts use, such as "Level_Selection
        // 1"; a button without an argument gives its operation alone.
        var buttons = doc.RootElement.GetProperty("buttons").EnumerateArray()
            .Select(b => b.GetProperty("operation").GetString() + (b.TryGetProperty("argument", out var a) ? " " + a.GetString() : "")).ToList();
        Assert.Contains("Level_Selection 1", buttons);
        Assert.DoesNotContain("Level_Selection 2", buttons); // locked
        Assert.Equal(["Level_panel"], doc.RootElement.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        // The driving values must be absent outside a level, not zero, so a reader can tell the
        // menu from a standing vehicle.
        Assert.False(doc.RootElement.TryGetProperty("speed_kmh", out _));
    }

    [Fact]
    public void State_during_a_level_tells_speed_lives_level_distance_height_and_time()
    {
        using var rig = GameplayRig.Start(3, compare: 2);
        // One second of play gives the clock a known value; the range from 0.9 to 1.1 allows for a
        // few frames of difference.
        rig.RunSeconds(1);
        using var doc = JsonDocument.Parse(ScriptCommands.State(rig.Runtime));
        var r = doc.RootElement;
        Assert.Equal("GamePlay", r.GetProperty("scene").GetString());
        Assert.Equal(3, r.GetProperty("lives").GetInt32());
        Assert.Equal(3, r.GetProperty("level").GetInt32());
        Assert.True(r.GetProperty("distance_to_finish_m").GetDouble() > 10);
        Assert.InRange(r.GetProperty("height_m").GetDouble(), -5, 5);
        Assert.InRange(r.GetProperty("time_s").GetDouble(), 0.9, 1.1);
        Assert.True(r.GetProperty("speed_kmh").GetDouble() >= 0);
    }

    [Fact]
    public void Type_fills_the_text_field_on_screen_and_resize_is_ignored_headless()
    {
        using var game = MenuTestKit.StartMenu();
        // Walks to the screen that shows the name field, because the type command needs a text
        // field on screen.
        game.Press("Play_btn", "Mode_selec 2", "Level_Selection 1");
        // "Bo b" contains a space to show that type takes the rest of the line as its text and not
        // just one word.
        var commands = ScriptRunner.Parse(["type Bo b", "resize 800 600"], out var error);
        Assert.Null(error);
        var err = new StringWriter();
        // Exit code 0 although resize cannot act here: an ignored command does not fail the
        // script.
        Assert.Equal(0, new ScriptRunner(game.Host, err).Run(commands));
        Assert.Equal("Bo b", game.Menu().nameField!.Value);
        // The notice goes to Console.Error and not to the writer given to the runner, so resize is
        // run again under a capture.
        Assert.Contains("resize 800 600: ignored: this run is headless", CaptureConsoleError(() => new ScriptRunner(game.Host, err).Run(ScriptRunner.Parse(["resize 800 600"], out _))));
    }

    private static string CaptureConsoleError(Action run)
    {
        // Console.Error is one for the whole process. The old writer is put back in the finally
        // block even when the run throws, or later output would vanish into this capture.
        var before = Console.Error;
        var capture = new StringWriter();
        Console.SetError(capture);
        try { run(); }
        finally { Console.SetError(before); }
        return capture.ToString();
    }

    public void Dispose() => _dir.Dispose();
}
