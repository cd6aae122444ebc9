/*
 * Checks the rhythm of the neighbour's footsteps against its speed, by setting a speed and
 * counting the frames between the first two steps.
 */
using System.Numerics;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class NeighborSoundTests
{
    public enum Pace { Silent, Walking, Running }

    // Walking steps above 0 and below 3, running steps above 5, none in between.
    public static LimitTable<Pace> PaceRows => new LimitTable<Pace>()
        .Above(0f, Pace.Walking, Pace.Silent)
        .Below(3f, Pace.Walking, Pace.Silent)
        .Above(5f, Pace.Running, Pace.Silent);

    [Theory]
    [MemberData(nameof(PaceRows))]
    public void The_pace_of_the_footsteps_follows_the_speed_band(string side, float speed, Pace pace)
    {
        _ = side;
        using var f = new Fixture(new Vector3(0, 0, 500));
        f.Engine.RunFrame(TestEngine.Frame);
        f.Neighbor.speed = speed;
        f.Feet();
        // Long enough for two steps at the slower pace: 60 frames are 1 s, and the running 24 are
        // 0.4 s.
        f.Engine.RunTo(f.Engine.Clock.Now + 1.5);

        var steps = f.Starts("foot1", "foot2");
        if (pace == Pace.Silent)
        {
            Assert.Empty(steps);
            return;
        }
        Assert.True(steps.Count >= 2, $"{steps.Count} steps");
        Assert.Equal(pace == Pace.Walking ? 60 : 24, steps[1].Frame - steps[0].Frame);
        // The speed set by hand must have lasted through the run, or the rhythm would belong to
        // another speed.
        Assert.Equal(speed, f.Neighbor.speed);
    }
}
