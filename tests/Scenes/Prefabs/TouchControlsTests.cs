/*
 * Checks when the on-screen stick and buttons are drawn for each touch setting, and that they work
 * even when hidden. Each test feeds touches, keys or mouse clicks through scripted input, then
 * reads the visibility with a helper that also requires all elements to agree. The order of inputs
 * matters, because on Auto the last kind of input decides.
 */
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class TouchControlsTests
{
    // The play screen's stick, buttons and their icons: drawn or not, all alike.
    private static bool Drawn(Platform.Engine engine)
    {
        // The stick stands for the whole set: an element that differs from it, or from the
        // controls' own flag, fails the test here instead of returning an answer.
        var controls = engine.Objects.First(o => o.Name == Hud.CanvasName).Get<TouchControls>()!;
        bool stick = engine.Objects.First(o => o.Name == "MoveStick").Get<OnScreenStick>()!.Visible;
        foreach (var e in controls.Elements) Assert.Equal(stick, e.Visible);
        Assert.Equal(controls.Shown, stick);
        return stick;
    }

    [Theory]
    // setting, then what is drawn: at the start, after a touch, after a key, after a touch again
    [InlineData(TouchControlsMode.Auto, "hidden shown hidden shown")]
    [InlineData(TouchControlsMode.On, "shown shown shown shown")]
    [InlineData(TouchControlsMode.Off, "hidden hidden hidden hidden")]
    public void The_touch_controls_show_as_the_setting_says_and_on_auto_only_after_a_touch_until_a_key(TouchControlsMode mode, string expected)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        GameSettings.Of(engine).TouchControls = mode;
        Hud.Build(engine);
        var seen = new List<string>();
        void Note() => seen.Add(Drawn(engine) ? "shown" : "hidden");

        engine.Run(1);
        Note();
        // A finger on the stick: it moves the player whether or not the stick is drawn.
        var at = Hud.StickCentre;
        input.PointerDown(at.X, at.Y, pointerId: 2);
        // Screen y grows downwards, so dragging 60 units to a smaller y pushes the stick forward
        // and makes Vertical positive.
        input.PointerDrag(at.X, at.Y - 60, 0, -60, pointerId: 2);
        engine.Run(1);
        Assert.True(engine.Controls.Axis("Vertical") > 0.5f);
        input.PointerUp(at.X, at.Y - 60, pointerId: 2);
        engine.Run(1);
        Note();
        input.Key(1, held: true);
        input.Key(1, held: false);
        engine.Run(1);
        Note();
        var jump = engine.Objects.First(o => o.Name == "Jump").Get<OnScreenButton>()!.Rect.Center;
        input.PointerDown(jump.X, jump.Y, pointerId: 1);
        engine.Run(1);
        // Checked in every mode, so with Off the jump button must respond although it is not
        // drawn. The finger is still down when the last state is noted.
        Assert.True(engine.Controls.IsHeld("Jump"));
        Note();
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void The_mouse_is_no_touch_a_click_hides_them_on_auto()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        Hud.Build(engine);
        // A touch has to show the controls first; otherwise finding them hidden after the click
        // would prove nothing. The click lands on the same spot, so only the pointer id differs.
        input.PointerDown(900, 300, pointerId: 4);
        input.PointerUp(900, 300, pointerId: 4);
        engine.Run(1);
        Assert.True(Drawn(engine));
        input.PointerDown(900, 300, pointerId: EventSystem.MousePointer);
        input.PointerUp(900, 300, pointerId: EventSystem.MousePointer);
        engine.Run(1);
        Assert.False(Drawn(engine));
    }
}
