using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The lit shader, in one program for each number of lights a draw can be reached by plus an unlit one. Draws go
/// to GL through rlgl directly rather than through raylib's DrawMesh, which rebinds every vertex attribute and
/// unbinds the program after each draw: the program, texture and vertex array stay bound from draw to draw, and a
/// uniform is set only when it differs from what that program last drew with. Scene-wide values (ambient, fog,
/// eye, camera) reach a program once a pass, the first time it draws.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private readonly Program[] _lit = new Program[Shaders.MaxLights + 1];
    private readonly Program[] _spotLit = new Program[Shaders.MaxLights + 1];
    private readonly Program _unlit;
    // Every program above, for what is done to all of them.
    private readonly List<Program> _programs = [];
    private readonly Shader _defaultShader;
    private readonly Vector4[] _pos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _color = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _spot = new Vector4[Shaders.MaxLights];
    private Raylib_cs.Material _material;
    private bool _disposed;

    private int _frame;
    private LightSet? _lights;
    private Vector3 _ambient, _fogColor, _viewPos;
    private float _fogDensity;
    private Matrix4x4 _viewProjection;
    private Program? _bound;
    private uint _boundTexture;

    public LitMaterial()
    {
        _material = Rl.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        White = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        try
        {
            for (int i = 0; i <= Shaders.MaxLights; i++) _lit[i] = Made(new Program(i, unlit: false, spot: false));
            for (int i = 1; i <= Shaders.MaxLights; i++) _spotLit[i] = Made(new Program(i, unlit: false, spot: true));
            _unlit = Made(new Program(0, unlit: true));
        }
        catch
        {
            foreach (var p in _programs) p.Dispose();
            Rl.UnloadMaterial(_material);
            throw;
        }
    }

    private Program Made(Program program)
    {
        _programs.Add(program);
        return program;
    }

    /// <summary>raylib's 1 x 1 white texture, for surfaces without a texture of their own.</summary>
    public Texture2D White { get; }

    /// <summary>Starts a frame: the lights the draws pick from, and the values every program shares.</summary>
    public void BeginFrame(LightSet lights, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 viewPos)
    {
        _frame++;
        _lights = lights;
        _ambient = ambient;
        _fogColor = fogColor;
        _fogDensity = fogDensity;
        _viewPos = viewPos;
    }

    /// <summary>Starts the draws of the pass, inside raylib's 3D mode (its camera matrices are current).</summary>
    public void BeginPass()
    {
        // raylib keeps its matrices in column order; the products below are in System.Numerics' row order.
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        _bound = null;
        _boundTexture = 0;
        foreach (var p in _programs) p.ModelFrame = -1;
        // Meshes without vertex colours read the attribute's current value: white.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(_unlit.ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>Leaves GL as raylib expects it after the pass.</summary>
    public void EndPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = null;
        _boundTexture = 0;
    }

    /// <summary>
    /// Draws one mesh placed by a model matrix in mirrored GL space (System.Numerics order), with a surface, lit by
    /// the given lights of this frame's set (indices, at most <see cref="Shaders.MaxLights"/>).
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, in Matrix4x4 model, in Surface surface, ReadOnlySpan<int> lights)
    {
        var program = surface.Unlit ? _unlit : AnySpot(lights) ? _spotLit[lights.Length] : _lit[lights.Length];
        if (!ReferenceEquals(program, _bound))
        {
            Rlgl.EnableShader(program.Shader.Id);
            _bound = program;
        }
        if (program.Frame != _frame)
        {
            program.Frame = _frame;
            program.LightCount = -1;
            SetVec3(program.ViewPos, _viewPos);
            SetVec3(program.FogColor, _fogColor);
            SetFloat(program.FogDensity, _fogDensity);
            if (!surface.Unlit) SetVec3(program.Ambient, _ambient);
        }
        SetModel(program, model);
        if (!surface.Unlit && lights.Length > 0) SetLights(program, lights);
        SetSurface(program, surface);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            // No vertex array object to bind: raylib's own draw binds the buffers one by one, and sets the matrices
            // and the colour itself, so what this program was last given is no longer known.
            Rl.DrawMesh(mesh, Material(program, surface), Matrix4x4.Transpose(model));
            _bound = null;
            _boundTexture = 0;
            program.ModelFrame = -1;
            program.HasColor = false;
        }
    }

    private bool AnySpot(ReadOnlySpan<int> lights)
    {
        foreach (int l in lights)
            if (_lights!.IsSpot(l)) return true;
        return false;
    }

    private Raylib_cs.Material Material(Program program, in Surface surface)
    {
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = surface.Texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = surface.Color;
        return _material;
    }

    private void SetModel(Program program, in Matrix4x4 model)
    {
        // Batches are drawn in world space: their matrices are the same all pass long.
        bool identity = model.IsIdentity;
        if (identity && program.ModelFrame == _frame) return;
        program.ModelFrame = identity ? _frame : -1;
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(model * _viewProjection));
        Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(model));
        // The normal matrix is the inverse transpose, and raylib's order is the transpose of ours.
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(program.Normal, inverse);
    }

    private void SetLights(Program program, ReadOnlySpan<int> lights)
    {
        if (program.LightCount == lights.Length && lights.SequenceEqual(program.Lights.AsSpan(0, lights.Length))) return;
        var set = _lights!;
        for (int i = 0; i < lights.Length; i++)
        {
            int l = lights[i];
            _pos[i] = set.PosInvRange[l];
            _color[i] = set.ColorCone[l];
            _spot[i] = set.DirCone[l];
            program.Lights[i] = l;
        }
        program.LightCount = lights.Length;
        fixed (Vector4* p = _pos) Rlgl.SetUniform(program.LightPos, p, (int)ShaderUniformDataType.Vec4, lights.Length);
        fixed (Vector4* p = _color) Rlgl.SetUniform(program.LightColor, p, (int)ShaderUniformDataType.Vec4, lights.Length);
        fixed (Vector4* p = _spot) Rlgl.SetUniform(program.LightSpot, p, (int)ShaderUniformDataType.Vec4, lights.Length);
    }

    private void SetSurface(Program program, in Surface surface)
    {
        if (surface.Texture.Id != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(surface.Texture.Id);
            _boundTexture = surface.Texture.Id;
        }
        var c = surface.Color;
        // Raylib's colour has no typed Equals: compare the bytes rather than box every draw.
        if (c.R != program.LastColor.R || c.G != program.LastColor.G || c.B != program.LastColor.B || c.A != program.LastColor.A || !program.HasColor)
        {
            var v = new Vector4(c.R, c.G, c.B, c.A) / 255f;
            Rlgl.SetUniform(program.ColDiffuse, &v, (int)ShaderUniformDataType.Vec4, 1);
            program.LastColor = c;
            program.HasColor = true;
        }
        if (surface.Emission != program.LastEmission)
        {
            SetVec3(program.Emission, surface.Emission);
            program.LastEmission = surface.Emission;
        }
        float t = surface.Transparent ? 1f : 0f;
        if (t != program.LastTransparent)
        {
            SetFloat(program.Transparent, t);
            program.LastTransparent = t;
        }
        if (surface.UvScale != program.LastUvScale)
        {
            var uv = surface.UvScale;
            Rlgl.SetUniform(program.UvScale, &uv, (int)ShaderUniformDataType.Vec2, 1);
            program.LastUvScale = uv;
        }
    }

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _programs) p.Dispose();
        // Hand back raylib's own shader and white texture first, so only the map array is freed with the material.
        _material.Shader = _defaultShader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = White;
        Rl.UnloadMaterial(_material);
    }

    private sealed class Program : IDisposable
    {
        public readonly Shader Shader;
        public readonly int Mvp, Model, Normal, ColDiffuse, ColorAttribute;
        public readonly int Emission, Transparent, UvScale, Ambient, ViewPos, FogColor, FogDensity;
        public readonly int LightPos, LightColor, LightSpot;
        public readonly int[] Lights = new int[Shaders.MaxLights];
        public int LightCount = -1;
        public int Frame = -1;
        public int ModelFrame = -1;
        public Raylib_cs.Color LastColor;
        public bool HasColor;
        public Vector3 LastEmission = new(float.NaN);
        public float LastTransparent = -1;
        public Vector2 LastUvScale = new(float.NaN);

        public Program(int lights, bool unlit, bool spot = false)
        {
            Shader = Rl.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(lights, unlit, spot));
            if (!Rl.IsShaderValid(Shader))
                throw new InvalidOperationException($"The lit shader for {(unlit ? "unlit surfaces" : $"{lights} lights{(spot ? " with a spot" : "")}")} did not compile (the raylib log above says why).");
            Mvp = Rl.GetShaderLocation(Shader, "mvp");
            Model = Rl.GetShaderLocation(Shader, "matModel");
            Normal = Rl.GetShaderLocation(Shader, "matNormal");
            ColDiffuse = Rl.GetShaderLocation(Shader, "colDiffuse");
            ColorAttribute = Rl.GetShaderLocationAttrib(Shader, "vertexColor");
            Emission = Rl.GetShaderLocation(Shader, "emission");
            Transparent = Rl.GetShaderLocation(Shader, "transparent");
            UvScale = Rl.GetShaderLocation(Shader, "uvScale");
            Ambient = Rl.GetShaderLocation(Shader, "ambient");
            ViewPos = Rl.GetShaderLocation(Shader, "viewPos");
            FogColor = Rl.GetShaderLocation(Shader, "fogColor");
            FogDensity = Rl.GetShaderLocation(Shader, "fogDensity");
            LightPos = Rl.GetShaderLocation(Shader, "lightPos");
            LightColor = Rl.GetShaderLocation(Shader, "lightColor");
            LightSpot = Rl.GetShaderLocation(Shader, "lightSpot");
        }

        public void Dispose() => Rl.UnloadShader(Shader);
    }
}

