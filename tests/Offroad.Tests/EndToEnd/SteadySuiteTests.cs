namespace Offroad.Tests.EndToEnd;

/// <summary>What made the suite unsteady: work that lands in a measured frame at a moment a thread decides, and a
/// command run in-process that waits for an answer on the test process's own console.</summary>
[Collection(ProcessCollection.Name)]
public sealed class SteadySuiteTests
{
    /// <summary>The analytics check runs on a pool thread and its outcome (collection on, the event log opened) comes
    /// in whatever frame it reaches the main thread: a soak settles it before its first level is measured.</summary>
    [Fact]
    public void An_autoplay_session_has_settled_the_analytics_start_up_before_its_first_level()
    {
        TestStatics.ResetAll();
        try
        {
            using var session = new AutoplaySession();
            Assert.True(Constants.analyticsReady, "the analytics check was still pending when the first level began");
        }
        finally
        {
            TestStatics.ResetAll();
        }
    }

    /// <summary>In-process, with writers of its own, <c>prefs reset</c> has nobody to ask, even where the test process
    /// sits on a terminal: it refuses as with no terminal instead of reading the console (which waited for ever).</summary>
    [Fact]
    public void A_reset_run_with_its_own_writers_never_waits_for_an_answer_on_the_console()
    {
        using var dir = new TempDir();
        Assert.Equal(0, dir.Run("prefs", "set", "cashin", "70").Code);
        var before = PrefsTools.ConsoleIsTerminal;
        PrefsTools.ConsoleIsTerminal = () => true; // as when the tests are run from a terminal
        try
        {
            var (code, output, err) = dir.Run("prefs", "reset");
            Assert.Equal(2, code);
            Assert.Contains("there is no terminal to ask on", err);
            Assert.DoesNotContain("Type yes", output);
        }
        finally
        {
            PrefsTools.ConsoleIsTerminal = before;
        }
        Assert.Equal("70", dir.Run("prefs", "get", "cashin").Out.Trim());
    }
}
