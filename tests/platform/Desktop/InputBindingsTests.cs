using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

public class InputBindingsTests
{
    /// <summary>Device state as a test sets it: held inputs, the key queue, pad axes, mouse movement.</summary>
    internal sealed class FakeDevice : IDeviceState
    {
        public readonly HashSet<KeyboardKey> Keys = [];
        public readonly HashSet<MouseButton> MouseButtons = [];
        public readonly HashSet<GamepadButton> PadButtons = [];
        public readonly Dictionary<GamepadAxis, float> Axes = [];
        public readonly List<KeyboardKey> Queue = [];

        public Vector2 MouseDelta { get; set; }
        public float MouseWheel { get; set; }
        public float FrameSeconds { get; set; } = 1 / 60f;

        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool IsMouseButtonDown(MouseButton button) => MouseButtons.Contains(button);
        public bool IsPadButtonDown(GamepadButton button) => PadButtons.Contains(button);
        public float PadAxis(GamepadAxis axis) => Axes.GetValueOrDefault(axis);
        public ReadOnlySpan<KeyboardKey> KeysPressed => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Queue);

        /// <summary>Sets one poll from tokens: E (held key), ^E (queued key), mouse:Right, pad:RightFaceDown, axis:LeftX=0.5, wheel:-1.5.</summary>
        public void Set(string frame)
        {
            MouseWheel = 0;
            Keys.Clear();
            MouseButtons.Clear();
            PadButtons.Clear();
            Axes.Clear();
            Queue.Clear();
            foreach (var token in frame.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (token.StartsWith('^')) Queue.Add(Enum.Parse<KeyboardKey>(token[1..]));
                else if (token.StartsWith("wheel:")) MouseWheel = float.Parse(token[6..], CultureInfo.InvariantCulture);
                else if (token.StartsWith("mouse:")) MouseButtons.Add(Enum.Parse<MouseButton>(token[6..]));
                else if (token.StartsWith("pad:")) PadButtons.Add(Enum.Parse<GamepadButton>(token[4..]));
                else if (token.StartsWith("axis:"))
                {
                    var parts = token[5..].Split('=');
                    Axes[Enum.Parse<GamepadAxis>(parts[0])] = float.Parse(parts[1], CultureInfo.InvariantCulture);
                }
                else Keys.Add(Enum.Parse<KeyboardKey>(token));
            }
        }
    }

    /// <summary>Polls the frames (separated by ';') and writes what the control showed after each: P pressed, R released, H held.</summary>
    private static string Drive(string control, string frames)
    {
        var controls = new VirtualControls();
        var bindings = InputBindings.CreateDefault();
        var device = new FakeDevice();
        var seen = new List<string>();
        int slot = control.StartsWith("slot:") ? int.Parse(control[5..], CultureInfo.InvariantCulture) : 0;
        foreach (var frame in frames.Split(';'))
        {
            controls.BeginFrame();
            device.Set(frame);
            bindings.Apply(device, controls);
            string s = slot != 0
                ? (controls.KeyPressed(slot) ? "P" : "") + (controls.KeyHeld(slot) ? "H" : "")
                : (controls.WasPressed(control) ? "P" : "") + (controls.WasReleased(control) ? "R" : "") + (controls.IsHeld(control) ? "H" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        return string.Join(';', seen);
    }

    [Fact]
    public void The_default_bindings_feed_exactly_the_game_s_virtual_buttons_and_fixed_axes()
    {
        // Scripts check names against the same lists, so a button bound here but missing there could not be scripted.
        var bindings = InputBindings.CreateDefault();
        Assert.Equal(VirtualControls.ButtonNames.Order(), bindings.Buttons.Where(b => b.Slot == 0).Select(b => b.Button).Order());
        Assert.Equal(VirtualControls.FixedAxisNames.Order(),
            bindings.MoveAxes.Select(a => a.Axis).Concat(bindings.LookAxes.Select(a => a.Axis)).Order());
    }

    [Theory]
    [InlineData("Interact", "E;E;", "PH;H;R")]
    [InlineData("Interact", "pad:RightFaceLeft;;", "PH;R;-")]
    [InlineData("Jump", "Space,^Space;Space;;", "PH;H;R;-")]
    // Pressed and let go between two polls: only the queue saw it, and it still counts.
    [InlineData("Jump", "^Space;", "PR;-")]
    // Taps faster than frames wait for the next free frame; a burst is capped.
    [InlineData("Jump", "^Space,^Space,^Space;;;", "PR;PR;PR;-")]
    [InlineData("Jump", "^Space,^Space,^Space,^Space,^Space,^Space;;;;;", "PR;PR;PR;PR;-;-")]
    // Released, then tapped again within the same frame: the tap follows next frame.
    [InlineData("Jump", "Space,^Space;^Space;;", "PH;R;PR;-")]
    // A press that is still down holds once the taps before it have played out...
    [InlineData("Jump", "^Space,^Space,^Space;Space,^Space;Space;Space;Space;", "PR;PR;PR;PH;H;R")]
    // ...and one let go before its turn is a tap too.
    [InlineData("Jump", "^Space,^Space;Space,^Space;;", "PR;PR;PR;-")]
    // Either input holds the button; it is let go only when both are up.
    [InlineData("Throw", "Q,^Q;Q,mouse:Right;mouse:Right;", "PH;H;H;R")]
    // Triggers rest at -1 and count from halfway.
    [InlineData("Throw", "axis:RightTrigger=-1;axis:RightTrigger=0.6;axis:RightTrigger=-0.2;", "-;PH;R;-")]
    [InlineData("Pause", "^Escape;pad:MiddleRight;", "PR;PH;R")]
    // Either Shift or the left stick's click holds "Run" for as long as it is down.
    [InlineData("Run", "LeftShift;LeftShift;RightShift;pad:LeftThumb;", "PH;H;H;H;R")]
    [InlineData("slot:2", "Two,^Two;Two;;", "PH;H;-;-")]
    [InlineData("slot:3", "^Three;", "P;-")]
    [InlineData("slot:1", "pad:LeftFaceUp;", "PH;-")]
    [InlineData("slot:4", "Three,^Three;", "-;-")]
    public void Device_inputs_become_button_and_slot_states(string control, string frames, string expected) =>
        Assert.Equal(expected, Drive(control, frames));

    [Theory]
    // Shoulder buttons step once per press, however long held; both at once cancel out.
    [InlineData("pad:RightTrigger1;pad:RightTrigger1;;pad:RightTrigger1;", "1;0;0;1;0")]
    [InlineData("pad:LeftTrigger1;;pad:LeftTrigger1,pad:RightTrigger1;", "-1;0;0;0")]
    // Rolled towards the user the wheel steps on, away from the user back; each whole notch is a step.
    [InlineData("wheel:-1;wheel:2;wheel:-3;", "1;-2;3;0")]
    // Fractions of a smooth wheel add up to a step; a turn the other way drops what was left over.
    [InlineData("wheel:-0.4;wheel:-0.4;wheel:-0.4;wheel:0.5;wheel:0.5;", "0;0;1;0;-1;0")]
    // A fling is capped, as a burst of taps is.
    [InlineData("wheel:-40;", "4;0")]
    // The right shoulder steps and no longer throws: the trigger does.
    [InlineData("pad:RightTrigger1,axis:RightTrigger=0.8;", "1;0")]
    public void The_wheel_and_the_shoulder_buttons_step_the_slot_choice(string frames, string expected)
    {
        var controls = new VirtualControls();
        var bindings = InputBindings.CreateDefault();
        var device = new FakeDevice();
        var seen = new List<string>();
        bool threw = false;
        foreach (var frame in frames.Split(';'))
        {
            controls.BeginFrame();
            device.Set(frame);
            bindings.Apply(device, controls);
            seen.Add(controls.SlotStep.ToString(CultureInfo.InvariantCulture));
            threw |= controls.IsHeld("Throw") != frame.Contains("RightTrigger=");
        }
        Assert.Equal(expected, string.Join(';', seen));
        Assert.False(threw, "only the trigger throws");
    }

    [Fact]
    public void A_key_bound_to_a_slot_step_steps_for_every_press_and_not_while_held()
    {
        var controls = new VirtualControls();
        var bindings = InputBindings.CreateDefault();
        bindings.SlotSteps.Add(new SlotStepBinding(+1, [DeviceInput.Key(KeyboardKey.Tab)]));
        var device = new FakeDevice();
        var seen = new List<int>();
        // Held with its press queued; still held; let go; two taps between polls; pressed without the queue seeing it.
        foreach (var frame in new[] { "Tab,^Tab", "Tab", "", "^Tab,^Tab", "", "Tab" })
        {
            controls.BeginFrame();
            device.Set(frame);
            bindings.Apply(device, controls);
            seen.Add(controls.SlotStep);
        }
        Assert.Equal([1, 0, 0, 2, 0, 1], seen);
    }

    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("W,S", 0f, 0f)]
    [InlineData("A,W", -1f, 1f)]
    [InlineData("axis:LeftX=0.1", 0f, 0f)]          // inside the dead zone
    [InlineData("axis:LeftX=0.6", 0.5f, 0f)]       // the rest of the range stretched back to 0..1
    [InlineData("axis:LeftX=-1,axis:LeftY=-1", -1f, 1f)]   // pads count y down
    [InlineData("D,axis:LeftX=0.6", 1f, 0f)]        // clamped
    public void Keys_and_the_left_stick_feed_the_movement_axes(string inputs, float horizontal, float vertical)
    {
        var controls = new VirtualControls();
        var device = new FakeDevice();
        device.Set(inputs);
        InputBindings.CreateDefault().Apply(device, controls);

        Assert.Equal(horizontal, controls.Axis("Horizontal"), 5);
        Assert.Equal(vertical, controls.Axis("Vertical"), 5);
    }

    [Theory]
    // mouse counts, look pixels per count (0: the default), stick x, stick y, frame seconds → MX, MY
    [InlineData(10f, -4f, 0f, 0f, 0f, 1 / 60f, 5f, 2f)]            // half a pad pixel a count; mouse up looks up
    [InlineData(10f, 6f, 1f, 0f, 0f, 1 / 60f, 10f, -6f)]           // the scale is a setting
    [InlineData(0f, 0f, 0f, 1f, 0f, 0.1f, 90f, 0f)]                 // full stick: 900 px/s
    [InlineData(0f, 0f, 3f, 0.6f, -1f, 0.1f, 22.5f, 90f)]         // half past the dead zone, squared, whatever the mouse scale
    [InlineData(6f, 0f, 0f, 1f, 0f, 1f, 3 + 900 / 3f, 0f)]         // a long stall is capped like game time
    public void Mouse_and_right_stick_feed_the_look_axes_in_look_pad_pixels_per_frame(float dx, float dy, float mouseScale,
        float stickX, float stickY, float seconds, float mx, float my)
    {
        var controls = new VirtualControls();
        var device = new FakeDevice { MouseDelta = new Vector2(dx, dy), FrameSeconds = seconds };
        device.Axes[GamepadAxis.RightX] = stickX;
        device.Axes[GamepadAxis.RightY] = stickY;
        var bindings = InputBindings.CreateDefault();
        if (mouseScale > 0) bindings.MouseLookScale = mouseScale;
        bindings.Apply(device, controls);

        Assert.Equal(mx, controls.Axis("MX"), 3);
        Assert.Equal(my, controls.Axis("MY"), 3);
    }

    [Theory]
    // mouse sensitivity, pad sensitivity, dead zone, invert Y; mouse (10, -4) and right stick (0.6, 0) for 0.1 s → MX, MY
    [InlineData(1f, 1f, 0.2f, false, 5f + 22.5f, 2f)]
    [InlineData(2f, 1f, 0.2f, false, 10f + 22.5f, 4f)]            // the mouse's counts scaled before they are pixels
    [InlineData(1f, 2f, 0.2f, false, 5f + 45f, 2f)]               // the stick's turn scaled
    [InlineData(1f, 1f, 0.6f, false, 5f, 2f)]                     // the stick inside a wider dead zone
    [InlineData(1f, 1f, 0.2f, true, 5f + 22.5f, -2f)]             // mouse up looks down
    public void The_players_look_settings_scale_the_devices_before_the_look_axes(float mouse, float pad, float deadZone, bool invertY, float mx, float my)
    {
        var settings = new GameSettings { MouseSensitivity = mouse, PadSensitivity = pad, PadDeadZone = deadZone, InvertY = invertY };
        var controls = new VirtualControls();
        var device = new FakeDevice { MouseDelta = new Vector2(10, -4), FrameSeconds = 0.1f };
        device.Axes[GamepadAxis.RightX] = 0.6f;
        var bindings = InputBindings.CreateDefault();
        bindings.UseSettings(settings);
        bindings.Apply(device, controls);

        Assert.Equal(mx, controls.Axis("MX"), 3);
        Assert.Equal(my, controls.Axis("MY"), 3);
    }

    [Fact]
    public void A_rebound_action_answers_its_new_key_and_not_the_old_one_keeps_its_pad_button_and_a_shared_key_shows_as_a_clash()
    {
        var settings = new GameSettings();
        settings.SetBinding("Run", ["Key:LeftControl"]);
        settings.SetBinding("Forward", ["Key:Up", "Nonsense", "Key:NoSuchKey"]);
        settings.SetBinding("Jump", ["Pad:RightFaceUp", "Key:E"]);
        var bindings = InputBindings.CreateDefault();
        bindings.UseBindings(settings.BindingOverrides, InputBindings.CreateDefault());
        settings.PublishBindings(bindings.Describe());

        string Held(string frame)
        {
            var controls = new VirtualControls();
            var device = new FakeDevice();
            device.Set(frame);
            bindings.Apply(device, controls);
            return string.Join(' ', new[] { "Run", "Jump", "Interact" }.Where(controls.IsHeld).Append(controls.Axis("Vertical").ToString(CultureInfo.InvariantCulture)));
        }

        Assert.Equal("Run 0", Held("LeftControl"));
        Assert.Equal("0", Held("LeftShift"));
        Assert.Equal("Run 0", Held("pad:LeftThumb"));       // the pad's binding was not touched
        Assert.Equal("1", Held("Up"));
        Assert.Equal("0", Held("W"));                         // what could not be read is left out, the rest counts
        Assert.Equal("Jump 0", Held("pad:RightFaceUp"));
        Assert.Equal("0", Held("pad:RightFaceDown"));
        Assert.Equal("Jump Interact 0", Held("E"));          // bound to both: the clash the screen shows
        Assert.Equal(["Interact"], settings.ConflictsOf("Jump"));
        Assert.Equal(["Jump"], settings.ConflictsOf("Interact"));
        Assert.Empty(settings.ConflictsOf("Run"));

        // Reset: the defaults again.
        settings.ResetBindings();
        bindings.UseBindings(settings.BindingOverrides, InputBindings.CreateDefault());
        Assert.Equal("Run 0", Held("LeftShift"));
        Assert.Equal("Jump 0", Held("Space"));
    }

    [Fact]
    public void Device_axes_add_to_on_screen_ones_and_detaching_lets_go_of_everything()
    {
        var controls = new VirtualControls();
        var stick = new VirtualAxis("Horizontal") { Value = 0.25f };
        controls.Register(stick);
        var bindings = InputBindings.CreateDefault();
        var device = new FakeDevice();
        device.Set("D,E,One");
        bindings.Apply(device, controls);
        Assert.Equal(1.25f, controls.Axis("Horizontal"), 5);

        controls.BeginFrame();
        bindings.Detach();

        Assert.Equal(0.25f, controls.Axis("Horizontal"), 5);
        Assert.False(controls.IsRegistered("MX"));
        Assert.True(controls.WasReleased("Interact"));
        Assert.False(controls.KeyHeld(1));
    }

    [Theory]
    // Polls separated by ';', each with what held then: menu (a menu shows), esc, click (into the view), away
    // (no focus), paused (time scale 0). C: captured after the poll.
    // The wish to look is on from the start: play captures at once, and again after a menu.
    [InlineData(";menu;menu;;", "C;-;-;C;C")]
    // An Esc that opened the pause panel leaves the wish alone, and so does the Esc that closes it again.
    [InlineData("esc;menu;esc,menu;;", "C;-;-;C;C")]
    // An Esc that opened nothing gives the cursor back from the next poll, until a click into the view.
    [InlineData("esc;;;click;", "C;-;-;C;C")]
    // A stopped game and a window without focus keep the cursor free, and give it back for play afterwards.
    [InlineData("paused;paused,click;;away;away,click;", "-;-;C;-;-;C")]
    public void The_cursor_is_captured_for_play_and_freed_by_menus_a_stopped_game_focus_or_a_plain_esc(string polls, string expected)
    {
        var wish = new LookWish();
        var seen = new List<string>();
        foreach (var poll in polls.Split(';'))
        {
            var has = poll.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            bool wants = wish.Next(has.Contains("menu"), has.Contains("esc"), has.Contains("click"));
            seen.Add(InputBindings.NextCursorCapture(!has.Contains("away"), has.Contains("paused"), has.Contains("menu"), wants) ? "C" : "-");
        }
        Assert.Equal(expected, string.Join(';', seen));
    }

    [Theory]
    // was away, is away, time scale → "Pause" pressed
    [InlineData(false, true, 1f, true)]
    [InlineData(false, true, 0.5f, true)]
    [InlineData(false, true, 0f, false)]  // stopped already: a press would close the panel
    [InlineData(true, true, 1f, false)]   // only as the window is left
    [InlineData(true, false, 1f, false)]  // coming back presses nothing
    [InlineData(false, false, 1f, false)]
    public void Leaving_the_window_pauses_only_a_running_game_and_only_once(bool wasAway, bool away, float scale, bool pauses) =>
        Assert.Equal(pauses, InputBindings.PausesOnLeaving(wasAway, away, scale));

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("look pad", true)]
    [InlineData("button", false)]
    [InlineData("disabled button", true)]
    [InlineData("slider", false)]
    [InlineData("stick", false)]
    [InlineData("on-screen button", false)]
    public void Only_a_click_on_no_control_captures_the_cursor(string what, bool intoView)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var obj = new SceneObject(engine, what);
        switch (what)
        {
            case "look pad": obj.Add<Panel>(); break;
            case "button": obj.Add<Button>(); break;
            case "disabled button": obj.Add<Button>().Enabled = false; break;
            case "slider": obj.Add<Slider>(); break;
            case "stick": obj.Add<OnScreenStick>(); break;
            case "on-screen button": obj.Add<OnScreenButton>(); break;
        }
        Assert.Equal(intoView, InputBindings.IsClickIntoView(what == "nothing" ? null : obj));
    }
}
