using System.Numerics;
using Offroad.Engine;
using Raylib_cs;
using EColor = Offroad.Engine.Color;
using EMaterial = Offroad.Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Offroad.Desktop.Rendering;

/// <summary>Draws the 3D view of the loaded scenes from the main camera: sky, lit meshes, floating text.</summary>
/// <remarks>
/// Handedness: the engine is left-handed (+X right, +Y up, +Z forward), OpenGL right-handed. World space
/// stays the engine's (model matrices, lighting, patterns); only the view matrix mirrors Z so the camera
/// looks down -Z as OpenGL expects. The picture is therefore not mirrored, but every triangle's winding
/// turns around, which <see cref="GpuMesh.Upload"/> undoes.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const long UnusedFramesBeforeUnload = 600;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<GpuMesh> _uploaded = new();
    private readonly Dictionary<TextMesh, TextQuad> _textQuads = new();
    private readonly List<TextMesh> _staleTexts = new();
    private readonly FontCache _fonts;
    private Camera? _tagged;
    private Camera? _firstCamera;
    private DirectionalLight? _light;
    private Shader _lit;
    private Raylib_cs.Material _material;
    private long _frame;
    private EMaterial? _lastMaterial;
    private Vector3 _viewPos;

    private int _locSecondary, _locPattern, _locPatternScale, _locEmission, _locShininess, _locSunDir, _locSunColor,
        _locAmbient, _locViewPos, _locFogColor, _locFogRange;

    public SceneRenderer(FontCache fonts)
    {
        _fonts = fonts;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locSecondary = Raylib.GetShaderLocation(_lit, "secondaryColor");
        _locPattern = Raylib.GetShaderLocation(_lit, "pattern");
        _locPatternScale = Raylib.GetShaderLocation(_lit, "patternScale");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locShininess = Raylib.GetShaderLocation(_lit, "shininess");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        ShaderReady = _lit.Id != 0 && _lit.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the GPU refused the lighting shader (then raylib's default one draws flat colours).</summary>
    public bool ShaderReady { get; }

    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }

    /// <summary>Draws the 3D view; returns false when there is no camera (the caller clears the screen).</summary>
    public bool Draw(EngineRuntime runtime, int width, int height, bool hidden = false)
    {
        _frame++;
        Gather(runtime.Scenes);
        var cam = _tagged ?? _firstCamera;
        if (cam == null || width <= 0 || height <= 0 || hidden) { KeepAlive(); Sweep(); return false; }

        var t = cam.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var aspect = width / (float)height;
        var fovY = Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var near = MathF.Max(cam.Near, 0.001f);
        var far = MathF.Max(cam.Far, near + 0.01f);
        var tanY = MathF.Tan(fovY / 2);
        var tanX = tanY * aspect;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);

        DrawSky(cam, width, height, right, up, forward, tanX, tanY);
        PrepareTexts();

        // Engine view (row vectors, camera looking +Z), then the Z mirror into OpenGL's view space.
        var viewEngine = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        var viewGl = viewEngine * Matrix4x4.CreateScale(1, 1, -1);
        // raymath returns raylib's column-vector form; its transpose is OpenGL's column-major array.
        var projGl = Matrix4x4.Transpose(Raymath.MatrixPerspective(fovY, aspect, near, far));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projGl.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&viewGl.M11);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(cam, pos);
        var fogEnd = cam.FogEnd > cam.FogStart ? cam.FogEnd : float.PositiveInfinity;
        var cullFar = MathF.Min(far, fogEnd);
        // Side planes of the frustum in engine view space, as (cos, sin) of the half angles.
        var hx = MathF.Atan(tanX);
        var hy = MathF.Atan(tanY);
        float cx = MathF.Cos(hx), sx = MathF.Sin(hx), cy = MathF.Cos(hy), sy = MathF.Sin(hy);

        var drawn = 0;
        var culled = 0;
        _lastMaterial = null;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.Indices.Length < 3) continue;
            if (mesh.RendererCache is not GpuMesh gpu || gpu.Source != mesh)
            {
                gpu = GpuMesh.Upload(mesh);
                mesh.RendererCache = gpu;
                _uploaded.Add(gpu);
            }
            gpu.LastUsedFrame = _frame;
            var world = r.Transform.WorldMatrix;

            var wc = Vector3.Transform(gpu.Centre, world);
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var radius = gpu.Radius * scale;
            var vc = Vector3.Transform(wc, viewEngine);
            if (vc.Z + radius < near || vc.Z - radius > cullFar ||
                vc.X * cx - vc.Z * sx > radius || -vc.X * cx - vc.Z * sx > radius ||
                vc.Y * cy - vc.Z * sy > radius || -vc.Y * cy - vc.Z * sy > radius)
            {
                culled++;
                continue;
            }

            SetMaterial(r.Material);
            var model = Matrix4x4.Transpose(world);
            var chunks = gpu.Chunks;
            for (var k = 0; k < chunks.Length; k++) Raylib.DrawMesh(chunks[k], _material, model);
            drawn++;
        }

        DrawTexts(vcNear: near);
        Raylib.EndMode3D();
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
        Sweep();
        return true;
    }

    /// <summary>Under an opaque full-screen UI nothing is drawn, but what is in the scene stays uploaded.</summary>
    private void KeepAlive()
    {
        for (var i = 0; i < _renderers.Count; i++)
            if (_renderers[i].Mesh?.RendererCache is GpuMesh g) g.LastUsedFrame = _frame;
        for (var i = 0; i < _texts.Count; i++)
            if (_textQuads.TryGetValue(_texts[i], out var q)) q.LastUsedFrame = _frame;
    }

    /// <summary>One walk over the active objects: renderers, floating texts, cameras and the sun.</summary>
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
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Enabled: true, IsDestroyed: false } mr: _renderers.Add(mr); break;
                case TextMesh { IsDestroyed: false } tm: _texts.Add(tm); break;
                case Camera { Enabled: true, IsDestroyed: false } cam:
                    _firstCamera ??= cam;
                    if (_tagged == null && go.Tag == Camera.MainTag) _tagged = cam;
                    break;
                case DirectionalLight { IsDestroyed: false } light: _light ??= light; break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject);
    }

    private static Vector3 Rgb(EColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    private static Vector4 Rgba(EColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private const int SkyColumns = 8;
    private const int SkyRows = 12;

    /// <summary>The sky as a grid of vertex-coloured quads: each vertex takes the colour of the view ray
    /// through it (horizon to zenith), which follows any pitch or roll of the camera and costs no
    /// per-pixel work.</summary>
    private static void DrawSky(Camera cam, int width, int height, Vector3 right, Vector3 up, Vector3 forward, float tanX, float tanY)
    {
        var top = cam.SkyTop;
        var horizon = cam.SkyHorizon;
        Rlgl.CheckRenderBatchLimit(SkyColumns * SkyRows * 4);
        Rlgl.Begin(DrawMode.Quads);
        for (var row = 0; row < SkyRows; row++)
        {
            var y0 = height * row / (float)SkyRows;
            var y1 = height * (row + 1) / (float)SkyRows;
            for (var col = 0; col < SkyColumns; col++)
            {
                var x0 = width * col / (float)SkyColumns;
                var x1 = width * (col + 1) / (float)SkyColumns;
                SkyVertex(x0, y0, width, height, right, up, forward, tanX, tanY, top, horizon);
                SkyVertex(x0, y1, width, height, right, up, forward, tanX, tanY, top, horizon);
                SkyVertex(x1, y1, width, height, right, up, forward, tanX, tanY, top, horizon);
                SkyVertex(x1, y0, width, height, right, up, forward, tanX, tanY, top, horizon);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void SkyVertex(float x, float y, int width, int height, Vector3 right, Vector3 up, Vector3 forward,
        float tanX, float tanY, EColor top, EColor horizon)
    {
        var nx = x / width * 2f - 1f;
        var ny = 1f - y / height * 2f;
        var dir = Vector3.Normalize(forward + right * (nx * tanX) + up * (ny * tanY));
        var t = MathF.Pow(Math.Clamp(dir.Y, 0f, 1f), 0.55f);
        var c = EColor.Lerp(horizon, top, t);
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex2f(x, y);
    }

    private void SetFrameUniforms(Camera cam, Vector3 viewPos)
    {
        _viewPos = viewPos;
        Vector3 dir, sun, ambient;
        if (_light != null)
        {
            dir = _light.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(_light.Direction) : -Vector3.UnitY;
            sun = Rgb(_light.Color);
            ambient = Rgb(_light.Ambient);
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            sun = Rgb(new EColor(255, 244, 226));
            ambient = Rgb(new EColor(110, 118, 135));
        }
        Raylib.SetShaderValue(_lit, _locSunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogColor, Rgb(cam.FogColor), ShaderUniformDataType.Vec3);
        var fogEnd = cam.FogEnd > cam.FogStart ? cam.FogEnd : 1e9f;
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(cam.FogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    private void SetMaterial(EMaterial? m)
    {
        if (m == _lastMaterial && m != null) return;
        _lastMaterial = m;
        var colour = m?.Color ?? new EColor(200, 200, 200);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(colour.R, colour.G, colour.B, colour.A);
        Raylib.SetShaderValue(_lit, _locSecondary, Rgba(m?.SecondaryColor ?? EColor.Black), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locPattern, (int)(m?.Pattern ?? SurfacePattern.Plain), ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locPatternScale, m?.PatternScale ?? 4f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locEmission, m?.Emission ?? 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locShininess, m?.Shininess ?? 0f, ShaderUniformDataType.Float);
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

    private const int TextPixels = 48;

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

    /// <summary>Each text is a quad through its object, readable when looked at along the object's forward (+Z).</summary>
    private void DrawTexts(float vcNear)
    {
        if (_texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _texts.Count; i++)
        {
            var tm = _texts[i];
            if (tm.Text.Length == 0 || !_textQuads.TryGetValue(tm, out var q) || q.Target.Id == 0) continue;
            var t = tm.Transform;
            var h = tm.CharacterSize * (q.Lines + 0.25f);
            var w = h * q.Aspect;
            var scale = t.LossyScale;
            var right = t.Right * (w / 2 * scale.X);
            var up = t.Up * (h / 2 * scale.Y);
            var c = t.Position;
            if (Vector3.Dot(c - _viewPos, c - _viewPos) < vcNear * vcNear) continue;
            var a = c - right + up;
            var b = c + right + up;
            var d = c + right - up;
            var e = c - right - up;
            Rlgl.SetTexture(q.Target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Render textures are stored bottom-up.
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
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
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var g = _uploaded[i];
            if (_frame - g.LastUsedFrame < UnusedFramesBeforeUnload) continue;
            g.Unload();
            if (g.Source.RendererCache == g) g.Source.RendererCache = null;
            _uploaded.RemoveAt(i);
        }
        _staleTexts.Clear();
        foreach (var kv in _textQuads)
            if (_frame - kv.Value.LastUsedFrame >= UnusedFramesBeforeUnload) _staleTexts.Add(kv.Key);
        foreach (var tm in _staleTexts)
        {
            var q = _textQuads[tm];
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
        // The material owns the lit shader; unloading it frees both.
        Raylib.UnloadMaterial(_material);
    }
}
