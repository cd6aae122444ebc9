/*
 * Checks the virtual controls that turn raw input into per-frame answers: buttons, summed axes and
 * numbered slot keys. Some tests drive VirtualControls directly, where BeginFrame opens each frame
 * and input set after it belongs to that frame. Others go through ScriptedInput and a running
 * engine, where input waits until the next frame polls it. The last test holds steady use to zero
 * allocations.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class ControlsTests
{
    /// <summary>Reads the controls through the facade in its Frame, as game behaviours do.</summary>
    private sealed class ButtonWatcher : Behaviour
    {
        /// <summary>
        /// Can be changed in the callback of Add, before the first frame; Frames gains one entry
        /// per engine frame.
        /// </summary>
        public string Button = "Jump";
        public List<string> Frames = [];

        protected override void Frame() => Frames.Add(Flags(Controls.WasPressed(Button), Controls.WasReleased(Button), Controls.IsHeld(Button)));
    }

    /// <summary>
    /// Builds the letters in the fixed order P, R, H, with "-" for none, so a whole run compares as
    /// one string.
    /// </summary>
    private static string Flags(bool pressed, bool released, bool held)
    {
        var s = (pressed ? "P" : "") + (released ? "R" : "") + (held ? "H" : "");
        return s.Length == 0 ? "-" : s;
    }

    // Frames separated by ';', actions within a frame by ','; expected flags: P pressed, R released, H held.
    [Theory]
    [InlineData("press;;release;", "PH;H;R;-")]
    [InlineData("press;press;", "PH;H;H")]
    [InlineData("release;", "-;-")]
    [InlineData("tap;", "PR;-")]
    [InlineData("press,release;", "PR;-")]
    [InlineData("press;release,press;", "PH;PRH;H")]
    [InlineData("press;tap;", "PH;R;-")]
    public void Button_queries_hold_for_exactly_the_frame_they_happened_in(string actions, string expected)
    {
        var controls = new VirtualControls();
        var seen = new List<string>();
        // Empty pieces are kept here, so "press;;release;" is four frames; the inner split drops
        // them, so an empty frame performs no action.
        foreach (var frame in actions.Split(';'))
        {
            // Ends the previous frame's pressed and released flags while a held button stays held;
            // without it the P of "press;" would last into the second frame.
            controls.BeginFrame();
            foreach (var action in frame.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (action)
                {
                    case "press": controls.Press("Interact"); break;
                    case "release": controls.Release("Interact"); break;
                    case "tap": controls.Tap("Interact"); break;
                    default: throw new ArgumentException(action);
                }
            }
            // Read after all actions of the frame, so flags accumulate: "release,press" on a held
            // button gives PRH. A tap on a held button adds no new press, only the release, hence
            // "PH;R;-".
            seen.Add(Flags(controls.WasPressed("Interact"), controls.WasReleased("Interact"), controls.IsHeld("Interact")));
            // A name never used answers false to each query instead of throwing.
            Assert.Equal("-", Flags(controls.WasPressed("Unknown"), controls.WasReleased("Unknown"), controls.IsHeld("Unknown")));
        }
        Assert.Equal(expected, string.Join(';', seen));
    }

    [Fact]
    public void Axes_of_one_name_add_up_and_drop_out_when_unregistered()
    {
        var controls = new VirtualControls();
        var stick = new VirtualAxis("Horizontal") { Value = 0.5f };
        var keys = new VirtualAxis("Horizontal") { Value = -0.2f };
        var other = new VirtualAxis("Vertical") { Value = 9 };
        controls.Register(stick);
        controls.Register(stick);
        controls.Register(keys);
        controls.Register(other);
        // 0.5 - 0.2 is 0.3; counting the stick twice would give 0.8, and the 9 on the other name
        // must stay out.
        Assert.Equal(0.3f, controls.Axis("Horizontal"), 5);

        controls.Unregister(stick);
        Assert.Equal(-0.2f, controls.Axis("Horizontal"), 5);
        // The name stays registered while another axis still carries it.
        Assert.True(controls.IsRegistered("Horizontal"));

        // Registered twice counts once, so one unregister is enough to drop it for good.
        controls.Unregister(keys);
        Assert.Equal(0, controls.Axis("Horizontal"));
        Assert.False(controls.IsRegistered("Horizontal"));
        Assert.Equal(0, controls.Axis("Nothing"));
        Assert.Equal(9, controls.Axis("Vertical"));
        Assert.Throws<ArgumentOutOfRangeException>(() => other.Value = float.NaN);
    }

    [Fact]
    public void Slot_keys_report_pressed_on_the_frame_they_go_down_then_held()
    {
        var controls = new VirtualControls();
        controls.BeginFrame();
        controls.SetKey(2, true);
        Assert.True(controls.KeyPressed(2));
        Assert.True(controls.KeyHeld(2));
        Assert.False(controls.KeyHeld(1));

        controls.BeginFrame();
        // Reporting a key as down again while it is held is not a new press, so a source may
        // repeat its state each frame.
        controls.SetKey(2, true);
        Assert.False(controls.KeyPressed(2));
        Assert.True(controls.KeyHeld(2));

        controls.BeginFrame();
        controls.SetKey(2, false);
        Assert.False(controls.KeyHeld(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Slot_keys_outside_one_to_four_are_ignored(int slot)
    {
        var controls = new VirtualControls();
        controls.BeginFrame();
        controls.SetKey(slot, true);
        Assert.False(controls.KeyHeld(slot));
        Assert.False(controls.KeyPressed(slot));
        // A bad slot must not land on a neighbouring key either, so all valid slots are checked.
        for (int s = 1; s <= VirtualControls.SlotCount; s++) Assert.False(controls.KeyHeld(s));
    }

    [Fact]
    public void A_scripted_press_lasts_exactly_one_frame_and_a_hold_until_released()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        var jump = new SceneObject("watcher").Add<ButtonWatcher>();
        var pause = new SceneObject("pause").Add<ButtonWatcher>(w => w.Button = "Pause");

        // Both calls come before any frame, so the first poll delivers them together. The press
        // lets go by itself in the second frame, while the hold lasts through frame three and
        // shows R in the fourth.
        input.Press("Jump");
        input.Hold("Pause");
        engine.Run(3);
        input.Release("Pause");
        engine.Run(2);

        Assert.Equal(["PH", "R", "-", "-", "-"], jump.Frames);
        Assert.Equal(["PH", "H", "H", "R", "-"], pause.Frames);
    }

    [Fact]
    public void Scripted_axes_and_keys_take_effect_at_the_next_poll_and_stay()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;

        input.SetAxis("Vertical", 0.75f);
        input.Key(3, true);
        // Nothing has polled yet, so the controls still show the old state.
        Assert.Equal(0, engine.Controls.Axis("Vertical"));
        Assert.False(engine.Controls.KeyHeld(3));

        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(0.75f, engine.Controls.Axis("Vertical"));
        Assert.True(engine.Controls.KeyPressed(3));

        engine.Run(2);
        Assert.Equal(0.75f, engine.Controls.Axis("Vertical"));
        Assert.True(engine.Controls.KeyHeld(3));
        Assert.False(engine.Controls.KeyPressed(3));

        // Two values set between polls do not add up: the last one, -0.25, is what the frame sees.
        input.SetAxis("Vertical", 0);
        input.SetAxis("Vertical", -0.25f);
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(-0.25f, engine.Controls.Axis("Vertical"));

        input.SetAxis("Vertical", 0);
        engine.RunFrame(TestEngine.Frame);
        // An axis back at zero stays registered; the value alone could not show this, as an
        // unknown axis reads 0 too.
        Assert.True(engine.Controls.IsRegistered("Vertical"));
        Assert.Equal(0, engine.Controls.Axis("Vertical"));
    }

    [Fact]
    public void Steady_frames_and_queries_allocate_nothing()
    {
        var controls = new VirtualControls();
        var axis = new VirtualAxis("MX");
        controls.Register(axis);
        string[] names = ["Interact", "Throw", "Jump", "Pause"];
        void Frame()
        {
            controls.BeginFrame();
            foreach (var n in names)
            {
                controls.Press(n);
                // The single | evaluates all three queries; || would stop at WasPressed, which is
                // true right after the press.
                _ = controls.WasPressed(n) | controls.WasReleased(n) | controls.IsHeld(n);
                controls.Release(n);
            }
            controls.SetKey(1, true);
            _ = controls.KeyPressed(1) | controls.KeyHeld(4);
            axis.Value += 1;
            _ = controls.Axis("MX") + controls.Axis("Unknown");
        }
        // A thousand frames per measured call make even an occasional allocation show; the
        // controls, axis and names are created outside it.
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (int i = 0; i < 1000; i++) Frame();
        }));
    }
}
