/*
 * Handles the settings panel's buttons while it is open. Each handler passes the new value to
 * GameSettings and then calls Refresh, which reads the settings back into the texts, so the panel
 * shows what GameSettings holds rather than what was asked for. Open and the tab buttons go
 * through Page, which also refreshes. The fields must be filled by SettingsPanel.Build before any
 * of this runs.
 */
using System.Globalization;

namespace Offroad.Game.Scenes;

/// <summary>Runs the settings panel: each change is stored and applied at once.</summary>
public sealed class SettingsView : Behaviour
{
    public GameObject General = null!, Controls = null!;
    public Button GeneralTab = null!, ControlsTab = null!;
    public UiText MusicValue = null!, SoundValue = null!, FullValue = null!, QualityValue = null!, GhostValue = null!, FrameCapValue = null!,
        VSyncValue = null!;
    /// <summary>Called when the panel closes, to show what it covered.</summary>
    public Action? OnClose;

    public bool IsOpen => GameObject.ActiveSelf;

    // Full screen also switches from the window's keys (F11, Alt+Enter) while the panel is open.
    protected override void Update()
    {
        // Reads the window's state from Runtime, not the stored setting, and writes the text only
        // when it differs.
        var shown = Runtime.FullScreen ? "On" : "Off";
        if (FullValue.Value != shown) FullValue.Value = shown;
    }

    public void Open()
    {
        // Goes to the general page on every opening, whichever page was left showing.
        GameObject.SetActive(true);
        ShowGeneral();
    }

    public void Close()
    {
        // A second close does nothing, so OnClose runs once per opening. The panel is hidden
        // before the callback, which therefore sees IsOpen as false.
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        OnClose?.Invoke();
    }

    public void ShowGeneral() => Page(general: true);

    public void ShowControls() => Page(general: false);

    /// <summary>
    /// Exactly one page is active at a time, and the accent colour marks its tab.
    /// </summary>
    private void Page(bool general)
    {
        General.SetActive(general);
        Controls.SetActive(!general);
        GeneralTab.Fill = general ? Palette.Accent : Palette.PanelLight;
        GeneralTab.TextColor = general ? Palette.ButtonText : Palette.Text;
        ControlsTab.Fill = general ? Palette.PanelLight : Palette.Accent;
        ControlsTab.TextColor = general ? Palette.Text : Palette.ButtonText;
        Refresh();
    }

    public void Step(string key, int by)
    {
        // Any key other than Settings_Music changes the sound volume.
        if (key == PrefKeys.Settings_Music) GameSettings.SetMusic(GameSettings.Music + by);
        else GameSettings.SetSound(GameSettings.Sound + by);
        Refresh();
    }

    public void ToggleFullScreen()
    {
        GameSettings.SetFullScreen(!GameSettings.FullScreen);
        Refresh();
    }

    public void ToggleGhost()
    {
        GameSettings.SetGhost(!GameSettings.Ghost);
        Refresh();
    }

    public void StepQuality(int by)
    {
        // Holds at the ends instead of wrapping: at 0 a step of -1 stays 0. Refresh uses the value
        // as an index into the quality names.
        GameSettings.SetQuality(Math.Clamp(GameSettings.Quality + by, 0, QualitySettings.Highest));
        Refresh();
    }

    public void StepFrameCap(int by)
    {
        // GameSettings works out the neighbouring cap from the direction; the result is then set.
        GameSettings.SetFrameCap(GameSettings.StepFrameCap(by));
        Refresh();
    }

    public void ToggleVSync()
    {
        GameSettings.SetVSync(!GameSettings.VSync);
        Refresh();
    }

    /// <summary>How the settings page names a cap.</summary>
    public static string FrameCapName(int fps) => fps switch
    {
        GameSettings.FrameCapDisplay => "Display",
        GameSettings.FrameCapUnlimited => "Unlimited",
        _ => fps.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    /// <summary>
    /// Rewrites all seven texts whichever setting changed, so every one must be assigned.
    /// </summary>
    private void Refresh()
    {
        MusicValue.Value = GameSettings.Music.ToString(CultureInfo.InvariantCulture) + " %";
        SoundValue.Value = GameSettings.Sound.ToString(CultureInfo.InvariantCulture) + " %";
        FullValue.Value = GameSettings.FullScreen ? "On" : "Off";
        QualityValue.Value = QualitySettings.Names[GameSettings.Quality];
        GhostValue.Value = GameSettings.Ghost ? "On" : "Off";
        FrameCapValue.Value = FrameCapName(GameSettings.FrameCap);
        VSyncValue.Value = GameSettings.VSync ? "On" : "Off";
    }
}
