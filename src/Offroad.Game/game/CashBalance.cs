using Offroad.Engine;

namespace Offroad.Game;

/// <summary>The player's cash, "cashin": only ever increased.</summary>
public static class CashBalance
{
    /// <summary>Adds <paramref name="amount"/> to "cashin", written through at once, and returns the new balance. Stops at
    /// int.MaxValue rather than wrapping round to a negative balance.</summary>
    public static int Add(int amount)
    {
        var total = Prefs.SaturatingAdd(Prefs.GetInt(PrefKeys.cashin), amount);
        Prefs.SetInt(PrefKeys.cashin, total);
        return total;
    }
}
