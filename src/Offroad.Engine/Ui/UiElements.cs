using System.Numerics;

namespace Offroad.Engine;

/// <summary>A rectangle in UI reference pixels (1280x720, origin top-left).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public UiRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>Where an element stays when the UI area is larger than the 1280x720 reference in one direction: pinned
/// to a side or corner of its parent (the window for a top-level element), centred, or stretched with it.</summary>
/// <remarks>The UI is scaled uniformly so the reference fits the window; the window's extra width or height
/// (in reference pixels) goes where the anchor says. At 1280x720, and in the headless host, nothing moves.</remarks>
public enum UiAnchor { Center, TopLeft, Top, TopRight, Left, Right, BottomLeft, Bottom, BottomRight, Stretch, StretchTop, StretchBottom, StretchLeft, StretchRight }

/// <summary>The UI area of a screen, in reference pixels: the 1280x720 reference grown in one direction to the window's shape.</summary>
public static class UiCanvas
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>The uniform scale from reference pixels to window pixels.</summary>
    public static float ScaleFor(int width, int height) =>
        MathF.Max(0.01f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>The UI area for a window of <paramref name="width"/> by <paramref name="height"/> pixels: at least the reference.</summary>
    public static Vector2 SizeFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Vector2(ReferenceWidth, ReferenceHeight);
        var s = ScaleFor(width, height);
        return new Vector2(MathF.Max(ReferenceWidth, width / s), MathF.Max(ReferenceHeight, height / s));
    }
}

/// <summary>A layer of UI drawn over the 3D view. Disabling it hides and mutes everything under it.</summary>
public sealed class Canvas : Component
{
    public bool Enabled { get; set; } = true;
    public int SortOrder { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Base of everything drawn on a canvas; <see cref="Rect"/> is relative to the nearest UI parent.</summary>
public abstract class UiElement : Component
{
    /// <summary>The rectangle as laid out at the 1280x720 reference, relative to the parent's own reference rectangle.</summary>
    public UiRect Rect { get; set; }

    /// <summary>How the element follows its parent's growth beyond the reference size; centred by default.</summary>
    public UiAnchor Anchor { get; set; } = UiAnchor.Center;

    /// <summary>Whether the element catches the pointer (and so shields what lies under it).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>0..1, multiplied into the colours: for fades.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>The rectangle in screen reference pixels, after the anchors of this element and its UI parents.</summary>
    public UiRect ScreenRect
    {
        get
        {
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                var ui = p.GetComponent<UiElement>();
                if (ui == null) continue;
                var ps = ui.ScreenRect;
                var placed = Place(Rect, Anchor, ps.Width - ui.Rect.Width, ps.Height - ui.Rect.Height);
                return placed.Offset(ps.X, ps.Y);
            }
            var area = GameObject.Runtime.Ui.CanvasSize;
            return Place(Rect, Anchor, area.X - UiCanvas.ReferenceWidth, area.Y - UiCanvas.ReferenceHeight);
        }
    }

    /// <summary>Moves or grows <paramref name="r"/> by its anchor's share of the parent's growth (dw, dh).</summary>
    public static UiRect Place(UiRect r, UiAnchor anchor, float dw, float dh)
    {
        if (dw == 0 && dh == 0) return r;
        return anchor switch
        {
            UiAnchor.TopLeft => r,
            UiAnchor.Top => r.Offset(dw / 2, 0),
            UiAnchor.TopRight => r.Offset(dw, 0),
            UiAnchor.Left => r.Offset(0, dh / 2),
            UiAnchor.Right => r.Offset(dw, dh / 2),
            UiAnchor.BottomLeft => r.Offset(0, dh),
            UiAnchor.Bottom => r.Offset(dw / 2, dh),
            UiAnchor.BottomRight => r.Offset(dw, dh),
            UiAnchor.Stretch => r with { Width = r.Width + dw, Height = r.Height + dh },
            UiAnchor.StretchTop => r with { Width = r.Width + dw },
            UiAnchor.StretchBottom => r with { Y = r.Y + dh, Width = r.Width + dw },
            UiAnchor.StretchLeft => r with { Height = r.Height + dh },
            UiAnchor.StretchRight => r with { X = r.X + dw, Height = r.Height + dh },
            _ => r.Offset(dw / 2, dh / 2),
        };
    }

    /// <summary>Visible: the object is active and no canvas above it is disabled.</summary>
    public bool IsVisible
    {
        get
        {
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return false;
            for (var p = GameObject; p != null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c != null && !c.Enabled) return false;
            }
            return true;
        }
    }
}

/// <summary>A filled, optionally rounded and shadowed, rectangle.</summary>
public sealed class Panel : UiElement
{
    public Color Fill { get; set; } = new(20, 24, 32, 230);
    public Color? Border { get; set; }
    public float CornerRadius { get; set; } = 16f;
    public bool Shadow { get; set; } = true;
    /// <summary>A second colour for a vertical gradient, top to bottom.</summary>
    public Color? FillBottom { get; set; }
}

public sealed class UiText : UiElement
{
    public UiText() => BlocksPointer = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get; set; }
    /// <summary>Wraps at the rectangle's width when set.</summary>
    public bool Wrap { get; set; }
    public bool Outline { get; set; }
}

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Star, Lock, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Pause, Coin, Heart, Check, Medal, Reset }

/// <summary>A shape drawn by code (we ship no image files).</summary>
public sealed class UiImage : UiElement
{
    public UiImage() => BlocksPointer = false;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; } = 8f;
}

/// <summary>A bar that fills from left to right; <see cref="Value"/> is 0..1.</summary>
public sealed class ProgressBar : UiElement
{
    public float Value { get; set; }
    public Color Track { get; set; } = new(255, 255, 255, 40);
    public Color Fill { get; set; } = new(255, 170, 40);
}

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>A pressable button, bound to one operation of the game (and an optional argument).</summary>
/// <remarks><see cref="Operation"/> and <see cref="Argument"/> name what the button does, so a script
/// or a test can press it as a player would: "click Level_Selection 7".</remarks>
public sealed class Button : UiElement
{
    public bool Interactable { get; set; } = true;
    /// <summary>Whether Tab may move the keyboard focus onto it (developer overlays opt out).</summary>
    public bool Focusable { get; set; } = true;
    public string Operation { get; set; } = "";
    public string? Argument { get; set; }
    public Action? OnClick { get; set; }
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 26f;
    public Color Fill { get; set; } = new(255, 170, 40);
    public Color TextColor { get; set; } = new(30, 22, 10);
    public float CornerRadius { get; set; } = 14f;
    public ImageShape? Icon { get; set; }
    /// <summary>The icon's own colour (a coin stays gold on any button); null draws it in <see cref="TextColor"/>.</summary>
    public Color? IconColor { get; set; }
    public ButtonState State { get; internal set; }
    public bool Focused { get; internal set; }

    /// <summary>Presses the button if a player could: visible and interactable.</summary>
    public bool Press()
    {
        if (!IsVisible || !Interactable) return false;
        try { OnClick?.Invoke(); }
        catch (Exception ex) { GameObject.Runtime.ReportFault(ex, null, $"button {Operation}"); }
        return true;
    }
}

/// <summary>A one-line text entry. Accepts characters that <see cref="Accept"/> lets through.</summary>
public sealed class TextField : UiElement
{
    public string Value { get; set; } = "";
    public int MaxLength { get; set; } = 16;
    public Func<char, bool> Accept { get; set; } = c => !char.IsControl(c);
    public bool Focused { get; set; }
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 26f;
    public Action<string>? OnSubmit { get; set; }
}
