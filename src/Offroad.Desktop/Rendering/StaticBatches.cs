using System.Numerics;
using Offroad.Engine;
using EColor = Offroad.Engine.Color;
using EMaterial = Offroad.Engine.Material;
using EMesh = Offroad.Engine.Mesh;

namespace Offroad.Desktop.Rendering;

/// <summary>Static scenery merged into one mesh per ground cell and material, so a frame draws a few dozen meshes
/// instead of one per prop, and whole cells out of view are culled at once.</summary>
/// <remarks>
/// Nothing is marked static by hand: a drawn mesh that sits where it is for <see cref="StableFrames"/> frames, under
/// no rigid body, is taken to be scenery (terrain, props, trail markers, whatever a level adds). Its triangles are
/// baked into world space (patterns and lighting already work in world space, so the picture is the same) and
/// split among cells of <see cref="CellSize"/> metres (the first centred on the origin, where trails start) by where each
/// triangle lies. A member that moves, changes mesh
/// or material, or is no longer drawn dissolves its batch; the rest of that batch is merged again, and the one that
/// moved is drawn on its own from then on, so a thing that moves once is never merged again.
/// Allocation happens only when batches are built (a few frames after a load), never in a steady frame.
/// </remarks>
internal sealed class StaticBatches : IDisposable
{
    public const int StableFrames = 20;
    public const float CellSize = 512f;

    internal sealed class Entry
    {
        public Matrix4x4 World;
        public int Stable;
        public bool Moved;
        public long SeenFrame;
        public EMesh? Mesh;
        public EMaterial? Material;
        /// <summary>What of the material a batch bakes in; a material changed in place (a lamp that lights) dissolves it.</summary>
        public (EColor, float, float, SurfacePattern) Look;
        /// <summary>What its batch is drawn relative to: the world (none), its rigid body, or at level 1 its parent.</summary>
        public GameObject? Anchor;
        public int Level;
        /// <summary>The batches its triangles went into (a big mesh, the terrain, spans many cells); empty when drawn alone.</summary>
        public readonly List<Batch> Batches = new();

        public bool InLiveBatches
        {
            get
            {
                if (Batches.Count == 0) return false;
                foreach (var b in Batches)
                    if (b.Dead) return false;
                return true;
            }
        }
    }

    internal sealed class Batch
    {
        public readonly List<MeshRenderer> Members = new();
        public (int X, int Z, EMaterial Material, GameObject? Anchor) Key;
        /// <summary>Where the batch is drawn: identity for the world's scenery, its anchor's world matrix otherwise.</summary>
        public Matrix4x4 World = Matrix4x4.Identity;
        public GpuMesh Gpu = null!;
        public int Seen;
        public long SeenFrame;
        public bool Dead;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new();
    private readonly List<Batch> _batches = new();
    private readonly List<MeshRenderer> _pending = new();
    private readonly List<MeshRenderer> _stale = new();
    private readonly List<Batch> _dying = new();
    private long _frame;

    public bool Enabled { get; set; } = true;
    public IReadOnlyList<Batch> Batches => _batches;

    public void BeginFrame(long frame)
    {
        _frame = frame;
        for (var i = 0; i < _batches.Count; i++) _batches[i].Seen = 0;
    }

    /// <summary>True when <paramref name="r"/> is drawn as part of a batch this frame (the caller skips it).</summary>
    /// <param name="world">Its matrix relative to <paramref name="body"/> (the topmost rigid body above it, if any), else its
    /// world matrix: the parts of a vehicle that keep their place on it are merged and drawn with the body's matrix.</param>
    /// <param name="local">Its matrix relative to its parent: a part that moves on the body (a wheel) is tried again at that
    /// level, merged with its siblings under the same moving parent and drawn with the parent's matrix.</param>
    public bool Absorbs(MeshRenderer r, in Matrix4x4 world, GameObject? body, in Matrix4x4 bodyWorld,
        GameObject? parent, in Matrix4x4 local, in Matrix4x4 parentWorld)
    {
        if (!Enabled) return false;
        if (!_entries.TryGetValue(r, out var e))
        {
            e = new Entry { World = world, Mesh = r.Mesh, Material = r.Material, Look = LookOf(r.Material), Anchor = body };
            _entries[r] = e;
        }
        e.SeenFrame = _frame;
        var onParent = e.Level == 1;
        ref readonly var m = ref onParent ? ref local : ref world;
        var anchor = onParent ? parent : body;
        var same = e.World == m && ReferenceEquals(e.Anchor, anchor) && ReferenceEquals(e.Mesh, r.Mesh)
            && ReferenceEquals(e.Material, r.Material) && e.Look == LookOf(r.Material);
        if (e.InLiveBatches)
        {
            if (same)
            {
                var at = onParent ? parentWorld : bodyWorld;
                foreach (var b in e.Batches)
                {
                    b.Seen++;
                    b.SeenFrame = _frame;
                    b.World = at;
                }
                return true;
            }
            Demote(e, parent, local);
        }
        else if (!same && e.Stable >= StableFrames)
        {
            Demote(e, parent, local); // it had settled once and moved again
        }
        foreach (var b in e.Batches) Kill(b);
        e.Batches.Clear();
        if (e.Moved) return false;
        if (same)
        {
            if (e.Stable < StableFrames && ++e.Stable == StableFrames && Batchable(r)) _pending.Add(r);
        }
        else if (e.Level == (onParent ? 1 : 0))
        {
            e.World = m;
            e.Anchor = anchor;
            e.Mesh = r.Mesh;
            e.Material = r.Material;
            e.Look = LookOf(r.Material);
            e.Stable = 0;
        }
        return false;
    }

