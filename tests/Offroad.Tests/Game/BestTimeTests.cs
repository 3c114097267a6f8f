namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public sealed class BestTimeTests
{
    /// <summary>The stored best before the run, the seconds driven before the finish, and the best after it
    /// (in whole seconds: the frames of the headless host land the time within one frame of it).</summary>
    public static TheoryData<int, double, int, bool> Runs => new()
    {
        { 0, 20, 20, true },           // first win: the time is the best
        { 30_000, 20, 20, true },      // faster than the best: replaces it
        { 12_000, 20, 12, false },     // slower: the best stays
        { -7, 20, 20, true },          // a damaged negative best counts as none
    };

    [Theory, MemberData(nameof(Runs))]
    public void A_win_keeps_the_faster_time_and_the_panel_shows_time_best_and_medal(int before, double seconds, int bestAfter, bool isNew)
    {
        using var rig = GameplayRig.Start(4);
        if (before != 0) rig.Game.Store.SetInt("BestTime_L4", before);
        rig.RunSeconds(seconds);
        rig.CrossFinish();
        rig.RunSeconds(2.1);
        Assert.True(rig.Manager.WinPanel.ActiveSelf);
        var stored = rig.Game.Store.GetInt("BestTime_L4");
        Assert.InRange(stored, bestAfter * 1000 - 40, bestAfter * 1000 + 40);
        var results = rig.Runtime.Scenes.FindObjectOfType<WinResults>()!;
        Assert.Equal(RaceRecords.Format(stored), results.Best.Value);
        Assert.StartsWith(seconds >= 60 ? "1:" : "0:" + ((int)seconds).ToString("00", System.Globalization.CultureInfo.InvariantCulture), results.Time.Value);
        // Level 4 is 370 m: gold within 370/15 = 24.7 s.
        Assert.Equal(RaceRecords.Name(RaceRecords.MedalFor(4, (int)(seconds * 1000))), results.MedalName.Value);
        Assert.Equal(isNew, results.Note.Value == "NEW BEST TIME!");
        // Other levels' keys are untouched.
        Assert.Equal(0, rig.Game.Store.GetInt("BestTime_L3"));
    }

    [Fact]
    public void A_fail_records_no_time()
    {
        using var rig = GameplayRig.Start(2);
        rig.RunSeconds(5);
        rig.HitNext(3);
        rig.RunSeconds(2.1);
        Assert.True(rig.Manager.FailPanel.ActiveSelf);
        Assert.Equal(0, rig.Game.Store.GetInt("BestTime_L2"));
    }

    [Fact]
    public void The_level_list_shows_the_medal_of_each_won_level()
    {
        using var game = MenuTestKit.StartMenu(s =>
        {
            s.SetInt("compare", 5);
            s.SetInt("BestTime_L1", 10_000);   // gold
            s.SetInt("BestTime_L2", 30_000);   // 270 m: bronze
            s.SetInt("BestTime_L3", 90_000);   // too slow for a medal
        });
        game.Press("Play_btn", "Mode_selec 2");
        var m = game.Menu();
        string MedalOf(int level)
        {
            var image = m.levels_tbn[level - 1].Transform.GetChild(1).GameObject;
            return image.ActiveSelf ? image.GetComponent<UiImage>()!.Color.ToString() : "none";
        }
        Assert.Equal(WinResults.ColourOf(Medal.Gold).ToString(), MedalOf(1));
        Assert.Equal(WinResults.ColourOf(Medal.Bronze).ToString(), MedalOf(2));
        Assert.Equal("none", MedalOf(3));
        Assert.Equal("none", MedalOf(4));
    }
}
