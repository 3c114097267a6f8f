using System.Numerics;
using Raylib_cs;
using EColor = Offroad.Engine.Core.Color;
using EMaterial = Offroad.Engine.Rendering.Material;
using EMesh = Offroad.Engine.Rendering.Mesh;

namespace Offroad.Desktop.Rendering;

/// <summary>Static scenery merged into one mesh per material, and the rigid parts of whatever moves into one mesh per
/// moving object and material, so a frame draws a couple of dozen meshes instead of one per prop; the scenery's meshes
/// are cut into square tiles, and only the tiles in view are drawn, near to far, in the same one draw call.</summary>
/// <remarks>
/// Nothing is marked static by hand: a drawn mesh that is there in the draws that follow a scene load
/// (<see cref="SettleDraws"/>, the frames that start the scene and already allocate) is taken to be scenery (terrain,
/// props, trail markers, whatever a level adds) and merged at once. A mesh first drawn later (a panel's prop, something
/// shown mid-level) is drawn on its own and tracked by nothing, and no batch is built after those draws, so no frame of
/// a level allocates here. Its triangles are baked into world space
/// (patterns and lighting already work in world space, so the picture is the same) and sorted into tiles of
/// <see cref="TileSize"/> metres (the first centred on the origin, where trails start) by where each triangle lies.
/// Each frame the tiles in view are written, nearest first, into the batch's index buffer (only when that list changed
/// since the last frame), so land behind the camera or beside the view costs nothing, and near land hides far land
/// before the lit shader runs for it.
/// Under a rigid body the parts that keep their place on it are merged per body and material instead, and drawn with
/// the body's matrix; a part under the body that hangs from a parent of its own (a wheel's tyre, rim and spokes on the
/// wheel, which spins) is merged per parent instead, and drawn with the parent's matrix.
/// A member that moves, changes mesh or material, or is no longer drawn is cut out of its batch (its triangles made
/// empty, no rebuild) and drawn on its own from then on.
/// </remarks>
internal sealed unsafe class StaticBatches : IDisposable
{
    public const int StableFrames = 20;
    /// <summary>Draws, counted from the one that first sees a new scene, in which a mesh seen for the first time is merged.</summary>
    /// <remarks>Two: a scene's objects come up in its first frame's starts (a level is switched on there), and a load made
    /// between frames is first drawn after those starts.</remarks>
    public const int SettleDraws = 2;
    /// <summary>Side of a scenery tile, metres: 41 by 41 cells of the land's grid, 4 by 4 of the far land's; five tiles
    /// to a <see cref="CellSize"/>.</summary>
    public const float TileSize = CellSize / 5;
    /// <summary>Scenery fades into the fog and ends by cells this wide (the first centred on the origin, where trails start),
    /// as it did when each cell was a batch of its own: a cell that lies wholly beyond the fog's end is left out and shows the
    /// sky, while one that reaches into the fog is drawn to the far plane, fog-coloured.</summary>
    public const float CellSize = 512f;

    /// <summary>Where a drawn renderer is this frame, against each thing it may be merged on.</summary>
    internal struct Placement
    {
        /// <summary>Relative to <see cref="Body"/> (the topmost rigid body above it) when there is one, else in the world.</summary>
        public Matrix4x4 Relative;
        public GameObject? Body;
        public Matrix4x4 BodyWorld;
        /// <summary>Relative to its object's parent (its object's own local matrix), and that parent.</summary>
        public Matrix4x4 Local;
        public GameObject? Parent;
        public Matrix4x4 ParentWorld;
    }

    /// <summary>One way of merging a member: on its body (or the world), or on its parent.</summary>
    internal struct Track
    {
        public Matrix4x4 Matrix;
        public GameObject? Anchor;
        public int Stable;
        /// <summary>It moved (or changed, or vanished) after it had settled here: never merged here again.</summary>
        public bool Dead;
    }

