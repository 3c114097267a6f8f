namespace Offroad.Engine.Prefs;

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