/// <summary>How one draw's surface looks, as the lit shader takes it.</summary>
internal readonly record struct Surface(Texture2D Texture, Raylib_cs.Color Color, Vector3 Emission, bool Unlit, bool Transparent, Vector2 UvScale);

/// <summary>
/// The lights of a frame, packed as the shader takes them, and which of them reach a box: each draw is lit only by
/// the lights whose range reaches its bounds. No allocation per frame.
/// </summary>
internal sealed class LightSet
{
    /// <summary>Most lights a frame takes; past that, the ones whose reach comes closest to the eye.</summary>
    public const int MaxFrameLights = 64;

    /// <summary>Per light, in mirrored GL space: xyz position, w range.</summary>
    public readonly Vector4[] PosRange = new Vector4[MaxFrameLights];

    /// <summary>The shader's arrays: position and 1 / range; linear colour and cone offset; spot direction and cone scale.</summary>
    public readonly Vector4[] PosInvRange = new Vector4[MaxFrameLights];
    public readonly Vector4[] ColorCone = new Vector4[MaxFrameLights];
    public readonly Vector4[] DirCone = new Vector4[MaxFrameLights];

    /// <summary>Per light, the box it is held to (everywhere when it has none).</summary>
    public readonly (Vector3 Min, Vector3 Max)[] Bounds = new (Vector3, Vector3)[MaxFrameLights];

