/*
 * Checks which button holds the UI focus and when a menu counts as showing, by building small
 * button scenes in a test engine and asking engine.Ui.Navigation. Each test creates an engine and
 * enters its scope before it makes objects, then changes flags or activity and reads the answer
 * back. Commands go either straight to Handle, which says whether it took them, or through a
 * ScriptedInput whose events count once the engine runs a frame.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class UiNavigationTests
{
    /// <summary>
    /// The set callback runs after Rect is assigned, so a case may replace the rectangle as well as
    /// change flags.
    /// </summary>
    private static Button AddButton(Platform.Engine engine, string name, UiRect rect, SceneObject? parent = null, Action<Button>? set = null) =>
        new SceneObject(engine, name, parent).Add<Button>(b =>
        {
            b.Rect = rect;
            set?.Invoke(b);
        });

    [Theory]
    [InlineData("menu button", true)]
    [InlineData("touch control", false)]
    [InlineData("inactive", false)]
    [InlineData("disabled behaviour", false)]
    [InlineData("not interactable", true)] // a greyed button still shows its menu
    [InlineData("no area", false)]
    [InlineData("off screen", false)]
    [InlineData("on-screen button", false)]
    public void A_menu_shows_while_a_live_button_that_is_no_touch_control_has_an_area_on_the_screen(string what, bool menu)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var rect = new UiRect(100, 100, 200, 60);
        switch (what)
        {
            case "on-screen button":
                new SceneObject(engine, what).Add<OnScreenButton>(b => b.Rect = rect);
                break;
            case "inactive":
                // Switches off the object and leaves the button's own Enabled flag alone, which
                // the "disabled behaviour" case covers.
                AddButton(engine, what, rect).SceneObject.SetActive(false);
                break;
            default:
                AddButton(engine, what, rect, set: b =>
                {
                    // Flags come from comparing the case name, so the strings must match the
                    // InlineData exactly. A misspelt one would quietly test a plain button.
                    b.IsTouchControl = what == "touch control";
                    b.Enabled = what != "disabled behaviour";
                    b.Interactable = what != "not interactable";
                    if (what == "no area") b.Rect = rect with { Width = 0 };
                    if (what == "off screen") b.Rect = rect with { X = 1300 };
                });
                break;
        }
        Assert.Equal(menu, engine.Ui.Navigation.IsMenuShowing);
    }

    [Fact]
    public void A_panel_opened_over_another_takes_the_focus_and_gives_it_back_to_the_first_button_when_it_closes()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var nav = engine.Ui.Navigation;
        var canvas = new SceneObject(engine, "Canvas");
        var menu = new SceneObject(engine, "Menu", canvas);
        var play = AddButton(engine, "Play", new UiRect(540, 200, 200, 60), menu);
        var settings = AddButton(engine, "Settings", new UiRect(540, 300, 200, 60), menu);
        // Locked lies right below Settings, where Down would land if greyed buttons counted.
        AddButton(engine, "Locked", new UiRect(540, 400, 200, 60), menu, b => b.Interactable = false);
        var panel = new SceneObject(engine, "SettingsPanel", canvas);
        var back = AddButton(engine, "Back", new UiRect(540, 500, 200, 60), panel, b => b.IsCancel = true);
        var reset = AddButton(engine, "Reset", new UiRect(800, 500, 200, 60), panel);
        panel.SetActive(false);

        Assert.Same(play, nav.Focused);
        // A greyed button is passed over: down from Settings wraps round to Play.
        Assert.True(nav.Handle(UiCommand.Down));
        Assert.Same(settings, nav.Focused);
        nav.Handle(UiCommand.Down);
        Assert.Same(play, nav.Focused);
        // Moves the focus off Play, so the check after the panel closes can tell "first button"
        // from "last focused button".
        nav.Focus(settings);

        panel.SetActive(true);
        Assert.Same(back, nav.Focused);
        // Arrows stay inside the panel on top.
        nav.Handle(UiCommand.Up);
        // Play and Settings are still active straight above Back at the same x, so without the
        // panel's hold on the focus Up would reach them.
        Assert.Same(back, nav.Focused);
        nav.Handle(UiCommand.Right);
        Assert.Same(reset, nav.Focused);
        int resets = 0;
        reset.OnClick = () => resets++;
        back.OnClick = () => panel.SetActive(false);
        Assert.True(nav.Handle(UiCommand.Submit));
        Assert.Equal(1, resets);
        // Reset has the focus here, so Cancel finds Back through IsCancel, and Back's handler
        // closes the panel while the command is being handled.
        Assert.True(nav.Handle(UiCommand.Cancel));
        Assert.False(panel.ActiveSelf);
        Assert.Same(play, nav.Focused);
        // No back button on the menu: Cancel is not taken, so Esc may pause.
        Assert.False(nav.Handle(UiCommand.Cancel));

        menu.SetActive(false);
        Assert.Null(nav.Focused);
        Assert.False(nav.Handle(UiCommand.Submit));
    }

    [Fact]
    public void A_click_gives_the_focus_to_the_button_and_a_lone_skip_button_has_it_from_the_start()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        var a = AddButton(engine, "A", new UiRect(100, 100, 200, 60));
        var b = AddButton(engine, "B", new UiRect(100, 300, 200, 60));
        // The point lies in B, which spans y 300 to 360. A was made first, so B having the focus
        // shows that the click moved it.
        input.PointerDown(150, 320);
        input.PointerUp(150, 320);
        engine.Run(1);
        Assert.Same(b, engine.Ui.Navigation.Focused);

        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);
        int skips = 0;
        AddButton(engine, "Skip", new UiRect(1060, 620, 180, 60), set: s => s.OnClick = () => skips++);
        // No arrow or click comes before this Submit, so the skip button must already have the
        // focus when the frame handles it.
        input.Navigate(UiCommand.Submit);
        engine.Run(1);
        Assert.Equal(1, skips);
    }
}
