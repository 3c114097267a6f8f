/*
 * Factory methods that the scenes use to make UI objects with shared defaults. Nearly all go
 * through Element, which creates a child object, adds one component and places it; the specific
 * method then sets the look. Screen builds on Panel, and LoadingPanel on Screen. Methods for
 * containers return the GameObject, so children can be parented to it, while those for texts,
 * buttons and images return the component, so callers can keep it and change it later.
 */
namespace Offroad.Game.Scenes;

/// <summary>Builds UI objects with the game's look. Rectangles are in 1280x720 reference pixels.</summary>
public static class UiKit
{
    /// <summary>
    /// Layouts centre against these, as in (Width - CardW) / 2.
    /// </summary>
    public const float Width = 1280f;
    public const float Height = 720f;

    /// <summary>
    /// Unlike the other builders it takes an optional parent, so a canvas can stand at the root of
    /// a scene.
    /// </summary>
    public static GameObject Canvas(string name, int sortOrder = 0, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A child object of <paramref name="parent"/> carrying one UI element at <paramref name="rect"/>.</summary>
    public static T Element<T>(GameObject parent, string name, UiRect rect) where T : UiElement, new()
    {
        // The component creates nothing visible of its own choice here: the caller must still set
        // its look after the rectangle.
        var element = new GameObject(name, parent).AddComponent<T>();
        element.Rect = rect;
        return element;
    }

    /// <summary>
    /// Colours are nullable because a palette entry cannot be a default parameter value; null picks
    /// the palette colour in the body. A null fillBottom is passed on as it is.
    /// </summary>
    public static GameObject Panel(GameObject parent, string name, UiRect rect, Color? fill = null, float radius = 18f,
        bool shadow = true, Color? fillBottom = null)
    {
        var p = Element<Panel>(parent, name, rect);
        p.Fill = fill ?? Palette.Panel;
        p.FillBottom = fillBottom;
        p.CornerRadius = radius;
        p.Shadow = shadow;
        return p.GameObject;
    }

    /// <summary>A full-screen panel, optionally see-through.</summary>
    public static GameObject Screen(GameObject parent, string name, Color? fill = null, Color? fillBottom = null)
    {
        // No corner radius and no shadow, since the panel reaches the window's edges.
        var screen = Panel(parent, name, new UiRect(0, 0, Width, Height), fill ?? Palette.Backdrop, 0, false, fillBottom);
        screen.GetComponent<Panel>()!.Anchor = UiAnchor.Stretch; // covers the whole window at any shape
        return screen;
    }

    public static UiText Text(GameObject parent, string name, string value, UiRect rect, float size = 24f,
        TextAlign align = TextAlign.Left, Color? color = null, bool bold = false, bool wrap = false)
    {
        var t = Element<UiText>(parent, name, rect);
        t.Value = value;
        t.FontSize = size;
        t.Align = align;
        t.Color = color ?? Palette.Text;
        t.Bold = bold;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>
    /// A click runs onClick; operation and argument are stored beside it as a description. Buttons
    /// may share an operation and differ by argument, as the settings tabs do with "general" and
    /// "controls".
    /// </summary>
    public static Button Button(GameObject parent, string name, string label, UiRect rect, string operation, Action onClick,
        string? argument = null, Color? fill = null, Color? textColor = null, float fontSize = 26f, ImageShape? icon = null)
    {
        var b = Element<Button>(parent, name, rect);
        b.Label = label;
        b.Operation = operation;
        b.Argument = argument;
        b.OnClick = onClick;
        b.Fill = fill ?? Palette.Accent;
        b.TextColor = textColor ?? Palette.ButtonText;
        b.FontSize = fontSize;
        b.Icon = icon;
        return b;
    }

    public static UiImage Image(GameObject parent, string name, UiRect rect, ImageShape shape, Color color)
    {
        var i = Element<UiImage>(parent, name, rect);
        i.Shape = shape;
        i.Color = color;
        return i;
    }

    /// <summary>A full-screen loading panel whose bar fills across <paramref name="seconds"/> of game time.</summary>
    public static GameObject LoadingPanel(GameObject parent, string name, float seconds, string caption = "Loading")
    {
        var screen = Screen(parent, name, new Color(12, 16, 24), new Color(34, 26, 18));
        Text(screen, "Title", "OFFROAD", new UiRect(0, 230, Width, 90), 84, TextAlign.Center, Palette.Accent, bold: true);
        Text(screen, "Caption", caption, new UiRect(0, 420, Width, 36), 28, TextAlign.Center, Palette.TextDim);
        // Centred: 340 + 600 leaves 340 on the right.
        var bar = Element<ProgressBar>(screen, "Bar", new UiRect(340, 470, 600, 18));
        // Sits on the screen object, not the bar, and drives the bar through this reference.
        var fill = screen.AddComponent<LoadingBar>();
        fill.Bar = bar;
        fill.Seconds = seconds;
        return screen;
    }
}
