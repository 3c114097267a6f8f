using System.Globalization;

namespace Offroad.Game;

/// <summary>The texts the end of a level shows or sends, made when the gameplay scene is first built, so the
/// win and fail frames format nothing: level numbers, rewards, lives and the analytics event names.</summary>
/// <remarks>Out-of-table values (a store edited by hand) are formatted on the spot, as before.</remarks>
internal static class OutcomeTexts
{
    private const int Count = 64;
    private static readonly string[] Numbers = Table(i => i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] Negatives = Table(i => (-i).ToString(CultureInfo.InvariantCulture));
    private static readonly string[] Rewards = Table(i => PlayerProgress.Reward(i).ToString(CultureInfo.InvariantCulture));
    private static readonly string[] Success = Table(i => "Success_Level_" + i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] Fail = Table(i => "Fail_Level_" + i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] LevelAdded = Table(i => "Leveladded+++Gamplay" + i.ToString(CultureInfo.InvariantCulture));

    private static string[] Table(Func<int, string> make)
    {
        var t = new string[Count];
        for (var i = 0; i < Count; i++) t[i] = make(i);
        return t;
    }

    // No delegates here: a lambda is allocated on its first call, which would be the win frame.
    // Lives go below 0 when obstacles are hit after the last life (the text shows it), so the negatives are made too.
    public static string Number(int n) =>
        (uint)n < Count ? Numbers[n] : n < 0 && n > -Count ? Negatives[-n] : n.ToString(CultureInfo.InvariantCulture);
    public static string Reward(int level) => (uint)level < Count ? Rewards[level] : PlayerProgress.Reward(level).ToString(CultureInfo.InvariantCulture);
    public static string SuccessEvent(int level) => (uint)level < Count ? Success[level] : "Success_Level_" + level.ToString(CultureInfo.InvariantCulture);
    public static string FailEvent(int level) => (uint)level < Count ? Fail[level] : "Fail_Level_" + level.ToString(CultureInfo.InvariantCulture);
    public static string LevelAddedLine(int level) => (uint)level < Count ? LevelAdded[level] : "Leveladded+++Gamplay" + level.ToString(CultureInfo.InvariantCulture);
}
