using System.Numerics;

namespace Offroad.Engine;

/// <summary>A rectangle in UI reference pixels (1280x720, origin top-left).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public UiRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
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
    public UiRect Rect { get; set; }

    /// <summary>Whether the element catches the pointer (and so shields what lies under it).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>0..1, multiplied into the colours: for fades.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>The rectangle in screen reference pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var r = Rect;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                var ui = p.GetComponent<UiElement>();
                if (ui != null) return r.Offset(ui.ScreenRect.X, ui.ScreenRect.Y);
            }
            return r;
        }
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

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Star, Lock, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Pause, Coin, Heart, Check }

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
