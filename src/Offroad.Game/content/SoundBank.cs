using System.Runtime.CompilerServices;

namespace Offroad.Game.Content;

/// <summary>Every sound of the game, synthesised by code on first use (we ship no audio files).</summary>
/// <remarks>
/// Mono float samples at <see cref="SampleRate"/>. The same samples on every run: all randomness comes
/// from fixed seeds. The loops (engine, music) wrap seamlessly: their lengths hold whole cycles of every
/// tone, and notes that ring past the end are mixed back in at the start. All five together take a few
/// tens of milliseconds; <see cref="Prepare"/> builds them ahead of the first scene that needs them.
/// </remarks>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> _click = new(() => Named("click", Synth.Click()));
    private static readonly Lazy<AudioClip> _crash = new(() => Named("crash", Synth.Crash()));
    private static readonly Lazy<AudioClip> _engine = new(() => Named("engine", Synth.EngineLoop()));
    // The tunes are made when a sound device first plays them (or Prepare asks): headless, never.
    private static readonly AudioClip _music1 = new("music1", Music.LengthOf(Music.Sunny), SampleRate, () => Music.Render(Music.Sunny));
    private static readonly AudioClip _music2 = new("music2", Music.LengthOf(Music.Drive), SampleRate, () => Music.Render(Music.Drive));

    /// <summary>A short button click.</summary>
    public static AudioClip Click => _click.Value;

    /// <summary>An impact: a noise burst over a low thump, with a little metal ringing.</summary>
    public static AudioClip Crash => _crash.Value;

    /// <summary>A one-second engine loop at idle (40 Hz firing); the vehicle follows its revs with <see cref="AudioSource.Pitch"/>.</summary>
    public static AudioClip Engine => _engine.Value;

    /// <summary>A bright 120 BPM tune in C major, 32 s loop.</summary>
    public static AudioClip Music1 => _music1;

    /// <summary>A driving 140 BPM tune in A minor, about 27 s loop.</summary>
    public static AudioClip Music2 => _music2;

    /// <summary>Synthesises every clip now (safe from any thread).</summary>
    public static void Prepare()
    {
        _ = Click;
        _ = Crash;
        _ = Engine;
        _ = Music1.Samples;
        _ = Music2.Samples;
    }

    private static AudioClip Named(string name, float[] samples) => new(name, samples, SampleRate);

    /// <summary>xorshift32: a tiny generator whose sequence never changes between runtimes.</summary>
    private struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        /// <summary>-1..1.</summary>
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / (1 << 24)) - 1f;
        }

        public int Below(int n) => (int)((Next() * 0.5f + 0.5f) * n * 0.99999f);
    }

    private static class Wave
    {
        private const int Size = 4096;
        private static readonly float[] SineTable = BuildSine();

        private static float[] BuildSine()
        {
            var t = new float[Size];
            for (var i = 0; i < Size; i++) t[i] = MathF.Sin(2 * MathF.PI * i / Size);
            return t;
        }

        /// <summary>Sine of a phase in cycles (any value; only the fraction counts).</summary>
        public static float Sin(double phase) => SineTable[(int)(phase * Size) & (Size - 1)];

        /// <summary>Triangle of a phase in cycles, -1..1.</summary>
        public static float Tri(double phase)
        {
            var p = phase - Math.Floor(phase);
            return (float)(4 * Math.Abs(p - 0.5) - 1);
        }

        public static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // run once, long loops: no point starting unoptimised
    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static void FadeEnds(float[] s, int fadeIn, int fadeOut)
    {
        for (var i = 0; i < fadeIn && i < s.Length; i++) s[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
    }

    private static class Synth
    {
        public static float[] Click()
        {
            var s = new float[(int)(SampleRate * 0.06)];
            var noise = new Noise(7);
            for (var i = 0; i < s.Length; i++)
            {
                var t = i / (double)SampleRate;
                var tone = Wave.Sin(1500 * t) * 0.7f + Wave.Sin(3010 * t) * 0.3f;
                var tick = i < 40 ? noise.Next() * (1 - i / 40f) : 0f;
                s[i] = (tone + tick * 0.6f) * MathF.Exp((float)(-t * 90));
            }
            FadeEnds(s, 8, 64);
            Normalize(s, 0.6f);
            return s;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float[] Crash()
        {
            var s = new float[(int)(SampleRate * 0.9)];
            var noise = new Noise(1234);
            float low = 0, low2 = 0;
            double thumpPhase = 0;
            // Debris: smaller bursts after the main hit, in seconds and relative strength.
            ReadOnlySpan<(double At, float Gain)> hits = [(0, 1f), (0.11, 0.45f), (0.27, 0.3f), (0.42, 0.15f)];
            ReadOnlySpan<(double Hz, float Gain)> metal = [(523, 0.06f), (787, 0.05f), (1163, 0.04f), (1541, 0.03f)];
            for (var i = 0; i < s.Length; i++)
            {
                var t = i / (double)SampleRate;
                var burst = 0f;
                foreach (var h in hits)
                    if (t >= h.At) burst += h.Gain * MathF.Exp((float)(-(t - h.At) * 14));
                // The noise darkens as it dies away: the cut-off falls with time.
                var cut = 0.08f + 0.6f * MathF.Exp((float)(-t * 6));
                low += (noise.Next() - low) * cut;
                low2 += (low - low2) * cut;
                var rubble = low2 * burst * 1.6f;

                thumpPhase += (35 + 55 * Math.Exp(-t * 12)) / SampleRate;
                var thump = Wave.Sin(thumpPhase) * MathF.Exp((float)(-t * 7)) * 0.9f;

                var ring = 0f;
                foreach (var m in metal) ring += Wave.Sin(m.Hz * t) * m.Gain;
                ring *= MathF.Exp((float)(-t * 6));

                s[i] = rubble + thump + ring;
            }
            FadeEnds(s, 4, (int)(SampleRate * 0.05));
            Normalize(s, 0.9f);
            return s;
        }

        /// <summary>One second at 40 firings a second, so every harmonic holds whole cycles and the ends meet.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float[] EngineLoop()
        {
            const int n = SampleRate;
            const int firingHz = 40;
            var s = new float[n];
            var noise = new Noise(99);
            // Each firing a little stronger or weaker than the last: the lumpy idle of a big engine.
            var strength = new float[firingHz];
            for (var k = 0; k < firingHz; k++) strength[k] = 0.8f + 0.2f * noise.Next();

            var rough = new float[n];
            for (var i = 0; i < n; i++) rough[i] = noise.Next();
            // The low-pass runs round the loop twice so its state at the start is the one at the end.
            float lp = 0;
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < n; i++)
                {
                    lp += (rough[i] - lp) * 0.12f;
                    if (pass == 1) rough[i] = lp;
                }

            ReadOnlySpan<float> harmonics = [1f, 0.65f, 0.4f, 0.3f, 0.15f, 0.1f];
            for (var i = 0; i < n; i++)
            {
                var t = i / (double)SampleRate;
                var cycles = t * firingHz;
                var k = (int)cycles;
                var within = (float)(cycles - k);
                var tone = 0f;
                for (var h = 0; h < harmonics.Length; h++) tone += Wave.Sin(cycles * (h + 1)) * harmonics[h];
                var pulse = MathF.Exp(-within * 5f);
                s[i] = tone * 0.45f * strength[k] + rough[i] * pulse * 1.4f;
            }
            Normalize(s, 0.7f);
            return s;
        }
    }

    /// <summary>Loop-length tunes: chords, bass, drums and a melody, each note mixed at its place modulo the length.</summary>
    private static class Music
    {
        public sealed record Song(int Bpm, int Bars, int Seed, int[][] Chords, int[] Roots, int[] Scale, int ScaleRoot,
            bool FourOnTheFloor, bool DrivingBass);

        /// <summary>C G Am F, 16 bars at 120 BPM: 32 s.</summary>
        public static readonly Song Sunny = new(120, 16, 11,
            [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]], [36, 43, 45, 41],
            [0, 2, 4, 5, 7, 9, 11], 60, FourOnTheFloor: false, DrivingBass: false);

        /// <summary>Am F C G, 16 bars at 140 BPM: 27.4 s.</summary>
        public static readonly Song Drive = new(140, 16, 23,
            [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]], [45, 41, 48, 43],
            [0, 2, 3, 5, 7, 8, 10], 57, FourOnTheFloor: true, DrivingBass: true);

        private enum Voice { Pad, Bass, Lead, Kick, Snare, Hat }

        private sealed class Mix(int length)
        {
            public readonly float[] Main = new float[length];
            public readonly float[] Lead = new float[length];
            /// <summary>Each distinct note is synthesised once; repeats (the chords every four bars, every drum hit) are copies.</summary>
            public readonly Dictionary<(Voice, int, int, float), float[]> Rendered = new();
            public int Length => Main.Length;
        }

        /// <summary>The loop's length in samples: whole bars.</summary>
        public static int LengthOf(Song song) => SampleRate * 60 / song.Bpm * 4 * song.Bars;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float[] Render(Song song)
        {
            // 22050 × 60 is divisible by both tempos, so a beat is a whole number of samples and the loop closes exactly.
            var beat = SampleRate * 60 / song.Bpm;
            var bar = beat * 4;
            var mix = new Mix(LengthOf(song));
            var sixteenth = beat / 4.0;
            var noise = new Noise((uint)song.Seed * 7919u);

            for (var b = 0; b < song.Bars; b++)
            {
                var chord = b % song.Chords.Length;
                var start = b * bar;
                foreach (var note in song.Chords[chord]) Note(mix, Voice.Pad, start, bar, note, 0.075f, ref noise);

                var root = song.Roots[chord];
                for (var e = 0; e < 8; e++)
                {
                    var at = start + (int)Math.Round(e * 2 * sixteenth);
                    int pitch;
                    if (song.DrivingBass) pitch = root + (e % 2 == 1 ? 12 : 0);
                    else pitch = e switch { 2 or 6 => root + 7, 5 => root + 12, _ => root };
                    if (!song.DrivingBass && e is 1 or 7) continue;
                    Note(mix, Voice.Bass, at, (int)(sixteenth * 2 * 0.9), pitch, 0.3f, ref noise);
                }

                var fill = b % 4 == 3;
                for (var x = 0; x < 16; x++)
                {
                    var at = start + (int)Math.Round(x * sixteenth);
                    var kick = song.FourOnTheFloor ? x % 4 == 0 : x is 0 or 8 or 10;
                    if (kick) Note(mix, Voice.Kick, at, 0, 0, 0.55f, ref noise);
                    if (x is 4 or 12 || (fill && x is 14 or 15)) Note(mix, Voice.Snare, at, 0, 0, x >= 14 ? 0.2f : 0.3f, ref noise);
                    if (x % 2 == 0 || song.FourOnTheFloor) Note(mix, Voice.Hat, at, 0, 0, x % 4 == 2 ? 0.12f : 0.07f, ref noise);
                }
            }

            Melody(song, mix, bar, sixteenth);

            // Two echoes of the lead, a dotted eighth apart, read round the loop so its start hears its end.
            var delay = (int)Math.Round(sixteenth * 3);
            var n = mix.Length;
            for (var i = 0; i < n; i++)
            {
                var d1 = i - delay;
                if (d1 < 0) d1 += n;
                var d2 = d1 - delay;
                if (d2 < 0) d2 += n;
                mix.Main[i] += mix.Lead[i] + mix.Lead[d1] * 0.3f + mix.Lead[d2] * 0.12f;
            }
            Normalize(mix.Main, 0.8f);
            return mix.Main;
        }

        /// <summary>Four-bar phrases A A' B A: chord tones on the strong beats, steps in the scale between.</summary>
        private static void Melody(Song song, Mix mix, int bar, double sixteenth)
        {
            var gen = new Noise((uint)song.Seed);
            int[][] rhythms = [[2, 1, 1, 2, 2], [1, 1, 1, 1, 2, 2], [3, 1, 2, 2], [2, 2, 1, 1, 2]];
            int[] ending = [2, 2, 4];
            // Scale steps from two octaves: index 7 is the scale's root an octave above ScaleRoot.
            var degrees = new int[song.Scale.Length * 2 + 1];
            for (var i = 0; i < degrees.Length; i++) degrees[i] = song.ScaleRoot + 12 * (i / song.Scale.Length) + song.Scale[i % song.Scale.Length];

            var phraseA = Phrase(song, degrees, rhythms, ending, ref gen);
            var phraseA2 = Phrase(song, degrees, rhythms, ending, ref gen);
            var phraseB = Phrase(song, degrees, rhythms, ending, ref gen);
            // A' keeps A's first three bars and ends its own way.
            phraseA2.RemoveAll(n => n.Bar < 3);
            phraseA2.AddRange(phraseA.Where(n => n.Bar < 3));

            var noise = new Noise(5);
            var phrases = new[] { phraseA, phraseA2, phraseB, phraseA };
            for (var p = 0; p < song.Bars / 4; p++)
                foreach (var note in phrases[p % phrases.Length])
                {
                    var at = (p * 4 + note.Bar) * bar + (int)Math.Round(note.Eighth * 2 * sixteenth);
                    Note(mix, Voice.Lead, at, (int)(note.Length * 2 * sixteenth * 0.92), note.Pitch, 0.16f, ref noise);
                }
        }

        private readonly record struct MelodyNote(int Bar, int Eighth, int Length, int Pitch);

        private static List<MelodyNote> Phrase(Song song, int[] degrees, int[][] rhythms, int[] ending, ref Noise gen)
        {
            var list = new List<MelodyNote>();
            var index = 7 + gen.Below(3);
            for (var b = 0; b < 4; b++)
            {
                var chord = song.Chords[b % song.Chords.Length];
                var rhythm = b == 3 ? ending : rhythms[gen.Below(rhythms.Length)];
                var eighth = 0;
                for (var r = 0; r < rhythm.Length; r++)
                {
                    var strong = eighth % 4 == 0;
                    if (strong || b == 3 && r == rhythm.Length - 1) index = NearestChordTone(degrees, chord, index + gen.Below(3) - 1);
                    else index = Math.Clamp(index + (gen.Below(2) == 0 ? -1 : 1) * (1 + gen.Below(2)), 2, degrees.Length - 2);
                    // An occasional rest on a weak eighth lets the tune breathe.
                    if (strong || gen.Below(6) != 0) list.Add(new MelodyNote(b, eighth, rhythm[r], degrees[index]));
                    eighth += rhythm[r];
                }
            }
            return list;
        }

        private static int NearestChordTone(int[] degrees, int[] chord, int around)
        {
            var best = Math.Clamp(around, 0, degrees.Length - 1);
            for (var d = 0; d < degrees.Length; d++)
            {
                var i1 = around - d;
                var i2 = around + d;
                if (i1 >= 0 && i1 < degrees.Length && IsChordTone(degrees[i1], chord)) return i1;
                if (i2 >= 0 && i2 < degrees.Length && IsChordTone(degrees[i2], chord)) return i2;
            }
            return best;
        }

        private static bool IsChordTone(int midi, int[] chord)
        {
            foreach (var c in chord)
                if ((midi - c) % 12 == 0) return true;
            return false;
        }

        /// <summary>Mixes one note in at <paramref name="start"/>, wrapping round the loop; drums ignore length and pitch.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void Note(Mix mix, Voice voice, int start, int length, int midi, float gain, ref Noise noise)
        {
            if (!mix.Rendered.TryGetValue((voice, length, midi, gain), out var samples))
            {
                samples = Synthesize(voice, length, midi, gain, ref noise);
                mix.Rendered.Add((voice, length, midi, gain), samples);
            }
            var target = voice == Voice.Lead ? mix.Lead : mix.Main;
            var n = target.Length;
            var from = start % n;
            var done = 0;
            while (done < samples.Length)
            {
                var count = Math.Min(samples.Length - done, n - from);
                var src = samples.AsSpan(done, count);
                var dst = target.AsSpan(from, count);
                for (var i = 0; i < src.Length; i++) dst[i] += src[i];
                done += count;
                from = 0;
            }
        }

        /// <remarks>The hot loops: one per voice, oscillators as phase accumulators and decays as per-sample
        /// factors, so no sample calls Exp, Floor or Sin; the envelope goes on afterwards, segment by segment.</remarks>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static float[] Synthesize(Voice voice, int length, int midi, float gain, ref Noise noise)
        {
            var inc = (float)(Wave.Hz(midi) / SampleRate);
            var (attack, release) = voice switch
            {
                Voice.Pad => (0.12, 0.35),
                Voice.Bass => (0.005, 0.05),
                Voice.Lead => (0.01, 0.09),
                Voice.Kick => (0.0, 0.35),
                Voice.Snare => (0.0, 0.22),
                _ => (0.0, 0.05),
            };
            var total = length + (int)(release * SampleRate);
            var o = new float[total];
            float p1 = 0, p2 = 0, decay = 1, decay2 = 1;
            switch (voice)
            {
                case Voice.Pad:
                {
                    var inc2 = inc * 1.004f; // a slightly detuned twin for width
                    for (var i = 0; i < o.Length; i++)
                    {
                        p1 += inc;
                        if (p1 >= 1f) p1 -= 1f;
                        p2 += inc2;
                        if (p2 >= 1f) p2 -= 1f;
                        o[i] = (4f * MathF.Abs(p1 - 0.5f) - 1f) * 0.6f + (4f * MathF.Abs(p2 - 0.5f) - 1f) * 0.4f;
                    }
                    break;
                }
                case Voice.Bass:
                {
                    var k = Factor(12);
                    for (var i = 0; i < o.Length; i++)
                    {
                        p1 += inc;
                        if (p1 >= 1f) p1 -= 1f;
                        o[i] = (Wave.Sin(p1) + Wave.Sin(2 * p1) * 0.35f) * (0.65f + 0.35f * decay);
                        decay *= k;
                    }
                    break;
                }
                case Voice.Lead:
                {
                    var k = Factor(8);
                    var vibratoFrom = (int)(SampleRate * 0.15); // the vibrato (5.5 Hz) sets in once the note has spoken
                    for (var i = 0; i < o.Length; i++)
                    {
                        p2 += 5.5f / SampleRate;
                        var vib = i > vibratoFrom ? 0.004f * Wave.Sin(p2) : 0f;
                        p1 += inc * (1 + vib);
                        if (p1 >= 1f) p1 -= 1f;
                        o[i] = (Wave.Sin(p1) + Wave.Sin(3 * p1) * 0.2f + Wave.Sin(5 * p1) * 0.06f) * (0.75f + 0.25f * decay);
                        decay *= k;
                    }
                    break;
                }
                case Voice.Kick:
                {
                    // Pitch falls from 140 to 45 Hz while the body dies away.
                    float k = Factor(10), k2 = Factor(35);
                    for (var i = 0; i < o.Length; i++)
                    {
                        p1 += (45 + 95 * decay2) / SampleRate;
                        if (p1 >= 1f) p1 -= 1f;
                        o[i] = Wave.Sin(p1) * decay;
                        decay *= k;
                        decay2 *= k2;
                    }
                    break;
                }
                case Voice.Snare:
                {
                    float k = Factor(20), k2 = Factor(30);
                    for (var i = 0; i < o.Length; i++)
                    {
                        p1 += 185f / SampleRate;
                        if (p1 >= 1f) p1 -= 1f;
                        o[i] = noise.Next() * 0.7f * decay + Wave.Sin(p1) * 0.5f * decay2;
                        decay *= k;
                        decay2 *= k2;
                    }
                    break;
                }
                default:
                {
                    // The difference of successive noise samples keeps only the hiss.
                    var k = Factor(70);
                    float prev = 0;
                    for (var i = 0; i < o.Length; i++)
                    {
                        var w = noise.Next();
                        o[i] = (w - prev) * 0.5f * decay;
                        prev = w;
                        decay *= k;
                    }
                    break;
                }
            }

            if (voice is Voice.Kick or Voice.Snare or Voice.Hat)
            {
                // A 16-sample onset against clicks, and the last fifth faded so the cut is silent.
                Ramp(o, 0, 16, 0f, 1f);
                var fadeFrom = (int)(total * 0.8f);
                Ramp(o, fadeFrom, total - fadeFrom, 1f, 0f);
            }
            else
            {
                Ramp(o, 0, Math.Min(Math.Max(1, (int)(attack * SampleRate)), length), 0f, 1f);
                Ramp(o, length, total - length, 1f, 0f);
            }
            for (var i = 0; i < o.Length; i++) o[i] *= gain;
            return o;
        }

        private static void Ramp(float[] s, int from, int count, float a, float b)
        {
            if (count <= 0) return;
            var step = (b - a) / count;
            for (var i = 0; i < count && from + i < s.Length; i++) s[from + i] *= a + step * i;
        }

        /// <summary>The per-sample factor of a decay of e^(-rate × t).</summary>
        private static float Factor(double rate) => (float)Math.Exp(-rate / SampleRate);
    }
}
