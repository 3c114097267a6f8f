using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Offroad.Game;

/// <summary>A trail's centre line as a polyline of ground points, spawn to finish: lengths along it, the nearest point
/// to a position (so its distance along and off), and the point and heading at a length. The level's land asks it
/// "how far from the trail" for every cell of its grid at a load and for every wheel in a frame; the trail keeper,
/// the race clock and the HUD ask it how far is left.</summary>
/// <remarks>Everything is measured on the ground plane (X and Z), so a climb does not stretch the trail. Built once at
/// a level's load; every query is a loop over arrays, allocation-free. Beyond either end the nearest point is the end.
/// The segments are kept in blocks of 16, split in leaves of 4, each block, leaf and segment with its chord and how far it
/// bends off it; a query opens only the blocks, and in them the leaves and segments, that may lie no farther than the best
/// distance found so far, four at a time. A line whose points run toward +Z without turning back (every level's does) is
/// searched outward from the block level with the query (or with the hint) and stops once the run in Z, with the spread
/// in X of the rest of the line, is longer than the best distance: exact, and a few blocks near the trail however long
/// the line or far the point.</remarks>
public sealed class TrailLine
{
    private readonly Vector2[] _points;
    private readonly float[] _arc;
    private readonly float[] _heights;
    private readonly bool _ascendingZ;

    /// <summary>Segments per block: the distance to a block's chord (its first point to its last) less the farthest any of
    /// its points lies off that chord is a lower bound on the distance to every one of its segments, so a query skips
    /// the blocks that cannot hold the nearest point. On a level's smooth line a block is 16 m and bends by well under a metre.</summary>
    private const int Block = 16;

    /// <summary>Segments per leaf of a block: an opened block tries its leaves' chords before their segments.</summary>
    private const int Leaf = 4;

    /// <summary>Each block's chord and how far its points lie off it at most, plus <see cref="Slack"/>.</summary>
    private readonly Chord[] _blocks;

    /// <summary>Z of each block's first and last point (the chord's ends, exactly): the outward walk stops on them.</summary>
    private readonly (float First, float Last)[] _blockZ;

    /// <summary>The least and greatest X of the points from each block's first to the line's end, and from the line's start
    /// to each block's last: with the run in Z, how near all the blocks still ahead of the outward walk can lie.</summary>
    private readonly (float Min, float Max)[] _aheadX, _behindX;

    /// <summary>Each segment as a chord of its own (it bends off itself by nothing but <see cref="Slack"/>): the walk from a
    /// hint measures segments by it, with no division.</summary>
    private readonly Chord[] _segments;

    /// <summary>Each block's leaves and each leaf's segments, four chords side by side, measured at once; the lanes past
    /// the line's end are left out by <see cref="_leafLanes"/> and <see cref="_segmentLanes"/>.</summary>
    private readonly Chords4[] _leafSets, _segmentSets;

    private readonly int[] _leafLanes, _segmentLanes;

    /// <summary>The blocks four at a time, for the outward walk.</summary>
    private readonly Chords4[] _blockSets;

    private readonly int[] _blockLanes;

    /// <summary>Metres added to every bound, far more than a rounding of a segment's nearest point or of a distance can
    /// move it (hundredths of a millimetre at a kilometre), so a skipped block held no segment nearer than, or as near
    /// as, the best one found: the answer is exactly the one a walk over every segment gives.</summary>
    private const float Slack = 0.01f;

