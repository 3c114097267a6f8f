/*
 * Checks the stored money, progress and reported events at two edges of winning: the last level,
 * which has no next one, and a finish crossed twice.
 */
namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public sealed class LevelEdgeTests
{
    [Fact]
    public void Winning_level_20_twice_pays_twice_and_moves_nothing_else()
    {
        var store = new MemoryPreferenceStore();
        for (var visit = 1; visit <= 2; visit++)
        {
            // The second visit starts with the first one's 1000, so it must end at 2000 while
            // compare stays 19 and the level 20.
            using var rig = GameplayRig.Start(20, compare: 19, cashin: (visit - 1) * 1000);
            rig.CrossFinish();
            rig.RunSeconds(2.1);
            Assert.Equal((visit * 1000, 19, 20), (rig.Store.GetInt("cashin"), rig.Store.GetInt("compare"), rig.Store.GetInt("level_number")));
            Assert.Equal(["Success_Level_20"], rig.Events);
            Assert.DoesNotContain(rig.Game.Log, l => l.StartsWith("Leveladded+++Gamplay", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Crossing_the_finish_twice_wins_once()
    {
        using var rig = GameplayRig.Start(4, compare: 3, cashin: 0);
        rig.CrossFinish();
        rig.RunSeconds(0.5);
        rig.CrossFinish(); // the gate is off after the first crossing; a second report still pays nothing more
        rig.RunSeconds(4);
        // One win of level 4 pays 200; a second payment would give 400. The event carries the
        // stored level after the win, hence 5 here and 20 on the last level.
        Assert.Equal((200, 4, 5), (rig.Store.GetInt("cashin"), rig.Store.GetInt("compare"), rig.Store.GetInt("level_number")));
        Assert.Equal(["Success_Level_5"], rig.Events);
        Assert.False(rig.Level.FinishPoint.GetComponent<BoxCollider>()!.Enabled);
    }
}
