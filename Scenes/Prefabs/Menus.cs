using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// The menus over play and the title's: labelled buttons on dark panels, all on the 1280 × 720 reference. The
/// pause menu is its own root, never under the play screen, so hiding the screen for a cut-scene leaves it alone.
/// </summary>
public static class Menus
{
    public const string PauseMenuName = "PauseMenu";
    public const string PausePanelName = "PausePanel";
    public const string PauseSettingsName = "PauseSettingsButton";

    public static readonly Color ButtonColour = new(0.16f, 0.18f, 0.24f, 0.92f);
    public static readonly Color TextColour = new(0.9f, 0.9f, 0.92f);

    /// <summary>
    /// The pause menu: its behaviour on the root, the panel below it with close, resume, respawn, restart, the
    /// settings and a way back to the title. Build it after the play screen, so it draws over it.
    /// </summary>
    public static PausePanel PauseMenu(Engine engine)
    {
        var root = new SceneObject(engine, PauseMenuName);
        var panel = new SceneObject(engine, PausePanelName, root);
        Cover(panel, new Color(0.01f, 0.015f, 0.03f, 0.72f));
        Label(panel, "PauseTitle", new UiRect(0, 150, 1280, 70), "PAUSED", 56, TextColour);
        var pause = root.Add<PausePanel>(p => p.PauseObj = panel);
        var exit = root.Add<GameExit>();

        (string Name, string Text, Behaviour Target, string Operation)[] buttons =
        [
            ("ResumeButton", "Resume", pause, nameof(PausePanel.RESUMEBTN)),
            ("RespawnButton", "Respawn", pause, nameof(PausePanel.RESPAWNBTN)),
            ("RestartButton", "Restart", pause, nameof(PausePanel.RESTARTGAMEBTN)),
            ("TitleButton", "Quit to title", exit, nameof(GameExit.TITLEBTN)),
        ];
        const int settingsRow = 3;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, target, op) = buttons[i];
            TextButton(panel, name, new UiRect(490, 250 + (i < settingsRow ? i : i + 1) * 78, 300, 62), text, 28).Bind(target, op);
        }
        // The settings draw over the pause panel and go with it when the game resumes.
        var settings = SettingsScreen.Build(root, owner: panel);
        TextButton(panel, PauseSettingsName, new UiRect(490, 250 + settingsRow * 78, 300, 62), "Settings", 28).OnClick = settings.Open;
        // The small cross beside the title only hides the panel; the game stays as it is. It keeps clear of the
        // screen's own pause button in the corner.
        TextButton(panel, "CloseButton", new UiRect(760, 160, 52, 52), "X", 30).Bind(pause, nameof(PausePanel.CloseBTN));
        return pause;
    }

    public static Button TextButton(SceneObject parent, string name, UiRect rect, string text, float size)
    {
        var obj = new SceneObject(parent.Engine, name, parent);
        var button = obj.Add<Button>(b =>
        {
            b.Rect = rect;
            b.Color = ButtonColour;
        });
        Label(obj, name + "Label", rect, text, size, TextColour);
        return button;
    }

    public static TextLabel Label(SceneObject parent, string name, UiRect rect, string text, float size, Color color)
    {
        var obj = new SceneObject(parent.Engine, name, parent);
        return obj.Add<TextLabel>(t =>
        {
            t.Rect = rect;
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.RaycastTarget = false;
        });
    }

    /// <summary>A full-screen panel of one colour on the object, which catches the pointer so nothing below is clicked through it.</summary>
    public static Panel Cover(SceneObject on, Color color) =>
        on.Add<Panel>(p =>
        {
            p.Rect = new UiRect(0, 0, 1280, 720);
            p.Color = color;
        });

    /// <summary>A full-screen panel of one colour that catches no pointer.</summary>
    public static void Backdrop(SceneObject parent, string name, Color color) =>
        new SceneObject(parent.Engine, name, parent).Add<Image>(i =>
        {
            i.Rect = new UiRect(0, 0, 1280, 720);
            i.Color = color;
            i.RaycastTarget = false;
        });

    internal static Vector2 Centre => new(640, 360);
}
