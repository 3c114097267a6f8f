/*
 * Runs the preference store through reading, writing, batching, damage and process death, mostly
 * against a real SQLite file in a temporary folder. Tests open the store on that folder's path,
 * act on it, then check values through the store's own getters, often after reopening so that the
 * file answers rather than the old connection. Two helpers go round the store: Raw plants rows or
 * tables with plain SQL, and Child starts a separate process that writes a numbered burst.
 * AssertBurst recomputes the value expected for a number, so its formula and the child program's
 * must agree.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Offroad.Tests.Engine.Prefs;

public class StoreTests
{
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    /// <summary>
    /// These texts double as switch labels in the test below: a name added here without a matching
    /// arm throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> FrameOperations => new()
    {
        "read a stored int", "read an absent key", "write an int", "a batch of writes committed", "a batch rolled back",
        "a batch inside a batch", "a read-modify-write change",
    };

    private sealed class AddFifty : StoreChange
    {
        public override void Apply(IPreferenceStore store) => store.SetInt("cashin", store.GetInt("cashin") + 50);
        /// <summary>
        /// The change holds no state, so a new instance is a full copy.
        /// </summary>
        public override StoreChange Copy() => new AddFifty();
    }

    /// <summary>A win commits its progress in the frame it is won, and frames allocate nothing: the file store, behind
    /// the guard the game plays on, must not allocate for what that frame does (after its first use).</summary>
    [Theory, MemberData(nameof(FrameOperations))]
    public void The_file_store_reads_writes_and_batches_without_allocating(string operation)
    {
        using var dir = new TempDir();
        using var store = new GuardedPreferenceStore(SqlitePreferenceStore.Open(dir.Store), _ => { });
        store.SetInt("compare", 4);
        var change = new AddFifty();
        // The delegates are built here, before measuring starts, so their own allocation is not
        // counted.
        Action run = operation switch
        {
            "read a stored int" => () => store.GetInt("compare"),
            "read an absent key" => () => store.GetInt("absent"),
            "write an int" => () => store.SetInt("cashin", 120),
            "a batch of writes committed" => () =>
            {
                using var b = store.BeginBatch();
                store.SetInt("compare", 5);
                store.SetInt("cashin", store.GetInt("cashin") + 50);
                b.Commit();
            }
            ,
            "a batch rolled back" => () =>
            {
                // The batch is disposed without a Commit, so the 9 must be discarded; the last
                // assertion expects the 4 written at the start.
                using var b = store.BeginBatch();
                store.SetInt("compare", 9);
            }
            ,
            "a batch inside a batch" => () =>
            {
                using var outer = store.BeginBatch();
                using (var inner = store.BeginBatch()) { store.SetInt("level_number", 2); inner.Commit(); }
                outer.Commit();
            }
            ,
            "a read-modify-write change" => () => store.Change(change),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        // Two unmeasured runs let first-use costs, such as JIT compilation and lazily created
        // objects, happen before the counter is read.
        run();
        run();
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. Ten runs must add exactly 0 bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the operations really took effect: only the committed batch leaves 5 in
        // "compare", while the others, the rolled-back one included, leave 4.
        Assert.Equal(operation == "a batch of writes committed" ? 5 : 4, store.GetInt("compare"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_operation_reads_back_what_was_written_and_absent_keys_read_as_zero_or_empty(string kind)
    {
        using var dir = new TempDir();
        MemoryPreferenceStore? memory = null;
        // The memory store lives in one captured instance, because its contents would be lost with
        // a new one; the SQLite kind gets a new connection to the same file on each call.
        IPreferenceStore Open() => kind == "memory" ? memory ??= new MemoryPreferenceStore() : SqlitePreferenceStore.Open(dir.Store);

        var store = Open();
        store.SetInt("cashin", 250);
        store.SetInt("low", int.MinValue);
        store.SetInt("high", int.MaxValue);
        store.SetString("uname", "Bob é 🚙");
        store.SetString("blank", "");
        store.SetInt("turns", 1);
        store.SetString("turns", "text now"); // a key holds one type at a time
        store.SetString("back", "x");
        store.SetInt("back", 3);
        if (kind == "sqlite") { store.Dispose(); store = Open(); } // what returned is in the file

        var expected = new (string Key, int Int, string Text)[]
        {
            ("cashin", 250, ""), ("low", int.MinValue, ""), ("high", int.MaxValue, ""),
            ("uname", 0, "Bob é 🚙"), ("blank", 0, ""), ("turns", 0, "text now"), ("back", 3, ""),
            ("absent", 0, ""), ("Cashin", 0, ""), // names are case-sensitive
        };
        // Both getters are tried on each key, so the type a key does not hold must read as 0 or
        // empty: "turns" was 1 before it became text and now reads 0 as an int.
        foreach (var (key, i, t) in expected)
        {
            Assert.Equal(i, store.GetInt(key));
            Assert.Equal(t, store.GetString(key));
        }
        store.Dispose();
    }

    [Fact]
    public void An_out_of_range_stored_value_reads_as_zero_and_says_so()
    {
        using var dir = new TempDir();
        // Opening and closing once creates the prefs table that the raw insert needs.
        SqlitePreferenceStore.Open(dir.Store).Dispose();
        Raw(dir.Store, "INSERT INTO prefs(key, int_value, text_value) VALUES ('cashin', 1099511627776, NULL)");

        var messages = new List<string>();
        using var store = SqlitePreferenceStore.Open(dir.Store, messages.Add);
        Assert.Equal(0, store.GetInt("cashin"));
        // The number is 2 to the 40th, whose low 32 bits are all zero, so a plain cast to int
        // would give 0 as well. This message is what shows that the range was checked.
        Assert.Equal(new[] { "The stored value of \"cashin\" (1099511627776) is out of range; it reads as 0." }, messages);
    }

    public static TheoryData<string> Damage => new() { "garbage", "truncated", "foreign table" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_is_moved_aside_with_both_paths_named_and_a_fresh_store_works(string damage)
    {
        using var dir = new TempDir();
        switch (damage)
        {
            case "garbage":
                var junk = new byte[8192];
                // A fixed seed gives the same junk on each run, so a failure can be repeated.
                new Random(3).NextBytes(junk);
                File.WriteAllBytes(dir.Store, junk);
                break;
            case "truncated":
                using (var full = SqlitePreferenceStore.Open(dir.Store))
                    for (var i = 0; i < 400; i++) full.SetString("key" + i, new string('x', 200));
                // The 400 values of 200 characters fill many pages, so keeping a third of the file
                // cuts off pages the database still refers to. The store above is closed first, so
                // its data is in the main file.
                using (var f = new FileStream(dir.Store, FileMode.Open)) f.SetLength(f.Length / 3);
                break;
            case "foreign table":
                // This is a valid SQLite file; only the columns of its prefs table are wrong, so
                // the store has to look at the schema to reject it.
                Raw(dir.Store, "CREATE TABLE prefs (something_else TEXT)");
                break;
        }
        // Taken before the open, which moves the file and puts a fresh one at the same path.
        var before = File.ReadAllBytes(dir.Store);

        var messages = new List<string>();
        using var store = SqlitePreferenceStore.Open(dir.Store, messages.Add);

        var aside = store.MovedAsideTo;
        Assert.NotNull(aside);
        Assert.Equal(before, File.ReadAllBytes(aside)); // nothing of the old file is lost
        var message = Assert.Single(messages);
        Assert.Contains(dir.Store, message);
        Assert.Contains(aside, message);
        Assert.Equal(0, store.GetInt("key1"));
        store.SetInt("PrivacyAccepted", 1);
        Assert.Equal(1, store.GetInt("PrivacyAccepted"));
    }

    [Fact]
    public void A_healthy_store_is_never_moved_aside()
    {
        using var dir = new TempDir();
        using (var s = SqlitePreferenceStore.Open(dir.Store)) s.SetInt("cashin", 5);
        var messages = new List<string>();
        using var again = SqlitePreferenceStore.Open(dir.Store, messages.Add);
        Assert.Null(again.MovedAsideTo);
        Assert.Empty(messages);
        Assert.Equal(5, again.GetInt("cashin"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
    }

    [Fact]
    public void A_process_killed_in_a_burst_of_writes_loses_none_that_returned()
    {
        using var dir = new TempDir();
        // A million writes is far more than the 300 waited for, so the kill lands while the child
        // is still writing.
        using var child = Child(dir.Store, "k", 1_000_000);
        // Highest number reported so far. Taking the maximum further down keeps a last line cut
        // short by the kill, say 31 out of 312, from lowering it.
        var reported = -1;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (line == "open") continue;
            reported = int.Parse(line, CultureInfo.InvariantCulture);
            if (reported >= 300) break;
        }
        child.Kill(); // SIGKILL: no finaliser, no flush, no close
        // Lines already in the pipe were printed after their writes returned: they count too.
        while ((line = child.StandardOutput.ReadLine()) != null)
            if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && line.Length > 0) reported = Math.Max(reported, n);
        child.WaitForExit();
        Assert.True(reported >= 300, "the child reported " + reported + " writes; stderr: " + child.StandardError.ReadToEnd());

        using var store = SqlitePreferenceStore.Open(dir.Store);
        Assert.Null(store.MovedAsideTo);
        // Numbers start at 0, so a last report of 300 means 301 keys. A later write that was saved
        // but not reported is not checked.
        AssertBurst(store, "k", reported + 1);
    }

    [Fact]
    public async Task Two_processes_writing_one_store_at_once_lose_nothing_of_each_other()
    {
        using var dir = new TempDir();
        // The table exists before the children start, so they compete over writes and not over
        // creating the store.
        SqlitePreferenceStore.Open(dir.Store).Dispose();
        const int each = 400;
        using var a = Child(dir.Store, "a", each);
        using var b = Child(dir.Store, "b", each);
        var ct = TestContext.Current.CancellationToken;
        // All four pipes are drained while the children run; a child whose output pipe filled up
        // would block and never exit.
        var outA = a.StandardOutput.ReadToEndAsync(ct);
        var outB = b.StandardOutput.ReadToEndAsync(ct);
        var errA = a.StandardError.ReadToEndAsync(ct);
        var errB = b.StandardError.ReadToEndAsync(ct);
        await Task.WhenAll(outA, outB, a.WaitForExitAsync(ct), b.WaitForExitAsync(ct));
        Assert.True(a.ExitCode == 0, "a: " + await errA);
        Assert.True(b.ExitCode == 0, "b: " + await errB);

        using var store = SqlitePreferenceStore.Open(dir.Store);
        AssertBurst(store, "a", each);
        AssertBurst(store, "b", each);
        // The prefixes keep the key sets apart, so 800 rows means none was lost and none added.
        Assert.Equal(2 * each, store.List().Count);
    }

    /// <summary>
    /// Even numbers hold the int i * 7 + 1 and odd ones the text "v" + i: 2 gives 15, 3 gives "v3".
    /// The + 1 makes number 0 expect 1, which an absent key, reading 0, cannot match.
    /// </summary>
    private static void AssertBurst(IPreferenceStore store, string prefix, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var key = prefix + i.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0) Assert.True(store.GetInt(key) == i * 7 + 1, $"{key} reads {store.GetInt(key)}");
            else Assert.True(store.GetString(key) == "v" + i, $"{key} reads \"{store.GetString(key)}\"");
        }
    }

    /// <summary>
    /// Starts the child program from the test's output folder, under the dotnet host named by the
    /// environment or else the one on the path. The caller disposes the Process, which does not
    /// stop the child.
    /// </summary>
    private static Process Child(string store, string prefix, int count)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Offroad.StoreChild.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, store, prefix, count.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Runs SQL on a connection of its own, creating the database file if there is none, as the
    /// foreign table case needs. Pooling is off so that disposing really closes the file before a
    /// test reads it or the store moves it.
    /// </summary>
    internal static void Raw(string path, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
