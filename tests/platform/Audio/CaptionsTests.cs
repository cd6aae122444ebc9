/*
 * Plays captioned clips in a small engine scene and checks which lines the Captions list then
 * holds, how they read and how long they stay. The Fixture supplies a listener that can be turned
 * and two kinds of source: Positioned, heard by distance and direction, and Flat, heard the same
 * everywhere. A test starts sounds, lets the engine run a couple of frames or a number of seconds,
 * and only then reads Lines or Find, because the list is brought up to date as frames pass.
 * Timings are written in terms of the constants of Captions, so they follow when those change.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>The caption list read from what the mixer plays: direction from the listener's view, distance, merging, hold.</summary>
public class CaptionsTests
{
    private const int Rate = AudioMixer.DefaultSampleRate;

    /// <summary>A listener at the origin and sources made on demand.</summary>
    private sealed class Fixture : EngineFixture
    {
        public readonly SceneObject Ears;

        public Fixture(float listenerYawDegrees = 0) : base(new SceneDefinition("room", _ => { }))
        {
            Ears = new SceneObject(Engine, "Ears");
            // A positive angle turns the view from +Z towards +X, so at 90 degrees the listener
            // faces +X and has +Z on its left.
            Ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYawDegrees * MathF.PI / 180f);
            Ears.Add<AudioListener>();
            Captions.Shown = true;
        }

        /// <summary>
        /// The property bears the name of its type, and C# picks the meaning by the member used:
        /// Captions.Of is the static lookup, while Captions.Shown in the constructor goes through
        /// this property to the engine's instance.
        /// </summary>
        public Captions Captions => Captions.Of(Engine);

        /// <summary>A source that plays by distance and direction, like the neighbour's feet.</summary>
        public AudioSource Positioned(Vector3 at, float volume = 1f)
        {
            var obj = new SceneObject(Engine, "Speaker");
            obj.Transform.Position = at;
            return obj.Add<AudioSource>(s =>
            {
                s.SpatialBlend = 1f;
                s.MinDistance = 2.5f;
                s.MaxDistance = 30f;
                s.Volume = volume;
            });
        }

        /// <summary>A flat source, like the sound manager's.</summary>
        public AudioSource Flat(Vector3 at)
        {
            var obj = new SceneObject(Engine, "Manager");
            obj.Transform.Position = at;
            return obj.Add<AudioSource>();
        }

        /// <summary>
        /// Moves on by game time from the present moment in whole frames, so it may overshoot
        /// slightly; the tests leave a margin of a tenth of a second or so around each limit.
        /// </summary>
        public void Seconds(double seconds) => Engine.RunUntil(Engine.Clock.Now + seconds);
    }

    /// <summary>
    /// The name falls back to the caption, but the two are separate: clips with different names can
    /// share a caption and hence a line. Half a second makes 24,000 samples of 0.1.
    /// </summary>
    private static AudioClip Clip(string caption, float seconds = 0.5f, string? name = null, bool onlyAtStart = false) =>
        new(name ?? caption, Enumerable.Repeat(0.1f, (int)(seconds * Rate)).ToArray(), Rate) { Caption = caption, CaptionOnlyAtStart = onlyAtStart };

    /// <summary>
    /// The larger of the sideways and forward offsets decides. At (3, −4) the sound is more behind
    /// than to the right, so it counts as Behind; at (−4, −3) it is Left.
    /// </summary>
    public static TheoryData<float, float, float, CaptionDirection> Directions => new()
    {
        // Facing +Z: +X is to the right.
        { 0, -5, 0, CaptionDirection.Left },
        { 0, 5, 0, CaptionDirection.Right },
        { 0, 0, -5, CaptionDirection.Behind },
        { 0, 0, 5, CaptionDirection.Ahead },
        { 0, 3, -4, CaptionDirection.Behind },
        { 0, -4, -3, CaptionDirection.Left },
        // Turned to face +X: the same world points are somewhere else from the view.
        { 90, 0, 5, CaptionDirection.Left },
        { 90, 0, -5, CaptionDirection.Right },
        { 90, -5, 0, CaptionDirection.Behind },
        { 90, 5, 0, CaptionDirection.Ahead },
        // Turned right round.
        { 180, -5, 0, CaptionDirection.Right },
        { 180, 0, 5, CaptionDirection.Behind },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_positioned_sound_shows_where_it_is_from_the_listeners_view(float yaw, float x, float z, CaptionDirection expected)
    {
        using var f = new Fixture(yaw);
        // Height does not count: a sound upstairs to the left is to the left.
        f.Positioned(new Vector3(x, 2.5f, z)).PlayOneShot(Clip("[door creaks]"));
        f.Engine.Run(2);

        var line = Assert.Single(f.Captions.Lines);
        Assert.Equal("[door creaks]", line.Caption);
        Assert.Equal(expected, line.Direction);
        Assert.Contains("[door creaks]", line.Text, StringComparison.Ordinal);
        // The text must hold more than the bare caption in every row, so a sound straight ahead
        // carries a mark as well.
        Assert.NotEqual("[door creaks]", line.Text);
    }

    [Fact]
    public void The_drawn_text_marks_the_direction()
    {
        using var f = new Fixture();
        f.Positioned(new Vector3(-6, 0, 0)).PlayOneShot(Clip("[left]"));
        f.Positioned(new Vector3(6, 0, 0)).PlayOneShot(Clip("[right]"));
        f.Positioned(new Vector3(0, 0, -6)).PlayOneShot(Clip("[behind]"));
        f.Engine.Run(2);

        Assert.Equal("← [left]", f.Captions.Find("[left]")!.Text);
        Assert.Equal("[right] →", f.Captions.Find("[right]")!.Text);
        Assert.Equal("↓ [behind] (behind)", f.Captions.Find("[behind]")!.Text);
    }

    /// <summary>
    /// The first sound, at 2 m, lies inside the 2.5 m near range and must not fade at all; the
    /// others lie between there and the 30 m limit, where each step outwards has to lower both Fade
    /// and Opacity. Opacity still never drops below FarOpacity.
    /// </summary>
    [Fact]
    public void A_positioned_sound_fades_with_distance_and_an_inaudible_one_shows_nothing()
    {
        using var f = new Fixture();
        // As many as the list holds: inside the near range, then farther and farther.
        float[] distances = [2f, 6f, 15f, 29f];
        var clips = distances.Select(d => Clip($"[at {d}]")).ToArray();
        for (int i = 0; i < distances.Length; i++) f.Positioned(new Vector3(distances[i], 0, 0)).PlayOneShot(clips[i]);
        f.Engine.Run(2);

        var fades = distances.Select(d => f.Captions.Find($"[at {d}]")).ToArray();
        Assert.All(fades, l => Assert.NotNull(l));
        Assert.Equal(1f, fades[0]!.Fade, 4);
        for (int i = 1; i < fades.Length; i++)
        {
            Assert.True(fades[i]!.Fade < fades[i - 1]!.Fade, $"{distances[i]} m fades {fades[i]!.Fade}, not less than {distances[i - 1]} m");
            Assert.True(fades[i]!.Opacity < fades[i - 1]!.Opacity);
        }
        Assert.True(fades[^1]!.Opacity >= Captions.FarOpacity, "a far sound must still be readable");

        // Far and quiet: too soft to hear, so no caption.
        using var g = new Fixture();
        // The distance is that of the farthest sound above, which did get a line, so only the
        // volume of 0.05 can be what hides this one. A second fixture keeps the earlier lines out
        // of the empty list.
        g.Positioned(new Vector3(29, 0, 0), volume: 0.05f).PlayOneShot(Clip("[whisper]"));
        g.Engine.Run(2);
        Assert.Empty(g.Captions.Lines);
    }

    /// <summary>
    /// With direction the object at (−20, −3) would read as Left and faded. A source without
    /// spatial blend is heard the same everywhere, so its line has no mark and a Fade of 1.
    /// </summary>
    [Fact]
    public void A_one_shot_on_a_flat_source_shows_no_direction_wherever_its_object_stands()
    {
        using var f = new Fixture();
        f.Flat(new Vector3(-20, 0, -3)).PlayOneShot(Clip("[bell rings]"));
        f.Engine.Run(2);

        var line = Assert.Single(f.Captions.Lines);
        Assert.Equal(CaptionDirection.None, line.Direction);
        Assert.Equal("[bell rings]", line.Text);
        Assert.Equal(1f, line.Fade);
    }

    /// <summary>
    /// Each step lasts 0.2 s and the next comes after 0.25 s, so the line has to bridge a short
    /// silence every time instead of vanishing and returning. The walkers are always one clip
    /// apart, which shows that lines are merged by caption and not by clip.
    /// </summary>
    [Fact]
    public void Repeated_sounds_of_one_caption_share_a_line_that_lasts_while_they_play_and_a_hold_after()
    {
        using var f = new Fixture();
        // Four step clips, two walkers, a step every 0.25 s for 3 s.
        var steps = Enumerable.Range(1, 4).Select(i => Clip("[heavy footsteps]", 0.2f, $"step{i}")).ToArray();
        var near = f.Positioned(new Vector3(4, 0, 0));
        var far = f.Positioned(new Vector3(-20, 0, 0));
        for (int n = 0; n < 12; n++)
        {
            near.PlayOneShot(steps[n % 4]);
            far.PlayOneShot(steps[(n + 1) % 4]);
            f.Seconds(0.25);
            var line = Assert.Single(f.Captions.Lines);
            Assert.Equal("[heavy footsteps]", line.Caption);
            // The loudest of them says where they are.
            Assert.Equal(CaptionDirection.Right, line.Direction);
        }

        // The last step ended within the frame or so after the last 0.25 s: the line holds, then goes.
        f.Seconds(Captions.HoldSeconds - 0.3);
        var held = Assert.Single(f.Captions.Lines);
        Assert.False(held.IsSounding);
        Assert.True(held.Opacity > 0);
        f.Seconds(0.4);
        Assert.Empty(f.Captions.Lines);
    }

    /// <summary>
    /// The one-second clip loops ten times, far beyond the hold, so the line must be kept by the
    /// playing voice and not by the clip's length. The hold starts to count only at Stop: still
    /// shown after 0.5 s, gone once HoldSeconds more have passed.
    /// </summary>
    [Fact]
    public void A_long_sound_keeps_its_line_for_as_long_as_it_plays()
    {
        using var f = new Fixture();
        var music = f.Flat(Vector3.Zero);
        music.Clip = Clip("[chase music]", 1f);
        music.Loop = true;
        music.Play();
        f.Seconds(10);
        Assert.True(Assert.Single(f.Captions.Lines).IsSounding);

        music.Stop();
        f.Seconds(0.5);
        Assert.Single(f.Captions.Lines);
        f.Seconds(Captions.HoldSeconds);
        Assert.Empty(f.Captions.Lines);
    }

    /// <summary>
    /// The first wait ends half a second before OnlyAtStartSeconds is up. The second ends 0.1 s
    /// after that time plus the hold, when the line must be gone though the bed plays on.
    /// </summary>
    [Fact]
    public void An_ambience_bed_shows_as_it_starts_and_steps_aside_while_it_loops_on()
    {
        using var f = new Fixture();
        var bed = f.Flat(Vector3.Zero);
        bed.Clip = Clip("[wind, crickets]", 1f, onlyAtStart: true);
        bed.Loop = true;
        bed.Play();
        f.Seconds(Captions.OnlyAtStartSeconds - 0.5);
        Assert.Single(f.Captions.Lines);
        f.Seconds(0.5 + Captions.HoldSeconds + 0.1);
        Assert.Empty(f.Captions.Lines);
        Assert.True(bed.IsPlaying);

        // Started again (the next scene's bed): shown again.
        bed.Play();
        f.Engine.Run(2);
        Assert.Single(f.Captions.Lines);
    }

    [Fact]
    public void The_list_keeps_a_few_lines_newest_last_and_switched_off_shows_none()
    {
        using var f = new Fixture();
        var source = f.Flat(Vector3.Zero);
        // Each sound is over 0.1 s before the next begins, so no two ever play together; the list
        // is filled by lines in their hold, and the newest push out the oldest.
        for (int i = 1; i <= Captions.MaxLines + 2; i++)
        {
            source.PlayOneShot(Clip($"[sound {i}]", 0.1f));
            f.Seconds(0.2);
        }
        Assert.Equal(Captions.MaxLines, f.Captions.Lines.Count);
        Assert.Equal($"[sound {Captions.MaxLines + 2}]", f.Captions.Lines[^1].Caption);
        Assert.Null(f.Captions.Find("[sound 1]"));

        // The player's settings say whether and how big.
        var settings = GameSettings.Of(f.Engine);
        settings.CaptionSize = 1.5f;
        Assert.Equal(Captions.BaseFontSize * 1.5f, f.Captions.FontSize, 3);
        settings.CaptionsOn = false;
        f.Engine.Run(1);
        Assert.Empty(f.Captions.Lines);
        source.PlayOneShot(Clip("[knock]"));
        f.Engine.Run(2);
        Assert.Empty(f.Captions.Lines);
    }

    /// <summary>
    /// Two loops too many compete for the lines through 600 frames, which is ten seconds. Every
    /// sound must get its turn, yet there may be at most ten changes, about one a second.
    /// </summary>
    [Fact]
    public void More_sounds_than_lines_take_turns_a_line_at_a_time_never_swapping_every_frame()
    {
        using var f = new Fixture();
        int sounds = Captions.MaxLines + 2;
        for (int i = 0; i < sounds; i++)
        {
            var source = f.Flat(Vector3.Zero);
            source.Clip = Clip($"[hum {i}]", 1f);
            source.Loop = true;
            source.Play();
        }
        var seen = new HashSet<string>();
        string? before = null;
        int changes = 0;
        double lastChange = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            f.Engine.RunFrame(TestEngine.Frame);
            Assert.Equal(Captions.MaxLines, f.Captions.Lines.Count);
            // The captions are joined in order, so a mere reshuffling of the same lines counts as
            // a change too.
            string now = string.Join("|", f.Captions.Lines.Select(l => l.Caption));
            foreach (var l in f.Captions.Lines) seen.Add(l.Caption);
            if (before is not null && now != before)
            {
                double t = f.Engine.Clock.UnscaledNow;
                // The 0.05 s of slack, three frames, allows for changes falling on frame edges.
                // The first change is measured from time 0, as lastChange starts there.
                Assert.True(t - lastChange >= Captions.LeastShownSeconds - 0.05, $"lines swapped again {t - lastChange:0.00} s after the last swap");
                lastChange = t;
                changes++;
            }
            before = now;
        }
        Assert.Equal(sounds, seen.Count);
        Assert.InRange(changes, 1, 10);
    }

    /// <summary>
    /// The scene mixes everything the list has to weigh: a positioned one-shot, a bed shown only at
    /// its start and more hums than there are lines. Only Captions.Advance is called afterwards,
    /// not the engine, so the voices stay as they are and the 0.3 s step, ten frames old, goes on
    /// counting as playing.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_captions_allocates_nothing()
    {
        using var f = new Fixture();
        var walker = f.Positioned(new Vector3(-4, 0, 2));
        var bed = f.Flat(Vector3.Zero);
        bed.Clip = Clip("[wind]", 2f, onlyAtStart: true);
        bed.Loop = true;
        bed.Play();
        for (int i = 0; i < Captions.MaxLines + 3; i++)
        {
            var s = f.Flat(Vector3.Zero);
            s.Clip = Clip($"[hum {i}]", 1f);
            s.Loop = true;
            s.Play();
        }
        var step = Clip("[steps]", 0.3f);
        walker.PlayOneShot(step);
        f.Engine.Run(10);
        // Fetched once here, so that the lookup of the instance is no part of the count.
        var captions = f.Captions;
        // A first pass through every path (the turns come round once a second) keeps first-use costs out of the count.
        for (int i = 0; i < 200; i++) captions.Advance(1 / 60f);
        // The counter covers this thread alone, so tests running side by side do not disturb it.
        // The 200 rounds measured make over three seconds, enough for the lines to change turns
        // along the way.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) captions.Advance(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_clip_without_a_caption_shows_nothing()
    {
        using var f = new Fixture();
        // A flat source is used so that distance cannot be the reason for the empty list.
        f.Flat(Vector3.Zero).PlayOneShot(new AudioClip("hum", new float[Rate], Rate));
        f.Engine.Run(2);
        Assert.Empty(f.Captions.Lines);
    }
}
