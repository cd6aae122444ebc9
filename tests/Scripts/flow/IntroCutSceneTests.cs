/*
 * Tests the intro cut scene: what entering its volume switches at once, what follows at 5, 5.5 and
 * 8 s, and what is stored in the preference "anim1". CutSceneGame opens a scene and moves the
 * player in; the tests take the game time and a sound mark around the entry, run to set times and
 * compare. The intro object survives scene loads and keeps static flags, so some tests load a
 * second scene to see which copy acts and on which scene's objects. Two games on one preferences
 * path stand for two runs.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class IntroCutSceneTests
{
    private static GameStartAnim Intro(CutSceneGame f, string name = "intro") => f.Find(name).Get<GameStartAnim>()!;

    private static bool Log(CutSceneGame f, long mark) => f.Engine.Log.WrittenSince(mark, GameStartAnim.LogLine);

    /// <summary>
    /// The log keeps a count with each entry, so the counts are summed; counting the entries alone
    /// could miss repeats.
    /// </summary>
    private static int LogCount(CutSceneGame f) =>
        f.Engine.Log.Entries().Where(e => e.Text == GameStartAnim.LogLine).Sum(e => e.Count);

    [Fact]
    public void On_the_first_entry_the_view_goes_to_the_cut_scene_camera_at_the_players_eye_and_the_tension_starts()
    {
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var intro = Intro(f);
        // Its start: the ship and its camera off; it survives loads.
        Assert.False(f.Ship.ActiveSelf);
        Assert.False(intro.animCamera.ActiveSelf);
        Assert.False(intro.skipCanvas.ActiveSelf);
        Assert.True(GameStartAnim.isExist);
        Assert.True(f.Engine.Scenes.Survives(intro.SceneObject));
        // Taken just before the entry, so the start's own sounds and log lines stay out of the
        // checks below.
        long mark = f.SoundMark, logMark = f.Engine.Log.Sequence;

        f.Enter(CutSceneGame.IntroAt);
        Assert.False(f.Camera.ActiveSelf);
        Assert.False(f.Canvas.ActiveSelf);
        Assert.True(intro.animCamera.ActiveSelf);
        Assert.Equal(f.Camera.Transform.Position, intro.animCamera.Transform.Position);
        Assert.Equal(CutSceneGame.IntroCameraTurn, intro.animCamera.Transform.Rotation);
        // First run, nothing stored: no skip button.
        Assert.False(intro.skipCanvas.ActiveSelf);
        Assert.Equal(["tensionStart"], f.SoundsSince(mark));
        Assert.True(Log(f, logMark));
        Assert.False(f.Ship.ActiveSelf);
    }

    /// <summary>
    /// Seconds after the entry at which the intro acts; a row's run halts at those that come before
    /// its own time.
    /// </summary>
    private static readonly float[] IntroMarks = [5f, 5.5f, 8f];

    public static TheoryData<string, string, float, bool> IntroRows => LimitTable.Of(
        ("ship shows", new LimitTable<bool>().AtLeast(5f, true, false, ExactFrames.Frame)),
        ("ship heard", new LimitTable<bool>().AtLeast(5.5f, true, false, ExactFrames.Frame)),
        ("play resumes", new LimitTable<bool>().AtLeast(8f, true, false, ExactFrames.Frame)));

    [Theory]
    [MemberData(nameof(IntroRows))]
    public void The_ship_shows_at_5_s_is_heard_at_5_5_s_and_play_resumes_and_anim1_grows_by_10_at_8_s(string what, string side, float seconds, bool happened)
    {
        _ = side;
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var intro = Intro(f);
        f.Enter(CutSceneGame.IntroAt);
        double t0 = f.Now;
        long mark = f.SoundMark;
        // A row at 8 s runs to 5, then 5.5, then 8; a row at 5 s goes there directly, since a mark
        // equal to the row's time is left to the last run.
        foreach (var at in IntroMarks)
            if (at < seconds) f.RunTo(t0 + at);
        f.RunTo(t0 + seconds);

        switch (what)
        {
            case "ship shows":
                Assert.Equal(happened, f.Ship.ActiveSelf);
                break;
            case "ship heard":
                Assert.Equal(happened, f.SoundsSince(mark).Contains("shipCome"));
                break;
            default:
                // The main camera and the cut scene's camera swap: one is on exactly when the
                // other is off, on both sides of the limit.
                Assert.Equal(happened, f.Camera.ActiveSelf);
                Assert.Equal(happened, f.Canvas.ActiveSelf);
                Assert.Equal(!happened, intro.animCamera.ActiveSelf);
                Assert.Equal(happened, GameStartAnim.gameFirstStart);
                Assert.Equal(happened ? 10 : 0, f.Stored("anim1"));
                // The ship stays.
                Assert.True(f.Ship.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void A_second_run_of_the_game_offers_the_skip_and_a_skip_at_2_s_returns_the_view_at_once_and_still_counts_the_run_at_8_s()
    {
        string prefs = CutSceneGame.NewPrefsPath();
        // The first game must reach 8 s, when the 10 is stored; without a stored count the second
        // game would offer no skip button.
        using (var first = new CutSceneGame(prefs))
        {
            first.Open(CutSceneGame.Level);
            first.Enter(CutSceneGame.IntroAt);
            Assert.False(Intro(first).skipCanvas.ActiveSelf);
            first.RunTo(first.Now + 8);
            Assert.Equal(10, first.Stored("anim1"));
        }

        using var f = new CutSceneGame(prefs);
        f.Open(CutSceneGame.Level);
        var intro = Intro(f);
        f.Enter(CutSceneGame.IntroAt);
        double t0 = f.Now;
        long mark = f.SoundMark;
        Assert.True(intro.skipCanvas.ActiveSelf);

        f.RunTo(t0 + 2);
        Assert.True(f.Playing("tensionStart"));
        Assert.True(intro.SkipButton().Click());
        Assert.False(intro.skipCanvas.ActiveSelf);
        Assert.False(intro.animCamera.ActiveSelf);
        Assert.True(f.Camera.ActiveSelf);
        Assert.True(f.Canvas.ActiveSelf);
        Assert.True(GameStartAnim.gameFirstStart);
        f.Frame();
        Assert.False(f.Playing("tensionStart"));

        f.RunTo(t0 + 5);
        Assert.True(f.Ship.ActiveSelf);
        // One frame before the end and past 5.5 s: after the skip the ship still came at 5 s but
        // made no sound, and the count is still the first run's 10.
        f.RunTo(t0 + 8 - ExactFrames.Frame);
        Assert.DoesNotContain("shipCome", f.SoundsSince(mark));
        Assert.Equal(10, f.Stored("anim1"));
        f.RunTo(t0 + 8);
        // 10 from the first run and 10 from this one: the skip doesn't cancel the step at 8 s.
        Assert.Equal(20, f.Stored("anim1"));
        Assert.True(f.Camera.ActiveSelf);
    }

    [Fact]
    public void The_count_is_added_to_the_file_as_it_stands_so_another_run_of_the_game_meanwhile_is_kept()
    {
        string prefs = CutSceneGame.NewPrefsPath();
        using var f = new CutSceneGame(prefs);
        f.Open(CutSceneGame.Level);
        f.Enter(CutSceneGame.IntroAt);
        double t0 = f.Now;
        Assert.Equal(0, f.Stored("anim1"));

        // Another run of the game, on the same file, finishes its intro meanwhile.
        var other = new Platform.Engine([], new EngineOptions { Strict = true, PrefsPath = prefs });
        // The file now holds 10, while f read 0 earlier. Adding to that remembered 0 would end at
        // 10; adding to what the file holds gives 20.
        other.Prefs.AddInt("anim1", 10);

        f.RunTo(t0 + 8);
        // A new engine reads the file, so f's memory can't supply the answer.
        Assert.Equal(20, new Platform.Engine([], new EngineOptions { PrefsPath = prefs }).Prefs.GetInt("anim1"));
    }

    [Theory]
    [InlineData("same scene")]
    [InlineData("reloaded scene")]
    public void Entering_again_after_the_intro_does_nothing(string where)
    {
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        f.Enter(CutSceneGame.IntroAt);
        f.RunTo(f.Now + 8);
        // Away from the volume for two frames, so that the next Enter is a new entry.
        f.Player.Transform.Position = Vector3.Zero;
        f.Frame();
        f.Frame();
        if (where == "reloaded scene") f.Load(CutSceneGame.Level);
        long mark = f.SoundMark;
        int logged = LogCount(f);

        f.Enter(CutSceneGame.IntroAt);
        // Longer than the whole 8 s, so a second run would have ended and raised anim1 to 20.
        f.RunTo(f.Now + 9);
        Assert.True(f.Camera.ActiveSelf);
        Assert.True(f.Canvas.ActiveSelf);
        Assert.Empty(f.SoundsSince(mark));
        Assert.Equal(logged, LogCount(f));
        Assert.Equal(10, f.Stored("anim1"));
    }

    [Fact]
    public void The_surviving_intro_plays_in_a_later_scene_on_that_scenes_ship_screen_and_camera()
    {
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var intro = Intro(f);
        var oldCamera = f.Camera;
        f.Load(CutSceneGame.Other);
        Assert.True(oldCamera.IsDestroyed);
        Assert.False(intro.IsDestroyed);
        Assert.False(intro.animCamera.IsDestroyed);
        // Nothing in this scene switched its ship off.
        Assert.True(f.Ship.ActiveSelf);

        f.Enter(CutSceneGame.IntroAt);
        double t0 = f.Now;
        Assert.False(f.Camera.ActiveSelf);
        Assert.False(f.Canvas.ActiveSelf);
        Assert.True(intro.animCamera.ActiveSelf);
        // f.Camera is now the later scene's camera, so the intro can't be working from the
        // destroyed one.
        Assert.Equal(f.Camera.Transform.Position, intro.animCamera.Transform.Position);

        f.RunTo(t0 + 8);
        Assert.True(f.Ship.ActiveSelf);
        Assert.True(f.Camera.ActiveSelf);
        Assert.True(f.Canvas.ActiveSelf);
        Assert.False(intro.animCamera.ActiveSelf);
    }

    [Fact]
    public void A_further_copy_runs_only_its_first_start_steps_and_still_answers_its_own_volume_before_the_intro_is_shown()
    {
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var first = Intro(f);
        f.Load(CutSceneGame.Copies);
        // The first intro already holds the claim, so this copy's start stops early: its skip
        // button is off, but neither its camera nor the ship is touched.
        var copy = Intro(f, "intro copy");
        Assert.False(copy.skipCanvas.ActiveSelf);
        // Not claimed: its camera and this scene's ship are left as the scene set them, and it does not survive.
        Assert.True(copy.animCamera.ActiveSelf);
        Assert.True(f.Ship.ActiveSelf);
        Assert.False(f.Engine.Scenes.Survives(copy.SceneObject));
        Assert.True(f.Engine.Scenes.Survives(first.SceneObject));
        long logMark = f.Engine.Log.Sequence;

        f.Enter(CutSceneGame.CopyAt);
        double t0 = f.Now;
        Assert.True(Log(f, logMark));
        Assert.False(f.Camera.ActiveSelf);
        // The copy's entry has switched the main camera off, yet the first intro's camera stays
        // dark: the first doesn't answer for the copy's volume.
        Assert.False(first.animCamera.ActiveSelf);
        f.RunTo(t0 + 8);
        Assert.True(GameStartAnim.gameFirstStart);
        Assert.False(copy.animCamera.ActiveSelf);
        Assert.True(f.Camera.ActiveSelf);

        f.Load(CutSceneGame.Level);
        Assert.True(copy.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }
}
