using System.Numerics;

namespace Offroad.Tests.Game;

/// <summary>The centre line's nearest-point search skips blocks of segments; its answers must be, bit for bit, those of a
/// walk over every segment (the land's heights, and so every recorded run, are made from them).</summary>
public class TrailLineTests
{
    public enum Shape { Winding, Straight, TurnsBack, Tiny }

    private static List<Vector3> Line(Shape shape) => shape switch
    {
        // A level's: one point a metre, running toward +Z with two sine bends.
        Shape.Winding => Enumerable.Range(0, 1171).Select(i => new Vector3(25 * MathF.Sin(i / 40f) + 10 * MathF.Sin(i / 19f), 0, i)).ToList(),
        Shape.Straight => Enumerable.Range(0, 40).Select(i => new Vector3(0, 0, 10 * i)).ToList(),
        // A loop that comes back down in Z: no outward walk, every block's box is tested.
        Shape.TurnsBack => Enumerable.Range(0, 300).Select(i => new Vector3(200 * MathF.Cos(i / 50f), 0, 200 * MathF.Sin(i / 50f))).ToList(),
        _ => [new Vector3(0, 0, 0), new Vector3(3, 0, 4), new Vector3(3, 0, 4), new Vector3(6, 0, 9)],
    };

    /// <summary>The nearest point by every segment in turn, ties to the earlier one, computed as the line computes it.</summary>
    private static (float Distance2, float Along, int Segment, Vector2 At) Walk(List<Vector3> route, Vector2 q)
    {
        var pts = route.Select(p => new Vector2(p.X, p.Z)).ToArray();
        var arc = new float[pts.Length];
        for (var i = 1; i < pts.Length; i++) arc[i] = arc[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        var best = (Distance2: float.MaxValue, Along: 0f, Segment: 0, At: default(Vector2));
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var ab = pts[i + 1] - a;
            var len2 = ab.LengthSquared();
            var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
            var at = a + ab * u;
            var d = Vector2.DistanceSquared(q, at);
            if (d < best.Distance2) best = (d, arc[i] + u * (arc[i + 1] - arc[i]), i, at);
        }
        return best;
    }

    [Theory]
    [InlineData(Shape.Winding)]
    [InlineData(Shape.Straight)]
    [InlineData(Shape.TurnsBack)]
    [InlineData(Shape.Tiny)]
    public void The_nearest_point_is_the_one_every_segment_walked_gives_near_far_and_with_any_hint(Shape shape)
    {
        var route = Line(shape);
        var line = new TrailLine(route);
        var random = new Random(17);
        var hint = -1;
        for (var k = 0; k < 3000; k++)
        {
            // Near the line, off to the side, and far out to a kilometre past it, as the land and its scenery ask.
            var anchor = route[random.Next(route.Count)];
            var reach = k % 3 == 0 ? 5f : k % 3 == 1 ? 120f : 1500f;
            var q = new Vector2(anchor.X + (random.NextSingle() - 0.5f) * 2 * reach, anchor.Z + (random.NextSingle() - 0.5f) * 2 * reach);
            var want = Walk(route, q);
            // A hint is only where to look first: the last answer's segment, a wrong one, or none.
            hint = k % 4 == 0 ? -1 : k % 4 == 1 ? random.Next(route.Count + 5) - 2 : hint;
            var got = line.Locate(q.X, q.Y, hint);
            Assert.Equal((want.Segment, want.Along, MathF.Sqrt(want.Distance2), want.At), (got.Segment, got.Along, got.Off, got.At));
            Assert.Equal(got, line.Locate(q.X, q.Y));
            hint = got.Segment;
        }
    }
}
