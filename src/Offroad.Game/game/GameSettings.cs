namespace Offroad.Game;

/// <summary>The player's settings: volumes, full screen, graphics quality, frame-rate cap and vsync, kept in the store
/// and applied to the engine.</summary>
public static class GameSettings
{
    public const int DefaultMusic = 80, DefaultSound = 100, DefaultQuality = QualitySettings.Highest;

    /// <summary>The frame-rate caps a player may choose, in frames per second, in the order the settings page steps
    /// through them: <see cref="FrameCapDisplay"/> (the display's refresh rate, the default), fixed rates, and
    /// <see cref="FrameCapUnlimited"/>.</summary>
    public static readonly int[] FrameCaps = [FrameCapDisplay, 30, 60, 120, 144, FrameCapUnlimited];
    public const int FrameCapDisplay = 0, FrameCapUnlimited = -1;
    public const int DefaultFrameCap = FrameCapDisplay;

    public static bool Saved => Prefs.GetInt(PrefKeys.Settings_Saved) == 1;

    /// <summary>Music volume, percent; out-of-range stored values are clamped.</summary>
    public static int Music => Saved ? Math.Clamp(Prefs.GetInt(PrefKeys.Settings_Music), 0, 100) : DefaultMusic;
    public static int Sound => Saved ? Math.Clamp(Prefs.GetInt(PrefKeys.Settings_Sound), 0, 100) : DefaultSound;
    public static bool FullScreen => Saved && Prefs.GetInt(PrefKeys.Settings_FullScreen) == 1;
    public static int Quality => Saved ? Math.Clamp(Prefs.GetInt(PrefKeys.Settings_Quality), 0, QualitySettings.Highest) : DefaultQuality;

    /// <summary>Whether the ghost of a level's best run drives beside the player (on unless switched off).</summary>
    public static bool Ghost => Prefs.GetInt(PrefKeys.Settings_Ghost) != 2;

    public static void SetGhost(bool on) => Prefs.SetInt(PrefKeys.Settings_Ghost, on ? 1 : 2);

    /// <summary>The stored cap when it is one of <see cref="FrameCaps"/>, else the default: a store saved before the cap
    /// existed holds no key (read as 0, the display's rate), and a hand-edited odd value does not run the window wild.</summary>
    public static int FrameCap
    {
        get
        {
            if (!Saved) return DefaultFrameCap;
            var v = Prefs.GetInt(PrefKeys.Settings_FrameCap);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : DefaultFrameCap;
        }
    }

    /// <summary>Vsync on (the default) or off. A store saved before the key existed reads it as off, which is harmless:
    /// the cap at the display's rate holds the window all the same.</summary>
    public static bool VSync => !Saved || Prefs.GetInt(PrefKeys.Settings_VSync) != 0;

    /// <summary>Applies the stored settings to the engine (at every scene start, and after a change).</summary>
    public static void Apply()
    {
        var r = EngineRuntime.Require();
        r.MusicVolume = Music / 100f;
        r.SoundVolume = Sound / 100f;
        r.FullScreen = FullScreen;
        QualitySettings.SetQualityLevel(Quality);
        r.FrameRateCap = FrameCap;
        r.VSync = VSync;
        r.Audio.RefreshPlaying();
    }

    /// <summary>Stores every setting at once (the first change saves the defaults of the others with it).</summary>
    public static void Save(int music, int sound, bool fullScreen, int quality) => Save(music, sound, fullScreen, quality, FrameCap, VSync);

    public static void Save(int music, int sound, bool fullScreen, int quality, int frameCap, bool vsync)
    {
        Prefs.SetInt(PrefKeys.Settings_Music, Math.Clamp(music, 0, 100));
        Prefs.SetInt(PrefKeys.Settings_Sound, Math.Clamp(sound, 0, 100));
        Prefs.SetInt(PrefKeys.Settings_FullScreen, fullScreen ? 1 : 0);
        Prefs.SetInt(PrefKeys.Settings_Quality, Math.Clamp(quality, 0, QualitySettings.Highest));
        Prefs.SetInt(PrefKeys.Settings_FrameCap, Array.IndexOf(FrameCaps, frameCap) >= 0 ? frameCap : DefaultFrameCap);
        Prefs.SetInt(PrefKeys.Settings_VSync, vsync ? 1 : 0);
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
    public static void SetFrameCap(int fps) => Save(Music, Sound, FullScreen, Quality, fps, VSync);
    public static void SetVSync(bool on) => Save(Music, Sound, FullScreen, Quality, FrameCap, on);

    /// <summary>The cap <paramref name="by"/> places along <see cref="FrameCaps"/> from the current one, stopping at the ends.</summary>
    public static int StepFrameCap(int by) =>
        FrameCaps[Math.Clamp(Array.IndexOf(FrameCaps, FrameCap) + by, 0, FrameCaps.Length - 1)];
}
