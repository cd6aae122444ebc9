using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad into the engine's virtual controls and menus through <see cref="InputBindings"/>.
/// Polled in the input stage after the pointers have gone to the UI. The cursor is captured for mouse look while
/// the window has focus, the game runs, no menu shows and the player wants to look (<see cref="LookWish"/>); mouse
/// buttons count for play only while it is captured, so clicks on menus never throw. Leaving the window (focus
/// lost, minimised) presses "Pause" while the game runs. The first pad found (0..3) is the one read. Needs the
/// window to be open.
/// </summary>
public sealed class DesktopInput : IInputSource, IDeviceState, ISuspendableInput, IDisposable
{
    private const int MaxPads = 4;

    private readonly KeyboardKey[] _keys = new KeyboardKey[32];
    private readonly LookWish _wish = new();
    private int _keyCount;
    private bool _focused;
    private bool _away;
    private bool _dropping;
    private int _pad = -1;
    private Vector2 _mouseDelta;
    private float _mouseWheel;
    private float _frameSeconds;
    private long _lastPoll;
    private bool _skipMouse;
    private bool _disposed;

    public DesktopInput(InputBindings? bindings = null)
    {
        Bindings = bindings ?? InputBindings.CreateDefault();
        Labels = new BindingLabels(Bindings);
    }

    /// <summary>The bound inputs' names for the prompts, after the device used last.</summary>
    public BindingLabels Labels { get; }

    public InputBindings Bindings { get; }

    /// <summary>Whether the cursor is hidden and held for mouse look.</summary>
    public bool CursorCaptured { get; private set; }

    /// <summary>The gamepad being read, or -1 for none.</summary>
    public int Gamepad => _pad;

