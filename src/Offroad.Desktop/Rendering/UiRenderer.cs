using System.Numerics;
using Raylib_cs;
using EColor = Offroad.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Offroad.Desktop.Rendering;

/// <summary>Draws the visible UI elements in draw order.</summary>
/// <remarks>Panels fade in: a top-level or full-screen panel that was not drawn in the previous frame ramps
/// from clear to its own opacity over <see cref="FadeSeconds"/> of real time (so a paused game still fades),
/// and everything on it fades with it. This is presentation only: the game's elements and their
/// <see cref="UiElement.Opacity"/> are never touched, so clicks, tests and headless runs see no fade.</remarks>
internal sealed class UiRenderer : IDisposable
{
    public const double FadeSeconds = 0.15;

    private struct Fade
    {
        public long SeenFrame;
        public double Start;
    }

    /// <summary>Room made with the renderer: growing on the frame a panel opens (the win panel's) would allocate then.</summary>
    private readonly Dictionary<Panel, Fade> _fades = new(64);
    private long _frame;
    private double _now;
    private bool _settled;

    private readonly struct Line(int start, int length, float width)
    {
        public readonly int Start = start;
        public readonly int Length = length;
        public readonly float Width = width;
    }

    private readonly List<Line> _lines = new();
    private UiLayout _l;

    /// <summary>A run of glyphs waiting to be drawn, with the screen box it covers.</summary>
    private struct QueuedText
    {
        public SizedFont Font;
        public string Text;
        public int Start;
        public int Length;
        public Vector2 Position;
        public RlColor Tint;
        public float X0, Y0, X1, Y1;
        public bool Drawn;
    }

    // Text is held back and drawn a font at a time: every switch between the shapes' texture and a font's
    // atlas is a draw call of its own, and with the HUD's panels, labels and numbers interleaved that was
    // dozens of draw calls a frame, most of what the UI cost on a software rasteriser. Held-back text is
    // drawn before anything that would cover it, so what ends on top stays the same.
    private QueuedText[] _queued = new QueuedText[64];
    private int _queuedCount;

    private Shader _flat;
    private bool _flatReady;
    private bool _flatTried;
    /// <summary>Whether the shapes' program (vertex colour alone) is the one drawing now.</summary>
    private bool _flatOn;

    public UiRenderer(FontCache fonts) => Fonts = fonts;

    public FontCache Fonts { get; }

    /// <summary>Notes which panels have just appeared; call once per drawn frame, before
    /// <see cref="CoversScreen"/> and <see cref="Draw"/>. <paramref name="now"/> is real time in seconds.
    /// With <paramref name="settled"/> (screenshots) every fade is drawn as finished, so a picture taken
    /// right after a click shows the panel as it will stay.</summary>
    public void BeginFrame(UiSystem ui, double now, bool settled = false)
    {
        _frame++;
        _now = now;
        _canvas = ui.CanvasSize;
        _settled = settled;
        var visible = ui.Visible;
        for (var i = 0; i < visible.Count; i++)
        {
            if (visible[i] is not Panel p || !FadesIn(p)) continue;
            if (_fades.TryGetValue(p, out var f)) f.SeenFrame = _frame;
            else f = new Fade { SeenFrame = _frame, Start = now };
            _fades[p] = f;
        }
        // A panel missing from this frame is forgotten, so that it fades in again when it comes back.
        // Removed while enumerating (a dictionary allows it): a list of the gone ones would grow in a frame.
        foreach (var (p, f) in _fades)
            if (f.SeenFrame != _frame) _fades.Remove(p);
    }

    /// <summary>Top-level panels (no UI element above them) and full-screen ones fade in; panels inside
    /// another panel come and go with it.</summary>
    private bool FadesIn(Panel p)
    {
        for (var g = p.GameObject.Parent; g != null; g = g.Parent)
            if (g.GetComponent<UiElement>() != null) return IsFullScreen(p.ScreenRect);
        return true;
    }

