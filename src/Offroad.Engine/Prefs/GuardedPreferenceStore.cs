using Microsoft.Data.Sqlite;

namespace Offroad.Engine;

/// <summary>The store of a run: writes go to the file until one fails (the disk filled up, the file was made
/// read-only under the running game); then it says so once and the run plays on without saving.</summary>
/// <remarks>Nothing is reported as saved that was not: from the failure on, every write, and the writes of a
/// batch whose commit failed, live in memory only, and the message says that nothing more will be kept.</remarks>
public sealed class GuardedPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore _file;
    private readonly Action<string> _report;
    private UnsavedPreferenceStore? _unsaved;
    // The writes of the open batch, kept to replay into memory if its commit fails. One list and one batch object
    // serve every batch: a win writes its progress in a frame, and frames allocate nothing.
    private readonly List<(string Key, int Int, string? Text)> _batchWrites = new(16);
    private readonly Batch _batch;
    private IPreferenceBatch? _inner;

    public GuardedPreferenceStore(IPreferenceStore file, Action<string> report)
    {
        _file = file;
        _report = report;
        _batch = new Batch(this);
    }

    /// <summary>Whether saving has stopped for this run.</summary>
    public bool SavingStopped => _unsaved != null;

    public int GetInt(string key) => _unsaved?.GetInt(key) ?? _file.GetInt(key);
    public string GetString(string key) => _unsaved?.GetString(key) ?? _file.GetString(key);

    public void SetInt(string key, int value) => Write(key, value, null);
    public void SetString(string key, string value) => Write(key, 0, value);

    private void Write(string key, int value, string? text)
    {
        if (_unsaved == null)
        {
            if (_batch.IsOpen) _batchWrites.Add((key, value, text));
            try
            {
                if (text == null) _file.SetInt(key, value);
                else _file.SetString(key, text);
                return;
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Stop(ex);
                if (_batch.IsOpen)
                {
                    // The batch so far, this write included, moves to memory; the rest of it goes there directly.
                    Replay(_batchWrites);
                    _batchWrites.Clear();
                    return;
                }
            }
        }
        if (text == null) _unsaved!.SetInt(key, value);
        else _unsaved!.SetString(key, text);
    }

    public IPreferenceBatch BeginBatch()
    {
        if (_unsaved != null) return _unsaved.BeginBatch();
        if (_batch.IsOpen) return PreferenceBatch.None; // the outer batch decides
        _inner = _file.BeginBatch();
        _batchWrites.Clear();
        return _batch.Begin();
    }

    private sealed class Batch(GuardedPreferenceStore store) : ReusableBatch
    {
        protected override void OnCommit()
        {
            var inner = store._inner!;
            store._inner = null;
            if (store._unsaved == null)
            {
                try
                {
                    inner.Commit();
                    store._batchWrites.Clear();
                    return;
                }
                catch (Exception ex) when (IsWriteFailure(ex))
                {
                    store.Stop(ex);
                }
            }
            TryDispose(inner); // taken back from the file; the run keeps the whole batch in memory
            store.Replay(store._batchWrites);
            store._batchWrites.Clear();
        }

        protected override void OnRollback()
        {
            store._batchWrites.Clear();
            var inner = store._inner!;
            store._inner = null;
            TryDispose(inner);
        }
    }

    private void Replay(List<(string Key, int Int, string? Text)> writes)
    {
        foreach (var (k, i, t) in writes)
            if (t == null) _unsaved!.SetInt(k, i);
            else _unsaved!.SetString(k, t);
    }

    private static void TryDispose(IPreferenceBatch batch)
    {
        try { batch.Dispose(); }
        catch (Exception ex) when (IsWriteFailure(ex)) { }
    }

    private void Stop(Exception ex)
    {
        _unsaved = new UnsavedPreferenceStore(_file, disposeSaved: false);
        _report($"Saving the progress failed ({ex.Message.TrimEnd('.')}). The game plays on without saving: " +
                "nothing won, bought or chosen from now on will be kept.");
    }

    private static bool IsWriteFailure(Exception ex) => ex is SqliteException or IOException or UnauthorizedAccessException;

    public void Dispose() => _file.Dispose();
}
