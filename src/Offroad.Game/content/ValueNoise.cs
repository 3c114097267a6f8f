using System.Runtime.CompilerServices;

namespace Offroad.Game.Content;

/// <summary>Smooth 2D value noise on an integer lattice, seeded; output roughly 0..1.</summary>
internal sealed class ValueNoise
{
    private readonly float[] _values = new float[256];
    private readonly byte[] _perm = new byte[512];

    public ValueNoise(Random random)
    {
        for (var i = 0; i < 256; i++) _values[i] = (float)random.NextDouble();
        var p = new byte[256];
        for (var i = 0; i < 256; i++) p[i] = (byte)i;
        for (var i = 255; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (var i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }

    /// <summary>One coordinate on the lattice: the cell it falls in and the eased fraction across it. A grid of samples
    /// shares them along its rows and columns, so they are worked out once per row and once per column.</summary>
    public readonly record struct Axis(int Cell, float Ease);

    public static Axis AxisOf(float v)
    {
        var f = MathF.Floor(v);
        var t = v - f;
        return new Axis((int)f & 255, t * t * (3 - 2 * t));
    }

    public float Sample(float x, float y) => Sample(AxisOf(x), AxisOf(y));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sample(Axis x, Axis y)
    {
        int ix = x.Cell, iy = y.Cell;
        float tx = x.Ease, ty = y.Ease;
        var a = _values[_perm[_perm[ix] + iy]];
        var b = _values[_perm[_perm[ix + 1] + iy]];
        var c = _values[_perm[_perm[ix] + iy + 1]];
        var d = _values[_perm[_perm[ix + 1] + iy + 1]];
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Fractal sum of as many layers as <paramref name="xs"/> holds, normalised to about 0..1, from each layer's
    /// coordinates (<see cref="OctavesX"/>, <see cref="OctavesY"/>).</summary>
    public float Fractal(ReadOnlySpan<Axis> xs, ReadOnlySpan<Axis> ys)
    {
        float sum = 0, amp = 1, total = 0;
        for (var o = 0; o < xs.Length; o++)
        {
            sum += Sample(xs[o], ys[o]) * amp;
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>Each octave's first coordinate: the finer layers are denser and shifted, so they do not line up.</summary>
    public static void OctavesX(float x, Span<Axis> into)
    {
        var freq = 1f;
        for (var o = 0; o < into.Length; o++, freq *= 2.03f) into[o] = AxisOf(x * freq + o * 17.3f);
    }

    /// <summary>Each octave's second coordinate, as <see cref="OctavesX"/>.</summary>
    public static void OctavesY(float y, Span<Axis> into)
    {
        var freq = 1f;
        for (var o = 0; o < into.Length; o++, freq *= 2.03f) into[o] = AxisOf(y * freq - o * 9.1f);
    }
}
