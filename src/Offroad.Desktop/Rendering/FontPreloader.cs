namespace Offroad.Desktop.Rendering;

/// <summary>Loads, after the frame is shown, the fonts the scene's texts will need, one a frame, including those of
/// panels not open yet: the first screen waits only for its own fonts, and a panel that opens later (the win panel,
/// a pop-up) draws at once and allocates nothing for a font in that frame.</summary>
/// <remarks>Starts over after a scene load and when the window's scale changes (fonts are loaded at the size drawn). Only the
/// first scene spreads its fonts over frames, for a quick first screen; a later load loads them all in its own frame (which
/// allocates anyway), so the level that follows it never meets a font load in a frame a player sees.</remarks>
internal sealed class FontPreloader
{
    private readonly FontCache _fonts;
    private readonly List<GameObject> _stack = new();
    private SceneDirector? _scenes;
    private float _worldTextPixels;
    private int _loadCount = -1;
    private float _scale = -1;
    private bool _done;
    private bool _firstScene = true;

    public FontPreloader(FontCache fonts) => _fonts = fonts;

    /// <summary>Loads at most one missing font in the first scene, every missing one after a later load; cheap once every
    /// text's font is there.</summary>
    public void Step(SceneDirector scenes, float scale, float worldTextPixels)
    {
        _scenes = scenes;
        _worldTextPixels = worldTextPixels;
        if (scenes.LoadCount != _loadCount || scale != _scale)
        {
            if (scenes.LoadCount != _loadCount && _loadCount >= 0) _firstScene = false;
            _loadCount = scenes.LoadCount;
            _scale = scale;
            _done = false;
        }
        if (_firstScene) LoadOne();
        else while (!_done) LoadOne(); // every font is cached once asked for, so this ends
    }

    private void LoadOne()
    {
        if (_done) return;
        if (!_fonts.Has(_worldTextPixels, bold: true))
        {
            _fonts.Get(_worldTextPixels, bold: true);
            return;
        }
        var scenes = _scenes!;
        var scale = _scale;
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
