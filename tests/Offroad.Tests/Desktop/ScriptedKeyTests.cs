namespace Offroad.Tests.Desktop;

/// <summary>A key a script holds stays down while the window host reads the real keyboard (all keys up) into the
/// input every frame, and goes up when the script lets go; keys the script does not hold follow the keyboard.</summary>
public class ScriptedKeyTests
{
    // Scripted hold, what the keyboard reports, and whether the key reads as held.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void A_scripted_key_is_held_whatever_the_keyboard_reads(bool scripted, bool keyboard, bool held)
    {
        var input = new InputState();
        input.Hold(Key.F9, scripted);
        input.SetKey(Key.F9, keyboard); // the host's read of the keyboard, every frame
        Assert.Equal(held, input.IsHeld(Key.F9));
        Assert.False(input.IsHeld(Key.Up));
    }

    [Fact]
    public void Letting_go_of_a_scripted_key_releases_it_at_once_and_the_keyboard_rules_again()
    {
        var input = new InputState();
        input.Hold(Key.Enter, true);
        input.SetKey(Key.Enter, false);
        input.Hold(Key.Enter, false);
        Assert.False(input.IsHeld(Key.Enter));
        input.SetKey(Key.Enter, true);
        Assert.True(input.IsHeld(Key.Enter));
    }
}
