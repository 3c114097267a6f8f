/*
 * Measures the samples of the game's five sound clips directly, without playing them. Each theory
 * names its clips by string and gets them through Clip. All five are checked for format, length
 * and loudness; after that the loops are tested at their seam, the one-shots at their two ends,
 * and the music for a beat at the stated tempo.
 */
namespace Offroad.Tests.Game.Content;

public class SoundTests
{
    /// <summary>
    /// Any name not listed falls through to Music2, so a mistyped name would test the wrong clip;
    /// the check on clip.Name in the first theory is what shows it.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "click" => SoundBank.Click,
        "crash" => SoundBank.Crash,
        "engine" => SoundBank.Engine,
        "music1" => SoundBank.Music1,
        _ => SoundBank.Music2,
    };

    [Theory]
    [InlineData("click", 0.02, 0.2)]
    [InlineData("crash", 0.3, 1.5)]
    [InlineData("engine", 0.25, 2.0)]
    [InlineData("music1", 20, 40)]
    [InlineData("music2", 20, 40)]
    public void Every_clip_is_audible_mono_at_22050_Hz_within_full_scale(string name, double minSeconds, double maxSeconds)
    {
        var clip = Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f));
        // Squared as double to keep precision over long clips. A silent clip would pass the range
        // check above, but its rms is 0.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"rms {rms}");
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("music1")]
    [InlineData("music2")]
    public void Loops_join_their_end_to_their_start_without_a_click(string name)
    {
        var s = Clip(name).Samples;
        var typicalStep = 0.0;
        for (var i = 1; i < s.Length; i++) typicalStep += Math.Abs(s[i] - s[i - 1]);
        // The mean step between neighbours sets the scale, so a loud or bright clip is allowed a
        // larger seam than a quiet one.
        typicalStep /= s.Length - 1;
        // Mixed round the loop, the seam is just another pair of neighbouring samples.
        Assert.True(Math.Abs(s[0] - s[^1]) <= 4 * typicalStep, $"seam {Math.Abs(s[0] - s[^1])}, typical step {typicalStep}");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("crash")]
    public void One_shots_start_and_end_in_silence(string name)
    {
        var s = Clip(name).Samples;
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f);
    }

    [Theory]
    [InlineData("music1", 120)]
    [InlineData("music2", 140)]
    public void The_music_has_a_steady_beat_at_its_tempo(string name, int bpm)
    {
        // Loudness per beat-long window: the drums make every beat of a bar alike, so the bar repeats.
        var s = Clip(name).Samples;
        // The division is exact for both tempos: 11025 samples a beat at 120 bpm and 9450 at 140.
        var beat = 22050 * 60 / bpm;
        // The loop must hold whole bars of four beats, or the beat would stumble each time it
        // starts over.
        Assert.Equal(0, s.Length % (4 * beat));
        var onBeat = 0.0;
        var offBeat = 0.0;
        for (var b = 0; b < s.Length / beat; b++)
        {
            // The first 50 ms after a beat (kick or snare) against the 50 ms before the next one.
            for (var i = 0; i < 1100; i++) onBeat += Math.Abs(s[b * beat + i]);
            // Both windows are 1100 samples long, so the two sums can be compared without
            // averaging. At 120 bpm this one covers samples 9925 to 11024 of the beat.
            for (var i = beat - 1100; i < beat; i++) offBeat += Math.Abs(s[b * beat + i]);
        }
        Assert.True(onBeat > 1.3 * offBeat, $"on {onBeat}, off {offBeat}");
    }
}
