namespace Offroad.Engine.Ui;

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
