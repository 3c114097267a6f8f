using System.Numerics;
using Offroad.Engine;
using Raylib_cs;
using EColor = Offroad.Engine.Color;
using EMaterial = Offroad.Engine.Material;
using EMesh = Offroad.Engine.Mesh;

namespace Offroad.Desktop.Rendering;

/// <summary>Static scenery merged into one mesh per ground cell and material, so a frame draws a few dozen meshes
/// instead of one per prop, and whole cells out of view are culled at once.</summary>
/// <remarks>
/// Nothing is marked static by hand: a drawn mesh that is there in the draws that follow a scene load
/// (<see cref="SettleDraws"/>, the frames that start the scene and already allocate) is taken to be scenery (terrain,
/// props, trail markers, whatever a level adds) and merged at once. A mesh first drawn later (a panel's prop, something
/// shown mid-level) is drawn on its own and tracked by nothing, so the frame it appears in allocates nothing; neither
/// does any later frame, since batches are built only in those first draws. Its triangles are baked into world space
/// (patterns and lighting already work in world space, so the picture is the same) and split among cells of
/// <see cref="CellSize"/> metres (the first centred on the origin, where trails start) by where each triangle lies.
/// Under a rigid body the parts that keep their place on it are merged per body and material instead, and drawn with
/// the body's matrix. A member that moves, changes mesh or material, or is no longer drawn is cut out of its batch
/// (its triangles made empty on the GPU, no rebuild) and drawn on its own from then on.
/// </remarks>
internal sealed unsafe class StaticBatches : IDisposable
{
    public const int StableFrames = 20;
    /// <summary>Draws, counted from the one that first sees a new scene, in which a mesh seen for the first time is merged.</summary>
    /// <remarks>Two: a scene's objects come up in its first frame's starts (a level is switched on there), and a load made
    /// between frames is first drawn after those starts.</remarks>
    public const int SettleDraws = 2;
    public const float CellSize = 512f;

    internal sealed class Entry
    {
        public Matrix4x4 World;
        public int Stable;
        /// <summary>It moved (or changed, or vanished) after it had settled: drawn on its own for good.</summary>
        public bool Moved;
        public long SeenFrame;
        public EMesh? Mesh;
        public EMaterial? Material;
        /// <summary>What of the material a batch bakes in; a material changed in place (a lamp that lights) cuts it out.</summary>
        public (EColor, float, float, SurfacePattern) Look;
        /// <summary>What its batch is drawn relative to: the world (none) or its rigid body.</summary>
        public GameObject? Anchor;
        /// <summary>Its triangles in batches (a big mesh, the terrain, spans many cells); empty when drawn alone.</summary>
        public readonly List<Span> Spans = new();
    }

    /// <summary>A run of a member's triangles inside a batch, in the batch's triangle order.</summary>
    internal readonly record struct Span(Batch Batch, int FirstTriangle, int Triangles);

    internal sealed class Batch
    {
        public (int X, int Z, EMaterial Material, GameObject? Anchor) Key;
        /// <summary>Where the batch is drawn: identity for the world's scenery, its body's world matrix otherwise.</summary>
        public Matrix4x4 World = Matrix4x4.Identity;
        public GpuMesh Gpu = null!;
        public readonly List<Entry> Members = new();
        public int Live;
        public int Seen;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new();
    private readonly List<Batch> _batches = new();
    private readonly List<MeshRenderer> _pending = new();
    /// <summary>Zeros as wide as the largest span, written over a span's indices to cut it out.</summary>
    private ushort[] _zeros = [];
    private long _frame;
    private int _settleLeft = SettleDraws;
    private bool _settling;

