using System.Numerics;
using Raylib_cs;

namespace Offroad.Desktop.Rendering;

/// <summary>One loaded font at one pixel size, with a codepoint lookup that costs nothing per glyph.</summary>
internal sealed unsafe class SizedFont
{
    private const int MapSize = 0x2800;
    private readonly int[] _map = new int[MapSize];
    private readonly int _fallback;

    public SizedFont(Font font, float pixelSize, bool builtIn)
    {
        Font = font;
        PixelSize = pixelSize;
        BuiltIn = builtIn;
        Array.Fill(_map, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < MapSize) _map[cp] = i;
        }
        _fallback = _map['?'] >= 0 ? _map['?'] : 0;
        Scale = pixelSize / Math.Max(1, font.BaseSize);
        // The built-in bitmap font has no spacing of its own; raylib spaces it by a tenth of the size.
        Spacing = builtIn ? pixelSize / 10f : 0f;
    }

    public Font Font { get; }
    public float PixelSize { get; }
    public bool BuiltIn { get; }
    public float Scale { get; }
    public float Spacing { get; }
    public float LineHeight => PixelSize * 1.25f;

    public int Index(char c) => c < MapSize && _map[c] >= 0 ? _map[c] : _fallback;

    public float Advance(char c)
    {
        var i = Index(c);
        var g = Font.Glyphs[i];
        return (g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width) * Scale + Spacing;
    }

    public float Measure(string s, int start, int length)
    {
        var w = 0f;
        for (var i = start; i < start + length; i++) w += Advance(s[i]);
        return length > 0 ? w - Spacing : 0f;
    }

    /// <summary>Draws a run of characters with its top-left at <paramref name="pos"/>; returns the pen's end x.</summary>
    public float Draw(string s, int start, int length, Vector2 pos, Raylib_cs.Color tint)
    {
        // Whole pixels keep a font drawn at its own size crisp.
        var x = MathF.Round(pos.X);
        var y = MathF.Round(pos.Y);
        var pad = Font.GlyphPadding;
        for (var k = start; k < start + length; k++)
        {
            var c = s[k];
            var i = Index(c);
            var g = Font.Glyphs[i];
            if (c != ' ' && c != '\t')
            {
                var r = Font.Recs[i];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * Scale, y + (g.OffsetY - pad) * Scale,
                    (r.Width + 2 * pad) * Scale, (r.Height + 2 * pad) * Scale);
                Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += (g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width) * Scale + Spacing;
        }
        return x;
    }
}
