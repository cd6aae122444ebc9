namespace Stillhouse.Platform.Desktop;

/// <summary>GLSL 330 sources. raylib binds the vertex attributes and the matrices by these names.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Colours arrive as display values and are lit in linear light; the result is encoded for display again.
    // That encoding lifts the dark end, and a faint blue is let into the deepest shadows: a night that still
    // reads on a dark screen instead of sinking into black.
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform float transparent;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];   // xyz position, w range
        uniform vec4 lightColorInner[MAX_LIGHTS]; // rgb colour x intensity (linear), w cos of the inner cone
        uniform vec4 lightDirOuter[MAX_LIGHTS];   // xyz spot direction, w cos of the outer cone (-2 for a point light)
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

        void main() {
            vec4 texel = texture(texture0, fragUv);
            vec4 base = texel * colDiffuse * fragColor;
            vec3 albedo = toLinear(base.rgb);
            vec3 lit;
            if (unlit != 0) {
                lit = albedo;
            } else {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient;
                for (int i = 0; i < MAX_LIGHTS; i++) {
                    if (i >= lightCount) break;
                    vec3 toLight = lightPosRange[i].xyz - fragPos;
                    float dist = max(length(toLight), 1e-4);
                    vec3 l = toLight / dist;
                    float ndl = max(dot(n, l), 0.0);
                    float fade = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                    float cone = smoothstep(lightDirOuter[i].w, lightColorInner[i].w, dot(-l, lightDirOuter[i].xyz));
                    light += lightColorInner[i].rgb * (ndl * fade * fade * cone);
                }
                lit = albedo * light;
            }
            lit += emission;
            float dist = length(viewPos - fragPos);
            float fog = exp(-fogDensity * dist);
            vec3 col = mix(fogColor, lit, fog);
            float lum = dot(col, vec3(0.2126, 0.7152, 0.0722));
            col += vec3(0.0006, 0.0009, 0.0018) * (1.0 - smoothstep(0.0, 0.01, lum));
            col = pow(clamp(col, 0.0, 1.0), vec3(1.0 / 2.2));
            finalColor = vec4(col, mix(1.0, base.a, transparent));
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
                vec2 step = blurDistance / resolution;
                vec3 sum = vec3(0.0);
                float wsum = 0.0;
                for (int x = -2; x <= 2; x++)
                    for (int y = -2; y <= 2; y++) {
                        float w = exp(-float(x * x + y * y) / 4.0);
                        sum += w * texture(texture0, uv + vec2(x, y) * step).rgb;
                        wsum += w;
                    }
                col = mix(sharp, sum / wsum, clamp(blur * (0.25 + r), 0.0, 1.0));
            }
            col *= 1.0 - clamp(intensity, 0.0, 1.0) * smoothstep(0.2, 1.0, r);
            finalColor = vec4(col, 1.0);
        }
        """;
}
