using System.Numerics;
using Raylib_cs;

namespace Stillhouse.Platform.Desktop;

public enum DeviceInputKind
{
    Key,
    MouseButton,
    GamepadButton,

    /// <summary>A gamepad axis above its threshold (a trigger pulled, a stick pushed).</summary>
    GamepadAxisAbove,
}

/// <summary>One physical input that can hold a virtual button: a key, a mouse button, a pad button or a pad axis past a threshold.</summary>
public readonly record struct DeviceInput(DeviceInputKind Kind, int Code, float Threshold = 0)
{
    public static DeviceInput Key(KeyboardKey key) => new(DeviceInputKind.Key, (int)key);

    public static DeviceInput Mouse(MouseButton button) => new(DeviceInputKind.MouseButton, (int)button);

    public static DeviceInput Pad(GamepadButton button) => new(DeviceInputKind.GamepadButton, (int)button);

    public static DeviceInput PadAxisAbove(GamepadAxis axis, float threshold) => new(DeviceInputKind.GamepadAxisAbove, (int)axis, threshold);

    public override string ToString() => Kind switch
    {
        DeviceInputKind.Key => $"key {(KeyboardKey)Code}",
        DeviceInputKind.MouseButton => $"mouse {(MouseButton)Code}",
        DeviceInputKind.GamepadButton => $"pad {(GamepadButton)Code}",
        _ => $"pad axis {(GamepadAxis)Code} > {Threshold}",
    };
}

/// <summary>A virtual button (by name) or a slot key (1..4) held while any of its inputs is.</summary>
public sealed record ButtonBinding(string Button, int Slot, DeviceInput[] Inputs)
{
    public static ButtonBinding ForButton(string button, params DeviceInput[] inputs) => new(button, 0, inputs);

    public static ButtonBinding ForSlot(int slot, params DeviceInput[] inputs) => new("", slot, inputs);
}

/// <summary>An input whose every press steps the slot choice by <see cref="Direction"/> (+1 next, -1 previous).</summary>
public sealed record SlotStepBinding(int Direction, DeviceInput[] Inputs);

/// <summary>An input whose every press is a command to the UI's focus while a menu shows.</summary>
public sealed record NavigationBinding(UiCommand Command, DeviceInput[] Inputs);

/// <summary>A movement axis: +1 while a positive input is held, -1 for a negative one, plus a pad stick axis; clamped to [-1, 1].</summary>
public sealed record MoveAxisBinding(string Axis, DeviceInput[] Positive, DeviceInput[] Negative, GamepadAxis Stick, bool InvertStick);

/// <summary>
/// A look axis in look-pad pixels per frame, the unit of the touch look pad: the captured mouse's movement on
/// one axis scaled by <see cref="InputBindings.MouseLookScale"/>, plus a pad stick turned into the pixels it
/// would take to turn as fast.
/// </summary>
public sealed record LookAxisBinding(string Axis, bool MouseVertical, GamepadAxis Stick, bool Invert);

/// <summary>What the bindings read from the devices once per frame. The desktop reads raylib; tests fake it.</summary>
public interface IDeviceState
{
    bool IsKeyDown(KeyboardKey key);

    bool IsMouseButtonDown(MouseButton button);

    bool IsPadButtonDown(GamepadButton button);

    /// <summary>-1..1; 0 without a pad.</summary>
    float PadAxis(GamepadAxis axis);

    /// <summary>Keys pressed since the last poll, in order, including those already let go again.</summary>
    ReadOnlySpan<KeyboardKey> KeysPressed { get; }

    /// <summary>Mouse movement in the mouse's own counts since the last poll; zero while the cursor is free.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel notches since the last poll, positive away from the user; zero while the cursor is free.</summary>
    float MouseWheel { get; }

    /// <summary>Real seconds since the last poll.</summary>
    float FrameSeconds { get; }
}

