using System.Numerics;

namespace Offroad.Game;

/// <summary>Keeps a hit obstacle out of the vehicle. A crate or a barrel (light, and as tall as the bonnet) is knocked
/// aside at the hit, sliding off the vehicle's path over a fifth of a second, so it never stays pressed against the
/// nose where the chase camera draws it over the bonnet; and any obstacle the body has gone well into (a rock the
/// wheels, which are rays and not solids, have climbed) is pushed out sideways, for a few seconds after the contact.</summary>
/// <remarks>Footprints are boxes on the ground plane (the vehicle's body, the obstacle's collider), tested on their
/// four axes; heights matter only as far as the two must overlap in height too. Allocation-free.</remarks>
public sealed class ObstacleShove : Behaviour
{
    /// <summary>The vehicle body's size, metres (its model's box: bumpers and all).</summary>
    public Vector3 BodySize = new(1.8f, 1f, 3.8f);
    /// <summary>Seconds after a contact the obstacle is watched.</summary>
    public const float WatchSeconds = 3f;
    /// <summary>Gap left between the two once pushed apart, metres.</summary>
    public const float Gap = 0.12f;
    /// <summary>Clearance a knocked crate or barrel ends at beside the vehicle's path, metres, and how far it also
    /// goes on ahead.</summary>
    public const float KnockClear = 0.6f, KnockAhead = 0.8f;
    public const float KnockSeconds = 0.2f;

    private const int Slots = 4;
    private readonly GameObject?[] _watched = new GameObject?[Slots];
    private readonly float[] _until = new float[Slots];
    private readonly GameObject?[] _sliding = new GameObject?[Slots];
    private readonly Vector3[] _slideLeft = new Vector3[Slots];
    private readonly float[] _slideTime = new float[Slots];
    private float _now;

    /// <summary>Obstacles pushed out or knocked aside so far this visit.</summary>
    public int Shoves { get; private set; }

