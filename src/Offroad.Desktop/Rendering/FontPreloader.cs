using Offroad.Engine;

namespace Offroad.Desktop.Rendering;

/// <summary>Loads, after the frame is shown, the fonts the scene's texts will need, one a frame, including those of
/// panels not open yet: the first screen waits only for its own fonts, and a panel that opens later (the win panel,
/// a pop-up) draws at once and allocates nothing for a font in that frame.</summary>
/// <remarks>Starts over after a scene load and when the window's scale changes (fonts are loaded at the size drawn).</remarks>
internal sealed class FontPreloader
{
    private readonly FontCache _fonts;
    private readonly List<GameObject> _stack = new();
    private int _loadCount = -1;
    private float _scale = -1;
    private bool _done;

    public FontPreloader(FontCache fonts) => _fonts = fonts;

    /// <summary>Loads at most one missing font; cheap once every text's font is there.</summary>
    public void Step(SceneDirector scenes, float scale, float worldTextPixels)
    {
        if (scenes.LoadCount != _loadCount || scale != _scale)
        {
            _loadCount = scenes.LoadCount;
            _scale = scale;
            _done = false;
        }
        if (_done) return;
        if (!_fonts.Has(worldTextPixels, bold: true))
        {
            _fonts.Get(worldTextPixels, bold: true);
            return;
        }
        _stack.Clear();
        foreach (var root in scenes.Active.Roots) if (root.Parent == null) _stack.Add(root);
        foreach (var root in scenes.Persistent.Roots) if (root.Parent == null) _stack.Add(root);
        while (_stack.Count > 0)
        {
            var go = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var (size, bold) = comps[i] switch
                {
                    UiText t => (t.FontSize, t.Bold),
                    Button b => (b.FontSize, true),
                    TextField f => (f.FontSize, false),
                    _ => (0f, false),
                };
                if (size <= 0 || _fonts.Has(size * scale, bold)) continue;
                _fonts.Get(size * scale, bold);
                return;
            }
            for (var i = 0; i < go.Transform.ChildCount; i++) _stack.Add(go.Transform.GetChild(i).GameObject);
        }
        _done = true;
    }
}
