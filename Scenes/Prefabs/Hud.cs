using System.Numerics;
using Stillhouse.Content.Sprites;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>The parts of the level's screen that the game's behaviours are wired to.</summary>
public sealed record HudParts(SceneObject Canvas, SceneObject Fader, SceneObject CaughtPanel, Slider Sensitivity, Touchpad LookPad, SceneObject SettingsPanel,
    Image Crosshair, SceneObject Inventory, Button[] SlotButtons, SceneObject[] SlotMarkers);

/// <summary>
/// The level's screen on the 1280 × 720 reference: the look pad over the right half, the movement stick at the
/// bottom left, the four play buttons at the bottom right and top right, the crosshair in the middle, the four
/// inventory slots along the bottom, a settings panel with the look sensitivity, the caught panel and, on top of
/// everything, the fader. Earlier elements draw below later ones and
/// hand them the pointer first, so the pad is made first and the fader last.
/// </summary>
public static class Hud
{
    public const string CanvasName = "Canvas";
    public const float SensitivityMin = 0.04f;
    public const float SensitivityMax = 0.4f;
    public const float SensitivityStart = 0.15f;

    public static readonly UiRect LookPadRect = new(640, 0, 640, 720);
    public static readonly Vector2 StickCentre = new(170, 560);
    public const float StickRadius = 95;

    private static readonly Color ControlTint = new(0.85f, 0.88f, 0.95f, 0.7f);

    public const int SlotCount = 4;
    public const float SlotSize = 84;
    public const float SlotGap = 14;
    public const float SlotsCentreY = 662;
    public const float CrosshairSize = 40;

    /// <summary>Where the icon sits in a slot: inset from its edge, 64 reference pixels across.</summary>
    public const float IconSize = 64;

    /// <summary>The rectangle of slot 1 to 4, left to right, centred along the bottom.</summary>
    public static UiRect SlotRect(int slot)
    {
        float width = SlotCount * SlotSize + (SlotCount - 1) * SlotGap;
        float x = 640 - width * 0.5f + (slot - 1) * (SlotSize + SlotGap);
        return new UiRect(x, SlotsCentreY - SlotSize * 0.5f, SlotSize, SlotSize);
    }

    public static HudParts Build(Engine engine)
    {
        var canvas = new SceneObject(engine, CanvasName);

        // Clear, but it catches the fingers that fall on the right half.
        var pad = new SceneObject(engine, "Touchpad", canvas);
        var touch = new List<UiElement>();
        touch.Add(pad.Add<Image>(i =>
        {
            i.Rect = LookPadRect;
            i.Color = Color.Clear;
        }));
        var lookPad = pad.Add<Touchpad>(t =>
        {
            t.HorizontalAxisName = "MX";
            t.VerticalAxisName = "MY";
            t.PreserveInertia = true;
            t.Friction = 1.0f;
        });

        var stick = new SceneObject(engine, "MoveStick", canvas);
        touch.Add(stick.Add<OnScreenStick>(s =>
        {
            s.Rect = UiRect.Around(StickCentre, StickRadius * 2.4f, StickRadius * 2.4f);
            s.Radius = StickRadius;
            s.Color = ControlTint;
        }));

        PlayButton(canvas, "Jump", new Vector2(1170, 600), 62, ControlIcons.Jump, touch);
        PlayButton(canvas, "Interact", new Vector2(1040, 500), 56, ControlIcons.Interact, touch);
        PlayButton(canvas, "Throw", new Vector2(1170, 455), 50, ControlIcons.Throw, touch);
        PlayButton(canvas, "Pause", new Vector2(1222, 56), 34, ControlIcons.Pause, touch);
        // Drawn only for a player on a touch screen; they work either way.
        canvas.Add<TouchControls>(t => t.Elements = [.. touch]);

        ChaseEdge.Build(canvas);
        var crosshair = Crosshair(canvas);
        PromptHud.Build(canvas);
        var (inventory, slots, markers) = Inventory(canvas);

        var (settingsPanel, slider) = Settings(canvas);
        lookPad.sensivitySlider = slider;

        var caught = new SceneObject(engine, "CaughtPanel", canvas);
        caught.Add<Panel>(p =>
        {
            p.Rect = new UiRect(0, 0, 1280, 720);
            p.Color = new Color(0.25f, 0.01f, 0.02f, 0.72f);
        });
        Menus.Label(caught, "CaughtText", new UiRect(0, 280, 1280, 100), "IT FOUND YOU", 72, new Color(0.92f, 0.86f, 0.8f));
        Menus.Label(caught, "CaughtHint", new UiRect(0, 380, 1280, 50), "back to where it started", 26, new Color(0.75f, 0.6f, 0.58f));
        caught.SetActive(false);

        // The traps' escape hint, one for all of them; a trap shows it while it holds the player.
        var pressHint = new SceneObject(engine, "PressHint", canvas) { Tag = "pressImage" };
        var hintSprite = HintSprites.TrapHint;
        pressHint.Add<Image>(i =>
        {
            i.Rect = UiRect.Around(new Vector2(640, 470), hintSprite.Width, hintSprite.Height);
            i.Sprite = hintSprite;
            i.RaycastTarget = false;
            i.Enabled = false;
        });

        var fader = new SceneObject(engine, "Fader", canvas);
        fader.Add<Image>(i =>
        {
            i.Rect = new UiRect(0, 0, 1280, 720);
            i.Color = Color.Black;
            i.RaycastTarget = false;
        });
        fader.Add<FadeIn>(f => f.Duration = 1.6f);

        return new HudParts(canvas, fader, caught, slider, lookPad, settingsPanel, crosshair, inventory, slots, markers);
    }

