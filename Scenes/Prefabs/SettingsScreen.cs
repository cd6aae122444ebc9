using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// The player's settings on one screen, reached from the title and the pause menu: a slider for each number, a
/// button that steps through the values of each toggle and choice, the value beside each, a test picture for
/// the brightness and Back. Every change goes to the settings at once, which write their file; Back (or Esc, or
/// the pad's B) closes the screen and nothing else.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string ObjectName = "SettingsScreen";

    /// <summary>While set, the screen closes when this goes (the pause menu it was opened from was closed).</summary>
    public SceneObject? Owner;

    private readonly List<Row> _rows = [];
    private Image[] _patches = [];

    /// <summary>A row for each setting, in the screen's order.</summary>
    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>The brightness picture's squares, darkest first.</summary>
    public IReadOnlyList<Image> TestPatches => _patches;

    private GameSettings _settings = null!;
    private int _shownVersion = -1;

    /// <summary>The dark tones of the brightness picture: the first should be barely visible, the next plainly.</summary>
    public static readonly float[] TestTones = [0.015f, 0.04f, 0.09f];

    protected override void Awake() => _settings = GameSettings.Of(SceneObject.Engine);

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnabled()
    {
        _settings ??= GameSettings.Of(SceneObject.Engine);
        _shownVersion = -1;
        Show();
    }

    protected override void Frame()
    {
        if (Owner is not null && (Owner.IsDestroyed || !Owner.ActiveInHierarchy))
        {
            Close();
            return;
        }
        // A slider moved by the pointer or the arrows since it was last shown; a change made elsewhere shows instead.
        if (_shownVersion == _settings.Version)
        {
            foreach (var row in _rows)
            {
                if (row.Slider is not { } slider || slider.Value == _settings.Get(row.Setting)) continue;
                _settings.Set(row.Setting, slider.Value);
                slider.Value = _settings.Get(row.Setting);
            }
        }
        if (_shownVersion != _settings.Version) Show();
    }

    /// <summary>The next value of a toggle or a choice, round to the first after the last.</summary>
    internal void Step(SettingDefinition setting)
    {
        float next = _settings.Get(setting) + 1;
        int count = setting.Kind == SettingKind.Toggle ? 2 : setting.Choices!.Length;
        _settings.Set(setting, next >= count ? 0 : next);
        Show();
    }

    private void Show()
    {
        _shownVersion = _settings.Version;
        foreach (var row in _rows)
        {
            if (row.Slider is { } slider) slider.Value = _settings.Get(row.Setting);
            row.Value.Text = _settings.Describe(row.Setting);
        }
        float brightness = _settings.Brightness;
        for (int i = 0; i < _patches.Length && i < TestTones.Length; i++)
        {
            float tone = GameSettings.BrightTone(TestTones[i], brightness);
            _patches[i].Color = new Color(tone, tone, tone);
        }
    }

    public sealed record Row(SettingDefinition Setting, TextLabel Value, Slider? Slider);

    // ---- building ------------------------------------------------------------------------------

    private static readonly Color LabelColour = new(0.78f, 0.8f, 0.85f);
    private static readonly Color ValueColour = new(0.95f, 0.92f, 0.8f);

    /// <summary>What each setting is called on the screen, in the settings' own order.</summary>
    private static readonly (SettingDefinition Setting, string Text)[] Shown =
    [
        (GameSettings.MouseSensitivityDef, "Mouse sensitivity"),
        (GameSettings.InvertYDef, "Invert Y"),
        (GameSettings.FieldOfViewDef, "Field of view"),
        (GameSettings.PadSensitivityDef, "Gamepad look"),
        (GameSettings.PadDeadZoneDef, "Gamepad dead zone"),
        (GameSettings.MasterVolumeDef, "Master volume"),
        (GameSettings.MusicVolumeDef, "Music volume"),
        (GameSettings.EffectsVolumeDef, "Effects volume"),
        (GameSettings.AmbienceVolumeDef, "Ambience volume"),
        (GameSettings.MuteUnfocusedDef, "Mute when away"),
        (GameSettings.DisplayModeDef, "Display mode"),
        (GameSettings.RenderScaleDef, "Render scale"),
        (GameSettings.AnisotropyDef, "Texture filtering"),
        (GameSettings.FrameCapDef, "Frame cap (0: none)"),
        (GameSettings.VSyncDef, "Vsync"),
        (GameSettings.HeadBobDef, "Head bob"),
        (GameSettings.ChargeBlurDef, "Charge blur"),
        (GameSettings.CaptionsOnDef, "Captions"),
        (GameSettings.CaptionSizeDef, "Caption size"),
        (GameSettings.TouchControlsDef, "Touch controls"),
        (GameSettings.BrightnessDef, "Brightness"),
    ];

    private const float RowHeight = 45;
    private const float Top = 110;
    private const int RowsPerColumn = 10;

    /// <summary>
    /// Builds the screen under <paramref name="parent"/>, closed. Build it after the menu it opens from, so it draws
    /// over it and takes the keys' focus while it shows.
    /// </summary>
    public static SettingsScreen Build(SceneObject parent, SceneObject? owner = null)
    {
        var engine = parent.Engine;
        var root = new SceneObject(engine, ObjectName, parent);
        // Catches the pointer, so nothing of the menu below can be clicked through it.
        Menus.Cover(root, new Color(0.02f, 0.025f, 0.04f, 0.97f));
        var screen = root.Add<SettingsScreen>(s => s.Owner = owner);
        Menus.Label(root, "SettingsScreenTitle", new UiRect(0, 30, 1280, 60), "SETTINGS", 46, Menus.TextColour);

        for (int i = 0; i < Shown.Length; i++)
        {
            var (setting, text) = Shown[i];
            float x = i < RowsPerColumn ? 60 : 680;
            // The second column takes the rest, one row more than the first.
            float y = Top + (i < RowsPerColumn ? i : i - RowsPerColumn) * RowHeight;
            screen.AddRow(root, setting, text, x, y);
        }
        screen.TestPicture(root);

        var back = Menus.TextButton(root, "SettingsBack", new UiRect(190, 640, 200, 56), "Back", 28);
        back.IsCancel = true;
        back.OnClick = screen.Close;
        // Beside the settings, not inside them, so that its keys' focus is its own while it shows.
        var controls = ControlsScreen.Build(parent, owner: root);
        Menus.TextButton(root, "SettingsControls", new UiRect(410, 640, 200, 56), "Controls", 28).OnClick = controls.Open;
        root.SetActive(false);
        return screen;
    }

    private void AddRow(SceneObject root, SettingDefinition setting, string text, float x, float y)
    {
        var engine = root.Engine;
        string name = "Setting" + setting.Name;
        var row = new SceneObject(engine, name, root);
        Menus.Label(row, name + "Label", new UiRect(x, y, 230, 40), text, 22, LabelColour).Alignment = TextAlignment.MiddleLeft;
        var value = Menus.Label(row, name + "Value", new UiRect(x + 470, y, 80, 40), "", 22, ValueColour);
        value.Alignment = TextAlignment.MiddleLeft;
        Slider? slider = null;
        if (setting.Kind == SettingKind.Number)
        {
            slider = new SceneObject(engine, name + "Slider", row).Add<Slider>(s =>
            {
                s.Rect = new UiRect(x + 240, y + 8, 215, 24);
                s.Color = new Color(0.55f, 0.62f, 0.8f);
                s.Min = setting.Min;
                s.Max = setting.Max;
                s.Value = setting.Default;
            });
        }
        else
        {
            var button = Menus.TextButton(row, name + "Button", new UiRect(x + 240, y + 2, 215, 36), "Change", 20);
            button.OnClick = () => Step(setting);
        }
        _rows.Add(new Row(setting, value, slider));
    }

    // Three dark squares on black beside the brightness slider, tinted as the brightness would draw them.
    private void TestPicture(SceneObject root)
    {
        var engine = root.Engine;
        var picture = new SceneObject(engine, "BrightnessPicture", root);
        var at = new Vector2(680, Top + (Shown.Length - RowsPerColumn) * RowHeight + 4);
        picture.Add<Image>(i =>
        {
            i.Rect = new UiRect(at.X, at.Y, 170, 56);
            i.Color = Color.Black;
            i.RaycastTarget = false;
        });
        _patches = new Image[TestTones.Length];
        for (int k = 0; k < TestTones.Length; k++)
        {
            float px = at.X + 10 + k * 54;
            _patches[k] = new SceneObject(engine, $"BrightnessPatch{k + 1}", picture).Add<Image>(i =>
            {
                i.Rect = new UiRect(px, at.Y + 8, 40, 40);
                i.RaycastTarget = false;
            });
        }
        Menus.Label(picture, "BrightnessHint", new UiRect(at.X + 185, at.Y, 400, 56), "the left square barely visible", 20, LabelColour).Alignment =
            TextAlignment.MiddleLeft;
    }
}