/// <summary>
/// The table from device inputs to the virtual controls, and the little state that applying it needs. A button is
/// held while any of its inputs is, and pressed and released on the edges. A key that went down and up between two
/// polls shows only in the key queue; it becomes a tap (pressed and released in one frame). Presses that come faster
/// than frames play out one per frame, in order, so none is lost.
/// Mouse buttons have no queue, so a click shorter than a frame can still be missed. The axes are registered
/// records that add to the on-screen controls of the same name.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Taps kept for later frames per control; more than that in a burst is mashing, not intent.</summary>
    public const int MaxPendingTaps = 4;

    private ButtonState[] _states = [];
    private bool[] _stepDown = [];
    private bool[] _navigationDown = [];
    private readonly List<DeviceInput> _swallowed = new(8);
    private float _wheel;
    private VirtualAxis[] _moveRecords = [];
    private VirtualAxis[] _lookRecords = [];
    private VirtualControls? _attached;
    private float _mouseLookScale = 0.5f;

    public List<ButtonBinding> Buttons { get; } = [];
    public List<MoveAxisBinding> MoveAxes { get; } = [];
    public List<LookAxisBinding> LookAxes { get; } = [];
    public List<SlotStepBinding> SlotSteps { get; } = [];

    /// <summary>Keys and pad buttons that steer a menu while one shows; a press the menu takes goes to nothing else.</summary>
    public List<NavigationBinding> Navigation { get; } = [];

    /// <summary>
    /// Slot steps per wheel notch: -1 steps to the next slot as the wheel rolls towards the user, +1 the other way
    /// round, 0 leaves the wheel out.
    /// </summary>
    public int WheelSlotStep { get; set; } = -1;

    /// <summary>Stick deflection below this reads as 0; above it the range is stretched back to 0..1.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>
    /// Look-pad pixels per mouse count. A captured mouse reports its own counts, which do not grow with the window,
    /// so the window size takes no part. The pad's pixels suit a finger (a swipe across the screen turns about half
    /// round); a mouse is finer, so a count is worth half a pixel: at the start sensitivity 0.075 degrees a count,
    /// about 15 cm for a whole turn on an 800 dpi mouse.
    /// </summary>
    public float MouseLookScale
    {
        get => _mouseLookScale;
        set => _mouseLookScale = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The mouse look scale must be a positive number (invert an axis to turn the other way).");
    }

    /// <summary>Full right-stick deflection as look pixels per second (the curve is squared for fine aim).</summary>
    public float StickLookPixelsPerSecond { get; set; } = 900f;

    /// <summary>The player's mouse sensitivity: a factor on the mouse's counts before they become look pixels.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>The player's pad look sensitivity: a factor on the stick's turn.</summary>
    public float PadSensitivity { get; set; } = 1f;

    /// <summary>Mouse and stick up look down.</summary>
    public bool InvertY { get; set; }

    /// <summary>Takes the player's look and stick settings.</summary>
    public void UseSettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        MouseSensitivity = settings.MouseSensitivity;
        PadSensitivity = settings.PadSensitivity;
        StickDeadZone = settings.PadDeadZone;
        InvertY = settings.InvertY;
    }

    /// <summary>The game's controls: WASD or the left stick to move, Shift (or a click of the left stick) held to run, mouse
    /// or the right stick to look, E interact, Space jump, right mouse or Q (or the right trigger) to throw, Esc (or Start) to
    /// pause, 1-4 (or the d-pad) for the slots, the wheel or the shoulder buttons for the next and the previous slot.</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.Buttons.Add(ButtonBinding.ForButton("Interact", DeviceInput.Key(KeyboardKey.E), DeviceInput.Pad(GamepadButton.RightFaceLeft)));
        b.Buttons.Add(ButtonBinding.ForButton("Jump", DeviceInput.Key(KeyboardKey.Space), DeviceInput.Pad(GamepadButton.RightFaceDown)));
        b.Buttons.Add(ButtonBinding.ForButton("Throw", DeviceInput.Mouse(MouseButton.Right), DeviceInput.Key(KeyboardKey.Q),
            DeviceInput.PadAxisAbove(GamepadAxis.RightTrigger, 0f)));
        b.Buttons.Add(ButtonBinding.ForButton("Pause", DeviceInput.Key(KeyboardKey.Escape), DeviceInput.Pad(GamepadButton.MiddleRight)));
        b.Buttons.Add(ButtonBinding.ForButton("Run", DeviceInput.Key(KeyboardKey.LeftShift), DeviceInput.Key(KeyboardKey.RightShift),
            DeviceInput.Pad(GamepadButton.LeftThumb)));
        b.Buttons.Add(ButtonBinding.ForSlot(1, DeviceInput.Key(KeyboardKey.One), DeviceInput.Pad(GamepadButton.LeftFaceUp)));
        b.Buttons.Add(ButtonBinding.ForSlot(2, DeviceInput.Key(KeyboardKey.Two), DeviceInput.Pad(GamepadButton.LeftFaceRight)));
        b.Buttons.Add(ButtonBinding.ForSlot(3, DeviceInput.Key(KeyboardKey.Three), DeviceInput.Pad(GamepadButton.LeftFaceDown)));
        b.Buttons.Add(ButtonBinding.ForSlot(4, DeviceInput.Key(KeyboardKey.Four), DeviceInput.Pad(GamepadButton.LeftFaceLeft)));
        b.SlotSteps.Add(new SlotStepBinding(+1, [DeviceInput.Pad(GamepadButton.RightTrigger1)]));
        b.SlotSteps.Add(new SlotStepBinding(-1, [DeviceInput.Pad(GamepadButton.LeftTrigger1)]));
        b.MoveAxes.Add(new MoveAxisBinding("Horizontal", [DeviceInput.Key(KeyboardKey.D)], [DeviceInput.Key(KeyboardKey.A)], GamepadAxis.LeftX, InvertStick: false));
        // Pads report y down; the game's forward is +1.
        b.MoveAxes.Add(new MoveAxisBinding("Vertical", [DeviceInput.Key(KeyboardKey.W)], [DeviceInput.Key(KeyboardKey.S)], GamepadAxis.LeftY, InvertStick: true));
        b.LookAxes.Add(new LookAxisBinding("MX", MouseVertical: false, GamepadAxis.RightX, Invert: false));
        // Moving the mouse or the stick up looks up: screens count y downwards.
        b.LookAxes.Add(new LookAxisBinding("MY", MouseVertical: true, GamepadAxis.RightY, Invert: true));
        // Menus: arrows or the d-pad move, Enter, Space or A press, Esc or B back out.
        b.Navigation.Add(new NavigationBinding(UiCommand.Up, [DeviceInput.Key(KeyboardKey.Up), DeviceInput.Pad(GamepadButton.LeftFaceUp)]));
        b.Navigation.Add(new NavigationBinding(UiCommand.Down, [DeviceInput.Key(KeyboardKey.Down), DeviceInput.Pad(GamepadButton.LeftFaceDown)]));
        b.Navigation.Add(new NavigationBinding(UiCommand.Left, [DeviceInput.Key(KeyboardKey.Left), DeviceInput.Pad(GamepadButton.LeftFaceLeft)]));
        b.Navigation.Add(new NavigationBinding(UiCommand.Right, [DeviceInput.Key(KeyboardKey.Right), DeviceInput.Pad(GamepadButton.LeftFaceRight)]));
        b.Navigation.Add(new NavigationBinding(UiCommand.Submit,
            [DeviceInput.Key(KeyboardKey.Enter), DeviceInput.Key(KeyboardKey.KpEnter), DeviceInput.Key(KeyboardKey.Space), DeviceInput.Pad(GamepadButton.RightFaceDown)]));
        b.Navigation.Add(new NavigationBinding(UiCommand.Cancel, [DeviceInput.Key(KeyboardKey.Escape), DeviceInput.Pad(GamepadButton.RightFaceRight)]));
        return b;
    }

    // ---- the player's bindings ---------------------------------------------------------------------

    /// <summary>An input as the settings file keeps it: "Key:E", "Mouse:Right", "Pad:RightFaceLeft", "PadAxis:RightTrigger>0".</summary>
    public static string Token(DeviceInput input) => input.Kind switch
    {
        DeviceInputKind.Key => $"Key:{(KeyboardKey)input.Code}",
        DeviceInputKind.MouseButton => $"Mouse:{(MouseButton)input.Code}",
        DeviceInputKind.GamepadButton => $"Pad:{(GamepadButton)input.Code}",
        _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"PadAxis:{(GamepadAxis)input.Code}>{input.Threshold}"),
    };

    public static bool TryParse(string token, out DeviceInput input)
    {
        input = default;
        int colon = token.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return false;
        string kind = token[..colon], name = token[(colon + 1)..];
        switch (kind)
        {
            case "Key" when Enum.TryParse(name, out KeyboardKey key) && Enum.IsDefined(key) && key != KeyboardKey.Null:
                input = DeviceInput.Key(key);
                return true;
            case "Mouse" when Enum.TryParse(name, out MouseButton button) && Enum.IsDefined(button):
                input = DeviceInput.Mouse(button);
                return true;
            case "Pad" when Enum.TryParse(name, out GamepadButton pad) && Enum.IsDefined(pad) && pad != GamepadButton.Unknown:
                input = DeviceInput.Pad(pad);
                return true;
            case "PadAxis":
                var parts = name.Split('>');
                if (parts.Length == 2 && Enum.TryParse(parts[0], out GamepadAxis axis) && Enum.IsDefined(axis)
                    && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float threshold))
                {
                    input = DeviceInput.PadAxisAbove(axis, threshold);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>Whether an input is the pad's (the other kind being the keyboard and the mouse).</summary>
    public static bool IsPad(DeviceInput input) => input.Kind is DeviceInputKind.GamepadButton or DeviceInputKind.GamepadAxisAbove;

    /// <summary>
    /// Rebinds the player's actions from <paramref name="defaults"/>: an action's bound inputs take the place of its
    /// default inputs of the same kind (keyboard and mouse, or pad), the other kind stays. Inputs that cannot be read
    /// are left out; an action left with no input of a kind keeps that kind's defaults.
    /// </summary>
    public void UseBindings(IReadOnlyDictionary<string, string[]> overrides, InputBindings defaults)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var action in GameSettings.Actions)
        {
            var original = InputsOf(defaults, action);
            if (original is null) continue;
            var inputs = original;
            if (overrides.TryGetValue(action, out var tokens))
            {
                var bound = new List<DeviceInput>();
                foreach (var token in tokens)
                    if (TryParse(token, out var input) && !bound.Contains(input)) bound.Add(input);
                bool pads = bound.Exists(IsPad), keys = bound.Exists(i => !IsPad(i));
                inputs = [.. bound, .. original.Where(i => IsPad(i) ? !pads : !keys)];
            }
            SetInputsOf(action, inputs);
        }
    }

    /// <summary>Every bindable action with its inputs as tokens.</summary>
    public Dictionary<string, string[]> Describe()
    {
        var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var action in GameSettings.Actions)
            if (InputsOf(this, action) is { } inputs) map[action] = [.. inputs.Select(Token)];
        return map;
    }

    private static DeviceInput[]? InputsOf(InputBindings b, string action)
    {
        switch (action)
        {
            case "Forward": return b.MoveAxes.Find(a => a.Axis == "Vertical")?.Positive;
            case "Back": return b.MoveAxes.Find(a => a.Axis == "Vertical")?.Negative;
            case "Right": return b.MoveAxes.Find(a => a.Axis == "Horizontal")?.Positive;
            case "Left": return b.MoveAxes.Find(a => a.Axis == "Horizontal")?.Negative;
        }
        int slot = action.StartsWith("Slot", StringComparison.Ordinal) && action.Length == 5 ? action[4] - '0' : 0;
        return b.Buttons.Find(x => slot != 0 ? x.Slot == slot : x.Slot == 0 && x.Button == action)?.Inputs;
    }

    private void SetInputsOf(string action, DeviceInput[] inputs)
    {
        string? axis = action switch { "Forward" or "Back" => "Vertical", "Right" or "Left" => "Horizontal", _ => null };
        if (axis is not null)
        {
            int i = MoveAxes.FindIndex(a => a.Axis == axis);
            if (i < 0) return;
            bool positive = action is "Forward" or "Right";
            MoveAxes[i] = positive ? MoveAxes[i] with { Positive = inputs } : MoveAxes[i] with { Negative = inputs };
            return;
        }
        int slot = action.StartsWith("Slot", StringComparison.Ordinal) && action.Length == 5 ? action[4] - '0' : 0;
        int k = Buttons.FindIndex(x => slot != 0 ? x.Slot == slot : x.Slot == 0 && x.Button == action);
        if (k >= 0) Buttons[k] = Buttons[k] with { Inputs = inputs };
    }

    /// <summary>Whether the binding's input is held now.</summary>
    public static bool IsDown(IDeviceState device, DeviceInput input) => input.Kind switch
    {
        DeviceInputKind.Key => device.IsKeyDown((KeyboardKey)input.Code),
        DeviceInputKind.MouseButton => device.IsMouseButtonDown((MouseButton)input.Code),
        DeviceInputKind.GamepadButton => device.IsPadButtonDown((GamepadButton)input.Code),
        DeviceInputKind.GamepadAxisAbove => device.PadAxis((GamepadAxis)input.Code) > input.Threshold,
        _ => false,
    };

    /// <summary>
    /// Reads the devices into the controls; call once per frame in the input stage. With a menu showing in
    /// <paramref name="menus"/>, its keys go to it first, and a press it takes reaches no button or slot.
    /// </summary>
    public void Apply(IDeviceState device, VirtualControls controls, UiNavigation? menus = null)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(controls);
        Attach(controls);
        ForgetReleasedSwallows(device);
        var keys = device.KeysPressed;
        ApplyNavigation(device, keys, menus);
        for (int i = 0; i < Buttons.Count; i++) ApplyButton(Buttons[i], ref _states[i], device, keys, controls);
        for (int i = 0; i < MoveAxes.Count; i++) _moveRecords[i].Value = MoveValue(MoveAxes[i], device);
        for (int i = 0; i < LookAxes.Count; i++) _lookRecords[i].Value = LookValue(LookAxes[i], device);
        ApplySlotSteps(device, keys, controls);
    }

    // Every press of a step input is one step, a key tapped between two polls included; the wheel steps once per
    // whole notch, keeping the fractions a smooth wheel or a touchpad reports until they add up to one.
    private void ApplySlotSteps(IDeviceState device, ReadOnlySpan<KeyboardKey> keys, VirtualControls controls)
    {
        for (int i = 0; i < SlotSteps.Count; i++)
        {
            var binding = SlotSteps[i];
            bool down = AnyDown(device, binding.Inputs);
            int presses = 0;
            bool queuedStillDown = false;
            foreach (var key in keys)
                foreach (var input in binding.Inputs)
                    if (input.Kind == DeviceInputKind.Key && input.Code == (int)key && !IsSwallowed(input))
                    {
                        presses++;
                        queuedStillDown |= device.IsKeyDown(key);
                    }
            // A press seen only as an input going down (a pad button, a held key) was not in the queue.
            if (down && !_stepDown[i] && !queuedStillDown) presses++;
            _stepDown[i] = down;
            if (presses > 0) controls.StepSlot(binding.Direction * Math.Min(presses, MaxPendingTaps));
        }

        float wheel = device.MouseWheel;
        if (WheelSlotStep == 0 || !float.IsFinite(wheel)) return;
        // A turn the other way starts afresh rather than paying back what the last one left over.
        if (wheel != 0 && MathF.Sign(wheel) != MathF.Sign(_wheel)) _wheel = 0;
        _wheel = Math.Clamp(_wheel + wheel, -MaxPendingTaps, MaxPendingTaps);
        int notches = (int)MathF.Truncate(_wheel);
        if (notches == 0) return;
        _wheel -= notches;
        controls.StepSlot(notches * WheelSlotStep);
    }

    /// <summary>Lets go of every button held through the devices and takes the axes out of the controls.</summary>
    public void Detach()
    {
        if (_attached is not { } controls) return;
        for (int i = 0; i < _states.Length && i < Buttons.Count; i++)
        {
            if (_states[i].Held) Set(Buttons[i], controls, false);
            _states[i] = default;
        }
        foreach (var r in _moveRecords) controls.Unregister(r);
        foreach (var r in _lookRecords) controls.Unregister(r);
        Array.Clear(_stepDown);
        Array.Clear(_navigationDown);
        _swallowed.Clear();
        _wheel = 0;
        _attached = null;
    }

    private void Attach(VirtualControls controls)
    {
        if (ReferenceEquals(_attached, controls) && _states.Length == Buttons.Count
            && _moveRecords.Length == MoveAxes.Count && _lookRecords.Length == LookAxes.Count && _stepDown.Length == SlotSteps.Count
            && _navigationDown.Length == Navigation.Count) return;
        // A first poll, another engine, or an edited table: start over cleanly.
        Detach();
        _states = new ButtonState[Buttons.Count];
        _stepDown = new bool[SlotSteps.Count];
        _navigationDown = new bool[Navigation.Count];
        _moveRecords = new VirtualAxis[MoveAxes.Count];
        for (int i = 0; i < _moveRecords.Length; i++) controls.Register(_moveRecords[i] = new VirtualAxis(MoveAxes[i].Axis));
        _lookRecords = new VirtualAxis[LookAxes.Count];
        for (int i = 0; i < _lookRecords.Length; i++) controls.Register(_lookRecords[i] = new VirtualAxis(LookAxes[i].Axis));
        _attached = controls;
    }

    private void ApplyButton(ButtonBinding binding, ref ButtonState state, IDeviceState device, ReadOnlySpan<KeyboardKey> keys,
        VirtualControls controls)
    {
        bool down = AnyDown(device, binding.Inputs);
        CountPresses(binding, device, keys, out int presses, out bool pressedAndStillDown);

        // Every press since the last poll is an event: the one still down (seen in the queue, or as a pad or mouse
        // button going down) begins a hold, the others were taps. They play out one per frame, in order.
        if (pressedAndStillDown) presses--;
        state.Taps = Math.Min(MaxPendingTaps, state.Taps + presses);
        if (down && !state.Held && (pressedAndStillDown || !state.WasDown)) state.HoldWaiting = true;
        if (!down && state.HoldWaiting)
        {
            // Let go before its turn came: it was a tap after all.
            state.HoldWaiting = false;
            state.Taps = Math.Min(MaxPendingTaps, state.Taps + 1);
        }
        state.WasDown = down;

        if (state.Held)
        {
            if (down) return;
            state.Held = false;
            Set(binding, controls, false);
            return;
        }
        if (state.Taps > 0)
        {
            state.Taps--;
            Set(binding, controls, true);
            Set(binding, controls, false);
            return;
        }
        if (!state.HoldWaiting) return;
        state.HoldWaiting = false;
        state.Held = true;
        Set(binding, controls, true);
    }

    private void CountPresses(ButtonBinding binding, IDeviceState device, ReadOnlySpan<KeyboardKey> keys, out int presses,
        out bool pressedAndStillDown)
    {
        presses = 0;
        pressedAndStillDown = false;
        foreach (var key in keys)
        {
            foreach (var input in binding.Inputs)
            {
                if (input.Kind != DeviceInputKind.Key || input.Code != (int)key || IsSwallowed(input)) continue;
                presses++;
                pressedAndStillDown |= device.IsKeyDown(key);
                break;
            }
        }
    }

    private static void Set(ButtonBinding binding, VirtualControls controls, bool held)
    {
        if (binding.Slot != 0) controls.SetKey(binding.Slot, held);
        else if (held) controls.Press(binding.Button);
        else controls.Release(binding.Button);
    }

    // ---- menus and swallowed inputs ---------------------------------------------------------------

    private void ApplyNavigation(IDeviceState device, ReadOnlySpan<KeyboardKey> keys, UiNavigation? menus)
    {
        bool menu = menus is not null && menus.IsMenuShowing;
        for (int i = 0; i < Navigation.Count; i++)
        {
            var binding = Navigation[i];
            bool padDown = false;
            foreach (var input in binding.Inputs)
                if (input.Kind != DeviceInputKind.Key && Down(device, input)) padDown = true;
            bool padPressed = padDown && !_navigationDown[i];
            _navigationDown[i] = padDown;
            if (!menu) continue;
            int presses = padPressed ? 1 : 0;
            foreach (var key in keys)
                foreach (var input in binding.Inputs)
                    if (input.Kind == DeviceInputKind.Key && input.Code == (int)key && !IsSwallowed(input)) presses++;
            bool taken = false;
            for (int p = 0; p < Math.Min(presses, MaxPendingTaps); p++) taken |= menus!.Handle(binding.Command);
            // Taken, the press belongs to the menu: Space does not also jump, the d-pad does not pick a slot.
            if (!taken) continue;
            foreach (var input in binding.Inputs)
                if (Down(device, input) || Queued(keys, input)) Swallow(input);
        }
    }

    /// <summary>
    /// Forgets every input held now (an ad was showing): it counts for nothing until it is let go, and pending taps
    /// and wheel notches are dropped. A button held through the bindings is let go at the next poll.
    /// </summary>
    public void DropHeld(IDeviceState device)
    {
        ArgumentNullException.ThrowIfNull(device);
        foreach (var b in Buttons) SwallowDown(device, b.Inputs);
        foreach (var b in SlotSteps) SwallowDown(device, b.Inputs);
        foreach (var b in Navigation) SwallowDown(device, b.Inputs);
        for (int i = 0; i < _states.Length; i++)
        {
            _states[i].Taps = 0;
            _states[i].HoldWaiting = false;
        }
        _wheel = 0;
    }

    private void SwallowDown(IDeviceState device, DeviceInput[] inputs)
    {
        foreach (var input in inputs)
            if (IsDown(device, input)) Swallow(input);
    }

    private void Swallow(DeviceInput input)
    {
        if (!_swallowed.Contains(input)) _swallowed.Add(input);
    }

    private bool IsSwallowed(DeviceInput input) => _swallowed.Count > 0 && _swallowed.Contains(input);

    private void ForgetReleasedSwallows(IDeviceState device)
    {
        for (int i = _swallowed.Count - 1; i >= 0; i--)
            if (!IsDown(device, _swallowed[i])) _swallowed.RemoveAt(i);
    }

    private static bool Queued(ReadOnlySpan<KeyboardKey> keys, DeviceInput input)
    {
        if (input.Kind != DeviceInputKind.Key) return false;
        foreach (var key in keys)
            if ((int)key == input.Code) return true;
        return false;
    }

    private bool Down(IDeviceState device, DeviceInput input) => !IsSwallowed(input) && IsDown(device, input);

    private float MoveValue(MoveAxisBinding binding, IDeviceState device)
    {
        float value = 0;
        if (AnyDown(device, binding.Positive)) value += 1;
        if (AnyDown(device, binding.Negative)) value -= 1;
        float stick = DeadZoned(device.PadAxis(binding.Stick));
        value += binding.InvertStick ? -stick : stick;
        return Math.Clamp(value, -1f, 1f);
    }

    private float LookValue(LookAxisBinding binding, IDeviceState device)
    {
        var delta = device.MouseDelta;
        float mouse = (binding.MouseVertical ? delta.Y : delta.X) * MouseLookScale * MouseSensitivity;
        float stick = DeadZoned(device.PadAxis(binding.Stick));
        float seconds = Math.Clamp(device.FrameSeconds, 0f, GameClock.MaxFrameTime);
        float turn = MathF.Sign(stick) * stick * stick * StickLookPixelsPerSecond * PadSensitivity * seconds;
        float value = mouse + turn;
        value = binding.Invert != (binding.MouseVertical && InvertY) ? -value : value;
        return float.IsFinite(value) ? value : 0f;
    }

    private float DeadZoned(float v)
    {
        if (!float.IsFinite(v)) return 0;
        float magnitude = Math.Abs(v);
        if (magnitude <= StickDeadZone) return 0;
        return MathF.Sign(v) * Math.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    private bool AnyDown(IDeviceState device, DeviceInput[] inputs)
    {
        foreach (var input in inputs)
            if (Down(device, input)) return true;
        return false;
    }

    // ---- the mouse cursor ------------------------------------------------------------------------

    /// <summary>
    /// Whether the cursor is captured for mouse look after this frame: only while the window has focus, the game is
    /// not stopped (time scale 0), no menu shows (see <see cref="UiNavigation"/>) and the player wants to look.
    /// </summary>
    public static bool NextCursorCapture(bool focused, bool paused, bool menu, bool wantsLook) => focused && !paused && !menu && wantsLook;

    /// <summary>
    /// Whether a pause toggles in because the window was left (lost its focus, was minimised): only as it is left,
    /// and only while the game runs, so that it opens the pause panel and never closes it.
    /// </summary>
    public static bool PausesOnLeaving(bool wasAway, bool away, float timeScale) => away && !wasAway && timeScale != 0;

    /// <summary>
    /// Whether a click that went down on this UI target is a click into the view: on nothing, or on something that
    /// is no control (a look pad, a picture). Buttons, sliders and the on-screen controls keep the free cursor.
    /// </summary>
    public static bool IsClickIntoView(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return true;
        foreach (var b in target.Behaviours)
            if (b.IsActiveAndEnabled && b is Button or Slider or OnScreenButton or OnScreenStick) return false;
        return true;
    }

    private struct ButtonState
    {
        /// <summary>The virtual control is held through this binding.</summary>
        public bool Held;

        /// <summary>An input of the binding was down at the last poll.</summary>
        public bool WasDown;

        /// <summary>A press that is still down waits for earlier taps to play out before it holds the control.</summary>
        public bool HoldWaiting;

        public int Taps;
    }
}

/// <summary>
/// The player's wish to look with the mouse, which captures the cursor whenever nothing else needs it (see
/// <see cref="InputBindings.NextCursorCapture"/>): on from the start, so play after a menu captures again by
/// itself; a click into the view turns it on; an Esc that opened no menu (a scene without a pause panel) turns
/// it off. Whether an Esc opened a menu shows at the next poll, after the frame it was pressed in.
/// </summary>
public sealed class LookWish
{
    private bool _escapeWithoutMenu;

    public bool Wants { get; private set; } = true;

    /// <summary>One poll: whether a menu shows, Esc was pressed, a click went into the view.</summary>
    public bool Next(bool menu, bool escape, bool clickedIntoView)
    {
        if (_escapeWithoutMenu && !menu) Wants = false;
        _escapeWithoutMenu = escape && !menu;
        if (clickedIntoView) Wants = true;
        return Wants;
    }
}
