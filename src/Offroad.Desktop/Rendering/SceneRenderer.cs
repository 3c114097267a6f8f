using System.Numerics;
using Raylib_cs;
using EColor = Offroad.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Offroad.Desktop.Rendering;

/// <summary>Draws the 3D view of the loaded scenes from the main camera: sky, lit meshes, floating text.</summary>
/// <remarks>
/// Handedness: the engine is left-handed (+X right, +Y up, +Z forward), OpenGL right-handed. World space
/// stays the engine's (model matrices, lighting, patterns); only the view matrix mirrors Z so the camera
/// looks down -Z as OpenGL expects. The picture is therefore not mirrored, but every triangle's winding
/// turns around, which <see cref="GpuMesh.Upload"/> undoes.
/// Cost: on a software rasteriser the frame is bound by fragment shading, so opaque meshes are drawn
/// near to far (the depth test then rejects hidden pixels before the lit shader runs for them; merged scenery
/// is drawn near to far inside its one draw, tile by tile), and the draws bypass raylib's DrawMesh, which
/// rebinds the program and a texture and re-inverts the model matrix on every call.
/// A frame goes: gather the scene, merge what keeps its place (<see cref="StaticBatches"/>), pick what is in
/// view, the lit meshes, the sky behind them, the floating texts.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const long UnusedFramesBeforeUnload = 600;

    private readonly List<MeshRenderer> _renderers = new();
    private Matrix4x4[] _worlds = new Matrix4x4[256];
    /// <summary>Per gathered renderer: where it is against the topmost rigid body above it (or itself), whose parts move
    /// with it, and against its parent, for merging it with what moves with it.</summary>
    private StaticBatches.Placement[] _placements = new StaticBatches.Placement[256];
    private readonly StaticBatches _static = new();
    private int[] _order = new int[256];
    private float[] _keys = new float[256];
    private readonly List<TextMesh> _texts = new();
    private readonly List<GpuMesh> _uploaded = new();
    private readonly Dictionary<TextMesh, TextQuad> _textQuads = new();
    private readonly FontCache _fonts;
    private readonly LitPrograms _lit;
    private readonly Shader _flat;
    private readonly bool _flatReady;
    private Camera? _tagged;
    private Camera? _firstCamera;
    private DirectionalLight? _light;
    private long _frame;
    private int _loadCount = -1;
    private Vector3 _viewPos;

    public SceneRenderer(FontCache fonts)
    {
        _fonts = fonts;
        _lit = new LitPrograms();
        _flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        _flatReady = _flat.Id != 0 && _flat.Id != Rlgl.GetShaderIdDefault();
        GlFlush.Bind();
    }

    /// <summary>False when the GPU refused the lighting shader (then raylib's default one draws flat colours).</summary>
    public bool ShaderReady => _lit.Ready;

    public FrameParts Parts { get; set; } = FrameParts.All;

    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }
    /// <summary>Mesh draw calls (one per uploaded chunk drawn) and their triangles in the last drawn frame.</summary>
    public int DrawCallsLastFrame { get; private set; }
    public long TrianglesLastFrame { get; private set; }

    internal StaticBatches Static => _static;
    /// <summary>The renderers drawn on their own in the last frame (not merged into a batch).</summary>
    internal IReadOnlyList<MeshRenderer> LooseRenderers => _renderers;

    /// <summary>Whether static scenery is merged per cell (benchmarks turn it off to draw today's meshes one by one).</summary>
    public bool BatchStatic
    {
        get => _static.Enabled;
        set => _static.Enabled = value;
    }

    /// <summary>Draws the 3D view; returns false when there is no camera (the caller clears the screen).</summary>
    public bool Draw(EngineRuntime runtime, int width, int height, bool hidden = false)
    {
        _frame++;
        if (_frame > 1) _lit.CompileOne();
        if (runtime.Scenes.LoadCount != _loadCount)
        {
            _loadCount = runtime.Scenes.LoadCount;
            _static.SceneLoaded();
        }
        Gather(runtime.Scenes);
        // Offered every frame, drawn or not, so a level's scenery is merged while its loading panel still covers it.
        MergeStatic();
        var cam = _tagged ?? _firstCamera;
        if (cam == null || width <= 0 || height <= 0 || hidden)
        {
            DrawCallsLastFrame = 0;
            TrianglesLastFrame = 0;
            KeepAlive();
            Sweep();
            return false;
        }

        var view = ViewFor(cam, width, height);
        if ((Parts & FrameParts.Texts) != 0) PrepareTexts();
        BeginScene(view.Position, (Parts & FrameParts.Sky) != 0 ? cam.SkyHorizon : null);
        // The lowest quality level (chosen on small devices) looks plainly cheaper: no fog, a flat sky, a short
        // draw distance (land too, tile by tile), and small pieces (decorations, props) only close by.
        var low = runtime.QualityLevel == 0;
        var frustum = new Frustum(view, cam, low, (Parts & FrameParts.Culling) != 0);
        var (drawn, opaque, culled) = PickInView(frustum);
        var (calls, triangles) = (Parts & FrameParts.Meshes) != 0 && drawn > 0 ? DrawMeshes(cam, view, drawn, opaque, fog: !low) : (0, 0L);
        // The 3D view goes to the rasteriser now, not with the swap: a software one starts on it while the sky, the texts
        // and the UI are built (whose vertex uploads would otherwise wait for it to finish).
        if (calls > 0) GlFlush.Now();
        if ((Parts & FrameParts.Sky) != 0) DrawSkyBehind(cam, width, height, view, flat: low);
        DrawFloatingTexts(view);
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
        DrawCallsLastFrame = calls;
        TrianglesLastFrame = triangles;
        Sweep();
        return true;
    }

    /// <summary>Offers every gathered renderer to the batches and keeps in <see cref="_renderers"/> (and their matrices
    /// in <see cref="_worlds"/>) only those drawn on their own this frame.</summary>
    private void MergeStatic()
    {
        _static.BeginFrame(_frame);
        var loose = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_static.Absorbs(_renderers[i], _placements[i]))
            {
                // Its own upload is made (while the scene is new, under its loading panel) and kept, so the frame it is cut
                // out of its batch and drawn alone uploads nothing.
                UploadedFor(_renderers[i].Mesh!);
                continue;
            }
            if (loose != i)
            {
                _renderers[loose] = _renderers[i];
                _worlds[loose] = _worlds[i];
            }
            loose++;
        }
        _renderers.RemoveRange(loose, _renderers.Count - loose);
        _static.EndFrame();
        var count = _renderers.Count + _static.Batches.Count;
        if (count > _order.Length) GrowOrder(count);
    }

    /// <summary>The mesh's upload, made on first use, marked used this frame.</summary>
    private GpuMesh UploadedFor(Offroad.Engine.Rendering.Mesh mesh)
    {
        if (mesh.RendererCache is not GpuMesh g || g.Source != mesh)
        {
            g = GpuMesh.Upload(mesh);
            mesh.RendererCache = g;
            _uploaded.Add(g);
        }
        g.LastUsedFrame = _frame;
        return g;
    }

    private void BeginScene(Vector3 viewPos, EColor? sky)
    {
        Rlgl.DrawRenderBatchActive();
        // Nothing is drawn yet: where neither a mesh nor the sky's quads come, the frame shows the horizon's colour.
        if (sky is { } c) Raylib.ClearBackground(new RlColor(c.R, c.G, c.B, (byte)255));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _viewPos = viewPos;
    }

    /// <summary>What the camera sees: near and far planes (the fog's end, or the lowest quality's draw distance, if nearer)
    /// and the side planes in engine view space, as (cos, sin) of the half angles.</summary>
    /// <remarks>Scenery tiles go on to the camera's far plane as long as their cell reaches into the fog (see
    /// <see cref="StaticBatches.CellSize"/>): fully fogged land is the fog's colour, not the sky's. The lowest quality level
    /// stops them at its draw distance.</remarks>
    private readonly struct Frustum : StaticBatches.ITileView
    {
        private readonly Matrix4x4 _view;
        private readonly Vector3 _eye;
        private readonly float _near, _far, _tileFar, _cx, _sx, _cy, _sy;
        public readonly bool Culling, Low;

        public Frustum(in ViewSetup view, Camera cam, bool low, bool culling)
        {
            _view = view.ViewEngine;
            _eye = view.Position;
            _near = view.Near;
            var fogEnd = cam.FogEnd > cam.FogStart ? cam.FogEnd : float.PositiveInfinity;
            _far = MathF.Min(view.Far, fogEnd);
            _tileFar = view.Far;
            if (low) (_far, _tileFar) = (MathF.Min(_far, LowDrawDistance), MathF.Min(_tileFar, LowDrawDistance));
            var hx = MathF.Atan(view.TanX);
            var hy = MathF.Atan(view.TanY);
            (_cx, _sx, _cy, _sy) = (MathF.Cos(hx), MathF.Sin(hx), MathF.Cos(hy), MathF.Sin(hy));
            Culling = culling;
            Low = low;
        }

        public Vector3 ToView(Vector3 world) => Vector3.Transform(world, _view);

        /// <summary>Whether a sphere (centre in view space) reaches into the frustum.</summary>
        public bool Contains(Vector3 vc, float radius) => Contains(vc, radius, _far);

        /// <summary>The same for merged scenery, whose tiles go on to the far plane.</summary>
        public bool ContainsScenery(Vector3 vc, float radius) => Contains(vc, radius, _tileFar);

        private bool Contains(Vector3 vc, float radius, float far) =>
            !(vc.Z + radius < _near || vc.Z - radius > far ||
              vc.X * _cx - vc.Z * _sx > radius || -vc.X * _cx - vc.Z * _sx > radius ||
              vc.Y * _cy - vc.Z * _sy > radius || -vc.Y * _cy - vc.Z * _sy > radius);

        /// <summary>A scenery tile: in view (always, without culling), nearest first.</summary>
        public bool InView(Vector3 centre, float radius, Vector3 cellCentre, float cellRadius, out float key)
        {
            key = Vector3.Distance(centre, _eye);
            return !Culling || (ContainsScenery(ToView(centre), radius) && ToView(cellCentre).Z - cellRadius <= _far);
        }
    }

    /// <summary>Picks what is in view into <see cref="_order"/>; opaque meshes get their far edge as the sort key so that
    /// big enclosing surfaces (ground, walls) come after what stands on them. See-through ones keep scene order, after.</summary>
    private (int Drawn, int Opaque, int Culled) PickInView(in Frustum frustum)
    {
        var batches = _static.Batches;
        var drawn = 0;
        var culled = 0;
        var opaque = 0;
        var rc = _renderers.Count;
        Rlgl.DisableVertexArray(); // tiles rewrite index buffers; no vertex array may take the binding
        for (var i = 0; i < rc + batches.Count; i++)
        {
            var batch = i < rc ? null : batches[i - rc];
            var gpu = batch?.Gpu ?? UploadedFor(_renderers[i].Mesh!);
            var material = batch != null ? batch.Material : _renderers[i].Material;
            ref readonly var world = ref i < rc ? ref _worlds[i] : ref batch!.World;
            var wc = Vector3.Transform(gpu.Centre, world);
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var radius = gpu.Radius * scale;
            var vc = frustum.ToView(wc);
            if ((frustum.Low && radius < LowSmallRadius && vc.Z > LowSmallDistance) ||
                (frustum.Culling && !(batch is { Tiled: true } ? frustum.ContainsScenery(vc, radius) : frustum.Contains(vc, radius))) ||
                (batch is { Tiled: true } && StaticBatches.PickTiles(batch, frustum) == 0))
            {
                culled++;
                continue;
            }
            var seeThrough = (material?.Color.A ?? 255) < 255 || gpu.SeeThroughColours;
            _order[drawn] = i;
            _keys[drawn] = seeThrough ? float.MaxValue : frustum.Culling ? vc.Z + radius : drawn;
            if (!seeThrough) opaque++;
            drawn++;
        }
        // Stable among equal keys (see-through ones share MaxValue): index order breaks ties.
        if (drawn > 1) SortByKey(drawn);
        return (drawn, opaque, culled);
    }

    /// <summary>The picked meshes in order with the lit shader; returns draw calls and triangles.</summary>
    private (int Calls, long Triangles) DrawMeshes(Camera cam, in ViewSetup view, int drawn, int opaque, bool fog)
    {
        var batches = _static.Batches;
        var rc = _renderers.Count;
        var calls = 0;
        var triangles = 0L;
        var viewProjection = view.ViewGl * view.ProjectionGl;
        // Opaque meshes need no blending, and skipping it spares reading back every pixel they cover.
        Rlgl.DisableColorBlend();
        var blending = false;
        LitProgram? program = null;
        Offroad.Engine.Rendering.Material? last = null;
        for (var n = 0; n < drawn; n++)
        {
            var k = _order[n];
            var batch = k < rc ? null : batches[k - rc];
            var material = batch != null ? batch.Material : _renderers[k].Material;
            var gpu = batch?.Gpu ?? (GpuMesh)_renderers[k].Mesh!.RendererCache!;
            if (!blending && n >= opaque)
            {
                Rlgl.EnableColorBlend();
                blending = true;
            }
            ref readonly var world = ref batch != null ? ref batch.World : ref _worlds[k];
            var wanted = _lit.For(material, gpu, worldSpace: world.IsIdentity);
            if (wanted != program)
            {
                program = wanted;
                program.Begin();
                if (program.FrameSet != _frame)
                {
                    program.SetFrame(_light, cam, view.Position, fog);
                    program.FrameSet = _frame;
                }
                program.SetMaterial(material);
                last = material;
            }
            else if (material != last || material == null)
            {
                program.SetMaterial(material);
                last = material;
            }
            program.SetTransform(world, viewProjection);
            if (batch is { Tiled: true })
            {
                for (var c = 0; c < batch.Drawn.Length; c++)
                {
                    if (batch.Drawn[c] == 0) continue;
                    calls++;
                    triangles += batch.Drawn[c];
                }
                LitProgram.DrawChunks(gpu, batch.Drawn);
                continue;
            }
            LitProgram.DrawChunks(gpu);
            calls += gpu.Chunks.Length;
            triangles += gpu.Triangles;
        }
        program?.End();
        if (!blending) Rlgl.EnableColorBlend();
        return (calls, triangles);
    }

    /// <summary>The sky goes after the meshes, at the far plane (rlgl's 2D depth), so the depth test skips every
    /// pixel a mesh already covers; it must not write depth itself.</summary>
    private void DrawSkyBehind(Camera cam, int width, int height, in ViewSetup view, bool flat)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawSky(cam, width, height, view.Right, view.Up, view.Forward, view.TanX, view.TanY, flat);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Floating text goes through rlgl's own matrices; this ends the 3D mode.</summary>
    private void DrawFloatingTexts(in ViewSetup view)
    {
        var viewGl = view.ViewGl;
        var projGl = view.ProjectionGl;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projGl.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&viewGl.M11);
        if ((Parts & FrameParts.Texts) != 0) DrawTexts(vcNear: view.Near);
        Raylib.EndMode3D();
    }

    /// <summary>Insertion sort of the draw list by key, index order breaking ties; lists are short and
    /// nearly sorted from one frame to the next, and this allocates nothing.</summary>
    private void SortByKey(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var k = _keys[i];
            var o = _order[i];
            var j = i - 1;
            while (j >= 0 && (_keys[j] > k || (_keys[j] == k && _order[j] > o)))
            {
                _keys[j + 1] = _keys[j];
                _order[j + 1] = _order[j];
                j--;
            }
            _keys[j + 1] = k;
            _order[j + 1] = o;
        }
    }

    /// <summary>The camera's view for a window size: engine and OpenGL view matrices, projection, frustum.</summary>
    internal readonly record struct ViewSetup(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward,
        float TanX, float TanY, float Near, float Far, Matrix4x4 ViewEngine, Matrix4x4 ViewGl, Matrix4x4 ProjectionGl);

    internal static ViewSetup ViewFor(Camera cam, int width, int height)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var aspect = width / (float)height;
        var fovY = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var near = MathF.Max(cam.Near, 0.001f);
        var far = MathF.Max(cam.Far, near + 0.01f);
        var tanY = MathF.Tan(fovY / 2);
        // Engine view (row vectors, camera looking +Z), then the Z mirror into OpenGL's view space.
        var viewEngine = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        var viewGl = viewEngine * Matrix4x4.CreateScale(1, 1, -1);
        // raymath returns raylib's column-vector form; its transpose is OpenGL's column-major array.
        var projGl = Matrix4x4.Transpose(Raymath.MatrixPerspective(fovY, aspect, near, far));
        return new ViewSetup(pos, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot), tanY * aspect, tanY, near, far, viewEngine, viewGl, projGl);
    }

    /// <summary>Under an opaque full-screen UI nothing is drawn, but what is in the scene stays uploaded.</summary>
    private void KeepAlive()
    {
        for (var i = 0; i < _renderers.Count; i++)
            if (_renderers[i].Mesh?.RendererCache is GpuMesh g) g.LastUsedFrame = _frame;
        for (var i = 0; i < _texts.Count; i++)
            if (_textQuads.TryGetValue(_texts[i], out var q)) q.LastUsedFrame = _frame;
    }

    /// <summary>One walk over the active objects: renderers with their world matrices, floating texts,
    /// cameras and the sun.</summary>
    private void Gather(SceneDirector scenes)
    {
        _renderers.Clear();
        _texts.Clear();
        _tagged = null;
        _firstCamera = null;
        _light = null;
        Walk(scenes.Active.Roots);
        Walk(scenes.Persistent.Roots);
    }

    private void Walk(IReadOnlyList<GameObject> roots)
    {
        // Only parentless objects start a walk: a child reached from a root list as well would be drawn twice.
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Parent == null) Visit(roots[i], Matrix4x4.Identity, null, Matrix4x4.Identity, Matrix4x4.Identity);
    }

    /// <summary>World matrices are built on the way down (scale, rotation, translation, then the parent's),
    /// the same product as <see cref="Transform.WorldMatrix"/> without walking up again for every object.</summary>
    /// <remarks>Under a rigid body the matrix relative to it is built the same way from the body down (not by dividing
    /// by the body's world matrix), so a part that keeps its place gives bit-for-bit the same matrix every frame.</remarks>
    private void Visit(GameObject go, in Matrix4x4 parentWorld, GameObject? body, in Matrix4x4 bodyWorld, in Matrix4x4 parentRelative)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var t = go.Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition);
        var world = go.Parent != null ? local * parentWorld : local;
        var comps = go.Components;
        var bw = bodyWorld;
        var relative = Matrix4x4.Identity;
        var isBody = false;
        for (var i = 0; i < comps.Count && body == null; i++)
            if (comps[i] is Rigidbody)
            {
                body = go;
                bw = world;
                isBody = true;
            }
        if (body != null && !isBody) relative = local * parentRelative;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: { Indices.Length: >= 3 } } mr:
                    if (_renderers.Count == _worlds.Length) Grow();
                    _worlds[_renderers.Count] = world;
                    ref var p = ref _placements[_renderers.Count];
                    p.Body = body;
                    p.Relative = body != null ? relative : world;
                    p.BodyWorld = body != null ? bw : Matrix4x4.Identity;
                    p.Parent = go.Parent;
                    p.Local = local;
                    p.ParentWorld = go.Parent != null ? parentWorld : Matrix4x4.Identity;
                    _renderers.Add(mr);
                    break;
                case TextMesh { IsDestroyed: false } tm: _texts.Add(tm); break;
                case Camera { Enabled: true, IsDestroyed: false } cam:
                    _firstCamera ??= cam;
                    if (_tagged == null && go.Tag == Camera.MainTag) _tagged = cam;
                    break;
                case DirectionalLight { IsDestroyed: false } light: _light ??= light; break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject, world, body, bw, relative);
    }

    private void Grow()
    {
        Array.Resize(ref _worlds, _worlds.Length * 2);
        Array.Resize(ref _placements, _worlds.Length);
        GrowOrder(_worlds.Length);
    }

    private void GrowOrder(int atLeast)
    {
        var n = Math.Max(atLeast, _order.Length);
        Array.Resize(ref _order, n);
        Array.Resize(ref _keys, n);
    }


    /// <summary>Metres the lowest quality level draws to.</summary>
    private const float LowDrawDistance = 90f;
    /// <summary>At the lowest quality level, meshes smaller than this radius (m) are drawn only within
    /// <see cref="LowSmallDistance"/> metres.</summary>
    private const float LowSmallRadius = 1.2f;
    private const float LowSmallDistance = 18f;

    private const int SkyColumns = 8;
    private const int SkyRows = 12;

    /// <summary>The sky as a grid of vertex-coloured quads: each vertex takes the colour of the view ray
    /// through it (horizon to zenith), which follows any pitch or roll of the camera and costs no
    /// per-pixel work. Below the horizon the sky is the horizon's colour, which the frame was cleared to
    /// (<see cref="BeginScene"/>), so a quad whose corners all have that colour is left out: most of them, behind the
    /// land, where each would still cost a depth test of every sample it covers.</summary>
    private void DrawSky(Camera cam, int width, int height, Vector3 right, Vector3 up, Vector3 forward, float tanX, float tanY,
        bool flat = false)
    {
        var top = flat ? cam.SkyHorizon : cam.SkyTop;
        var horizon = cam.SkyHorizon.WithAlpha(255);
        var grid = _skyGrid;
        var quads = 0;
        for (var row = 0; row <= SkyRows; row++)
            for (var col = 0; col <= SkyColumns; col++)
                grid[row * (SkyColumns + 1) + col] = SkyColour(width * col / (float)SkyColumns, height * row / (float)SkyRows, width, height,
                    right, up, forward, tanX, tanY, top, horizon);
        for (var row = 0; row < SkyRows; row++)
            for (var col = 0; col < SkyColumns; col++)
                if (!IsHorizon(row, col, horizon)) quads++;
        if (quads == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (_flatReady) Raylib.BeginShaderMode(_flat);
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.Begin(DrawMode.Quads);
        for (var row = 0; row < SkyRows; row++)
        {
            var y0 = height * row / (float)SkyRows;
            var y1 = height * (row + 1) / (float)SkyRows;
            for (var col = 0; col < SkyColumns; col++)
            {
                if (IsHorizon(row, col, horizon)) continue;
                var x0 = width * col / (float)SkyColumns;
                var x1 = width * (col + 1) / (float)SkyColumns;
                SkyVertex(x0, y0, grid[row * (SkyColumns + 1) + col]);
                SkyVertex(x0, y1, grid[(row + 1) * (SkyColumns + 1) + col]);
                SkyVertex(x1, y1, grid[(row + 1) * (SkyColumns + 1) + col + 1]);
                SkyVertex(x1, y0, grid[row * (SkyColumns + 1) + col + 1]);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (_flatReady) Raylib.EndShaderMode();
    }

    /// <summary>The sky's colours at the corners of its quads, a frame's worth.</summary>
    private readonly EColor[] _skyGrid = new EColor[(SkyRows + 1) * (SkyColumns + 1)];

    private bool IsHorizon(int row, int col, EColor horizon)
    {
        var g = _skyGrid;
        var i = row * (SkyColumns + 1) + col;
        return g[i] == horizon && g[i + 1] == horizon && g[i + SkyColumns + 1] == horizon && g[i + SkyColumns + 2] == horizon;
    }

    private static EColor SkyColour(float x, float y, int width, int height, Vector3 right, Vector3 up, Vector3 forward,
        float tanX, float tanY, EColor top, EColor horizon)
    {
        var nx = x / width * 2f - 1f;
        var ny = 1f - y / height * 2f;
        var dir = Vector3.Normalize(forward + right * (nx * tanX) + up * (ny * tanY));
        var t = MathF.Pow(Math.Clamp(dir.Y, 0f, 1f), 0.55f);
        return EColor.Lerp(horizon, top, t).WithAlpha(255);
    }

    private static void SkyVertex(float x, float y, EColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }


    // ---- floating text -------------------------------------------------------------------------------

    private sealed class TextQuad
    {
        public string Text = "";
        public EColor Color;
        public EColor? Background;
        public RenderTexture2D Target;
        public float Aspect;
        public int Lines = 1;
        public long LastUsedFrame;
    }

    /// <summary>Pixel size floating texts are rendered at (into their own textures).</summary>
    internal const int TextPixels = 48;

    /// <summary>Renders changed texts into their textures; must run outside 3D mode.</summary>
    private void PrepareTexts()
    {
        for (var i = 0; i < _texts.Count; i++)
        {
            var tm = _texts[i];
            if (tm.Text.Length == 0) continue;
            if (!_textQuads.TryGetValue(tm, out var q))
            {
                q = new TextQuad();
                _textQuads[tm] = q;
            }
            q.LastUsedFrame = _frame;
            if (q.Target.Id != 0 && ReferenceEquals(q.Text, tm.Text) && q.Color == tm.Color && q.Background == tm.Background) continue;
            if (q.Target.Id != 0) Raylib.UnloadRenderTexture(q.Target);
            q.Text = tm.Text;
            q.Color = tm.Color;
            q.Background = tm.Background;
            var font = _fonts.Get(TextPixels, bold: true);
            var lines = 1;
            var widest = 0f;
            var start = 0;
            for (var k = 0; k <= q.Text.Length; k++)
            {
                if (k < q.Text.Length && q.Text[k] != '\n') continue;
                widest = MathF.Max(widest, font.Measure(q.Text, start, k - start));
                if (k < q.Text.Length) lines++;
                start = k + 1;
            }
            var pad = TextPixels * 0.25f;
            var w = (int)MathF.Ceiling(widest + 2 * pad);
            var h = (int)MathF.Ceiling(font.LineHeight * lines + pad);
            q.Lines = lines;
            q.Aspect = w / (float)h;
            q.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(q.Target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(q.Target);
            var bg = q.Background ?? new EColor(q.Color.R, q.Color.G, q.Color.B, 0);
            Raylib.ClearBackground(new RlColor(bg.R, bg.G, bg.B, bg.A));
            start = 0;
            var line = 0;
            for (var k = 0; k <= q.Text.Length; k++)
            {
                if (k < q.Text.Length && q.Text[k] != '\n') continue;
                var lw = font.Measure(q.Text, start, k - start);
                font.Draw(q.Text, start, k - start, new Vector2((w - lw) / 2, pad / 2 + line * font.LineHeight + (font.LineHeight - font.PixelSize) / 2),
                    new RlColor(q.Color.R, q.Color.G, q.Color.B, q.Color.A));
                line++;
                start = k + 1;
            }
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Each text is a quad through its object, readable from the side its forward (+Z) points to.</summary>
    private void DrawTexts(float vcNear)
    {
        if (_texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Span<TextQuadLayout.Corner> corners = stackalloc TextQuadLayout.Corner[4];
        for (var i = 0; i < _texts.Count; i++)
        {
            var tm = _texts[i];
            if (tm.Text.Length == 0 || !_textQuads.TryGetValue(tm, out var q) || q.Target.Id == 0) continue;
            var t = tm.Transform;
            var h = tm.CharacterSize * (q.Lines + 0.25f);
            var w = h * q.Aspect;
            var scale = t.LossyScale;
            var c = t.Position;
            if (Vector3.Dot(c - _viewPos, c - _viewPos) < vcNear * vcNear) continue;
            TextQuadLayout.Corners(c, t.Right, t.Up, w / 2 * scale.X, h / 2 * scale.Y, corners);
            Rlgl.SetTexture(q.Target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            foreach (var k in corners)
            {
                Rlgl.TexCoord2f(k.U, k.V);
                Rlgl.Vertex3f(k.Position.X, k.Position.Y, k.Position.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees GPU copies of meshes and texts nobody has drawn for a while (a scene was left).</summary>
    private void Sweep()
    {
        if (_frame % 120 != 0) return;
        _static.Sweep(UnusedFramesBeforeUnload);
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var g = _uploaded[i];
            if (_frame - g.LastUsedFrame < UnusedFramesBeforeUnload) continue;
            g.Unload();
            if (g.Source.RendererCache == g) g.Source.RendererCache = null;
            _uploaded.RemoveAt(i);
        }
        // Removed while enumerating (a dictionary allows it): a list of the stale ones would grow in a frame.
        foreach (var (tm, q) in _textQuads)
        {
            if (_frame - q.LastUsedFrame < UnusedFramesBeforeUnload) continue;
            if (q.Target.Id != 0) Raylib.UnloadRenderTexture(q.Target);
            _textQuads.Remove(tm);
        }
    }

    public void Dispose()
    {
        foreach (var g in _uploaded)
        {
            g.Unload();
            if (g.Source.RendererCache == g) g.Source.RendererCache = null;
        }
        _uploaded.Clear();
        foreach (var q in _textQuads.Values)
            if (q.Target.Id != 0) Raylib.UnloadRenderTexture(q.Target);
        _textQuads.Clear();
        _static.Dispose();
        _lit.Dispose();
        if (_flatReady) Raylib.UnloadShader(_flat);
    }
}
