using System.Text;
using Microsoft.Data.Sqlite;

namespace Offroad.Tests.Engine.Prefs;

/// <summary>The SQLite store when a statement, a begin or a commit fails, when another connection holds the lock,
/// with long keys and values, and on damaged files that only a full check tells apart.</summary>
public sealed class StoreFaultTests
{
    public static TheoryData<string> FailingSteps => new() { "write", "begin", "commit" };

    /// <summary>What fails is never taken as saved, and the store is usable again right after.</summary>
    [Theory, MemberData(nameof(FailingSteps))]
    public void A_failed_write_begin_or_commit_raises_saves_none_of_it_and_the_next_write_works(string step)
    {
        using var dir = new TempDir();
        using var store = SqlitePreferenceStore.Open(dir.Store);
        store.SetInt("cashin", 10);
        SqliteConnection? holder = null;
        switch (step)
        {
            case "write":
                // A trigger refuses one key: that write's step fails.
                StoreTests.Raw(dir.Store, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'refused' " +
                                          "BEGIN SELECT RAISE(ABORT, 'refused'); END");
                Assert.Throws<SqliteException>(() => store.SetInt("refused", 1));
                break;
            case "begin":
                holder = Hold(dir.Store);
                store.BusyTimeoutMs = 1;
                Assert.Throws<SqliteException>(() => store.BeginBatch());
                holder.Dispose();
                store.BusyTimeoutMs = SqlitePreferenceStore.DefaultBusyTimeoutMs;
                break;
            case "commit":
                // A deferred foreign key is checked at COMMIT, which fails and leaves the transaction open.
                StoreTests.Raw(dir.Store, "CREATE TABLE parent (id INTEGER PRIMARY KEY); " +
                                          "CREATE TABLE child (p INTEGER REFERENCES parent(id) DEFERRABLE INITIALLY DEFERRED); " +
                                          "CREATE TRIGGER orphan AFTER INSERT ON prefs WHEN NEW.key = 'orphan' " +
                                          "BEGIN INSERT INTO child VALUES (1); END");
                using (var fk = store.Connection.CreateCommand())
                {
                    fk.CommandText = "PRAGMA foreign_keys = ON";
                    fk.ExecuteNonQuery();
                }
                var batch = store.BeginBatch();
                store.SetInt("orphan", 1);
                store.SetInt("cashin", 60);
                Assert.Throws<SqliteException>(batch.Commit);
                batch.Dispose();
                Assert.Equal((0, 10), (store.GetInt("orphan"), store.GetInt("cashin")));
                break;
        }
        store.SetInt("cashin", 20);
        using (var b = store.BeginBatch())
        {
            store.SetInt("compare", 3);
            b.Commit();
        }
        holder?.Dispose();
        // Seen by another connection: committed, not held in a transaction left open.
        using var other = SqlitePreferenceStore.OpenForReading(dir.Store);
        Assert.Equal((20, 3, 0, 0), (other.GetInt("cashin"), other.GetInt("compare"), other.GetInt("refused"), other.GetInt("orphan")));
    }

    /// <summary>Another process's write holds the lock for a moment: a write waits for it, then goes through.</summary>
    [Fact]
    public async Task A_write_waits_out_a_short_lock_of_another_connection_and_succeeds()
    {
        using var dir = new TempDir();
        using var store = SqlitePreferenceStore.Open(dir.Store);
        var holder = Hold(dir.Store);
        var release = Task.Run(async () =>
        {
            await Task.Delay(300);
            using (var c = holder.CreateCommand())
            {
                c.CommandText = "INSERT INTO prefs(key, int_value) VALUES ('other', 7); COMMIT";
                c.ExecuteNonQuery();
            }
            holder.Dispose();
        }, TestContext.Current.CancellationToken);
        store.SetInt("cashin", 5);
        await release;
        Assert.Equal((5, 7), (store.GetInt("cashin"), store.GetInt("other")));
    }

    public static TheoryData<int, int> LongTexts => new()
    {
        // characters of the key, of the value (two-byte and four-byte characters included)
        { 171, 171 },
        { 300, 5000 },
        { 4000, 70_000 },
    };

    [Theory, MemberData(nameof(LongTexts))]
    public void Long_keys_and_values_read_back_whole(int keyLength, int valueLength)
    {
        using var dir = new TempDir();
        var key = Text('k', keyLength);
        var value = Text('v', valueLength);
        using (var store = SqlitePreferenceStore.Open(dir.Store))
        {
            store.SetString(key, value);
            store.SetInt(key + "#", 42);
            store.SetString("short", "s"); // the buffer once grown still serves a short text
        }
        using var again = SqlitePreferenceStore.Open(dir.Store);
        Assert.Equal(value, again.GetString(key));
        Assert.Equal(42, again.GetInt(key + "#"));
        Assert.Equal("s", again.GetString("short"));
    }

    private static string Text(char first, int length)
    {
        var s = new StringBuilder().Append(first);
        for (var i = 1; s.Length < length; i++) s.Append((i % 3) switch { 0 => "é", 1 => "x", _ => "🚙" });
        return s.ToString()[..length].TrimEnd('\ud83d');
    }

