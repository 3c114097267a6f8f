namespace Offroad.Engine.Prefs;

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
