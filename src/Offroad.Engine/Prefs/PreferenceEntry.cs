namespace Offroad.Engine.Prefs;

/// <summary>A stored entry, for tools that list the store.</summary>
public readonly record struct PreferenceEntry(string Key, bool IsText, int IntValue, string TextValue)
{
    public string Display => IsText ? TextValue : IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
