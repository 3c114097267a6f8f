namespace Offroad.Game;

/// <summary>The player's cash, "cashin": only ever increased.</summary>
public static class CashBalance
{
    /// <summary>Adds <paramref name="amount"/> to "cashin", read and written in one transaction (see
    /// <see cref="PlayerProgress.AddCash"/>), and returns the new balance. Stops at int.MaxValue rather than wrapping
    /// round to a negative balance.</summary>
    public static int Add(int amount) => PlayerProgress.AddCash(amount);
}
