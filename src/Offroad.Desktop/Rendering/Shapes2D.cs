using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Offroad.Desktop.Rendering;

/// <summary>Filled shapes in screen pixels built from triangles with per-vertex colours (rlgl batch).</summary>
/// <remarks>Rounded rectangles are walked as one outline of corner arcs; a fan from the centre gives an
/// exact vertical gradient (colour is linear in y) and a strip between two outlines gives soft edges.
/// Culling must be off while these are drawn: the winding depends on the outline direction.</remarks>
internal static class Shapes2D
{
    private const int MaxPoints = 4 * 17;
    private static readonly Vector2[] Outer = new Vector2[MaxPoints];
    private static readonly Vector2[] Inner = new Vector2[MaxPoints];

    private static int Segments(float r) => Math.Clamp((int)(r / 2.5f), 2, 16);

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

    private static void V(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RlColor Lerp(RlColor a, RlColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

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
        var seg = Segments(r);
        var n = Outline(Outer, x, y, w, h, r, 0, seg);
        var centre = new Vector2(x + w / 2, y + h / 2);
        var cc = Lerp(top, bottom, 0.5f);
        Rlgl.CheckRenderBatchLimit(n * 3);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var a = Outer[i];
            var b = Outer[(i + 1) % n];
            V(centre, cc);
            V(a, Lerp(top, bottom, (a.Y - y) / h));
            V(b, Lerp(top, bottom, (b.Y - y) / h));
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
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            V(Inner[i], from); V(Outer[i], to); V(Outer[j], to);
            V(Inner[i], from); V(Outer[j], to); V(Inner[j], from);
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
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(DrawMode.Triangles);
        V(a, col); V(b, col); V(c, col);
        Rlgl.End();
    }

    /// <summary>A filled star of <paramref name="points"/> points, the first pointing up.</summary>
    public static void Star(Vector2 centre, float outer, float inner, int points, RlColor col)
    {
        Rlgl.CheckRenderBatchLimit(points * 6);
        Rlgl.Begin(DrawMode.Triangles);
        var n = points * 2;
        for (var i = 0; i < n; i++)
        {
            var a0 = -MathF.PI / 2 + MathF.Tau * i / n;
            var a1 = -MathF.PI / 2 + MathF.Tau * (i + 1) / n;
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            V(centre, col);
            V(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, col);
            V(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, col);
        }
        Rlgl.End();
    }

    public static void Circle(Vector2 centre, float radius, RlColor col)
    {
        if (radius <= 0) return;
        var seg = Math.Clamp((int)(radius * 1.5f), 12, 64);
        Rlgl.CheckRenderBatchLimit(seg * 3);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < seg; i++)
        {
            var a0 = MathF.Tau * i / seg;
            var a1 = MathF.Tau * (i + 1) / seg;
            V(centre, col);
            V(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, col);
            V(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, col);
        }
        Rlgl.End();
    }

    /// <summary>An arc band between two radii, angles in radians (0 = +x, clockwise on screen).</summary>
    public static void Arc(Vector2 centre, float r0, float r1, float a0, float a1, RlColor col)
    {
        var seg = Math.Clamp((int)(r1 * MathF.Abs(a1 - a0) / 3f), 6, 48);
        Rlgl.CheckRenderBatchLimit(seg * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < seg; i++)
        {
            var t0 = a0 + (a1 - a0) * i / seg;
            var t1 = a0 + (a1 - a0) * (i + 1) / seg;
            var d0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            V(centre + d0 * r0, col); V(centre + d0 * r1, col); V(centre + d1 * r1, col);
            V(centre + d0 * r0, col); V(centre + d1 * r1, col); V(centre + d1 * r0, col);
        }
        Rlgl.End();
    }

    /// <summary>A thick line with round caps.</summary>
    public static void Line(Vector2 a, Vector2 b, float thickness, RlColor col)
    {
        Raylib.DrawLineEx(a, b, thickness, col);
        Circle(a, thickness / 2, col);
        Circle(b, thickness / 2, col);
    }
}
