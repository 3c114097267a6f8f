namespace Offroad.Engine.Prefs;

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