    /// <summary>Off, every mesh is drawn on its own (as before batching); switching starts over with nothing merged.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Dispose();
            SceneLoaded();
        }
    }

    private bool _enabled = true;
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>A new scene is up: the next <see cref="SettleDraws"/> draws take what they see for the first time as scenery.</summary>
    public void SceneLoaded() => _settleLeft = SettleDraws;

    public void BeginFrame(long frame)
    {
        _frame = frame;
        _settling = _settleLeft > 0;
        if (_settling) _settleLeft--;
        for (var i = 0; i < _batches.Count; i++) _batches[i].Seen = 0;
    }

    /// <summary>True when <paramref name="r"/> is drawn as part of a batch this frame (the caller skips it).</summary>
    /// <param name="world">Its matrix relative to <paramref name="body"/> (the topmost rigid body above it, if any), else its
    /// world matrix.</param>
    public bool Absorbs(MeshRenderer r, in Matrix4x4 world, GameObject? body, in Matrix4x4 bodyWorld)
    {
        if (!Enabled) return false;
        if (!_entries.TryGetValue(r, out var e))
        {
            if (!_settling) return false;
            // Counts as settled at once: merged at the end of this draw.
            e = new Entry { World = world, Mesh = r.Mesh, Material = r.Material, Look = LookOf(r.Material), Anchor = body, Stable = StableFrames - 1 };
            _entries[r] = e;
        }
        e.SeenFrame = _frame;
        var same = e.World == world && ReferenceEquals(e.Anchor, body) && ReferenceEquals(e.Mesh, r.Mesh)
            && ReferenceEquals(e.Material, r.Material) && e.Look == LookOf(r.Material);
        if (e.Spans.Count > 0)
        {
            if (same)
            {
                foreach (var span in e.Spans)
                {
                    span.Batch.Seen++;
                    span.Batch.World = bodyWorld;
                }
                return true;
            }
            CutOut(e);
            return false;
        }
        if (e.Moved) return false;
        if (same)
        {
            if (e.Stable < StableFrames && ++e.Stable == StableFrames && Batchable(r)) _pending.Add(r);
            return false;
        }
        if (e.Stable >= StableFrames) e.Moved = true; // it had settled once and moved again: leave it dynamic
        e.World = world;
        e.Anchor = body;
        e.Mesh = r.Mesh;
        e.Material = r.Material;
        e.Look = LookOf(r.Material);
        e.Stable = 0;
        return false;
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

    /// <summary>After every renderer was offered: members not drawn this frame are cut out, what became stable is merged.</summary>
    public void EndFrame()
    {
        if (!_enabled) return;
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Seen == b.Live) continue;
            for (var m = 0; m < b.Members.Count; m++)
            {
                var e = b.Members[m];
                if (e.Spans.Count > 0 && e.SeenFrame != _frame) CutOut(e);
            }
        }
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            if (_batches[i].Live > 0) continue;
            _batches[i].Gpu.Unload();
            _batches.RemoveAt(i);
        }
        if (_pending.Count > 0) Build();
    }

    /// <summary>Empties a member's triangles in its batches (degenerate, so the GPU draws nothing of them) and leaves it
    /// to be drawn on its own.</summary>
    private void CutOut(Entry e)
    {
        Rlgl.DisableVertexArray(); // the index buffers are bound below; no vertex array may take the binding
        foreach (var span in e.Spans)
        {
            span.Batch.Live--;
            var gpu = span.Batch.Gpu;
            var first = gpu.ChunkFirstTriangle;
            for (var k = 0; k < gpu.Chunks.Length; k++)
            {
                var from = Math.Max(span.FirstTriangle, first[k]);
                var to = Math.Min(span.FirstTriangle + span.Triangles, first[k] + gpu.Chunks[k].TriangleCount);
                if (to <= from) continue;
                fixed (ushort* zeros = _zeros)
                    Rlgl.UpdateVertexBufferElements(gpu.Chunks[k].VboId[IndexBuffer], zeros, (to - from) * 3 * sizeof(ushort),
                        (from - first[k]) * 3 * sizeof(ushort));
            }
        }
        e.Spans.Clear();
        e.Moved = true;
    }

    /// <summary>raylib's slot of a mesh's index buffer among its buffer ids.</summary>
    private const int IndexBuffer = 6;

    /// <summary>Merges the renderers that have become stable into new batches.</summary>
    private void Build()
    {
        var groups = new Dictionary<(int, int, EMaterial, GameObject?), Builder>();
        foreach (var r in _pending)
        {
            var e = _entries[r];
            if (e.Spans.Count > 0 || e.Moved || r.Mesh == null) continue;
            AddTriangles(groups, r, e);
        }
        _pending.Clear();
        foreach (var (key, builder) in groups)
        {
            if (builder.Indices.Count < 3) continue;
            var mesh = new EMesh($"static {key.Item1},{key.Item2} {key.Item3.Name} {key.Item4?.Name}", builder.Vertices.ToArray(),
                builder.Normals.ToArray(), builder.Indices.ToArray(), builder.AnyColours ? builder.Colours.ToArray() : null);
            var batch = new Batch { Key = key, Gpu = GpuMesh.Upload(mesh, builder.Looks.Count > 0 ? builder.Looks.ToArray() : null) };
            foreach (var (e, first, count) in builder.Runs)
            {
                if (!batch.Members.Contains(e))
                {
                    batch.Members.Add(e);
                    batch.Live++;
                }
                e.Spans.Add(new Span(batch, first, count));
                if (_zeros.Length < count * 3) _zeros = new ushort[count * 3];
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
        /// <summary>Each member's run of triangles here, in order: (member, first triangle, triangles).</summary>
        public readonly List<(Entry, int, int)> Runs = new();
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
            // A member's triangles are added one member at a time, so they make one run per batch, unbroken.
            var triangle = g.Indices.Count / 3;
            if (g.MemberStamp != member)
            {
                g.MemberStamp = member;
                g.Runs.Add((e, triangle, 0));
            }
            var run = g.Runs[^1];
            g.Runs[^1] = (run.Item1, run.Item2, run.Item3 + 1);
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
        // Removing while enumerating is allowed for a dictionary; a list of the stale ones would grow (allocate) in a frame.
        foreach (var (r, e) in _entries)
            if (_frame - e.SeenFrame >= frames && e.Spans.Count == 0) _entries.Remove(r);
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Gpu.Unload();
        _batches.Clear();
        _entries.Clear();
        _pending.Clear();
    }
}