    internal sealed class Entry
    {
        /// <summary>Merged on its body or in the world (<see cref="OnParent"/> false), else on its parent.</summary>
        public Track Main, Local;
        public bool OnParent;
        /// <summary>Waiting in the list of members for the next build.</summary>
        public bool Queued;
        public bool Batchable;
        public long SeenFrame;
        public EMesh? Mesh;
        public EMaterial? Material;
        /// <summary>What of the material a batch bakes in; a material changed in place (a lamp that lights) cuts it out.
        /// A plain see-through material's alpha is not part of it: the batch follows it.</summary>
        public (EColor, float, float, SurfacePattern, bool) Look;
        /// <summary>Its triangles in batches (a big mesh, the terrain, spans many tiles); empty when drawn alone.</summary>
        public readonly List<Span> Spans = new();
    }

    /// <summary>A run of a member's triangles inside a batch, in the batch's triangle order.</summary>
    internal readonly record struct Span(Batch Batch, int FirstTriangle, int Triangles);

    /// <summary>A square of scenery inside one chunk of a batch: a run of the chunk's triangles, their bounds, and the
    /// bounds of the batch's triangles in the same cell.</summary>
    internal readonly record struct Tile(int Chunk, int FirstTriangle, int Triangles, Vector3 Centre, float Radius, Vector3 CellCentre,
        float CellRadius);

    internal sealed class Batch
    {
        public (EMaterial Material, GameObject? Anchor) Key;
        /// <summary>What it is drawn with: the members' material, the shared plain one, or its own plain see-through one.</summary>
        public EMaterial Material = null!;
        /// <summary>Where the batch is drawn: identity for the world's scenery, its body's or parent's world matrix otherwise.</summary>
        public Matrix4x4 World = Matrix4x4.Identity;
        public GpuMesh Gpu = null!;
        public readonly List<Entry> Members = new();
        public int Live;
        public int Seen;
        /// <summary>The frame a member last set <see cref="Material"/>'s alpha (plain see-through batches).</summary>
        public long AlphaFrame;
        /// <summary>World scenery only: its tiles, and per frame those in view (nearest first) and the triangles each chunk
        /// draws of them.</summary>
        public Tile[] Tiles = [];
        public int[] Visible = [];
        public float[] VisibleKeys = [];
        public int VisibleCount;
        public int[] Drawn = [];
        public int[] Uploaded = [];
        public int UploadedCount = -1;
        public ushort[] Scratch = [];
        public bool Tiled => Tiles.Length > 0;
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
    public bool Absorbs(MeshRenderer r, in Placement p)
    {
        if (!Enabled) return false;
        // Under its body or parentless, its parent is nothing more to merge on than what the main track has.
        var parent = p.Parent != null && !ReferenceEquals(p.Parent, p.Body) ? p.Parent : null;
        if (!_entries.TryGetValue(r, out var e))
        {
            if (!_settling) return false;
            // Counts as settled at once, merged at the end of this draw: on its parent when it hangs from one under a body
            // (a wheel's parts, which will spin with the wheel), else on its body or in the world.
            e = new Entry { Mesh = r.Mesh, Material = r.Material, Look = LookOf(r.Material), Batchable = Batchable(r) };
            var onParent = parent != null && p.Body != null;
            e.Main.Matrix = p.Relative;
            e.Main.Anchor = p.Body;
            e.Main.Stable = StableFrames - 1;
            e.Main.Dead = onParent;
            e.Local.Matrix = p.Local;
            e.Local.Anchor = parent;
            e.Local.Stable = StableFrames - 1;
            e.Local.Dead = !onParent;
            _entries[r] = e;
        }
        e.SeenFrame = _frame;
        var sameLook = ReferenceEquals(e.Mesh, r.Mesh) && ReferenceEquals(e.Material, r.Material) && e.Look == LookOf(r.Material);
        if (e.Spans.Count > 0)
        {
            var same = sameLook && (e.OnParent
                ? e.Local.Matrix == p.Local && ReferenceEquals(e.Local.Anchor, parent)
                : e.Main.Matrix == p.Relative && ReferenceEquals(e.Main.Anchor, p.Body));
            var batch = e.Spans[0].Batch;
            if (same && batch.Material != batch.Key.Material)
            {
                // A plain see-through batch takes its members' alpha (a ghost fades as one); a member that disagrees with
                // the first one seen this frame leaves.
                var alpha = r.Material!.Color.A;
                if (batch.AlphaFrame != _frame)
                {
                    batch.AlphaFrame = _frame;
                    batch.Material.Color = batch.Material.Color.WithAlpha(alpha);
                }
                else same = batch.Material.Color.A == alpha;
            }
            if (same)
            {
                var world = e.OnParent ? p.ParentWorld : p.BodyWorld;
                foreach (var span in e.Spans)
                {
                    span.Batch.Seen++;
                    span.Batch.World = world;
                }
                return true;
            }
            CutOut(e);
            return false;
        }
        if (!sameLook)
        {
            // Another mesh or material: whatever had settled is over.
            if (e.Main.Stable >= StableFrames) e.Main.Dead = true;
            if (e.Local.Stable >= StableFrames) e.Local.Dead = true;
            e.Main.Stable = e.Local.Stable = 0;
            e.Mesh = r.Mesh;
            e.Material = r.Material;
            e.Look = LookOf(r.Material);
            e.Batchable = Batchable(r);
        }
        Settle(ref e.Main, p.Relative, p.Body);
        Settle(ref e.Local, p.Local, parent);
        // Batches are built only in the draws after a load: a later build would allocate in a frame of the level.
        if (e.Queued || !e.Batchable || !_settling) return false;
        // On the body (or in the world) when it keeps its place there; else on its parent, once it keeps its place on that
        // while it does not on the body (a wheel's parts once the wheel spins).
        var main = !e.Main.Dead && e.Main.Stable >= StableFrames;
        if (main || (!e.Local.Dead && e.Local.Stable >= StableFrames && (e.Main.Dead || e.Main.Stable < StableFrames)))
        {
            e.OnParent = !main;
            e.Queued = true;
            _pending.Add(r);
        }
        return false;
    }

