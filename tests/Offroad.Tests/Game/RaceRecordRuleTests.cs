/*
 * Checks the record rules as plain calls, with no game started: medal limits, the printed form of
 * a time and the names accepted as preference keys. The rows sit on both sides of each limit, so a
 * change in rounding or range shows up as a single failing row.
 */
namespace Offroad.Tests.Game;

public sealed class RaceRecordRuleTests
{
    /// <summary>Level 1 is 220 m: gold within 220/15 s, silver within 220/11 s, bronze within 220/8 s.</summary>
    public static TheoryData<int, int, Medal> Medals => new()
    {
        { 1, 14_000, Medal.Gold },
        { 1, 14_667, Medal.Gold },
        { 1, 14_668, Medal.Silver },
        { 1, 20_000, Medal.Silver },
        { 1, 20_001, Medal.Bronze },
        { 1, 27_500, Medal.Bronze },
        { 1, 27_501, Medal.None },
        { 1, 0, Medal.None },
        { 20, 70_000, Medal.Gold },      // 1170 m: 78 s for gold
        { 20, 100_000, Medal.Silver },   // 106.4 s for silver
        { 20, 140_000, Medal.Bronze },   // 146.3 s for bronze
    };

    /// <summary>
    /// For level 1 gold ends at 220/15 = 14.6667 s, so 14,667 ms still earns it and 14,668 ms is
    /// silver. Silver ends exactly at 20,000 ms and bronze at 27,500 ms, both included. A time of 0
    /// earns no medal.
    /// </summary>
    [Theory, MemberData(nameof(Medals))]
    public void A_time_earns_the_medal_of_its_level_s_length(int level, int ms, Medal medal) =>
        Assert.Equal(medal, RaceRecords.MedalFor(level, ms));

    [Fact]
    public void Longer_levels_allow_more_time_for_each_medal()
    {
        // Starts at 2 because each level is compared with the one before it.
        for (var l = 2; l <= GroundMaterials.LevelCount; l++)
        {
            var (g0, s0, b0) = RaceRecords.Thresholds(l - 1);
            var (g1, s1, b1) = RaceRecords.Thresholds(l);
            Assert.True(g1 > g0 && s1 > s0 && b1 > b0);
            Assert.True(g1 < s1 && s1 < b1);
        }
    }

    /// <summary>
    /// 61,250 ms reads 1:01.2, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(999, "0:00.9")]
    [InlineData(61_250, "1:01.2")]
    [InlineData(599_999, "9:59.9")]
    [InlineData(-5, "0:00.0")]
    public void Times_read_as_minutes_seconds_and_tenths_cut_not_rounded(int ms, string text) =>
        Assert.Equal(text, RaceRecords.Format(ms));

    [Theory]
    [InlineData("BestTime_L1", true)]
    [InlineData("BestTime_L20", true)]
    [InlineData("BestTime_L21", false)]
    [InlineData("BestTime_L0", false)]
    [InlineData("BestTime_L05", false)]
    [InlineData("BestTime_L", false)]
    [InlineData("Settings_Music", true)]
    [InlineData("Settings_Quality", true)]
    [InlineData("Settings_Saved", true)]
    public void The_new_keys_are_keys_of_the_saved_progress_and_hold_numbers(string key, bool known)
    {
        // The level number must be 1 to 20 without a leading zero, so L05 is refused. isText is
        // false for refused keys too.
        Assert.Equal(known, PrefKeys.TryDescribe(key, out var isText));
        Assert.False(isText);
    }
}
