using System.Numerics;
using Raylib_cs;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Names the input bound to a virtual button for the screen: the keyboard's (or the mouse's) while those were used
/// last, the gamepad's once it was. Names are made once per input and kept, so asking every frame allocates
/// nothing; a rebound button shows its new input at once, since the table is read on every call.
/// </summary>
public sealed class BindingLabels(InputBindings bindings) : IButtonLabels
{
    // A stick has to be pushed this far, or a trigger pulled this far, before it counts as the pad being used.
    private const float StickUse = 0.5f;
    private const float TriggerUse = 0f;

    private static readonly GamepadButton[] PadButtons =
        [.. Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown)];

    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly Dictionary<DeviceInput, string> _names = [];

    public InputBindings Bindings { get; } = bindings ?? throw new ArgumentNullException(nameof(bindings));

    /// <summary>The gamepad was the device used last; false until it is touched.</summary>
    public bool PadLastUsed { get; set; }

    /// <summary>One poll's devices: whichever was touched decides; untouched, the last one stays.</summary>
    public void Observe(IDeviceState device)
    {
        ArgumentNullException.ThrowIfNull(device);
        bool keyboard = device.KeysPressed.Length > 0 || device.MouseDelta != Vector2.Zero || device.MouseWheel != 0;
        foreach (var b in MouseButtons) keyboard |= device.IsMouseButtonDown(b);
        if (keyboard)
        {
            PadLastUsed = false;
            return;
        }
        bool pad = false;
        foreach (var b in PadButtons) pad |= device.IsPadButtonDown(b);
        pad |= MathF.Abs(device.PadAxis(GamepadAxis.LeftX)) > StickUse || MathF.Abs(device.PadAxis(GamepadAxis.LeftY)) > StickUse
            || MathF.Abs(device.PadAxis(GamepadAxis.RightX)) > StickUse || MathF.Abs(device.PadAxis(GamepadAxis.RightY)) > StickUse
            || device.PadAxis(GamepadAxis.LeftTrigger) > TriggerUse || device.PadAxis(GamepadAxis.RightTrigger) > TriggerUse;
        if (pad) PadLastUsed = true;
    }

    public string Label(string button)
    {
        var buttons = Bindings.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var binding = buttons[i];
            if (binding.Slot != 0 || binding.Button != button) continue;
            // Keys before mouse buttons: a key is what a prompt can name in one letter.
            if (!PadLastUsed && First(binding.Inputs, DeviceInputKind.Key, DeviceInputKind.Key) is { } key) return NameOf(key);
            var wanted = PadLastUsed ? DeviceInputKind.GamepadButton : DeviceInputKind.MouseButton;
            var also = PadLastUsed ? DeviceInputKind.GamepadAxisAbove : DeviceInputKind.MouseButton;
            if (First(binding.Inputs, wanted, also) is { } other) return NameOf(other);
            if (binding.Inputs.Length > 0) return NameOf(binding.Inputs[0]);
        }
        return button;
    }

    private static DeviceInput? First(DeviceInput[] inputs, DeviceInputKind kind, DeviceInputKind orKind)
    {
        foreach (var input in inputs)
            if (input.Kind == kind || input.Kind == orKind) return input;
        return null;
    }

    private string NameOf(DeviceInput input)
    {
        if (_names.TryGetValue(input, out var name)) return name;
        name = Describe(input);
        _names.Add(input, name);
        return name;
    }

    /// <summary>The short name of an input as a prompt shows it.</summary>
    public static string Describe(DeviceInput input) => input.Kind switch
    {
        DeviceInputKind.Key => KeyName((KeyboardKey)input.Code),
        DeviceInputKind.MouseButton => (MouseButton)input.Code switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            MouseButton.Middle => "MMB",
            var b => "MOUSE " + ((int)b + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        },
        DeviceInputKind.GamepadButton => PadName((GamepadButton)input.Code),
        _ => (GamepadAxis)input.Code switch
        {
            GamepadAxis.RightTrigger => "RT",
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.LeftX or GamepadAxis.LeftY => "L STICK",
            _ => "R STICK",
        },
    };

    private static string KeyName(KeyboardKey key) => key switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "SHIFT",
        KeyboardKey.LeftControl or KeyboardKey.RightControl => "CTRL",
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => "ALT",
        KeyboardKey.Escape => "ESC",
        _ => key.ToString().ToUpperInvariant(),
    };

    // The common pad layout's names, the way most pads print them.
    private static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftFaceUp => "D-PAD UP",
        GamepadButton.LeftFaceRight => "D-PAD RIGHT",
        GamepadButton.LeftFaceDown => "D-PAD DOWN",
        GamepadButton.LeftFaceLeft => "D-PAD LEFT",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleLeft => "BACK",
        GamepadButton.Middle => "GUIDE",
        GamepadButton.MiddleRight => "START",
        GamepadButton.LeftThumb => "LS",
        GamepadButton.RightThumb => "RS",
        _ => button.ToString().ToUpperInvariant(),
    };
}
