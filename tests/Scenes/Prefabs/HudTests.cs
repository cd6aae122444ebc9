/*
 * Drives the play screen built by Hud through scripted pointer and menu input and checks what
 * counts as play and what counts as a menu. The watcher behaviour sits on its own object and
 * counts Pause presses, so the button is judged by the control it raises. The gear click then
 * opens the settings panel, and the later steps rely on the focus and slider value left by the
 * earlier ones.
 */
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class HudTests
{
    private sealed class PauseWatcher : Behaviour
    {
        public int Pauses;

        protected override void Frame()
        {
            if (Controls.WasPressed("Pause")) Pauses++;
        }
    }

    [Fact]
    public void The_play_screen_is_no_menu_its_pause_button_presses_pause_and_its_settings_panel_is_a_menu_keys_work_and_esc_backs_out_of()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var input = new ScriptedInput();
        engine.Input = input;
        var hud = Hud.Build(engine);
        var watcher = new SceneObject(engine, "watcher").Add<PauseWatcher>();
        engine.Run(1);
        // The slots and the gear belong to play: the cursor stays captured, the keys play.
        Assert.False(engine.Ui.Navigation.IsMenuShowing);

        var pause = engine.Objects.First(o => o.Name == "Pause").Get<OnScreenButton>()!.Rect.Center;
        input.PointerDown(pause.X, pause.Y, pointerId: 3);
        engine.Run(1);
        input.PointerUp(pause.X, pause.Y, pointerId: 3);
        engine.Run(1);
        // One touch, held across a run and then released, must count as exactly one press.
        Assert.Equal(1, watcher.Pauses);

        var gear = engine.Objects.First(o => o.Name == "SettingsButton").Get<Button>()!;
        Assert.True(gear.Click());
        Assert.True(engine.Ui.Navigation.IsMenuShowing);
        Assert.Equal("SettingsClose", engine.Ui.Navigation.Focused!.SceneObject.Name);
        // Up reaches the sensitivity slider above, and right and left move it by a twentieth of its range.
        input.Navigate(UiCommand.Up);
        input.Navigate(UiCommand.Right);
        input.Navigate(UiCommand.Right);
        input.Navigate(UiCommand.Left);
        engine.Run(1);
        Assert.Same(hud.Sensitivity, engine.Ui.Navigation.Focused);
        // Two steps right and one left leave one step above the start, so both directions are
        // tested at once. This needs room for two steps above the start, or clamping would change
        // the sum.
        Assert.Equal(Hud.SensitivityStart + (Hud.SensitivityMax - Hud.SensitivityMin) / UiNavigation.SliderSteps, hud.Sensitivity.Value, 5);
        input.Navigate(UiCommand.Down);
        input.Navigate(UiCommand.Cancel);
        engine.Run(1);
        Assert.False(hud.SettingsPanel.ActiveSelf);
    }
}
