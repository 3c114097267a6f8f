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

/// <summary>TrueType fonts found on the system, loaded once per (rounded) pixel size so text is drawn 1:1.</summary>
internal sealed class FontCache : IDisposable
{
    private static readonly string[] RegularNames =
        ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "Arial.ttf", "segoeui.ttf"];
    private static readonly string[] BoldNames =
        ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf", "segoeuib.ttf"];

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, SizedFont> _regular = new();
    private readonly Dictionary<int, SizedFont> _bold = new();
    private readonly string? _regularPath;
    private readonly string? _boldPath;

    public FontCache()
    {
        var files = IndexFontFiles();
        _regularPath = Pick(files, RegularNames);
        _boldPath = Pick(files, BoldNames) ?? _regularPath;
    }

    public string? RegularPath => _regularPath;

    /// <summary>Whether the font for <paramref name="pixelSize"/> is loaded already.</summary>
    public bool Has(float pixelSize, bool bold) => (bold ? _bold : _regular).ContainsKey(Pixels(pixelSize));

    private static int Pixels(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 6, 256);

    /// <summary>The font for text drawn <paramref name="pixelSize"/> screen pixels tall.</summary>
    public SizedFont Get(float pixelSize, bool bold)
    {
        var px = Pixels(pixelSize);
        var cache = bold ? _bold : _regular;
        if (cache.TryGetValue(px, out var f)) return f;
        f = Load(bold ? _boldPath : _regularPath, px);
        cache[px] = f;
        return f;
    }

    private static SizedFont Load(string? path, int px)
    {
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.BaseSize == px)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new SizedFont(font, px, builtIn: false);
            }
        }
        return new SizedFont(Raylib.GetFontDefault(), px, builtIn: true);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2191, 0x2193]);
        return list.ToArray();
    }

    private static Dictionary<string, string> IndexFontFiles()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        string[] dirs =
        [
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts", Path.Combine(home, "Library/Fonts"), windows,
        ];
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var dir in dirs)
        {
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) continue;
            try
            {
                var opts = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
                foreach (var file in Directory.EnumerateFiles(dir, "*.tt?", opts))
                    found.TryAdd(Path.GetFileName(file), file);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return found;
    }

    private static string? Pick(Dictionary<string, string> files, string[] names)
    {
        foreach (var n in names)
            if (files.TryGetValue(n, out var path)) return path;
        return null;
    }

    public void Dispose()
    {
        foreach (var f in _regular.Values) if (!f.BuiltIn) Raylib.UnloadFont(f.Font);
        foreach (var f in _bold.Values) if (!f.BuiltIn) Raylib.UnloadFont(f.Font);
        _regular.Clear();
        _bold.Clear();
    }
}
