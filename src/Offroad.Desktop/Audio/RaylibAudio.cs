using Raylib_cs;

namespace Offroad.Desktop.Audio;

/// <summary>Plays audio sources through raylib's device: each playing source owns a stream fed from its
/// clip's samples, so loops (the engine hum, the music) wrap without a gap.</summary>
/// <remarks>The streams are topped up once a frame by <see cref="Pump"/>; a sub-buffer holds about 90 ms,
/// enough to ride over a slow frame. If the device goes away, playback stops and nothing throws.</remarks>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int BufferFrames = 4096;

    /// <summary>A clip converted once to 16-bit PCM, cached in <see cref="AudioClip.BackendCache"/>.</summary>
    private sealed class Pcm(short[] samples, int rate)
    {
        public readonly short[] Samples = samples;
        public readonly int Rate = rate;
    }

    private sealed class Voice
    {
        public AudioStream Stream;
        public int Rate;
        public AudioSource? Source;
        public Pcm? Pcm;
        public int Cursor;
        public bool Loop;
        public bool Ended;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _active = new();
    private readonly List<Voice> _idle = new();
    private readonly short[] _scratch = new short[BufferFrames];
    private bool _dead;

    private RaylibAudio() { }

    /// <summary>Opens the default playback device, or explains in <paramref name="why"/> why there is none.</summary>
    public static RaylibAudio? TryOpen(out string why)
    {
        why = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // The sound libraries underneath print pages of their own complaints on a machine without a
        // card; the player gets one line from us instead.
        var muted = QuietStderr.Begin();
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            QuietStderr.End(muted);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            why = "no audio output device could be opened";
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        return new RaylibAudio();
    }

    private bool Alive
    {
        get
        {
            if (!_dead && !Raylib.IsAudioDeviceReady()) _dead = true;
            return !_dead;
        }
    }

    private static Pcm Convert(AudioClip clip)
    {
        if (clip.BackendCache is Pcm cached) return cached;
        var src = clip.Samples;
        var pcm = new short[src.Length];
        for (var i = 0; i < src.Length; i++)
        {
            var s = src[i];
            pcm[i] = float.IsFinite(s) ? (short)(Math.Clamp(s, -1f, 1f) * 32767f) : (short)0;
        }
        var p = new Pcm(pcm, Math.Clamp(clip.SampleRate, 8000, 192000));
        clip.BackendCache = p;
        return p;
    }

    public void Play(AudioSource source)
    {
        if (!Alive || source.Clip is not { } clip || clip.Samples.Length == 0) return;
        var pcm = Convert(clip);
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.Rate != pcm.Rate) { Release(v); v = Acquire(pcm.Rate); }
            else Raylib.StopAudioStream(v.Stream);
        }
        else
        {
            v = Acquire(pcm.Rate);
        }
        v.Source = source;
        v.Pcm = pcm;
        v.Cursor = 0;
        v.Loop = source.Loop;
        v.Ended = false;
        _voices[source] = v;
        if (!_active.Contains(v)) _active.Add(v);
        Apply(v, source);
        // Both halves of a fresh stream are free: fill them before it starts.
        Feed(v);
        Feed(v);
        Raylib.PlayAudioStream(v.Stream);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        _voices.Remove(source);
        _active.Remove(v);
        if (!_dead) Raylib.StopAudioStream(v.Stream);
        v.Source = null;
        v.Pcm = null;
        _idle.Add(v);
    }

    public void Update(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v) && Alive)
        {
            v.Loop = source.Loop;
            Apply(v, source);
        }
    }

    private static void Apply(Voice v, AudioSource s)
    {
        Raylib.SetAudioStreamVolume(v.Stream, s.MixedVolume);
        Raylib.SetAudioStreamPitch(v.Stream, s.Pitch);
    }

    /// <summary>Tops up every playing stream; call once a frame.</summary>
    public void Pump()
    {
        if (_active.Count == 0) return;
        if (!Alive)
        {
            _active.Clear();
            _voices.Clear();
            return;
        }
        for (var i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (v.Source != null && v.Loop != v.Source.Loop) v.Loop = v.Source.Loop;
            while (Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
        }
    }

    private void Feed(Voice v)
    {
        var pcm = v.Pcm;
        var n = 0;
        if (pcm != null && !v.Ended)
        {
            var src = pcm.Samples;
            while (n < BufferFrames)
            {
                if (v.Cursor >= src.Length)
                {
                    if (!v.Loop) { v.Ended = true; break; }
                    v.Cursor = 0;
                }
                var take = Math.Min(BufferFrames - n, src.Length - v.Cursor);
                Array.Copy(src, v.Cursor, _scratch, n, take);
                v.Cursor += take;
                n += take;
            }
        }
        if (n < BufferFrames) Array.Clear(_scratch, n, BufferFrames - n);
        fixed (short* p = _scratch) Raylib.UpdateAudioStream(v.Stream, p, BufferFrames);
    }

    private Voice Acquire(int rate)
    {
        for (var i = 0; i < _idle.Count; i++)
        {
            if (_idle[i].Rate != rate) continue;
            var v = _idle[i];
            _idle.RemoveAt(i);
            return v;
        }
        return new Voice { Stream = Raylib.LoadAudioStream((uint)rate, 16, 1), Rate = rate };
    }

    private void Release(Voice v)
    {
        _active.Remove(v);
        Raylib.UnloadAudioStream(v.Stream);
    }

    public void Dispose()
    {
        if (!_dead && Raylib.IsAudioDeviceReady())
        {
            foreach (var v in _active) Raylib.UnloadAudioStream(v.Stream);
            foreach (var v in _idle) Raylib.UnloadAudioStream(v.Stream);
            Raylib.CloseAudioDevice();
        }
        _active.Clear();
        _idle.Clear();
        _voices.Clear();
    }
}