    private static void Settle(ref Track t, in Matrix4x4 matrix, GameObject? anchor)
    {
        if (t.Dead) return;
        if (t.Matrix == matrix && ReferenceEquals(t.Anchor, anchor))
        {
            if (t.Stable < StableFrames) t.Stable++;
            return;
        }
        if (t.Stable >= StableFrames) t.Dead = true; // it had settled once and moved again: not merged this way again
        t.Matrix = matrix;
        t.Anchor = anchor;
        t.Stable = 0;
    }

    private static (EColor, float, float, SurfacePattern, bool) LookOf(EMaterial? m) =>
        m == null ? default
            : (m.Pattern == SurfacePattern.Plain ? m.Color.WithAlpha(255) : m.Color, m.Emission, m.Shininess, m.Pattern, m.Color.A == 255);

    /// <summary>Opaque, or see-through with a plain material (its alpha then comes from the batch's material).</summary>
    private static bool Batchable(MeshRenderer r) =>
        r.Material is { } m && r.Mesh != null && (m.Color.A == 255 || m.Pattern == SurfacePattern.Plain) && !SeeThroughColours(r.Mesh);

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
    /// <remarks>A tiled batch's own copy of its indices is emptied and its index buffer written anew before it is next
    /// drawn; any other's is emptied on the GPU at once.</remarks>
    private void CutOut(Entry e)
    {
        Rlgl.DisableVertexArray(); // the index buffers are bound below; no vertex array may take the binding
        foreach (var span in e.Spans)
        {
            var batch = span.Batch;
            batch.Live--;
            var gpu = batch.Gpu;
            var first = gpu.ChunkFirstTriangle;
            for (var k = 0; k < gpu.Chunks.Length; k++)
            {
                var from = Math.Max(span.FirstTriangle, first[k]);
                var to = Math.Min(span.FirstTriangle + span.Triangles, first[k] + gpu.Chunks[k].TriangleCount);
                if (to <= from) continue;
                if (batch.Tiled)
                {
                    new Span<ushort>(gpu.Chunks[k].Indices + (from - first[k]) * 3, (to - from) * 3).Clear();
                    batch.UploadedCount = -1;
                    continue;
                }
                fixed (ushort* zeros = _zeros)
                    Rlgl.UpdateVertexBufferElements(gpu.Chunks[k].VboId[IndexBuffer], zeros, (to - from) * 3 * sizeof(ushort),
                        (from - first[k]) * 3 * sizeof(ushort));
            }
        }
        e.Spans.Clear();
        if (e.OnParent) e.Local.Dead = true;
        else e.Main.Dead = true;
    }

