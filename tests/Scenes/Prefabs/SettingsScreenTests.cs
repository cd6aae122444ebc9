/*
 * Covers the settings screen in two settings: opened over the pause panel of the loaded level, and
 * built alone under a bare menu object. The first test feeds Esc through the default desktop
 * bindings, so one key press takes the same route to both the controls and the menu navigation.
 * The second compares rows, game settings and the brightness picture, changing values from both
 * the row's button and the settings object.
 */
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

public class SettingsScreenTests
{
    /// <summary>The desktop's bindings reading a device the test sets, as the window's input stage does.</summary>
    private sealed class DeviceFeed(InputBindings bindings, InputBindingsTests.FakeDevice device) : IInputSource
    {
        /// <summary>
        /// One key state goes to the controls and the navigation in the same poll, which is how a
        /// single Esc could both close a screen and unpause.
        /// </summary>
        public void Poll(Platform.Engine engine) => bindings.Apply(device, engine.Controls, engine.Ui.Navigation);
    }

    [Fact]
    public void Esc_in_the_settings_over_the_pause_panel_goes_back_one_screen_and_does_not_unpause_the_next_esc_does()
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        var device = new InputBindingsTests.FakeDevice();
        engine.Input = new DeviceFeed(InputBindings.CreateDefault(), device);
        var panel = engine.Objects.First(o => o.Name == Menus.PausePanelName);
        var screen = engine.Objects.First(o => o.Name == SettingsScreen.ObjectName);

        // Each state of the key gets its own run, so that the press and its end are both polled
        // and the next call counts as a new press.
        void Esc()
        {
            device.Set("^Escape");
            engine.Run(1);
            device.Set("");
            engine.Run(1);
        }

        Esc();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, engine.Clock.Scale);
        Assert.True(engine.Objects.First(o => o.Name == Menus.PauseSettingsName).Get<Button>()!.Click());
        engine.Run(1);
        Assert.True(screen.ActiveSelf);
        // The keys' focus is in the settings now, not on the pause panel below.
        Assert.Same(screen, FocusedScreen(engine));

        // The clock scale tells the two outcomes apart: it must still be 0 after this Esc, and
        // return to 1 only after the next.
        Esc();
        Assert.False(screen.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, engine.Clock.Scale);

        Esc();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, engine.Clock.Scale);
    }

    /// <summary>
    /// Climbs from the focused element through its parents until it meets the settings screen. Null
    /// means that nothing is focused or that the focus lies outside that screen.
    /// </summary>
    private static SceneObject? FocusedScreen(Platform.Engine engine)
    {
        for (var o = engine.Ui.Navigation.Focused?.SceneObject; o is not null; o = o.Parent)
            if (o.Name == SettingsScreen.ObjectName) return o;
        return null;
    }

    [Fact]
    public void Each_row_shows_its_setting_and_a_change_made_elsewhere_shows_at_once()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var menu = new SceneObject(engine, "Menu");
        var screen = SettingsScreen.Build(menu);
        screen.Open();
        engine.Run(1);
        var settings = GameSettings.Of(engine);
        // Every setting has its row, and the toggles and choices step round through their values.
        Assert.Equal(GameSettings.All.Select(s => s.Name).Order(), screen.Rows.Select(r => r.Setting.Name).Order());
        var touch = screen.Rows.First(r => r.Setting == GameSettings.TouchControlsDef);
        var step = engine.Objects.First(o => o.Name == "SettingTouchControlsButton").Get<Button>()!;
        // The spread runs the lazy query once, clicking three times and reading the text right
        // after each click, with no run between. Three clicks must make a full round that ends on
        // Auto.
        string[] seen = [.. Enumerable.Range(0, 3).Select(_ =>
        {
            step.Click();
            return touch.Value.Text;
        })];
        Assert.Equal(["On", "Off", "Auto"], seen);

        // Set behind the row's back, so both the text and the slider have to follow the setting.
        settings.FieldOfView = 80;
        engine.Run(1);
        var fov = screen.Rows.First(r => r.Setting == GameSettings.FieldOfViewDef);
        Assert.Equal(("80", 80f), (fov.Value.Text, fov.Slider!.Value));

        // The brightness picture is tinted as the brightness draws: brighter, its darkest square lifts.
        float before = screen.TestPatches[0].Color.R;
        settings.Brightness = 1.6f;
        engine.Run(1);
        Assert.True(screen.TestPatches[0].Color.R > before + 0.1f, $"{before} -> {screen.TestPatches[0].Color.R}");
    }
}
