/*
 * Feeds clips with known sample values through an AudioMixer and compares the mixed output with
 * sums worked out by hand, along with voice counts, start history and log lines. A test that needs
 * an engine builds its own Fixture, sets up AudioSource components on scene objects, then calls
 * Run, which advances the engine frame by frame and drains the mixer into one interleaved array.
 * Settings have to be made before the Run whose samples are examined. Voices, gains and clip
 * positions live on in the fixture between calls, so a second Run continues where the first
 * stopped, and tests of stopping, gliding and pausing rely on that.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class AudioMixerTests
{
    /// <summary>
    /// The expected numbers count on 48,000 samples a second: one frame of TestEngine.Frame seconds
    /// then yields 800 output samples per channel, and a 32,000 clip advances two thirds of a clip
    /// sample per output sample.
    /// </summary>
    private const int Rate = AudioMixer.DefaultSampleRate;

    /// <summary>An engine with a speaker object and, unless told otherwise, a listener at the origin facing +Z.</summary>
    private sealed class Fixture : EngineFixture
    {
        public readonly AudioMixer Mixer;
        public readonly AudioSource Speaker;
        public readonly SceneObject? Ears;

        /// <summary>
        /// Pass false to leave out the listener, in which case Ears stays null and even a fully
        /// spatial source is expected to play flat.
        /// </summary>
        public Fixture(bool listener = true) : base(new SceneDefinition("room", _ => { }))
        {
            Mixer = AudioMixer.Of(Engine);
            if (listener)
            {
                Ears = new SceneObject(Engine, "Ears");
                Ears.Add<AudioListener>();
            }
            // The speaker keeps its default settings, and tests that leave SpatialBlend alone
            // expect the clip's value unpanned and undiminished in both channels.
            Speaker = new SceneObject(Engine, "Speaker").Add<AudioSource>();
        }

        /// <summary>Runs frames and returns everything they mixed, left and right interleaved.</summary>
        public float[] Run(int frames = 1, double frameTime = TestEngine.Frame)
        {
            var all = new List<float>();
            var buffer = new float[4096];
            for (int i = 0; i < frames; i++)
            {
                Engine.RunFrame(frameTime);
                // Read returns the number of left/right pairs, not floats, hence n * 2 when
                // copying. The buffer takes 2048 pairs while a frame gives 800, but reading goes
                // on until 0 so that nothing is left over to turn up at the head of the next Run.
                int n;
                while ((n = Mixer.Read(buffer)) > 0) all.AddRange(buffer.AsSpan(0, n * 2).ToArray());
            }
            return [.. all];
        }
    }

    /// <summary>
    /// With every sample equal, an output sample is simply the value times the gain, whatever the
    /// position in the clip. A length of Rate lasts one second, or 60 frames, so such a clip
    /// outlives the few frames a test runs.
    /// </summary>
    private static AudioClip Constant(string name, float value, int samples) => new(name, Enumerable.Repeat(value, samples).ToArray(), Rate);

    /// <summary>
    /// Even indexes hold the left channel, so index i in the result is output sample i and one
    /// frame gives 800 entries.
    /// </summary>
    private static float[] Left(float[] stereo) => [.. stereo.Where((_, i) => i % 2 == 0)];

    /// <summary>
    /// Voices on one source add up: 0.1 + 0.2 + 0.2 × 0.5 = 0.4 until the 100-sample knock ends,
    /// then 0.3 until sample 300, then the hum's 0.1. Both knocks carry the same name, so neither
    /// replaces the other, and ended one-shots give their voices back by the end of the frame.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        using var f = new Fixture();
        f.Speaker.Clip = Constant("hum", 0.1f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Play();
        f.Speaker.PlayOneShot(Constant("knock", 0.2f, 300));
        f.Speaker.PlayOneShot(Constant("knock", 0.2f, 100), 0.5f);

        var left = Left(f.Run());

        Assert.Equal(800, left.Length);
        Assert.Equal(0.4f, left[0], 5);     // hum + knock + half a knock
        Assert.Equal(0.4f, left[99], 5);
        Assert.Equal(0.3f, left[100], 5);   // the short knock is over
        Assert.Equal(0.1f, left[300], 5);   // only the hum is left
        Assert.True(f.Speaker.IsPlaying);
        Assert.Equal(1, f.Mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// The second source is what proves the reach of Stop: the door's 0.05 must be all that is left
    /// from the very first sample of the next frame, with no tail of the chase or the breath.
    /// </summary>
    [Fact]
    public void Stop_ends_the_main_clip_and_every_one_shot_on_that_source_only()
    {
        using var f = new Fixture();
        var other = new SceneObject(f.Engine, "Other").Add<AudioSource>();
        f.Speaker.Clip = Constant("chase", 0.1f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Play();
        f.Speaker.PlayOneShot(Constant("breath", 0.2f, Rate));
        other.PlayOneShot(Constant("door", 0.05f, Rate));
        f.Run();

        f.Speaker.Stop();
        var left = Left(f.Run());

        Assert.False(f.Speaker.IsPlaying);
        Assert.Equal(1, f.Mixer.ActiveVoiceCount);
        Assert.All(left, s => Assert.Equal(0.05f, s, 5));
    }

    /// <summary>
    /// In the two-thirds row the read position goes 0, 0.67, 1.33, 2, 2.67, 3.33 and so on. At 2.67
    /// the value lies between the last sample 0.6 and the first 0.0, giving 0.2; 3.33 wraps to
    /// 0.33, giving 0.1. Restarting at 0 instead of keeping the 0.33 would put the loop out of
    /// step.
    /// </summary>
    public static TheoryData<float[], int, bool, float[]> Streams => new()
    {
        // samples, clip rate, loop, the first left output samples (then silence unless looping)
        { [0.1f, 0.2f, 0.3f, 0.4f], Rate, false, [0.1f, 0.2f, 0.3f, 0.4f, 0, 0] },
        { [0.1f, 0.2f, 0.3f, 0.4f], Rate, true, [0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f, 0.3f, 0.4f, 0.1f] },
        // Half the mixer's rate: every other output sample lies halfway between two clip samples, the last one
        // towards silence, or towards the first sample when looping.
        { [0.2f, 0.4f], Rate / 2, false, [0.2f, 0.3f, 0.4f, 0.2f, 0, 0] },
        { [0.2f, 0.4f], Rate / 2, true, [0.2f, 0.3f, 0.4f, 0.3f, 0.2f, 0.3f] },
        // Two thirds: the loop wraps between samples and keeps the overshoot.
        { [0.0f, 0.3f, 0.6f], 32_000, true, [0.0f, 0.2f, 0.4f, 0.6f, 0.2f, 0.1f, 0.3f, 0.5f, 0.4f, 0.0f] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_clip_plays_sample_by_sample_and_a_looping_one_wraps_across_frames(float[] samples, int clipRate, bool loop, float[] expected)
    {
        using var f = new Fixture();
        f.Speaker.Clip = new AudioClip("tick", samples, clipRate);
        f.Speaker.Loop = loop;
        f.Speaker.Play();

        var left = Left(f.Run(3));

        Assert.Equal(2400, left.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], left[i], 5);
        Assert.Equal(loop, f.Speaker.IsPlaying);
        // The expected lists for clips that end already finish in zeros, so the rest of the three
        // frames must be exactly silent.
        if (!loop)
        {
            Assert.All(left.Skip(expected.Length), s => Assert.Equal(0f, s));
            return;
        }
        // Still in step after 2400 samples and several chunk and frame edges.
        double cycle = samples.Length * (double)Rate / clipRate;
        // A cycle is the loop's length in output samples: 2 clip samples at half rate make 4.
        // Three samples at 32,000 make 4.5, which repeats on whole samples only after two rounds,
        // hence 9. Doubling is enough just for cycles ending in .5, so a new row with another
        // fraction needs a different period here.
        int period = (int)Math.Round(cycle % 1 == 0 ? cycle : 2 * cycle);
        // Steps of 97 share no factor with the periods 4 and 9, so the comparisons fall on every
        // phase of the loop rather than the same one.
        for (int i = 0; i + period < left.Length; i += 97) Assert.Equal(left[i], left[i + period], 5);
    }

    /// <summary>
    /// Panning leaves the nearer channel at full gain and takes the pan's share from the other. At
    /// 2 m to the right the gain is 1/2, so right is 0.5 × 0.5 = 0.25 and left is 0.25 × (1 − 0.8)
    /// = 0.05. With half blend at 4 m the gain lies midway between 1 and 1/4, which is 0.625: right
    /// 0.3125, left 0.3125 × (1 − 0.4) = 0.1875.
    /// </summary>
    public static TheoryData<float, float, Vector3, float, float, float, bool, float, float> Placements => new()
    {
        // volume, blend, source position, min, max, listener yaw, listener present, expected left, right;
        // the clip is a constant 0.5.
        { 0.5f, 0f, new Vector3(9, 0, 0), 1, 50, 0, true, 0.25f, 0.25f },          // flat: position ignored
        { 1f, 1f, new Vector3(0, 0, 4), 1, 50, 0, true, 0.125f, 0.125f },          // ahead at 4 m: 1/4
        { 1f, 1f, new Vector3(2, 0, 0), 1, 50, 0, true, 0.05f, 0.25f },            // right at 2 m: 1/2, pan 0.8
        { 1f, 1f, new Vector3(-2, 0, 0), 1, 50, 0, true, 0.25f, 0.05f },           // left
        { 1f, 1f, new Vector3(0.5f, 0, 0), 1, 50, 0, true, 0.1f, 0.5f },           // inside MinDistance: full volume
        { 1f, 1f, new Vector3(0, 0, 100), 1, 10, 0, true, 0.05f, 0.05f },          // beyond MaxDistance: held at 1/10
        { 1f, 0.5f, new Vector3(4, 0, 0), 1, 50, 0, true, 0.1875f, 0.3125f },      // half blend: 0.625 gain, pan 0.4
        { 1f, 1f, new Vector3(0, 0, 2), 1, 50, 90, true, 0.25f, 0.05f },           // listener turned right: ahead is now left
        { 1f, 1f, new Vector3(2, 0, 0), 1, 50, 0, false, 0.5f, 0.5f },             // no listener: flat
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Volume_distance_and_direction_from_the_listener_set_each_channel(float volume, float blend, Vector3 position,
        float min, float max, float yaw, bool listener, float expectedLeft, float expectedRight)
    {
        using var f = new Fixture(listener);
        if (f.Ears is not null) f.Ears.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        f.Speaker.Transform.Position = position;
        f.Speaker.Volume = volume;
        f.Speaker.SpatialBlend = blend;
        f.Speaker.MinDistance = min;
        f.Speaker.MaxDistance = max;
        f.Speaker.Clip = Constant("buzz", 0.5f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Play();

        // The first and last pairs of the frame must both match: a new voice starts at its proper
        // gain instead of gliding up to it, and a source at rest stays there.
        var mix = f.Run();

        Assert.Equal(expectedLeft, mix[0], 4);
        Assert.Equal(expectedRight, mix[1], 4);
        Assert.Equal(expectedLeft, mix[^2], 4);
        Assert.Equal(expectedRight, mix[^1], 4);
    }

    /// <summary>
    /// Moving from 1 m to 4 m takes the output from 0.5 to 0.125. The first frame has to run before
    /// the move, as the glide starts from the gain a voice already has. The first sample may fall
    /// by less than 0.01, later ones must not rise, and the new level must be reached by sample
    /// 300.
    /// </summary>
    [Fact]
    public void A_moving_source_glides_to_its_new_gain_instead_of_jumping()
    {
        using var f = new Fixture();
        f.Speaker.SpatialBlend = 1;
        f.Speaker.Transform.Position = new Vector3(0, 0, 1);
        f.Speaker.Clip = Constant("buzz", 0.5f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Play();
        f.Run();

        f.Speaker.Transform.Position = new Vector3(0, 0, 4);
        var left = Left(f.Run());

        Assert.True(left[0] < 0.5f && left[0] > 0.49f, $"first sample {left[0]}");
        for (int i = 1; i < 256; i++) Assert.True(left[i] <= left[i - 1], $"sample {i} rose");
        Assert.Equal(0.125f, left[300], 5);
    }

    /// <summary>
    /// The order of scaling and clamping shows in the numbers: 0.8 + 0.8 = 1.6 clamps to 1, and at
    /// half master volume it gives 0.8. Clamping before scaling would give 0.5. Master volume and
    /// mute act from the first sample of the next frame, and muted voices keep their places.
    /// </summary>
    [Fact]
    public void Master_volume_scales_the_sum_which_is_clamped_and_mute_silences_without_stopping()
    {
        using var f = new Fixture();
        f.Speaker.PlayOneShot(Constant("a", 0.8f, Rate));
        f.Speaker.PlayOneShot(Constant("b", 0.8f, Rate));

        Assert.Equal(1f, f.Run()[0]);
        f.Mixer.MasterVolume = 0.5f;
        Assert.Equal(0.8f, f.Run()[0], 5);
        f.Mixer.Muted = true;
        Assert.All(f.Run(), s => Assert.Equal(0f, s));
        Assert.Equal(2, f.Mixer.ActiveVoiceCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Mixer.MasterVolume = float.NaN);
    }

    [Theory]
    // the source's group, the clip's own (none: the source's) → the group whose volume it plays at
    [InlineData(AudioGroup.Effects, null, AudioGroup.Effects)]
    [InlineData(AudioGroup.Ambience, null, AudioGroup.Ambience)]
    [InlineData(AudioGroup.Effects, AudioGroup.Music, AudioGroup.Music)]
    public void A_voice_plays_at_its_groups_volume_the_clips_group_before_the_sources(AudioGroup source, AudioGroup? clip, AudioGroup heard)
    {
        using var f = new Fixture();
        f.Speaker.Group = source;
        f.Speaker.PlayOneShot(new AudioClip("x", Enumerable.Repeat(0.8f, Rate).ToArray(), Rate) { Group = clip });
        // Every group but the expected one is set to 0, so a voice filed under the wrong group
        // would be silent. The right one gives 0.8 × 0.5 (group) × 0.5 (master) = 0.2.
        foreach (var g in Enum.GetValues<AudioGroup>()) f.Mixer.SetGroupVolume(g, g == heard ? 0.5f : 0f);
        f.Mixer.MasterVolume = 0.5f;
        Assert.Equal(0.2f, f.Run()[0], 5);
        f.Mixer.SetGroupVolume(heard, 0f);
        // It glides down, as any change of gain does, and is silent after.
        Assert.Equal(0f, f.Run()[^1]);
        Assert.All(f.Run(), v => Assert.Equal(0f, v));
        Assert.Equal(1, f.Mixer.ActiveVoiceCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Mixer.SetGroupVolume(heard, float.NaN));
    }

    /// <summary>
    /// A mark is a position in the history, and StartedSince looks only at starts made after it.
    /// The clips last 10 samples and are over within a frame, so the answers cannot come from
    /// voices still playing. Two frames run before the first starts and one more before the last,
    /// hence frames 2, 2, 3.
    /// </summary>
    [Fact]
    public void The_history_tells_which_clips_started_since_a_mark_with_source_and_frame()
    {
        using var f = new Fixture();
        var door = Constant("door", 0.1f, 10);
        long start = f.Mixer.Mark;
        f.Run(2);
        f.Speaker.PlayOneShot(door);
        f.Speaker.Clip = Constant("chase", 0.1f, 10);
        f.Speaker.Play();
        long afterBoth = f.Mixer.Mark;
        f.Run();
        f.Speaker.PlayOneShot(door);

        Assert.True(f.Mixer.StartedSince(start, "door"));
        Assert.True(f.Mixer.StartedSince(start, "chase"));
        Assert.False(f.Mixer.StartedSince(start, "bell"));
        Assert.False(f.Mixer.StartedSince(afterBoth, "chase"));
        Assert.True(f.Mixer.StartedSince(afterBoth, "door"));
        var starts = f.Mixer.StartsSince(start);
        Assert.Equal(["door", "chase", "door"], starts.Select(s => s.ClipName));
        Assert.Equal([true, false, true], starts.Select(s => s.OneShot));
        Assert.Equal([2, 2, 3], starts.Select(s => s.Frame));
        Assert.All(starts, s => Assert.True(s.IsFrom(f.Speaker.SceneObject)));
    }

    /// <summary>
    /// Each way of leaving has to end both the looping main clip and the one-shot. Neither would
    /// run out by itself in these few frames, so a count of zero can come only from the source
    /// going away.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("scene load")]
    public void A_source_that_goes_away_stops_its_voices(string how)
    {
        using var f = new Fixture();
        var parent = new SceneObject(f.Engine, "Shelf");
        f.Speaker.Transform.SetParent(parent.Transform);
        f.Speaker.Clip = Constant("hum", 0.3f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Play();
        f.Speaker.PlayOneShot(Constant("clack", 0.3f, Rate));
        f.Run();

        switch (how)
        {
            case "deactivate": f.Speaker.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable": f.Speaker.Enabled = false; break;
            case "destroy": Scene.Destroy(f.Speaker.SceneObject); break;
            case "scene load": f.Engine.Scenes.LoadNow("room"); break;
        }
        // One frame is given for the change to take hold, and its samples are not looked at; the
        // frame after it must be exactly silent.
        f.Run();

        Assert.Equal(0, f.Mixer.ActiveVoiceCount);
        Assert.False(f.Speaker.IsPlaying);
        Assert.All(f.Run(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void An_inactive_source_does_not_play_and_says_so()
    {
        using var f = new Fixture();
        f.Speaker.Enabled = false;
        f.Speaker.Clip = Constant("hum", 0.3f, Rate);
        long mark = f.Mixer.Mark;

        f.Speaker.Play();
        f.Speaker.PlayOneShot(Constant("clack", 0.3f, Rate));

        Assert.False(f.Speaker.IsPlaying);
        // An unchanged mark shows that a refused start is not entered in the history either. A
        // null clip still throws on a disabled source: being inactive does not excuse a bad
        // argument.
        Assert.Equal(mark, f.Mixer.Mark);
        Assert.True(f.Engine.Log.WrittenSince(0, "Play ignored, the audio source is not active"));
        Assert.True(f.Engine.Log.WrittenSince(0, "PlayOneShot ignored"));
        Assert.Throws<ArgumentNullException>(() => f.Speaker.PlayOneShot(null!));
    }

    /// <summary>
    /// Sample i of the ramp is i / 4000, so the output tells the clip position. The first frame
    /// uses samples 0 to 799; after the pause the first sample must be 800 / 4000 = 0.2 plus the
    /// menu's 0.01. Had the clip run on through the five paused frames, it would be over.
    /// </summary>
    [Fact]
    public void Game_sounds_hold_while_time_stands_still_and_go_on_after()
    {
        using var f = new Fixture();
        var menu = new SceneObject(f.Engine, "Menu").Add<AudioSource>();
        menu.PlaysWhilePaused = true;
        var ramp = new AudioClip("ramp", [.. Enumerable.Range(0, 2000).Select(i => i / 4000f)], Rate);
        f.Speaker.Clip = ramp;
        f.Speaker.Play();
        f.Run();
        float before = f.Speaker.Time;

        f.Engine.Clock.Scale = 0;
        menu.PlayOneShot(Constant("click", 0.01f, Rate));
        var paused = Left(f.Run(5));
        Assert.Equal(5 * 800, paused.Length);   // the device is fed on real time even now
        Assert.All(paused, s => Assert.Equal(0.01f, s, 5));
        Assert.True(f.Speaker.IsPlaying);
        Assert.Equal(before, f.Speaker.Time);

        f.Engine.Clock.Scale = 1;
        var resumed = Left(f.Run());
        Assert.Equal(800 / 4000f + 0.01f, resumed[0], 5);   // the ramp goes on at the sample after the pause
    }

    /// <summary>
    /// Play on a source already playing starts the clip again at 0, without a Stop first. Assigning
    /// another clip ends the current one and does not start the new one.
    /// </summary>
    [Fact]
    public void Changing_the_clip_ends_the_playing_one_and_play_restarts_from_the_beginning()
    {
        using var f = new Fixture();
        f.Speaker.Clip = Constant("chase", 0.1f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Play();
        f.Run();
        Assert.True(f.Speaker.Time > 0);

        f.Speaker.Play();
        Assert.Equal(0f, f.Speaker.Time);
        f.Speaker.Clip = Constant("elevator", 0.2f, Rate);
        Assert.False(f.Speaker.IsPlaying);
        f.Speaker.Clip = null;
        f.Speaker.Play();
        Assert.False(f.Speaker.IsPlaying);
        Assert.True(f.Engine.Log.WrittenSince(0, "Play with no clip set"));
    }

    /// <summary>
    /// Stopping the copy must leave the original's voice alone, which checks that the copied source
    /// holds no claim on voices it did not start.
    /// </summary>
    [Fact]
    public void A_copy_of_a_playing_source_takes_its_settings_but_none_of_its_sounds()
    {
        using var f = new Fixture();
        f.Speaker.Clip = Constant("hum", 0.1f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Volume = 0.5f;
        f.Speaker.Play();

        var copy = Scene.Copy(f.Speaker.SceneObject).Get<AudioSource>()!;

        Assert.False(copy.IsPlaying);
        Assert.Same(f.Speaker.Clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.Equal(0.5f, copy.Volume);
        copy.Play();
        copy.Stop();
        Assert.True(f.Speaker.IsPlaying);
        Assert.Equal(1, f.Mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// One looping clip and VoiceCount one-shots ask for one voice too many. The main clip started
    /// before c0, so age alone does not decide: the oldest one-shot gives way and the main clip
    /// stays. This happens at the PlayOneShot call, with no frame run.
    /// </summary>
    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_makes_room()
    {
        using var f = new Fixture();
        var clips = Enumerable.Range(0, f.Mixer.VoiceCount + 1).Select(i => Constant($"c{i}", 0.001f, Rate)).ToArray();
        f.Speaker.Clip = clips[^1];
        f.Speaker.Loop = true;
        f.Speaker.Play();
        for (int i = 0; i < f.Mixer.VoiceCount; i++) f.Speaker.PlayOneShot(clips[i]);

        Assert.Equal(f.Mixer.VoiceCount, f.Mixer.ActiveVoiceCount);
        Assert.False(f.Mixer.IsClipPlaying("c0"));
        Assert.True(f.Mixer.IsClipPlaying("c1"));
        Assert.True(f.Speaker.IsPlaying);
        Assert.True(f.Engine.Log.WrittenSince(0, "'c0' was cut short"));
    }

    /// <summary>
    /// The source moves each round, so the gains and glides are worked out anew while allocations
    /// are counted. Three frames run beforehand to get first-use costs over with. The knocks last
    /// ten seconds against the two seconds of a pass, which keeps all nine voices busy.
    /// </summary>
    [Fact]
    public void Mixing_a_steady_frame_allocates_nothing()
    {
        using var f = new Fixture();
        f.Speaker.SpatialBlend = 1;
        f.Speaker.Clip = Constant("hum", 0.1f, Rate);
        f.Speaker.Loop = true;
        f.Speaker.Play();
        for (int i = 0; i < 8; i++) f.Speaker.PlayOneShot(Constant("knock", 0.1f, Rate * 10));
        var buffer = new float[4096];
        f.Run(3);

        int mixed = 0;
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            // Reset inside the measured action, so that the total below is that of a single pass
            // however often the action is run.
            mixed = 0;
            for (int i = 0; i < 120; i++)
            {
                f.Speaker.Transform.Position = new Vector3(i * 0.1f, 0, 1);
                f.Mixer.Advance(f.Engine.Clock.FrameTime);
                for (int n; (n = f.Mixer.Read(buffer)) > 0;) mixed += n;
            }
        }));
        Assert.Equal(120 * 800, mixed);
        Assert.Equal(9, f.Mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// The checks belong to the AudioClip constructor, so no engine is needed. ThrowsAny also
    /// accepts exceptions derived from ArgumentException, and the message has to name the cause,
    /// down to the index of the bad sample.
    /// </summary>
    [Theory]
    [InlineData(new float[0], Rate, "no samples")]
    [InlineData(new[] { 0f, float.NaN }, Rate, "non-finite sample at index 1")]
    [InlineData(new[] { 0f }, 0, "sample rate")]
    public void A_bad_clip_is_refused_where_it_is_made(float[] samples, int rate, string message)
    {
        var ex = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", samples, rate));
        Assert.Contains(message, ex.Message);
    }
}
