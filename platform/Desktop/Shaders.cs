namespace Stillhouse.Platform.Desktop;

/// <summary>GLSL 330 sources. raylib binds the vertex attributes and the matrices by these names.</summary>
internal static class Shaders
{
    /// <summary>Most lights one draw is lit by.</summary>
    public const int MaxLights = 8;

    // The vertex colour times the material colour is the same across a draw's triangles, so it is turned into
    // linear light here, once a vertex, rather than for every pixel.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 c = vertexColor * colDiffuse;
            fragColor = vec4(pow(max(c.rgb, vec3(0.0)), vec3(2.2)), c.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit fragment shader for draws reached by exactly <paramref name="lights"/> lights, with the cone term
    /// when one of them is a spot light, or the unlit one. The light loop has a fixed length so that it unrolls:
    /// llvmpipe runs a loop with a uniform bound to its full length whatever the bound, which made a draw pay for
    /// every light of the frame; for the same reason point lights alone skip the cone rather than compute a 1.
    /// </summary>
    public static string LitFragment(int lights, bool unlit, bool spot = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lights);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lights, MaxLights);
        if (unlit && lights > 0) throw new ArgumentException("An unlit surface takes no lights.", nameof(lights));
        if (spot && lights == 0) throw new ArgumentException("A spot light needs a light to be one of.", nameof(spot));
        string header = unlit ? "#version 330\n#define UNLIT\n" : $"#version 330\n#define LIGHTS {lights}\n";
        return header + (spot ? "#define SPOT\n" : "") + LitFragmentBody;
    }

    // Colours arrive as display values and are lit in linear light; the result is encoded for display again.
    // That encoding lifts the dark end, and a faint blue is let into the deepest shadows: a night that still
    // reads on a dark screen instead of sinking into black.
    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform float transparent;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifndef UNLIT
        uniform vec3 ambient;
        #if LIGHTS > 0
        uniform vec4 lightPos[LIGHTS];   // xyz position, w 1 / range
        uniform vec4 lightColor[LIGHTS]; // rgb colour x intensity (linear), w cone offset
        uniform vec4 lightSpot[LIGHTS];  // xyz spot direction, w cone scale (0 and offset 1 for a point light)
        #endif
        #endif
        out vec4 finalColor;

        // The display curve c^2.2 and its inverse from square roots, which cost a fraction of pow's logarithm
        // and exponential: within a seventh and a half of an 8-bit step respectively over the whole range.
        vec3 toLinear(vec3 c) { return c * c * (0.167944 + 0.833202 * sqrt(sqrt(c))); }
        vec3 toDisplay(vec3 c) { vec3 s = sqrt(c); return 1.007902 * s + 0.069854 * sqrt(s) - 0.07966 * c; }

        void main() {
            vec4 texel = texture(texture0, fragUv);
            vec3 albedo = toLinear(clamp(texel.rgb, 0.0, 1.0)) * fragColor.rgb;
        #if defined(UNLIT)
            vec3 lit = albedo;
        #else
            vec3 light = ambient;
        #if LIGHTS > 0
            vec3 n = normalize(fragNormal);
            for (int i = 0; i < LIGHTS; i++) {
                vec3 toLight = lightPos[i].xyz - fragPos;
                float d2 = max(dot(toLight, toLight), 1e-8);
                float inv = inversesqrt(d2);
                float fade = clamp(1.0 - d2 * inv * lightPos[i].w, 0.0, 1.0);
                float k = max(dot(n, toLight), 0.0) * inv * fade * fade;
        #ifdef SPOT
                float t = clamp(-dot(toLight, lightSpot[i].xyz) * inv * lightSpot[i].w + lightColor[i].w, 0.0, 1.0);
                k *= t * t * (3.0 - 2.0 * t);
        #endif
                light += lightColor[i].rgb * k;
            }
        #endif
            vec3 lit = albedo * light;
        #endif
            lit += emission;
            float fog = exp(-fogDensity * length(viewPos - fragPos));
            vec3 col = mix(fogColor, lit, fog);
            float lum = dot(col, vec3(0.2126, 0.7152, 0.0722));
            col += vec3(0.0006, 0.0009, 0.0018) * (1.0 - smoothstep(0.0, 0.01, lum));
            finalColor = vec4(toDisplay(clamp(col, 0.0, 1.0)), mix(1.0, texel.a * fragColor.a, transparent));
        }
        """;

    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float intensity;
        uniform float blur;
        uniform float blurDistance;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord;
            vec3 sharp = texture(texture0, uv).rgb;
            vec3 col = sharp;
            float r = length(uv - 0.5) * 1.41421;
            if (blur > 0.0 && blurDistance > 0.0) {
                // A 5 x 5 Gaussian, exp(-d^2 / 4), in 3 x 3 taps: each side tap sits between the two texels it
                // stands for, weighted by their sum, and the texture's filtering blends them.
                vec2 step = blurDistance / resolution;
                const float side = 1.3208;
                const float wSide = 1.1467;
                vec3 sum = sharp;
                sum += wSide * (texture(texture0, uv + vec2(side, 0.0) * step).rgb + texture(texture0, uv - vec2(side, 0.0) * step).rgb
                              + texture(texture0, uv + vec2(0.0, side) * step).rgb + texture(texture0, uv - vec2(0.0, side) * step).rgb);
                sum += wSide * wSide * (texture(texture0, uv + vec2(side, side) * step).rgb + texture(texture0, uv - vec2(side, side) * step).rgb
                                      + texture(texture0, uv + vec2(side, -side) * step).rgb + texture(texture0, uv - vec2(side, -side) * step).rgb);
                float wsum = (1.0 + 2.0 * wSide) * (1.0 + 2.0 * wSide);
                col = mix(sharp, sum / wsum, clamp(blur * (0.25 + r), 0.0, 1.0));
            }
            col *= 1.0 - clamp(intensity, 0.0, 1.0) * smoothstep(0.2, 1.0, r);
            finalColor = vec4(col, 1.0);
        }
        """;
}
