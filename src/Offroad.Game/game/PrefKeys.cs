using System.Globalization;

namespace Offroad.Game;

/// <summary>Every key of the saved progress, in one place. Names are case-sensitive and part of the store format.</summary>
public static class PrefKeys
{
    /// <summary>1 once the privacy notice is accepted; any other value means not accepted.</summary>
    public const string PrivacyAccepted = "PrivacyAccepted";
    /// <summary>The level to play, 1..20; 0 before any choice.</summary>
    public const string level_number = "level_number";
    /// <summary>Highest level won among 1..19; 0 for none; never above 19.</summary>
    public const string compare = "compare";
    /// <summary>The cash balance.</summary>
    public const string cashin = "cashin";
    /// <summary>Index of the selected vehicle. Not the same key as vehicle 0's ownership key "Vchl_number0".</summary>
    public const string Vchl_number = "Vchl_number";
    /// <summary>The last game mode chosen; only 1 is told apart.</summary>
    public const string mode = "mode";
    /// <summary>1: the menu opens on the level list and a level choice goes straight to loading.</summary>
    public const string Next = "Next";
    /// <summary>The text of the number plate.</summary>
    public const string uname = "uname";

    /// <summary>Best time of level L, whole milliseconds from the start to the finish line: "BestTime_L" and L in
    /// plain decimal (1..20). Absent or 0 while the level has never been won; written at a win that beats it.</summary>
    public const string BestTimePrefix = "BestTime_L";

    public static string BestTime(int level) =>
        (uint)level < (uint)BestTimeKeys.Length ? BestTimeKeys[level] : BestTimePrefix + level.ToString(CultureInfo.InvariantCulture);

    // Made once: a win reads and writes its level's key on the win frame, which must not allocate.
    private static readonly string[] BestTimeKeys =
        Enumerable.Range(0, 21).Select(l => BestTimePrefix + l.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>1 once the player has changed a setting; before that every setting has its default.</summary>
    public const string Settings_Saved = "Settings_Saved";
    /// <summary>Music volume, percent 0..100 (default 80).</summary>
    public const string Settings_Music = "Settings_Music";
    /// <summary>Sound-effects volume, percent 0..100 (default 100).</summary>
    public const string Settings_Sound = "Settings_Sound";
    /// <summary>1 for a full-screen window, 0 for a window (default).</summary>
    public const string Settings_FullScreen = "Settings_FullScreen";
    /// <summary>Graphics quality, 0 Low, 1 Medium, 2 High (default).</summary>
    public const string Settings_Quality = "Settings_Quality";
    /// <summary>The camera in a level, 0 chase (default), 1 far chase, 2 bonnet; written at each C press.</summary>
    public const string Settings_Camera = "Settings_Camera";
    /// <summary>The ghost of a level's best run: 1 shown, 2 hidden; absent (or anything else) shown.</summary>
    public const string Settings_Ghost = "Settings_Ghost";
    /// <summary>Frame-rate cap of the window, frames per second: 30, 60, 120 or 144; 0 the display's refresh rate (default),
    /// -1 unlimited.</summary>
    public const string Settings_FrameCap = "Settings_FrameCap";
    /// <summary>1 to ask for vsync (default), 0 not to.</summary>
    public const string Settings_VSync = "Settings_VSync";

    /// <summary>Every fixed key, in the order a player meets them; the ownership keys come on top.</summary>
    public static readonly string[] All = { PrivacyAccepted, level_number, compare, cashin, Vchl_number, mode, Next, uname };

    /// <summary>The ownership key of vehicle <paramref name="vehicle"/>: "Vchl_number" and the index in plain decimal.</summary>
    public static string Owned(int vehicle) => Vchl_number + vehicle.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a key belongs to the saved progress, and if so whether it holds text.</summary>
    public static bool TryDescribe(string key, out bool isText)
    {
        isText = key == uname;
        switch (key)
        {
            case PrivacyAccepted or level_number or compare or cashin or Vchl_number or mode or Next or uname:
            case Settings_Saved or Settings_Music or Settings_Sound or Settings_FullScreen or Settings_Quality or Settings_Camera or Settings_Ghost
                or Settings_FrameCap or Settings_VSync:
                return true;
        }
        if (key.Length > BestTimePrefix.Length && key.StartsWith(BestTimePrefix, StringComparison.Ordinal))
        {
            var digits = key.AsSpan(BestTimePrefix.Length);
            return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var l) && l is >= 1 and <= PlayerProgress.LevelCount
                && l.ToString(CultureInfo.InvariantCulture) == digits.ToString();
        }
        // Ownership keys: "Vchl_number" then digits with no sign and no leading zero.
        if (key.Length > Vchl_number.Length && key.StartsWith(Vchl_number, StringComparison.Ordinal))
        {
            var digits = key.AsSpan(Vchl_number.Length);
            if (digits[0] == '0' && digits.Length > 1) return false;
            foreach (var c in digits)
                if (c is < '0' or > '9') return false;
            return true;
        }
        return false;
    }
}
