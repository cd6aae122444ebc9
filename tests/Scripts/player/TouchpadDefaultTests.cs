/*
 * Covers a touchpad whose axis names and friction are left unset, and a finger that lands while a
 * turn still coasts. The first test builds its own engine and pad, because Fixture names the axes
 * MX and MY; the second uses Fixture. Both rely on a lift leaving a fading value behind.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class TouchpadTests
{
    [Fact]
    public void A_pad_left_at_its_defaults_feeds_the_stick_axes_and_coasts_after_the_finger_lifts()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        var slider = new SceneObject("sensivitySlider").Add<Slider>(s => (s.Min, s.Max) = (0.04f, 0.4f));
        var pad = new SceneObject("TouchPad");
        pad.Add<Panel>(p => p.Rect = new UiRect(640, 0, 640, 720));
        pad.Add<Touchpad>(t => t.sensivitySlider = slider);
        engine.RunFrame(TestEngine.Frame);
        slider.Value = 0.15f;
        Assert.True(Controls.IsRegistered("Horizontal"));
        Assert.True(Controls.IsRegistered("Vertical"));

        input.PointerDown(900, 400);
        input.PointerDrag(920, 410, 20, 10);
        engine.RunFrame(TestEngine.Frame);
        input.PointerUp(920, 410);
        engine.RunFrame(TestEngine.Frame);
        // The frame of the lift keeps 1 - 0.15 of the drag: 20 × 0.85 = 17 and -10 × 0.85 = -8.5.
        Assert.Equal(17f, Controls.Axis("Horizontal"), 3);
        Assert.Equal(-8.5f, Controls.Axis("Vertical"), 3);
    }

    [Fact]
    public void A_finger_coming_down_stops_a_coasting_turn_at_once()
    {
        using var f = new Fixture();
        f.Touch(20, 10);
        f.Lift();
        Assert.Equal(17f, f.Axes.X, 3);

        f.Input.PointerDown(900, 400);
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.Equal((0f, 0f), f.Axes);
    }
}
