/*
 * Lists the game's actions with their inputs and lets the player rebind them, working only through
 * the engine's shared GameSettings. Build lays out one row per action and leaves the screen
 * inactive until Open. The buttons don't touch the labels: they change the settings, and Frame
 * polls those and rewrites the rows when something differs from what it last showed. Capturing the
 * pressed input isn't done here; Rebind just names the waiting action in the settings.
 */
using Stillhouse.Platform;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// The controls, opened from the settings: each action with what it is bound to, a button to bind it afresh (the
/// next key, mouse button or pad button; Esc gives up), and beside it the other actions that share an input, so
/// a clash shows. Reset puts every action back to its defaults.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    public const string ObjectName = "ControlsScreen";

    /// <summary>While set, the screen closes when this goes (the settings it was opened from).</summary>
    public SceneObject? Owner;

    /// <summary>
    /// Filled once by Build; Frame rewrites the two labels of each row in place.
    /// </summary>
    private readonly List<(string Action, TextLabel Inputs, TextLabel Clash)> _rows = [];
    private GameSettings _settings = null!;
    private int _shown = -1;
    private int _shownBindings = -1;
    private string? _shownRebinding;

    private static readonly Color ClashColour = new(0.95f, 0.45f, 0.4f);

    protected override void Awake() => _settings = GameSettings.Of(SceneObject.Engine);

    public void Open() => SceneObject.SetActive(true);

    public void Close()
    {
        // The settings outlive this screen, so a pending rebind is dropped here; otherwise it
        // would stay set with the screen hidden.
        _settings.Rebinding = null;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Forgets the last drawn version so that the next Frame redraws the rows.
    /// </summary>
    protected override void OnEnabled() => _shown = -1;

    protected override void Frame()
    {
        // With a null Owner this check is skipped, and the screen stays until Close is called.
        if (Owner is not null && (Owner.IsDestroyed || !Owner.ActiveInHierarchy))
        {
            Close();
            return;
        }
        if (_shown == _settings.Version && _shownBindings == _settings.BindingsVersion && _shownRebinding == _settings.Rebinding) return;
        _shown = _settings.Version;
        _shownBindings = _settings.BindingsVersion;
        _shownRebinding = _settings.Rebinding;
        foreach (var (action, inputs, clash) in _rows)
        {
            inputs.Text = _settings.Rebinding == action ? "press a key or a button (Esc: keep)" : Describe(action);
            var others = string.Join(", ", _settings.ConflictsOf(action));
            clash.Text = others.Length == 0 ? "" : "also " + others;
        }
    }

    /// <summary>What an action is bound to, shortly: "LeftShift, pad LeftThumb".</summary>
    public string Describe(string action)
    {
        // Current bindings win over the overrides; an action found in neither reads "default".
        string[]? tokens = _settings.CurrentBindings.TryGetValue(action, out var now) ? now
            : _settings.BindingOverrides.TryGetValue(action, out var bound) ? bound : null;
        if (tokens is null) return "default";
        // The prefix picks the wording: "Key:LeftShift" gives "LeftShift", "Pad:LeftThumb" gives
        // "pad LeftThumb". Any other token loses its first 8 characters and everything from '>'
        // on, so it must be at least 8 long or the slice throws.
        return string.Join(", ", tokens.Select(t => t.StartsWith("Key:", StringComparison.Ordinal) ? t[4..]
            : t.StartsWith("Mouse:", StringComparison.Ordinal) ? "mouse " + t[6..]
            : t.StartsWith("Pad:", StringComparison.Ordinal) ? "pad " + t[4..]
            : "pad " + t[8..].Split('>')[0]));
    }

    private void Rebind(string action) => _settings.Rebinding = action;

    private void Reset()
    {
        // Ends a pending rebind before the defaults return, so no action is left waiting for an
        // input.
        _settings.Rebinding = null;
        _settings.ResetBindings();
    }

    // ---- building ------------------------------------------------------------------------------

    private static readonly Color LabelColour = new(0.78f, 0.8f, 0.85f);

    public static ControlsScreen Build(SceneObject parent, SceneObject? owner)
    {
        var engine = parent.Engine;
        var root = new SceneObject(engine, ObjectName, parent);
        Menus.Cover(root, new Color(0.02f, 0.025f, 0.04f, 0.98f));
        var screen = root.Add<ControlsScreen>(s => s.Owner = owner);
        Menus.Label(root, "ControlsTitle", new UiRect(0, 20, 1280, 56), "CONTROLS", 40, Menus.TextColour);
        var actions = GameSettings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop so that each button's lambda captures its own action.
            string action = actions[i];
            // Rows are 36 high and 41 apart: the 13th spans 576 to 612, while a 14th would reach
            // 653 and overlap the buttons at 634.
            float y = 84 + i * 41;
            var row = new SceneObject(engine, "Bind" + action, root);
            Menus.Label(row, $"Bind{action}Label", new UiRect(120, y, 160, 36), action, 21, LabelColour).Alignment = TextAlignment.MiddleLeft;
            var inputs = Menus.Label(row, $"Bind{action}Inputs", new UiRect(290, y, 420, 36), "", 20, Menus.TextColour);
            inputs.Alignment = TextAlignment.MiddleLeft;
            Menus.TextButton(row, $"Bind{action}Button", new UiRect(720, y + 2, 130, 32), "Rebind", 18).OnClick = () => screen.Rebind(action);
            var clash = Menus.Label(row, $"Bind{action}Clash", new UiRect(870, y, 340, 36), "", 18, ClashColour);
            clash.Alignment = TextAlignment.MiddleLeft;
            screen._rows.Add((action, inputs, clash));
        }
        Menus.TextButton(root, "ControlsReset", new UiRect(430, 634, 200, 56), "Reset", 28).OnClick = screen.Reset;
        var back = Menus.TextButton(root, "ControlsBack", new UiRect(650, 634, 200, 56), "Back", 28);
        back.IsCancel = true;
        back.OnClick = screen.Close;
        root.SetActive(false);
        return screen;
    }
}
