using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>The interaction prompt just right of the crosshair: the key to press and what it would do.</summary>
public static class PromptHud
{
    public const string Name = "InteractionPrompt";
    public const float FontSize = 24;

    // Left edge a little past the crosshair's right edge, centred on its height.
    public static readonly UiRect Rect = new(640 + Hud.CrosshairSize * 0.5f + 12, 360 - 18, 420, 36);

    private static readonly Vector2 ShadowOffset = new(2, 2);

    public static InteractionPrompt Build(SceneObject canvas)
    {
        var engine = canvas.Engine;
        var shadowObj = new SceneObject(engine, Name + "Shadow", canvas);
        var shadow = shadowObj.Add<TextLabel>(t =>
        {
            t.Rect = new UiRect(Rect.X + ShadowOffset.X, Rect.Y + ShadowOffset.Y, Rect.Width, Rect.Height);
            t.FontSize = FontSize;
            t.Color = new Color(0f, 0f, 0f, 0.75f);
            t.Alignment = TextAlignment.MiddleLeft;
            t.RaycastTarget = false;
        });
        var obj = new SceneObject(engine, Name, canvas);
        obj.Add<TextLabel>(t =>
        {
            t.Rect = Rect;
            t.FontSize = FontSize;
            t.Color = new Color(0.93f, 0.92f, 0.86f, 0.95f);
            t.Alignment = TextAlignment.MiddleLeft;
            t.RaycastTarget = false;
        });
        return obj.Add<InteractionPrompt>(p => p.shadow = shadow);
    }
}
