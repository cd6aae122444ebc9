/*
 * Tests how a touchpad turns finger drags into two named control axes, and what becomes of the
 * values when the finger rests, lifts or the pad is disabled. Fixture builds the engine, a
 * sensitivity slider and a pad on the right half of the screen, then runs one frame so the axes
 * exist. Its Touch, Drag and Lift each queue scripted input and run a frame, so Axes can be read
 * straight after them.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class TouchpadTests
{
    private sealed class Fixture : EngineFixture
    {
        public readonly ScriptedInput Input = new();
        public readonly Slider Slider;
        public readonly Touchpad Pad;

        public Fixture(float friction = 1f, float slider = 0.15f, bool preserveInertia = true)
        {
            Engine.Input = Input;
            // The slider spans y 20 to 60, while the tests touch the pad at (900, 400), clear of
            // it.
            Slider = new SceneObject("sensivitySlider").Add<Slider>(s =>
            {
                s.Rect = new UiRect(900, 20, 300, 40);
                s.Min = 0.04f;
                s.Max = 0.4f;
            });
            var pad = new SceneObject("TouchPad");
            pad.Add<Panel>(p => p.Rect = new UiRect(640, 0, 640, 720));
            Pad = pad.Add<Touchpad>(t =>
            {
                t.HorizontalAxisName = "MX";
                t.VerticalAxisName = "MY";
                t.sensivitySlider = Slider;
                t.Friction = friction;
                t.PreserveInertia = preserveInertia;
            });
            Engine.RunFrame(TestEngine.Frame);
            // Set after the slider's own range, as a scene with an out-of-range value would.
            Slider.Value = slider;
        }

        public (float X, float Y) Axes => (Controls.Axis("MX"), Controls.Axis("MY"));

        /// <summary>A finger goes down on the pad and moves by (dx, dy) in the same frame.</summary>
        public void Touch(float dx, float dy)
        {
            Input.PointerDown(900, 400);
            Input.PointerDrag(900 + dx, 400 + dy, dx, dy);
            Engine.RunFrame(TestEngine.Frame);
        }

        /// <summary>
        /// Needs a finger already down. The position stays at (900, 400) whatever the deltas are,
        /// so the result comes from the deltas alone.
        /// </summary>
        public void Drag(float dx, float dy)
        {
            Input.PointerDrag(900, 400, dx, dy);
            Engine.RunFrame(TestEngine.Frame);
        }

        public void Lift()
        {
            Input.PointerUp(900, 400);
            Engine.RunFrame(TestEngine.Frame);
        }
    }

    [Fact]
    public void A_drag_sets_the_raw_pixels_and_a_finger_held_still_stops_the_turn_after_two_frames()
    {
        using var f = new Fixture();
        // 12 px right and 5 px down the screen: down is negative for the look step.
        f.Touch(12, 5);
        Assert.Equal((12f, -5f), f.Axes);

        // Frames without an event: the value outlives two of them and drops to 0 on the third. A
        // change to that grace period shows up here as a shifted zero.
        var seen = new List<(float, float)>();
        for (int i = 0; i < 3; i++)
        {
            f.Engine.RunFrame(TestEngine.Frame);
            seen.Add(f.Axes);
        }
        Assert.Equal([(12f, -5f), (12f, -5f), (0f, 0f)], seen);

        // Each event replaces the value; nothing is summed.
        f.Drag(3, -4);
        // The same drag again: a sum would read (6, 8).
        f.Drag(3, -4);
        Assert.Equal((3f, 4f), f.Axes);
    }

    /// <summary>
    /// With k = friction × slider held between 0 and 1, each frame after the lift multiplies the
    /// value by 1 - k. In the first row k = 0.15, so 20 becomes 17 and then 14.45; in the second 3
    /// × 0.4 = 1.2 counts as 1 and the turn stops at once. Y is half of X with the sign flipped,
    /// because the drag was (20, 10).
    /// </summary>
    [Theory]
    [InlineData(1f, 0.15f, true, 17f, 14.45f)]
    [InlineData(3f, 0.4f, true, 0f, 0f)] // k above 1 counts as 1
    [InlineData(-1f, 0.15f, true, 20f, 20f)] // k below 0 counts as 0
    [InlineData(1f, 0.15f, false, 0f, 0f)]
    public void After_the_finger_lifts_the_values_fade_by_friction_times_slider_each_frame(
        float friction, float slider, bool preserveInertia, float first, float second)
    {
        using var f = new Fixture(friction, slider, preserveInertia);
        f.Touch(20, 10);
        f.Lift();
        Assert.Equal(first, f.Axes.X, 3);
        Assert.Equal(-first / 2, f.Axes.Y, 3);
        // Independent of the frame time: a long frame removes the same fraction.
        f.Engine.RunFrame(0.25);
        Assert.Equal(second, f.Axes.X, 3);
        Assert.Equal(-second / 2, f.Axes.Y, 3);
    }

    /// <summary>
    /// The touch leaves (5, -7) before the option changes. An axis that is not chosen keeps that
    /// old value instead of going to 0, so Horizontal with a drag of (3, 9) gives (3, -7).
    /// </summary>
    [Theory]
    [InlineData(Touchpad.AxisOption.Horizontal, 3f, -7f)]
    [InlineData(Touchpad.AxisOption.Vertical, 5f, -9f)]
    [InlineData(Touchpad.AxisOption.Both, 3f, -9f)]
    public void Only_the_chosen_axes_follow_the_finger(Touchpad.AxisOption option, float x, float y)
    {
        using var f = new Fixture();
        f.Touch(5, 7);
        f.Pad.ControlMoveAxis = option;
        f.Drag(3, 9);
        Assert.Equal((x, y), f.Axes);
    }

    [Fact]
    public void Disabling_unregisters_the_axes_and_enabling_brings_back_the_same_records()
    {
        // Zero friction keeps the value whole after the lift, so it can be compared across the
        // disable.
        using var f = new Fixture(friction: 0);
        f.Touch(6, -2);
        f.Lift();
        Assert.Equal((6f, 2f), f.Axes);

        f.Pad.Enabled = false;
        Assert.False(Controls.IsRegistered("MX"));
        Assert.False(Controls.IsRegistered("MY"));
        Assert.Equal((0f, 0f), f.Axes);

        // The records keep their names and values through a disable.
        f.Pad.HorizontalAxisName = "Other";
        // Enabling registers the existing records again, so the name changed meanwhile has no
        // effect and MX still reads 6.
        f.Pad.Enabled = true;
        Assert.Equal((6f, 2f), f.Axes);
        Assert.False(Controls.IsRegistered("Other"));

        f.Engine.Destroy(f.Pad.SceneObject);
        // After this frame the destroyed pad must have taken its axes with it, though it was never
        // disabled by hand.
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.False(Controls.IsRegistered("MX"));
    }
}
