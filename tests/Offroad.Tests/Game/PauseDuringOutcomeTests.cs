namespace Offroad.Tests.Game;

/// <summary>A pause while a level's outcome banner is up, or one the outcome overtakes: resuming leaves the driving
/// controls off, as the outcome turned them off.</summary>
[Collection(EngineCollection.Name)]
public sealed class PauseDuringOutcomeTests
{
    public static TheoryData<string, string> Cases => new()
    {
        // outcome, when the pause comes
        { "win", "during the banner" },
        { "fail", "during the banner" },
        { "win", "before the outcome, which comes while paused" },
        { "fail", "before the outcome, which comes while paused" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Resuming_from_a_pause_during_an_outcome_banner_does_not_bring_the_driving_controls_back(string outcome, string when)
    {
        using var rig = GameplayRig.Start(4);
        var m = rig.Manager;
        Assert.True(m.controlsCanvas.Enabled);
        void End()
        {
            if (outcome == "win") rig.CrossFinish();
            else rig.HitNext(3);
        }
        if (when == "during the banner")
        {
            End();
            rig.RunSeconds(0.5);
            m.PauseFunction();
        }
        else
        {
            m.PauseFunction();
            End();
        }
        rig.RunSeconds(0.5);
        Assert.False(m.controlsCanvas.Enabled);
        m.Resume();
        rig.Game.RunFrames(2);
        Assert.False(m.controlsCanvas.Enabled);
        rig.RunSeconds(2.5);
        Assert.False(m.controlsCanvas.Enabled);
        Assert.True(outcome == "win" ? m.WinPanel.ActiveSelf : m.FailPanel.ActiveSelf);
    }
}
