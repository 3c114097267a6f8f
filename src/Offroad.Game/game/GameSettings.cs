using Offroad.Engine;

namespace Offroad.Game;

/// <summary>The player's settings: volumes, full screen and graphics quality, kept in the store and applied to the engine.</summary>
public static class GameSettings
{
    public const int DefaultMusic = 80, DefaultSound = 100, DefaultQuality = QualitySettings.Highest;

    public static bool Saved => Prefs.GetInt(PrefKeys.Settings_Saved) == 1;

    /// <summary>Music volume, percent; out-of-range stored values are clamped.</summary>
    public static int Music => Saved ? Math.Clamp(Prefs.GetInt(PrefKeys.Settings_Music), 0, 100) : DefaultMusic;
    public static int Sound => Saved ? Math.Clamp(Prefs.GetInt(PrefKeys.Settings_Sound), 0, 100) : DefaultSound;
    public static bool FullScreen => Saved && Prefs.GetInt(PrefKeys.Settings_FullScreen) == 1;
    public static int Quality => Saved ? Math.Clamp(Prefs.GetInt(PrefKeys.Settings_Quality), 0, QualitySettings.Highest) : DefaultQuality;

    /// <summary>Whether the ghost of a level's best run drives beside the player (on unless switched off).</summary>
    public static bool Ghost => Prefs.GetInt(PrefKeys.Settings_Ghost) != 2;

    public static void SetGhost(bool on) => Prefs.SetInt(PrefKeys.Settings_Ghost, on ? 1 : 2);

    /// <summary>Applies the stored settings to the engine (at every scene start, and after a change).</summary>
    public static void Apply()
    {
        var r = EngineRuntime.Require();
        r.MusicVolume = Music / 100f;
        r.SoundVolume = Sound / 100f;
        r.FullScreen = FullScreen;
        QualitySettings.SetQualityLevel(Quality);
        r.Audio.RefreshPlaying();
    }

    /// <summary>Stores all four settings at once (the first change saves the defaults of the others with it).</summary>
    public static void Save(int music, int sound, bool fullScreen, int quality)
    {
        Prefs.SetInt(PrefKeys.Settings_Music, Math.Clamp(music, 0, 100));
        Prefs.SetInt(PrefKeys.Settings_Sound, Math.Clamp(sound, 0, 100));
        Prefs.SetInt(PrefKeys.Settings_FullScreen, fullScreen ? 1 : 0);
        Prefs.SetInt(PrefKeys.Settings_Quality, Math.Clamp(quality, 0, QualitySettings.Highest));
        Prefs.SetInt(PrefKeys.Settings_Saved, 1);
        Apply();
    }

    /// <summary>The camera chosen for the levels (0 chase, 1 far chase, 2 bonnet). Kept apart from the four settings
    /// above: it changes with a key in a level, not on the settings page, and reads 0 until first chosen.</summary>
    public static int Camera => Math.Clamp(Prefs.GetInt(PrefKeys.Settings_Camera), 0, CameraViews - 1);

    public const int CameraViews = 3;

    public static void SetCamera(int v) => Prefs.SetInt(PrefKeys.Settings_Camera, Math.Clamp(v, 0, CameraViews - 1));

    public static void SetMusic(int v) => Save(v, Sound, FullScreen, Quality);
    public static void SetSound(int v) => Save(Music, v, FullScreen, Quality);
    public static void SetFullScreen(bool v) => Save(Music, Sound, v, Quality);
    public static void SetQuality(int v) => Save(Music, Sound, FullScreen, v);
}

/// <summary>Applies the stored settings when its scene is created.</summary>
public sealed class SettingsApplier : Behaviour
{
    protected override void Awake() => GameSettings.Apply();
}
