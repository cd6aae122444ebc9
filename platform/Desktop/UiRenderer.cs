/*
 * Paints the interface one frame at a time. Draw fetches the focused element, then the ordered
 * list, converts each rectangle from reference units to window pixels and hands it to the method
 * for that kind of element. Labels take a longer path: their lines are wrapped and measured in
 * reference units, cached per label and scaled only when painted, so resizing the window does not
 * wrap them again. The constructor loads the font into a texture, so raylib's window must be open
 * by then, and Dispose must run before it closes.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Draws the live UI elements in their draw order over the 3D view, laid out on the reference canvas and scaled
/// to the window. Text uses a TrueType font from the system when there is one, raylib's built-in font otherwise.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int FontBaseSize = 48;
    private const float LineSpacing = 1.15f;

    // Latin-1 plus the typographic marks game text tends to use.
    private const string ExtraGlyphs = "–—‘’‚“”„…•€™°×÷←↑→↓▲▼●■□✓";

    /// <summary>
    /// Tried from the top; the first file that exists and loads wins, so the order is the order of
    /// preference.
    /// </summary>
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private readonly GpuCache _cache;
    /// <summary>
    /// Keyed by the label object itself, so two labels with equal text keep separate entries. An
    /// entry keeps its label alive until PruneLayouts drops it.
    /// </summary>
    private readonly Dictionary<TextLabel, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _staleLayouts = [];
    /// <summary>
    /// True only for a font loaded from a file. The built-in font belongs to raylib and is not
    /// unloaded here.
    /// </summary>
    private readonly bool _ownsFont;
    private int _frame;

    public UiRenderer(GpuCache cache)
    {
        _cache = cache;
        (Font, FontPath) = LoadFont();
        _ownsFont = FontPath is not null;
    }

    public Font Font { get; }

    /// <summary>The TrueType file in use; null when the built-in font stands in.</summary>
    public string? FontPath { get; }

    /// <summary>
    /// Restarts from zero in each Draw. A visible label with empty text still counts, though it
    /// paints nothing.
    /// </summary>
    public int ElementsDrawn { get; private set; }

    public void Draw(Engine engine, UiLayout layout)
    {
        ElementsDrawn = 0;
        // Asked first: finding the focus walks the draw order too, and the walk's list is shared.
        var focused = engine.Ui.Navigation.Focused;
        var elements = engine.Ui.ElementsInDrawOrder();
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            // A slider gets through at zero alpha because its track has a fixed colour and stays
            // visible whatever the slider's own colour is.
            if (!e.Visible || (e.Color.A <= 0 && e is not Slider)) continue;
            var r = layout.ToScreen(e.Rect);
            switch (e)
            {
                case Panel:
                    Rl.DrawRectangleRec(r, GlSpace.ToRaylib(e.Color));
                    break;
                case Image image:
                    DrawImage(image, r);
                    break;
                case Button button:
                    DrawButton(button, r, ReferenceEquals(button, focused), layout.Scale);
                    break;
                case Slider slider:
                    DrawSlider(slider, r);
                    if (ReferenceEquals(slider, focused)) DrawFocusRing(r, layout.Scale, 0.5f);
                    break;
                case TextLabel label:
                    DrawLabel(label, layout);
                    break;
                case OnScreenStick stick:
                    DrawStick(stick, r, layout.Scale);
                    break;
                case OnScreenButton onScreen:
                    DrawOnScreenButton(onScreen, r);
                    break;
                default:
                    // Elements of other kinds (touch areas and the like) have no look of their own.
                    continue;
            }
            ElementsDrawn++;
        }
        // Pruning walks the whole cache, so it runs on one call in 300, about every five seconds
        // at 60 frames a second.
        if (++_frame % 300 == 0) PruneLayouts();
    }

    /// <summary>Draws a line of text in screen pixels (the debug overlay's text).</summary>
    public void Text(string text, Vector2 position, float size, Raylib_cs.Color color) =>
        Rl.DrawTextEx(Font, text, position, size, Spacing(size), color);

    /// <summary>
    /// Gap between letters, proportional to size: at 24 it is 2.4 for the built-in font and 1 for a
    /// TrueType one. Measuring and drawing must both use it, or wrapped and aligned text would not
    /// match its measured width.
    /// </summary>
    private float Spacing(float size) => FontPath is null ? size / 10f : size / 24f;

    private void DrawImage(Image image, Rectangle r)
    {
        if (image.Sprite is null)
        {
            Rl.DrawRectangleRec(r, GlSpace.ToRaylib(image.Color));
            return;
        }
        // The whole texture is stretched over the rectangle, whatever its proportions, and tinted
        // by the image's colour.
        var tex = _cache.Sprite(image.Sprite);
        Rl.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0, GlSpace.ToRaylib(image.Color));
    }

    private static void DrawButton(Button button, Rectangle r, bool focused, float scale)
    {
        var c = button.Color;
        if (!button.Interactable)
        {
            // Disabled: drained of colour and half see-through.
            float grey = (c.R + c.G + c.B) / 3f;
            // Orange (1, 0.5, 0) averages 0.5 and becomes a grey of 0.4. The outline below takes
            // its alpha from this result, so it fades along with the fill.
            c = new Color(grey * 0.8f, grey * 0.8f, grey * 0.8f, c.A * 0.5f);
        }
        else if (button.Pressed)
        {
            c = new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
        }
        Rl.DrawRectangleRounded(r, 0.25f, 6, GlSpace.ToRaylib(c));
        var edge = button.Pressed ? new Color(1, 1, 1, 0.8f * c.A) : new Color(0, 0, 0, 0.5f * c.A);
        Rl.DrawRectangleRoundedLinesEx(r, 0.25f, 6, MathF.Max(1, r.Height * 0.04f), GlSpace.ToRaylib(edge));
        if (focused) DrawFocusRing(r, scale, 0.3f);
    }

    // The keyboard's and the pad's focus: a bright ring just outside the element.
    private static void DrawFocusRing(Rectangle r, float scale, float roundness)
    {
        float ring = MathF.Max(2, 4 * scale);
        // Moves out by one and a half ring widths on each side, hence three on the width and
        // height. At scale 1 the ring is 4 px and the rectangle starts 6 px outside the element.
        var around = new Rectangle(r.X - ring * 1.5f, r.Y - ring * 1.5f, r.Width + ring * 3, r.Height + ring * 3);
        Rl.DrawRectangleRoundedLinesEx(around, roundness, 6, ring, GlSpace.ToRaylib(FocusRing));
    }

    /// <summary>The colour of the focus ring around the focused menu button.</summary>
    public static readonly Color FocusRing = new(1f, 0.86f, 0.42f, 1f);

    private static void DrawSlider(Slider slider, Rectangle r)
    {
        var c = slider.Color;
        float trackH = MathF.Max(2, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) * 0.5f, r.Width, trackH);
        Rl.DrawRectangleRounded(track, 1f, 6, GlSpace.ToRaylib(new Color(0.1f, 0.1f, 0.12f, 0.75f)));
        // Clamped so that a value outside the range cannot push the fill or the knob off the
        // track.
        float t = Math.Clamp(slider.Normalized, 0, 1);
        var fill = track with { Width = track.Width * t };
        if (fill.Width > 0) Rl.DrawRectangleRounded(fill, 1f, 6, GlSpace.ToRaylib(c));
        var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
        Rl.DrawCircleV(knob, r.Height * 0.45f, GlSpace.ToRaylib(Color.Lerp(c, Color.White, 0.6f)));
    }

    private static void DrawStick(OnScreenStick stick, Rectangle r, float scale)
    {
        var c = stick.Color;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // The radius is in reference units and still needs the scale; the rectangle has already
        // been converted to pixels.
        float radius = stick.EffectiveRadius * scale;
        Rl.DrawCircleV(centre, radius, GlSpace.ToRaylib(c with { A = c.A * 0.25f }));
        Rl.DrawRing(centre, radius - MathF.Max(1.5f, radius * 0.04f), radius, 0, 360, 48, GlSpace.ToRaylib(c with { A = c.A * 0.6f }));
        var d = stick.Deflection;
        // Deflection counts Y upwards and the screen counts it downwards, hence the minus. A
        // deflection of length 1 puts the knob's centre on the rim.
        var knob = centre + new Vector2(d.X, -d.Y) * radius;
        Rl.DrawCircleV(knob, radius * 0.42f, GlSpace.ToRaylib(c with { A = c.A * (stick.IsHeld ? 0.85f : 0.55f) }));
    }

    private static void DrawOnScreenButton(OnScreenButton button, Rectangle r)
    {
        var c = button.Color;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        Rl.DrawCircleV(centre, radius, GlSpace.ToRaylib(c with { A = c.A * (button.IsHeld ? 0.75f : 0.35f) }));
        Rl.DrawRing(centre, radius - MathF.Max(1.5f, radius * 0.06f), radius, 0, 360, 40, GlSpace.ToRaylib(c with { A = c.A * 0.8f }));
    }

    private void DrawLabel(TextLabel label, UiLayout layout)
    {
        if (label.Text.Length == 0) return;
        var textLayout = LayoutOf(label);
        var rect = label.Rect;
        float size = label.FontSize;
        float lineH = size * LineSpacing;
        // The last line adds only its own size, without the gap after it: three lines at size 20
        // take 2 x 23 + 20 = 66 units.
        float blockH = lineH * (textLayout.Lines.Count - 1) + size;
        int align = (int)label.Alignment;
        // The alignment's number is read as row x 3 + column, so the enum's order matters: 5 gives
        // column 2, row 1, which is right-aligned and vertically centred.
        int column = align % 3, row = align / 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) * 0.5f,
            _ => rect.Bottom - blockH,
        };
        var color = GlSpace.ToRaylib(label.Color);
        float drawSize = size * layout.Scale;
        // Spacing is worked out at the reference size and then scaled like the font size, so the
        // drawn width is the measured width times the scale.
        float spacing = Spacing(size) * layout.Scale;
        for (int i = 0; i < textLayout.Lines.Count; i++)
        {
            var (bytes, width) = textLayout.Lines[i];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.Right - width,
            };
            var at = layout.ToScreen(new Vector2(x, top + i * lineH));
            // Whole pixel positions keep the filtered glyphs from blurring between pixels. The
            // bytes are pinned for the call and end in a zero, which raylib needs to find the end
            // of the text.
            fixed (byte* p = bytes) Rl.DrawTextEx(Font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), drawSize, spacing, color);
        }
    }

    private TextLayout LayoutOf(TextLabel label)
    {
        // Only text, font size and width affect wrapping, so only they are compared. Position,
        // height, alignment and colour are applied at drawing time and may change without a
        // rebuild.
        if (_layouts.TryGetValue(label, out var cached) && string.Equals(cached.Text, label.Text, StringComparison.Ordinal)
            && cached.Size == label.FontSize && cached.Width == label.Rect.Width)
        {
            return cached;
        }
        var built = new TextLayout(label.Text, label.FontSize, label.Rect.Width);
        foreach (var paragraph in label.Text.Split('\n'))
            Wrap(paragraph.TrimEnd('\r'), built);
        _layouts[label] = built;
        return built;
    }

    // Greedy word wrap inside the label's width; a word longer than the width gets a line of its own.
    private void Wrap(string paragraph, TextLayout into)
    {
        float size = into.Size;
        // Splitting on single spaces yields empty words for runs of spaces. Runs inside a line
        // survive the joining below; leading ones vanish because the line is still empty.
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : $"{line} {word}";
            // The first word is accepted unmeasured, so an overlong word does not leave an empty
            // line before it. A width of zero or less turns wrapping off.
            if (line.Length > 0 && into.Width > 0 && Measure(candidate, size) > into.Width)
            {
                into.Add(line.ToString(), Measure(line.ToString(), size));
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(candidate);
            }
        }
        // Runs even for an empty paragraph, so a blank line in the text keeps its height and a
        // layout has at least one line.
        into.Add(line.ToString(), Measure(line.ToString(), size));
    }

    private float Measure(string text, float size) => Rl.MeasureTextEx(Font, text, size, Spacing(size)).X;

    private void PruneLayouts()
    {
        foreach (var label in _layouts.Keys)
            if (label.IsDestroyed) _staleLayouts.Add(label);
        foreach (var label in _staleLayouts) _layouts.Remove(label);
        _staleLayouts.Clear();
    }

    private static (Font, string?) LoadFont()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        // Starts at 160 because 127 to 159 are control codes with nothing to draw. A character
        // missing from this list has no glyph of its own in the atlas, even if the font file
        // contains it.
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var rune in ExtraGlyphs.EnumerateRunes()) codepoints.Add(rune.Value);
        int[] cps = [.. codepoints];
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            Font font = Rl.LoadFontEx(path, FontBaseSize, cps, cps.Length);
            if (!Rl.IsFontValid(font)) continue;
            // Mipmaps keep small text legible when the 48 px atlas is drawn at 14 px.
            var texture = font.Texture;
            Rl.GenTextureMipmaps(ref texture);
            // The texture is a struct, so the copy that now records its mipmap count must be
            // stored back; trilinear filtering depends on that count.
            font.Texture = texture;
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return (font, path);
        }
        return (Rl.GetFontDefault(), null);
    }

    public void Dispose()
    {
        if (_ownsFont) Rl.UnloadFont(Font);
        _layouts.Clear();
    }

    /// <summary>
    /// One label's wrapped lines, with the text, size and width they were built from, which
    /// LayoutOf compares. Storing each line's width spares measuring it again on every frame to
    /// align it.
    /// </summary>
    private sealed class TextLayout(string text, float size, float width)
    {
        public string Text { get; } = text;
        public float Size { get; } = size;
        public float Width { get; } = width;
        public List<(byte[] Utf8, float Width)> Lines { get; } = [];

        public void Add(string line, float measured)
        {
            // The extra byte stays zero and ends the string for raylib: "é" is two bytes in UTF-8
            // and gets an array of three.
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            Lines.Add((bytes, measured));
        }
    }
}
