namespace Offroad.Engine.Audio;

/// <summary>Plays one clip at a time. Playback runs in real time: pausing the game does not stretch a sound.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Music follows the music volume of the settings; everything else the sound volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>The volume heard: this source's own times the master volume of its kind.</summary>
    public float MixedVolume
    {
        get
        {
            var r = LiveRuntime;
            var master = r == null ? 1f : IsMusic ? r.MusicVolume : r.SoundVolume;
            return Math.Clamp(_volume * master, 0f, 1f);
        }
    }
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); LiveRuntime?.Audio.Changed(this); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.05f, 4f); LiveRuntime?.Audio.Changed(this); }
    }

    private EngineRuntime? LiveRuntime => IsDestroyed ? null : GameObject.Runtime;

    public void Play()
    {
        if (Clip == null || LiveRuntime is not { } runtime) return;
        Position = 0;
        IsPlaying = true;
        runtime.Audio.Started(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        LiveRuntime?.Audio.Stopped(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (PlayOnEnable) Play();
    }

    internal override void OnRemoved()
    {
        IsPlaying = false;
        GameObject.Runtime.Audio.Stopped(this);
    }
}