    [Fact]
    public void The_store_runs_with_the_documented_journal_durability_and_lock_wait()
    {
        using var dir = new TempDir();
        using var store = SqlitePreferenceStore.Open(dir.Store);
        Assert.Equal(("wal", 2L, 10_000L), (Pragma(store, "journal_mode"), Pragma(store, "synchronous"), Pragma(store, "busy_timeout")));
        // Kept in the file: every later connection is in WAL too.
        using var other = new SqliteConnection($"Data Source={dir.Store};Pooling=False");
        other.Open();
        using var c = other.CreateCommand();
        c.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", c.ExecuteScalar());
    }

    private static object? Pragma(SqlitePreferenceStore store, string name)
    {
        using var c = store.Connection.CreateCommand();
        c.CommandText = "PRAGMA " + name;
        return c.ExecuteScalar();
    }

    [Fact]
    public void A_damaged_store_moves_aside_with_its_wal_and_shared_memory_files()
    {
        using var dir = new TempDir();
        var junk = new byte[8192];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(dir.Store, junk);
        var wal = Encoding.ASCII.GetBytes(new string('w', 3000));
        var shm = Encoding.ASCII.GetBytes(new string('s', 32768));
        File.WriteAllBytes(dir.Store + "-wal", wal);
        File.WriteAllBytes(dir.Store + "-shm", shm);

        using var store = SqlitePreferenceStore.Open(dir.Store, _ => { });
        var aside = Assert.IsType<string>(store.MovedAsideTo);
        var moved = Path.GetFileName(aside);
        Assert.Equal(string.Join(" ", new[] { moved, moved + "-shm", moved + "-wal", "prefs.db", "prefs.db-shm", "prefs.db-wal" }.Order(StringComparer.Ordinal)),
            string.Join(" ", Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)));
        // The shared-memory file is SQLite's scratch index of the journal (it writes there while it looks): it goes
        // with the journal, but its bytes are not the record.
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        Assert.Equal(shm.Length, File.ReadAllBytes(aside + "-shm").Length);
        store.SetInt("cashin", 5);
        Assert.Equal(5, store.GetInt("cashin"));
        // The fresh store's journal, if any, is its own, not the old one left beside it.
        if (File.Exists(dir.Store + "-wal")) Assert.NotEqual(wal, File.ReadAllBytes(dir.Store + "-wal"));
    }

    /// <summary>A file whose header and first pages are sound but one of whose later pages is not: only the integrity
    /// check at open tells, and it is moved aside like any damaged store.</summary>
    [Fact]
    public void A_store_with_a_sound_header_and_a_damaged_page_fails_its_check_and_moves_aside()
    {
        using var dir = new TempDir();
        using (var full = SqlitePreferenceStore.Open(dir.Store))
            for (var i = 0; i < 400; i++) full.SetString("key" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), new string('x', 200));
        var bytes = File.ReadAllBytes(dir.Store);
        const int page = 4096;
        // The page holding the last keys: the write probe at open only reaches the first.
        var at = IndexOf(bytes, Encoding.ASCII.GetBytes("key399"));
        Assert.True(at > 2 * page, "the fixture's last key is not past the first pages");
        var start = at / page * page;
        for (var i = 0; i < 12; i++) bytes[start + i] = 0xEE;
        File.WriteAllBytes(dir.Store, bytes);

        var messages = new List<string>();
        using var store = SqlitePreferenceStore.Open(dir.Store, messages.Add);
        var aside = Assert.IsType<string>(store.MovedAsideTo);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains("integrity check", Assert.Single(messages));
        Assert.Equal("", store.GetString("key000"));
    }

    private static int IndexOf(byte[] hay, byte[] needle)
    {
        for (var i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    public static TheoryData<long> OutOfRange => new() { 1099511627776, -1099511627776, (long)int.MaxValue + 1, (long)int.MinValue - 1 };

    [Theory, MemberData(nameof(OutOfRange))]
    public void A_stored_value_outside_the_int_range_either_way_reads_as_zero_and_says_so(long stored)
    {
        using var dir = new TempDir();
        SqlitePreferenceStore.Open(dir.Store).Dispose();
        StoreTests.Raw(dir.Store, $"INSERT INTO prefs(key, int_value, text_value) VALUES ('cashin', {stored}, NULL)");
        var messages = new List<string>();
        using var store = SqlitePreferenceStore.Open(dir.Store, messages.Add);
        Assert.Equal(0, store.GetInt("cashin"));
        Assert.Equal([$"The stored value of \"cashin\" ({stored}) is out of range; it reads as 0."], messages);
        Assert.Equal(0, Assert.Single(store.List()).IntValue);
    }

    /// <summary>A connection of "another process" holding the store's write lock until disposed.</summary>
    internal static SqliteConnection Hold(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "BEGIN IMMEDIATE";
        c.ExecuteNonQuery();
        return db;
    }
}