    private bool IsFullScreen(UiRect r) =>
        r.X <= 0 && r.Y <= 0 && r.X + r.Width >= _canvas.X - 0.5f && r.Y + r.Height >= _canvas.Y - 0.5f;

    private Vector2 _canvas = new(UiLayout.ReferenceWidth, UiLayout.ReferenceHeight);

    /// <summary>How far a panel's fade has got, 0..1, eased out.</summary>
    private float FadeOf(Panel p)
    {
        if (_settled || !_fades.TryGetValue(p, out var f)) return 1f;
        var t = (float)Math.Clamp((_now - f.Start) / FadeSeconds, 0.0, 1.0);
        return t * (2f - t);
    }

    public void Draw(UiSystem ui, UiLayout layout, double time)
    {
        if (!_flatTried)
        {
            // Loaded on first draw, not in the constructor: the renderer's bookkeeping works without a GPU.
            _flatTried = true;
            _flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
            _flatReady = _flat.Id != 0 && _flat.Id != Rlgl.GetShaderIdDefault();
        }
        _l = layout;
        Rlgl.DisableBackfaceCulling();
        Flat(true);
        var visible = ui.Visible;
        for (var i = 0; i < visible.Count; i++)
        {
            var e = visible[i];
            var op = Opacity(e);
            if (op <= 0.003f) continue;
            switch (e)
            {
                case Panel p: DrawPanel(p, op); break;
                case Button b: DrawButton(b, op); break;
                case UiText t: DrawText(t, op); break;
                case UiImage img: DrawImage(img, op); break;
                case ProgressBar bar: DrawBar(bar, op); break;
                case TextField tf: DrawField(tf, op, time); break;
            }
        }
        FlushTexts();
        Flat(false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Shapes are drawn with the vertex colour alone: they sit on the white texture, which the default program
    /// fetches in every pixel it blends, and times one. Glyphs need the default program and its texture.</summary>
    /// <remarks>Every switch of program is a draw call, but shapes and glyphs are separate draw calls anyway (their
    /// textures differ), so the switches come where the batch is cut already.</remarks>
    private void Flat(bool on)
    {
        if (!_flatReady || on == _flatOn) return;
        _flatOn = on;
        if (on) Raylib.BeginShaderMode(_flat);
        else Raylib.EndShaderMode();
    }

    /// <summary>Whether an opaque full-screen panel hides the 3D view entirely (menus, loading screens).</summary>
    public bool CoversScreen(UiSystem ui)
    {
        var visible = ui.Visible;
        for (var i = 0; i < visible.Count; i++)
        {
            if (visible[i] is not Panel p) continue;
            var r = p.ScreenRect;
            if (!IsFullScreen(r) || p.CornerRadius > 0) continue;
            if (p.Fill.A == 255 && (p.FillBottom?.A ?? 255) == 255 && Opacity(p) >= 1f) return true;
        }
        return false;
    }

    /// <summary>An element's opacity times its UI parents', fades included: fading a panel fades what is on it.</summary>
    internal float Opacity(UiElement e)
    {
        var op = e.Opacity;
        if (e is Panel self) op *= FadeOf(self);
        for (var p = e.GameObject.Parent; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiElement u) continue;
                op *= u.Opacity;
                if (u is Panel panel) op *= FadeOf(panel);
            }
        }
        return Math.Clamp(op, 0f, 1f);
    }

    private static RlColor C(EColor c, float op) => new(c.R, c.G, c.B, (byte)(c.A * op));

    /// <summary>Holds back a run of glyphs <paramref name="width"/> pixels wide whose top-left is at
    /// <paramref name="pos"/>; it is drawn at <see cref="FlushTexts"/>, after the shapes around it.</summary>
    private void QueueText(SizedFont font, string text, int start, int length, Vector2 pos, RlColor tint, float width)
    {
        if (length <= 0 || tint.A == 0) return;
        float x0 = pos.X - 2, y0 = pos.Y - 2, x1 = pos.X + width + 2, y1 = pos.Y + font.LineHeight + 2;
        // Text over text in another font keeps its order only if what is below goes out first.
        for (var i = 0; i < _queuedCount; i++)
        {
            ref var q = ref _queued[i];
            if (q.Font != font && q.X0 < x1 && x0 < q.X1 && q.Y0 < y1 && y0 < q.Y1)
            {
                FlushTexts();
                break;
            }
        }
        if (_queuedCount == _queued.Length) Array.Resize(ref _queued, _queued.Length * 2);
        _queued[_queuedCount++] = new QueuedText
        {
            Font = font, Text = text, Start = start, Length = length, Position = pos, Tint = tint,
            X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
        };
    }

