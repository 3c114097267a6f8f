using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Offroad.Desktop.Rendering;

/// <summary>Filled shapes in screen pixels built from quads with per-vertex colours (rlgl batch).</summary>
/// <remarks>Rounded rectangles are walked as one outline of corner arcs; a fan from the centre gives an
/// exact vertical gradient (colour is linear in y) and a strip between two outlines gives soft edges.
/// Everything goes in as quads on rlgl's default (white) texture, as raylib's own rectangles and glyphs do:
/// the batch starts a new draw call whenever the mode or the texture changes, so shapes in one mode share
/// draw calls with each other and with raylib's rectangles. A fan of triangles is sent two at a time, each
/// quad (centre, a, b, c) being the triangles (centre, a, b) and (centre, b, c).
/// Culling must be off while these are drawn: the winding depends on the outline direction.</remarks>
internal static class Shapes2D
{
    private const int MaxPoints = 4 * 17;
    private static readonly Vector2[] Outer = new Vector2[MaxPoints];
    private static readonly Vector2[] Inner = new Vector2[MaxPoints];

    /// <summary>Largest gap between an arc and its chords, in pixels: below a third of a pixel the polygon and
    /// the circle light the same pixels.</summary>
    internal const float ChordTolerance = 0.3f;

    /// <summary>Arc segments per quarter circle for a corner of screen radius <paramref name="r"/> (pixels): as few
    /// as keep every chord within <see cref="ChordTolerance"/> of the true arc. Every vertex costs native calls
    /// and the software rasteriser pays per triangle, so a fixed density (one segment per few pixels of radius)
    /// made the HUD's panels cost as much as a good part of the 3D view.</summary>
    internal static int Segments(float r)
    {
        if (r <= ChordTolerance * 2) return 1;
        var step = 2 * MathF.Acos(1 - ChordTolerance / r);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 1, 16);
    }

    /// <summary>Outline of a rounded rectangle grown by <paramref name="grow"/>; corners keep their centres.</summary>
    private static int Outline(Vector2[] into, float x, float y, float w, float h, float r, float grow, int seg)
    {
        var n = 0;
        var rr = r + grow;
        Span<Vector2> centres = [new(x + w - r, y + r), new(x + w - r, y + h - r), new(x + r, y + h - r), new(x + r, y + r)];
        for (var c = 0; c < 4; c++)
        {
            var a0 = -MathF.PI / 2 + c * MathF.PI / 2;
            for (var i = 0; i <= seg; i++)
            {
                var a = a0 + MathF.PI / 2 * i / seg;
                into[n++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
            }
        }
        return n;
    }

    private static float ClampRadius(float w, float h, float r) => Math.Clamp(r, 0f, MathF.Min(w, h) / 2f);

    // The colour last sent to rlgl by a shape of ours. raylib's own calls set colours too, so every shape starts
    // with Begin, which forgets it, and its first vertex always sends a colour.
    private static RlColor _sent;
    private static bool _sentValid;

    /// <summary>Starts <paramref name="quads"/> quads on the default texture.</summary>
    private static void Begin(int quads)
    {
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        _sentValid = false;
    }

    // Raylib_cs.Color has no IEquatable: Equals would box both sides every call.
    private static bool Same(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static void V(Vector2 p, RlColor c)
    {
        if (!_sentValid || !Same(c, _sent))
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            _sent = c;
            _sentValid = true;
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RlColor Lerp(RlColor a, RlColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>A closed fan from <paramref name="centre"/> over <paramref name="n"/> outline points, one colour.</summary>
    private static void Fan(Vector2 centre, Vector2[] points, int n, RlColor col)
    {
        Begin((n + 1) / 2);
        for (var i = 0; i < n; i += 2)
        {
            V(centre, col);
            V(points[i], col);
            V(points[(i + 1) % n], col);
            V(points[i + 1 < n ? (i + 2) % n : 0], col);
        }
        Rlgl.End();
    }

    /// <summary>A rounded rectangle filled with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void RoundedRect(float x, float y, float w, float h, float r, RlColor top, RlColor bottom)
    {
        if (w <= 0 || h <= 0 || (top.A == 0 && bottom.A == 0)) return;
        r = ClampRadius(w, h, r);
        if (r < 0.5f)
        {
            Raylib.DrawRectangleGradientV((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(x + w) - (int)MathF.Round(x),
                (int)MathF.Round(y + h) - (int)MathF.Round(y), top, bottom);
            return;
        }
        var n = Outline(Outer, x, y, w, h, r, 0, Segments(r));
        var centre = new Vector2(x + w / 2, y + h / 2);
        if (Same(top, bottom))
        {
            Fan(centre, Outer, n, top);
            return;
        }
        var cc = Lerp(top, bottom, 0.5f);
        Begin((n + 1) / 2);
        for (var i = 0; i < n; i += 2)
        {
            var a = Outer[i];
            var b = Outer[(i + 1) % n];
            var c = Outer[i + 1 < n ? (i + 2) % n : 0];
            V(centre, cc);
            V(a, Lerp(top, bottom, (a.Y - y) / h));
            V(b, Lerp(top, bottom, (b.Y - y) / h));
            V(c, Lerp(top, bottom, (c.Y - y) / h));
        }
        Rlgl.End();
    }

    /// <summary>A band around a rounded rectangle, from <paramref name="from"/> (grown by <paramref name="g0"/>) to
    /// <paramref name="to"/> (grown by <paramref name="g1"/>): borders, focus rings and soft shadows.</summary>
    public static void RoundedBand(float x, float y, float w, float h, float r, float g0, float g1, RlColor from, RlColor to)
    {
        if (w <= 0 || h <= 0) return;
        r = ClampRadius(w, h, r);
        var seg = Segments(r + Math.Max(g0, g1));
        var n = Outline(Inner, x, y, w, h, r, g0, seg);
        Outline(Outer, x, y, w, h, r, g1, seg);
        Begin(n);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            V(Inner[i], from); V(Outer[i], to); V(Outer[j], to); V(Inner[j], from);
        }
        Rlgl.End();
    }

    public static void Border(float x, float y, float w, float h, float r, float thickness, RlColor c) =>
        RoundedBand(x, y, w, h, r, -thickness, 0, c, c);

    /// <summary>A soft shadow under a rounded rectangle: a solid core and a fading rim <paramref name="blur"/> wide.</summary>
    public static void Shadow(float x, float y, float w, float h, float r, float blur, RlColor c)
    {
        var clear = new RlColor(c.R, c.G, c.B, (byte)0);
        RoundedRect(x, y, w, h, r, c, c);
        RoundedBand(x, y, w, h, r, 0, blur, c, clear);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        Begin(1);
        V(a, col); V(b, col); V(c, col); V(c, col);
        Rlgl.End();
    }

    /// <summary>A filled star of <paramref name="points"/> points, the first pointing up.</summary>
    public static void Star(Vector2 centre, float outer, float inner, int points, RlColor col)
    {
        var n = Math.Min(points * 2, MaxPoints);
        for (var i = 0; i < n; i++)
        {
            var a = -MathF.PI / 2 + MathF.Tau * i / n;
            Outer[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        Fan(centre, Outer, n, col);
    }

    public static void Circle(Vector2 centre, float radius, RlColor col)
    {
        if (radius <= 0) return;
        var n = Math.Clamp(4 * Segments(radius), 8, MaxPoints);
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            Outer[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        Fan(centre, Outer, n, col);
    }

    /// <summary>An arc band between two radii, angles in radians (0 = +x, clockwise on screen).</summary>
    public static void Arc(Vector2 centre, float r0, float r1, float a0, float a1, RlColor col)
    {
        var seg = Math.Clamp((int)MathF.Ceiling(Segments(r1) * MathF.Abs(a1 - a0) / (MathF.PI / 2)), 2, 48);
        Begin(seg);
        for (var i = 0; i < seg; i++)
        {
            var t0 = a0 + (a1 - a0) * i / seg;
            var t1 = a0 + (a1 - a0) * (i + 1) / seg;
            var d0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            V(centre + d0 * r0, col); V(centre + d0 * r1, col); V(centre + d1 * r1, col); V(centre + d1 * r0, col);
        }
        Rlgl.End();
    }

    /// <summary>A thick line with round caps.</summary>
    public static void Line(Vector2 a, Vector2 b, float thickness, RlColor col)
    {
        var d = b - a;
        var len = d.Length();
        if (len > 1e-4f)
        {
            var side = new Vector2(-d.Y, d.X) / len * (thickness / 2);
            Begin(1);
            V(a + side, col); V(a - side, col); V(b - side, col); V(b + side, col);
            Rlgl.End();
        }
        Circle(a, thickness / 2, col);
        Circle(b, thickness / 2, col);
    }
}
