namespace Offroad.Tests.Game;

/// <summary>The run ends in order (the window closed, the exit question, a script's quit) while the 2-second win
/// banner is up: the win's writes are made before the store closes, once.</summary>
[Collection(EngineCollection.Name)]
public sealed class QuitDuringWinTests
{
    public static TheoryData<string, int, int, int, string[]> Moments => new()
    {
        // when the run ends -> cashin, compare, level_number, design events sent
        { "during the win banner", 250, 5, 6, ["Success_Level_6"] },
        { "during the win banner, paused", 250, 5, 6, ["Success_Level_6"] },
        { "after the win panel showed", 250, 5, 6, ["Success_Level_6"] },
        { "during the fail banner", 0, 4, 5, [] },
        { "while driving", 0, 4, 5, [] },
    };

    [Theory, MemberData(nameof(Moments))]
    public void Ending_the_run_during_the_win_banner_keeps_the_win(string when, int cash, int compare, int level, string[] events)
    {
        var rig = GameplayRig.Start(5, compare: 4);
        var store = rig.Store;
        try
        {
            if (when.StartsWith("during the win", StringComparison.Ordinal) || when.StartsWith("after", StringComparison.Ordinal)) rig.CrossFinish();
            if (when == "during the fail banner") rig.HitNext(3);
            rig.RunSeconds(when.StartsWith("after", StringComparison.Ordinal) ? 2.5 : 1);
            if (when.EndsWith("paused", StringComparison.Ordinal)) rig.Manager.PauseFunction();
        }
        finally
        {
            rig.Dispose();
        }
        Assert.Equal((cash, compare, level), (store.GetInt("cashin"), store.GetInt("compare"), store.GetInt("level_number")));
        Assert.Equal(events, rig.Events);
    }
}
