namespace Offroad.Engine.Prefs;

/// <summary>The store of a run that cannot save: reads what was saved, keeps this run's writes in memory.</summary>
/// <remarks>The game plays as usual (a win unlocks the next level for the rest of the run), and nothing of
/// it reaches the file. Used when the saved progress can be read but not written.</remarks>
public sealed class UnsavedPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore? _saved;
    private readonly bool _disposeSaved;
    private readonly MemoryPreferenceStore _run = new();

    /// <param name="saved">The saved progress, opened for reading; none when it cannot even be read.</param>
    /// <param name="disposeSaved">Whether disposing this store closes <paramref name="saved"/>.</param>
    public UnsavedPreferenceStore(IPreferenceStore? saved, bool disposeSaved = true)
    {
        _saved = saved;
        _disposeSaved = disposeSaved;
    }

    public int GetInt(string key) =>
        _run.Ints.TryGetValue(key, out var v) ? v : _run.Strings.ContainsKey(key) ? 0 : _saved?.GetInt(key) ?? 0;

    public string GetString(string key) =>
        _run.Strings.TryGetValue(key, out var v) ? v : _run.Ints.ContainsKey(key) ? "" : _saved?.GetString(key) ?? "";

    public void SetInt(string key, int value) => _run.SetInt(key, value);
    public void SetString(string key, string value) => _run.SetString(key, value);
    public IPreferenceBatch BeginBatch() => _run.BeginBatch();
    public void Dispose()
    {
        if (_disposeSaved) _saved?.Dispose();
    }
}
