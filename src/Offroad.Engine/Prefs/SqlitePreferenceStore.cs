using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Offroad.Engine.Prefs;

/// <summary>The preference store in an SQLite file: one row per key, every write its own committed transaction.</summary>
/// <remarks>
/// WAL journal with synchronous=FULL: a write that returned survives a killed process and a power cut.
/// A second process may write the same file; SQLite's locking serialises them (<see cref="BusyTimeoutMs"/>), each
/// write touches one row and reads go to the file, and a read-modify-write runs as one change whose reads happen
/// inside its BEGIN IMMEDIATE transaction (<see cref="IPreferenceStore.Change"/>), so neither loses the other's writes.
/// A file that cannot be opened or fails its check is moved aside, never overwritten.
/// Reads, writes and batches run as statements prepared once on the connection's own SQLite handle, with keys
/// encoded into a reused buffer: the ADO.NET layer makes a data reader, boxes every value and builds a transaction
/// object per call (about 0.4-0.5 KB a read or write, 1.5 KB a batch), and a win writes its progress in the frame.
/// Opening, checking, listing and resetting stay on ADO.NET.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";
    /// <summary>How long a write waits for another process's lock by default, in milliseconds.</summary>
    public const int DefaultBusyTimeoutMs = 10_000;
    private int _busyTimeoutMs = DefaultBusyTimeoutMs;

    private readonly SqliteConnection _db;
    private readonly sqlite3 _handle;
    private readonly sqlite3_stmt _read, _writeInt, _writeText, _begin, _commit, _rollback;
    private readonly Action<string> _report;
    private readonly Batch _batch;
    private byte[] _utf8 = new byte[256];

    private SqlitePreferenceStore(SqliteConnection db, string path, Action<string> report)
    {
        _db = db;
        _handle = db.Handle!;
        Path = path;
        _report = report;
        _batch = new Batch(this);
        _read = Prepare("SELECT int_value, text_value FROM prefs WHERE key = ?1");
        _writeInt = Prepare("INSERT INTO prefs(key, int_value, text_value) VALUES (?1, ?2, NULL) " +
                            "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL");
        _writeText = Prepare("INSERT INTO prefs(key, int_value, text_value) VALUES (?1, NULL, ?2) " +
                             "ON CONFLICT(key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(_handle, sql, out var stmt), _handle);
        return stmt;
    }

    /// <summary>Binds <paramref name="text"/> as UTF-8 to parameter <paramref name="index"/> (SQLite copies it).</summary>
    private void BindText(sqlite3_stmt stmt, int index, string text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (need > _utf8.Length) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(stmt, index, _utf8.AsSpan(0, n)), _handle);
    }

    /// <summary>Runs a statement that returns no rows, then resets it (which lets go of its locks).</summary>
    private void Run(sqlite3_stmt stmt)
    {
        var rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _handle);
    }

    /// <summary>Steps the read of <paramref name="key"/>: true with the row current, false when the key is absent.
    /// The caller resets <see cref="_read"/> when done with the row.</summary>
    private bool Find(string key)
    {
        BindText(_read, 1, key);
        var rc = raw.sqlite3_step(_read);
        if (rc == raw.SQLITE_ROW) return true;
        raw.sqlite3_reset(_read);
        if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _handle);
        return false;
    }

    public string Path { get; }

    /// <summary>How long a statement waits for another process's lock before it fails as busy, in milliseconds.</summary>
    /// <remarks>The tools wait long; a running game waits briefly and keeps a busy write for later
    /// (<see cref="GuardedPreferenceStore"/>), so its frames never stall on another process.</remarks>
    public int BusyTimeoutMs
    {
        get => _busyTimeoutMs;
        set
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_busy_timeout(_handle, value), _handle);
            _busyTimeoutMs = value;
        }
    }

    /// <summary>The connection itself, for tests that check what is in force on it.</summary>
    internal SqliteConnection Connection => _db;

    /// <summary>Where a damaged file was moved to at open, if it was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Whether the store only reads: its file could not be written, or it was opened for reading.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; a damaged file, or something that is
    /// not a file at all, is moved aside and reported.</summary>
    /// <exception cref="PreferenceStoreReadOnlyException">The store cannot be written here (a read-only file
    /// or folder); <see cref="OpenForReading"/> still reads it.</exception>
    public static SqlitePreferenceStore Open(string path, Action<string>? report = null)
    {
        report ??= msg => Console.Error.WriteLine(msg);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        string? movedTo = null;
        if (StoreFile.KindOf(path) is { } notAFile)
        {
            movedTo = MoveAside(path);
            report($"The preference store {path} is not a file ({notAFile}); " +
                   $"it was moved to {movedTo} and a fresh store was started.");
        }
        else if (File.Exists(path) && new FileInfo(path).Length == 0)
        {
            // SQLite takes an empty file for an empty database, which is what it is; worth a line all the same.
            report($"The preference store {path} is an empty file; it is used as a fresh store.");
        }
        SqliteConnection db;
        var kept = StoreFile.KeepSideFiles(path);
        try
        {
            db = Connect(path, SqliteOpenMode.ReadWriteCreate);
        }
        catch (SqliteException ex) when (IsReadOnlyFailure(ex))
        {
            throw new PreferenceStoreReadOnlyException(path, ex);
        }
        catch (Exception ex) when (ex is InvalidDataException || (ex is SqliteException sq && IsDamage(sq)))
        {
            if (!File.Exists(path) || !CanWriteFolder(path))
                throw new PreferenceStoreReadOnlyException(path, ex);
            movedTo = MoveAside(path, kept);
            report($"The preference store {path} could not be opened ({ex.Message.TrimEnd('.')}); " +
                   $"it was moved to {movedTo} and a fresh store was started.");
            db = Connect(path, SqliteOpenMode.ReadWriteCreate);
        }
        finally
        {
            StoreFile.Release(kept);
        }
        return new SqlitePreferenceStore(db, path, report) { MovedAsideTo = movedTo };
    }

    /// <summary>Opens the store only to read it, changing nothing on disk: works on a file that cannot be
    /// written, in a folder that cannot be written. A missing file reads as an empty store.</summary>
    /// <exception cref="InvalidDataException">The file is damaged or not a preference store.</exception>
    public static SqlitePreferenceStore OpenForReading(string path, Action<string>? report = null)
    {
        report ??= msg => Console.Error.WriteLine(msg);
        if (StoreFile.KindOf(path) is { } notAFile)
            throw new InvalidDataException($"{path} is not a file ({notAFile})");
        SqliteConnection db;
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            db = Connect(":memory:", SqliteOpenMode.Memory);
        }
        else
        {
            try
            {
                db = Connect(path, SqliteOpenMode.ReadOnly);
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is SqliteCantOpen or SqliteReadOnly or SqliteIoErr or SqliteFull)
            {
                // A WAL store read where its side files cannot be made (a read-only folder, a full disk): read the file as it stands.
                db = Connect(new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
            }
            catch (SqliteException ex) when (IsDamage(ex))
            {
                throw new InvalidDataException($"{path} could not be read ({ex.Message.TrimEnd('.')})", ex);
            }
        }
        return new SqlitePreferenceStore(db, path, report) { IsReadOnly = true };
    }

    private static bool CanWriteFolder(string path)
    {
        var probe = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!,
            ".offroad-write-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A full disk is a store that cannot be written now, not a damaged one: it is never moved aside.
    private const int SqliteReadOnly = 8, SqlitePerm = 3, SqliteAuth = 23, SqliteIoErr = 10, SqliteFull = 13;

    private static bool IsReadOnlyFailure(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SqliteReadOnly or SqlitePerm or SqliteAuth;

    // Corrupt, not a database, or unreadable: the file is unusable. Busy or locked means another
    // process is using a healthy store; moving that aside would lose its writes, so it is never done.
    private const int SqliteCantOpen = 14, SqliteCorrupt = 11, SqliteNotADb = 26, SqliteFormat = 24;

    private static bool IsDamage(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb or SqliteFormat or SqliteCantOpen;

    private const int SqliteBusy = 5, SqliteLocked = 6;

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = DefaultBusyTimeoutMs / 1000,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, $"PRAGMA busy_timeout = {DefaultBusyTimeoutMs}");
            // Checked before anything is written (the journal mode lives in the header), so a file
            // that is not ours is moved aside exactly as it was.
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok") throw new InvalidDataException("it failed its integrity check: " + verdict);
            }
            if (mode != SqliteOpenMode.ReadWriteCreate)
            {
                if (mode == SqliteOpenMode.Memory) Exec(db, CreateTable);
                using var shape = db.CreateCommand();
                shape.CommandText = "SELECT key, int_value, text_value FROM prefs LIMIT 0";
                try { shape.ExecuteNonQuery(); }
                catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is not (SqliteBusy or SqliteLocked))
                {
                    throw new InvalidDataException("its table is not a preference table: " + ex.Message, ex);
                }
                return db;
            }
            // A file the process may not write opens all the same, read-only: find out now, not at the first write.
            if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                throw new SqliteException("attempt to write a readonly database", SqliteReadOnly);
            try
            {
                bool exists;
                using (var find = db.CreateCommand())
                {
                    find.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'";
                    exists = Convert.ToInt64(find.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
                }
                if (!exists) Exec(db, CreateTable);
                // A table of another shape under our name is as unusable as a damaged file.
                Exec(db, "SELECT key, int_value, text_value FROM prefs LIMIT 0");
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is SqliteIoErr or SqliteFull)
            {
                throw new PreferenceStoreReadOnlyException(path, ex);
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is not (SqliteBusy or SqliteLocked or SqliteReadOnly or SqliteCantOpen or SqlitePerm))
            {
                throw new InvalidDataException("its table is not a preference table: " + ex.Message, ex);
            }
            try
            {
                Exec(db, "PRAGMA journal_mode = WAL");
                Exec(db, "PRAGMA synchronous = FULL");
                // The journal lives beside the file: one real write, taken back, proves the folder takes it too.
                Exec(db, "BEGIN IMMEDIATE");
                Exec(db, "INSERT INTO prefs(key, int_value, text_value) VALUES (' write probe', 0, NULL) ON CONFLICT(key) DO NOTHING");
                Exec(db, "ROLLBACK");
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is SqliteReadOnly or SqliteCantOpen or SqlitePerm or SqliteIoErr or SqliteFull)
            {
                throw new PreferenceStoreReadOnlyException(path, ex);
            }
            return db;
        }
        catch
        {
            db.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID";

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static string MoveAside(string path, (string Side, string Link)[]? kept = null)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        foreach (var side in StoreFile.SideFiles)
        {
            // SQLite may have deleted a journal of the damaged file while finding it damaged; its second name remains.
            var link = kept?.FirstOrDefault(k => k.Side == side).Link;
            if (File.Exists(path + side)) File.Move(path + side, target + side);
            else if (link != null && File.Exists(link)) File.Move(link, target + side);
        }
        return target;
    }

    private SqliteCommand Command(string sql)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    /// <summary>One SQLite transaction (BEGIN IMMEDIATE): the grouped writes reach the file in one commit, or not at all.</summary>
    /// <remarks>A batch begun inside another joins it; the outer one commits. The same batch object serves every batch.</remarks>
    public IPreferenceBatch BeginBatch()
    {
        if (_batch.IsOpen || IsReadOnly) return PreferenceBatch.None;
        Run(_begin);
        return _batch.Begin();
    }

    private sealed class Batch(SqlitePreferenceStore store) : ReusableBatch
    {
        protected override void OnCommit()
        {
            try
            {
                store.Run(store._commit);
            }
            catch (SqliteException)
            {
                // A commit that failed may leave the transaction open (busy) or already undone (I/O): either way
                // none of it is on disk, and the connection must not stay inside it.
                store.RollbackQuietly();
                throw;
            }
        }

        protected override void OnRollback() => store.Run(store._rollback);
    }

    private void RollbackQuietly()
    {
        raw.sqlite3_step(_rollback);
        raw.sqlite3_reset(_rollback);
    }

    private void RefuseWrite()
    {
        if (IsReadOnly) throw new PreferenceStoreReadOnlyException(Path, null);
    }

    public int GetInt(string key)
    {
        if (!Find(key)) return 0;
        var isNull = raw.sqlite3_column_type(_read, 0) == raw.SQLITE_NULL;
        var v = isNull ? 0 : raw.sqlite3_column_int64(_read, 0);
        raw.sqlite3_reset(_read);
        if (v is < int.MinValue or > int.MaxValue)
        {
            _report($"The stored value of \"{key}\" ({v}) is out of range; it reads as 0.");
            return 0;
        }
        return (int)v;
    }

    public void SetInt(string key, int value)
    {
        RefuseWrite();
        BindText(_writeInt, 1, key);
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int(_writeInt, 2, value), _handle);
        Run(_writeInt);
    }

    public string GetString(string key)
    {
        if (!Find(key)) return "";
        var text = raw.sqlite3_column_type(_read, 1) == raw.SQLITE_NULL ? "" : raw.sqlite3_column_text(_read, 1).utf8_to_string();
        raw.sqlite3_reset(_read);
        return text;
    }

    public void SetString(string key, string value)
    {
        RefuseWrite();
        BindText(_writeText, 1, key);
        BindText(_writeText, 2, value);
        Run(_writeText);
    }

    /// <summary>Every stored entry, by key.</summary>
    public List<PreferenceEntry> List()
    {
        using var c = Command("SELECT key, int_value, text_value FROM prefs ORDER BY key");
        using var r = c.ExecuteReader();
        var list = new List<PreferenceEntry>();
        while (r.Read())
        {
            var isText = !r.IsDBNull(2);
            var iv = r.IsDBNull(1) ? 0L : r.GetInt64(1);
            list.Add(new PreferenceEntry(r.GetString(0), isText, iv is < int.MinValue or > int.MaxValue ? 0 : (int)iv,
                isText ? r.GetString(2) : ""));
        }
        return list;
    }

    /// <summary>Whether a key is stored, and as text.</summary>
    public bool TryGetKind(string key, out bool isText)
    {
        isText = false;
        if (!Find(key)) return false;
        isText = raw.sqlite3_column_type(_read, 1) != raw.SQLITE_NULL;
        raw.sqlite3_reset(_read);
        return true;
    }

    /// <summary>Removes every entry: a player's fresh start.</summary>
    public void Reset()
    {
        RefuseWrite();
        using var c = Command("DELETE FROM prefs");
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (_batch.IsOpen)
        {
            // Closed without running its rollback step, which throws on failure: a store being closed only lets go.
            RollbackQuietly();
            _batch.Abandon();
        }
        // Statements first: a connection closed under live statements lingers until they are finalized.
        foreach (var stmt in new[] { _read, _writeInt, _writeText, _begin, _commit, _rollback }) stmt.Dispose();
        _db.Dispose();
    }
}
