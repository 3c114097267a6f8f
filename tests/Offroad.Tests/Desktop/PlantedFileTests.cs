/*
 * Runs the game's command line through Cli, and the log and file classes directly, against bad
 * files, full disks and oversized logs. The command-line tests prepare a temporary folder, run the
 * game and judge it by its exit code, its captured text and what is left on disk. Plant makes the
 * bad object and returns the word the message should use for it. Successive Cli calls in one test
 * are meant to share only the files on disk, so their order matters: an earlier call often creates
 * what a later one reads. One test starts a separate process and one mounts a small file system.
 */
using System.Diagnostics;
using System.Text;

namespace Offroad.Tests.Desktop;

/// <summary>What stands where the game's own files should be (a link, a pipe, a folder, a device), a full disk,
/// and the logs' rotation, caps and folders: nothing outside is written through, nothing blocks, the game plays on.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlantedFileTests
{
    private static (int Code, string Out, string Err) Cli(params string[] args)
    {
        // The run shares this process's static state, so what an earlier run left there has to go
        // first. Tests of one collection do not run side by side, so no other test of it is using
        // that state meanwhile.
        TestStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A run that blocks (a pipe opened for reading) fails the test instead of hanging the suite.
        var run = Task.Run(() => Offroad.Desktop.Cli.Run(args, stdout, stderr));
        // Wait gives false on a timeout and throws if the run itself threw, so both fail the test.
        // A run that timed out is not cancelled; it stays on its pool thread.
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), $"offroad {string.Join(' ', args)} did not end within 60 s");
        return (run.Result, stdout.ToString(), stderr.ToString());
    }

    public static TheoryData<string, string> Plantings()
    {
        var data = new TheoryData<string, string>();
        // Crosses three files with five things, 15 cases. The strings have to match the labels in
        // Plant, where an unknown one would fall to the default and be planted as a device.
        foreach (var file in new[] { SqlitePreferenceStore.FileName, DebugLogFile.FileName, AnalyticsEventLog.FileName })
            foreach (var thing in new[] { "link to a file", "link to /dev/full", "named pipe", "folder", "device" })
                data.Add(file, thing);
        return data;
    }

    /// <summary>Plants <paramref name="thing"/> at <paramref name="path"/>; returns the word the game's line uses.</summary>
    private static string Plant(string path, string thing, string victim)
    {
        switch (thing)
        {
            case "link to a file":
                File.CreateSymbolicLink(path, victim);
                return "a symbolic link";
            case "link to /dev/full":
                File.CreateSymbolicLink(path, "/dev/full");
                return "a symbolic link";
            case "named pipe":
                // Waits for mkfifo to end, so the pipe is there before the game starts. Opening a
                // pipe that has nobody at its other end blocks, which the time limit in Cli turns
                // into a failure.
                Process.Start("mkfifo", path)!.WaitForExit();
                return "a named pipe";
            case "folder":
                Directory.CreateDirectory(path);
                return "a folder";
            default:
                // /dev/full's own numbers; where a device cannot be made here, a link to it stands in.
                using (var mk = Process.Start(new ProcessStartInfo("mknod", [path, "c", "1", "7"]) { RedirectStandardError = true })!)
                {
                    // The exit code tells whether a device node was made; making one usually needs
                    // root. The word returned follows what really stands at the path.
                    mk.WaitForExit();
                    if (mk.ExitCode == 0) return "a character device";
                }
                File.CreateSymbolicLink(path, "/dev/full");
                return "a symbolic link";
        }
    }

    [Theory, MemberData(nameof(Plantings))]
    public void A_planted_file_is_never_written_through_or_waited_on_and_is_named_in_one_line(string file, string thing)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        var path = Path.Combine(data, file);
        var word = Plant(path, thing, victim);
        // The store names a link by what it points at when that is not a regular file.
        if (file == SqlitePreferenceStore.FileName && thing == "link to /dev/full") word = "a character device";
        var script = dir.File("s.txt");
        // wait-analytics makes the exit code depend on the event log: 3 when analytics is off for
        // the run, 0 otherwise.
        File.WriteAllText(script, "wait-analytics\nframes 2\n");

        var (code, output, err) = Cli("--headless", "--data-dir", data, "--script", script);

        Assert.Equal("precious", File.ReadAllText(victim));
        // A .NET stack trace line starts with these spaces and "at", so this fails if a raw
        // exception reaches the player.
        Assert.DoesNotContain("   at ", err + output);
        // Only lines naming this path count, so other notices may stand beside them. Single then
        // wants exactly one: silence fails, and so does a repeat.
        var about = err.Split('\n').Where(l => l.Contains(path)).ToArray();
        var line = Assert.Single(about);
        // The event log splits the cases: a link goes on to the moved-aside checks below, while a
        // pipe, folder or device ends here. The other two files are expected to be moved aside
        // whatever was planted.
        if (file == AnalyticsEventLog.FileName && word != "a symbolic link")
        {
            // Refused, left where it is: analytics is off for the run (and the script's wait for it says so).
            Assert.StartsWith($"Analytics is off for this run: its event log {path} cannot be written", line);
            Assert.Contains($"is {word}, not a regular file", line);
            Assert.Equal(3, code);
            // The reading command meets the same object, still in place, and has to end with exit
            // code 1 and one line rather than wait on a pipe.
            var read = Cli("analytics", "--data-dir", data);
            Assert.Equal(1, read.Code);
            Assert.Contains($"{path} is {word}, not a regular file", Assert.Single(read.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            return;
        }
        Assert.True(code == 0, err);
        var name = file switch
        {
            SqlitePreferenceStore.FileName => "The preference store",
            DebugLogFile.FileName => "The debug log",
            _ => "The analytics event log",
        };
        // The match stops at the dot because the new name is the old path plus a suffix that this
        // test does not fix.
        Assert.StartsWith($"{name} {path} is not a file ({word}); it was moved to {path}.", line);
        // What was planted is kept aside as it was, and a regular file of the game's stands in its place.
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(path) & (FileAttributes.ReparsePoint | FileAttributes.Directory | FileAttributes.Device) | FileAttributes.Normal);
        // The masked attributes above come down to Normal alone when no link, folder or device bit
        // is set, and GetAttributes throws if nothing is there. KindOf adds the game's own view,
        // in which null stands for a regular file.
        Assert.Null(OwnFiles.KindOf(path));
        Assert.Equal(0, Cli("prefs", "list", "--data-dir", data).Code);
        Assert.Equal(0, Cli("analytics", "--data-dir", data).Code);
    }

    /// <summary>
    /// SQLite finds its -wal and -shm files by name beside the database, so a link there could
    /// carry its writes elsewhere. The first command creates the store, and only then is the link
    /// planted. After that, list refuses with exit code 1 and leaves the link where it is, while
    /// set moves the link aside and goes on.
    /// </summary>
    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_link_planted_as_a_side_file_of_the_store_is_moved_aside_before_sqlite_writes_through_it(string side)
    {
        using var dir = new TempDir();
        Assert.Equal(0, Cli("prefs", "set", "cashin", "70", "--data-dir", dir.Path).Code);
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        var path = dir.Store + side;
        File.CreateSymbolicLink(path, victim);

        var list = Cli("prefs", "list", "--data-dir", dir.Path);
        Assert.Equal(1, list.Code);
        Assert.Equal($"The preference store's side file {path} is not a file (a symbolic link); nothing was read. " +
                     "The game moves it aside the next time it starts.", list.Err.Trim());
        var set = Cli("prefs", "set", "cashin", "80", "--data-dir", dir.Path);
        Assert.True(set.Code == 0, set.Err);
        Assert.StartsWith($"The preference store's side file {path} is not a file (a symbolic link); it was moved to {path}.moved-", set.Err.Trim());
        // Reading back 80 rather than the earlier 70 shows that the second set reached the store
        // after the move.
        Assert.Equal("80", Cli("prefs", "get", "cashin", "--data-dir", dir.Path).Out.Trim());
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void The_game_opens_no_file_of_its_own_through_a_link_even_one_planted_after_the_look()
    {
        using var dir = new TempDir();
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        var path = dir.File("debug.log");
        File.CreateSymbolicLink(path, victim);
        // The descriptor-level check: O_NOFOLLOW refuses the link even where the look before it was skipped.
        var ex = Assert.Throws<NotARegularFileException>(() => OwnFiles.Open(path, FileMode.Create, FileAccess.Write));
        Assert.Equal("a symbolic link", ex.Kind);
        // FileMode.Create empties an existing file, so following the link would have lost this
        // text even with nothing written.
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void A_failing_debug_log_sink_never_throws_into_the_game_and_is_said_once()
    {
        var log = new DebugLog();
        var said = new List<string>();
        log.FaultReport = said.Add;
        var kept = new List<string>();
        // The throwing sink is added before the keeping one. If its exception ended the round,
        // kept would miss the lines; if it escaped, Write would throw here.
        log.AddSink(_ => throw new IOException("No space left on device"));
        log.AddSink(kept.Add);
        log.Write("Leveladded+++Gamplay1");
        log.Write("Leveladded+++Gamplay2");
        Assert.Equal(["Leveladded+++Gamplay1", "Leveladded+++Gamplay2"], kept);
        Assert.Equal(2, log.FailedWrites);
        Assert.Equal(["A debug log line could not be written (No space left on device); the game plays on."], said);
    }

    /// <summary>
    /// Fails only in the span overload of Write. The array overload is not overridden, so the
    /// failures counted below depend on the log file writing through spans.
    /// </summary>
    private sealed class FullDisk : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_debug_log_file_on_a_full_disk_counts_its_failed_lines_and_says_so_once()
    {
        var said = new List<string>();
        using var file = new DebugLogFile(new FullDisk(), "/full/debug.log", said.Add);
        for (var i = 0; i < 5; i++) file.WriteLine("ZQ >> a line");
        // Each of the five lines counts as failed, but the callback hears of the first failure
        // only, so a full disk does not flood the player.
        Assert.Equal(5, file.FailedWrites);
        Assert.Equal(["The debug log /full/debug.log could not be written (No space left on device); the game plays on and standard output still has every line."], said);
    }

    [Fact]
    public void A_debug_log_file_stops_at_its_cap_with_a_line_saying_so()
    {
        var stream = new MemoryStream();
        // A line takes at least 40 bytes with its newline, so 40,000 of them come to over 1.6
        // million bytes, well past the cap of 1,048,576. The file is disposed before the stream is
        // read; ToArray works on a closed MemoryStream too.
        using (var file = new DebugLogFile(stream, "debug.log", _ => { }, maxBytes: 1L << 20))
            for (var i = 0; i < 40_000; i++) file.WriteLine("ZQ >> Admob:smallBanner:loaded_H_Ecpm " + i);
        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The 200 bytes of slack leave room for the closing line, which may go past the cap.
        Assert.True(stream.ToArray().Length <= (1L << 20) + 200, $"{stream.ToArray().Length} bytes");
        Assert.Equal("(the debug log stops here: it holds at most 1 MiB; standard output has every line)", lines[^1]);
        Assert.Equal("ZQ >> Admob:smallBanner:loaded_H_Ecpm 0", lines[0]);
    }

    [Fact]
    public void A_debug_log_line_of_any_length_is_written_whole_and_allocates_nothing()
    {
        // The capacity is set ahead because a MemoryStream that grows allocates a new buffer,
        // which would count against the write measured below. SetLength(0) keeps the buffer.
        var stream = new MemoryStream(1 << 20);
        using var file = new DebugLogFile(stream, "debug.log", _ => { });
        // Each repeat is 10 UTF-16 units and 13 UTF-8 bytes, 26,000 bytes in all. The car is a
        // surrogate pair, so cutting a piece in its middle without care would spoil the text
        // compared at the end.
        var line = string.Concat(Enumerable.Repeat("é🚙 ZQ >> ", 2000));
        file.WriteLine(line); // the first pieces of a long line make what the encoder needs once
        stream.SetLength(0);
        // The counter covers this thread only, so tests on other threads do not disturb it, but
        // neither would it see work handed to another thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        file.WriteLine(line);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(line + "\n", Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void Each_run_keeps_the_previous_runs_debug_log()
    {
        using var dir = new TempDir();
        var script = dir.File("s.txt");
        File.WriteAllText(script, "design-event first-run\nframes 2\n");
        Assert.Equal(0, Cli("--headless", "--data-dir", dir.Path, "--script", script).Code);
        var first = File.ReadAllText(dir.File("debug.log"));
        File.WriteAllText(script, "frames 2\n");
        Assert.Equal(0, Cli("--headless", "--data-dir", dir.Path, "--script", script).Code);
        // The whole text has to match, so the second run must set the old log aside before it
        // writes a line of its own.
        Assert.Equal(first, File.ReadAllText(dir.File("debug.log.1")));
        Assert.NotEqual("", File.ReadAllText(dir.File("debug.log")));
    }

    [Fact]
    public void The_event_log_past_its_size_is_rotated_at_open_and_both_are_read()
    {
        using var dir = new TempDir();
        var path = dir.File(AnalyticsEventLog.FileName);
        var line = "{\"time\":\"2026-12-24T10:00:00.000Z\",\"name\":\"Select_Level_1\"}\n"u8.ToArray();
        // The loop writes while n is at most RotateBytes, so the last write takes the file just
        // past that size, by no more than one 60-byte line.
        using (var f = File.Create(path))
            for (long n = 0; n <= AnalyticsEventLog.RotateBytes; n += line.Length) f.Write(line);
        var before = AnalyticsEventLog.Read(path).Events.Count;

        using (var log = AnalyticsEventLog.Open(path)) log.Append(new DateTime(2026, 12, 24, 11, 0, 0, DateTimeKind.Utc), "Success_Level_2");

        // One line like those above is 60 bytes and two are 120, so a length under 100 means the
        // new file holds the new event alone.
        Assert.True(new FileInfo(path).Length < 100);
        Assert.True(File.Exists(AnalyticsEventLog.PreviousPath(path)));
        var all = AnalyticsEventLog.Read(path).Events;
        // Read joins the previous file and the current one, oldest first: the old count plus the
        // one appended, with the new event last.
        Assert.Equal(before + 1, all.Count);
        Assert.Equal("Success_Level_2", all[^1].Name);
    }

    [Fact]
    public void A_forced_fault_writes_a_crash_report_and_says_where_in_one_line()
    {
        using var dir = new TempDir();
        var (code, output, err) = Cli("--headless", "--data-dir", dir.Path, "--dev-fault");
        Assert.Equal(1, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("   at ", err);
        // Single also proves that one fault leaves one report; its full path is then expected in
        // the player's line.
        var report = Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"));
        Assert.Equal($"The game stopped on a fault it did not expect (InvalidOperationException); a crash report was written to {report}: " +
                     "please send that file with a note of what you were doing.", line);
        var text = File.ReadAllText(report);
        Assert.Matches(@"^Offroad crash report\ntime: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z\nversion: \S+", text);
        Assert.Contains($"command line: offroad --headless --data-dir {dir.Path} --dev-fault\n", text);
        Assert.Contains("System.InvalidOperationException: A fault forced with --dev-fault, to try the crash report.", text);
        // The stack trace belongs in the report only; the error text was checked above for having
        // none.
        Assert.Contains("   at Offroad.Desktop.GameRunner.Run", text);
        // The debug lines of the run up to the fault, the start-up's among them.
        var tail = text[text.IndexOf("last debug lines (", StringComparison.Ordinal)..];
        Assert.Contains("ZQ >> ", tail);
        Assert.Contains(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], tail);
    }

    [Fact]
    public void A_crash_report_carries_the_last_200_debug_lines_at_most()
    {
        var lines = Enumerable.Range(1, 500).Select(i => "line " + i).ToList();
        // RecentLines is static, so the finally below has to clear it, or a later report in this
        // process would carry these lines.
        CrashReport.RecentLines = lines;
        try
        {
            var text = CrashReport.Compose(DateTime.UtcNow, new InvalidOperationException("x"), ["--headless", "two words"]);
            // An argument with a space gets single quotes and one without stays bare, so the
            // reader can tell where each argument ends.
            Assert.Contains("command line: offroad --headless 'two words'\n", text);
            // Of 500 lines the last 200 are kept, so the first one shown is 500 - 200 + 1 = 301.
            Assert.Contains("last debug lines (200):\nline 301\n", text);
            Assert.EndsWith("line 500\n", text);
            Assert.DoesNotContain("line 300\n", text);
        }
        finally { CrashReport.RecentLines = null; }
    }

    /// <summary>Without --data-dir: the store in the data folder, the debug logs in the state folder, all for the
    /// user alone. Run as its own process, with its own XDG folders, so no folder of the machine's user is touched.</summary>
    [Fact]
    public void Without_a_data_folder_the_logs_go_to_the_state_folder_and_the_files_are_the_users_alone()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the XDG folders are the Linux desktop's");
            return;
        }
        using var dir = new TempDir();
        var script = dir.File("s.txt");
        File.WriteAllText(script, "frames 2\nquit\n");
        (int Code, string Err) Play(string state)
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "--headless", "--script", script })
                psi.ArgumentList.Add(a);
            // These three variables steer the child away from the real user's folders. HOME names
            // a folder that is not made, and its absence is checked at the end, so a write below
            // it would show.
            psi.Environment["XDG_DATA_HOME"] = dir.File("data");
            psi.Environment["XDG_STATE_HOME"] = state;
            psi.Environment["HOME"] = dir.File("home");
            using var p = Process.Start(psi)!;
            var err = new StringBuilder();
            // Errors arrive on another thread while ReadToEnd drains standard output here, hence
            // the lock. Reading the two pipes one after the other could hang both processes once
            // the unread pipe filled up.
            p.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            // The wait with a time limit can return before the last error lines are handed over;
            // the one without a limit also waits for those, so err is complete.
            p.WaitForExit();
            return (p.ExitCode, err.ToString());
        }
        // Two runs are needed: the first leaves a debug log, and the second turns it into the
        // previous one looked for below.
        for (var run = 0; run < 2; run++)
        {
            var (code, err) = Play(dir.File("state"));
            Assert.True(code == 0, err);
        }
        // A state folder that cannot be made costs the log file, not the game.
        File.WriteAllText(dir.File("a-file"), "");
        // A folder cannot be made below a regular file, so a state path of "a-file" makes creating
        // "a-file/offroad" fail, even for root.
        var noState = Play(dir.File("a-file"));
        Assert.True(noState.Code == 0, noState.Err);
        Assert.Contains($"The folder of the debug log, {dir.File("a-file/offroad")}, could not be made", noState.Err);
        var data = dir.File("data/offroad");
        var state = dir.File("state/offroad");
        Assert.True(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)));
        Assert.True(File.Exists(Path.Combine(state, DebugLogFile.FileName)));
        Assert.True(File.Exists(Path.Combine(state, DebugLogFile.PreviousName)));
        Assert.False(File.Exists(Path.Combine(data, DebugLogFile.FileName)));
        Assert.False(Directory.Exists(dir.File("home")));
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Equality allows no group or other bits: 700 for folders, which need the execute bit to
        // be entered, and 600 for files.
        Assert.Equal(userOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        Assert.Equal(userOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(state));
        Assert.Equal(userOnly, File.GetUnixFileMode(Path.Combine(data, SqlitePreferenceStore.FileName)));
        Assert.Equal(userOnly, File.GetUnixFileMode(Path.Combine(state, DebugLogFile.FileName)));
    }

    /// <summary>A disk that is full when the game starts: it plays on without saving and says so; the store it
    /// leaves is read by the tools. Needs a small file system of its own (root, mount).</summary>
    [Fact]
    public void A_full_disk_at_start_plays_on_without_saving_and_prefs_still_reads()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Assert.Skip("needs root to mount a small file system");
        using var dir = new TempDir();
        var mnt = dir.File("full");
        Directory.CreateDirectory(mnt);
        // The mount stands before the try, so a refused mount skips the test without trying to
        // unmount anything.
        using (var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", mnt]) { RedirectStandardError = true })!)
        {
            mount.WaitForExit();
            if (mount.ExitCode != 0) Assert.Skip("mount is not allowed here: " + mount.StandardError.ReadToEnd());
        }
        try
        {
            // The saved progress of an earlier run, then the disk fills up.
            var data = Path.Combine(mnt, "data");
            // Has to come before Fill: this is the value that prefs list must still find once
            // there is no room left.
            Assert.Equal(0, Cli("prefs", "set", "cashin", "70", "--data-dir", data).Code);
            Fill(mnt);
            var script = dir.File("win.txt");
            File.WriteAllText(script, string.Join('\n', "click Accept", "wait 12.5", "click Play_btn", "click Mode_selec 2",
                "click Level_Selection 1", "click Vchl_Select", "wait 6", "autopilot finish", "wait 40", "quit", ""));

            var (code, output, err) = Cli("--headless", "--data-dir", data, "--script", script);

            Assert.True(code == 0, err);
            Assert.Contains("disk is full", err);
            Assert.Contains("This run plays without saving", err);
            // A full disk must not be taken for a planted object, which would set the player's
            // good store aside.
            Assert.DoesNotContain("moved", err);
            Assert.DoesNotContain("   at ", err + output);
            // The win routine ran to its end (its last line raises the level), though no debug line reached the disk.
            Assert.Contains("Leveladded+++Gamplay", output);
            var list = Cli("prefs", "list", "--data-dir", data);
            Assert.True(list.Code == 0, list.Err);
            Assert.Contains("cashin=70", list.Out);
        }
        finally
        {
            // The lazy unmount detaches the folder even if a file on it is still open. It runs
            // before dir is disposed, so the temporary folder is no longer a mount point by then.
            Process.Start("umount", ["-l", mnt])!.WaitForExit();
        }
    }

    /// <summary>
    /// Writes small files until one fails. Tmpfs hands out whole pages, so with 4 KiB pages each
    /// 512-byte file costs 4 KiB and 64k is gone after 16 at most. Only an IOException ends the
    /// loop, so mnt has to be a small file system.
    /// </summary>
    private static void Fill(string mnt)
    {
        var block = new byte[512];
        for (var i = 0; ; i++)
        {
            try { File.WriteAllBytes(Path.Combine(mnt, $"fill{i}"), block); }
            catch (IOException) { return; }
        }
    }
}
