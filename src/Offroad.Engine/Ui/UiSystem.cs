namespace Offroad.Engine.Ui;

/// <summary>Pointer, keyboard and gamepad handling for the UI: hover, press, click on release, Tab focus, Enter; the
/// pad's directions move the focus to the nearest button that way and A presses it.</summary>
/// <remarks>Hit tests walk the visible elements from the top of the draw order down; the first
/// element that blocks the pointer wins, so a panel over a button shields it.</remarks>
public sealed class UiSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<UiElement> _visible = new();
    private readonly List<Canvas> _canvases = new();
    private Button? _pressed;
    private Button? _focused;
    // The player last used the pad (not the pointer): a screen that comes up then shows its focus at once.
    private bool _padInUse;

    internal UiSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Whether the pad's directions and A move and press the focus; a level turns it off while the player
    /// drives, so steering with the stick does not wander over the on-screen controls.</summary>
    public bool PadNavigation { get; set; } = true;

    /// <summary>The UI area in reference pixels: the reference size grown to the screen's shape.</summary>
    public System.Numerics.Vector2 CanvasSize => UiCanvas.SizeFor(_runtime.ScreenWidth, _runtime.ScreenHeight);

    /// <summary>Visible UI elements in draw order (canvas sort order, then hierarchy order).</summary>
    public IReadOnlyList<UiElement> Visible => _visible;

    // The structure count the list was built at: the walk visits every object of both scenes (a level's land and
    // obstacles too), and nothing it reads can change without bumping the count, so an unchanged count keeps the list.
    private long _collectedAt = -1;

    /// <summary>Walks of the scenes so far; a frame that changes nothing the UI draws adds none.</summary>
    internal long Rebuilds { get; private set; }

    /// <summary>Brings <see cref="Visible"/> up to date; no allocation once the lists have grown.</summary>
    /// <remarks>Cheap when nothing changed since the last call: element rectangles, opacity and button state are read
    /// from the elements when used, so only the set and order of elements is kept here.</remarks>
    public void Collect()
    {
        var stamp = _runtime.UiStructureChanges;
        if (stamp == _collectedAt) return;
        _collectedAt = stamp;
        Rebuilds++;
        _visible.Clear();
        _canvases.Clear();
        var scenes = _runtime.Scenes;
        CollectCanvases(scenes.Active);
        CollectCanvases(scenes.Persistent);
        // Stable insertion sort by sort order: few canvases, and List.Sort is not stable.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (var i = 0; i < _canvases.Count; i++) AddTree(_canvases[i].GameObject);
    }

    private void CollectCanvases(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
    }

    private void FindCanvases(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var c = CanvasOf(go);
        if (c != null)
        {
            if (c.Enabled) _canvases.Add(c);
            return; // a canvas owns everything below it
        }
        for (var i = 0; i < go.Transform.ChildCount; i++) FindCanvases(go.Transform.GetChild(i).GameObject);
    }

    private void AddTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && !e.IsDestroyed) _visible.Add(e);
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            var canvas = CanvasOf(child);
            if (canvas != null && !canvas.Enabled) continue;
            AddTree(child);
        }
    }

    /// <summary><c>GetComponent&lt;Canvas&gt;()</c> without the generic's shared-code type test: this walk visits every
    /// object of the scene each frame (a level's land and obstacles too).</summary>
    private static Canvas? CanvasOf(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The top element under the pointer that blocks it, if it is a button.</summary>
    public Button? HitTest(System.Numerics.Vector2 p)
    {
        for (var i = _visible.Count - 1; i >= 0; i--)
        {
            var e = _visible[i];
            if (!e.BlocksPointer || !e.ScreenRect.Contains(p)) continue;
            return e as Button;
        }
        return null;
    }

    /// <summary>Buttons a player can press right now, in draw order: visible, interactable, and reachable by
    /// the pointer (on screen, and not wholly under a panel or another element that blocks the pointer).</summary>
    /// <remarks>Keyboard focus and scripted clicks go by this list, so neither reaches what a pointer cannot.</remarks>
    public IEnumerable<Button> PressableButtons()
    {
        foreach (var e in _visible)
            if (e is Button b && b.Interactable && IsReachable(b)) yield return b;
    }

    /// <summary>Whether some point of the button, on screen, hit-tests to the button itself.</summary>
    public bool IsReachable(Button b)
    {
        var r = b.ScreenRect;
        var area = CanvasSize;
        // A 3 x 3 grid inside the rectangle: a button partly covered can still be pressed where it shows.
        for (var iy = 1; iy <= 5; iy += 2)
            for (var ix = 1; ix <= 5; ix += 2)
            {
                var p = new System.Numerics.Vector2(r.X + r.Width * ix / 6f, r.Y + r.Height * iy / 6f);
                if (p.X < 0 || p.Y < 0 || p.X > area.X || p.Y > area.Y) continue;
                if (HitTest(p) == b) return true;
            }
        return false;
    }

    internal void Update(InputState input)
    {
        Collect();
        Button? hover = input.HasPointer ? HitTest(input.PointerPosition) : null;
        if (input.PointerWentDown) _pressed = hover is { Interactable: true } ? hover : null;
        if (input.PointerWentUp)
        {
            var target = _pressed;
            _pressed = null;
            if (target != null && target == hover) target.Press();
        }

        if (input.WentDown(Key.Tab)) MoveFocus(input.IsHeld(Key.LeftShift) ? -1 : 1);
        if (_focused != null && (!_focused.IsVisible || !_focused.Interactable || !IsReachable(_focused))) _focused = null;
        if (input.WentDown(Key.Enter) && _focused != null) _focused.Press();
        var padPressed = input.WentDown(Key.PadUp) || input.WentDown(Key.PadDown) || input.WentDown(Key.PadLeft)
            || input.WentDown(Key.PadRight) || input.WentDown(Key.PadA) || input.WentDown(Key.PadB) || input.WentDown(Key.PadStart);
        if (input.PointerWentDown || input.PointerDelta != System.Numerics.Vector2.Zero) _padInUse = false;
        if (PadNavigation) Pad(input, padPressed);
        else if (padPressed) _padInUse = true; // driving with the pad: the next panel shows its focus at once

        foreach (var e in _visible)
        {
            if (e is TextField tf && tf.Focused)
            {
                try { Type(tf, input); }
                catch (Exception ex) { _runtime.ReportFault(ex, null, $"text field {tf.Name}"); }
            }
            if (e is not Button b) continue;
            b.Focused = b == _focused;
            b.State = !b.Interactable ? ButtonState.Disabled
                : b == _pressed && b == hover ? ButtonState.Pressed
                : b == hover || b.Focused ? ButtonState.Hover
                : ButtonState.Normal;
        }
    }

    private static void Type(TextField tf, InputState input)
    {
        foreach (var ch in input.TypedCharacters)
            if (tf.Value.Length < tf.MaxLength && tf.Accept(ch)) tf.Value += ch;
        if (input.WentDown(Key.Backspace) && tf.Value.Length > 0) tf.Value = tf.Value[..^1];
        if (input.WentDown(Key.Enter)) tf.OnSubmit?.Invoke(tf.Value);
    }

    private void Pad(InputState input, bool pressed)
    {
        if (_focused == null && _padInUse) FocusFirst(); // a screen that came up while the player uses the pad
        if (!pressed) return;
        var shown = _focused != null;
        _padInUse = true;
        if (!shown)
        {
            FocusFirst(); // the first press only shows where the focus is, so it never presses something unseen
            return;
        }
        if (input.WentDown(Key.PadUp)) MoveFocusToward(0, -1);
        if (input.WentDown(Key.PadDown)) MoveFocusToward(0, 1);
        if (input.WentDown(Key.PadLeft)) MoveFocusToward(-1, 0);
        if (input.WentDown(Key.PadRight)) MoveFocusToward(1, 0);
        if (input.WentDown(Key.PadA)) _focused?.Press();
    }

    /// <summary>Focuses the button a reader meets first: the top row (within 8 px), then its leftmost.</summary>
    private void FocusFirst()
    {
        Button? first = null;
        foreach (var e in _visible)
        {
            if (e is not Button b || !Navigable(b)) continue;
            if (first == null) { first = b; continue; }
            var r = b.ScreenRect;
            var f = first.ScreenRect;
            if (r.Y < f.Y - 8 || (MathF.Abs(r.Y - f.Y) <= 8 && r.X < f.X)) first = b;
        }
        if (first != null) _focused = first;
    }

    private bool Navigable(Button b) => b.Focusable && b.Interactable && IsReachable(b);

    /// <summary>Moves the focus to the button whose centre lies nearest in that direction (distance across the
    /// direction counts double, so the row or column ahead wins over a diagonal); with no focus yet, to the first
    /// button. No allocation: it walks the visible list.</summary>
    private void MoveFocusToward(int dx, int dy)
    {
        if (_focused == null) return;
        var from = _focused.ScreenRect;
        float fx = from.X + from.Width / 2, fy = from.Y + from.Height / 2;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var e in _visible)
        {
            if (e is not Button b || b == _focused || !Navigable(b)) continue;
            var r = b.ScreenRect;
            var ox = r.X + r.Width / 2 - fx;
            var oy = r.Y + r.Height / 2 - fy;
            var along = ox * dx + oy * dy;
            if (along <= 1f) continue;
            var score = along + 2 * MathF.Abs(dx != 0 ? oy : ox);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) _focused = best;
    }

    private void MoveFocus(int step)
    {
        var buttons = PressableButtons().Where(b => b.Focusable).ToList();
        if (buttons.Count == 0) { _focused = null; return; }
        var i = _focused == null ? (step > 0 ? -1 : 0) : buttons.IndexOf(_focused);
        _focused = buttons[((i + step) % buttons.Count + buttons.Count) % buttons.Count];
    }
}