    public TrailLine(IReadOnlyList<Vector3> route)
    {
        ArgumentNullException.ThrowIfNull(route);
        _points = new Vector2[route.Count];
        _heights = new float[route.Count];
        _arc = new float[route.Count];
        _ascendingZ = true;
        for (var i = 0; i < route.Count; i++)
        {
            _points[i] = new Vector2(route[i].X, route[i].Z);
            _heights[i] = route[i].Y;
            if (i == 0) continue;
            _arc[i] = _arc[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
            if (_points[i].Y < _points[i - 1].Y) _ascendingZ = false;
        }
        var segments = Math.Max(0, _points.Length - 1);
        _blocks = new Chord[(segments + Block - 1) / Block];
        _blockZ = new (float, float)[_blocks.Length];
        _aheadX = new (float, float)[_blocks.Length];
        _behindX = new (float, float)[_blocks.Length];
        for (var b = 0; b < _blocks.Length; b++)
        {
            _blocks[b] = ChordOf(b * Block, Math.Min(segments, (b + 1) * Block));
            _blockZ[b] = (_points[b * Block].Y, _points[Math.Min(segments, (b + 1) * Block)].Y);
        }
        var (lo, hi) = (float.MaxValue, float.MinValue);
        for (int b = 0, i = 0; b < _blocks.Length; b++)
        {
            for (; i <= Math.Min(segments, (b + 1) * Block); i++) (lo, hi) = (MathF.Min(lo, _points[i].X), MathF.Max(hi, _points[i].X));
            _behindX[b] = (lo, hi);
        }
        (lo, hi) = (float.MaxValue, float.MinValue);
        for (int b = _blocks.Length - 1, i = segments; b >= 0; b--)
        {
            for (; i >= b * Block; i--) (lo, hi) = (MathF.Min(lo, _points[i].X), MathF.Max(hi, _points[i].X));
            _aheadX[b] = (lo, hi);
        }
        var leaves = new Chord[(segments + Leaf - 1) / Leaf];
        for (var l = 0; l < leaves.Length; l++) leaves[l] = ChordOf(l * Leaf, Math.Min(segments, (l + 1) * Leaf));
        _segments = new Chord[segments];
        for (var i = 0; i < segments; i++) _segments[i] = ChordOf(i, i + 1);
        (_leafSets, _leafLanes) = SideBySide(leaves, _blocks.Length);
        (_blockSets, _blockLanes) = SideBySide(_blocks, (_blocks.Length + 3) / 4);
        (_segmentSets, _segmentLanes) = SideBySide(_segments, leaves.Length);
    }

    /// <summary>Chords in fours, <paramref name="sets"/> of them, and which lanes of each hold one.</summary>
    private static (Chords4[] Sets, int[] Lanes) SideBySide(Chord[] chords, int sets)
    {
        var into = new Chords4[sets];
        var lanes = new int[sets];
        Span<float> x = stackalloc float[4], z = stackalloc float[4], dx = stackalloc float[4], dz = stackalloc float[4];
        Span<float> length = stackalloc float[4], off = stackalloc float[4];
        for (var k = 0; k < sets; k++)
        {
            for (var j = 0; j < 4; j++)
            {
                var c = 4 * k + j < chords.Length ? chords[4 * k + j] : new Chord(0, 0, 1, 0, 0, 0);
                (x[j], z[j], dx[j], dz[j], length[j], off[j]) = (c.X, c.Z, c.Dx, c.Dz, c.Length, c.Off);
                if (4 * k + j < chords.Length) lanes[k] |= 1 << j;
            }
            into[k] = new Chords4(Vector128.Create(x), Vector128.Create(z), Vector128.Create(dx), Vector128.Create(dz),
                Vector128.Create(length), Vector128.Create(off));
        }
        return (into, lanes);
    }

    /// <summary>Four <see cref="Chord"/>s, a lane each.</summary>
    private readonly record struct Chords4(Vector128<float> X, Vector128<float> Z, Vector128<float> Dx, Vector128<float> Dz,
        Vector128<float> Length, Vector128<float> Off);

    /// <summary>The lanes of <paramref name="c"/> (bit j for lane j) whose chord is not <see cref="Beyond"/> <paramref name="reach"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Within(float x, float z, in Chords4 c, float reach)
    {
        var vx = Vector128.Create(x) - c.X;
        var vz = Vector128.Create(z) - c.Z;
        var t = vx * c.Dx + vz * c.Dz;
        var across = vx * c.Dz - vz * c.Dx;
        var past = Vector128.MaxNative(Vector128.MaxNative(-t, t - c.Length), Vector128<float>.Zero);
        var r = Vector128.Create(reach) + c.Off;
        return (int)Vector128.LessThanOrEqual(across * across + past * past, r * r).ExtractMostSignificantBits();
    }

    /// <summary>A chord from point <paramref name="first"/> to point <paramref name="end"/>, as a start, a unit direction
    /// and a length, so a query measures its distance without a division.</summary>
    private Chord ChordOf(int first, int end)
    {
        var (a, c) = (_points[first], _points[end]);
        var off = 0f;
        for (var i = first + 1; i < end; i++) off = MathF.Max(off, MathF.Sqrt(ToSegment(_points[i], a, c)));
        var length = Vector2.Distance(a, c);
        // A chord of no length is its start: any direction measures the distance to it.
        var dir = length > 0 ? (c - a) / length : Vector2.UnitX;
        return new Chord(a.X, a.Y, dir.X, dir.Y, length, off + Slack);
    }

    /// <summary>A straight stand-in for a run of segments, from (<see cref="X"/>, <see cref="Z"/>) along the unit direction
    /// (<see cref="Dx"/>, <see cref="Dz"/>): every point of them lies within <see cref="Off"/> of it.</summary>
    private readonly record struct Chord(float X, float Z, float Dx, float Dz, float Length, float Off);

    /// <summary>Whether every segment under <paramref name="c"/> lies farther from (<paramref name="x"/>, <paramref name="z"/>)
    /// than <paramref name="reach"/> (the best distance so far): the distance to the chord, less how far its segments bend
    /// off it, is more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Beyond(float x, float z, in Chord c, float reach)
    {
        var r = reach + c.Off;
        return Gap2(x, z, c) > r * r;
    }

    /// <summary>Squared distance from (<paramref name="x"/>, <paramref name="z"/>) to <paramref name="c"/>'s chord, to a
    /// rounding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Gap2(float x, float z, in Chord c)
    {
        float vx = x - c.X, vz = z - c.Z;
        var t = vx * c.Dx + vz * c.Dz;
        var across = vx * c.Dz - vz * c.Dx;
        var past = t < 0 ? -t : t > c.Length ? t - c.Length : 0f;
        return across * across + past * past;
    }

    /// <summary>Whether every point a run in Z of at least <paramref name="run"/> away and with X in <paramref name="xs"/>
    /// lies farther from the query at <paramref name="x"/> than <paramref name="reach"/> (the best distance so far).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Past(float x, float run, (float Min, float Max) xs, float reach)
    {
        var across = x < xs.Min ? xs.Min - x : x > xs.Max ? x - xs.Max : 0f;
        var along = run > 0 ? run : 0f;
        var r = reach + Slack;
        return along * along + across * across > r * r;
    }

    /// <summary>Metres from the trail's first point to its last (the finish) along the centre line.</summary>
    public float Length => _arc.Length == 0 ? 0 : _arc[^1];

    public int Count => _points.Length;

    /// <summary>The point of the centre line nearest <paramref name="p"/> (on the ground plane).</summary>
    public TrailPoint Locate(Vector3 p) => Locate(p.X, p.Z);

    /// <summary>The point of the centre line nearest the ground point (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public TrailPoint Locate(float x, float z) => Locate(x, z, -1);

    /// <summary>As <see cref="Locate(float, float)"/>, trying segment <paramref name="hint"/> first (the last answer's, for
    /// a query next to the last one): the same answer, found with fewer blocks opened.</summary>
    internal TrailPoint Locate(float x, float z, int hint)
    {
        if (_points.Length == 0) return default;
        var q = new Vector2(x, z);
        if (_points.Length == 1) return new TrailPoint(0, Vector2.Distance(q, _points[0]), 0, _points[0]);
        var best = new Nearest(float.MaxValue, float.PositiveInfinity, 0, -1, default);
        var last = _points.Length - 2;
        if (hint >= 0 && hint <= last)
        {
            // From the hint along the line while the next segment is nearer (measured roughly, with no division), then
            // that one exactly: the walk below then opens little but what holds the nearest, or one as near.
            var near = Gap2(x, z, _segments[hint]);
            for (var i = hint + 1; i <= last; i++)
            {
                var g = Gap2(x, z, _segments[i]);
                if (g >= near) break;
                (near, hint) = (g, i);
            }
            for (var i = hint - 1; i >= 0; i--)
            {
                var g = Gap2(x, z, _segments[i]);
                if (g >= near) break;
                (near, hint) = (g, i);
            }
            Consider(q, hint, ref best);
        }
        if (!_ascendingZ)
        {
            for (var b = 0; b < _blocks.Length; b++)
                if (!Beyond(x, z, _blocks[b], best.Reach)) Open(q, b, ref best);
        }
        else
        {
            // Out from the block level with the query (or the hint's: any start covers every block), each way until the
            // run in Z alone is longer than the best distance.
            var start = (hint >= 0 && hint <= last ? hint : SegmentLevelWith(z)) / Block;
            // Four blocks are measured at once; the walk stops at a four whose first block (in the walk's direction) and
            // all past it lie too far off.
            if (!Beyond(x, z, _blocks[start], best.Reach)) Open(q, start, ref best);
            for (var b = start + 1; b < _blocks.Length; b = (b | 3) + 1)
            {
                if (Past(x, _blockZ[b].First - z, _aheadX[b], best.Reach)) break;
                var near = Within(x, z, _blockSets[b >> 2], best.Reach) & _blockLanes[b >> 2] & (-1 << (b & 3));
                for (; near != 0; near &= near - 1) Open(q, (b & ~3) + BitOperations.TrailingZeroCount(near), ref best);
            }
            for (var b = start - 1; b >= 0; b = (b & ~3) - 1)
            {
                if (Past(x, z - _blockZ[b].Last, _behindX[b], best.Reach)) break;
                var near = Within(x, z, _blockSets[b >> 2], best.Reach) & ((2 << (b & 3)) - 1);
                for (; near != 0; near &= ~(1 << (31 - BitOperations.LeadingZeroCount((uint)near))))
                    Open(q, (b & ~3) + 31 - BitOperations.LeadingZeroCount((uint)near), ref best);
            }
        }
        return new TrailPoint(best.Along, best.Reach, best.Segment, best.At);
    }

    /// <summary>Considers every segment of block <paramref name="b"/> (one not <see cref="Beyond"/> the best so far)
    /// unless its leaf, or the segment, lies farther than the best so far.</summary>
    private void Open(Vector2 q, int b, ref Nearest best)
    {
        for (var leaves = Within(q.X, q.Y, _leafSets[b], best.Reach) & _leafLanes[b]; leaves != 0; leaves &= leaves - 1)
        {
            var l = b * (Block / Leaf) + BitOperations.TrailingZeroCount(leaves);
            for (var near = Within(q.X, q.Y, _segmentSets[l], best.Reach) & _segmentLanes[l]; near != 0; near &= near - 1)
            {
                var i = l * Leaf + BitOperations.TrailingZeroCount(near);
                if (i != best.Segment) Consider(q, i, ref best);
            }
        }
    }

    /// <summary>Squared distance from <paramref name="q"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float ToSegment(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
        return Vector2.DistanceSquared(q, a + ab * u);
    }

