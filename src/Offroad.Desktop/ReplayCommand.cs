/*
 * Builds the replay command and its verify subcommand, and runs both. Each path starts in Read,
 * which turns a file into a finished tape or a null that ends the command with the bad-file code.
 * Verify then simulates the tape and compares finish step and end position with what the tape
 * claims, while PlayInWindow drives a session made from the tape through a desktop window, by hand
 * or from a script. Describe words a result the same way in both, so their output lines can be
 * compared directly.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;

namespace Offroad.Desktop;

/// <summary><c>offroad replay FILE</c> plays a recorded run in the window; <c>offroad replay verify FILE --headless</c>
/// simulates it again and says whether it ends where the file claims (exit 0), elsewhere (exit 1, with the
/// difference), or that the file is no run this build can play (exit 2, one line, nothing changed).</summary>
public static class ReplayCommand
{
    public const int Matches = 0, Differs = 1, BadFile = 2;

    public static Command Create(Option<string?> dataDir)
    {
        var command = new Command("replay", "Play a recorded run (a best run, an exported one) in the window");
        var file = new Argument<string>("FILE") { Description = "The run file" };
        var script = new Option<string?>("--script") { Description = "Drive the replay's window from a script (screenshots, pauses), then quit", HelpName = "FILE" };
        command.Add(file);
        command.Add(script);
        // The int the action returns becomes the exit code. Output goes to the invocation's own
        // writers rather than Console, so a caller that redirects them receives the text.
        command.SetAction(parse => PlayInWindow(parse.GetValue(file)!, parse.GetValue(script), parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));

        var verify = new Command("verify", "Simulate a recorded run again and check its finish time and end position");
        var verifyFile = new Argument<string>("FILE") { Description = "The run file" };
        var headless = new Option<bool>("--headless") { Description = "Without a window (the only way it runs)" };
        verify.Add(verifyFile);
        verify.Add(headless);
        verify.SetAction(parse => Verify(parse.GetValue(verifyFile)!, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        command.Add(verify);
        return command;
    }

    /// <summary>Reads a run file for playing: null with one line on <paramref name="stderr"/> when it cannot be played.</summary>
    public static RunTape? Read(string path, TextWriter stderr)
    {
        try
        {
            // Tested first because FileInfo.Exists is false for a folder, which would otherwise be
            // reported as a missing file.
            if (Directory.Exists(path)) { stderr.WriteLine($"{path}: is a folder, not a run file."); return null; }
            var info = new FileInfo(path);
            if (!info.Exists) { stderr.WriteLine($"{path}: no such file."); return null; }
            // The size is checked before ReadAllBytes, so an oversized file is refused without
            // being loaded into memory.
            if (info.Length > RunTape.MaxFileBytes)
            {
                stderr.WriteLine($"{path}: is not a run file (it is {info.Length} bytes, more than a run file ever holds).");
                return null;
            }
            var tape = RunTape.TryRead(File.ReadAllBytes(path), out var error);
            // A null tape falls through to the return below; an unfinished one needs its own
            // return, since it parsed and is not null.
            if (tape == null) stderr.WriteLine($"{path}: is not a run this game can play ({error}).");
            else if (!tape.Finished) { stderr.WriteLine($"{path}: is not a run this game can play (it never reached the finish)."); return null; }
            return tape;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{path}: could not be read ({ex.Message.TrimEnd('.')}).");
            return null;
        }
    }

    public static int Verify(string path, TextWriter stdout, TextWriter stderr)
    {
        var tape = Read(path, stderr);
        if (tape == null) return BadFile;
        var outcome = RunReplayer.Simulate(tape);
        stdout.WriteLine(Describe(outcome.FinishStep, outcome.End));
        // Both must hold: the same finish step with an end position one bit off still counts as
        // different.
        if (outcome.FinishStep == tape.FinishStep && SameBits(outcome.End, tape.EndPosition))
        {
            stdout.WriteLine("The run matches its file.");
            return Matches;
        }
        var claim = Describe(tape.FinishStep, tape.EndPosition);
        // Steps are sixtieths of a second: a claim of 3600 against a simulated 3603 gives +0.050
        // s, and 0.000 s means only the position differs. A negative step means no finish, so no
        // time is subtracted.
        var dt = outcome.FinishStep < 0 ? "it did not finish" : $"{(outcome.FinishStep - tape.FinishStep) / 60.0:+0.000;-0.000;0.000} s";
        stdout.WriteLine($"The file claims {claim}: the run differs by {dt} and {Vector3.Distance(outcome.End, tape.EndPosition):0.000000} m.");
        return Differs;
    }

    /// <summary>
    /// The formatted time gets whole milliseconds by integer division, the seconds are rounded: 100
    /// steps pass 1666 ms but print 1.667 s. R prints coordinates that parse back to the same
    /// float, so unequal positions never look alike.
    /// </summary>
    public static string Describe(int finishStep, Vector3 end) =>
        finishStep < 0
            ? "no finish"
            : string.Create(CultureInfo.InvariantCulture,
                $"finish {RaceRecords.Format(finishStep * 1000 / 60)} ({finishStep / 60.0:0.000} s, {finishStep} steps) at ({end.X:R}, {end.Y:R}, {end.Z:R})");

    /// <summary>
    /// Stricter than ==, with no tolerance: 0 and -0 differ here, while a NaN matches a NaN with
    /// the same bits.
    /// </summary>
    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static int PlayInWindow(string path, string? scriptPath, TextWriter stdout, TextWriter stderr)
    {
        var tape = Read(path, stderr);
        if (tape == null) return BadFile;
        // Stays null when no script was given, which later selects interactive play.
        List<ScriptRunner.Command>? commands = null;
        if (scriptPath != null)
        {
            var lines = ScriptFile.Read(scriptPath, out var unreadable);
            if (lines == null)
            {
                stderr.WriteLine(unreadable);
                return Cli.Usage;
            }
            commands = ScriptRunner.Parse(lines, out var error);
            if (error != null)
            {
                stderr.WriteLine($"{scriptPath}: {error}");
                return Cli.Usage;
            }
        }
        // Tape and script are checked before this, so their errors are reported even where no
        // window can open.
        if (!DesktopHost.CanOpenWindow(out var why))
        {
            stderr.WriteLine($"No window can be opened here ({why}). `offroad replay verify FILE --headless` checks a run without one.");
            return Cli.StartFailed;
        }
        // Declared before the window, so it is disposed after it, and also when creating the
        // window fails.
        using var session = RunReplayer.SessionFor(tape, headless: false, TextWriter.Null);
        var options = new LaunchOptions { Seed = tape.Seed };
        var window = DesktopHost.TryCreate(session.Runtime, options, stderr, out var failure);
        if (window == null)
        {
            stderr.WriteLine($"The window could not be opened ({failure}).");
            return Cli.StartFailed;
        }
        using (window)
        {
            RunReplayer.LoadLevel(session);
            stdout.WriteLine($"Replaying level {tape.Level}: {Describe(tape.FinishStep, tape.EndPosition)}. P pauses; the pause panel restarts.");
            if (commands == null) return window.RunUntilClosed();
            // One frame runs before the first script command.
            window.RunFrame();
            var code = new ScriptRunner(window, stderr).Run(commands);
            // Read after the script ends and before the window and session are disposed. A script
            // that quits early can leave a result that differs from the tape's claim; the exit
            // code is the script's and does not reflect that.
            var run = RunRecorder.Of(session.Runtime);
            // What the window drove, for comparing with the headless verify of the same file.
            stdout.WriteLine("In the window: " + Describe(run.FinishStep, run.EndPosition));
            return code;
        }
    }
}
