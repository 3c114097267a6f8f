namespace Offroad.Engine;

/// <summary>The persistent key-value store of integers and strings.</summary>
/// <remarks>An absent key reads as 0 or as the empty string. Every write is durable when it returns.</remarks>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);

    /// <summary>Groups the writes that follow: they become durable together when the batch commits,
    /// and none of them does if it is disposed uncommitted (a kill in between leaves none behind).</summary>
    /// <remarks>Reads inside the batch see its writes. A store that cannot group writes returns a batch that
    /// does nothing, so each write stands alone as before.</remarks>
    IPreferenceBatch BeginBatch() => PreferenceBatch.None;

    /// <summary>Runs a read-modify-write as one unit: its reads and its writes happen inside one write transaction,
    /// so a write another process commits meanwhile is never overwritten by a value read before it.</summary>
    void Change(StoreChange change)
    {
        using var batch = BeginBatch();
        change.Apply(this);
        batch.Commit();
    }
}

/// <summary>A read-modify-write of saved values (add to the cash, raise the level won), run by
/// <see cref="IPreferenceStore.Change"/> inside one write transaction.</summary>
/// <remarks>A change may be applied more than once: to the run's memory while the file is busy, then to the file
/// when it frees. So it reads what it needs from the store it is given every time, and keeps its results in fields
/// (the caller reads them after the call). The caller may reuse one object for every call; a store that must hold
/// a change for later keeps a <see cref="Copy"/>.</remarks>
public abstract class StoreChange
{
    public abstract void Apply(IPreferenceStore store);

    /// <summary>A change with this one's inputs, held by a store while it waits for its file.</summary>
    public abstract StoreChange Copy();
}

/// <summary>One value written, as a change a busy store can hold and write later.</summary>
internal sealed class WriteChange(string key, int value, string? text) : StoreChange
{
    public override void Apply(IPreferenceStore store)
    {
        if (text == null) store.SetInt(key, value);
        else store.SetString(key, text);
    }

    public override StoreChange Copy() => this;
}

/// <summary>Writes that stand or fall together; see <see cref="IPreferenceStore.BeginBatch"/>.</summary>
public interface IPreferenceBatch : IDisposable
{
    void Commit();
}

/// <summary>Batch helpers shared by the stores.</summary>
public static class PreferenceBatch
{
    /// <summary>A batch for a store whose writes cannot be grouped.</summary>
    public static readonly IPreferenceBatch None = new Nothing();

    private sealed class Nothing : IPreferenceBatch
    {
        public void Commit() { }
        public void Dispose() { }
    }

    /// <summary>A batch that runs <paramref name="commit"/> or <paramref name="rollback"/> once.</summary>
    public static IPreferenceBatch Of(Action commit, Action rollback) => new Scoped(commit, rollback).Begin();

    private sealed class Scoped(Action commit, Action rollback) : ReusableBatch
    {
        protected override void OnCommit() => commit();
        protected override void OnRollback() => rollback();
    }
}

/// <summary>A batch object a store keeps and hands out again for each batch it opens (so a batch allocates
/// nothing): it commits or rolls back once per <see cref="Begin"/>, and does nothing while closed.</summary>
public abstract class ReusableBatch : IPreferenceBatch
{
    public bool IsOpen { get; private set; }

    /// <summary>Marks a batch begun (the store has started it) and hands it out.</summary>
    public IPreferenceBatch Begin()
    {
        IsOpen = true;
        return this;
    }

    public void Commit()
    {
        if (!IsOpen) return;
        IsOpen = false;
        OnCommit();
    }

#pragma warning disable CA1816 // Dispose ends one use of a batch that is opened again; there is no finalizer to skip
    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        OnRollback();
    }
#pragma warning restore CA1816

    /// <summary>Closes the batch without committing or rolling it back (its store has undone it another way).</summary>
    protected internal void Abandon() => IsOpen = false;

    protected abstract void OnCommit();
    protected abstract void OnRollback();
}

/// <summary>A stored entry, for tools that list the store.</summary>
public readonly record struct PreferenceEntry(string Key, bool IsText, int IntValue, string TextValue)
{
    public string Display => IsText ? TextValue : IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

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

/// <summary>The preference store for game code.</summary>
public static class Prefs
{
    private static IPreferenceStore Store => EngineRuntime.Require().Prefs;

    public static int GetInt(string key) => Store.GetInt(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Starts a group of writes that commit together (<c>using var b = Prefs.Batch(); ...; b.Commit();</c>).</summary>
    public static IPreferenceBatch Batch() => Store.BeginBatch();

    /// <summary>Runs a read-modify-write inside one write transaction (see <see cref="IPreferenceStore.Change"/>).</summary>
    public static void Change(StoreChange change) => Store.Change(change);

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
