using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Draws what the engine has to tell the player over every scene's UI: the caption list at the bottom middle,
/// above the inventory slots, and the toasts at the top. Each line sits on a dark band so it reads over any view.
/// Texts are encoded and measured once and kept, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class NoticeRenderer(UiRenderer ui)
{
    /// <summary>Reference pixels: the bottom of the caption list (the slots start below it).</summary>
    public const float CaptionsBottom = 606f;

    public const float ToastsTop = 22f;
    public const float ToastSize = 22f;

    private const float PadX = 12f;
    private const float PadY = 4f;
    private const float Gap = 4f;
    private const float MeasureSize = 48f;
    private const int MaxCached = 256;

    private readonly Dictionary<string, (byte[] Utf8, float Width)> _texts = new(StringComparer.Ordinal);

    public void Draw(Engine engine, UiLayout layout)
    {
        var captions = engine.GetSystem<Captions>();
        // The ad covers the game, and the game's sounds stand still under it.
        if (captions is { Lines.Count: > 0 } && !Advertising.Of(engine).IsShowing) DrawCaptions(captions, layout);
        if (engine.GetSystem<Toasts>() is { Shown.Count: > 0 } toasts) DrawToasts(toasts, layout);
    }

    private void DrawCaptions(Captions captions, UiLayout layout)
    {
        float size = captions.FontSize;
        float lineH = size + 2 * PadY;
        var lines = captions.Lines;
        float top = CaptionsBottom - lines.Count * lineH - (lines.Count - 1) * Gap;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Band(line.Text, new Vector2(640f, top + i * (lineH + Gap)), size, line.Opacity, layout);
        }
    }

    private void DrawToasts(Toasts toasts, UiLayout layout)
    {
        float lineH = ToastSize + 2 * PadY + 4;
        var shown = toasts.Shown;
        for (int i = 0; i < shown.Count; i++)
            Band(shown[i].Text, new Vector2(640f, ToastsTop + i * (lineH + Gap)), ToastSize, shown[i].Opacity, layout, PadY + 2);
    }

    // A line of text centred on x, its band's top at y, in reference pixels.
    private void Band(string text, Vector2 topCentre, float size, float opacity, UiLayout layout, float padY = PadY)
    {
        if (opacity <= 0f) return;
        var (utf8, width) = Text(text);
        float w = width * size / MeasureSize;
        var band = new UiRect(topCentre.X - w * 0.5f - PadX, topCentre.Y, w + 2 * PadX, size + 2 * padY);
        Rl.DrawRectangleRounded(layout.ToScreen(band), 0.3f, 6, GlSpace.ToRaylib(new Color(0.02f, 0.02f, 0.03f, 0.62f * opacity)));
        var at = layout.ToScreen(new Vector2(band.X + PadX, band.Y + padY));
        float drawSize = size * layout.Scale;
        var color = GlSpace.ToRaylib(new Color(0.95f, 0.94f, 0.9f, opacity));
        fixed (byte* p = utf8) Rl.DrawTextEx(ui.Font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), drawSize, Spacing(drawSize), color);
    }

    private float Spacing(float size) => ui.FontPath is null ? size / 10f : size / 24f;

    private (byte[] Utf8, float Width) Text(string text)
    {
        if (_texts.TryGetValue(text, out var cached)) return cached;
        if (_texts.Count >= MaxCached) _texts.Clear();
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        float width;
        fixed (byte* p = bytes) width = Rl.MeasureTextEx(ui.Font, (sbyte*)p, MeasureSize, Spacing(MeasureSize)).X;
        return _texts[text] = (bytes, width);
    }
}
