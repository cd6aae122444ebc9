using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad into the engine's virtual controls through <see cref="InputBindings"/>. Polled in
/// the input stage after the pointers have gone to the UI. A click into the view captures the cursor for mouse
/// look (Esc, a paused game or losing focus gives it back); mouse buttons count for play only while it is captured,
/// so clicks on menus never throw. The first pad found (0..3) is the one read. Needs the window to be open.
/// </summary>
public sealed class DesktopInput : IInputSource, IDeviceState, IDisposable
{
    private const int MaxPads = 4;

    private readonly KeyboardKey[] _keys = new KeyboardKey[32];
    private int _keyCount;
    private bool _focused;
    private int _pad = -1;
    private Vector2 _mouseDelta;
    private float _mouseWheel;
    private float _frameSeconds;
    private long _lastPoll;
    private bool _skipMouse;
    private bool _disposed;

    public DesktopInput(InputBindings? bindings = null) => Bindings = bindings ?? InputBindings.CreateDefault();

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

        // The queue is the only record of a key pressed and let go between two frames.
        _keyCount = 0;
        bool escape = false;
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            if (_keyCount < _keys.Length) _keys[_keyCount++] = (KeyboardKey)key;
            escape |= key == (int)KeyboardKey.Escape;
        }
        if (!_focused) _keyCount = 0;

        _pad = -1;
        for (int i = 0; i < MaxPads && _focused; i++)
        {
            if (!Rl.IsGamepadAvailable(i)) continue;
            _pad = i;
            break;
        }

        bool clickedIntoView = !CursorCaptured && Rl.IsMouseButtonPressed(MouseButton.Left)
            && InputBindings.IsClickIntoView(engine.Ui.TargetOf(PointerInput.MousePointer));
        bool capture = InputBindings.NextCursorCapture(CursorCaptured, _focused, engine.Clock.Scale == 0, escape, clickedIntoView);
        if (capture != CursorCaptured) SetCapture(capture);

        // A capture change moves the cursor; that jump is no look movement.
        _mouseDelta = CursorCaptured && !_skipMouse ? Rl.GetMouseDelta() : Vector2.Zero;
        // Like the mouse buttons, the wheel plays only while the cursor is captured: over a menu it is the menu's.
        _mouseWheel = CursorCaptured ? Rl.GetMouseWheelMove() : 0f;
        _skipMouse = false;

        Bindings.Apply(this, engine.Controls);
    }

    private void SetCapture(bool capture)
    {
        if (capture) Rl.DisableCursor();
        else Rl.EnableCursor();
        CursorCaptured = capture;
        _skipMouse = true;
    }

    bool IDeviceState.IsKeyDown(KeyboardKey key) => _focused && Rl.IsKeyDown(key);

    bool IDeviceState.IsMouseButtonDown(MouseButton button) => _focused && CursorCaptured && Rl.IsMouseButtonDown(button);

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
