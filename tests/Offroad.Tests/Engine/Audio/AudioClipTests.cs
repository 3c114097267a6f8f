namespace Offroad.Tests.Engine.Audio;

/// <summary>A clip made at its first read: its length is there before its samples, they are made once however many
/// threads ask, and a maker that gives another length than declared is refused, not played out of time.</summary>
public class AudioClipTests
{
    [Fact]
    public async Task A_made_clip_has_its_length_at_once_and_its_samples_made_once()
    {
        var made = 0;
        var clip = new AudioClip("tune", 44100, 22050, () =>
        {
            Interlocked.Increment(ref made);
            Thread.Sleep(20);
            return new float[44100];
        });
        Assert.Equal(2.0, clip.Length);
        Assert.False(clip.IsRendered);
        Assert.Equal(0, made);

        var reads = Enumerable.Range(0, 8).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        var all = await Task.WhenAll(reads);
        Assert.Equal(1, made);
        Assert.True(clip.IsRendered);
        Assert.All(all, s => Assert.Same(all[0], s));
    }

    [Fact]
    public void A_maker_that_gives_another_length_is_refused()
    {
        var clip = new AudioClip("short", 100, 22050, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("99 samples, not the 100", e.Message, StringComparison.Ordinal);
        Assert.False(clip.IsRendered);
    }
}
