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

    public float Sample(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        int ix = (int)fx & 255, iy = (int)fy & 255;
        float tx = x - fx, ty = y - fy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        var a = _values[_perm[_perm[ix] + iy]];
        var b = _values[_perm[_perm[ix + 1] + iy]];
        var c = _values[_perm[_perm[ix] + iy + 1]];
        var d = _values[_perm[_perm[ix + 1] + iy + 1]];
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, normalised to about 0..1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0, amp = 1, total = 0, freq = 1;
        for (var o = 0; o < octaves; o++)
        {
            sum += Sample(x * freq + o * 17.3f, y * freq - o * 9.1f) * amp;
            total += amp;
            amp *= 0.5f;
            freq *= 2.03f;
        }
        return sum / total;
    }
}
