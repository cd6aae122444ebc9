using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Draws one frame of an engine into the window: the active camera's 3D view at the render scale, the camera's
/// post effect, the UI over it at full size, and the debug overlay. Needs the window; dispose it before closing.
/// </summary>
public sealed class Renderer : IDisposable
{
    public const float MinRenderScale = 0.25f;

    /// <summary>
    /// Anisotropic filtering a new renderer starts with, held to what the driver offers; none where GL draws on the
    /// processor, whose anisotropic samples cost more than the rest of the frame.
    /// </summary>
    public static int DefaultAnisotropy => GlNative.DrawsInSoftware() ? 1 : AnisotropyOnGpu;

    /// <summary>The level a graphics card starts with: nearly free there, and sharp ground to the horizon.</summary>
    public const int AnisotropyOnGpu = 8;

    private readonly GpuCache _cache = new();
    private readonly LitMaterial _lit;
    private readonly SceneRenderer _scene;
    private readonly PostPass _post;
    private readonly UiRenderer _ui;
    private readonly NoticeRenderer _notices;
    private float _renderScale = 1f;
    private bool _captureNext;
    private string? _screenshotPath;
    private double _renderMs;

    /// <summary>Milliseconds the last frame took to hand its draws to GL, before the buffers were swapped.</summary>
    public double SubmitMs => _renderMs;
    private bool _disposed;

    internal Renderer()
    {
        _lit = new LitMaterial();
        _cache.Anisotropy = DefaultAnisotropy;
        _scene = new SceneRenderer(_cache, _lit);
        _post = new PostPass();
        _ui = new UiRenderer(_cache);
        _notices = new NoticeRenderer(_ui);
        Overlay.WorldDrawers.Add(new NavigationDebugView().Draw);
    }

    /// <summary>The 3D view's size as a fraction of the window (the UI always draws at full size).</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    public DebugOverlay Overlay { get; } = new();

    /// <summary>
    /// Anisotropic filtering of the world's textures, in samples (1 is off); held to what the driver offers, and
    /// read back as the level in use.
    /// </summary>
    public int Anisotropy
    {
        get => _cache.Anisotropy;
        set => _cache.Anisotropy = value;
    }

    /// <summary>Whether the moving parts that a parent carries are merged into one draw per look.</summary>
    public bool MergeMovers
    {
        get => _scene.MergeMovers;
        set => _scene.MergeMovers = value;
    }

    /// <summary>What one more batch draw is worth against lighting more surface (see the scene renderer's).</summary>
    public float BatchDrawCost { get => _scene.BatchDrawCost; set => _scene.BatchDrawCost = value; }

    /// <summary>Whether renderers that ask to be lit whole are (see <see cref="MeshRenderer.LitWhole"/>).</summary>
    public bool LightWhole { get => _scene.LightWhole; set => _scene.LightWhole = value; }

    /// <summary>Whether lights are held to their bounds (a lamp to its room); off only to measure what that saves.</summary>
    public bool HoldLights { get => _scene.HoldLights; set => _scene.HoldLights = value; }

    /// <summary>Moving renderers drawn within a merge in the last frame, and the merges remade so far.</summary>
    public int MergedMovers => _scene.MergedMovers;
    public int MoverRebuilds => _scene.MoverRebuilds;

    /// <summary>The TrueType font the UI uses; null when raylib's built-in font stands in.</summary>
    public string? FontPath => _ui.FontPath;

    /// <summary>3D draw calls of the last frame.</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Of those, the draws of merged static geometry.</summary>
    public int BatchDraws => _scene.BatchDraws;

    /// <summary>Batch draws of the last frame whose look has this texture.</summary>
    public int BatchDrawsOf(Texture texture) => _scene.BatchDrawsOf(texture);

    /// <summary>Of those, the draws of what the camera carries, over the world.</summary>
    public int HeldDraws => _scene.HeldDraws;

    public int LightCount => _scene.LightCount;

    /// <summary>Behaviours the 3D pass of the last frame looked at: only renderers, sprites and lights.</summary>
    public int BehavioursVisited => _scene.Visited;

    /// <summary>Triangles the 3D draws of the last frame sent.</summary>
    public int Triangles => _scene.Triangles;

    /// <summary>Lights a lit draw of the last frame was shaded with, on average.</summary>
    public double LightsPerLitDraw => _scene.LightsPerLitDraw;
    public int UiElementsDrawn => _ui.ElementsDrawn;
    public bool PostEffectApplied => _post.EffectApplied;
    public int TargetWidth => _post.Width;
    public int TargetHeight => _post.Height;

    /// <summary>Set after a frame that was asked to be captured; the previous capture until then.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>Keeps the pixels of the next frame in <see cref="LastCapture"/>.</summary>
    public void CaptureNextFrame() => _captureNext = true;

    /// <summary>Writes the next frame as a PNG file.</summary>
    public void ScreenshotNextFrame(string path) => _screenshotPath = path;

