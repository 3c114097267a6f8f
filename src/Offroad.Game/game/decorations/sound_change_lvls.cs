namespace Offroad.Game.Decorations;

/// <summary>Plays the gameplay music: the second track in mode 1, the first in every other mode.</summary>
public class sound_change_lvls : Behaviour
{
    public AudioSource bg_music = null!;
    public AudioClip music1 = null!;
    public AudioClip music2 = null!;

    protected override void OnEnable()
    {
        bg_music.Clip = Prefs.GetInt(PrefKeys.mode) == 1 ? music2 : music1;
        bg_music.Play();
        bg_music.Volume = 0.25f;
    }
}
