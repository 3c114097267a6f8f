namespace Offroad.Engine;

/// <summary>The persistent key-value store of integers and strings.</summary>
/// <remarks>An absent key reads as 0 or as the empty string. Every write is durable when it returns.</remarks>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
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

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    // A key holds one type at a time, as in the file store: writing one kind clears the other.
    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; Writes++; }
    public string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; Writes++; }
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
}
