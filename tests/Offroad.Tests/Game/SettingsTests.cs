/*
 * Checks that a setting travels from a press or a stored number, through the store, to the value
 * the engine runs with. Press tests start from the defaults and look at both ends; stored-value
 * tests fill the store before the menu starts, since settings are applied as a scene starts. The
 * Settings_Saved key tells the two states apart: it reads 0 until a press has saved something.
 * Most engine values belong to the runtime of the game, but the quality level is static, which is
 * one reason to keep these tests in the shared collection.
 */
using System.Globalization;

namespace Offroad.Tests.Game;

[Collection(EngineCollection.Name)]
public sealed class SettingsTests
{
    /// <summary>A press on the settings panel, and the stored value and engine value it leads to.</summary>
    public static TheoryData<string, string, string, int, string> Presses => new()
    {
        { "Settings_Music", "-", PrefKeys.Settings_Music, 70, "music 0.7" },
        { "Settings_Music", "+", PrefKeys.Settings_Music, 90, "music 0.9" },
        { "Settings_Sound", "-", PrefKeys.Settings_Sound, 90, "sound 0.9" },
        { "Settings_Sound", "+", PrefKeys.Settings_Sound, 100, "sound 1" },     // already at the top
        { "Settings_FullScreen", "+", PrefKeys.Settings_FullScreen, 1, "full True" },
        { "Settings_Quality", "-", PrefKeys.Settings_Quality, 1, "quality 1" },
        { "Settings_Quality", "+", PrefKeys.Settings_Quality, 2, "quality 2" }, // already High
        { "Settings_FrameCap", "+", PrefKeys.Settings_FrameCap, 30, "cap 30" },
        { "Settings_FrameCap", "-", PrefKeys.Settings_FrameCap, GameSettings.FrameCapDisplay, "cap 0" }, // already the display's rate
        { "Settings_VSync", "+", PrefKeys.Settings_VSync, 0, "vsync False" },
    };

    /// <summary>
    /// Writes one engine value in the form the table expects, such as "music 0.7". The invariant
    /// culture keeps the decimal point on machines that write a comma. A word without a case of its
    /// own falls through to the quality level.
    /// </summary>
    private static string Engine(EngineRuntime r, string what) => what switch
    {
        "music" => "music " + r.MusicVolume.ToString(CultureInfo.InvariantCulture),
        "sound" => "sound " + r.SoundVolume.ToString(CultureInfo.InvariantCulture),
        "full" => "full " + r.FullScreen,
        "cap" => "cap " + r.FrameRateCap.ToString(CultureInfo.InvariantCulture),
        "vsync" => "vsync " + r.VSync,
        _ => "quality " + QualitySettings.GetQualityLevel().ToString(CultureInfo.InvariantCulture),
    };

    [Theory, MemberData(nameof(Presses))]
    public void A_press_is_stored_at_once_and_applied(string operation, string argument, string key, int stored, string applied)
    {
        // No settings are stored, so the press counts from the defaults: music goes from 80 to 70,
        // while sound at 100 stays there on a plus.
        using var game = MenuTestKit.StartMenu();
        game.Press("Settings_btn", operation + " " + argument);
        Assert.Equal(stored, game.Store.GetInt(key));
        Assert.Equal(1, game.Store.GetInt(PrefKeys.Settings_Saved));
        // The first word of the expected text picks the engine value to read: "cap 30" asks for
        // "cap".
        Assert.Equal(applied, Engine(game.Runtime, applied.Split(' ')[0]));
    }

