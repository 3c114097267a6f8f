namespace Offroad.Engine.Audio;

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
