/*
 * Exercises draw order, pointer routing, buttons, sticks, sliders and sprites. The UI tests enter
 * an engine's scope first, because the helpers make objects without naming an engine. They then
 * call the pointer methods of engine.Ui directly, or queue events in a ScriptedInput and run a
 * frame. Results are read from the event list of a Probe, the counter of a Menu, the state of the
 * element or the axes and buttons in engine.Controls. Pointer positions share the coordinates of
 * the rectangles, and a drag also passes its movement.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class UiTests
{
    /// <summary>A look-pad-like handler that writes down every pointer event it gets.</summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Events are kept in arrival order with the pointer id, and " out" is added when the
        /// pointer was not over the target. "drag3 out" is thus a drag of pointer 3 that still
        /// reached this probe from outside.
        /// </summary>
        public List<string> Events = [];

        public void OnPointerDown(PointerEvent e) => Events.Add($"down{e.PointerId}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag{e.PointerId}{(e.IsOverTarget ? "" : " out")}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up{e.PointerId}{(e.IsOverTarget ? "" : " out")}");
    }

    private sealed class Menu : Behaviour
    {
        public int Opened;

        /// <summary>
        /// Button.Bind finds this method by its name, which the tests pass with nameof so that a
        /// rename keeps the binding whole.
        /// </summary>
        public void OPENBTN() => Opened++;

        public void BROKENBTN() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Throws on every pointer down, to show what happens to handlers that come after it on the
    /// same object.
    /// </summary>
    private sealed class Faulty : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("bad pad");
    }

    /// <summary>
    /// No engine is passed, so a scope must be entered before the call. The draw order tests pass a
    /// default rectangle, since listing does not depend on size.
    /// </summary>
    private static T Ui<T>(string name, UiRect rect, SceneObject? parent = null) where T : UiElement, new() =>
        new SceneObject(name, parent).Add<T>(e => e.Rect = rect);

    /// <summary>
    /// The Panel supplies the area that catches the pointer, and the Probe on the same object
    /// receives the events.
    /// </summary>
    private static Probe ProbePanel(string name, UiRect rect, SceneObject? parent = null)
    {
        var panel = Ui<Panel>(name, rect, parent);
        return panel.SceneObject.Add<Probe>();
    }

    private static Button MenuButton(string name, UiRect rect, Menu menu)
    {
        var button = Ui<Button>(name, rect);
        button.Bind(menu, nameof(Menu.OPENBTN));
        return button;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    [Fact]
    public void Elements_draw_depth_first_from_the_roots_in_creation_order_and_only_while_live()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var a = Ui<Panel>("a", default);
        var b = Ui<Panel>("b", default);
        var a1 = Ui<Image>("a1", default, a.SceneObject);
        Ui<TextLabel>("b1", default, b.SceneObject);
        Ui<Image>("a2", default, a.SceneObject);
        Ui<Panel>("a1x", default, a1.SceneObject);
        var hidden = Ui<Image>("hidden", default, b.SceneObject);
        var off = Ui<Panel>("off", default);
        Ui<Panel>("offChild", default, off.SceneObject);
        // A live object that carries no UI element, so "world" must be missing from the list.
        new SceneObject("world").Add<SpriteRenderer>();

        // Two ways of not being live: here only the element is disabled, while below the whole
        // object goes inactive and takes offChild with it.
        hidden.Enabled = false;
        off.SceneObject.SetActive(false);

        // a1x was made after a2 but is drawn before it, because a child follows its parent before
        // the next sibling gets its turn.
        Assert.Equal(["a", "a1", "a1x", "a2", "b", "b1"], Names(engine.Ui.ElementsInDrawOrder()));
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_as_it_is_now_not_the_order_elements_were_made_in()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var canvas = new SceneObject("canvas");
        canvas.Add<Recorder>();
        var group = new SceneObject("group", canvas);
        var late = new SceneObject("late");
        Ui<Panel>("late", default, late);
        var deep = Ui<Image>("deep", default, group);
        var top = Ui<Panel>("top", default);
        // Added after everything above, yet drawn with the objects they are on.
        deep.SceneObject.Add<TextLabel>();
        canvas.Add<Panel>();

        // "deep" appears twice because that object carries two elements. Index 2 being the
        // TextLabel shows that elements on one object are drawn in the order they were added.
        Assert.Equal(["canvas", "deep", "deep", "late", "top"], Names(engine.Ui.ElementsInDrawOrder()));
        Assert.IsType<TextLabel>(engine.Ui.ElementsInDrawOrder()[2]);

        // Moved under another root: drawn where it now hangs, after that root's own elements.
        group.Transform.SetParent(top.Transform);
        Assert.Equal(["canvas", "late", "top", "deep", "deep"], Names(engine.Ui.ElementsInDrawOrder()));
        // late was a root and now becomes the last child of group, so it moves from before top to
        // the very end.
        late.Transform.SetParent(group.Transform);
        Assert.Equal(["canvas", "top", "deep", "deep", "late"], Names(engine.Ui.ElementsInDrawOrder()));
        // One inactive parent removes both elements of deep and the newly attached late.
        group.SetActive(false);
        Assert.Equal(["canvas", "top"], Names(engine.Ui.ElementsInDrawOrder()));
    }

    /// <summary>
    /// Lists a name once for each element, so an object with two elements shows up twice.
    /// </summary>
    private static List<string> Names(ReadOnlySpan<UiElement> elements)
    {
        var names = new List<string>();
        foreach (var e in elements) names.Add(e.Name);
        return names;
    }

    /// <summary>
    /// At 120 both panels cover the point and front wins because it was made later and is drawn on
    /// top. Front spans 100 to 300 with the far edge left out, so 299 hits and 300 misses.
    /// </summary>
    [Theory]
    [InlineData(50, 50, "back")]
    [InlineData(120, 120, "front")]
    [InlineData(160, 160, "front")] // under "glass", which does not catch the pointer
    [InlineData(299, 299, "front")]
    [InlineData(300, 300, null)]
    [InlineData(-1, 10, null)]
    public void A_pointer_down_goes_to_the_topmost_element_that_catches_it(float x, float y, string? expected)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var back = ProbePanel("back", new UiRect(0, 0, 200, 200));
        var front = ProbePanel("front", new UiRect(100, 100, 200, 200));
        var glass = ProbePanel("glass", new UiRect(150, 150, 50, 50));
        glass.SceneObject.Get<Panel>()!.RaycastTarget = false;

        engine.Ui.PointerDown(0, P(x, y));

        Assert.Equal(expected, engine.Ui.TargetOf(0)?.Name);
        // Checking both lists proves that the press went to one panel only. When expected is null,
        // both must be empty.
        Assert.Equal(expected == "back" ? ["down0"] : [], back.Events);
        Assert.Equal(expected == "front" ? ["down0"] : [], front.Events);
        Assert.Empty(glass.Events);
    }

    [Fact]
    public void Drags_and_the_up_reach_the_target_after_the_pointer_leaves_it()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var pad = ProbePanel("pad", new UiRect(600, 0, 680, 720));
        var other = ProbePanel("other", new UiRect(0, 0, 600, 720));
        var ui = engine.Ui;

        ui.PointerDown(3, P(700, 300));
        ui.PointerDrag(3, P(650, 300), P(-50, 0));
        // x 100 lies inside other, yet the drag still goes to pad, because the target is fixed at
        // the press.
        ui.PointerDrag(3, P(100, 300), P(-550, 0));
        ui.PointerUp(3, P(50, 300));
        // Back over pad, but the up has already ended the press, so this drag has no target and
        // must leave no entry.
        ui.PointerDrag(3, P(700, 300), P(1, 1));

        Assert.Equal(["down3", "drag3", "drag3 out", "up3 out"], pad.Events);
        Assert.Empty(other.Events);
        Assert.False(ui.IsPointerDown(3));
    }

    /// <summary>
    /// open spans x 100 to 200 and next spans 300 to 400, so x 350 is a release on a different
    /// button.
    /// </summary>
    [Theory]
    [InlineData(150, 40, 1)]   // up over the same button
    [InlineData(500, 500, 0)]  // released on nothing
    [InlineData(350, 40, 0)]   // released over another button
    public void A_button_clicks_only_when_released_over_itself(float upX, float upY, int expectedOpens)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var menu = new SceneObject("menu").Add<Menu>();
        var open = MenuButton("open", new UiRect(100, 20, 100, 40), menu);
        var next = MenuButton("next", new UiRect(300, 20, 100, 40), menu);
        var ui = engine.Ui;

        ui.PointerDown(0, P(120, 30));
        Assert.True(open.Pressed);
        ui.PointerDrag(0, P(upX, upY), P(upX - 120, upY - 30));
        ui.PointerUp(0, P(upX, upY));

        // Both buttons are bound to the same menu, so a click wrongly given to next would raise
        // this count too.
        Assert.Equal(expectedOpens, menu.Opened);
        Assert.False(open.Pressed);
        Assert.False(next.Pressed);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_the_pointer_and_blocks_what_lies_below()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        // Lies under the whole slot, so an empty event list at the end shows that the greyed
        // button kept the press from passing through.
        var below = ProbePanel("below", new UiRect(0, 0, 400, 400));
        var menu = new SceneObject("menu").Add<Menu>();
        var slot = MenuButton("slot", new UiRect(100, 100, 100, 100), menu);
        slot.Interactable = false;
        var ui = engine.Ui;

        ui.PointerDown(0, P(150, 150));
        Assert.False(slot.Pressed);
        // Made interactable mid-press: the press did not count, so the up does not click.
        slot.Interactable = true;
        ui.PointerUp(0, P(150, 150));

        Assert.Equal(0, menu.Opened);
        Assert.Empty(below.Events);
        Assert.True(slot.Click()); // a direct click on the now interactable button does run it
        Assert.Equal(1, menu.Opened);
    }

    [Fact]
    public void A_label_on_a_button_hands_the_click_to_the_button()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var menu = new SceneObject("menu").Add<Menu>();
        var button = MenuButton("restart", new UiRect(500, 300, 280, 80), menu);
        // The caption is a child drawn over the button and covers the point pressed below. The
        // press therefore lands on the label, and TargetOf must still name the button above it in
        // the hierarchy.
        Ui<TextLabel>("caption", new UiRect(520, 310, 240, 60), button.SceneObject).Text = "Restart";

        engine.Ui.PointerDown(0, P(640, 340));
        Assert.Equal("restart", engine.Ui.TargetOf(0)?.Name);
        engine.Ui.PointerUp(0, P(641, 341));

        Assert.Equal(1, menu.Opened);
    }

    [Fact]
    public void Click_runs_the_binding_and_OnClick_only_while_live_and_interactable()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var menu = new SceneObject("menu").Add<Menu>();
        var button = MenuButton("b", new UiRect(0, 0, 10, 10), menu);
        int engineSide = 0;
        // Runs beside the bound method, not instead of it. Only the first Click below succeeds, so
        // both counters end at 1.
        button.OnClick = () => engineSide++;

        Assert.True(button.Click());
        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Assert.False(button.Click());
        button.SceneObject.SetActive(true);
        // Cleared so that the binding is all that is left. Once its target is destroyed, Click has
        // nothing to run and returns false.
        button.OnClick = null;
        engine.Destroy(menu);
        engine.RunFrame(TestEngine.Frame);
        Assert.False(button.Click()); // its target is gone and nothing else is bound

        Assert.Equal(1, menu.Opened);
        Assert.Equal(1, engineSide);
        // A wrong method name is refused when binding, not at the first click.
        Assert.Throws<ArgumentException>(() => button.Bind(new SceneObject("m2").Add<Menu>(), "NOSUCHBTN"));
    }

    [Fact]
    public void A_throwing_bound_operation_follows_the_engine_policy()
    {
        // Built by hand because this half needs Strict off. The Guid in the path gives each run a
        // preferences file of its own.
        var engine = new Platform.Engine([], new EngineOptions
        {
            Strict = false,
            PrefsPath = Path.Combine(Path.GetTempPath(), "stillhouse-tests", Guid.NewGuid().ToString("N"), "prefs.json"),
        });
        using var scope = engine.Enter();
        var menu = new SceneObject("menu").Add<Menu>();
        var button = Ui<Button>("broken", new UiRect(0, 0, 10, 10));
        button.Bind(menu, nameof(Menu.BROKENBTN));

        // Click still returns true: the operation was run, and its exception went to the log
        // instead of the caller.
        Assert.True(button.Click());
        Assert.Contains(engine.Log.Entries(), e => e.Text.Contains("BROKENBTN") && e.Text.Contains("boom"));

        // A throwing handler is logged and the handlers after it still get the event.
        var pad = Ui<Panel>("pad", new UiRect(100, 0, 10, 10)).SceneObject;
        // Must be added before the Probe, since the point is that a handler after the faulty one
        // still gets the event.
        pad.Add<Faulty>();
        var probe = pad.Add<Probe>();
        engine.Ui.PointerDown(0, P(105, 5));
        Assert.Contains(engine.Log.Entries(), e => e.Text.Contains("pad/Faulty.OnPointerDown") && e.Text.Contains("bad pad"));
        Assert.Equal(["down0"], probe.Events);

        // This scope opens inside the first one, so the objects made from here on belong to the
        // strict engine. Using declarations are disposed in reverse order, so the strict scope is
        // left first.
        using var strict = TestEngine.Create().Enter();
        var strictMenu = new SceneObject("menu").Add<Menu>();
        var strictButton = Ui<Button>("broken", new UiRect(0, 0, 10, 10));
        strictButton.Bind(strictMenu, nameof(Menu.BROKENBTN));
        // In strict mode the same failure reaches the caller, wrapped in a HookException that
        // keeps the thrown exception as its inner one.
        var thrown = Assert.Throws<HookException>(() => strictButton.Click());
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Fact]
    public void Two_pointers_are_routed_by_id_at_the_same_time()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var stick = Ui<OnScreenStick>("stick", new UiRect(40, 480, 200, 200));
        var menu = new SceneObject("menu").Add<Menu>();
        var button = MenuButton("use", new UiRect(1100, 500, 120, 120), menu);
        var pad = ProbePanel("pad", new UiRect(640, 0, 640, 400));
        var ui = engine.Ui;

        // This is the centre of the stick, so the press alone gives no deflection. The later drag
        // to x 240 moves 100 over a radius of 100, which makes the axis 1.
        ui.PointerDown(0, P(140, 580));
        ui.PointerDown(1, P(800, 200));
        ui.PointerDrag(0, P(240, 580), P(100, 0));
        // Goes down and up while pointers 0 and 1 are still held, so its click must not end or
        // redirect their presses.
        ui.PointerDown(2, P(1150, 550));
        ui.PointerDrag(1, P(810, 190), P(10, -10));
        ui.PointerUp(2, P(1150, 550));

        Assert.Equal(1, menu.Opened);
        Assert.Equal(["down1", "drag1"], pad.Events);
        Assert.Equal(1, engine.Controls.Axis("Horizontal"), 5);

        // Lifting the pad's pointer must leave the stick at full deflection, because only pointer
        // 0 holds it.
        ui.PointerUp(1, P(810, 190));
        Assert.Equal(1, engine.Controls.Axis("Horizontal"), 5);
        ui.PointerUp(0, P(240, 580));
        Assert.Equal(0, engine.Controls.Axis("Horizontal"));
        Assert.False(button.Pressed);
    }

    [Fact]
    public void A_second_down_of_the_same_pointer_ends_the_first_press_without_a_click()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var menu = new SceneObject("menu").Add<Menu>();
        var button = MenuButton("b", new UiRect(0, 0, 100, 100), menu);
        var pad = ProbePanel("pad", new UiRect(200, 0, 100, 100));

        engine.Ui.PointerDown(0, P(50, 50));
        engine.Ui.PointerDown(0, P(50, 50)); // the up in between was lost
        Assert.Equal(0, menu.Opened);
        // Only the second press is still open, so this up gives exactly one click.
        engine.Ui.PointerUp(0, P(50, 50));
        Assert.Equal(1, menu.Opened);

        engine.Ui.PointerDown(1, P(250, 50));
        engine.Ui.PointerDown(1, P(50, 50));
        // The pad receives the missing up, marked as out, before the button takes the new press.
        // Without it, the pad would believe it was still being held.
        Assert.Equal(["down1", "up1 out"], pad.Events);
        Assert.True(button.Pressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_target_deactivated_or_destroyed_mid_drag_gets_no_more_events(bool destroy)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var pad = ProbePanel("pad", new UiRect(0, 0, 100, 100));
        var ui = engine.Ui;

        ui.PointerDown(0, P(50, 50));
        if (destroy) engine.Destroy(pad.SceneObject);
        else pad.SceneObject.SetActive(false);
        ui.PointerDrag(0, P(60, 50), P(10, 0));
        // Making the object active again must not revive the old press. The drag and up that
        // follow are dropped just as they are for a destroyed target.
        if (!destroy) pad.SceneObject.SetActive(true);
        ui.PointerDrag(0, P(70, 50), P(10, 0));
        ui.PointerUp(0, P(70, 50));

        Assert.Equal(["down0"], pad.Events);
    }

    // Stick centred at (140, 580) with radius 100; screen y grows downwards, the axis grows upwards.
    [Theory]
    [InlineData(140, 580, 0, 0)]
    [InlineData(190, 580, 0.5, 0)]
    [InlineData(240, 580, 1, 0)]
    [InlineData(140, 480, 0, 1)]
    [InlineData(140, 680, 0, -1)]
    [InlineData(440, 580, 1, 0)]
    [InlineData(440, 880, 0.70710678, -0.70710678)]
    public void The_stick_feeds_its_axes_with_the_offset_over_the_radius_inside_the_unit_circle(float x, float y, float h, float v)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var stick = Ui<OnScreenStick>("stick", new UiRect(40, 480, 200, 200));
        var controls = engine.Controls;
        var ui = engine.Ui;

        ui.PointerDown(0, P(140, 580));
        // The offset from the centre is divided by 100, so x 190 gives 0.5. For (440, 880) the
        // offset (300, 300) becomes (3, -3), whose length is over 1, so it is scaled back to
        // (0.7071, -0.7071).
        ui.PointerDrag(0, P(x, y), P(x - 140, y - 580));
        Assert.Equal(h, controls.Axis("Horizontal"), 4);
        Assert.Equal(v, controls.Axis("Vertical"), 4);
        // Compares lengths only, so this check says nothing about the direction of Deflection.
        Assert.Equal(new Vector2(h, v).Length(), stick.Deflection.Length(), 4);

        // Released wherever the drag ended, even far outside the stick, and both axes must return
        // to exactly 0.
        ui.PointerUp(0, P(x, y));
        Assert.Equal(0, controls.Axis("Horizontal"));
        Assert.Equal(0, controls.Axis("Vertical"));
    }

    [Fact]
    public void The_stick_registers_its_axes_only_while_live()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var stick = Ui<OnScreenStick>("stick", new UiRect(0, 0, 100, 100));
        var controls = engine.Controls;
        Assert.True(controls.IsRegistered("Horizontal") && controls.IsRegistered("Vertical"));

        engine.Ui.PointerDown(0, P(100, 50));
        stick.Enabled = false;
        // Disabling takes both axes away at once, with no frame run in between. The check fails if
        // either one is left.
        Assert.False(controls.IsRegistered("Horizontal") || controls.IsRegistered("Vertical"));
        stick.Enabled = true;
        Assert.True(controls.IsRegistered("Horizontal"));
        Assert.Equal(0, controls.Axis("Horizontal"));
    }

    [Fact]
    public void An_on_screen_button_holds_its_virtual_button_while_any_finger_is_on_it()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        var jump = Ui<OnScreenButton>("jump", new UiRect(1000, 500, 100, 100));
        jump.ButtonName = "Jump";
        var controls = engine.Controls;

        input.PointerDown(1050, 550, pointerId: 4);
        engine.RunFrame(TestEngine.Frame);
        Assert.True(controls.WasPressed("Jump") && controls.IsHeld("Jump"));

        // Finger 5 lands before finger 4 lifts, so the count of fingers never reaches zero within
        // this poll. The button stays held and reports neither a new press nor a release.
        input.PointerDown(1010, 510, pointerId: 5);
        input.PointerUp(1050, 550, pointerId: 4);
        engine.RunFrame(TestEngine.Frame);
        Assert.True(controls.IsHeld("Jump"));
        Assert.False(controls.WasPressed("Jump") || controls.WasReleased("Jump"));

        // Finger 5 is still down here, so deactivating must itself let go of the virtual button,
        // or "Jump" would stay held.
        jump.SceneObject.SetActive(false);
        Assert.False(controls.IsHeld("Jump"));
        Assert.True(controls.WasReleased("Jump"));

        // A tap inside one poll is pressed and released in that frame, not lost.
        jump.SceneObject.SetActive(true);
        input.PointerDown(1050, 550);
        input.PointerUp(1050, 550);
        engine.RunFrame(TestEngine.Frame);
        Assert.True(controls.WasPressed("Jump") && controls.WasReleased("Jump"));
        // Finger 5 never sent an up, so this also shows that its old press does not count again
        // after the object was reactivated.
        Assert.False(controls.IsHeld("Jump"));
    }

    [Fact]
    public void Scripted_pointer_events_reach_the_ui_at_the_next_poll_in_order()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        var pad = ProbePanel("pad", new UiRect(0, 0, 100, 100));

        input.PointerDown(10, 10);
        input.PointerDrag(20, 10, 10, 0);
        input.PointerDrag(200, 10, 180, 0);
        input.PointerUp(200, 10);
        // The calls above only queue events, so nothing may arrive before a frame polls the input.
        Assert.Empty(pad.Events);

        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(["down0", "drag0", "drag0 out", "up0 out"], pad.Events);
        Assert.Equal(0, input.PendingCount);
    }

    /// <summary>
    /// Values outside the range are clamped, not refused: -5 becomes the Min of 0.04 and 9 the Max
    /// of 0.4, while 0.15 is kept.
    /// </summary>
    [Theory]
    [InlineData(-5, 0.04)]
    [InlineData(0.15, 0.15)]
    [InlineData(9, 0.4)]
    public void A_slider_keeps_its_value_inside_its_range(float set, float expected)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var slider = Ui<Slider>("sensitivity", new UiRect(100, 100, 200, 20));
        slider.Max = 0.4f;
        slider.Min = 0.04f;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_x_clamped_at_both_ends()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var slider = Ui<Slider>("volume", new UiRect(100, 100, 200, 20));
        slider.Min = 10;
        slider.Max = 20;
        slider.Value = 99;
        Assert.Equal(20, slider.Value);
        var ui = engine.Ui;

        // A press alone already sets the value: x 150 is 50 into a width of 200, a quarter of the
        // way from 10 to 20, which gives 12.5.
        ui.PointerDown(0, P(150, 110));
        Assert.Equal(12.5f, slider.Value, 4);
        // The pointer is far right of the bar and below it, but only x counts, so the value stops
        // at Max.
        ui.PointerDrag(0, P(1000, 300), P(850, 190));
        Assert.Equal(20, slider.Value);
        ui.PointerDrag(0, P(-40, 110), P(-1040, -190));
        Assert.Equal(10, slider.Value);

        // The value was 10, so raising Min has to pull it up without a new assignment.
        slider.Min = 15;
        Assert.Equal(15, slider.Value);
        // Not a number cannot be clamped to either end, so it is refused with an exception, unlike
        // numbers that are merely out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
    }

    [Fact]
    public void Listing_and_routing_in_a_steady_frame_allocate_nothing()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        for (int i = 0; i < 20; i++) Ui<Image>($"i{i}", new UiRect(i * 10, 0, 10, 10));
        var stick = Ui<OnScreenStick>("stick", new UiRect(0, 400, 200, 200));
        var menu = new SceneObject("menu").Add<Menu>();
        MenuButton("b", new UiRect(1000, 400, 100, 100), menu);
        var ui = engine.Ui;
        // One steady frame: list the elements, drag the stick with pointer 0 and click the button
        // with pointer 1. Both pointers are lifted again, so every repeat starts from the same
        // state.
        void Frame()
        {
            _ = ui.ElementsInDrawOrder();
            ui.PointerDown(0, P(100, 500));
            ui.PointerDrag(0, P(150, 450), P(50, -50));
            ui.PointerUp(0, P(150, 450));
            ui.PointerDown(1, P(1050, 450));
            ui.PointerUp(1, P(1050, 450));
        }
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (int i = 0; i < 100; i++) Frame();
        }));
        // Each run of the measured action clicks 100 times. How often the helper runs it is left
        // open, so any multiple of 100 from two runs upwards passes, and a lost or doubled click
        // within a run breaks the multiple.
        Assert.True(menu.Opened >= 200 && menu.Opened % 100 == 0, $"opened {menu.Opened}");
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Sprites_refuse_pixel_buffers_of_the_wrong_size_and_round_trip_colours()
    {
        // A 2 by 2 sprite needs four bytes for each pixel, 16 in all, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Sprite("icon", 2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("icon", 0, 2));
        var sprite = new Sprite("icon", 2, 3);
        sprite.SetPixel(1, 2, Color.Red.WithAlpha(0.5f));
        // Channels are stored as bytes, so an alpha of 0.5 becomes 128 (127.5 rounded up) and
        // reads back as 128 / 255, not as 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sprite.GetPixel(1, 2));
        // Pixels lie row by row: (1, 2) in a sprite 2 wide is pixel 2 * 2 + 1 = 5, and at four
        // bytes each it starts at 20.
        Assert.Equal([255, 0, 0, 128], sprite.Pixels[20..24]);
        // One SetPixel has brought this to 1, and the GetPixel in between did not raise it.
        Assert.Equal(1, sprite.Version);
        // x equals the width here, the first column outside the sprite.
        Assert.Throws<ArgumentOutOfRangeException>(() => sprite.GetPixel(2, 0));
    }
}
