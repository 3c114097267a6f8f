namespace Offroad.Engine.Audio;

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