    /// <summary>Metres from <paramref name="p"/> to the centre line, on the ground plane.</summary>
    public float DistanceOff(Vector3 p) => Locate(p.X, p.Z).Off;

    /// <summary>Metres from <paramref name="p"/>'s nearest trail point to the finish, along the trail.</summary>
    public float LeftFrom(Vector3 p) => MathF.Max(0, Length - Locate(p).Along);

    /// <summary>The centre line's point <paramref name="along"/> metres from the start (clamped to the trail), with
    /// the route's own ground height there.</summary>
    public Vector3 PointAt(float along)
    {
        if (_points.Length == 0) return Vector3.Zero;
        var i = SegmentAt(along);
        if (i + 1 >= _points.Length) return new Vector3(_points[i].X, _heights[i], _points[i].Y);
        var span = _arc[i + 1] - _arc[i];
        var u = span > 0 ? Math.Clamp((along - _arc[i]) / span, 0, 1) : 0;
        var xz = Vector2.Lerp(_points[i], _points[i + 1], u);
        return new Vector3(xz.X, _heights[i] + (_heights[i + 1] - _heights[i]) * u, xz.Y);
    }

    /// <summary>The direction of travel (toward the finish) at <paramref name="along"/>, a unit vector on the ground plane.</summary>
    public Vector3 HeadingAt(float along)
    {
        if (_points.Length < 2) return Vector3.UnitZ;
        var i = Math.Min(SegmentAt(along), _points.Length - 2);
        var d = _points[i + 1] - _points[i];
        return d.LengthSquared() > 0 ? Vector3.Normalize(new Vector3(d.X, 0, d.Y)) : Vector3.UnitZ;
    }