    /// <summary>raylib's slot of a mesh's index buffer among its buffer ids.</summary>
    private const int IndexBuffer = 6;

    /// <summary>Of a tiled batch, picks the tiles in view (<paramref name="inView"/> says, from a tile's world centre and
    /// radius, whether it is and how near), nearest first, and writes them into its index buffers when that list changed.
    /// Returns the triangles it will draw; call with no vertex array bound.</summary>
    public static long PickTiles<TView>(Batch b, in TView view) where TView : struct, ITileView
    {
        var tiles = b.Tiles;
        var n = 0;
        for (var t = 0; t < tiles.Length; t++)
        {
            ref readonly var tile = ref tiles[t];
            if (!view.InView(tile.Centre, tile.Radius, tile.CellCentre, tile.CellRadius, out var key)) continue;
            b.Visible[n] = t;
            b.VisibleKeys[n] = key;
            n++;
        }
        b.VisibleCount = n;
        if (n > 1) Array.Sort(b.VisibleKeys, b.Visible, 0, n);
        var same = n == b.UploadedCount;
        for (var i = 0; same && i < n; i++) same = b.Visible[i] == b.Uploaded[i];
        var chunks = b.Gpu.Chunks;
        long triangles = 0;
        if (same)
        {
            for (var k = 0; k < chunks.Length; k++) triangles += b.Drawn[k];
            return triangles;
        }
        Array.Clear(b.Drawn);
        for (var k = 0; k < chunks.Length; k++)
        {
            var at = 0;
            for (var i = 0; i < n; i++)
            {
                ref readonly var tile = ref tiles[b.Visible[i]];
                if (tile.Chunk != k) continue;
                new ReadOnlySpan<ushort>(chunks[k].Indices + tile.FirstTriangle * 3, tile.Triangles * 3).CopyTo(b.Scratch.AsSpan(at));
                at += tile.Triangles * 3;
            }
            b.Drawn[k] = at / 3;
            triangles += at / 3;
            if (at == 0) continue;
            fixed (ushort* src = b.Scratch)
                Rlgl.UpdateVertexBufferElements(chunks[k].VboId[IndexBuffer], src, at * sizeof(ushort), 0);
        }
        Array.Copy(b.Visible, b.Uploaded, n);
        b.UploadedCount = n;
        return triangles;
    }

    /// <summary>What a tiled batch asks of the frame: whether a tile (world centre and radius, its cell's) is in view, and
    /// its sort key.</summary>
    internal interface ITileView
    {
        bool InView(Vector3 centre, float radius, Vector3 cellCentre, float cellRadius, out float key);
    }

    private static readonly EMaterial Plain = new("plain", EColor.White);
    /// <summary>The key of plain see-through batches; each gets a material of its own, whose alpha follows its members'.</summary>
    private static readonly EMaterial PlainSeeThrough = new("plain see-through", EColor.White);

