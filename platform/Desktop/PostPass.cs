using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The off-screen target the 3D view is drawn into, at the render scale of the window, and its way to the screen:
/// scaled up as it is, or through the vignette-and-blur shader when the camera's effect is not at rest.
/// </summary>
internal sealed class PostPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locResolution, _locIntensity, _locBlur, _locBlurDistance;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public PostPass()
    {
        _shader = Rl.LoadShaderFromMemory(null, Shaders.PostFragment);
        if (!Rl.IsShaderValid(_shader)) throw new InvalidOperationException("The post-effect shader did not compile (the raylib log above says why).");
        _locResolution = Rl.GetShaderLocation(_shader, "resolution");
        _locIntensity = Rl.GetShaderLocation(_shader, "intensity");
        _locBlur = Rl.GetShaderLocation(_shader, "blur");
        _locBlurDistance = Rl.GetShaderLocation(_shader, "blurDistance");
    }

    /// <summary>Size of the 3D view of the last frame: the target's, or the window's when the target was skipped.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether the last frame went through the effect shader.</summary>
    public bool EffectApplied { get; private set; }

    /// <summary>Starts drawing into the target sized for the window and scale (made again when either changed).</summary>
    public void Begin(int windowWidth, int windowHeight, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget) Rl.UnloadRenderTexture(_target);
            _target = Rl.LoadRenderTexture(w, h);
            if (_target.Id == 0) throw new InvalidOperationException($"The GPU refused a {w} x {h} render target.");
            _hasTarget = true;
            // The blur's taps at the border must not wrap round to the far side.
            Rl.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Width = w;
        Height = h;
        Rl.BeginTextureMode(_target);
    }

    /// <summary>Records a frame whose 3D was drawn straight into the window, at the window's size.</summary>
    public void Skip(int windowWidth, int windowHeight)
    {
        Width = windowWidth;
        Height = windowHeight;
        EffectApplied = false;
    }

    public static void End() => Rl.EndTextureMode();

    /// <summary>Draws the target over the whole window, through the effect unless it is at rest.</summary>
    public void Present(int windowWidth, int windowHeight, VignetteBlur? effect)
    {
        if (!_hasTarget) return;
        // Render textures are stored bottom-up: a negative source height turns them upright.
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(0, 0, windowWidth, windowHeight);
        EffectApplied = effect is not null && !effect.IsAtRest;
        if (!EffectApplied)
        {
            // Copied without blending: transparent surfaces leave an alpha below 1 in the target, which must not
            // darken them on the way to the screen (the effect's shader writes an alpha of 1 for the same reason).
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Rl.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        Rl.BeginShaderMode(_shader);
        Rl.SetShaderValue(_shader, _locResolution, new Vector2(windowWidth, windowHeight), ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _locIntensity, Math.Clamp(effect!.Intensity, 0, 1), ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _locBlur, Math.Clamp(effect.Blur, 0, 1), ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _locBlurDistance, MathF.Max(0, effect.BlurDistance), ShaderUniformDataType.Float);
        Rl.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rl.EndShaderMode();
    }

    public void Dispose()
    {
        if (_hasTarget) Rl.UnloadRenderTexture(_target);
        _hasTarget = false;
        Rl.UnloadShader(_shader);
    }
}
