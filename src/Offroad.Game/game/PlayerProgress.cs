namespace Offroad.Game;

/// <summary>The player's progress in the store: the level count, the reward rule, the one guard of a stored level,
/// and every read-modify-write of it (a win's payment and unlock, a doubled reward, a purchase).</summary>
/// <remarks>
/// Each read-modify-write runs as one <see cref="StoreChange"/>: its reads happen inside the write transaction that
/// commits it, so another game writing the same data folder meanwhile is added to, never overwritten. The change
/// objects are made once and reused (the win frame allocates nothing); main thread only.
/// "level_number" is read again at each step that uses it, inside the transaction too: a value changed during the
/// level (by <c>prefs set</c>, or another game) is the level the win pays and raises.
/// </remarks>
public static class PlayerProgress
{
    /// <summary>The number of levels; a win raises "compare" and "level_number" only below it.</summary>
    public const int LevelCount = 20;

    /// <summary>The cash a win of <paramref name="level"/> pays: level times 50.</summary>
    public static int Reward(int level) => level * 50;

    /// <summary>The level played for a stored "level_number": itself from 1 to <see cref="LevelCount"/>, otherwise
    /// level 1 (0 on a fresh store, a value edited by hand). Every reader of the level goes through it, so the level
    /// driven, paid, shown and captioned is one.</summary>
    public static int Guard(int stored) => stored is >= 1 and <= LevelCount ? stored : 1;

    /// <summary>Whether the stored value is one <see cref="Guard"/> leaves as it is.</summary>
    public static bool IsLevel(int stored) => stored is >= 1 and <= LevelCount;

    /// <summary>"level_number" as read now.</summary>
    public static int StoredLevel => Prefs.GetInt(PrefKeys.level_number);

    /// <summary>The level being played, from "level_number" read now.</summary>
    public static int PlayedLevel => Guard(StoredLevel);

    /// <summary>The cash balance, "cashin", read now.</summary>
    public static int Cash => Prefs.GetInt(PrefKeys.cashin);

    /// <summary>Whether vehicle <paramref name="vehicle"/> is owned (its ownership key reads 1).</summary>
    public static bool Owns(int vehicle) => Prefs.GetInt(PrefKeys.Owned(vehicle)) == 1;

    /// <summary>The course of the level being played this visit to the gameplay scene (the one its manager shows, after
    /// the guard); null outside it. The clock and the autopilot take their level from here.</summary>
    public static Content.LevelContent? CourseOf(EngineRuntime runtime) => GameRunState.Find(runtime)?.Course;

    internal static void SetCourse(EngineRuntime runtime, Content.LevelContent? course)
    {
        if (course == null && GameRunState.Find(runtime) == null) return;
        GameRunState.Of(runtime).Course = course;
    }

    private static readonly WinPayment Win = new();
    private static readonly CashAdded Added = new();
    private static readonly Purchase Buying = new();

    // Without it the three change objects above are made on the first read of one of them, the win frame (80 bytes);
    // with it, on the first call of any member, when the level starts.
    static PlayerProgress() { }

    /// <summary>A win's writes, in one transaction: "cashin" + the reward of the level, and below the last level
    /// "compare" raised to it and "level_number" to the next. True when the level was raised.</summary>
    public static bool PayWin()
    {
        Prefs.Change(Win);
        return Win.Raised;
    }

    /// <summary>Adds <paramref name="amount"/> to "cashin" (held at the top of the int range), read and written in one
    /// transaction; returns the new balance.</summary>
    public static int AddCash(int amount)
    {
        Added.Amount = amount;
        Prefs.Change(Added);
        return Added.Total;
    }

    /// <summary>Buys <paramref name="vehicle"/> for <paramref name="price"/> if it is not owned and the balance is above
    /// the price: ownership and the charge in one transaction, the balance read inside it. True when bought.</summary>
    public static bool Buy(int vehicle, int price)
    {
        // The rule's own reads come first, as the buy button reads them; the transaction reads them again.
        if (Owns(vehicle) || Cash <= price) return false;
        Buying.Vehicle = vehicle;
        Buying.Price = price;
        Prefs.Change(Buying);
        return Buying.Bought;
    }

    private sealed class WinPayment : StoreChange
    {
        public bool Raised;

        public override void Apply(IPreferenceStore s)
        {
            // Held at the top of the int range: a balance near it must not wrap round to a debt.
            s.SetInt(PrefKeys.cashin, Prefs.SaturatingAdd(s.GetInt(PrefKeys.cashin), Reward(Level(s))));
            Raised = false;
            if (Level(s) >= LevelCount) return;
            if (s.GetInt(PrefKeys.compare) < Level(s)) s.SetInt(PrefKeys.compare, Level(s));
            s.SetInt(PrefKeys.level_number, Level(s) + 1);
            Raised = true;
        }

        private static int Level(IPreferenceStore s) => Guard(s.GetInt(PrefKeys.level_number));

        public override StoreChange Copy() => new WinPayment();
    }

    private sealed class CashAdded : StoreChange
    {
        public int Amount, Total;

        public override void Apply(IPreferenceStore s)
        {
            Total = Prefs.SaturatingAdd(s.GetInt(PrefKeys.cashin), Amount);
            s.SetInt(PrefKeys.cashin, Total);
        }

        public override StoreChange Copy() => new CashAdded { Amount = Amount };
    }

    private sealed class Purchase : StoreChange
    {
        public int Vehicle, Price;
        public bool Bought;

        public override void Apply(IPreferenceStore s)
        {
            Bought = false;
            if (s.GetInt(PrefKeys.Owned(Vehicle)) == 1) return;
            var balance = s.GetInt(PrefKeys.cashin);
            if (balance <= Price) return;
            s.SetInt(PrefKeys.Owned(Vehicle), 1);
            s.SetInt(PrefKeys.cashin, balance - Price);
            Bought = true;
        }

        public override StoreChange Copy() => new Purchase { Vehicle = Vehicle, Price = Price };
    }
}
