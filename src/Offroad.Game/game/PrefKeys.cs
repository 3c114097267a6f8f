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
                return true;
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
