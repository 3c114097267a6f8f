using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Offroad.Engine.Physics;

/// <summary>Parking: a scene load takes out every static box of the old scene and the next one puts most of them back
/// (a restart or the same level again: the same obstacles at the same places; another level: boxes of the same few
/// sizes). Making and removing a Jitter body costs its island, its tree leaf and its first-contact room each time, so
/// the old scene's boxes stay in the world, untagged, through the load; a new static box of the same shape takes one
/// over and is moved to its place. What no box took is removed before the next step, so a parked body never collides.</summary>
/// <remarks>Only during <see cref="Clear"/>: a box switched off mid-level leaves the world at once, as before. Untagged,
/// a parked body has no owner, so rays (<see cref="RayAccepts"/>) and contacts pass it by.</remarks>
public sealed partial class JitterPhysicsWorld
{
    private readonly List<ParkedBody> _parked = new();
    private bool _parking;

    private readonly record struct ParkedBody(JBody Body, RigidBodyShape Shape, Vector3 Size, Vector3 Offset, Vector3 Position, Quaternion Rotation);

    private static (Vector3 Size, Vector3 Offset) BoxSignature(BoxCollider box, Vector3 scale) =>
        (Vector3.Abs(box.Size) * Vector3.Abs(scale), box.Center * scale);

    /// <summary>Keeps <paramref name="entry"/>'s static body for the next scene when it is a plain box going with a scene load.</summary>
    private bool Park(ColliderEntry entry)
    {
        if (!_parking || entry.Collider is not BoxCollider || entry.Shapes.Count != 1) return false;
        var body = entry.Static!;
        body.Tag = null;
        _parked.Add(new ParkedBody(body, entry.Shapes[0], entry.BoxSize, entry.BoxOffset, entry.LastPosition, entry.LastRotation));
        return true;
    }

    /// <summary>Gives <paramref name="entry"/> (a static box collider being built) a parked body of its box's shape, placed
    /// where its transform is; false when none fits and a body is to be made.</summary>
    private bool Claim(ColliderEntry entry)
    {
        if (entry.Collider is not BoxCollider box) return false;
        var t = box.Transform;
        var (size, offset) = BoxSignature(box, t.LossyScale);
        var position = t.Position;
        var rotation = t.Rotation;
        // Best the one that stood just there (the same level again: nothing moves), else any of the same shape. A scene
        // goes last object first, so the parked boxes are in the reverse of the order the next scene asks for them.
        var at = -1;
        for (var i = _parked.Count - 1; i >= 0 && at < 0; i--)
            if (_parked[i].Size == size && _parked[i].Offset == offset && _parked[i].Position == position && _parked[i].Rotation == rotation) at = i;
        for (var i = _parked.Count - 1; i >= 0 && at < 0; i--)
            if (_parked[i].Size == size && _parked[i].Offset == offset) at = i;
        if (at < 0) return false;
        var (jb, shape, _, _, wasAt, wasTurned) = _parked[at];
        _parked.RemoveAt(at);
        jb.Tag = entry;
        jb.Friction = Math.Max(0, box.Friction);
        jb.Restitution = Math.Clamp(box.Bounciness, 0, 1);
        entry.LastPosition = position;
        entry.LastRotation = rotation;
        entry.BoxSize = size;
        entry.BoxOffset = offset;
        // Where it stood already, the tree keeps its leaf as it is; else each of the two setters moves it in the tree.
        if (wasAt != position || wasTurned != rotation)
        {
            jb.Position = ToJ(position);
            jb.Orientation = ToJ(rotation);
        }
        entry.Shapes.Add(shape);
        entry.Static = jb;
        AddStatic(entry);
        return true;
    }

    /// <summary>Removes the parked bodies no box of the new scene took.</summary>
    private void ReleaseParked()
    {
        foreach (var p in _parked) _world.Remove(p.Body);
        _parked.Clear();
    }
}
