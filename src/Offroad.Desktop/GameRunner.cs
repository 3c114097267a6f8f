/*
 * Takes parsed launch options through a whole run and returns the process's exit code. Run checks
 * the script and the display first, then starts the session, attaches an optional recorder, calls
 * the session hooks and picks a headless or window host. Only then does it load the first scene
 * and hand control to the script, the window's own loop or the headless real-time loop. Cleanup
 * goes in reverse: window, recorder, session.
 */
namespace Offroad.Desktop;

/// <summary>Runs the game with the chosen host, with or without a script.</summary>
public static class GameRunner
{
    /// <summary>Hooks a test adds after <see cref="CommandTable.SessionHooks"/> (to end a run the command line
    /// started); the program itself adds none.</summary>
    internal static readonly List<Action<GameSession, LaunchOptions>> TestHooks = new();

    /// <summary>Runs every hook of a session that is wired and has not loaded its first scene.</summary>
    internal static void SessionStarting(GameSession session, LaunchOptions options)
    {
        foreach (var hook in CommandTable.SessionHooks) hook(session, options);
        foreach (var hook in TestHooks) hook(session, options);
    }

    /// <summary>
    /// Gives Cli.Usage for an unusable script or record file and Cli.StartFailed when the session
    /// or window cannot start; otherwise the code comes from whichever loop ran.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        // Stays null when no script was asked for, which later selects the interactive or
        // real-time loop.
        List<ScriptRunner.Command>? commands = null;
        if (options.ScriptPath != null)
        {
            var lines = ScriptFile.Read(options.ScriptPath, out var unreadable);
            if (lines == null)
            {
                stderr.WriteLine(TerminalText.Escape(unreadable!));
                return Cli.Usage;
            }
            commands = ScriptRunner.Parse(lines, out var error);
            if (error != null)
            {
                stderr.WriteLine(TerminalText.Escape($"{options.ScriptPath}: {error}"));
                return Cli.Usage;
            }
        }

        // Asked before the session starts, so a machine without a display is turned away before
        // the store is opened.
        if (!options.Headless && !DesktopHost.CanOpenWindow(out var why))
        {
            stderr.WriteLine($"No window can be opened here ({why}). Run with --headless to play without a window.");
            return Cli.StartFailed;
        }

        GameSession session;
        try
        {
            // Only file, access and SQLite errors become a short message and an exit code; other
            // exceptions go on to the caller.
            session = GameSession.Start(options, stdout, stderr);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            stderr.WriteLine($"The game could not start: {ex.Message}");
            return Cli.StartFailed;
        }

        using (session)
        {
            SessionRecorder? recorder = null;
            if (options.RecordPath != null)
            {
                try
                {
                    var config = options.AdsConfigPath != null ? File.ReadAllText(options.AdsConfigPath) : "";
                    recorder = SessionRecorder.Start(session, options, options.RecordPath, options.AdsFillWord ?? "", config);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"--record {options.RecordPath}: the file could not be written ({ex.Message.TrimEnd('.')}).");
                    return Cli.Usage;
                }
            }
            // Declared inside the session's using block, so the recorder is disposed while the
            // session still exists; a null recorder is simply skipped.
            using var recording = recorder;
            // Has to come before LoadFirstScene, since hooks expect a session that is wired but
            // has no scene yet.
            SessionStarting(session, options);
            IGameHost host;
            DesktopHost? window = null;
            if (options.Headless)
            {
                host = new HeadlessHost(session.Runtime);
            }
            else
            {
                window = DesktopHost.TryCreate(session.Runtime, options, stderr, out var failure);
                if (window == null)
                {
                    stderr.WriteLine($"The window could not be opened ({failure}). Run with --headless to play without a window.");
                    return Cli.StartFailed;
                }
                host = window;
            }
            try
            {
                session.LoadFirstScene();
                if (options.DevFault)
                {
                    // One full frame runs first, so the forced fault strikes a game already under
                    // way.
                    host.RunFrame();
                    throw new InvalidOperationException("A fault forced with --dev-fault, to try the crash report.");
                }
                if (commands != null)
                {
                    // A player sees the first frame before pressing anything: the first scene has started
                    // (and read the store) before the script's first command runs.
                    host.RunFrame();
                    return new ScriptRunner(host, stderr).Run(commands);
                }
                if (window != null) return window.RunUntilClosed();
                return RunHeadlessRealtime((HeadlessHost)host);
            }
            finally
            {
                // Runs on a fault too, closing the window before the recorder and session go.
                window?.Dispose();
            }
        }
    }

    /// <summary>A headless run with no script paces itself at real time, until the game quits.</summary>
    private static int RunHeadlessRealtime(HeadlessHost host)
    {
        var rt = host.Runtime;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!rt.QuitRequested)
        {
            host.RunFrame();
            // Game time run so far minus real time passed. With 1.000 s of frames done at 0.990 s
            // on the clock, the loop sleeps 10 ms; when behind, it runs frames without sleeping
            // until it has caught up. Measuring from the start keeps sleep errors from adding up.
            var ahead = host.FramesRun * HeadlessHost.FrameStep - clock.Elapsed.TotalSeconds;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return rt.ExitCode;
    }
}
