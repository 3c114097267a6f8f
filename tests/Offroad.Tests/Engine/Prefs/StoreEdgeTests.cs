/*
 * Opens preference stores in awkward states and checks the messages, the values read and the bytes
 * left on disk. The tests go from the store class itself, through the command line and a headless
 * game session, to the game started as a separate process under another user. Where a file must
 * stay untouched, its bytes are taken after the seeding store is disposed and compared once the
 * reader has finished.
 */
using System.Diagnostics;
using System.Text;

namespace Offroad.Tests.Engine.Prefs;

/// <summary>The store when its file is missing, empty, not a file, or cannot be written.</summary>
/// <remarks>One of them plays a run in this process (the game's statics reset, a runtime made current), so they run
/// with the other tests that do: beside them, a reset of the statics mid-level reached their frames.</remarks>
[Collection(EngineCollection.Name)]
public sealed class StoreEdgeTests
{
    public static TheoryData<string, string> NotFiles => new()
    {
        // what stands where prefs.db should be -> the word the message uses
        { "folder", "a folder" },
        { "named pipe", "a named pipe" },
        { "link to a device", "a character device" },
    };

    [Theory, MemberData(nameof(NotFiles))]
    public void Something_that_is_not_a_file_in_the_stores_place_is_moved_aside_and_a_fresh_store_works(string thing, string word)
    {
        using var dir = new TempDir();
        switch (thing)
        {
            case "folder":
                Directory.CreateDirectory(dir.Store);
                File.WriteAllText(Path.Combine(dir.Store, "inside.txt"), "kept");
                break;
            case "named pipe":
                // Waits for the tool to end, so the pipe stands there before the store is opened.
                // Opening a pipe for reading normally blocks until a writer appears, so a store
                // that simply opened it could hang here.
                Process.Start("mkfifo", dir.Store)!.WaitForExit();
                break;
            case "link to a device":
                // The expected word, "a character device", describes what the link points to, not
                // the link.
                File.CreateSymbolicLink(dir.Store, "/dev/null");
                break;
        }
        var messages = new List<string>();
        using var store = SqlitePreferenceStore.Open(dir.Store, messages.Add);

        // Fails on null, so this also proves that something was moved, and hands on the path for
        // the message check.
        var aside = Assert.IsType<string>(store.MovedAsideTo);
        var message = Assert.Single(messages);
        Assert.Equal($"The preference store {dir.Store} is not a file ({word}); it was moved to {aside} and a fresh store was started.", message);
        // The folder is moved whole: a file inside it must still be readable at the new place.
        if (thing == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        store.SetInt("cashin", 5);
        Assert.Equal(5, store.GetInt("cashin"));
        // File.Exists is false for a folder, so in that case this shows that a file has taken its
        // place.
        Assert.True(File.Exists(dir.Store));
    }

    /// <summary>
    /// An empty file is used where it stands, not moved aside. The first store is disposed before
    /// the second opens, so the 7 must come from disk.
    /// </summary>
    [Fact]
    public void A_zero_byte_store_opens_as_fresh_and_says_so()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Store, []);
        var messages = new List<string>();
        using (var store = SqlitePreferenceStore.Open(dir.Store, messages.Add))
        {
            Assert.Null(store.MovedAsideTo);
            Assert.Equal(0, store.GetInt("cashin"));
            store.SetInt("cashin", 7);
        }
        Assert.Equal([$"The preference store {dir.Store} is an empty file; it is used as a fresh store."], messages);
        using var again = SqlitePreferenceStore.Open(dir.Store, messages.Add);
        Assert.Equal(7, again.GetInt("cashin"));
        // Both opens report to the same list, so a single entry means the second one said nothing:
        // the file is no longer empty.
        Assert.Single(messages);
    }

    [Fact]
    public void A_store_opened_for_reading_reads_refuses_writes_and_leaves_the_file_as_it_was()
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Store)) { s.SetInt("cashin", 70); s.SetString("uname", "Bo"); }
        var before = File.ReadAllBytes(dir.Store);

        using (var ro = SqlitePreferenceStore.OpenForReading(dir.Store))
        {
            Assert.True(ro.IsReadOnly);
            Assert.Equal(["cashin=70", "uname=Bo"], ro.List().Select(e => $"{e.Key}={e.Display}"));
            // The refusal has to be an exception: a write dropped quietly would let the caller
            // believe it was saved.
            Assert.Throws<PreferenceStoreReadOnlyException>(() => ro.SetInt("cashin", 1));
            Assert.Throws<PreferenceStoreReadOnlyException>(() => ro.SetString("uname", "x"));
            Assert.Throws<PreferenceStoreReadOnlyException>(ro.Reset);
            Assert.Equal(70, ro.GetInt("cashin"));
        }
        Assert.Equal(before, File.ReadAllBytes(dir.Store));

        using var missing = SqlitePreferenceStore.OpenForReading(dir.File("none.db"));
        Assert.Empty(missing.List());
        Assert.False(File.Exists(dir.File("none.db"))); // reading creates nothing
    }

    [Theory]
    [InlineData("list")]
    [InlineData("get")]
    public void Reading_a_damaged_store_says_so_and_changes_nothing_on_disk(string tool)
    {
        using var dir = new TempDir();
        // 5000 letters cannot pass for a database, since an SQLite file begins with a fixed header
        // text.
        var junk = Encoding.ASCII.GetBytes(new string('x', 5000));
        File.WriteAllBytes(dir.Store, junk);
        var stderr = new StringWriter();
        string[] args = tool == "list" ? ["prefs", "list", "--data-dir", dir.Path] : ["prefs", "get", "cashin", "--data-dir", dir.Path];
        Assert.Equal(1, Cli.Run(args, TextWriter.Null, stderr));
        Assert.Contains($"The preference store {dir.Store} is damaged", stderr.ToString());
        Assert.Equal(junk, File.ReadAllBytes(dir.Store));
        // The damaged file must be the only entry left, so reading neither moves it aside nor
        // leaves a second file next to it.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_run_on_a_store_that_cannot_be_written_plays_on_in_memory_and_keeps_the_file()
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Store)) { s.SetInt("PrivacyAccepted", 1); s.SetInt("cashin", 600); }
        var before = File.ReadAllBytes(dir.Store);
        // Reads start from the file's values, while the run's own writes stay in memory on top of
        // a store opened only for reading.
        var store = new UnsavedPreferenceStore(SqlitePreferenceStore.OpenForReading(dir.Store));
        var faults = new List<string>();
        // The session runs in this process, so static state left by an earlier test must go before
        // it is created.
        TestStatics.ResetAll();
        using (var session = GameSession.Create(new LaunchOptions { Headless = true, MemoryMb = 4096 }, store, null, null, TextWriter.Null))
        {
            // Faults raised by the runtime are collected here and checked after the session, since
            // they need not end the run.
            session.Runtime.Fault += (_, text) => faults.Add(text);
            var host = new HeadlessHost(session.Runtime);
            session.Runtime.Scenes.LoadImmediately(1);
            host.RunSeconds(2.2);
            var script = new ScriptRunner(host, TextWriter.Null);
            // Walks the menu to the first vehicle on the right and buys it. Click returns null
            // when the step worked, so a failing step shows its own message.
            foreach (var step in new[] { "Play_btn", "Mode_selec", "Level_Selection", "Vchl_Right", "Vchl_Buy" })
                Assert.Null(script.Click(step, step switch { "Mode_selec" => "2", "Level_Selection" => "1", _ => null }));
            host.RunFrame();
            // 600 less the price of 500 leaves 100.
            Assert.Equal((1, 100), (store.GetInt("Vchl_number1"), store.GetInt("cashin"))); // the run itself sees its purchase
        }
        Assert.Empty(faults);
        // Compared after the session is disposed, so a write made while closing would be noticed
        // too.
        Assert.Equal(before, File.ReadAllBytes(dir.Store));
        using var after = SqlitePreferenceStore.Open(dir.Store);
        Assert.Equal((600, 0), (after.GetInt("cashin"), after.GetInt("Vchl_number1")));
    }

    /// <summary>The real thing: the game run as a user who may not write the store.</summary>
    [AsUnprivilegedUserFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void As_a_user_who_cannot_write_the_store_reading_works_writes_say_so_and_the_game_plays_without_saving()
    {
        // Two ways to be unable to write: a file that is there but read-only, and no file in a
        // folder where none can be created.
        foreach (var setup in new[] { "read-only file", "read-only folder, no file" })
        {
            var dir = Directory.CreateTempSubdirectory("offroad-ro-");
            try
            {
                var store = Path.Combine(dir.FullName, SqlitePreferenceStore.FileName);
                if (setup == "read-only file")
                {
                    // The store is filled and closed while it can still be written; its mode is
                    // changed only afterwards.
                    using (var s = SqlitePreferenceStore.Open(store)) { s.SetInt("PrivacyAccepted", 1); s.SetInt("cashin", 70); }
                    File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                }
                var script = Path.Combine(dir.FullName, "s.txt");
                File.WriteAllText(script, "frames 30\nquit\n");
                // A fresh temporary folder is open to its owner only. Mode 755 lets the other user
                // enter it and read the script and the store, but create nothing.
                File.SetUnixFileMode(dir.FullName, (UnixFileMode)0b111_101_101); // root's folder: others may not write

                var list = AsNobody("prefs", "list", "--data-dir", dir.FullName);
                Assert.True(list.Code == 0, setup + ": " + list.Err);
                // A missing store is no error for reading: the list is empty and the exit code 0.
                Assert.Equal(setup == "read-only file" ? "PrivacyAccepted=1\ncashin=70" : "", list.Out.ReplaceLineEndings("\n").Trim());

                var set = AsNobody("prefs", "set", "cashin", "5", "--data-dir", dir.FullName);
                Assert.Equal(1, set.Code);
                Assert.Contains("cannot be written", set.Err);
                Assert.Contains("Nothing was changed.", set.Err);

                var play = AsNobody("--headless", "--script", script, "--data-dir", dir.FullName);
                Assert.True(play.Code == 0, setup + ": " + play.Err);
                // Exactly once: the warning must appear, and must not come again at later writes.
                Assert.Equal(1, CountOf(play.Err, "This run plays without saving"));
                Assert.Contains("nothing won, bought or chosen will be kept", play.Err);
                Assert.DoesNotContain("   at ", play.Err + play.Out); // no stack trace
                // In the setup without a file, neither the commands nor the game may have created
                // one.
                Assert.Equal(setup == "read-only file", File.Exists(store));
            }
            finally
            {
                dir.Delete(recursive: true);
            }
        }
    }

    /// <summary>
    /// Counts ordinal matches, moving on one character after each, so overlapping ones count too:
    /// "aa" is found twice in "aaa". The part must not be empty.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Starts the built game through setpriv under user and group 65534 and returns its exit code
    /// and both outputs. It needs the right to change user, and a folder that user can read.
    /// </summary>
    private static (int Code, string Out, string Err) AsNobody(params string[] args)
    {
        var psi = new ProcessStartInfo(AsUnprivilegedUserFactAttribute.Setpriv)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        // Clearing the supplementary groups keeps the caller's group rights from opening the file
        // after all. The "--" ends setpriv's own options; what follows is the command to run, with
        // the dotnet host from the environment if it is named there.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--",
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", "exec", Path.Combine(AppContext.BaseDirectory, "offroad.dll") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The inherited home belongs to the caller and may be closed to this user, so the child
        // gets the temporary folder instead.
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could deadlock: the child would block on a full pipe that
        // nobody reads.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }
}