    /// <summary>About to draw shapes over the box (screen pixels): held-back text under it goes out first.</summary>
    private void Cover(float x, float y, float w, float h)
    {
        for (var i = 0; i < _queuedCount; i++)
        {
            ref var q = ref _queued[i];
            if (q.X0 < x + w && x < q.X1 && q.Y0 < y + h && y < q.Y1)
            {
                FlushTexts();
                return;
            }
        }
    }

    /// <summary>Draws the held-back text, one font after another, each font's runs in the order they came.</summary>
    private void FlushTexts()
    {
        if (_queuedCount == 0) return;
        var flat = _flatOn;
        Flat(false);
        for (var i = 0; i < _queuedCount; i++)
        {
            if (_queued[i].Drawn) continue;
            var font = _queued[i].Font;
            for (var j = i; j < _queuedCount; j++)
            {
                ref var q = ref _queued[j];
                if (q.Drawn || q.Font != font) continue;
                font.Draw(q.Text, q.Start, q.Length, q.Position, q.Tint);
                q.Drawn = true;
            }
        }
        // Drop the references to the strings, so a text replaced on screen is not kept alive here.
        Array.Clear(_queued, 0, _queuedCount);
        _queuedCount = 0;
        Flat(flat);
    }

    private static EColor Shade(EColor c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    private static EColor Lighten(EColor c, float t) => EColor.Lerp(c, new EColor(255, 255, 255, c.A), t);

    private static EColor Grey(EColor c)
    {
        var y = (byte)(0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
        return EColor.Lerp(new EColor(y, y, y, c.A), new EColor(90, 94, 104, c.A), 0.5f);
    }

    private (float X, float Y, float W, float H) Screen(UiRect r)
    {
        var p = _l.ToScreen(r.X, r.Y);
        return (p.X, p.Y, r.Width * _l.Scale, r.Height * _l.Scale);
    }

    private void DrawPanel(Panel p, float op)
    {
        var r = p.ScreenRect;
        var s = _l.Scale;
        var (x, y, w, h) = Screen(r);
        var fullScreen = IsFullScreen(r);
        if (fullScreen) Cover(0, 0, _l.WindowWidth, _l.WindowHeight);
        else Cover(x - 16 * s, y - 16 * s, w + 32 * s, h + 32 * s);
        var top = C(p.Fill, op);
        var bottom = C(p.FillBottom ?? p.Fill, op);
        if (fullScreen && p.CornerRadius <= 0)
        {
            // A full-screen panel also covers the letterbox bars, in its own colours. When it is opaque it
            // is the frame's backdrop: drawn without a texture fetch or blending, which on a software
            // rasteriser is most of what filling the whole window costs.
            var solid = top.A == 255 && bottom.A == 255 && _flatReady;
            if (solid)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            Shapes2D.RoundedRect(0, 0, _l.WindowWidth, _l.WindowHeight, 0, top, bottom);
            if (solid)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            return;
        }
        var radius = p.CornerRadius * s;
        if (p.Shadow) Shapes2D.Shadow(x, y + 6 * s, w, h, radius, 14 * s, new RlColor((byte)0, (byte)0, (byte)0, (byte)(70 * op)));
        Shapes2D.RoundedRect(x, y, w, h, radius, top, bottom);
        if (p.Border is { } border) Shapes2D.Border(x, y, w, h, radius, MathF.Max(1f, 2f * s), C(border, op));
    }

    private void DrawButton(Button b, float op)
    {
        var s = _l.Scale;
        var (x, y, w, h) = Screen(b.ScreenRect);
        var radius = b.CornerRadius * s;
        Cover(x - 10 * s, y - 10 * s, w + 20 * s, h + 20 * s);
        var fill = b.Fill;
        var text = b.TextColor;
        var lift = 0f;
        switch (b.State)
        {
            case ButtonState.Hover: fill = Lighten(fill, 0.16f); break;
            case ButtonState.Pressed: fill = Shade(fill, 0.8f); lift = 3 * s; break;
            case ButtonState.Disabled: fill = Grey(fill); text = Grey(text); op *= 0.7f; break;
        }
        if (b.State != ButtonState.Pressed)
            Shapes2D.Shadow(x, y + 4 * s, w, h, radius, 8 * s, new RlColor((byte)0, (byte)0, (byte)0, (byte)(60 * op)));
        y += lift;
        if (b.Focused && b.State != ButtonState.Disabled)
            Shapes2D.RoundedBand(x, y, w, h, radius, 2 * s, 5 * s, C(new EColor(255, 255, 255, 230), op), C(new EColor(255, 255, 255, 230), op));
        Shapes2D.RoundedRect(x, y, w, h, radius, C(Lighten(fill, 0.08f), op), C(Shade(fill, 0.9f), op));
        // A thin bright rim along the top edge reads as a raised surface.
        Shapes2D.Border(x, y, w, h, radius, MathF.Max(1f, s), C(new EColor(255, 255, 255, 36), op));

        var font = Fonts.Get(b.FontSize * s, bold: true);
        var label = b.Label;
        var tw = font.Measure(label, 0, label.Length);
        var iconSize = b.Icon != null ? MathF.Min(h * 0.5f, b.FontSize * s * 1.1f) : 0f;
        var gap = b.Icon != null && label.Length > 0 ? 10 * s : 0f;
        var total = iconSize + gap + tw;
        var left = x + (w - total) / 2f;
        var tc = C(text, op);
        if (b.Icon is { } icon) DrawShape(icon, left, y + (h - iconSize) / 2f, iconSize, iconSize, iconSize * 0.2f, b.IconColor is { } ic ? C(ic, op) : tc);
        if (label.Length > 0)
            QueueText(font, label, 0, label.Length, new Vector2(left + iconSize + gap, y + (h - font.PixelSize) / 2f - font.PixelSize * 0.02f), tc, tw);
    }

    private void DrawText(UiText t, float op)
    {
        var value = t.Value;
        if (value.Length == 0) return;
        var s = _l.Scale;
        var (x, y, w, h) = Screen(t.ScreenRect);
        var font = Fonts.Get(t.FontSize * s, t.Bold);
        Layout(font, value, t.Wrap ? w : float.PositiveInfinity);
        var lineH = font.LineHeight;
        var blockH = _lines.Count == 1 ? font.PixelSize : lineH * _lines.Count;
        // Single lines sit in the middle of their box; wrapped text reads from the top.
        var ty = t.Wrap && _lines.Count > 1 ? y : y + (h - blockH) / 2f;
        var colour = C(t.Color, op);
        var outline = new RlColor((byte)0, (byte)0, (byte)0, (byte)(t.Color.A * op * 0.85f));
        var ow = MathF.Max(1f, font.PixelSize / 18f);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var lx = t.Align switch
            {
                TextAlign.Center => x + (w - line.Width) / 2f,
                TextAlign.Right => x + w - line.Width,
                _ => x,
            };
            var pos = new Vector2(lx, ty + i * lineH);
            if (t.Outline)
            {
                for (var k = 0; k < 8; k++)
                {
                    var a = MathF.Tau * k / 8;
                    QueueText(font, value, line.Start, line.Length, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, outline, line.Width);
                }
            }
            QueueText(font, value, line.Start, line.Length, pos, colour, line.Width);
        }
    }

    /// <summary>Splits text into lines at newlines and, when <paramref name="maxWidth"/> is finite, at word boundaries.</summary>
    private void Layout(SizedFont font, string s, float maxWidth)
    {
        _lines.Clear();
        var lineStart = 0;
        var i = 0;
        while (i <= s.Length)
        {
            if (i == s.Length || s[i] == '\n')
            {
                WrapParagraph(font, s, lineStart, i - lineStart, maxWidth);
                lineStart = i + 1;
            }
            i++;
        }
    }

    private void WrapParagraph(SizedFont font, string s, int start, int length, float maxWidth)
    {
        var end = start + length;
        var lineStart = start;
        var lineWidth = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = start; i < end; i++)
        {
            var c = s[i];
            if (c == ' ') { lastBreak = i; widthAtBreak = lineWidth; }
            var adv = font.Advance(c);
            if (lineWidth + adv - font.Spacing > maxWidth && i > lineStart && c != ' ')
            {
                if (lastBreak > lineStart)
                {
                    _lines.Add(new Line(lineStart, lastBreak - lineStart, widthAtBreak - font.Spacing));
                    lineStart = lastBreak + 1;
                    lineWidth = font.Measure(s, lineStart, i - lineStart) + (i > lineStart ? font.Spacing : 0);
                }
                else
                {
                    _lines.Add(new Line(lineStart, i - lineStart, lineWidth - font.Spacing));
                    lineStart = i;
                    lineWidth = 0;
                }
                lastBreak = -1;
            }
            lineWidth += adv;
        }
        _lines.Add(new Line(lineStart, end - lineStart, font.Measure(s, lineStart, end - lineStart)));
    }

