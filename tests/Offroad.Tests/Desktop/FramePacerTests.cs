using Xunit;

namespace Offroad.Tests.Desktop;

public sealed class FramePacerTests
{
    /// <summary>Focused, minimised or hidden, the player's cap, the display's reported rate, and the rate and drawing that follow.</summary>
    public static TheoryData<bool, bool, int, int, int, bool> Cases => new()
    {
        { true, false, 0, 144, 144, true },    // the default: the display's own rate, whatever vsync does
        { true, false, 0, 0, 60, true },       // a display that does not tell its rate
        { true, false, 30, 144, 30, true },
        { true, false, -1, 60, 0, true },      // unlimited: not held at all
        { false, false, 0, 60, 15, true },     // another window in front
        { false, false, 144, 60, 15, true },
        { false, false, -1, 60, 15, true },
        { false, false, 30, 60, 15, true },
        { true, true, 60, 60, 15, false },     // minimised or hidden: stepped, not drawn
        { false, true, -1, 60, 15, false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_pace_follows_focus_visibility_and_the_cap(bool focused, bool hidden, int cap, int displayHz, int fps, bool draw)
    {
        var pace = FramePacer.For(focused, hidden, cap, displayHz);
        Assert.Equal(new FramePace(fps, draw), pace);
    }
}