    [Fact]
    public void Stored_settings_are_applied_when_a_scene_starts_and_bad_values_are_clamped()
    {
        using var game = MenuTestKit.StartMenu(s =>
        {
            s.SetInt(PrefKeys.Settings_Saved, 1);
            s.SetInt(PrefKeys.Settings_Music, 30);
            s.SetInt(PrefKeys.Settings_Sound, 250);
            s.SetInt(PrefKeys.Settings_FullScreen, 1);
            s.SetInt(PrefKeys.Settings_Quality, -4);
        });
        // Stored percentages become fractions, 30 giving 0.3. The values out of range end at the
        // nearest limit: a sound of 250 at 1, a quality of -4 at 0.
        Assert.Equal(0.3f, game.Runtime.MusicVolume, 3);
        Assert.Equal(1f, game.Runtime.SoundVolume, 3);
        Assert.True(game.Runtime.FullScreen);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    /// <summary>Stored frame caps and what the engine is given: the listed rates as they are, anything else the default.</summary>
    [Theory]
    [InlineData(144, 144)]
    [InlineData(-1, GameSettings.FrameCapUnlimited)]
    [InlineData(75, GameSettings.FrameCapDisplay)]
    [InlineData(-20, GameSettings.FrameCapDisplay)]
    public void A_stored_frame_cap_is_applied_and_an_odd_one_falls_back_to_the_display_rate(int stored, int applied)
    {
        // Among negative numbers only -1 has a meaning, unlimited. Both -20 and 75 are missing
        // from the list and give the display's rate, not the nearest cap.
        using var game = MenuTestKit.StartMenu(s =>
        {
            s.SetInt(PrefKeys.Settings_Saved, 1);
            s.SetInt(PrefKeys.Settings_FrameCap, stored);
            s.SetInt(PrefKeys.Settings_VSync, 0);
        });
        Assert.Equal(applied, game.Runtime.FrameRateCap);
        Assert.False(game.Runtime.VSync);
    }

    [Fact]
    public void The_frame_cap_steps_through_its_list_and_stops_at_unlimited()
    {
        using var game = MenuTestKit.StartMenu();
        var seen = new List<string>();
        game.Press("Settings_btn");
        // The expected seven entries mean a list of six caps. The start is the display's rate, so
        // five presses reach Unlimited and two more have to stay there without wrapping round.
        for (var i = 0; i < GameSettings.FrameCaps.Length + 1; i++)
        {
            game.Press("Settings_FrameCap +");
            seen.Add(SettingsView.FrameCapName(game.Store.GetInt(PrefKeys.Settings_FrameCap)));
        }
        Assert.Equal(["30 fps", "60 fps", "120 fps", "144 fps", "Unlimited", "Unlimited", "Unlimited"], seen);
        // Stepping the cap, even to unlimited, must leave VSync on.
        Assert.True(game.Runtime.VSync);
        Assert.Equal(GameSettings.FrameCapUnlimited, game.Runtime.FrameRateCap);
    }

    [Fact]
    public void Without_saved_settings_the_window_is_capped_at_the_display_rate_with_vsync()
    {
        using var game = MenuTestKit.StartMenu();
        Assert.Equal(GameSettings.FrameCapDisplay, game.Runtime.FrameRateCap);
        Assert.True(game.Runtime.VSync);
        // Applying the defaults does not count as saving them, so the key stays at 0.
        Assert.Equal(0, game.Store.GetInt(PrefKeys.Settings_Saved));
    }

    [Fact]
    public void Without_saved_settings_the_defaults_apply_and_nothing_is_written()
    {
        using var game = MenuTestKit.StartMenu();
        Assert.Equal(0.8f, game.Runtime.MusicVolume, 3);
        Assert.Equal(1f, game.Runtime.SoundVolume, 3);
        Assert.False(game.Runtime.FullScreen);
        // The default quality is the top level, which is why a plus in the table of presses leaves
        // it at 2.
        Assert.Equal(QualitySettings.Highest, QualitySettings.GetQualityLevel());
        Assert.Equal(0, game.Store.GetInt(PrefKeys.Settings_Saved));
    }

    [Fact]
    public void The_controls_page_lists_keyboard_gamepad_and_on_screen_controls()
    {
        using var game = MenuTestKit.StartMenu();
        game.Press("Settings_btn", "Settings_Page controls");
        var view = game.Menu().settingsView!;
        // The two pages take turns: opening the controls page has to hide the general one.
        Assert.True(view.Controls.ActiveSelf);
        Assert.False(view.General.ActiveSelf);
        var list = new List<UiText>();
        // Fills the given list with the texts below the page. They are joined with a bar, so that
        // a word searched for is not found across the end of one text and the start of the next.
        view.Controls.GetComponentsInChildren(list);
        var texts = string.Join("|", list.Select(t => t.Value));
        foreach (var word in (string[])["arrows", "gamepad", "trigger", "GAS pedal", "Esc or P"]) Assert.Contains(word, texts);
    }
}
