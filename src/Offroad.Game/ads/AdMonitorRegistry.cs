namespace Offroad.Game.Ads;

/// <summary>Extra inspector rows, added by code the inspector cannot name, such as the app-open manager:
/// <c>AdMonitorRegistry.Add(new("appopen", "App open", Describe, () => Instance.LoadAd_H(), () => Instance.ShowAdIfAvailable()))</c>.
/// The inspector needs no reference to that code, so it builds and runs with or without it.</summary>
public static class AdMonitorRegistry
{
    // The rows belong to the running game: the app-open caller adds its row in every run, and a run ends with its rows.
    private sealed class Rows
    {
        public readonly object Gate = new();
        public AdMonitorSource[] Sources = [];
    }

    /// <summary>The rows added so far in the running game, in the order added (a snapshot: adding later does not
    /// change it); none when no game runs.</summary>
    public static IReadOnlyList<AdMonitorSource> Sources =>
        EngineRuntime.Current?.Service<Rows>() is { } rows ? Volatile.Read(ref rows.Sources) : [];

    /// <summary>Adds a row, or replaces the row of the same format, so registering twice leaves one row.</summary>
    public static void Add(AdMonitorSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var rows = EngineRuntime.Require().ServiceOrNew<Rows>();
        lock (rows.Gate)
        {
            var list = rows.Sources.ToList();
            var at = list.FindIndex(s => s.Format == source.Format);
            if (at >= 0) list[at] = source;
            else list.Add(source);
            Volatile.Write(ref rows.Sources, list.ToArray());
        }
    }

    public static void Remove(string format)
    {
        if (EngineRuntime.Current?.Service<Rows>() is not { } rows) return;
        lock (rows.Gate) Volatile.Write(ref rows.Sources, rows.Sources.Where(s => s.Format != format).ToArray());
    }
}
