/*
 * Feeds ResumeDetector a timed row of window states and collects the indexes of the samples at
 * which Update returns true. The detector remembers earlier samples, so each case makes its own
 * and feeds it in time order.
 */
namespace Offroad.Tests.Desktop;

public class ResumeDetectorTests
{
    /// <summary>Samples "focused,minimized@seconds"; F = focused, U = unfocused, m = minimised.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // case, samples, frames that are a return (indexes)
        { "always focused", "F@0 F@1 F@2", "" },
        { "away 2.9 s and back", "F@0 U@1 U@2 F@3.9", "" },
        { "away exactly 3 s and back", "F@0 U@1 U@3 F@4", "3" },
        { "away 10 s and back, then nothing more", "F@0 U@1 F@11 F@12", "2" },
        { "minimised and restored, even at once", "F@0 m@1 F@1.5 F@2", "2" },
        { "restored without focus, focus 1 s later", "m@0 U@5 F@6", "1" },
        { "restored without focus, focus 4 s later", "m@0 U@5 F@9", "1 2" },
        { "two short focus losses", "U@0 F@1 U@2 F@3", "" },
    };

    /// <summary>
    /// Time away restarts at a restore: in "m@0 U@5 F@6" index 1 is the return, and focus only 1 s
    /// later adds none. With F@9 the 4 s since the restore reach the limit of 3, so index 2 counts
    /// too.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void The_player_comes_back_on_restore_or_after_three_seconds_away(string @case, string samples, string returns)
    {
        var d = new ResumeDetector();
        var found = new List<string>();
        var i = 0;
        foreach (var s in samples.Split(' '))
        {
            // The letter comes first and the time starts after the @; the invariant culture reads
            // 3.9 alike under any locale.
            var (state, at) = (s[0], double.Parse(s[2..], System.Globalization.CultureInfo.InvariantCulture));
            if (d.Update(focused: state == 'F', minimized: state == 'm', at)) found.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            i++;
        }
        Assert.True(returns == string.Join(' ', found), $"{@case}: expected returns at [{returns}], got [{string.Join(' ', found)}]");
    }
}