    /// <summary>Merges the renderers that have become stable into new batches.</summary>
    private void Build()
    {
        var groups = new Dictionary<(EMaterial, GameObject?), Builder>();
        foreach (var r in _pending)
        {
            var e = _entries[r];
            e.Queued = false;
            if (e.Spans.Count > 0 || r.Mesh == null || (e.OnParent ? e.Local.Dead : e.Main.Dead)) continue;
            AddTriangles(groups, r, e);
        }
        _pending.Clear();
        foreach (var (key, builder) in groups)
        {
            var triangles = builder.Finish(out var runs, out var tileRuns);
            if (triangles.Count < 3) continue;
            var mesh = new EMesh($"static {key.Item1.Name} {key.Item2?.Name}", builder.Vertices.ToArray(),
                builder.Normals.ToArray(), triangles.ToArray(), builder.AnyColours ? builder.Colours.ToArray() : null);
            var batch = new Batch
            {
                Key = key,
                Material = ReferenceEquals(key.Item1, PlainSeeThrough) ? new EMaterial("plain see-through", EColor.White) : key.Item1,
                Gpu = GpuMesh.Upload(mesh, builder.Looks.Count > 0 ? builder.Looks.ToArray() : null),
            };
            foreach (var (e, first, count) in runs)
            {
                if (!batch.Members.Contains(e))
                {
                    batch.Members.Add(e);
                    batch.Live++;
                }
                e.Spans.Add(new Span(batch, first, count));
                if (_zeros.Length < count * 3) _zeros = new ushort[count * 3];
            }
            if (batch.Material != key.Item1)
            {
                batch.Material.Color = EColor.White.WithAlpha(runs[0].Item1.Material!.Color.A);
                batch.AlphaFrame = _frame;
            }
            if (key.Item2 == null) MakeTiles(batch, builder, tileRuns);
            _batches.Add(batch);
        }
    }

    /// <summary>The cell a tile lies in: tiles and cells share their edges.</summary>
    private static (int, int) CellOf((int X, int Z) tile) => ((int)MathF.Floor((tile.X + 2.5f) / 5), (int)MathF.Floor((tile.Z + 2.5f) / 5));

    /// <summary>Splits a world batch's tiles (runs of its triangle order) at its chunks' edges and takes their bounds.</summary>
    private static void MakeTiles(Batch batch, Builder builder, List<(int First, int Count, (int X, int Z) Tile)> tileRuns)
    {
        var gpu = batch.Gpu;
        var first = gpu.ChunkFirstTriangle;
        var tiles = new List<Tile>();
        var largest = 0;
        var cells = new Dictionary<(int, int), (Vector3 Min, Vector3 Max)>();
        foreach (var (tFirst, tCount, tile) in tileRuns)
        {
            var cell = CellOf(tile);
            var (min, max) = builder.Box(tFirst, tFirst + tCount);
            cells[cell] = cells.TryGetValue(cell, out var c) ? (Vector3.Min(c.Min, min), Vector3.Max(c.Max, max)) : (min, max);
        }
        for (var k = 0; k < gpu.Chunks.Length; k++)
        {
            largest = Math.Max(largest, gpu.Chunks[k].TriangleCount * 3);
            foreach (var (tFirst, tCount, tile) in tileRuns)
            {
                var from = Math.Max(tFirst, first[k]);
                var to = Math.Min(tFirst + tCount, first[k] + gpu.Chunks[k].TriangleCount);
                if (to <= from) continue;
                var (min, max) = builder.Box(from, to);
                var (cellMin, cellMax) = cells[CellOf(tile)];
                tiles.Add(new Tile(k, from - first[k], to - from, (min + max) / 2, (max - min).Length() / 2, (cellMin + cellMax) / 2,
                    (cellMax - cellMin).Length() / 2));
            }
        }
        batch.Tiles = tiles.ToArray();
        batch.Visible = new int[tiles.Count];
        batch.VisibleKeys = new float[tiles.Count];
        batch.Uploaded = new int[tiles.Count];
        batch.Drawn = new int[gpu.Chunks.Length];
        batch.Scratch = new ushort[largest];
    }

    private sealed class Builder(bool tiled)
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<EColor> Colours = new();
        public readonly List<Vector2> Looks = new();
        /// <summary>Triangles per tile (one tile for a batch on a body or parent), each tile's members' runs in order.</summary>
        private readonly Dictionary<(int, int), (List<int> Indices, List<(Entry, int, int)> Runs)> _tiles = new();
        private readonly List<int> _final = new();
        public bool AnyColours;

