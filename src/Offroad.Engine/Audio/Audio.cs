namespace Offroad.Engine;

/// <summary>Mono PCM samples in -1..1, made by code at start-up.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public double Length => Samples.Length / (double)SampleRate;

    /// <summary>The audio backend's own copy (a loaded sound); owned by the backend.</summary>
    public object? BackendCache { get; set; }

    public override string ToString() => Name;
}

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
            var r = Runtime;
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
        set { _volume = Math.Clamp(value, 0f, 1f); Runtime?.Audio.Changed(this); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.05f, 4f); Runtime?.Audio.Changed(this); }
    }

    private EngineRuntime? Runtime => IsDestroyed ? null : GameObject.Runtime;

    public void Play()
    {
        if (Clip == null || Runtime == null) return;
        Position = 0;
        IsPlaying = true;
        Runtime.Audio.Started(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Runtime?.Audio.Stopped(this);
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

/// <summary>Where sound really goes: the desktop host plays it, the headless host discards it.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Update(AudioSource source);
}

public sealed class SilentAudio : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
}

/// <summary>Tracks which sources are playing and for how long, the same with or without a device.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new();

    public AudioSystem()
    {
        // The list's Contains and Remove ask for the default comparer, which the runtime makes on its first use in a
        // process (88 B): on the frame of a level's first crash sound, unless made here.
        _ = EqualityComparer<AudioSource>.Default;
    }

    public IAudioBackend Backend { get; set; } = new SilentAudio();

    /// <summary>Sends sound to <paramref name="backend"/> from now on; what is playing already starts on it (a device opened
    /// after the first frames).</summary>
    public void Attach(IAudioBackend backend)
    {
        Backend = backend;
        for (var i = 0; i < _playing.Count; i++) backend.Play(_playing[i]);
    }
    public IReadOnlyList<AudioSource> Playing => _playing;
    /// <summary>Every clip started, in order; tests and the log of a run read it.</summary>
    public int PlayCount { get; private set; }

    internal void Started(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
        PlayCount++;
        Backend.Play(s);
    }

    internal void Stopped(AudioSource s)
    {
        _playing.Remove(s);
        Backend.Stop(s);
    }

    internal void Changed(AudioSource s)
    {
        if (s.IsPlaying) Backend.Update(s);
    }

    /// <summary>Hands every playing source to the backend again: after a master volume changes.</summary>
    public void RefreshPlaying()
    {
        for (var i = 0; i < _playing.Count; i++) Backend.Update(_playing[i]);
    }

    internal void Tick(double realDelta)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            var clip = s.Clip;
            if (clip == null) { s.IsPlaying = false; _playing.RemoveAt(i); continue; }
            s.Position += realDelta * s.Pitch;
            if (s.Position < clip.Length) continue;
            if (s.Loop) { s.Position %= Math.Max(clip.Length, 1e-6); continue; }
            s.IsPlaying = false;
            _playing.RemoveAt(i);
            Backend.Stop(s);
        }
    }
}
