/*
 * Tests how the game passes from scene to scene: splash to title, title through the loading screen
 * to the street, the teleport to the main scene, the rift to the desert, and the end panel's
 * restart. FlowScenes opens a scene, Enter puts a named object in its trigger, and the tests
 * compare the active scene, the load count and the sounds at game times measured from the event
 * that started the wait. Rows from LimitTable check both sides of a delay.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class SceneSequenceTests
{
    public static TheoryData<string, float, string> SplashRows => new LimitTable<string>().AtLeast(6f, FlowScenes.Intro, FlowScenes.Splash, ExactFrames.Frame);

    [Theory]
    [MemberData(nameof(SplashRows))]
    public void The_splash_opens_the_title_6_s_after_it_starts(string side, float seconds, string scene)
    {
        _ = side;
        using var f = new FlowScenes();
        f.Open(FlowScenes.Splash);
        double started = f.Now;
        f.RunTo(started + seconds);
        Assert.Equal(scene, f.ActiveName);
    }

    /// <summary>
    /// The expected scene changes from the title to the street at 3 s; with the press at 0.5 s the
    /// load falls at 3.5 s of game time.
    /// </summary>
    public static TheoryData<string, float, string> LoaderRows => new LimitTable<string>().AtLeast(3f, FlowScenes.Street, FlowScenes.Intro, ExactFrames.Frame);

    [Theory]
    [MemberData(nameof(LoaderRows))]
    public void The_loading_screen_loads_the_scene_at_its_build_index_3_s_after_the_press(string side, float seconds, string scene)
    {
        _ = side;
        using var f = new FlowScenes();
        f.Open(FlowScenes.Intro);
        f.RunTo(0.5);
        Assert.True(f.Click("play"));
        f.RunTo(0.5 + seconds);
        Assert.Equal(scene, f.ActiveName);
    }

    [Fact]
    public void A_second_press_starts_no_second_load_and_the_label_reads_Loading_from_the_first()
    {
        // Kept across loads, so that a second load sequence, had it started, would still run.
        using var f = new FlowScenes(loaderSurvives: true);
        f.Open(FlowScenes.Intro);
        var label = f.Find<TextLabel>("loading label");
        Assert.Equal("", label.Text);
        f.RunTo(1);
        // Not pulsing before the press.
        Assert.Equal(FlowScenes.LabelColour, label.Color);

        Assert.True(f.Click("play"));
        Assert.Equal("Loading...", label.Text);
        int loads = f.Engine.Scenes.LoadCount;
        // The first press at 1 s loads at 4 s; a sequence begun by this one would load at 5.5 s.
        // The run to 8 s passes both, so a second load would show in the count.
        f.RunTo(2.5);
        Assert.True(f.Click("play"));
        Assert.Equal("Loading...", label.Text);
        f.RunTo(8);
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(FlowScenes.Street, f.ActiveName);
    }

    // Game time since start-up, whenever the press came.
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 0.25f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(1.0, 1f)]
    [InlineData(1.5, 0.5f)]
    [InlineData(2.0, 0f)]
    [InlineData(2.5, 0.5f)]
    [InlineData(3.0, 1f)]
    [InlineData(4.0, 0f)]
    [InlineData(5.25, 0.75f)]
    public void The_loading_label_pulses_from_0_at_even_seconds_to_1_at_odd_ones(double time, float alpha)
    {
        // The later rows come after the press has loaded the next scene, so the loader is made to
        // survive and the label can still be read.
        using var f = new FlowScenes(loaderSurvives: true);
        f.Open(FlowScenes.Intro);
        var label = f.Find<TextLabel>("loading label");
        f.Click("play");
        // A frame of no length lets the label update while the clock stays at 0.
        if (time == 0) f.Engine.RunFrame(0);
        else f.RunTo(time);

        Assert.Equal(time, f.Now);
        // The alpha climbs for one second and falls for the next: 5.25 s is 1.25 s into its
        // two-second cycle, which gives 2 - 1.25 = 0.75.
        Assert.Equal(alpha, label.Color.A, 1e-5f);
        // Taking the label's own alpha leaves red, green and blue to compare: the pulse may not
        // change them.
        Assert.Equal(FlowScenes.LabelColour with { A = label.Color.A }, label.Color);
    }

    [Fact]
    public void The_teleport_switches_the_player_off_and_the_cut_scene_on_and_plays_the_first_sound_at_once()
    {
        using var f = new FlowScenes();
        f.Open(FlowScenes.Street);
        foreach (var name in new[] { "teleport camera", "dark neighbour", "ship" }) Assert.False(f.Find(name).ActiveSelf, name);
        long mark = f.SoundMark;

        f.Enter("Player");
        Assert.False(f.Find("Player").ActiveSelf);
        Assert.False(f.Find("Canvas").ActiveSelf);
        foreach (var name in new[] { "teleport camera", "dark neighbour", "ship" }) Assert.True(f.Find(name).ActiveSelf, name);
        // Exactly one start since the entry, so the later sounds haven't been set off early.
        var start = Assert.Single(AudioMixer.Of(f.Engine).StartsSince(mark));
        Assert.Equal("shipCome", start.ClipName);
        Assert.True(start.IsFrom(f.Find("teleport")));
    }

    /// <summary>
    /// Seconds after the entry of the three later sounds; the waits are 3.4, 2.5 and 0.2 s, and
    /// Main follows 7.6 s after the last.
    /// </summary>
    private static readonly float[] TeleportMarks = [3.4f, 5.9f, 6.1f];

    public static TheoryData<string, string, float, bool> TeleportRows => LimitTable.Of(
        ("neighborDownSpaceShip", new LimitTable<bool>().AtLeast(3.4f, true, false, ExactFrames.Frame)),
        ("spaceshipPass", new LimitTable<bool>().AtLeast(5.9f, true, false, ExactFrames.Frame)),
        ("tension", new LimitTable<bool>().AtLeast(6.1f, true, false, ExactFrames.Frame)),
        ("Main", new LimitTable<bool>().AtLeast(13.7f, true, false, ExactFrames.Frame)));

    [Theory]
    [MemberData(nameof(TeleportRows))]
    public void The_teleport_sounds_come_at_3_4_5_9_and_6_1_s_and_Main_at_13_7_s_after_the_sounds_have_ended(string what, string side, float seconds, bool happened)
    {
        _ = side;
        using var f = new FlowScenes();
        f.Open(FlowScenes.Street);
        f.Enter("Player");
        double t0 = f.Now;
        // Taken after the entry, which leaves shipCome, played at once, out of the list.
        long mark = f.SoundMark;
        // Through each earlier sound's time, so each wait starts where the one before it ended.
        foreach (var at in TeleportMarks)
            if (at < seconds) f.RunTo(t0 + at);
        f.RunTo(t0 + seconds);

        var heard = f.SoundsSince(mark);
        if (what == "Main")
        {
            Assert.Equal(happened ? FlowScenes.Main : FlowScenes.Street, f.ActiveName);
            // Holds on either side of 13.7 s: by then the three have each been heard once, in this
            // order.
            Assert.Equal(["neighborDownSpaceShip", "spaceshipPass", "tension"], heard);
        }
        else
        {
            // Counted and not merely found, so a sound played twice fails.
            Assert.Equal(happened ? 1 : 0, heard.Count(c => c == what));
        }
    }

    [Fact]
    public void The_rift_sends_the_player_to_the_desert()
    {
        using var f = new FlowScenes();
        f.Open(FlowScenes.Main);
        f.Enter("Player");
        Assert.Equal(FlowScenes.Desert, f.ActiveName);
    }

    [Theory]
    [InlineData(FlowScenes.Street)]
    [InlineData(FlowScenes.Main)]
    [InlineData(FlowScenes.Desert)]
    public void Something_that_is_not_the_player_in_a_trigger_changes_nothing(string scene)
    {
        using var f = new FlowScenes();
        f.Open(scene);
        int loads = f.Engine.Scenes.LoadCount;
        long mark = f.SoundMark;
        f.Enter("stray");
        // Longer than the teleport's 13.7 s, so a sequence wrongly begun would have ended in a
        // load.
        f.RunTo(f.Now + 15);

        Assert.Equal(loads, f.Engine.Scenes.LoadCount);
        Assert.Empty(f.SoundsSince(mark));
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(f.Find("Player").ActiveSelf);
        if (scene == FlowScenes.Street) Assert.False(f.Find("ship").ActiveSelf);
        if (scene == FlowScenes.Desert) Assert.False(f.Find("end panel").ActiveSelf);
    }

    [Fact]
    public void The_end_freezes_the_game_under_its_panel_and_its_restart_reloads_the_scene_which_starts_at_normal_time()
    {
        // Without the pause panel, whose start also sets the scale to 1, the reset seen below must
        // come from something else in the desert scene.
        using var f = new FlowScenes(pausePanel: false);
        GameTime.Scale = 0.5f; // a scene left at another speed
        f.Open(FlowScenes.Desert);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(f.Find("end panel").ActiveSelf);
        var recorder = new SceneObject("clock").Add<Recorder>();
        // A call due in 0.5 s of game time: it must stay pending while the game is frozen.
        recorder.Schedule(nameof(Recorder.Ping), 0.5f);

        f.Enter("Player");
        Assert.True(f.Find("end panel").ActiveSelf);
        Assert.Equal(0f, GameTime.Scale);
        double frozen = f.Now;
        ExactFrames.Run(f.Engine, 128);
        Assert.Equal(frozen, f.Now);
        Assert.DoesNotContain(recorder.Journal, line => line.StartsWith("Ping", StringComparison.Ordinal));

        int loads = f.Engine.Scenes.LoadCount;
        Assert.True(f.Click("restart"));
        f.Frame();
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(FlowScenes.Desert, f.ActiveName);
        // Until the reloaded scene starts, nothing has set the time going again.
        Assert.Equal(0f, GameTime.Scale);
        f.Frame();
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(f.Find("end panel").ActiveSelf);
    }
}
