/*
 * Tests the pause panel: how the Pause input and the panel's buttons set the time scale, the
 * panel's visibility and the player's controller. FlowScenes opens a named scene, and Do sends one
 * input or click and runs a frame for it to take effect. GameTime.Scale is static and outlasts a
 * scene load, so the tests watch when a starting scene sets it back to 1. The last test builds its
 * panel by hand in a HouseLevel, to reach the restart manager.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class PausePanelTests
{
    private static bool IsOpen(FlowScenes f) => f.Find("pause panel").ActiveInHierarchy;

    private static FirstPersonController Controller(FlowScenes f) => f.Find<FirstPersonController>("Player");

    /// <summary>
    /// Anything but "Pause" is the name of a button, which must be showing: a click that finds none
    /// fails the test instead of passing unseen.
    /// </summary>
    private static void Do(FlowScenes f, string step)
    {
        if (step == "Pause") f.Input.Press("Pause");
        else Assert.True(f.Click(step), $"{step} is not on show");
        f.Frame();
    }

    // What each way through the panel leaves: the time scale, the panel and the player's movement.
    public static TheoryData<string, float, bool, bool> Ways => new()
    {
        { "", 1f, false, true },
        { "Pause", 0f, true, false },
        { "Pause Pause", 1f, false, true },
        { "Pause CloseBTN", 0f, false, false },
        { "Pause CloseBTN Pause", 0f, true, false },
        { "Pause CloseBTN Pause Pause", 1f, false, true },
        { "Pause RESUMEBTN", 1f, false, true },
        { "Pause RESUMEBTN Pause", 0f, true, false },
        { "Pause RESPAWNBTN", 1f, false, true },
    };

    /// <summary>
    /// Pause goes by whether the panel shows, not by the time scale. In "Pause CloseBTN Pause" the
    /// first press freezes and opens, CloseBTN hides the panel but leaves the scale at 0, and the
    /// next press opens it again; a further Pause is needed to get back to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ways))]
    public void Pause_and_the_panels_buttons_set_the_time_scale_the_panel_and_the_players_movement(string steps, float scale, bool open, bool moving)
    {
        using var f = new FlowScenes();
        GameTime.Scale = 0f; // the panel's start sets it going, whatever the scene before left
        f.Open(FlowScenes.Main);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Do(f, step);

        Assert.Equal(scale, GameTime.Scale);
        Assert.Equal(open, IsOpen(f));
        Assert.Equal(moving, Controller(f).Enabled);
    }

    [Fact]
    public void The_buttons_answer_while_the_game_is_frozen_and_only_while_the_panel_shows()
    {
        using var f = new FlowScenes();
        f.Open(FlowScenes.Main);
        Assert.False(f.Click(nameof(PausePanel.RESUMEBTN)));
        Do(f, "Pause");
        double frozen = f.Now;
        ExactFrames.Run(f.Engine, 30);
        Assert.Equal(frozen, f.Now);
        Assert.True(IsOpen(f));
        Do(f, nameof(PausePanel.CloseBTN));
        // Hidden, still frozen, and its buttons are gone with it.
        ExactFrames.Run(f.Engine, 30);
        Assert.Equal(frozen, f.Now);
        Assert.False(f.Click(nameof(PausePanel.RESUMEBTN)));
    }

    [Fact]
    public void Restarting_while_paused_reloads_the_scene_which_starts_at_normal_time_with_the_panel_closed()
    {
        using var f = new FlowScenes();
        f.Open(FlowScenes.Main);
        Do(f, "Pause");
        int loads = f.Engine.Scenes.LoadCount;

        Assert.True(f.Click(nameof(PausePanel.RESTARTGAMEBTN)));
        f.Frame();
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(FlowScenes.Main, f.ActiveName);
        // The load leaves the static scale as it was; the start in the next frame is what sets it
        // to 1.
        Assert.Equal(0f, GameTime.Scale);
        f.Frame();
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(IsOpen(f));
        Assert.True(Controller(f).Enabled);
    }

    [Fact]
    public void Pause_over_the_end_panel_opens_the_panel_and_a_second_pause_runs_the_game_on_behind_the_end_panel()
    {
        using var f = new FlowScenes();
        f.Open(FlowScenes.Desert);
        // The end has already set the scale to 0, so the first Pause finds the game frozen, and
        // the second frees the time although the end panel still shows.
        f.Enter("Player");
        Assert.Equal(0f, GameTime.Scale);

        Do(f, "Pause");
        Assert.True(IsOpen(f));
        Assert.Equal(0f, GameTime.Scale);
        Do(f, "Pause");
        Assert.False(IsOpen(f));
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(f.Find("end panel").ActiveSelf);
        double now = f.Now;
        f.Frame();
        Assert.True(f.Now > now);
    }

    [Fact]
    public void Respawning_while_paused_runs_the_restart_at_once_at_normal_speed_and_leaves_the_catch_rule_live()
    {
        using var f = new HouseLevel(manager: true);
        var pauseObj = new SceneObject("pause panel");
        var pause = new SceneObject("pause").Add<PausePanel>(p => p.PauseObj = pauseObj);
        var respawn = new SceneObject("respawn", pauseObj).Add<Button>();
        respawn.Bind(pause, nameof(PausePanel.RESPAWNBTN));
        f.Frame();
        // Off the start, so that standing on it 2 s later proves a respawn.
        f.Player.Transform.Position = HouseLevel.PlayerStart + new System.Numerics.Vector3(5, 0, 5);

        f.Press("Pause");
        f.Frame();
        Assert.Equal(0f, GameTime.Scale);
        Assert.False(f.Controller!.Enabled);

        Assert.True(respawn.Click());
        // No frame has been run by hand since the click, so the next three checks show what the
        // button does by itself; the panel and the respawn follow 1 s and 2 s later in game time.
        double t0 = f.Now;
        Assert.True(f.Restarting);
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(f.Controller.Enabled);
        f.RunTo(t0 + 1);
        Assert.True(f.Panel.ActiveSelf);
        f.RunTo(t0 + 2);
        Assert.Equal(HouseLevel.PlayerStart, f.Player.Transform.Position);

        // The manager's own guard is off: a catch during this restart stops the player at once.
        f.N1.cathed = true;
        f.Frame();
        Assert.False(f.Controller.Enabled);
    }
}
