using System.Numerics;
using Raylib_cs;
using EColor = Offroad.Engine.Core.Color;
using EMaterial = Offroad.Engine.Rendering.Material;

namespace Offroad.Desktop.Rendering;

/// <summary>A lit program and its uniforms: sun, fog, material look and per-draw matrices.</summary>
/// <remarks>Matrices arrive in the engine's row-vector form (v * M). rlgl's upload takes raylib's
/// column-vector form (it transposes raylib's row-major struct into OpenGL's column-major array), so each
/// matrix is transposed once before it goes.</remarks>
internal sealed unsafe class LitProgram : IDisposable
{
    private static readonly EColor UnlitGrey = new(200, 200, 200);

    private readonly string _vertex, _fragment;
    private int _locMvp, _locModel, _locNormal, _locDiffuse, _locSecondary, _locPattern, _locPatternScale,
        _locEmission, _locShininess, _locSunDir, _locSunColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange;

    /// <summary>A program from lit sources: the game's (<see cref="LitPrograms"/>) or any with the same uniforms. Without
    /// <paramref name="compileNow"/> it is compiled by <see cref="Compile"/>, which then allocates nothing.</summary>
    public LitProgram(string vertex, string fragment, bool compileNow = true)
    {
        _vertex = vertex;
        _fragment = fragment;
        if (compileNow) Compile();
    }

    public bool Compiled { get; private set; }

    public void Compile()
    {
        if (Compiled) return;
        Compiled = true;
        Shader = Raylib.LoadShaderFromMemory(_vertex, _fragment);
        Ready = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (Shader.Id == 0) Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _locMvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _locModel = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _locNormal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _locDiffuse = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        _locSecondary = Location("secondaryColor");
        _locPattern = Location("pattern");
        _locPatternScale = Location("patternScale");
        _locEmission = Location("emission");
        _locShininess = Location("shininess");
        _locSunDir = Location("sunDirection");
        _locSunColor = Location("sunColor");
        _locAmbient = Location("ambientColor");
        _locViewPos = Location("viewPos");
        _locFogColor = Location("fogColor");
        _locFogRange = Location("fogRange");
    }

    public Shader Shader { get; private set; }

    /// <summary>The frame whose sun, eye and fog this program holds (uniforms live per program).</summary>
    public long FrameSet { get; set; } = -1;

    /// <summary>False when the GPU refused the lighting shader (then raylib's default one draws flat colours).</summary>
    public bool Ready { get; private set; }

    private int Location(string name) => Ready ? Raylib.GetShaderLocation(Shader, name) : -1;

    /// <summary>Binds the program (and the white texture the default shader samples) for a run of draws.</summary>
    public void Begin()
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
    }

#pragma warning disable CA1822 // pairs with Begin, which uses the program
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
#pragma warning restore CA1822

    /// <summary>The sun (or a default one), the eye and the fog; call between <see cref="Begin"/> and <see cref="End"/>.</summary>
    /// <remarks>Without <paramref name="fog"/> (the lowest quality level) the far meshes are drawn in their own colours.</remarks>
    public void SetFrame(DirectionalLight? light, Camera cam, Vector3 viewPos, bool fog = true)
    {
        Vector3 dir, sun, ambient;
        if (light != null)
        {
            dir = light.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
            sun = Rgb(light.Color);
            ambient = Rgb(light.Ambient);
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            sun = Rgb(new EColor(255, 244, 226));
            ambient = Rgb(new EColor(110, 118, 135));
        }
        var fogEnd = fog && cam.FogEnd > cam.FogStart ? cam.FogEnd : 1e9f;
        var fogRange = new Vector2(fog ? cam.FogStart : 1e9f - 1, fogEnd);
        var fogColour = Rgb(cam.FogColor);
        Set(_locSunDir, &dir, ShaderUniformDataType.Vec3);
        Set(_locSunColor, &sun, ShaderUniformDataType.Vec3);
        Set(_locAmbient, &ambient, ShaderUniformDataType.Vec3);
        Set(_locViewPos, &viewPos, ShaderUniformDataType.Vec3);
        Set(_locFogColor, &fogColour, ShaderUniformDataType.Vec3);
        Set(_locFogRange, &fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>A material's colours, pattern and finish (none: plain light grey).</summary>
    public void SetMaterial(EMaterial? m)
    {
        var diffuse = Rgba(m?.Color ?? UnlitGrey);
        var secondary = Rgba(m?.SecondaryColor ?? EColor.Black);
        var pattern = (int)(m?.Pattern ?? SurfacePattern.Plain);
        var scale = m?.PatternScale ?? 4f;
        var emission = m?.Emission ?? 0f;
        var shininess = m?.Shininess ?? 0f;
        Set(_locDiffuse, &diffuse, ShaderUniformDataType.Vec4);
        Set(_locSecondary, &secondary, ShaderUniformDataType.Vec4);
        Set(_locPattern, &pattern, ShaderUniformDataType.Int);
        Set(_locPatternScale, &scale, ShaderUniformDataType.Float);
        Set(_locEmission, &emission, ShaderUniformDataType.Float);
        Set(_locShininess, &shininess, ShaderUniformDataType.Float);
    }

    /// <summary>Per-draw matrices from the object's world matrix and the camera's view-projection (row-vector form).</summary>
    public void SetTransform(in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        var mvp = Matrix4x4.Transpose(world * viewProjection);
        Rlgl.SetUniformMatrices(_locMvp, &mvp, 1);
        if (_locModel >= 0)
        {
            var model = Matrix4x4.Transpose(world);
            Rlgl.SetUniformMatrices(_locModel, &model, 1);
        }
        if (_locNormal >= 0)
        {
            // Normals want the inverse transpose of the column-form model matrix, which is the inverse of the
            // row-form one (already in the column form the upload takes).
            if (!Matrix4x4.Invert(world, out var normal)) normal = Matrix4x4.Identity;
            Rlgl.SetUniformMatrices(_locNormal, &normal, 1);
        }
    }

    /// <summary>Draws every chunk of an uploaded mesh with the uniforms set so far.</summary>
    public static void DrawChunks(GpuMesh gpu)
    {
        var chunks = gpu.Chunks;
        for (var k = 0; k < chunks.Length; k++)
        {
            if (!Rlgl.EnableVertexArray(chunks[k].VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, chunks[k].TriangleCount * 3, null);
        }
    }

    /// <summary>Draws, of each chunk of an uploaded mesh, the first <paramref name="triangles"/>[chunk] triangles.</summary>
    public static void DrawChunks(GpuMesh gpu, int[] triangles)
    {
        var chunks = gpu.Chunks;
        for (var k = 0; k < chunks.Length; k++)
        {
            if (triangles[k] == 0 || !Rlgl.EnableVertexArray(chunks[k].VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, triangles[k] * 3, null);
        }
    }

    private static void Set(int loc, void* value, ShaderUniformDataType type)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, value, (int)type, 1);
    }

    private static Vector3 Rgb(EColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    private static Vector4 Rgba(EColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(Shader);
    }
}
