/*
 * Holds a colour and derives new ones; Scaled and Lerp work in float and come back to bytes
 * through Clamp.
 */
namespace Offroad.Engine.Core;

/// <summary>An sRGB colour with alpha, one byte a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// 0xFF8000 gives 255, 128, 0; bits above the low 24 are dropped.
    /// </summary>
    public static Color FromHex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Color WithAlpha(byte a) => this with { A = a };

    public Color Scaled(float f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f), A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(Clamp(a.R + (b.R - a.R) * t), Clamp(a.G + (b.G - a.G) * t), Clamp(a.B + (b.B - a.B) * t),
            Clamp(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Rounds halves to even (2.5 gives 2) and saturates before the cast: 300 gives 255.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
