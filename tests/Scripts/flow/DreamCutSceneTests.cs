/*
 * Plays the dream cut scene against a clock and checks what the player sees and hears, and what is
 * stored, at 1, 9 and 18 s after a request. A request is a flag set on the surviving dream and
 * answered in the next frame, so the times are counted from that answering frame. The stored
 * number "anim2" links one run to the next: it grows by 10 when the dream reaches its end, and a
 * later run that finds it offers the skip button. Further tests cover the skip, a scene reload
 * with a second dream present, the scene check for misplaced parts, and the respawn that makes the
 * request in play.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class DreamCutSceneTests
{
    private static DreamAnim Dream(CutSceneGame f, string name = "dream") => f.Find(name).Get<DreamAnim>()!;

    private static bool DoorOpen(DreamAnim d) => d.doorAnim.GetBool("openDoor");

    /// <summary>Asks the surviving dream to start, as the game manager's restart does, and runs the frame that answers.</summary>
    private static double Request(CutSceneGame f)
    {
        // Goes through the instance and not through a search by name, so after a reload it still
        // reaches the dream that survived. The time returned is that of the answering frame, the
        // zero point for the marks.
        DreamAnim.Instance!.DreamAnimStart = true;
        f.Frame();
        return f.Now;
    }

    [Fact]
    public void A_request_starts_the_dream_in_the_next_frame_with_no_camera_on_for_its_first_second()
    {
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var dream = Dream(f);
        Assert.Same(dream, DreamAnim.Instance);
        Assert.True(f.Engine.Scenes.Survives(dream.SceneObject));
        Assert.False(dream.alienNeighbor.ActiveSelf);
        Assert.False(dream.animCamera.ActiveSelf);
        Assert.False(dream.skipCanvas.ActiveSelf);

        // Setting the flag changes nothing by itself, as the canvas check shows; the next frame
        // takes the request, clears the flag and switches the screen over.
        dream.DreamAnimStart = true;
        Assert.True(f.Canvas.ActiveSelf);
        f.Frame();
        Assert.False(dream.DreamAnimStart);
        Assert.False(f.Canvas.ActiveSelf);
        Assert.False(f.Camera.ActiveSelf);
        Assert.False(dream.animCamera.ActiveSelf);
        Assert.True(dream.alienNeighbor.ActiveSelf);
        // First run, nothing stored: no skip button.
        Assert.False(dream.skipCanvas.ActiveSelf);
    }

    /// <summary>
    /// In rising order, since the test walks through them and the clock only runs forward.
    /// </summary>
    private static readonly float[] DreamMarks = [1f, 9f, 18f];

    /// <summary>
    /// Each limit yields rows around it with one frame as the step: the event must not have
    /// happened below the limit and must have happened from the limit on.
    /// </summary>
    public static TheoryData<string, string, float, bool> DreamRows => LimitTable.Of(
        ("camera and sound", new LimitTable<bool>().AtLeast(1f, true, false, ExactFrames.Frame)),
        ("door", new LimitTable<bool>().AtLeast(9f, true, false, ExactFrames.Frame)),
        ("play resumes", new LimitTable<bool>().AtLeast(18f, true, false, ExactFrames.Frame)));

    [Theory]
    [MemberData(nameof(DreamRows))]
    public void The_alien_is_seen_and_heard_at_1_s_the_door_opens_at_9_s_and_play_resumes_and_anim2_grows_by_10_at_18_s(string what, string side, float seconds, bool happened)
    {
        // The side just labels the row in the test's name; seconds and happened carry the case.
        _ = side;
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var dream = Dream(f);
        long mark = f.SoundMark;
        double t0 = Request(f);
        // A row near 18 s stops at 1 s and 9 s on its way. The comparison is strict, so a row that
        // lies on a mark gets there by the last call.
        foreach (var at in DreamMarks)
            if (at < seconds) f.RunTo(t0 + at);
        f.RunTo(t0 + seconds);

        switch (what)
        {
            case "camera and sound":
                Assert.Equal(happened, dream.animCamera.ActiveSelf);
                // The full list is compared, so before 1 s nothing at all may have sounded, and
                // from then on exactly this one sound.
                Assert.Equal(happened ? ["darktensionStart"] : [], f.SoundsSince(mark));
                break;
            case "door":
                Assert.Equal(happened, DoorOpen(dream));
                break;
            default:
                Assert.Equal(!happened, dream.animCamera.ActiveSelf);
                Assert.Equal(!happened, dream.alienNeighbor.ActiveSelf);
                Assert.Equal(happened, f.Camera.ActiveSelf);
                Assert.Equal(happened, f.Canvas.ActiveSelf);
                Assert.Equal(happened, DreamAnim.gameFirstStart);
                // Left before the end, the count stays as it was.
                Assert.Equal(happened ? 10 : 0, f.Stored("anim2"));
                // Not tied to the row: those around 18 s are all past 9 s, so the door is open on
                // either side of the limit.
                Assert.True(DoorOpen(dream));
                break;
        }
    }

    [Fact]
    public void Once_shown_a_later_request_stays_set_and_plays_nothing()
    {
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var dream = Dream(f);
        double t0 = Request(f);
        f.RunTo(t0 + 18);
        long mark = f.SoundMark;

        // This time the frame does not clear the flag, because the dream has been shown. The 19 s
        // that follow pass all three marks, so a hidden replay would show up in the sounds, the
        // camera or the count.
        Request(f);
        f.RunTo(f.Now + 19);
        Assert.True(dream.DreamAnimStart);
        Assert.True(f.Camera.ActiveSelf);
        Assert.True(f.Canvas.ActiveSelf);
        Assert.False(dream.alienNeighbor.ActiveSelf);
        Assert.Empty(f.SoundsSince(mark));
        Assert.Equal(10, f.Stored("anim2"));
    }

    [Fact]
    public void A_second_run_offers_the_skip_and_a_skip_in_the_first_second_still_brings_the_camera_and_sound_the_door_and_the_count()
    {
        // Both games share one preferences path, which is how the second learns of the first. The
        // first has to reach 18 s before it is disposed, as the 10 is stored at the end of the
        // dream.
        string prefs = CutSceneGame.NewPrefsPath();
        using (var first = new CutSceneGame(prefs))
        {
            first.Open(CutSceneGame.Level);
            Assert.False(Dream(first).skipCanvas.ActiveSelf);
            double t = Request(first);
            Assert.False(Dream(first).skipCanvas.ActiveSelf);
            first.RunTo(t + 18);
        }

        using var f = new CutSceneGame(prefs);
        f.Open(CutSceneGame.Level);
        var dream = Dream(f);
        long mark = f.SoundMark;
        double t0 = Request(f);
        Assert.True(dream.skipCanvas.ActiveSelf);
        Assert.False(f.Canvas.ActiveSelf);

        // Half a second in, the dream camera and the sound are still to come. The skip hands the
        // screen and the view back at once but does not cancel the timed steps, so they still
        // arrive at 1, 9 and 18 s.
        f.RunTo(t0 + 0.5);
        Assert.True(dream.SkipButton().Click());
        Assert.False(dream.skipCanvas.ActiveSelf);
        Assert.False(dream.alienNeighbor.ActiveSelf);
        Assert.True(f.Camera.ActiveSelf);
        Assert.True(f.Canvas.ActiveSelf);
        Assert.True(DreamAnim.gameFirstStart);

        f.RunTo(t0 + 1);
        Assert.True(dream.animCamera.ActiveSelf);
        Assert.Equal(["darktensionStart"], f.SoundsSince(mark));
        f.RunTo(t0 + 9);
        Assert.True(DoorOpen(dream));
        // One frame before the end the count is still the 10 of the first run. The end adds
        // another 10, skipped or not, and turns off the dream camera that came on after the skip.
        f.RunTo(t0 + 18 - ExactFrames.Frame);
        Assert.Equal(10, f.Stored("anim2"));
        f.RunTo(t0 + 18);
        Assert.Equal(20, f.Stored("anim2"));
        Assert.False(dream.animCamera.ActiveSelf);
    }

    [Fact]
    public void A_skip_stops_every_sound_on_the_sound_manager()
    {
        string prefs = CutSceneGame.NewPrefsPath();
        // Stores what one complete viewing leaves behind, so the skip button is there without
        // playing 18 s first.
        new Platform.Engine([], new EngineOptions { PrefsPath = prefs }).Prefs.SetInt("anim2", 10);
        using var f = new CutSceneGame(prefs);
        f.Open(CutSceneGame.Level);
        var dream = Dream(f);
        double t0 = Request(f);
        // Past the 1 s mark, so the dream's own sound is running. The ship sound is then added
        // through the same manager to show that the skip silences more than the dream's clip.
        f.RunTo(t0 + 2);
        AudioManager.Instance!.PlaySound(AudioManager.Instance.shipCome);
        Assert.True(f.Playing("darktensionStart"));

        dream.SkipButton().Click();
        f.Frame();
        Assert.False(f.Playing("darktensionStart"));
        Assert.False(f.Playing("shipCome"));
    }

    [Fact]
    public void After_a_reload_the_surviving_dream_plays_on_the_new_scenes_screen_and_camera_and_the_copy_stays_a_bystander()
    {
        using var f = new CutSceneGame();
        f.Open(CutSceneGame.Level);
        var dream = Dream(f);
        // Kept because f.Canvas gives the new scene's canvas after the load; without it the
        // destruction of the old one could not be checked.
        var oldCanvas = f.Canvas;
        f.Load(CutSceneGame.Copies);
        Assert.True(oldCanvas.IsDestroyed);
        Assert.False(dream.alienNeighbor.IsDestroyed);
        var copy = Dream(f, "dream copy");
        Assert.Same(dream, DreamAnim.Instance);
        Assert.False(f.Engine.Scenes.Survives(copy.SceneObject));
        // A copy runs the first two start steps only: its camera stays as the scene set it.
        Assert.False(copy.alienNeighbor.ActiveSelf);
        Assert.True(copy.animCamera.ActiveSelf);

        // The dream must look up canvas and camera afresh for this request. References kept from
        // the first scene would point to destroyed objects and leave the new screen switched on.
        double t0 = Request(f);
        Assert.False(f.Canvas.ActiveSelf);
        Assert.False(f.Camera.ActiveSelf);
        Assert.True(dream.alienNeighbor.ActiveSelf);
        Assert.False(copy.alienNeighbor.ActiveSelf);
        f.RunTo(t0 + 18);
        Assert.True(f.Canvas.ActiveSelf);
        Assert.True(f.Camera.ActiveSelf);
        Assert.False(dream.alienNeighbor.ActiveSelf);
        Assert.Equal(10, f.Stored("anim2"));
    }

    [Theory]
    [InlineData("skipCanvas")]
    [InlineData("animCamera")]
    [InlineData("alienNeighbor")]
    [InlineData("doorAnim")]
    public void A_cut_scene_part_that_does_not_lie_below_the_cut_scene_is_a_scene_fault_as_it_would_not_survive_with_it(string part)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        new SceneObject("Canvas");
        new SceneObject("Main Camera");
        Silence.Manager();
        var dream = CutScenes.Dream();
        var loose = new SceneObject("loose");
        // Moves a single part out of the dream's tree and leaves the other three in place, so
        // exactly one fault is expected. The door is held as an animator and not as an object, so
        // it needs an animator on the loose object.
        switch (part)
        {
            case "skipCanvas": dream.skipCanvas = loose; break;
            case "animCamera": dream.animCamera = loose; break;
            case "alienNeighbor": dream.alienNeighbor = loose; break;
            case "doorAnim": dream.doorAnim = SceneParts.BoolAnimator(loose, "openDoor"); break;
        }

        // The filter drops faults that this bare scene may have in other scripts.
        Assert.Equal([$"\"dream\"/DreamAnim.{part}: \"loose\" is not below \"dream\""], SceneParts.Lint(engine).Where(line => line.Contains("/DreamAnim", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_respawn_of_a_run_plays_the_dream_and_a_later_one_does_not()
    {
        using var f = new HouseLevel(manager: true);
        f.Sound.WithCutSceneClips();
        new SceneObject("Canvas");
        var dream = CutScenes.Dream();
        f.Frame();
        var camera = f.Player.Transform.Find("Main Camera")!.SceneObject;

        f.N1.cathed = true;
        f.Frame();
        double catch1 = f.Now;
        // The restart makes the request 2 s after the catch. The dream answers a frame later,
        // which is why the flag is seen set first and the camera goes off after one more frame.
        f.RunTo(catch1 + 2);
        Assert.True(dream.DreamAnimStart);
        f.Frame();
        Assert.False(camera.ActiveSelf);
        Assert.True(dream.alienNeighbor.ActiveSelf);
        // The extra 0.1 s covers the frame between request and answer as well as rounding.
        f.RunTo(catch1 + 2 + 18.1);
        Assert.True(camera.ActiveSelf);
        Assert.True(DreamAnim.gameFirstStart);

        f.N1.cathed = true;
        f.Frame();
        double catch2 = f.Now;
        // The second restart sets the flag again, but it stays set and the player's camera stays
        // on: the dream has had its one showing in this run.
        f.RunTo(catch2 + 2.1);
        Assert.True(dream.DreamAnimStart);
        Assert.True(camera.ActiveSelf);
        Assert.False(dream.alienNeighbor.ActiveSelf);
    }
}
