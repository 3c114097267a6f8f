namespace Offroad.Engine.Audio;

/// <summary>Mono PCM samples in -1..1, made by code at start-up.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _render;
    private readonly object _gate = new();

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples made by <paramref name="render"/> at their first read (from
    /// any thread): its length is known at once, so the game's clocks run on it, and a run with no sound device never
    /// pays for the making (a level's music is most of a headless level's start).</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _render = render;
    }

    public string Name { get; }
    public float[] Samples => Volatile.Read(ref _samples) ?? Render();
    public int SampleCount { get; }
    public int SampleRate { get; }
    public double Length => SampleCount / (double)SampleRate;

    /// <summary>Whether the samples have been made.</summary>
    public bool IsRendered => Volatile.Read(ref _samples) != null;

    private float[] Render()
    {
        lock (_gate)
        {
            if (_samples != null) return _samples;
            var made = _render!();
            if (made.Length != SampleCount)
                throw new InvalidOperationException($"Clip '{Name}' was made with {made.Length} samples, not the {SampleCount} it declared.");
            Volatile.Write(ref _samples, made);
            _render = null;
            return made;
        }
    }

    /// <summary>The audio backend's own copy (a loaded sound); owned by the backend.</summary>
    public object? BackendCache { get; set; }

    public override string ToString() => Name;
}