        public void Add(Entry e, Vector3 centre, int a, int b, int c)
        {
            var tile = tiled ? ((int)MathF.Floor(centre.X / TileSize + 0.5f), (int)MathF.Floor(centre.Z / TileSize + 0.5f)) : (0, 0);
            if (!_tiles.TryGetValue(tile, out var t)) _tiles[tile] = t = (new List<int>(), new List<(Entry, int, int)>());
            // A member's triangles are added one member at a time, so they make one run per tile, unbroken.
            var triangle = t.Indices.Count / 3;
            if (t.Runs.Count == 0 || !ReferenceEquals(t.Runs[^1].Item1, e)) t.Runs.Add((e, triangle, 0));
            var run = t.Runs[^1];
            t.Runs[^1] = (run.Item1, run.Item2, run.Item3 + 1);
            t.Indices.Add(a);
            t.Indices.Add(b);
            t.Indices.Add(c);
        }

        /// <summary>The triangles tile after tile (in a fixed order: the GPU sees whole tiles as runs), the members' runs
        /// in that order, and each tile's run.</summary>
        public List<int> Finish(out List<(Entry, int, int)> runs, out List<(int First, int Count, (int X, int Z) Tile)> tileRuns)
        {
            runs = new List<(Entry, int, int)>();
            tileRuns = new List<(int, int, (int, int))>();
            foreach (var (tile, t) in _tiles.OrderBy(kv => kv.Key.Item2).ThenBy(kv => kv.Key.Item1))
            {
                var first = _final.Count / 3;
                foreach (var (e, f, n) in t.Runs) runs.Add((e, first + f, n));
                tileRuns.Add((first, t.Indices.Count / 3, tile));
                _final.AddRange(t.Indices);
            }
            return _final;
        }

        /// <summary>Bounding box of the triangles <paramref name="from"/> to <paramref name="to"/> of the finished order.</summary>
        public (Vector3 Min, Vector3 Max) Box(int from, int to)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = from * 3; i < to * 3; i++)
            {
                var v = Vertices[_final[i]];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>Each triangle goes to the tile its centre lies in; vertices are copied in world space, once per batch.</summary>
    private static void AddTriangles(Dictionary<(EMaterial, GameObject?), Builder> groups, MeshRenderer r, Entry e)
    {
        var mesh = r.Mesh!;
        var own = r.Material!;
        // Plain materials share one batch: the colour goes into the vertices, which the lit shader multiplies with the
        // (white) material colour, the same product it forms for a mesh drawn alone; emission and shininess go in as a
        // second texture coordinate, which the shader adds to the (zero) material values. See-through plain ones share
        // one too, whose material carries their alpha.
        var plain = own.Pattern == SurfacePattern.Plain;
        var material = !plain ? own : own.Color.A == 255 ? Plain : PlainSeeThrough;
        ref readonly var track = ref e.OnParent ? ref e.Local : ref e.Main;
        var world = track.Matrix;
        if (!Matrix4x4.Invert(world, out var inv)) return;
        var normalMatrix = Matrix4x4.Transpose(inv);
        var verts = mesh.Vertices;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : null;
        var colours = mesh.Colors != null && mesh.Colors.Length == verts.Length ? mesh.Colors : null;
        var worldPos = new Vector3[verts.Length];
        for (var i = 0; i < verts.Length; i++) worldPos[i] = Vector3.Transform(verts[i], world);
        var mapped = new int[verts.Length];
        var mappedIn = new Builder?[verts.Length];
        var key = (material, track.Anchor);
        if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Builder(tiled: track.Anchor == null);
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            var centre = (worldPos[a] + worldPos[b] + worldPos[c]) / 3;
            g.Add(e, centre, Map(a), Map(b), Map(c));
        }

        int Map(int v)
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
