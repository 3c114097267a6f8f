using System.Globalization;

namespace Offroad.Game;

/// <summary>Level times: the medal a time earns and the best time each level keeps in the store.</summary>
public static class RaceRecords
{
    /// <summary>Average speeds the medals ask for over a level's length, m/s: about 54, 40 and 29 km/h.</summary>
    public const float GoldSpeed = 15f, SilverSpeed = 11f, BronzeSpeed = 8f;

    /// <summary>The time limits of level <paramref name="level"/>'s medals, whole milliseconds, gold first.</summary>
    public static (int Gold, int Silver, int Bronze) Thresholds(int level)
    {
        var length = LengthOf(Math.Clamp(level, 1, GroundMaterials.LevelCount));
        return (Ms(length / GoldSpeed), Ms(length / SilverSpeed), Ms(length / BronzeSpeed));
    }

    // A level's length, kept once known: the level list asks for every won level's medal, and only the last few
    // level plans stay built, so asking the plan each time could build a whole plan for a number.
    private static readonly float[] Lengths = new float[GroundMaterials.LevelCount + 1];

    private static float LengthOf(int level)
    {
        var known = Lengths[level];
        if (known > 0) return known;
        return Lengths[level] = LevelPlan.For(level).Length;
    }

    private static int Ms(float seconds) => (int)MathF.Round(seconds * 1000f);

    /// <summary>The medal a time of <paramref name="ms"/> earns on level <paramref name="level"/>; 0 or less earns none.</summary>
    public static Medal MedalFor(int level, int ms)
    {
        if (ms <= 0) return Medal.None;
        var (gold, silver, bronze) = Thresholds(level);
        return ms <= gold ? Medal.Gold : ms <= silver ? Medal.Silver : ms <= bronze ? Medal.Bronze : Medal.None;
    }

    /// <summary>The stored best time of a level, milliseconds; 0 when it has none (a damaged negative value counts as none).</summary>
    public static int BestTime(int level) => Math.Max(0, Offroad.Engine.Prefs.Prefs.GetInt(PrefKeys.BestTime(level)));

    /// <summary>Keeps <paramref name="ms"/> as the level's best time if it has none or this one is faster; says whether it did.</summary>
    public static bool Record(int level, int ms)
    {
        if (ms <= 0 || level < 1 || level > GroundMaterials.LevelCount) return false;
        var best = BestTime(level);
        if (best > 0 && best <= ms) return false;
        Offroad.Engine.Prefs.Prefs.SetInt(PrefKeys.BestTime(level), ms);
        return true;
    }

    /// <summary>Times up to this many tenths (10 minutes) come from a table made once, so showing one allocates nothing.</summary>
    private const int TableTenths = 6000;
    private static string[]? _table;

    /// <summary>"m:ss.t", tenths cut, not rounded, so a shown time is never better than the real one.</summary>
    public static string Format(int ms)
    {
        if (ms < 0) ms = 0;
        var tenths = ms / 100;
        if (tenths < TableTenths)
        {
            var table = _table ??= BuildTable();
            return table[tenths];
        }
        return Compose(tenths);
    }

    /// <summary>Builds the time table ahead (a scene load calls it), so the first time shown costs nothing either.</summary>
    public static void Prepare() => _table ??= BuildTable();

    private static string[] BuildTable()
    {
        var t = new string[TableTenths];
        for (var i = 0; i < t.Length; i++) t[i] = Compose(i);
        return t;
    }

    private static string Compose(int tenths) =>
        string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");

    public static string Name(Medal m) => m switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "NO MEDAL",
    };
}
