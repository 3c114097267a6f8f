/*
 * Lists and parses the engine's key names for scripts, ignoring case and leaving out Key.None.
 */
namespace Offroad.Desktop;

/// <summary>Key names a script may hold.</summary>
public static class KeyNames
{
    public static string List => string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Select(n => n.ToLowerInvariant()));

    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        // Enum.TryParse also accepts numbers and comma-joined names; the letter and IsDefined
        // checks guard against those.
        return
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
