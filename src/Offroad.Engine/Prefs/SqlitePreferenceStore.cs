using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Offroad.Engine;

/// <summary>The preference store in an SQLite file: one row per key, every write its own committed transaction.</summary>
/// <remarks>
/// WAL journal with synchronous=FULL: a write that returned survives a killed process and a power cut.
/// A second process may write the same file; SQLite's locking serialises them (busy timeout below),
/// and since each write touches one row and reads go to the file, neither loses the other's writes.
/// A file that cannot be opened or fails its check is moved aside, never overwritten.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";
    private const int BusyTimeoutMs = 10_000;

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _read;
    private readonly SqliteCommand _writeInt;
    private readonly SqliteCommand _writeText;
    private readonly SqliteParameter _readKey, _intKey, _intValue, _textKey, _textValue;
    private readonly Action<string> _report;

    private SqlitePreferenceStore(SqliteConnection db, string path, Action<string> report)
    {
        _db = db;
        Path = path;
        _report = report;
        _read = Command("SELECT int_value, text_value FROM prefs WHERE key = $k");
        _readKey = _read.Parameters.Add("$k", SqliteType.Text);
        _writeInt = Command("INSERT INTO prefs(key, int_value, text_value) VALUES ($k, $v, NULL) " +
                            "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL");
        _intKey = _writeInt.Parameters.Add("$k", SqliteType.Text);
        _intValue = _writeInt.Parameters.Add("$v", SqliteType.Integer);
        _writeText = Command("INSERT INTO prefs(key, int_value, text_value) VALUES ($k, NULL, $v) " +
                             "ON CONFLICT(key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value");
        _textKey = _writeText.Parameters.Add("$k", SqliteType.Text);
        _textValue = _writeText.Parameters.Add("$v", SqliteType.Text);
        _read.Prepare();
        _writeInt.Prepare();
        _writeText.Prepare();
    }

    public string Path { get; }

    /// <summary>Where a damaged file was moved to at open, if it was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; a damaged file is moved aside and reported.</summary>
    public static SqlitePreferenceStore Open(string path, Action<string>? report = null)
    {
        report ??= msg => Console.Error.WriteLine(msg);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        string? movedTo = null;
        SqliteConnection db;
        try
        {
            db = Connect(path);
        }
        catch (Exception ex) when (ex is InvalidDataException || (ex is SqliteException sq && IsDamage(sq)))
        {
            movedTo = MoveAside(path);
            report($"The preference store {path} could not be opened ({ex.Message.TrimEnd('.')}); " +
                   $"it was moved to {movedTo} and a fresh store was started.");
            db = Connect(path);
        }
        return new SqlitePreferenceStore(db, path, report) { MovedAsideTo = movedTo };
    }

    // Corrupt, not a database, or unreadable: the file is unusable. Busy or locked means another
    // process is using a healthy store; moving that aside would lose its writes, so it is never done.
    private const int SqliteCantOpen = 14, SqliteCorrupt = 11, SqliteNotADb = 26, SqliteFormat = 24;

    private static bool IsDamage(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb or SqliteFormat or SqliteCantOpen;

    private const int SqliteBusy = 5, SqliteLocked = 6;

    private static SqliteConnection Connect(string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, $"PRAGMA busy_timeout = {BusyTimeoutMs}");
            // Checked before anything is written (the journal mode lives in the header), so a file
            // that is not ours is moved aside exactly as it was.
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok") throw new InvalidDataException("it failed its integrity check: " + verdict);
            }
            try
            {
                bool exists;
                using (var find = db.CreateCommand())
                {
                    find.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'";
                    exists = Convert.ToInt64(find.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
                }
                if (!exists)
                    Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
                // A table of another shape under our name is as unusable as a damaged file.
                Exec(db, "SELECT key, int_value, text_value FROM prefs LIMIT 0");
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is not (SqliteBusy or SqliteLocked))
            {
                throw new InvalidDataException("its table is not a preference table: " + ex.Message, ex);
            }
            Exec(db, "PRAGMA journal_mode = WAL");
            Exec(db, "PRAGMA synchronous = FULL");
            return db;
        }
        catch
        {
            db.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, target + side);
        return target;
    }

    private SqliteCommand Command(string sql)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    public int GetInt(string key)
    {
        _readKey.Value = key;
        using var r = _read.ExecuteReader();
        if (!r.Read() || r.IsDBNull(0)) return 0;
        var v = r.GetInt64(0);
        if (v is < int.MinValue or > int.MaxValue)
        {
            _report($"The stored value of \"{key}\" ({v}) is out of range; it reads as 0.");
            return 0;
        }
        return (int)v;
    }

    public void SetInt(string key, int value)
    {
        _intKey.Value = key;
        _intValue.Value = value;
        _writeInt.ExecuteNonQuery();
    }

    public string GetString(string key)
    {
        _readKey.Value = key;
        using var r = _read.ExecuteReader();
        if (!r.Read() || r.IsDBNull(1)) return "";
        return r.GetString(1);
    }

    public void SetString(string key, string value)
    {
        _textKey.Value = key;
        _textValue.Value = value;
        _writeText.ExecuteNonQuery();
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
        _readKey.Value = key;
        using var r = _read.ExecuteReader();
        isText = false;
        if (!r.Read()) return false;
        isText = !r.IsDBNull(1);
        return true;
    }

    /// <summary>Removes every entry: a player's fresh start.</summary>
    public void Reset()
    {
        using var c = Command("DELETE FROM prefs");
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _read.Dispose();
        _writeInt.Dispose();
        _writeText.Dispose();
        _db.Dispose();
    }
}
