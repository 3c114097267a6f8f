namespace Offroad.Engine.Prefs;

/// <summary>A store that lives in memory only: tests and throwaway runs.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // Room for every key of the game, so a first write (a win's "compare") does not grow the table on that frame.
    private readonly Dictionary<string, int> _ints = new(32, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(32, StringComparer.Ordinal);

    public int Writes { get; private set; }
    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Told of every write and batch step ("key=value", "begin", "commit", "rollback"): for tests that
    /// check which writes stand together.</summary>
    public Action<string>? Journal { get; set; }

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    // A key holds one type at a time, as in the file store: writing one kind clears the other.
    public void SetInt(string key, int value)
    {
        Remember(key);
        _strings.Remove(key);
        _ints[key] = value;
        Writes++;
        Journal?.Invoke(key + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";

    public void SetString(string key, string value)
    {
        Remember(key);
        _ints.Remove(key);
        _strings[key] = value;
        Writes++;
        Journal?.Invoke(key + "=\"" + value + "\"");
    }

    private int _batchDepth;
    private readonly Batch _batch;

    public MemoryPreferenceStore() => _batch = new Batch(this);
    // What a batch's writes replaced, oldest first: put back in reverse on a rollback. Kept between batches, so a
    // win's batch allocates nothing once the store has seen one.
    private readonly List<(string Key, bool HadInt, int Int, string? Text)> _undo = new(16);

    private void Remember(string key)
    {
        if (_batchDepth == 0) return;
        _undo.Add((key, _ints.TryGetValue(key, out var i), i, _strings.GetValueOrDefault(key)));
    }

    /// <summary>All or none, as in the file store: an uncommitted batch puts back what was there before it.</summary>
    public IPreferenceBatch BeginBatch()
    {
        if (_batchDepth > 0) return PreferenceBatch.None; // the outer batch decides
        _batchDepth++;
        Journal?.Invoke("begin");
        _undo.Clear();
        return _batch.Begin();
    }

    private sealed class Batch(MemoryPreferenceStore store) : ReusableBatch
    {
        protected override void OnCommit()
        {
            store._batchDepth--;
            store._undo.Clear();
            store.Journal?.Invoke("commit");
        }

        protected override void OnRollback()
        {
            store._batchDepth--;
            store.Journal?.Invoke("rollback");
            for (var n = store._undo.Count - 1; n >= 0; n--)
            {
                var (key, hadInt, i, text) = store._undo[n];
                store._ints.Remove(key);
                store._strings.Remove(key);
                if (hadInt) store._ints[key] = i;
                if (text != null) store._strings[key] = text;
            }
            store._undo.Clear();
        }
    }

    public void Dispose() { }
}
