/*
 * Lays out the prompt as a root object on the canvas with two panels and three labels as siblings
 * beneath it. Build places them from the shared Left and Middle, then hands them to an
 * InteractionPrompt on the root, which it returns. Later siblings draw over earlier ones, so
 * creation order matters: edge before cap before key, shadow before word.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>The interaction prompt just right of the crosshair: the key to press on its cap, then what it would do.</summary>
public static class PromptHud
{
    public const string Name = "InteractionPrompt";
    public const float KeySize = 20;
    public const float ActionSize = 24;
    public const float CapHeight = 30;

    // Starts a little past the crosshair's right edge, centred on its height.
    private const float Left = 640 + Hud.CrosshairSize * 0.5f + 10;
    /// <summary>
    /// Rects start at their top edge, so each subtracts half its height from this: the cap runs
    /// from 345 to 375.
    /// </summary>
    private const float Middle = 360;
    private const float ShadowOffset = 2;
    private const float Edge = 1.5f;

    public static InteractionPrompt Build(SceneObject canvas)
    {
        var engine = canvas.Engine;
        var root = new SceneObject(engine, Name, canvas);
        var edge = new SceneObject(engine, Name + "CapEdge", root).Add<Panel>(p =>
        {
            // Grown by Edge on all four sides, a 33-unit square behind the 30-unit cap, so 1.5
            // units show as a border.
            p.Rect = new UiRect(Left - Edge, Middle - CapHeight * 0.5f - Edge, CapHeight + 2 * Edge, CapHeight + 2 * Edge);
            p.Color = new Color(0.9f, 0.9f, 0.85f, 0.6f);
            p.RaycastTarget = false;
        });
        var cap = new SceneObject(engine, Name + "Cap", root).Add<Panel>(p =>
        {
            p.Rect = new UiRect(Left, Middle - CapHeight * 0.5f, CapHeight, CapHeight);
            p.Color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
            p.RaycastTarget = false;
        });
        // Reuses the cap's rect, already set by its callback, so the centred key follows any
        // change to the cap.
        var key = Label(root, Name + "Key", cap.Rect, KeySize, new Color(0.96f, 0.95f, 0.9f), TextAlignment.MiddleCenter);
        // Starts 10 past the cap; 18 is half the height of 36, which keeps the words level with
        // the key.
        var wordRect = new UiRect(Left + CapHeight + 10, Middle - 18, 420, 36);
        var shadow = Label(root, Name + "Shadow", wordRect with { X = wordRect.X + ShadowOffset, Y = wordRect.Y + ShadowOffset }, ActionSize,
            new Color(0f, 0f, 0f, 0.75f), TextAlignment.MiddleLeft);
        var word = Label(root, Name + "Action", wordRect, ActionSize, new Color(0.93f, 0.92f, 0.86f, 0.95f), TextAlignment.MiddleLeft);
        return root.Add<InteractionPrompt>(p =>
        {
            p.keyCap = cap;
            p.keyCapEdge = edge;
            p.keyText = key;
            p.actionText = word;
            p.actionShadow = shadow;
        });
    }

    private static TextLabel Label(SceneObject parent, string name, UiRect rect, float size, Color color, TextAlignment alignment) =>
        new SceneObject(parent.Engine, name, parent).Add<TextLabel>(t =>
        {
            t.Rect = rect;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
}