    private void DrawImage(UiImage img, float op)
    {
        var (x, y, w, h) = Screen(img.ScreenRect);
        Cover(x, y, w, h);
        DrawShape(img.Shape, x, y, w, h, img.CornerRadius * _l.Scale, C(img.Color, op));
    }

    /// <summary>Draws a code-made icon into a box; square shapes are centred in the box's shorter side.</summary>
    internal static void DrawShape(ImageShape shape, float x, float y, float w, float h, float radius, RlColor c)
    {
        var centre = new Vector2(x + w / 2, y + h / 2);
        var m = MathF.Min(w, h);
        var half = m / 2;
        var dark = new RlColor((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);
        switch (shape)
        {
            case ImageShape.Rectangle:
                Shapes2D.RoundedRect(x, y, w, h, 0, c, c);
                break;
            case ImageShape.RoundedRectangle:
                Shapes2D.RoundedRect(x, y, w, h, radius, c, c);
                break;
            case ImageShape.Circle:
                Shapes2D.Circle(centre, half, c);
                break;
            case ImageShape.Star:
                Shapes2D.Star(centre + new Vector2(0, half * 0.06f), half, half * 0.45f, 5, c);
                break;
            case ImageShape.Lock:
            {
                var bw = m * 0.72f;
                var bh = m * 0.5f;
                var bx = centre.X - bw / 2;
                var by = y + (h - m) / 2 + m * 0.46f;
                Shapes2D.Arc(new Vector2(centre.X, by), m * 0.17f, m * 0.27f, MathF.PI, MathF.Tau, c);
                Shapes2D.RoundedRect(centre.X - m * 0.27f, by - 0.5f, m * 0.1f, m * 0.06f, 0, c, c);
                Shapes2D.RoundedRect(centre.X + m * 0.17f, by - 0.5f, m * 0.1f, m * 0.06f, 0, c, c);
                Shapes2D.RoundedRect(bx, by, bw, bh, m * 0.08f, c, c);
                var hole = new RlColor((byte)(c.R * 0.35f), (byte)(c.G * 0.35f), (byte)(c.B * 0.35f), c.A);
                Shapes2D.Circle(new Vector2(centre.X, by + bh * 0.42f), m * 0.075f, hole);
                Shapes2D.RoundedRect(centre.X - m * 0.03f, by + bh * 0.42f, m * 0.06f, bh * 0.32f, 0, hole, hole);
                break;
            }
            case ImageShape.ArrowLeft: Arrow(centre, half, new Vector2(-1, 0), c); break;
            case ImageShape.ArrowRight: Arrow(centre, half, new Vector2(1, 0), c); break;
            case ImageShape.ArrowUp: Arrow(centre, half, new Vector2(0, -1), c); break;
            case ImageShape.ArrowDown: Arrow(centre, half, new Vector2(0, 1), c); break;
            case ImageShape.Pause:
            {
                var bw = m * 0.26f;
                Shapes2D.RoundedRect(centre.X - m * 0.33f, centre.Y - m * 0.38f, bw, m * 0.76f, bw * 0.3f, c, c);
                Shapes2D.RoundedRect(centre.X + m * 0.07f, centre.Y - m * 0.38f, bw, m * 0.76f, bw * 0.3f, c, c);
                break;
            }
            case ImageShape.Coin:
            {
                // A gold coin: a darker milled rim, the face, a raised inner ring, a star struck in the middle and a glint.
                Shapes2D.Circle(centre, half, dark);
                Shapes2D.Circle(centre, half * 0.84f, c);
                Shapes2D.Arc(centre, half * 0.6f, half * 0.68f, 0, MathF.Tau, dark);
                Shapes2D.Star(centre + new Vector2(0, half * 0.04f), half * 0.42f, half * 0.19f, 5, dark);
                var glint = new RlColor((byte)255, (byte)255, (byte)255, (byte)(c.A * 0.55f));
                Shapes2D.Arc(centre, half * 0.7f, half * 0.78f, MathF.PI * 1.1f, MathF.PI * 1.4f, glint);
                break;
            }
            case ImageShape.Medal:
            {
                // Two ribbon tails above a disc with a star.
                var ribbon = new RlColor((byte)60, (byte)110, (byte)200, c.A);
                var ribbon2 = new RlColor((byte)200, (byte)60, (byte)60, c.A);
                Shapes2D.Triangle(new Vector2(centre.X - m * 0.32f, y + (h - m) / 2), new Vector2(centre.X, centre.Y + m * 0.05f),
                    new Vector2(centre.X - m * 0.08f, y + (h - m) / 2), ribbon);
                Shapes2D.Triangle(new Vector2(centre.X + m * 0.08f, y + (h - m) / 2), new Vector2(centre.X, centre.Y + m * 0.05f),
                    new Vector2(centre.X + m * 0.32f, y + (h - m) / 2), ribbon2);
                var disc = centre + new Vector2(0, m * 0.16f);
                Shapes2D.Circle(disc, m * 0.33f, dark);
                Shapes2D.Circle(disc, m * 0.27f, c);
                Shapes2D.Star(disc, m * 0.17f, m * 0.075f, 5, dark);
                break;
            }
            case ImageShape.Heart:
            {
                var r = m * 0.25f;
                var l = new Vector2(centre.X - r * 0.92f, centre.Y - m * 0.12f);
                var rt = new Vector2(centre.X + r * 0.92f, centre.Y - m * 0.12f);
                Shapes2D.Circle(l, r, c);
                Shapes2D.Circle(rt, r, c);
                var a = new Vector2(l.X - r * 0.97f, l.Y + r * 0.25f);
                var b = new Vector2(rt.X + r * 0.97f, rt.Y + r * 0.25f);
                Shapes2D.Triangle(a, b, new Vector2(centre.X, centre.Y + m * 0.42f), c);
                Shapes2D.Triangle(l, rt, new Vector2(centre.X, centre.Y + m * 0.1f), c);
                break;
            }
            case ImageShape.Check:
            {
                var t = m * 0.14f;
                var p0 = centre + new Vector2(-m * 0.32f, 0);
                var p1 = centre + new Vector2(-m * 0.1f, m * 0.24f);
                var p2 = centre + new Vector2(m * 0.34f, -m * 0.26f);
                Shapes2D.Line(p0, p1, t, c);
                Shapes2D.Line(p1, p2, t, c);
                break;
            }
            case ImageShape.Reset:
            {
                // A circular arrow: three quarters of a ring and its head at the open end, pointing clockwise.
                var r1 = half * 0.78f;
                var r0 = half * 0.5f;
                Shapes2D.Arc(centre, r0, r1, -MathF.PI * 0.35f, MathF.PI * 1.2f, c);
                var end = -MathF.PI * 0.35f;
                var dir = new Vector2(MathF.Cos(end), MathF.Sin(end));
                var tangent = new Vector2(dir.Y, -dir.X); // against the arc's sweep, where the head points
                var mid = centre + dir * ((r0 + r1) / 2);
                Shapes2D.Triangle(mid + dir * half * 0.32f, mid + tangent * half * 0.34f, mid - dir * half * 0.32f, c);
                Shapes2D.Triangle(mid - dir * half * 0.32f, mid + tangent * half * 0.34f, mid + dir * half * 0.32f, c);
                break;
            }
        }
    }

    private static void Arrow(Vector2 centre, float half, Vector2 dir, RlColor c)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = centre + dir * half * 0.85f;
        var baseC = centre + dir * half * 0.05f;
        Shapes2D.Triangle(tip, baseC + side * half * 0.75f, baseC - side * half * 0.75f, c);
        var tail = centre - dir * half * 0.8f;
        var t = half * 0.18f;
        Shapes2D.Triangle(tail + side * t, baseC + side * t, baseC - side * t, c);
        Shapes2D.Triangle(tail + side * t, baseC - side * t, tail - side * t, c);
    }