    private readonly Light[] _chosen = new Light[MaxFrameLights];
    private readonly float[] _scores = new float[MaxFrameLights];

    public int Count { get; private set; }

    /// <summary>How many lit the scene this frame before the cut to <see cref="MaxFrameLights"/>.</summary>
    public int Candidates { get; private set; }

    public void Clear()
    {
        Count = 0;
        Candidates = 0;
    }

    /// <summary>Keeps the lights whose reach comes closest to the eye (inside the range counts as closest), best first.</summary>
    public void Consider(Light light, Vector3 eye)
    {
        if (light.Intensity <= 0 || light.Color.R + light.Color.G + light.Color.B <= 0) return;
        Candidates++;
        float score = Vector3.Distance(light.Transform.Position, eye) - light.Range;
        int at = Count;
        if (at == MaxFrameLights)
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

    /// <summary>Fills the arrays from the chosen lights, in mirrored GL space and linear colour; held, each within its bounds.</summary>
    public void Pack(bool held = true)
    {
        for (int i = 0; i < Count; i++)
        {
            var light = _chosen[i];
            var t = light.Transform;
            var p = GlSpace.Point(t.Position);
            PosRange[i] = new Vector4(p, light.Range);
            PosInvRange[i] = new Vector4(p, 1f / light.Range);
            Bounds[i] = LightBounds.Of(light, held);
            var c = Linear(light.Color) * light.Intensity;
            if (light.Type == LightType.Spot)
            {
                // The cone fades from its outer edge to three quarters of its angle: a smoothstep between the two cosines.
                float half = light.SpotAngle * 0.5f * MathF.PI / 180f;
                float inner = MathF.Cos(half * 0.75f), outer = MathF.Cos(half);
                float scale = 1f / (inner - outer);
                ColorCone[i] = new Vector4(c, -outer * scale);
                DirCone[i] = new Vector4(GlSpace.Direction(t.Forward), scale);
            }
            else
            {
                ColorCone[i] = new Vector4(c, 1);
                DirCone[i] = Vector4.Zero;
            }
        }
        for (int i = Count; i < MaxFrameLights; i++) _chosen[i] = null!;
    }

    /// <summary>Whether a chosen light is a spot light, whose cone the shader must work out.</summary>
    public bool IsSpot(int i) => DirCone[i].W != 0;

    /// <summary>
    /// The lights whose range and bounds reach a box in mirrored GL space, best first and at most <see cref="Shaders.MaxLights"/>,
    /// written as indices into the arrays; returns how many. Where <paramref name="slots"/> gives a light a bit of
    /// <paramref name="known"/> (non-negative), that bit must be set too.
    /// </summary>
    public int Reaching(Vector3 min, Vector3 max, Span<int> into, ulong known = 0, ReadOnlySpan<sbyte> slots = default)
    {
        int n = 0;
        int limit = Math.Min(into.Length, Shaders.MaxLights);
        for (int i = 0; i < Count && n < limit; i++)
        {
            if (i < slots.Length && slots[i] >= 0 && (known >> slots[i] & 1) == 0) continue;
            var pr = PosRange[i];
            var centre = new Vector3(pr.X, pr.Y, pr.Z);
            var nearest = Vector3.Clamp(centre, min, max);
            if (Vector3.DistanceSquared(nearest, centre) < pr.W * pr.W && LightBounds.Holds(Bounds[i].Min, Bounds[i].Max, min, max)) into[n++] = i;
        }
        return n;
    }

    public static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float v) => MathF.Pow(MathF.Max(v, 0), 2.2f);
}
