namespace Stillhouse.Platform;

/// <summary>A named axis whose value its owner sets; several registered axes of one name add up.</summary>
public sealed class VirtualAxis(string name)
{
    private float _value;

    public string Name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>
    /// Set by a UI control whose value follows the pointer events it gets (a stick, a look pad): an input recording
    /// keeps those events and leaves the value out, or a replay would count it twice.
    /// </summary>
    public bool FollowsPointer { get; init; }

    public float Value
    {
        get => _value;
        set
        {
            // A NaN here would poison every sum of this name for as long as the axis stays registered.
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Axis '{Name}' needs a finite value.");
            _value = value;
        }
    }

    public override string ToString() => $"{Name} = {_value}";
}

/// <summary>
/// The virtual buttons, axes and slot keys that every input device feeds. "Pressed" and "released" hold for the
/// frame in which they happened: each state stamps the frame, so starting a frame costs nothing per button.
/// </summary>
public sealed class VirtualControls
{
    public const int SlotCount = 4;

    /// <summary>The game's virtual buttons: what the devices, the on-screen buttons and scripts may press.</summary>
    public static IReadOnlyList<string> ButtonNames { get; } = ["Interact", "Throw", "Jump", "Pause", "Run"];

    /// <summary>The axes the game's fixed controls feed; any other exists only while something registers it.</summary>
    public static IReadOnlyList<string> FixedAxisNames { get; } = ["Horizontal", "Vertical", "MX", "MY"];

    private readonly Dictionary<string, ButtonState> _buttons = new(32, StringComparer.Ordinal);
    private readonly Dictionary<string, List<VirtualAxis>> _axes = new(16, StringComparer.Ordinal);
    private readonly bool[] _keyHeld = new bool[SlotCount + 1];
    private readonly long[] _keyPressedFrame = new long[SlotCount + 1];
    private int _slotStep;
    private long _slotStepFrame;

    // Starts above every stamp's default so that nothing reads as pressed before it happened.
    private long _frame = 1;

    internal void BeginFrame() => _frame++;

    // ---- buttons ---------------------------------------------------------------------------------

    /// <summary>Holds the button; it counts as pressed this frame if it was not held.</summary>
    public void Press(string button)
    {
        var state = StateOf(button);
        if (state.Held) return;
        state.Held = true;
        state.PressedFrame = _frame;
    }

    /// <summary>Lets the button go; it counts as released this frame if it was held.</summary>
    public void Release(string button)
    {
        if (!_buttons.TryGetValue(button, out var state) || !state.Held) return;
        state.Held = false;
        state.ReleasedFrame = _frame;
    }

    /// <summary>Pressed and released within this frame, so a quick tap between two polls is not lost.</summary>
    public void Tap(string button)
    {
        Press(button);
        Release(button);
    }

    /// <summary>The names of the bound inputs, for prompts; none leaves each button its own name.</summary>
    public IButtonLabels? Labels { get; set; }

    /// <summary>What to press for <paramref name="button"/>, as the screen names it.</summary>
    public string Label(string button) => Labels?.Label(button) ?? button;

    public bool WasPressed(string button) => _buttons.TryGetValue(button, out var s) && s.PressedFrame == _frame;

    public bool WasReleased(string button) => _buttons.TryGetValue(button, out var s) && s.ReleasedFrame == _frame;

    public bool IsHeld(string button) => _buttons.TryGetValue(button, out var s) && s.Held;

    private ButtonState StateOf(string button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!_buttons.TryGetValue(button, out var state))
        {
            state = new ButtonState();
            _buttons.Add(button, state);
        }
        return state;
    }

    // ---- axes ------------------------------------------------------------------------------------

    /// <summary>The sum of every registered axis of that name; 0 when none is.</summary>
    public float Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var list)) return 0;
        float sum = 0;
        for (int i = 0; i < list.Count; i++) sum += list[i].Value;
        return sum;
    }

    /// <summary>Adds the axis to the sum of its name; registering the same record again changes nothing.</summary>
    public void Register(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (!_axes.TryGetValue(axis.Name, out var list))
        {
            list = new List<VirtualAxis>(4);
            _axes.Add(axis.Name, list);
        }
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], axis)) return;
        list.Add(axis);
    }

    public void Unregister(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (!_axes.TryGetValue(axis.Name, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], axis)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>The sum of the axis's records that do not follow pointer events: what the input sources set.</summary>
    public float SourceAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var list)) return 0;
        float sum = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].FollowsPointer) sum += list[i].Value;
        return sum;
    }

    /// <summary>Adds the name of every axis that has a record registered to <paramref name="names"/>.</summary>
    public void AxisNames(List<string> names)
    {
        foreach (var (name, list) in _axes)
            if (list.Count > 0) names.Add(name);
    }

    public bool IsRegistered(string name) => _axes.TryGetValue(name, out var list) && list.Count > 0;

    public bool IsRegistered(VirtualAxis axis)
    {
        if (!_axes.TryGetValue(axis.Name, out var list)) return false;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], axis)) return true;
        return false;
    }

    // ---- slot keys 1..4 --------------------------------------------------------------------------

    /// <summary>Sets a slot key; slots outside 1..4 are ignored.</summary>
    public void SetKey(int slot, bool held)
    {
        if (!IsSlot(slot) || _keyHeld[slot] == held) return;
        _keyHeld[slot] = held;
        if (held) _keyPressedFrame[slot] = _frame;
    }

    public bool KeyHeld(int slot) => IsSlot(slot) && _keyHeld[slot];

    public bool KeyPressed(int slot) => IsSlot(slot) && _keyPressedFrame[slot] == _frame;

    private static bool IsSlot(int slot) => slot >= 1 && slot <= SlotCount;

    // ---- slot steps ------------------------------------------------------------------------------

    /// <summary>
    /// Steps the slot choice this frame: +1 to the next slot, -1 to the previous (a wheel notch, a shoulder button).
    /// Steps within one frame add up; which slot they land on is the game's business.
    /// </summary>
    public void StepSlot(int steps)
    {
        if (_slotStepFrame != _frame)
        {
            _slotStepFrame = _frame;
            _slotStep = 0;
        }
        _slotStep += steps;
    }

    /// <summary>The slot steps of this frame, signed; 0 on a frame without any.</summary>
    public int SlotStep => _slotStepFrame == _frame ? _slotStep : 0;

    private sealed class ButtonState
    {
        public bool Held;
        public long PressedFrame;
        public long ReleasedFrame;
    }
}
