/*
 * Turns a requested text height and weight into a loaded raylib font. The constructor searches the
 * system's font folders once and settles on a regular and a bold file. Get then rounds the height
 * to whole pixels, looks in the dictionary for that weight and loads from the chosen file only on
 * a miss. Loading uploads a glyph texture, so Get needs raylib's window open, and Dispose must run
 * before that window closes.
 */
using Raylib_cs;

namespace Offroad.Desktop.Rendering;

/// <summary>TrueType fonts found on the system, loaded once per (rounded) pixel size so text is drawn 1:1.</summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>
    /// Order is preference: Pick takes the first name that was found, whichever folder holds it.
    /// </summary>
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
        // Without a bold file, bold text is drawn with the regular face.
        _boldPath = Pick(files, BoldNames) ?? _regularPath;
    }

    public string? RegularPath => _regularPath;

    /// <summary>Whether the font for <paramref name="pixelSize"/> is loaded already.</summary>
    public bool Has(float pixelSize, bool bold) => (bold ? _bold : _regular).ContainsKey(Pixels(pixelSize));

    /// <summary>
    /// Has and Get share this key, so they agree on what counts as loaded: 17.6 gives 18, 3 gives 6
    /// and 400 gives 256.
    /// </summary>
    private static int Pixels(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 6, 256);

    /// <summary>The font for text drawn <paramref name="pixelSize"/> screen pixels tall.</summary>
    public SizedFont Get(float pixelSize, bool bold)
    {
        var px = Pixels(pixelSize);
        var cache = bold ? _bold : _regular;
        if (cache.TryGetValue(px, out var f)) return f;
        f = Load(bold ? _boldPath : _regularPath, px);
        // The built-in fallback is stored too, so a failed size is not retried and Has is true
        // after Get; FontPreloader's loop relies on that to end.
        cache[px] = f;
        return f;
    }

    private static SizedFont Load(string? path, int px)
    {
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
            // A failed load does not throw, so the result is judged by its texture, glyphs and
            // size.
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
        // Codes 127 to 159 are control characters and are skipped.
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
                // The pattern takes .ttf and .ttc alike; TryAdd keeps the first path for a name,
                // so earlier folders win.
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
        // The built-in font belongs to raylib and must not be unloaded here.
        foreach (var f in _regular.Values) if (!f.BuiltIn) Raylib.UnloadFont(f.Font);
        foreach (var f in _bold.Values) if (!f.BuiltIn) Raylib.UnloadFont(f.Font);
        _regular.Clear();
        _bold.Clear();
    }
}
