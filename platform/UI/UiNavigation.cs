using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>What a keyboard or a pad asks of the UI: move the focus, press the focused button, back out.</summary>
public enum UiCommand
{
    Up,
    Down,
    Left,
    Right,
    Submit,
    Cancel,
}

/// <summary>
/// Menus by keyboard and pad, and the one rule that tells play from menus.
/// <para>
/// A menu shows while any live <see cref="Button"/> that is not a touch control has an area on the screen. The
/// play screen's own buttons (inventory slots, the settings gear) set <see cref="Button.IsTouchControl"/>; every
/// other button is a menu's: a panel with buttons, an end panel, a lone skip button, a title. Nothing else marks
/// a panel. The desktop frees the mouse cursor while a menu shows and lets keys and pad steer it.
/// </para>
/// <para>
/// The focus is one of the interactable menu buttons (or sliders) of the topmost group: a group is the button's ancestor just
/// below its root object (or the root, for a button at the top or one level down), and the topmost group is the
/// one of the button drawn last. So a panel opened over another takes the focus, and arrows stay inside it. When
/// the focused button goes, the group's first button in draw order takes the focus: a lone skip button always
/// has it, so Enter presses it. Arrows move to the nearest one that way, wrapping round at the end, except that
/// left and right move a focused slider by a twentieth of its range; Submit clicks the focused button; Cancel clicks the topmost button marked <see cref="Button.IsCancel"/> (a panel's
/// back or close), and is not taken when there is none, so the key can do its other job.
/// </para>
/// </summary>
public sealed class UiNavigation
{
    private readonly EventSystem _ui;
    private readonly Engine _engine;
    private readonly List<UiElement> _candidates = new(16);
    private UiElement? _focused;

    /// <summary>Left and right presses that take a focused slider across its whole range.</summary>
    public const int SliderSteps = 20;

    internal UiNavigation(Engine engine, EventSystem ui)
    {
        _engine = engine;
        _ui = ui;
    }

    /// <summary>Whether a menu shows (see the rule above).</summary>
    public bool IsMenuShowing
    {
        get
        {
            var buttons = _engine.BehavioursOf<Button>();
            for (int i = 0; i < buttons.Count; i++)
                if (IsMenuButton(buttons[i])) return true;
            return false;
        }
    }

    /// <summary>The focused button or slider, chosen afresh when the one before went or a panel came over it; null without a menu.</summary>
    public UiElement? Focused
    {
        get
        {
            if (!IsMenuShowing)
            {
                _focused = null;
                return null;
            }
            Gather();
            if (_focused is null || !_candidates.Contains(_focused)) _focused = FirstButton();
            return _focused;
        }
    }

    /// <summary>A live menu button with an area on the screen.</summary>
    public static bool IsMenuButton(Button b) => b.IsLive && !b.IsTouchControl && OnScreen(b.Rect);

    /// <summary>Gives the focus to a menu button or a slider (a click on one does).</summary>
    public void Focus(UiElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (IsFocusable(element)) _focused = element;
    }

    /// <summary>An interactable menu button, or a live slider on the screen.</summary>
    public static bool IsFocusable(UiElement e) => e switch
    {
        Button b => IsMenuButton(b) && b.Interactable,
        Slider s => s.IsLive && OnScreen(s.Rect),
        _ => false,
    };

    /// <summary>Carries out a command; false when it had nothing to act on, so the key may do something else.</summary>
    public bool Handle(UiCommand command)
    {
        if (!IsMenuShowing) return false;
        if (command == UiCommand.Cancel) return Cancel();
        var focused = Focused;
        if (focused is null) return false;
        switch (command)
        {
            case UiCommand.Submit:
                (focused as Button)?.Click();
                return true;
            case UiCommand.Left or UiCommand.Right when focused is Slider slider:
                slider.Value += (command == UiCommand.Right ? 1 : -1) * (slider.Max - slider.Min) / SliderSteps;
                return true;
            case UiCommand.Up:
                Move(focused, new Vector2(0, -1));
                return true;
            case UiCommand.Down:
                Move(focused, new Vector2(0, 1));
                return true;
            case UiCommand.Left:
                Move(focused, new Vector2(-1, 0));
                return true;
            case UiCommand.Right:
                Move(focused, new Vector2(1, 0));
                return true;
            default:
                return false;
        }
    }

    private bool Cancel()
    {
        var elements = _ui.ElementsInDrawOrder();
        for (int i = elements.Length - 1; i >= 0; i--)
        {
            if (elements[i] is not Button { IsCancel: true } b || !IsMenuButton(b) || !b.Interactable) continue;
            b.Click();
            return true;
        }
        return false;
    }

    // Nearest ahead, with sideways distance counting double; at the end of a row or column, round to the far end.
    private void Move(UiElement from, Vector2 direction)
    {
        var c = from.Rect.Center;
        UiElement? ahead = null, wrap = null;
        float bestAhead = float.MaxValue, bestWrap = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (ReferenceEquals(b, from)) continue;
            var v = b.Rect.Center - c;
            float along = Vector2.Dot(v, direction);
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2 * across;
            if (along > 1 && score < bestAhead)
            {
                bestAhead = score;
                ahead = b;
            }
            else if (along < -1 && score < bestWrap)
            {
                bestWrap = score;
                wrap = b;
            }
        }
        _focused = ahead ?? wrap ?? from;
    }

    // A panel's first button takes the focus before any slider of it, so that Enter does what it shows.
    private UiElement? FirstButton()
    {
        foreach (var e in _candidates)
            if (e is Button) return e;
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    // The focusable elements of the topmost group (the one of the last button drawn), in draw order.
    private void Gather()
    {
        _candidates.Clear();
        var elements = _ui.ElementsInDrawOrder();
        SceneObject? top = null;
        for (int i = elements.Length - 1; i >= 0 && top is null; i--)
            if (elements[i] is Button b && IsFocusable(b)) top = GroupOf(b);
        if (top is null) return;
        for (int i = 0; i < elements.Length; i++)
            if (IsFocusable(elements[i]) && GroupOf(elements[i]) == top) _candidates.Add(elements[i]);
    }

    private static SceneObject GroupOf(UiElement b)
    {
        var obj = b.SceneObject;
        SceneObject? below = null;
        for (var o = obj; o.Parent is not null; o = o.Parent) below = o;
        var root = below?.Parent ?? obj;
        // Right under the root, a button groups with its siblings; deeper, with its panel.
        return below is null || below == obj ? root : below;
    }

    private static bool OnScreen(UiRect r) =>
        r.Width > 0 && r.Height > 0 && r.Right > 0 && r.Bottom > 0 && r.X < EventSystem.ReferenceWidth && r.Y < EventSystem.ReferenceHeight;
}