    public void Poll(Engine engine)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long now = Stopwatch.GetTimestamp();
        _frameSeconds = _lastPoll == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_lastPoll, now).TotalSeconds;
        _lastPoll = now;
        _focused = Rl.IsWindowFocused();
        bool away = !_focused || Rl.IsWindowMinimized();
        bool leaving = InputBindings.PausesOnLeaving(_away, away, engine.Clock.Scale);
        _away = away;

        // The queue is the only record of a key pressed and let go between two frames.
        _keyCount = 0;
        bool escape = false;
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            if (_keyCount < _keys.Length) _keys[_keyCount++] = (KeyboardKey)key;
            escape |= key == (int)KeyboardKey.Escape;
        }
        if (!_focused)
        {
            _keyCount = 0;
            escape = false;
        }

        _pad = -1;
        for (int i = 0; i < MaxPads && _focused; i++)
        {
            if (!Rl.IsGamepadAvailable(i)) continue;
            _pad = i;
            break;
        }

        var menus = engine.Ui.Navigation;
        bool menu = menus.IsMenuShowing;
        bool clickedIntoView = !CursorCaptured && Rl.IsMouseButtonPressed(MouseButton.Left)
            && InputBindings.IsClickIntoView(engine.Ui.TargetOf(PointerInput.MousePointer));
        bool wants = _wish.Next(menu, escape, clickedIntoView);
        bool capture = InputBindings.NextCursorCapture(_focused, engine.Clock.Scale == 0, menu, wants);
        if (capture != CursorCaptured) SetCapture(capture);

        // A capture change moves the cursor; that jump is no look movement.
        _mouseDelta = CursorCaptured && !_skipMouse ? Rl.GetMouseDelta() : Vector2.Zero;
        // Like the mouse buttons, the wheel plays only while the cursor is captured: over a menu it is the menu's.
        _mouseWheel = CursorCaptured ? Rl.GetMouseWheelMove() : 0f;
        _skipMouse = false;

        if (UsedDevices()) engine.Ui.NoteDeviceInput();
        var settings = GameSettings.Of(engine);
        if (settings.Rebinding is string action)
        {
            // The next key, mouse button or pad button is the action's; it does nothing else. Esc gives up.
            Capture(settings, action);
            _keyCount = 0;
            return;
        }
        Bindings.Apply(this, engine.Controls, menus);
        Labels.Observe(this);
        engine.Controls.Labels = Labels;
        if (leaving) engine.Controls.Tap("Pause");
    }

    private static readonly MouseButton[] CapturedMouseButtons =
        [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back];

    private void Capture(GameSettings settings, string action)
    {
        if (!_focused) return;
        DeviceInput? input = null;
        for (int i = 0; i < _keyCount && input is null; i++)
        {
            if (_keys[i] == KeyboardKey.Escape)
            {
                settings.Rebinding = null;
                return;
            }
            input = DeviceInput.Key(_keys[i]);
        }
        foreach (var button in CapturedMouseButtons)
            if (input is null && Rl.IsMouseButtonPressed(button)) input = DeviceInput.Mouse(button);
        int pad = Rl.GetGamepadButtonPressed();
        if (input is null && _pad >= 0 && pad != (int)GamepadButton.Unknown && Rl.IsGamepadButtonDown(_pad, (GamepadButton)pad))
            input = DeviceInput.Pad((GamepadButton)pad);
        if (input is not DeviceInput chosen) return;
        // The other kind's binding stays: a new key leaves the pad's button, and the other way round.
        bool pads = InputBindings.IsPad(chosen);
        var kept = new List<string>();
        if (settings.BindingOverrides.TryGetValue(action, out var earlier))
            foreach (var token in earlier)
                if (InputBindings.TryParse(token, out var old) && InputBindings.IsPad(old) != pads) kept.Add(token);
        kept.Insert(0, InputBindings.Token(chosen));
        settings.Rebinding = null;
        settings.SetBinding(action, [.. kept]);
    }

    // Any key, the mouse moved or clicked, a pad's button or a stick pushed well over: play is not by touch now.
    private bool UsedDevices()
    {
        if (!_focused) return false;
        if (_keyCount > 0 || Rl.GetMouseDelta() != Vector2.Zero || Rl.IsMouseButtonPressed(MouseButton.Left) || Rl.IsMouseButtonPressed(MouseButton.Right))
            return true;
        if (_pad < 0) return false;
        if (Rl.GetGamepadButtonPressed() != (int)GamepadButton.Unknown) return true;
        foreach (var axis in (ReadOnlySpan<GamepadAxis>)[GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY])
            if (MathF.Abs(Rl.GetGamepadAxisMovement(_pad, axis)) > 0.5f) return true;
        return false;
    }

    /// <summary>Frees the cursor at once (an ad shows); the next poll decides afresh.</summary>
    public void FreeCursor()
    {
        if (CursorCaptured) SetCapture(false);
    }

    /// <summary>What was held while the game was suspended counts for nothing until it is let go.</summary>
    public void Drop()
    {
        if (_disposed) return;
        _focused = Rl.IsWindowFocused();
        _keyCount = 0;
        // The cursor is free now, but a mouse button held through the ad must not throw once it is captured again.
        _dropping = true;
        try
        {
            Bindings.DropHeld(this);
        }
        finally
        {
            _dropping = false;
        }
        // The next poll's frame time and mouse movement start from the end of the suspension.
        _lastPoll = 0;
        _skipMouse = true;
    }

    private void SetCapture(bool capture)
    {
        if (capture) Rl.DisableCursor();
        else Rl.EnableCursor();
        CursorCaptured = capture;
        _skipMouse = true;
    }

    bool IDeviceState.IsKeyDown(KeyboardKey key) => _focused && Rl.IsKeyDown(key);

    bool IDeviceState.IsMouseButtonDown(MouseButton button) => _focused && (CursorCaptured || _dropping) && Rl.IsMouseButtonDown(button);

    bool IDeviceState.IsPadButtonDown(GamepadButton button) => _pad >= 0 && Rl.IsGamepadButtonDown(_pad, button);

    float IDeviceState.PadAxis(GamepadAxis axis) => _pad >= 0 ? Rl.GetGamepadAxisMovement(_pad, axis) : 0f;

    ReadOnlySpan<KeyboardKey> IDeviceState.KeysPressed => _keys.AsSpan(0, _keyCount);

    Vector2 IDeviceState.MouseDelta => _mouseDelta;

    float IDeviceState.MouseWheel => _mouseWheel;

    float IDeviceState.FrameSeconds => _frameSeconds;

    /// <summary>Lets go of everything held through the devices and frees the cursor; call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Bindings.Detach();
        if (CursorCaptured && Rl.IsWindowReady()) Rl.EnableCursor();
        CursorCaptured = false;
    }
}