    /// <summary>The best so far: its squared distance and the distance itself (the bounds compare with it).</summary>
    private record struct Nearest(float Distance2, float Reach, float Along, int Segment, Vector2 At);

    /// <summary>Segment <paramref name="i"/>'s nearest point to <paramref name="q"/>, kept if nearer than the best so
    /// far; on a tie the earlier segment wins, whatever order the segments are looked at in.</summary>
    private void Consider(Vector2 q, int i, ref Nearest best)
    {
        var a = _points[i];
        var ab = _points[i + 1] - a;
        var len2 = ab.LengthSquared();
        var u = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
        var at = a + ab * u;
        var d = Vector2.DistanceSquared(q, at);
        if (d < best.Distance2 || d == best.Distance2 && i < best.Segment)
            best = new Nearest(d, MathF.Sqrt(d), _arc[i] + u * (_arc[i + 1] - _arc[i]), i, at);
    }

    /// <summary>On a line running toward +Z: the last segment starting at or before <paramref name="z"/> (the first if none).</summary>
    private int SegmentLevelWith(float z)
    {
        int lo = 0, hi = _points.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_points[mid].Y <= z) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private int SegmentAt(float along)
    {
        var i = 0;
        while (i + 1 < _arc.Length - 1 && _arc[i + 1] < along) i++;
        return _arc.Length == 1 ? 0 : i;
    }
}
