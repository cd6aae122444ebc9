/*
 * Checks that the intro's timed sounds start in the very frame that reaches their time, using rows
 * on either side of each limit and exact frame stepping.
 */
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class IntroSoundLimitTests
{
    public static TheoryData<string, string, float, bool> Rows => LimitTable.Of(
        ("t3", new LimitTable<bool>().AtLeast(2f, true, false, ExactFrames.Frame)),
        ("t1", new LimitTable<bool>().AtLeast(3.5f, true, false, ExactFrames.Frame)));

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_transition_sound_starts_in_the_frame_that_reaches_its_time(string clip, string side, float seconds, bool played)
    {
        _ = side;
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
        ExactFrames.Run(engine, 1);
        // The time is counted from after the first frame, in which the manager starts up.
        ExactFrames.RunTo(engine, engine.Clock.Now + (double)seconds);

        // Looks through every start since time zero, so it shows whether the clip has begun by
        // now, not whether it is still playing.
        Assert.Equal(played, AudioMixer.Of(engine).StartsSince(0).Any(s => s.ClipName == clip));
    }
}