    /// <summary>A member that moved: from the world or its body down to its parent, and from there to drawn alone for good.</summary>
    private static void Demote(Entry e, GameObject? parent, in Matrix4x4 local)
    {
        e.Stable = 0;
        if (e.Level == 0 && parent != null)
        {
            e.Level = 1;
            e.World = local;
            e.Anchor = parent;
        }
        else e.Moved = true;
    }

    private static (EColor, float, float, SurfacePattern) LookOf(EMaterial? m) =>
        m == null ? default : (m.Color, m.Emission, m.Shininess, m.Pattern);

    private static bool Batchable(MeshRenderer r) =>
        r.Material is { } m && m.Color.A == 255 && !SeeThroughColours(r.Mesh!);

    private static bool SeeThroughColours(EMesh m)
    {
        if (m.Colors == null) return false;
        foreach (var c in m.Colors)
            if (c.A < 255) return true;
        return false;
    }

    /// <summary>After every renderer was offered: batches missing a member are dissolved, and what became stable is merged.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (!b.Dead && b.Seen != b.Members.Count) Kill(b);
        }
        if (_dying.Count > 0)
        {
            for (var d = 0; d < _dying.Count; d++)
                foreach (var m in _dying[d].Members)
                    if (_entries.TryGetValue(m, out var e) && e.Batches.Count > 0)
                    {
                        // Its other batches go too; if it is still there and unmoved it is merged again.
                        foreach (var other in e.Batches) Kill(other);
                        e.Batches.Clear();
                        if (!e.Moved && e.SeenFrame == _frame && e.Stable >= StableFrames) _pending.Add(m);
                    }
            _dying.Clear();
            _batches.RemoveAll(b => b.Dead);
        }
        if (_pending.Count > 0) Build();
    }

    /// <summary>Marks a member as being merged during <see cref="Build"/>.</summary>
    private static readonly Batch Placeholder = new() { Dead = true };

    private void Kill(Batch b)
    {
        if (b.Dead) return;
        b.Dead = true;
        b.Gpu.Unload();
        _dying.Add(b);
    }

    /// <summary>Merges the pending renderers, together with the batches of the cells and materials they fall in.</summary>
    private void Build()
    {
        var groups = new Dictionary<(int, int, EMaterial, GameObject?), Builder>();
        foreach (var r in _pending)
        {
            var e = _entries[r];
            if (e.Batches.Count > 0 || r.Mesh == null) continue;
            e.Batches.Add(Placeholder);
            AddTriangles(groups, r, e);
        }
        // A cell and material that already has a batch is rebuilt with the newcomers in it, and so is every other
        // batch of the members it held (their triangles are all added again).
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var b in _batches)
            {
                if (b.Dead || !groups.ContainsKey(b.Key)) continue;
                changed = true;
                foreach (var m in b.Members)
                    if (_entries.TryGetValue(m, out var e) && !e.Batches.Contains(Placeholder))
                    {
                        foreach (var other in e.Batches) Kill(other);
                        e.Batches.Clear();
                        e.Batches.Add(Placeholder);
                        AddTriangles(groups, m, e);
                    }
                Kill(b);
            }
        }
        _dying.Clear();
        foreach (var r in _entries.Values) r.Batches.Remove(Placeholder);
        _batches.RemoveAll(b => b.Dead);
        _pending.Clear();
        foreach (var (key, builder) in groups)
        {
            if (builder.Indices.Count < 3) continue;
            var mesh = new EMesh($"static {key.Item1},{key.Item2} {key.Item3.Name} {key.Item4?.Name}", builder.Vertices.ToArray(), builder.Normals.ToArray(),
                builder.Indices.ToArray(), builder.AnyColours ? builder.Colours.ToArray() : null);
            var batch = new Batch { Key = key, Gpu = GpuMesh.Upload(mesh, builder.Looks.Count > 0 ? builder.Looks.ToArray() : null), SeenFrame = _frame };
            foreach (var m in builder.Members)
            {
                batch.Members.Add(m);
                _entries[m].Batches.Add(batch);
            }
            _batches.Add(batch);
        }
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<EColor> Colours = new();
        public readonly List<Vector2> Looks = new();
        public readonly List<int> Indices = new();
        public readonly List<MeshRenderer> Members = new();
        public bool AnyColours;
        /// <summary>Which member last mapped vertices here, so a member's shared vertices are copied once per cell.</summary>
        public int MemberStamp = -1;
    }

    private int _memberCounter;
    private static readonly EMaterial Plain = new("plain", EColor.White);

    /// <summary>Each triangle goes to the cell its centre lies in; vertices are copied in world space, once per cell.</summary>
    private void AddTriangles(Dictionary<(int, int, EMaterial, GameObject?), Builder> groups, MeshRenderer r, Entry e)
    {
        var mesh = r.Mesh!;
        var own = r.Material!;
        // Plain materials share one batch: the colour goes into the vertices, which the lit shader multiplies with the
        // (white) material colour, the same product it forms for a mesh drawn alone; emission and shininess go in as a
        // second texture coordinate, which the shader adds to the (zero) material values.
        var plain = own.Pattern == SurfacePattern.Plain;
        var material = plain ? Plain : own;
        var world = e.World;
        if (!Matrix4x4.Invert(world, out var inv)) return;
        var normalMatrix = Matrix4x4.Transpose(inv);
        var verts = mesh.Vertices;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : null;
        var colours = mesh.Colors != null && mesh.Colors.Length == verts.Length ? mesh.Colors : null;
        var worldPos = new Vector3[verts.Length];
        for (var i = 0; i < verts.Length; i++) worldPos[i] = Vector3.Transform(verts[i], world);
        var mapped = new int[verts.Length];
        var mappedIn = new Builder?[verts.Length];
        var member = ++_memberCounter;
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            var centre = (worldPos[a] + worldPos[b] + worldPos[c]) / 3;
            // A body's parts move with it: one batch per material, whatever cell they are in now.
            var key = e.Anchor != null ? (0, 0, material, e.Anchor)
                : ((int)MathF.Floor(centre.X / CellSize + 0.5f), (int)MathF.Floor(centre.Z / CellSize + 0.5f), material, (GameObject?)null);
            if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Builder();
            if (g.MemberStamp != member)
            {
                g.MemberStamp = member;
                g.Members.Add(r);
            }
            g.Indices.Add(Map(g, a));
            g.Indices.Add(Map(g, b));
            g.Indices.Add(Map(g, c));
        }

        int Map(Builder g, int v)
        {
            if (ReferenceEquals(mappedIn[v], g)) return mapped[v];
            mappedIn[v] = g;
            mapped[v] = g.Vertices.Count;
            g.Vertices.Add(worldPos[v]);
            var n = normals != null ? Vector3.TransformNormal(normals[v], normalMatrix) : Vector3.UnitY;
            g.Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            if ((colours != null || plain) && !g.AnyColours)
            {
                g.AnyColours = true;
                for (var i = g.Colours.Count; i < g.Vertices.Count - 1; i++) g.Colours.Add(EColor.White);
            }
            if (plain) g.Looks.Add(new Vector2(own.Emission, own.Shininess));
            else if (g.Looks.Count > 0) g.Looks.Add(Vector2.Zero);
            if (g.AnyColours)
            {
                var c = colours != null ? colours[v] : EColor.White;
                if (plain) c = new EColor((byte)((c.R * own.Color.R + 127) / 255), (byte)((c.G * own.Color.G + 127) / 255),
                    (byte)((c.B * own.Color.B + 127) / 255), c.A);
                g.Colours.Add(c);
            }
            return mapped[v];
        }
    }

    /// <summary>Forgets renderers not drawn for <paramref name="frames"/> frames (their scene was left).</summary>
    public void Sweep(long frames)
    {
        _stale.Clear();
        foreach (var (r, e) in _entries)
            if (_frame - e.SeenFrame >= frames && e.Batches.Count == 0) _stale.Add(r);
        foreach (var r in _stale) _entries.Remove(r);
    }

    /// <summary>Keeps batches of a scene under an opaque panel from dissolving: their members are not walked then.</summary>
    public void KeepAlive()
    {
        foreach (var e in _entries.Values) e.SeenFrame = _frame;
    }

    public void Dispose()
    {
        foreach (var b in _batches)
            if (!b.Dead) b.Gpu.Unload();
        _batches.Clear();
        _entries.Clear();
    }
}
