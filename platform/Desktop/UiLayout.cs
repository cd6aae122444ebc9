using System.Numerics;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Maps the 1280 x 720 reference canvas onto the window: one uniform scale so that nothing stretches, centred,
/// with bars on the longer side. Pointer positions go the other way.
/// </summary>
public readonly record struct UiLayout(float Scale, Vector2 Offset)
{
    public static UiLayout Fit(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0 && windowHeight > 0)) return new UiLayout(1, Vector2.Zero);
        float scale = MathF.Min(windowWidth / EventSystem.ReferenceWidth, windowHeight / EventSystem.ReferenceHeight);
        var used = new Vector2(EventSystem.ReferenceWidth, EventSystem.ReferenceHeight) * scale;
        return new UiLayout(scale, (new Vector2(windowWidth, windowHeight) - used) * 0.5f);
    }

    public Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;

    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    public Raylib_cs.Rectangle ToScreen(UiRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