    // Drawn over the world, never in the way of a finger on the look pad.
    private static Image Crosshair(SceneObject canvas)
    {
        var obj = new SceneObject(canvas.Engine, "Crosshair", canvas);
        return obj.Add<Image>(i =>
        {
            i.Rect = UiRect.Around(new Vector2(640, 360), CrosshairSize, CrosshairSize);
            i.Sprite = HudSprites.CrossLittle;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Four slot buttons, each with the image that shows its icon on the same object and its key number in a
    /// corner, and over them the selection markers, one frame per slot.
    /// </summary>
    private static (SceneObject Root, Button[] Slots, SceneObject[] Markers) Inventory(SceneObject canvas)
    {
        var engine = canvas.Engine;
        var root = new SceneObject(engine, "Inventory", canvas);
        var slots = new Button[SlotCount];
        var markers = new SceneObject[SlotCount];
        for (int k = 1; k <= SlotCount; k++)
        {
            var rect = SlotRect(k);
            var obj = new SceneObject(engine, $"Item{k}Btn", root);
            slots[k - 1] = obj.Add<Button>(b =>
            {
                b.Rect = rect;
                b.IsTouchControl = true;
                b.Color = new Color(0.06f, 0.07f, 0.1f, 0.6f);
            });
            obj.Add<Image>(i =>
            {
                i.Rect = UiRect.Around(rect.Center, IconSize, IconSize);
                i.Sprite = HudSprites.EmptySlot;
                i.RaycastTarget = false;
            });
            Menus.Label(obj, $"Item{k}Key", new UiRect(rect.X + 5, rect.Y + 2, 20, 20), k.ToString(System.Globalization.CultureInfo.InvariantCulture), 15,
                new Color(0.85f, 0.86f, 0.9f, 0.6f));
        }
        for (int k = 1; k <= SlotCount; k++)
        {
            var obj = new SceneObject(engine, $"Item{k}Selected", root);
            obj.Add<Image>(i =>
            {
                var rect = SlotRect(k);
                i.Rect = UiRect.Around(rect.Center, SlotSize + 12, SlotSize + 12);
                i.Sprite = HudSprites.SlotMarker;
                i.RaycastTarget = false;
            });
            obj.SetActive(false);
            markers[k - 1] = obj;
        }
        return (root, slots, markers);
    }

    private static void PlayButton(SceneObject canvas, string name, Vector2 centre, float radius, Sprite glyph, List<UiElement> touch)
    {
        var button = new SceneObject(canvas.Engine, name, canvas);
        touch.Add(button.Add<OnScreenButton>(b =>
        {
            b.Rect = UiRect.Around(centre, radius * 2, radius * 2);
            b.ButtonName = name;
            b.Color = ControlTint;
        }));
        var icon = new SceneObject(canvas.Engine, name + "Icon", button);
        touch.Add(icon.Add<Image>(i =>
        {
            i.Rect = UiRect.Around(centre, radius * 1.25f, radius * 1.25f);
            i.Sprite = glyph;
            i.Color = ControlTint with { A = 0.9f };
            i.RaycastTarget = false;
        }));
    }

    // A gear at the top right opens a small panel with the look sensitivity; it starts closed. The title opens the
    // same panel from its own menu, without the gear.
    internal static (SceneObject Panel, Slider Slider) Settings(SceneObject canvas, bool withGear = true)
    {
        var engine = canvas.Engine;
        var panel = new SceneObject(engine, "SettingsPanel", canvas);
        panel.Add<Panel>(p =>
        {
            p.Rect = new UiRect(400, 230, 480, 250);
            p.Color = new Color(0.05f, 0.06f, 0.09f, 0.88f);
        });
        Menus.Label(panel, "SettingsTitle", new UiRect(400, 245, 480, 50), "SETTINGS", 34, new Color(0.9f, 0.9f, 0.92f));
        Menus.Label(panel, "SensitivityLabel", new UiRect(430, 300, 420, 36), "Look sensitivity", 24, new Color(0.75f, 0.77f, 0.82f));
        var sliderObj = new SceneObject(engine, "SensitivitySlider", panel);
        var slider = sliderObj.Add<Slider>(s =>
        {
            s.Rect = new UiRect(460, 345, 360, 36);
            s.Color = new Color(0.55f, 0.62f, 0.8f);
            s.Min = SensitivityMin;
            s.Max = SensitivityMax;
            s.Value = SensitivityStart;
        });
        var close = new SceneObject(engine, "SettingsClose", panel);
        close.Add<Button>(b =>
        {
            b.Rect = new UiRect(560, 405, 160, 56);
            b.Color = new Color(0.22f, 0.25f, 0.32f);
            b.IsCancel = true;
            b.OnClick = () => panel.SetActive(false);
        });
        Menus.Label(close, "SettingsCloseLabel", new UiRect(560, 405, 160, 56), "Close", 26, Color.White);
        panel.SetActive(false);
        if (!withGear) return (panel, slider);

        var open = new SceneObject(engine, "SettingsButton", canvas);
        open.Add<Button>(b =>
        {
            b.Rect = UiRect.Around(new Vector2(1142, 56), 60, 60);
            b.Color = new Color(0.2f, 0.22f, 0.28f, 0.55f);
            b.IsTouchControl = true;
            b.OnClick = () => panel.SetActive(!panel.ActiveSelf);
        });
        var gear = new SceneObject(engine, "SettingsIcon", open);
        gear.Add<Image>(i =>
        {
            i.Rect = UiRect.Around(new Vector2(1142, 56), 44, 44);
            i.Sprite = ControlIcons.Settings;
            i.Color = ControlTint;
            i.RaycastTarget = false;
        });
        return (panel, slider);
    }
}