    private void DrawBar(ProgressBar bar, float op)
    {
        var (x, y, w, h) = Screen(bar.ScreenRect);
        Cover(x, y, w, h);
        var r = h / 2;
        Shapes2D.RoundedRect(x, y, w, h, r, C(bar.Track, op), C(bar.Track, op));
        var fw = w * Math.Clamp(bar.Value, 0f, 1f);
        if (fw <= 0.5f) return;
        var fill = bar.Fill;
        Shapes2D.RoundedRect(x, y, fw, h, MathF.Min(r, fw / 2), C(Lighten(fill, 0.15f), op), C(Shade(fill, 0.85f), op));
    }

    private void DrawField(TextField tf, float op, double time)
    {
        var s = _l.Scale;
        var (x, y, w, h) = Screen(tf.ScreenRect);
        // Its text is clipped to the field, so it is drawn at once, after everything held back.
        FlushTexts();
        var radius = 10 * s;
        Shapes2D.RoundedRect(x, y, w, h, radius, C(new EColor(14, 18, 26, 235), op), C(new EColor(22, 28, 38, 235), op));
        var border = tf.Focused ? new EColor(255, 166, 43) : new EColor(90, 100, 120);
        Shapes2D.Border(x, y, w, h, radius, MathF.Max(1f, (tf.Focused ? 2.5f : 1.5f) * s), C(border, op));
        var font = Fonts.Get(tf.FontSize * s, bold: false);
        var pad = 14 * s;
        var ty = y + (h - font.PixelSize) / 2f;
        var showPlaceholder = tf.Value.Length == 0;
        var text = showPlaceholder ? tf.Placeholder : tf.Value;
        var colour = showPlaceholder ? new EColor(140, 148, 162) : new EColor(240, 242, 246);
        Raylib.BeginScissorMode((int)x, (int)y, (int)w, (int)h);
        Flat(false);
        var end = font.Draw(text, 0, text.Length, new Vector2(x + pad, ty), C(colour, op));
        if (tf.Focused && time % 1.0 < 0.55)
        {
            var cx = showPlaceholder ? x + pad : end + 2 * s;
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(cx), MathF.Round(ty), MathF.Max(2f, 2 * s), font.PixelSize), C(new EColor(255, 166, 43), op));
        }
        Raylib.EndScissorMode();
        Flat(true);
    }

    public void Dispose()
    {
        if (_flatReady) Raylib.UnloadShader(_flat);
        _flatReady = false;
    }
}
