namespace Offroad.Tests.Game;

/// <summary>Frames from a level's start through its finish (or last life) and its outcome panel allocate nothing;
/// a gameplay load builds only the level shown; a short soak keeps every rule of the long one.</summary>
/// <remarks>Allocation is measured with this thread's allocated-bytes counter around each frame: a count, not a time.</remarks>
[Collection(EngineCollection.Name)]
public class EndOfLevelAllocationTests
{
    // Crashes included: each obstacle's blink routine is made at load, and the physics world makes ahead what a
    // first contact with a fresh obstacle would build. Level 20 touches a body mid-level for the first time
    // (frame ~4850); level 3 loses its three lives on three obstacles.
    public static TheoryData<int, AutopilotMode, bool, long> Outcomes => new()
    {
        { 1, AutopilotMode.Finish, true, 0 },
        { 4, AutopilotMode.Finish, true, 0 },
        { 20, AutopilotMode.Finish, true, 0 },
        { 3, AutopilotMode.Hurdles, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void No_frame_of_a_level_allocates_the_finish_and_the_outcome_panel_included(int level, AutopilotMode mode, bool won, long allowed)
    {
        // The first pass of a process meets first-use growth once (a few hundred bytes); the second is every later level.
        // Other tests run beside this one in the same process, and a first use they share (a type loaded, a table
        // built lazily) can land on one of this thread's frames once; an allocation of the game's own repeats in
        // every pass, so a third pass tells the two apart.
        Play(level, mode, allowed);
        var (frames, panelShown, allocating) = Play(level, mode, allowed);
        if (allocating.Count > 0) (frames, panelShown, allocating) = Play(level, mode, allowed);
        Assert.Equal(won, panelShown);
        Assert.True(frames > 300, $"only {frames} frames");
        Assert.Equal([], allocating);
    }

    private static (int Frames, bool Won, List<string> Allocating) Play(int level, AutopilotMode mode, long allowed)
    {
        using var game = TestGame.Start(loadFirstScene: false);
        game.Store.SetInt("PrivacyAccepted", 1);
        game.Store.SetInt("level_number", level);
        game.Runtime.AutopilotAsked = mode;
        try
        {
            game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
            game.RunFrames(2);
            var manager = Gamplay_Manger.Instance!;
            var allocating = new List<string>();
            int frames = 0, panel = -1;
            while (frames < 60 * 400 && (panel < 0 || frames - panel < 180))
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Host.RunFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > allowed) allocating.Add($"frame {frames}: {bytes} B");
                if (panel < 0 && (manager.WinPanel.ActiveSelf || manager.FailPanel.ActiveSelf)) panel = frames;
                frames++;
            }
            Assert.True(panel >= 0, "the level never ended");
            return (frames, manager.WinPanel.ActiveSelf, allocating);
        }
        finally
        {
            game.Runtime.AutopilotAsked = null;
        }
    }

    [Fact]
    public void A_gameplay_load_builds_the_course_of_the_level_shown_only()
    {
        using var game = TestGame.Start(loadFirstScene: false);
        game.Store.SetInt("level_number", 6);
        game.Runtime.Scenes.LoadImmediately(game.Runtime.Scenes.IndexOf("GamePlay"));
        game.RunFrames(2);
        var levels = game.Runtime.Scenes.FindObjectsOfType<LevelContent>(includeInactive: true);
        Assert.Equal(20, levels.Count);
        Assert.Equal([6], levels.Where(l => l.GameObject.Transform.ChildCount > 0).Select(l => l.Level));
        var shown = levels.Single(l => l.Level == 6);
        Assert.NotEmpty(shown.Route);
        Assert.NotEmpty(shown.Obstacles);
        Assert.Same(shown.FinishPoint, GameObject.FindWithTag("FinishPoint"));
    }

    public static TheoryData<LevelOutcome[], string?> Rules => new()
    {
        { [Won(0, 1, compare: 1, cash: 50, next: 2), Won(1, 2, compare: 2, cash: 150, next: 3)], null },
        { [Won(0, 20, compare: 19, cash: 1000, next: 1), Won(1, 1, compare: 19, cash: 1050, next: 2)], null },
        { [Won(0, 5, compare: 5, cash: 100, next: 6), Won(1, 6, compare: 4, cash: 400, next: 7)], "compare went down from 5 to 4" },
        { [Won(0, 5, compare: 20, cash: 100, next: 6)], "compare is 20, above 19" },
        { [Won(0, 5, compare: 5, cash: 300, next: 6), Won(1, 6, compare: 6, cash: 200, next: 7)], "cashin went down from 300 to 200" },
        { [Won(0, 5, compare: 4, cash: 300, next: 6)], "compare is 4 after the win, not 5" },
        { [Won(0, 5, compare: 5, cash: 300, next: 5)], "after the win the stored level is 5, not 6" },
        { [Won(0, 5, compare: 5, cash: 300, next: 6, rss: 301)], "resident memory 301 MB" },
        { [Won(0, 5, compare: 5, cash: 300, next: 6), Won(1, 6, compare: 6, cash: 600, next: 7, bytes: 24)], "1 frames allocated, the largest 24 B" },
    };

    private static LevelOutcome Won(int index, int level, int compare, int cash, int next, double rss = 100, long bytes = 0) =>
        new(index, level, true, 1000, 10, bytes, bytes > 0 ? 1 : 0, rss, 20, compare, cash, next);

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_soak_rules_catch_each_fault(LevelOutcome[] levels, string? fault)
    {
        var check = new SoakCheck();
        var found = levels.SelectMany(l => check.Check(l)).ToList();
        if (fault == null) Assert.Empty(found);
        else Assert.Contains(found, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_soak_of_the_autoplay_demo_keeps_every_rule()
    {
        TestStatics.ResetAll();
        try
        {
            using var session = new AutoplaySession();
            var check = new SoakCheck();
            var hookCalls = new List<int>();
            session.BeforeEachLevel = (i, _) => hookCalls.Add(i);
            for (var i = 0; i < 3; i++)
            {
                var o = session.PlayLevel(maxSimSeconds: 400);
                Assert.True(o.Won, $"level {o.Level} was not won");
                // On the game's own SQLite store, the win's committed writes included: no frame allocates (the first
                // level of a process has the first-use allowance). The test runner's process hosts every other test
                // at once, so its resident memory says nothing of the soak's: the memory rule is the bench soak's,
                // in a process of its own.
                Assert.Equal([], check.Check(o, allowedFrameBytes: 0, residentBudgetMb: double.PositiveInfinity));
            }
            Assert.Equal([0, 1, 2], hookCalls);
            Assert.Equal(3, session.Store.GetInt("compare"));
        }
        finally
        {
            TestStatics.ResetAll();
        }
    }
}
