using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

/// <summary>The desktop's keys and pad buttons steering menus, through the bindings, in real frames of an engine.</summary>
public class MenuKeysTests
{
    /// <summary>A column of three menu buttons (one of them a back button if asked), an inventory slot of the play screen, and the devices polled every frame.</summary>
    private sealed class Menu : EngineFixture, IInputSource
    {
        public readonly InputBindingsTests.FakeDevice Device = new();
        public readonly InputBindings Bindings = InputBindings.CreateDefault();
        public readonly List<string> Clicks = [];
        public readonly List<string> Game = [];
        public readonly SceneObject Panel;

        public Menu(bool withBack = false)
        {
            Engine.Input = this;
            Panel = new SceneObject(Engine, "Panel");
            foreach (var (name, y) in new[] { ("Play", 200f), ("Settings", 300f), ("Quit", 400f) })
            {
                new SceneObject(Engine, name, Panel).Add<Button>(b =>
                {
                    b.Rect = new UiRect(540, y, 200, 60);
                    b.OnClick = () => Clicks.Add(name);
                    b.IsCancel = withBack && name == "Quit";
                });
            }
            new SceneObject(Engine, "Slot").Add<Button>(b =>
            {
                b.Rect = new UiRect(500, 620, 84, 84);
                b.IsTouchControl = true;
            });
            new SceneObject(Engine, "Probe").Add<Probe>(p => p.Seen = Game);
        }

        public void Poll(Platform.Engine engine) => Bindings.Apply(Device, engine.Controls, engine.Ui.Navigation);

        /// <summary>Runs one frame per poll (separated by ';'); returns the focus after each.</summary>
        public string Drive(string polls)
        {
            var focus = new List<string>();
            foreach (var poll in polls.Split(';'))
            {
                Device.Set(poll);
                Engine.RunFrame(TestEngine.Frame);
                focus.Add(Engine.Ui.Navigation.Focused?.SceneObject.Name ?? "-");
            }
            return string.Join(';', focus);
        }
    }

    /// <summary>Writes what the game saw pressed each frame.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Seen = [];

        protected override void Frame()
        {
            foreach (var name in VirtualControls.ButtonNames)
                if (Controls.WasPressed(name)) Seen.Add(name);
            for (int slot = 1; slot <= VirtualControls.SlotCount; slot++)
                if (Controls.KeyPressed(slot)) Seen.Add($"slot {slot}");
        }
    }

    [Theory]
    // The first button has the focus from the start; arrows and the d-pad move it and wrap round at the ends.
    [InlineData("^Down;^Down;^Down", "Settings;Quit;Play", "")]
    [InlineData("^Up;pad:LeftFaceUp", "Quit;Settings", "")]
    [InlineData("pad:LeftFaceDown;pad:LeftFaceDown;;pad:LeftFaceDown", "Settings;Settings;Settings;Quit", "")]
    // Sideways there is nothing: the focus stays.
    [InlineData("^Right;^Left", "Play;Play", "")]
    // Enter, Space and A press the focused button.
    [InlineData("^Down;^Enter", "Settings;Settings", "Settings")]
    [InlineData("^Space;^KpEnter;pad:RightFaceDown", "Play;Play;Play", "Play,Play,Play")]
    public void Arrows_and_the_d_pad_move_the_focus_and_enter_space_or_a_press_it(string polls, string focus, string clicks)
    {
        using var menu = new Menu();
        Assert.Equal(focus, menu.Drive(polls));
        Assert.Equal(clicks, string.Join(',', menu.Clicks));
        // What the menu took went to nothing else: no jump, no slot picked by the d-pad.
        Assert.Empty(menu.Game);
    }

    [Fact]
    public void A_key_the_menu_took_does_nothing_else_until_it_is_let_go()
    {
        using var menu = new Menu();
        // Space presses the lone skip button, which closes its panel; Space still held does not then jump.
        menu.Panel.Transform.Children.Select(t => t.SceneObject).Where(o => o.Name != "Play").ToList().ForEach(o => o.SetActive(false));
        ((Button)menu.Engine.Ui.Navigation.Focused!).OnClick = () => menu.Panel.SetActive(false);
        menu.Drive("Space,^Space;Space;Space");
        Assert.False(menu.Panel.ActiveSelf);
        Assert.Empty(menu.Game);
        menu.Drive(";Space,^Space");
        Assert.Equal(["Jump"], menu.Game);
    }

    [Theory]
    // With a back button, Esc and B press it and do not pause.
    [InlineData(true, "^Escape;pad:RightFaceRight", "Quit,Quit", "")]
    // Without one, Esc is the pause key as ever, and B does nothing.
    [InlineData(false, "^Escape;pad:RightFaceRight", "", "Pause")]
    public void Esc_backs_out_of_a_panel_with_a_back_button_and_pauses_elsewhere(bool withBack, string polls, string clicks, string game)
    {
        using var menu = new Menu(withBack);
        menu.Drive(polls);
        Assert.Equal(clicks, string.Join(',', menu.Clicks));
        Assert.Equal(game, string.Join(',', menu.Game));
    }

    [Fact]
    public void Without_a_menu_the_keys_play_and_the_play_screen_s_own_buttons_are_no_menu()
    {
        using var menu = new Menu();
        menu.Panel.SetActive(false);
        Assert.False(menu.Engine.Ui.Navigation.IsMenuShowing);
        Assert.Equal("-;-;-", menu.Drive("^Space;pad:LeftFaceDown;^Escape"));
        Assert.Equal(["Jump", "slot 3", "Pause"], menu.Game);
    }

    [Fact]
    public void Input_held_while_the_game_was_suspended_counts_only_once_let_go()
    {
        using var menu = new Menu();
        menu.Panel.SetActive(false);
        menu.Drive("");
        // Esc closed the ad and is still down, E and the pad's A were pressed behind it.
        menu.Device.Set("Escape,E,pad:RightFaceDown");
        menu.Bindings.DropHeld(menu.Device);
        menu.Drive("Escape,E,pad:RightFaceDown;E;;E,^E");
        Assert.Equal(["Interact"], menu.Game);
    }
}
