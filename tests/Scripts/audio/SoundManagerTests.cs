/*
 * Runs the sound scripts in a test engine, frame by frame, and judges them by the mixer's record
 * of clip starts as well as by their own state. The manager tests settle which AudioManager counts
 * as the instance: with two in one scene, after a scene change, and with two engines. The rest
 * cover one source carrying a loop and a one-shot together, the choice of ambience clip, and the
 * timing of the intro sounds. Scripts take up their roles in a frame, so the tests build objects
 * first, run a frame and then look.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class SoundManagerTests
{
    /// <summary>
    /// Counts from mark 0, the beginning of the engine's run, so an Assert.Single on the result
    /// covers the whole test and not just the last step.
    /// </summary>
    private static List<ClipStart> Starts(Platform.Engine engine, string clip) =>
        AudioMixer.Of(engine).StartsSince(0).Where(s => s.ClipName == clip).ToList();

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_effects_play_through_the_first()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var first = Silence.Manager("sound");
        var second = Silence.Manager("sound");
        // Fetched before the frame runs, because that frame destroys the second manager's object.
        var secondSource = second.SceneObject.Get<AudioSource>();
        engine.RunFrame(TestEngine.Frame);

        Assert.Same(first, AudioManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first.SceneObject.Get<AudioSource>(), first.audioSource);
        // It still takes its own source before it goes.
        Assert.Same(secondSource, second.audioSource);

        AudioManager.Instance!.PlaySound(first.FreakSound);
        engine.RunFrame(TestEngine.Frame);
        var start = Assert.Single(Starts(engine, "freak"));
        Assert.True(start.IsFrom(first.SceneObject));
        Assert.True(start.OneShot);
    }

    [Fact]
    public void After_a_scene_change_the_new_scenes_manager_takes_over()
    {
        AudioManager? inA = null, inB = null;
        var engine = TestEngine.Create(
            new SceneDefinition("a", _ => inA = Silence.Manager("sound")),
            new SceneDefinition("b", _ => inB = Silence.Manager("sound")));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("a");
        engine.RunFrame(TestEngine.Frame);
        Assert.Same(inA, AudioManager.Instance);

        // Unlike LoadNow above, after which one frame was enough to have an instance, Load uses up
        // the first frame on the change of scene, so the new manager needs a second one.
        engine.Scenes.Load("b");
        engine.RunFrame(TestEngine.Frame);
        // The old manager went with its scene; the new one has not started yet.
        Assert.Null(AudioManager.Instance);

        engine.RunFrame(TestEngine.Frame);
        Assert.Same(inB, AudioManager.Instance);
        Assert.False(inB!.SceneObject.IsDestroyed);
        AudioManager.Instance!.PlaySound(inB.FreakSound);
        Assert.True(Assert.Single(Starts(engine, "freak")).IsFrom(inB.SceneObject));
    }

    [Fact]
    public void A_manager_of_another_engine_does_not_count()
    {
        var old = TestEngine.Create();
        AudioManager first;
        // The instance is looked up in the engine that is entered. The old engine's manager is
        // left alive on purpose, so the null below shows separation and not a destroyed object.
        using (old.Enter())
        {
            first = Silence.Manager("sound");
            old.RunFrame(TestEngine.Frame);
        }

        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        Assert.Null(AudioManager.Instance);
        var current = Silence.Manager("sound");
        engine.RunFrame(TestEngine.Frame);
        Assert.Same(current, AudioManager.Instance);
        Assert.False(current.SceneObject.IsDestroyed);
        // Entering the old engine again brings its own manager back, so the new one replaced
        // nothing there.
        using (old.Enter()) Assert.Same(first, AudioManager.Instance);
    }

    [Fact]
    public void A_one_shot_over_the_chase_loop_plays_with_it_and_a_stop_silences_both()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        // The lengths matter: 60 frames are 1 s, which is two passes of the 0.5 s chase clip but
        // still well inside the 3 s one-shot.
        var manager = Silence.Manager("sound", freak: Silence.Clip("freak", 3f), chase: Silence.Clip("chase", 0.5f));
        engine.RunFrame(TestEngine.Frame);
        var mixer = AudioMixer.Of(engine);

        var source = manager.audioSource;
        source.Clip = manager.chaseSound;
        source.Loop = true;
        source.Play();
        manager.PlaySound(manager.FreakSound);
        engine.Run(60); // past the end of the chase clip: it loops on under the one-shot

        Assert.True(source.IsPlaying);
        Assert.True(mixer.IsClipPlaying("chase"));
        Assert.True(mixer.IsClipPlaying("freak"));
        // Looping round does not count as a new start, so one entry stands for both passes.
        Assert.Single(Starts(engine, "chase"));

        // The one-shot has about 2 s left here, so its silence in the next frame comes from the
        // stop and not from its own end.
        source.Stop();
        engine.RunFrame(TestEngine.Frame);
        Assert.False(source.IsPlaying);
        Assert.False(mixer.IsClipPlaying("chase"));
        Assert.False(mixer.IsClipPlaying("freak"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Ambience_loops_one_clip_of_the_list_chosen_at_start_and_is_never_restarted(int clipCount)
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var clips = Enumerable.Range(0, clipCount).Select(i => Silence.Clip($"amb{i}")).ToArray();
        // Forty draws make a missed clip very unlikely: with three clips drawn evenly, the chance
        // that one is left out is about 3 × (2/3)^40, below one in a million.
        var ambiences = Enumerable.Range(0, 40).Select(i =>
        {
            var obj = new SceneObject($"ambience{i}");
            obj.Add<AudioSource>();
            return obj.Add<AmbianceManager>(a => a.clips = clips);
        }).ToList();
        engine.RunFrame(TestEngine.Frame);

        var chosen = new HashSet<AudioClip>();
        foreach (var a in ambiences)
        {
            var source = a.SceneObject.Get<AudioSource>()!;
            Assert.Same(source, a.myAudio);
            // An empty list is allowed: the script still takes its source but plays nothing, and
            // the clip checks below are skipped.
            Assert.Equal(clipCount > 0, source.IsPlaying);
            if (clipCount == 0) continue;
            Assert.Contains(source.Clip!, clips);
            Assert.True(source.Loop);
            chosen.Add(source.Clip!);
        }
        // Every clip can be drawn, the last one included.
        Assert.Equal(clipCount, chosen.Count);

        // Stopped by hand, a source must stay silent. The total of starts then remains one for
        // each object, 40 in all, or 0 for the empty list.
        foreach (var a in ambiences) a.myAudio.Stop();
        engine.Run(3);
        Assert.All(ambiences, a => Assert.False(a.myAudio.IsPlaying));
        Assert.Equal(clipCount == 0 ? 0 : ambiences.Count, AudioMixer.Of(engine).StartsSince(0).Count);
    }

    [Fact]
    public void Intro_plays_the_third_transition_at_2_s_and_the_first_at_3_5_s_in_game_time()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var obj = new SceneObject("introSound");
        obj.Add<AudioSource>();
        obj.Add<IntroAudioManager>(m =>
        {
            m.transition1 = Silence.Clip("t1");
            m.transition2 = Silence.Clip("t2");
            m.transition3 = Silence.Clip("t3");
        });
        var mixer = AudioMixer.Of(engine);
        engine.RunFrame(TestEngine.Frame);
        double started = engine.Clock.Now;

        // A pause holds the waits: time scale 0 for a second of real frames.
        engine.Run(30);
        // Half a second of the waits has passed by now. If they ran on real time, the paused
        // second would count too, and t3 would come at 1.0 s of game time instead of 2 s, below
        // the range checked at the end.
        GameTime.Scale = 0;
        engine.Run(60);
        Assert.Empty(mixer.StartsSince(0));
        GameTime.Scale = 1;

        var when = new Dictionary<string, double>();
        while (engine.Clock.Now < started + 5)
        {
            // A fresh mark for each frame dates a start by the frame that made it. Add throws on a
            // repeated name, so a transition played twice fails the test as well.
            long mark = mixer.Mark;
            engine.RunFrame(TestEngine.Frame);
            foreach (var s in mixer.StartsSince(mark)) when.Add(s.ClipName, engine.Clock.Now - started);
        }
        // The second transition has a clip too, yet it must not be heard within the 5 s.
        Assert.Equal(["t1", "t3"], when.Keys.Order());
        // A wait can end up to one frame late, hence the upper bound; the small slack below
        // absorbs rounding in the summed frame times.
        Assert.InRange(when["t3"], 2.0 - 1e-6, 2.0 + TestEngine.Frame);
        Assert.InRange(when["t1"], 3.5 - 1e-6, 3.5 + TestEngine.Frame);
        Assert.All(mixer.StartsSince(0), s => Assert.True(s.OneShot));
    }
}
