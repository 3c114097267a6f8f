using Microsoft.Data.Sqlite;

namespace Offroad.Engine.Prefs;

/// <summary>The store of a run: writes go to the file; while another process holds the file's lock they wait in
/// memory and are written when it frees; once a write fails for good (the disk filled up, the file was made
/// read-only under the running game) it says so once and the run plays on without saving.</summary>
/// <remarks>
/// Nothing is reported as saved that was not: from a failure on, every write, and the writes of a batch whose commit
/// failed, live in memory only, and the message says that nothing more will be kept.
/// A busy file (another game on the same data folder writing, or holding its lock for longer than the file store
/// waits) does not stop the frame loop: the write, or the whole read-modify-write (<see cref="StoreChange"/>), is
/// kept, the run reads it back from memory, and every later write and a retry each
/// <see cref="RetryEveryFrames"/> frames try the file again without waiting, all kept changes in one transaction and
/// in their order; a change is applied afresh to what the file holds then, so another game's cash is added to, not
/// overwritten. Closing the store waits for the lock as long as the file store does.
/// </remarks>
public sealed class GuardedPreferenceStore : IPreferenceStore
{
    /// <summary>Frames between two tries of a busy file (half a second at 60 fps).</summary>
    public const int RetryEveryFrames = 30;

    /// <summary>How long a game's write waits for another process's lock, in milliseconds: a commit of another game
    /// takes a few; a lock held longer is not waited out on the main thread.</summary>
    public const int FrameWaitMs = 100;

    private readonly IPreferenceStore _file;
    private readonly Action<string> _report;
    private UnsavedPreferenceStore? _unsaved;
    // The writes of the open batch, kept to replay into memory if its commit fails. One list and one batch object
    // serve every batch: a win writes its progress in a frame, and frames allocate nothing.
    private readonly List<(string Key, int Int, string? Text)> _batchWrites = new(16);
    private readonly Batch _batch;
    private IPreferenceBatch? _inner;

    // While the file is busy: the changes waiting for it, in order, and what they wrote, as the run reads it.
    private readonly List<StoreChange> _pending = new();
    private MemoryPreferenceStore? _overlay;
    private readonly PendingView _view;
    private IPreferenceBatch? _overlayBatch;
    private int _pendingAtBatch;
    private bool _busyReported;
    private int _retryIn;

    public GuardedPreferenceStore(IPreferenceStore file, Action<string> report)
    {
        _file = file;
        _report = report;
        _batch = new Batch(this);
        _view = new PendingView(this);
    }

    /// <summary>Whether saving has stopped for this run.</summary>
    public bool SavingStopped => _unsaved != null;

    /// <summary>Changes waiting for a busy file.</summary>
    public int PendingChanges => _pending.Count;

    public int GetInt(string key) => _unsaved?.GetInt(key) ?? (Overlaid(key) ? _overlay!.GetInt(key) : _file.GetInt(key));
    public string GetString(string key) => _unsaved?.GetString(key) ?? (Overlaid(key) ? _overlay!.GetString(key) : _file.GetString(key));

    private bool Overlaid(string key) =>
        _pending.Count > 0 && _overlay != null && (_overlay.Ints.ContainsKey(key) || _overlay.Strings.ContainsKey(key));

    public void SetInt(string key, int value) => Write(key, value, null);
    public void SetString(string key, string value) => Write(key, 0, value);