    /// <summary>Raised with the file and null, or the file and what went wrong, once a screenshot was attempted.</summary>
    public event Action<string, string?>? ScreenshotTaken;

    /// <summary>
    /// Merges a freshly built scene's still renderers and movers and puts its meshes and textures on the GPU, so
    /// that its first frame draws without that work.
    /// </summary>
    public void Prepare(Engine engine)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _scene.Prepare(engine);
    }

    public void Render(Engine engine, double frameSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long start = Stopwatch.GetTimestamp();
        _cache.BeginFrame();
        int screenW = Rl.GetScreenWidth(), screenH = Rl.GetScreenHeight();
        var camera = Camera.Active(engine);

        var effect = camera?.SceneObject.Get<VignetteBlur>();
        var settings = GameSettings.Of(engine);
        // The player may turn the blur off: the effect's values stay as the game sets them, only the drawing skips it.
        var activeEffect = effect is { IsActiveAndEnabled: true, IsAtRest: false } && settings.ChargeBlur ? effect : null;
        // At full scale and with the effect at rest the off-screen target would only be copied to the screen
        // unchanged: the 3D goes straight to the screen instead, which saves a full-screen pass every frame.
        bool direct = _renderScale >= 1f && activeEffect is null;
        if (!direct)
        {
            _post.Begin(Rl.GetRenderWidth(), Rl.GetRenderHeight(), _renderScale);
            try
            {
                DrawScene(engine, camera);
            }
            finally
            {
                PostPass.End();
            }
        }

        Rl.BeginDrawing();
        try
        {
            if (direct)
            {
                _post.Skip(Rl.GetRenderWidth(), Rl.GetRenderHeight());
                DrawScene(engine, camera);
            }
            else
            {
                // The target covers the whole window: nothing to clear first.
                _post.Present(screenW, screenH, activeEffect);
            }
            if (camera is not null) BrightnessPass.Draw(settings.Brightness, screenW, screenH);
            _ui.Draw(engine, UiLayout.Fit(screenW, screenH));
            _notices.Draw(engine, UiLayout.Fit(screenW, screenH));
            if (Overlay.Visible)
                Overlay.Draw(engine, _ui, _scene, new RenderTiming(frameSeconds * 1000, _renderMs, _post.Width, _post.Height), screenW);
            if (_captureNext || _screenshotPath is not null) Capture();
        }
        finally
        {
            _renderMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Rl.EndDrawing();
        }
    }

    private void DrawScene(Engine engine, Camera? camera)
    {
        // No camera: a black frame, with the UI still over it.
        Rl.ClearBackground(camera is null ? Raylib_cs.Color.Black : GlSpace.ToRaylib(engine.Environment.ClearColor with { A = 1 }));
        if (camera is null)
        {
            _scene.ClearCounts();
            return;
        }
        _scene.DebugWorld = Overlay.Visible && Overlay.WorldDrawers.Count > 0 ? lines => DrawWorldDebug(engine, lines) : null;
        _scene.Draw(engine, camera, _post.Width / (float)_post.Height);
    }

    private void DrawWorldDebug(Engine engine, DebugLines lines)
    {
        foreach (var drawer in Overlay.WorldDrawers) drawer(engine, lines);
    }

    private unsafe void Capture()
    {
        // 2D drawing waits in raylib's batch: flush it, or the read-back misses the UI.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Rl.LoadImageFromScreen();
        try
        {
            if (_captureNext)
            {
                _captureNext = false;
                int n = image.Width * image.Height;
                var rgba = new byte[n * 4];
                Raylib_cs.Color* colors = Rl.LoadImageColors(image);
                try
                {
                    new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
                }
                finally
                {
                    Rl.UnloadImageColors(colors);
                }
                LastCapture = new FrameCapture(image.Width, image.Height, rgba);
            }
            if (_screenshotPath is string path)
            {
                _screenshotPath = null;
                string? error = null;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    if (!Rl.ExportImage(image, path)) error = "the image could not be written";
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    error = ex.Message;
                }
                ScreenshotTaken?.Invoke(path, error);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        _post.Dispose();
        _scene.Dispose();
        _cache.Dispose();
        _lit.Dispose();
    }
}

/// <summary>A frame read back from the window: RGBA bytes, top row first.</summary>
public sealed class FrameCapture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} x {Height} capture.");
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Mean brightness (0..255) over a region given in fractions of the frame.</summary>
    public double MeanLuma(double x0, double y0, double x1, double y1)
    {
        int ax = (int)(x0 * Width), ay = (int)(y0 * Height), bx = (int)(x1 * Width), by = (int)(y1 * Height);
        double sum = 0;
        int n = 0;
        for (int y = ay; y < by; y += 2)
            for (int x = ax; x < bx; x += 2)
            {
                var (r, g, b) = Pixel(x, y);
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
