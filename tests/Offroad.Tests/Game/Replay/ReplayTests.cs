/*
 * Wins level 1 on the autopilot inside the test process, then checks the run file this leaves, the
 * ghost driven from it, and the command line's answers to bad files. WinLevel1 is the common step:
 * it drives to the win panel, flushes pending writes and returns the recorded tape. GoodFile turns
 * such a win into file bytes, which the bad-file and forged-run tests then spoil. A test that
 * looks for the kept file has to point BestRuns at its temporary folder before the level loads,
 * and flush before it reads the file.
 */
using System.Buffers.Binary;
using System.Text;

namespace Offroad.Tests.Game.Replay;

/// <summary>Recorded runs in this process: a best run is kept per level, bad files are refused with one line, and the
/// ghost changes nothing of the player's run (across processes: <see cref="ReplayProcessTests"/>).</summary>
[Collection(EngineCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a run kept by one case is not met as the
    /// best run of the next.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("not a session at all", "it is not an Offroad session file")]
    public void A_bad_session_file_gets_one_line_and_exit_2(string content, string says)
    {
        var path = _dir.File("bad.session");
        File.WriteAllText(path, content);
        var (code, output, err) = _dir.Run("--play", path);
        Assert.Equal((2, ""), (code, output));
        Assert.Contains(says, err);
        Assert.Single(err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Level 1 won on the autopilot in this process, through the scene as a player reaches it.</summary>
    private static RunTape WinLevel1(TestGame game)
    {
        // The store and the autopilot have to be set before the scene loads. The level number is
        // set on each call because a win moves the stored level on to the next one.
        game.Store.SetInt(PrefKeys.PrivacyAccepted, 1);
        game.Store.SetInt(PrefKeys.level_number, 1);
        game.Runtime.AutopilotAsked = AutopilotMode.Finish;
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        // Gives up after 7,200 frames, two minutes at 60 frames a second, so a stuck autopilot
        // ends in the failure below and not in a hang.
        for (var i = 0; i < 60 * 120 && !Gamplay_Manger.Instance!.WinPanel.ActiveSelf; i++) game.Host.RunFrame();
        Assert.True(Gamplay_Manger.Instance!.WinPanel.ActiveSelf, "level 1 was not won");
        // Callers read the kept file straight after this, so pending writes have to be finished,
        // and reported good, first.
        Assert.True(BestRuns.Flush());
        return RunRecorder.Of(game.Runtime).ToTape();
    }

    /// <summary>
    /// Wins in a game of its own, which is disposed on return. The run file stays in the folder
    /// beside whatever the caller writes there.
    /// </summary>
    private byte[] GoodFile()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        BestRuns.SetFolder(game.Runtime, _dir.Path);
        WinLevel1(game);
        return File.ReadAllBytes(_dir.File(BestRuns.FileName(1)));
    }

    [Fact]
    public void A_won_level_keeps_its_run_in_the_data_folder_and_a_slower_win_leaves_it()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        BestRuns.SetFolder(game.Runtime, _dir.Path);
        var first = WinLevel1(game);
        var path = _dir.File(BestRuns.FileName(1));
        var kept = RunTape.TryRead(File.ReadAllBytes(path), out var error);
        Assert.True(kept != null, error);
        Assert.Equal((first.FinishStep, first.Steps), (kept.FinishStep, kept.Steps));
        Assert.Equal(first.Controls, kept.Controls);
        Assert.False(File.Exists(path + ".tmp"));

        // A slower time is no new best: the kept run stays as it was.
        game.Store.SetInt(PrefKeys.BestTime(1), 1);
        // Read once the stored best time is down to 1, which the second win cannot beat. The whole
        // file is compared, so a change anywhere in the kept run shows.
        var before = File.ReadAllBytes(path);
        WinLevel1(game);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void The_ghost_drives_the_best_run_beside_the_player_and_changes_nothing_of_the_players_run()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        var without = WinLevel1(game);
        Assert.Null(RunSession.GhostOf(game.Runtime)); // no best run yet on the first visit
        var with = WinLevel1(game);
        var ghost = RunSession.GhostOf(game.Runtime);
        Assert.NotNull(ghost);
        // With no collider and no rigid body, inactive children included, the ghost has nothing by
        // which the physics could push the player's vehicle.
        Assert.Null(ghost.GameObject.GetComponentInChildren<Collider>(includeInactive: true));
        Assert.Null(ghost.GameObject.GetComponentInChildren<Rigidbody>(includeInactive: true));
        Assert.Equal(without.FinishStep, with.FinishStep);
        Assert.Equal(without.Controls, with.Controls);
        Assert.True(ReplayCommand.SameBits(without.EndPosition, with.EndPosition));
        // The same run both times: the player passed every quarter level with the ghost.
        Assert.Equal(0.0, RunSession.GapSecondsOf(game.Runtime));
        Assert.Equal("+0.0 s", RunSession.GapOf(game.Runtime)!.Text.Value);

        // A best run is still kept at this point, so it is the setting alone that leaves the next
        // visit without ghost and gap.
        GameSettings.SetGhost(false);
        WinLevel1(game);
        Assert.Null(RunSession.GhostOf(game.Runtime));
        Assert.Null(RunSession.GapSecondsOf(game.Runtime));
    }

    [Fact]
    public void No_frame_allocates_with_the_ghost_on_the_trail_the_win_that_keeps_a_new_best_included()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        // Keeps a first run, so that pass 0 already has a ghost, and leaves the autopilot switched
        // on for the passes.
        WinLevel1(game);
        List<string> allocating = [];
        // The first pass with a ghost meets its first uses once; a second tells them from an allocation of the ghost's.
        for (var pass = 0; pass < 3 && (pass < 2 || allocating.Count > 0); pass++)
        {
            // A best time that any run beats: every pass keeps its run, through the writer, on its win frame.
            game.Store.SetInt(PrefKeys.BestTime(1), 999_999);
            game.Store.SetInt(PrefKeys.level_number, 1);
            // Emptied on each pass, so the last assertion judges the last pass alone: pass 0 warms
            // up, pass 1 decides, and pass 2 is played only if pass 1 still allocated.
            allocating = [];
            game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
            game.RunFrames(2);
            Assert.True(RunSession.GhostOf(game.Runtime) != null, $"pass {pass}: no ghost; kept {BestRuns.Has(game.Runtime, 1)}, {string.Join("; ", game.Log)}");
            var manager = Gamplay_Manger.Instance!;
            for (var frame = 0; frame < 60 * 60 && !manager.WinPanel.ActiveSelf; frame++)
            {
                // The counter covers this thread only. The text about a frame is built after the
                // second reading, so the test's own strings are not counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.RunFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating.Add($"frame {frame}: {bytes} B");
            }
            Assert.True(manager.WinPanel.ActiveSelf);
            Assert.True(BestRuns.Flush());
        }
        Assert.Equal([], allocating);
    }

    /// <summary>
    /// The sign is written for zero too, and the text stops at 99.9: 5000 tenths would be 500
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(-13, "-1.3 s")]
    [InlineData(8, "+0.8 s")]
    [InlineData(0, "+0.0 s")]
    [InlineData(5000, "+99.9 s")]
    public void The_gap_reads_in_tenths_with_its_sign(int tenths, string text) => Assert.Equal(text, GhostGap.Format(tenths));

    /// <summary>
    /// Each entry turns the bytes of a good file into bad ones, or ignores them and makes its own.
    /// The flipped byte is the tenth from the end, ahead of the four checksum bytes, so the content
    /// changes while the stored checksum stays.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => [], "it is empty" },
        { "truncated", f => f[..(f.Length / 2)], "it is cut short" },
        { "another format", _ => Encoding.UTF8.GetBytes("SQLite format 3\0 and so on"), "it is not an Offroad run file" },
        { "a flipped byte", f => { var g = (byte[])f.Clone(); g[^10] ^= 0x40; return g; }, "it is damaged (its checksum does not match)" },
        { "another version", f => WithVersion(f, "0.0.1-elsewhere"), "it was recorded by version 0.0.1-elsewhere; this is version " },
        { "huge", _ => new byte[RunTape.MaxFileBytes + 1], "more than a run file ever holds" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_run_file_gets_one_line_exit_2_and_is_left_as_it_was(string what, Func<byte[], byte[]> spoil, string says)
    {
        var bad = spoil(GoodFile());
        var path = _dir.File(what.Replace(' ', '-') + ".run");
        File.WriteAllBytes(path, bad);
        var (code, output, err) = _dir.Run("replay", "verify", path, "--headless");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, err);
        Assert.Equal(bad, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_run_whose_claim_is_not_what_it_drives_exits_1_with_the_difference()
    {
        // The tape is changed after decoding and written out again by ToFile, so the file reads
        // well and only its claim is false. Taking 30 steps off the finish, at 60 steps a second,
        // makes the driven run 0.5 s later than claimed; the shift of 2 along Z is the 2 m of the
        // message.
        var tape = RunTape.TryRead(GoodFile(), out _)!;
        tape.FinishStep -= 30;
        tape.EndPosition += new System.Numerics.Vector3(0, 0, 2);
        var path = _dir.File("forged.run");
        File.WriteAllBytes(path, tape.ToFile());
        var (code, output, _) = _dir.Run("replay", "verify", path, "--headless");
        Assert.Equal(1, code);
        Assert.Contains("The file claims finish", output);
        Assert.Contains("the run differs by +0.500 s and 2.000000 m", output);
    }

    [Fact]
    public void A_damaged_best_run_is_moved_aside_with_one_debug_line_and_the_level_plays_without_a_ghost()
    {
        // Put in place before the game starts, so the level meets it as its best run when it
        // loads.
        var path = _dir.File(BestRuns.FileName(1));
        File.WriteAllText(path, "not a run");
        using var game = TestGame.Start(loadFirstScene: false);
        BestRuns.SetFolder(game.Runtime, _dir.Path);
        game.Store.SetInt(PrefKeys.level_number, 1);
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(2);
        Assert.Null(RunSession.GhostOf(game.Runtime));
        Assert.False(File.Exists(path));
        // The end of the new name varies, hence the wildcard. The content has to survive the move.
        var aside = Directory.GetFiles(_dir.Path, BestRuns.FileName(1) + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal("not a run", File.ReadAllText(aside[0]));
        Assert.Single(game.Log, l => l.StartsWith("The best run of level 1 (", StringComparison.Ordinal) && l.Contains("moved it to"));
    }

    /// <summary>The file with its version text replaced and its checksum made right again.</summary>
    private static byte[] WithVersion(byte[] file, string version)
    {
        // Byte 6 holds the length of the version text, which starts at byte 7. For
        // "0.0.1-elsewhere" it becomes 15; a text of more than 255 bytes would not fit.
        var oldLen = file[6];
        var v = Encoding.UTF8.GetBytes(version);
        var body = new List<byte>(file[..6]) { (byte)v.Length };
        body.AddRange(v);
        body.AddRange(file[(7 + oldLen)..^4]);
        var crc = new byte[4];
        // The checksum covers everything before it. Left as it was, the reader would report damage
        // and never come to the version.
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.Of(body.ToArray()));
        body.AddRange(crc);
        return [.. body];
    }
}