    private void Write(string key, int value, string? text)
    {
        if (_unsaved == null)
        {
            if (_overlayBatch == null && !HasPending())
            {
                if (_batch.IsOpen) _batchWrites.Add((key, value, text));
                try
                {
                    if (text == null) _file.SetInt(key, value);
                    else _file.SetString(key, text);
                    return;
                }
                catch (Exception ex) when (IsBusy(ex) && !_batch.IsOpen)
                {
                    Busy(ex);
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
            if (_unsaved == null)
            {
                Keep(new WriteChange(key, value, text)); // its copy is itself
                return;
            }
        }
        if (text == null) _unsaved!.SetInt(key, value);
        else _unsaved!.SetString(key, text);
    }

    /// <summary>Runs <paramref name="change"/> in one transaction of the file; while the file is busy, on what the run
    /// reads and again on the file when it frees.</summary>
    public void Change(StoreChange change)
    {
        if (_unsaved != null)
        {
            ((IPreferenceStore)_unsaved).Change(change);
            return;
        }
        if (_batch.IsOpen)
        {
            change.Apply(this); // the outer batch decides
            return;
        }
        if (HasPending())
        {
            Keep(change);
            return;
        }
        IPreferenceBatch? inner = null;
        try
        {
            inner = _file.BeginBatch();
            change.Apply(_file);
            inner.Commit();
            return;
        }
        catch (Exception ex) when (IsBusy(ex))
        {
            if (inner != null) TryDispose(inner);
            Busy(ex);
            Keep(change);
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            if (inner != null) TryDispose(inner);
            Stop(ex);
            ((IPreferenceStore)_unsaved!).Change(change);
        }
    }

    /// <summary>Applies a change to what the run reads (its results are the caller's to read) and keeps a copy for the file.</summary>
    private void Keep(StoreChange change)
    {
        _overlay ??= new MemoryPreferenceStore();
        change.Apply(_view);
        _pending.Add(change.Copy());
    }

    /// <summary>Whether changes still wait for the file after one more try (which does not wait for the lock).</summary>
    private bool HasPending()
    {
        if (_pending.Count == 0) return false;
        if (_overlayBatch == null) TryFlush(0);
        return _pending.Count > 0;
    }

    /// <summary>Tries a busy file again every <see cref="RetryEveryFrames"/> calls; the host calls it once a frame.</summary>
    public void RetryPending()
    {
        if (_pending.Count == 0 || _overlayBatch != null) return;
        if (--_retryIn > 0) return;
        _retryIn = RetryEveryFrames;
        TryFlush(0);
    }

    /// <summary>Writes every kept change to the file in one transaction, waiting at most <paramref name="waitMs"/> for
    /// its lock; on a busy file they stay kept.</summary>
    private void TryFlush(int waitMs)
    {
        if (_pending.Count == 0 || _unsaved != null) return;
        var sqlite = _file as SqlitePreferenceStore;
        var wait = sqlite?.BusyTimeoutMs ?? 0;
        IPreferenceBatch? inner = null;
        try
        {
            if (sqlite != null) sqlite.BusyTimeoutMs = waitMs;
            inner = _file.BeginBatch();
            foreach (var c in _pending) c.Apply(_file);
            inner.Commit();
            _pending.Clear();
            _overlay = null;
        }
        catch (Exception ex) when (IsBusy(ex))
        {
            if (inner != null) TryDispose(inner);
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            if (inner != null) TryDispose(inner);
            Stop(ex);
            foreach (var c in _pending) ((IPreferenceStore)_unsaved!).Change(c);
            _pending.Clear();
            _overlay = null;
        }
        finally
        {
            if (sqlite != null) sqlite.BusyTimeoutMs = wait;
        }
    }

    public IPreferenceBatch BeginBatch()
    {
        if (_unsaved != null) return _unsaved.BeginBatch();
        if (_batch.IsOpen) return PreferenceBatch.None; // the outer batch decides
        _batchWrites.Clear();
        if (!HasPending())
        {
            try
            {
                _inner = _file.BeginBatch();
                return _batch.Begin();
            }
            catch (Exception ex) when (IsBusy(ex))
            {
                Busy(ex);
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Stop(ex);
                return _unsaved!.BeginBatch();
            }
        }
        // The file is busy: the batch's writes are kept together and reach the file in one transaction later.
        _overlay ??= new MemoryPreferenceStore();
        _pendingAtBatch = _pending.Count;
        _overlayBatch = _overlay.BeginBatch();
        return _batch.Begin();
    }

    private sealed class Batch(GuardedPreferenceStore store) : ReusableBatch
    {
        protected override void OnCommit()
        {
            if (store._overlayBatch is { } kept)
            {
                store._overlayBatch = null;
                kept.Commit();
                return;
            }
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
            if (store._overlayBatch is { } kept)
            {
                store._overlayBatch = null;
                kept.Dispose();
                store._pending.RemoveRange(store._pendingAtBatch, store._pending.Count - store._pendingAtBatch);
                return;
            }
            store._batchWrites.Clear();
            var inner = store._inner!;
            store._inner = null;
            TryDispose(inner);
        }
    }

    /// <summary>What the run reads while changes wait: their writes, else the file. Writes go to memory only.</summary>
    private sealed class PendingView(GuardedPreferenceStore store) : IPreferenceStore
    {
        private MemoryPreferenceStore Overlay => store._overlay!;
        private bool Has(string key) => Overlay.Ints.ContainsKey(key) || Overlay.Strings.ContainsKey(key);
        public int GetInt(string key) => Has(key) ? Overlay.GetInt(key) : store._file.GetInt(key);
        public string GetString(string key) => Has(key) ? Overlay.GetString(key) : store._file.GetString(key);
        public void SetInt(string key, int value) => Overlay.SetInt(key, value);
        public void SetString(string key, string value) => Overlay.SetString(key, value);
        public void Dispose() { }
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

    private void Busy(Exception ex)
    {
        _retryIn = RetryEveryFrames;
        if (_busyReported) return;
        _busyReported = true;
        _report($"The saved progress is in use by another program ({ex.Message.TrimEnd('.')}). The game plays on and " +
                "keeps what it saves in memory until the file is free, then writes it there.");
    }

    private void Stop(Exception ex)
    {
        _unsaved = new UnsavedPreferenceStore(_file, disposeSaved: false);
        _report($"Saving the progress failed ({ex.Message.TrimEnd('.')}). The game plays on without saving: " +
                "nothing won, bought or chosen from now on will be kept.");
    }

    private static bool IsBusy(Exception ex) =>
        ex is SqliteException sq && (sq.SqliteErrorCode & 0xFF) is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    private static bool IsWriteFailure(Exception ex) => ex is SqliteException or IOException or UnauthorizedAccessException;

    public void Dispose()
    {
        if (_pending.Count > 0 && _overlayBatch == null)
        {
            // The run ends: wait for the lock as long as the file store's own writes would.
            TryFlush(SqlitePreferenceStore.DefaultBusyTimeoutMs);
            if (_pending.Count > 0)
                _report($"The saved progress stayed in use by another program; {_pending.Count} change(s) of this run " +
                        "could not be written and are lost.");
        }
        _file.Dispose();
    }
}
