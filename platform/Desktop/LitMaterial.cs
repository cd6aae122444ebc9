using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The one lit shader and the raylib material that carries it. Scene-wide values (lights, ambient, fog, eye) are
/// set once a frame; surface values before each draw, and only those that changed since the last draw.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private readonly int _locEmission, _locUnlit, _locTransparent, _locUvScale;
    private readonly int _locLightCount, _locLightPosRange, _locLightColorInner, _locLightDirOuter;
    private readonly int _locAmbient, _locViewPos, _locFogColor, _locFogDensity;
    private Raylib_cs.Material _material;
    private bool _disposed;

    private uint _lastTexture = uint.MaxValue;
    private Raylib_cs.Color _lastColor;
    private Vector3 _lastEmission = new(float.NaN);
    private int _lastUnlit = -1;
    private float _lastTransparent = -1;
    private Vector2 _lastUvScale = new(float.NaN);

    public LitMaterial()
    {
        var shader = Rl.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException("The lit shader did not compile (the raylib log above says why).");
        _material = Rl.LoadMaterialDefault();
        _material.Shader = shader;
        White = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _locEmission = Rl.GetShaderLocation(shader, "emission");
        _locUnlit = Rl.GetShaderLocation(shader, "unlit");
        _locTransparent = Rl.GetShaderLocation(shader, "transparent");
        _locUvScale = Rl.GetShaderLocation(shader, "uvScale");
        _locLightCount = Rl.GetShaderLocation(shader, "lightCount");
        _locLightPosRange = Rl.GetShaderLocation(shader, "lightPosRange");
        _locLightColorInner = Rl.GetShaderLocation(shader, "lightColorInner");
        _locLightDirOuter = Rl.GetShaderLocation(shader, "lightDirOuter");
        _locAmbient = Rl.GetShaderLocation(shader, "ambient");
        _locViewPos = Rl.GetShaderLocation(shader, "viewPos");
        _locFogColor = Rl.GetShaderLocation(shader, "fogColor");
        _locFogDensity = Rl.GetShaderLocation(shader, "fogDensity");
    }

    public Raylib_cs.Material Material => _material;

    /// <summary>raylib's 1 x 1 white texture, for surfaces without a texture of their own.</summary>
    public Texture2D White { get; }

    public void SetScene(LightSet lights, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 viewPos)
    {
        var shader = _material.Shader;
        Rl.SetShaderValue(shader, _locLightCount, lights.Count, ShaderUniformDataType.Int);
        // Arrays go through pointers: the array overloads allocate on every call.
        fixed (Vector4* p = lights.PosRange) Rl.SetShaderValueV(shader, _locLightPosRange, p, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* p = lights.ColorInner) Rl.SetShaderValueV(shader, _locLightColorInner, p, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* p = lights.DirOuter) Rl.SetShaderValueV(shader, _locLightDirOuter, p, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        Rl.SetShaderValue(shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _locFogDensity, fogDensity, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Texture2D texture, Raylib_cs.Color color, Vector3 emission, bool unlit, bool transparent, Vector2 uvScale)
    {
        var shader = _material.Shader;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        if (texture.Id != _lastTexture)
        {
            map->Texture = texture;
            _lastTexture = texture.Id;
        }
        // Raylib's colour has no typed Equals: compare the bytes rather than box every draw.
        if (color.R != _lastColor.R || color.G != _lastColor.G || color.B != _lastColor.B || color.A != _lastColor.A)
        {
            map->Color = color;
            _lastColor = color;
        }
        if (emission != _lastEmission)
        {
            Rl.SetShaderValue(shader, _locEmission, emission, ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            Rl.SetShaderValue(shader, _locUnlit, u, ShaderUniformDataType.Int);
            _lastUnlit = u;
        }
        float t = transparent ? 1f : 0f;
        if (t != _lastTransparent)
        {
            Rl.SetShaderValue(shader, _locTransparent, t, ShaderUniformDataType.Float);
            _lastTransparent = t;
        }
        if (uvScale != _lastUvScale)
        {
            Rl.SetShaderValue(shader, _locUvScale, uvScale, ShaderUniformDataType.Vec2);
            _lastUvScale = uvScale;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Hand back raylib's white texture before the material goes, so only the shader and the map array are freed.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = White;
        Rl.UnloadMaterial(_material);
    }
}

/// <summary>The lights the shader gets this frame, packed as its uniform arrays; no allocation per frame.</summary>
internal sealed class LightSet
{
    public readonly Vector4[] PosRange = new Vector4[Shaders.MaxLights];
    public readonly Vector4[] ColorInner = new Vector4[Shaders.MaxLights];
    public readonly Vector4[] DirOuter = new Vector4[Shaders.MaxLights];
    private readonly Light[] _chosen = new Light[Shaders.MaxLights];
    private readonly float[] _scores = new float[Shaders.MaxLights];

    public int Count { get; private set; }

    /// <summary>How many lit the scene this frame before the cut to <see cref="Shaders.MaxLights"/>.</summary>
    public int Candidates { get; private set; }

    public void Clear()
    {
        Count = 0;
        Candidates = 0;
    }

    /// <summary>Keeps the lights whose reach comes closest to the eye (inside the range counts as closest).</summary>
    public void Consider(Light light, Vector3 eye)
    {
        if (light.Intensity <= 0 || light.Color.R + light.Color.G + light.Color.B <= 0) return;
        Candidates++;
        float score = Vector3.Distance(light.Transform.Position, eye) - light.Range;
        int at = Count;
        if (at == Shaders.MaxLights)
        {
            if (score >= _scores[at - 1]) return;
            at--;
        }
        else
        {
            Count++;
        }
        while (at > 0 && _scores[at - 1] > score)
        {
            _scores[at] = _scores[at - 1];
            _chosen[at] = _chosen[at - 1];
            at--;
        }
        _scores[at] = score;
        _chosen[at] = light;
    }

    public Light Chosen(int i) => _chosen[i];

    /// <summary>Fills the uniform arrays from the chosen lights, in mirrored GL space and linear colour.</summary>
    public void Pack()
    {
        for (int i = 0; i < Count; i++)
        {
            var light = _chosen[i];
            var t = light.Transform;
            var p = GlSpace.Point(t.Position);
            PosRange[i] = new Vector4(p, light.Range);
            var c = Linear(light.Color) * light.Intensity;
            if (light.Type == LightType.Spot)
            {
                float half = light.SpotAngle * 0.5f * MathF.PI / 180f;
                ColorInner[i] = new Vector4(c, MathF.Cos(half * 0.75f));
                DirOuter[i] = new Vector4(GlSpace.Direction(t.Forward), MathF.Cos(half));
            }
            else
            {
                ColorInner[i] = new Vector4(c, -1);
                DirOuter[i] = new Vector4(0, 0, 0, -2);
            }
        }
        for (int i = Count; i < Shaders.MaxLights; i++) _chosen[i] = null!;
    }

    public static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float v) => MathF.Pow(MathF.Max(v, 0), 2.2f);
}