    /// <summary>Crates and barrels are knocked aside; rocks and logs hold.</summary>
    public static bool Knockable(GameObject o) =>
        o.Name.StartsWith("Crate", StringComparison.Ordinal) || o.Name.StartsWith("Barrel", StringComparison.Ordinal);

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.GameObject;
        if (o.Tag != "hurdle") return;
        var slot = 0;
        for (var i = 0; i < Slots; i++)
        {
            if (_watched[i] == o) { slot = i; break; }
            if (_until[i] < _until[slot]) slot = i;
        }
        _watched[slot] = o;
        _until[slot] = _now + WatchSeconds;
        if (Knockable(o)) Knock(o);
        else PushOut(o);
    }

    /// <summary>Starts <paramref name="o"/> sliding off the vehicle's path: sideways, to the side its centre is on,
    /// until its footprint clears the body's, and on a little ahead.</summary>
    private void Knock(GameObject o)
    {
        for (var i = 0; i < Slots; i++)
            if (_sliding[i] == o) return;
        Depth(o, out var d, out var cr, out var cf, out var a, out var b);
        if (cr == Vector2.Zero) return;
        var across = MathF.Max(0, Overlap(cr, d, cr, cf, a, b)) + KnockClear;
        var side = Vector2.Dot(d, cr) >= 0 ? cr : -cr;
        var move = side * across + cf * KnockAhead;
        var slot = 0;
        for (var i = 0; i < Slots; i++)
            if (_sliding[i] == null) { slot = i; break; }
        _sliding[slot] = o;
        _slideLeft[slot] = new Vector3(move.X, 0, move.Y);
        _slideTime[slot] = KnockSeconds;
        Shoves++;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        _now += dt;
        for (var i = 0; i < Slots; i++)
        {
            var o = _sliding[i];
            if (o == null) continue;
            if (o.IsDestroyed) { _sliding[i] = null; continue; }
            // An even share of what is left each step, the last step taking the rest.
            var share = _slideTime[i] <= dt ? 1f : dt / _slideTime[i];
            var step = _slideLeft[i] * share;
            o.Transform.Position += step;
            _slideLeft[i] -= step;
            _slideTime[i] -= dt;
            if (share >= 1f) _sliding[i] = null;
        }
        for (var i = 0; i < Slots; i++)
        {
            var o = _watched[i];
            if (o == null) continue;
            if (_now > _until[i] || o.IsDestroyed) { _watched[i] = null; continue; }
            PushOut(o);
        }
    }

    /// <summary>Pushes <paramref name="o"/> out of the vehicle's footprint if the body is well into it; says whether it did.</summary>
    public bool PushOut(GameObject o)
    {
        var depth = Depth(o, out var d, out var cr, out var cf, out var a, out var b);
        // A touch (the body against the obstacle's face) is the physics' own business; only an obstacle the body is
        // well into is moved, and then sideways, off the vehicle's path, so it is not met again at once.
        if (depth < Inside) return false;
        var across = Overlap(cr, d, cr, cf, a, b) + Gap;
        var side = Vector2.Dot(d, cr) >= 0 ? cr : -cr;
        var move = side * across;
        o.Transform.Position += new Vector3(move.X, 0, move.Y);
        Shoves++;
        return true;
    }

    /// <summary>How far, metres, <paramref name="o"/>'s footprint reaches into the vehicle's body (its overlap along
    /// the axis of least overlap); 0 or less when they are apart, in plan or in height.</summary>
    public float Depth(GameObject o) => Depth(o, out _, out _, out _, out _, out _);

    private float Depth(GameObject o, out Vector2 d, out Vector2 cr, out Vector2 cf, out Vector2 a, out Vector2 b)
    {
        d = cr = cf = a = b = Vector2.Zero;
        var box = o.GetComponent<BoxCollider>();
        if (box == null) return 0;
        var car = Transform;
        var ot = o.Transform;
        var centre = ot.TransformPoint(box.Center);
        var size = box.Size * ot.LossyScale;
        // The obstacle's extent along the world's up, from its turned box.
        var ox = ot.Right * (size.X / 2);
        var oy = ot.Up * (size.Y / 2);
        var oz = ot.Forward * (size.Z / 2);
        var oHalfUp = MathF.Abs(ox.Y) + MathF.Abs(oy.Y) + MathF.Abs(oz.Y);
        var cHalfUp = MathF.Abs(car.Right.Y) * BodySize.X / 2 + MathF.Abs(car.Up.Y) * BodySize.Y / 2 + MathF.Abs(car.Forward.Y) * BodySize.Z / 2;
        var vertical = oHalfUp + cHalfUp - MathF.Abs(centre.Y - car.Position.Y);
        if (vertical <= 0) return vertical;

        cf = Flat(car.Forward);
        cr = new Vector2(cf.Y, -cf.X);
        // The obstacle's footprint: of its three axes, the two lying flattest on the ground span it.
        a = Flat3(ox);
        b = Flat3(oz);
        if (Flat3(oy).LengthSquared() > MathF.Min(a.LengthSquared(), b.LengthSquared()))
        {
            if (a.LengthSquared() < b.LengthSquared()) a = Flat3(oy); else b = Flat3(oy);
        }
        d = new Vector2(centre.X - car.Position.X, centre.Z - car.Position.Z);
        var best = MathF.Min(Overlap(cr, d, cr, cf, a, b), Overlap(cf, d, cr, cf, a, b));
        best = MathF.Min(best, Overlap(Norm(a), d, cr, cf, a, b));
        best = MathF.Min(best, Overlap(Norm(b), d, cr, cf, a, b));
        return best;
    }

    /// <summary>Metres the two footprints overlap along <paramref name="n"/> (negative: apart).</summary>
    private float Overlap(Vector2 n, Vector2 d, Vector2 cr, Vector2 cf, Vector2 a, Vector2 b)
    {
        if (n.LengthSquared() < 0.5f) return float.MaxValue;
        var rc = MathF.Abs(Vector2.Dot(cr, n)) * BodySize.X / 2 + MathF.Abs(Vector2.Dot(cf, n)) * BodySize.Z / 2;
        var ro = MathF.Abs(Vector2.Dot(a, n)) + MathF.Abs(Vector2.Dot(b, n));
        return rc + ro - MathF.Abs(Vector2.Dot(d, n));
    }

    /// <summary>Overlap, metres, from which an obstacle counts as inside the body rather than touching it.</summary>
    public const float Inside = 0.25f;

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
    }

    private static Vector2 Flat3(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Norm(Vector2 v) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.Zero;
}
