namespace Offroad.Bench;

/// <summary>The lit shader the game drew every mesh with before it had a program per kind of surface: one program for
/// all of them, the pattern and the highlight chosen by uniforms in every pixel, the fog worked out per pixel. The bare
/// loop of the desktop benchmarks draws with it, so its reference stays the frame it was.</summary>
/// <remarks>Its uniforms and attributes are the game's (<c>LitProgram</c> sets them by name), so the same setter serves.</remarks>
internal static class ReferenceLitShader
{
    /// <summary>The vertex stage was the game's model-matrix one and still is: only the fragment stage changed.</summary>
    public static string Vertex => Shaders.LitVertex(worldSpace: false);

    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        in vec2 look;
        uniform vec4 colDiffuse;
        uniform vec4 secondaryColor;
        uniform int pattern;          // 0 plain, 1 checker, 2 noise, 3 stripes, 4 grid
        uniform float patternScale;   // world units per tile
        uniform float emission;       // 0..1
        uniform float shininess;      // 0..1
        uniform vec3 sunDirection;    // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;        // start, end
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        // How much of the secondary colour shows at this point.
        float patternMix(vec3 p)
        {
            vec3 q = p / max(patternScale, 0.0001);
            if (pattern == 1)
            {
                // Nudged off the faces so flat ground does not flicker between two cells.
                vec3 c = floor(q + 0.001);
                return mod(c.x + c.y + c.z, 2.0);
            }
            if (pattern == 2)
                return clamp(valueNoise(q) * 0.65 + valueNoise(q * 3.1) * 0.35, 0.0, 1.0);
            if (pattern == 3)
            {
                float s = fract(q.x);
                float w = fwidth(q.x) * 0.75;
                return smoothstep(0.5 - w, 0.5 + w, s) * (1.0 - smoothstep(1.0 - w, 1.0, s));
            }
            if (pattern == 4)
            {
                vec2 g = abs(fract(q.xz - 0.5) - 0.5);
                vec2 w = fwidth(q.xz) * 1.5;
                vec2 line = 1.0 - smoothstep(vec2(0.03), vec2(0.03) + w, g);
                return max(line.x, line.y);
            }
            return 0.0;
        }

        void main()
        {
            vec4 base = colDiffuse * tint;
            if (pattern != 0) base.rgb = mix(base.rgb, secondaryColor.rgb * tint.rgb, patternMix(worldPos));
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = normalize(-sunDirection);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toEye = normalize(viewPos - worldPos);
            float specular = 0.0;
            float shine = shininess + look.y;
            if (shine > 0.0 && diffuse > 0.0)
                specular = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 8.0 + 56.0 * shine) * shine * 0.6;
            vec3 lit = base.rgb * (ambientColor + sunColor * diffuse) + sunColor * specular;
            vec3 colour = mix(lit, base.rgb, clamp(emission + look.x, 0.0, 1.0));
            float dist = length(viewPos - worldPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColor, fog), base.a);
        }
        """;
}
