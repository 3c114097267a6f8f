namespace Offroad.Desktop.Rendering;

/// <summary>GLSL 330 sources. Lighting, patterns and fog work in engine world space (left-handed, +Y up).</summary>
internal static class Shaders
{
    /// <summary>The lit vertex shader; in <paramref name="worldSpace"/> the vertices are in world space already (merged
    /// scenery), so the model matrices are left out of the work every vertex costs.</summary>
    public static string LitVertex(bool worldSpace) => $"#version 330\n#define WORLD_SPACE {(worldSpace ? 1 : 0)}\n{LitVertexBody}";

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Emission and shininess added to the material's: merged scenery carries them per vertex; a mesh without the
        // attribute reads (0, 0), GL's default.
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        out vec2 look;
        void main()
        {
        #if WORLD_SPACE
            worldPos = vertexPosition;
            worldNormal = vertexNormal;
        #else
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
        #endif
            tint = vertexColor;
            look = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment shader's body; <see cref="LitFragment"/> puts the surface's pattern and highlight ahead
    /// of it as constants.</summary>
    /// <remarks>A software rasteriser runs every side of a branch for a block of pixels and masks the results, so a
    /// pattern or a highlight chosen by a uniform costs every pixel all of them; each program holds only its own.</remarks>
    private const string LitFragmentBody = """
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        #if PATTERN == 0
        in vec2 look;
        #else
        // Only plain surfaces are merged with a look of their own per vertex; a patterned one's is always none.
        const vec2 look = vec2(0.0);
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 secondaryColor;
        uniform float patternScale;   // world units per tile
        uniform float emission;       // 0..1
        uniform float shininess;      // 0..1
        uniform vec3 sunDirection;    // the way the light travels, of unit length
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;        // start, end
        out vec4 finalColor;

        #if PATTERN == 2
        // Value noise over the integer lattice: a corner's value is fract(x * y * z * (x + y + z)) of its coordinates
        // scrambled per axis, so the two values each axis can take are worked out once and the eight corners are
        // products of them, four at a time.
        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            vec3 a = fract(i * 0.3183099 + vec3(0.1, 0.2, 0.3)) * 17.0;
            vec3 b = fract((i + 1.0) * 0.3183099 + vec3(0.1, 0.2, 0.3)) * 17.0;
            vec4 px = vec4(a.x, b.x, a.x, b.x);
            vec4 py = vec4(a.y, a.y, b.y, b.y);
            vec4 xy = px * py;
            vec4 sum = px + py;
            vec4 near = fract(xy * a.z * (sum + a.z));
            vec4 far = fract(xy * b.z * (sum + b.z));
            vec2 nearX = mix(near.xz, near.yw, f.x);
            vec2 farX = mix(far.xz, far.yw, f.x);
            vec2 z = mix(vec2(nearX.x, farX.x), vec2(nearX.y, farX.y), f.y);
            return mix(z.x, z.y, f.z);
        }
        #endif

        #if PATTERN != 0
        // How much of the secondary colour shows at this point.
        float patternMix(vec3 p)
        {
            vec3 q = p / max(patternScale, 0.0001);
        #if PATTERN == 1
            // Nudged off the faces so flat ground does not flicker between two cells.
            vec3 c = floor(q + 0.001);
            return mod(c.x + c.y + c.z, 2.0);
        #elif PATTERN == 2
            return clamp(valueNoise(q) * 0.65 + valueNoise(q * 3.1) * 0.35, 0.0, 1.0);
        #elif PATTERN == 3
            float s = fract(q.x);
            float w = fwidth(q.x) * 0.75;
            return smoothstep(0.5 - w, 0.5 + w, s) * (1.0 - smoothstep(1.0 - w, 1.0, s));
        #else
            vec2 g = abs(fract(q.xz - 0.5) - 0.5);
            vec2 w = fwidth(q.xz) * 1.5;
            vec2 line = 1.0 - smoothstep(vec2(0.03), vec2(0.03) + w, g);
            return max(line.x, line.y);
        #endif
        }
        #endif

        void main()
        {
            vec4 base = colDiffuse * tint;
        #if PATTERN != 0
            base.rgb = mix(base.rgb, secondaryColor.rgb * tint.rgb, patternMix(worldPos));
        #endif
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -sunDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 lit = base.rgb * (ambientColor + sunColor * diffuse);
        #if SPECULAR
            vec3 toEye = normalize(viewPos - worldPos);
            float shine = shininess + look.y;
            if (shine > 0.0 && diffuse > 0.0)
                lit += sunColor * (pow(max(dot(n, normalize(toLight + toEye)), 0.0), 8.0 + 56.0 * shine) * shine * 0.6);
        #endif
            vec3 colour = mix(lit, base.rgb, clamp(emission + look.x, 0.0, 1.0));
            float dist = length(viewPos - worldPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColor, fog), base.a);
        }
        """;

    /// <summary>The lit fragment shader for a surface pattern (0 plain, 1 checker, 2 noise, 3 stripes, 4 grid, as
    /// <see cref="SurfacePattern"/> numbers them) with or without the sun's highlight.</summary>
    public static string LitFragment(int pattern, bool specular) =>
        $"#version 330\n#define PATTERN {pattern}\n#define SPECULAR {(specular ? 1 : 0)}\n{LitFragmentBody}";

    /// <summary>Vertex colour only, no texture: the sky and opaque full-screen backdrops, which cover much of
    /// the screen on a software rasteriser where a texture fetch per pixel is not free.</summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 tint;
        void main()
        {
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = tint; }
        """;
}
