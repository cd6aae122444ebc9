using System.Numerics;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The chase's edge on the screen: up only while a neighbour chases, and a slow beat, never a flash.</summary>
public class ChaseCueTests
{
    private static readonly Vector3 Patrol = new(0, 0, 400);

    private sealed class Fixture : EngineFixture
    {
        public readonly SceneObject Player;
        public readonly Neighbor Neighbor;
        public readonly ChaseCue Cue;

        public Fixture()
        {
            Player = NeighbourRig.Player(new Vector3(0, 0, 500));
            Neighbor = NeighbourRig.Neighbour("Neighbor", Vector3.Zero, Player, NeighbourRig.Point("home", NeighbourRig.FarAway), Patrol, -Patrol);
            NeighbourRig.Sound();
            SceneParts.GroundChecker();
            Cue = ChaseEdge.Build(new SceneObject("Canvas"));
        }

        /// <summary>Runs for that long and returns the edge's opacity and whether a neighbour chased, frame by frame.</summary>
        public List<(double Time, float Opacity, bool Chase)> Watch(double seconds)
        {
            var frames = new List<(double, float, bool)>();
            double end = Engine.Clock.Now + seconds;
            while (Engine.Clock.Now + 1e-9 < end)
            {
                Engine.RunFrame(TestEngine.Frame);
                frames.Add((Engine.Clock.Now, Cue.Opacity, Neighbor.neighborMOD == Neighbor.modes.FOLLOW));
            }
            return frames;
        }
    }

    /// <summary>Peaks of the opacity (a rise followed by a fall) per second over the frames.</summary>
    private static double PeaksPerSecond(List<(double Time, float Opacity, bool Chase)> frames)
    {
        int peaks = 0;
        for (int i = 1; i < frames.Count - 1; i++)
            if (frames[i].Opacity > frames[i - 1].Opacity && frames[i].Opacity >= frames[i + 1].Opacity) peaks++;
        return peaks / (frames[^1].Time - frames[0].Time);
    }

    [Fact]
    public void The_edge_is_off_without_a_chase_beats_under_three_times_a_second_in_one_and_goes_when_it_ends()
    {
        using var f = new Fixture();
        var calm = f.Watch(2);
        Assert.All(calm, x => Assert.False(x.Chase));
        Assert.All(calm, x => Assert.Equal(0f, x.Opacity));

        // Near enough to be noticed: the rules start the chase.
        f.Player.Transform.Position = new Vector3(0, 0, 5);
        var chase = f.Watch(6);
        Assert.All(chase, x => Assert.True(x.Chase, $"no chase at {x.Time:0.00} s"));
        var up = chase.Where(x => x.Time > chase[0].Time + ChaseCue.RiseSeconds).ToList();
        Assert.All(up, x => Assert.InRange(x.Opacity, ChaseCue.LowOpacity - 1e-3f, ChaseCue.HighOpacity + 1e-3f));
        double rate = PeaksPerSecond(up);
        Assert.InRange(rate, 0.5, 3.0);
        Assert.InRange(rate, ChaseCue.PulseHz * 0.8, ChaseCue.PulseHz * 1.2);
        // A beat, not a flicker: from one frame to the next it moves by a small step.
        for (int i = 1; i < up.Count; i++) Assert.True(MathF.Abs(up[i].Opacity - up[i - 1].Opacity) < 0.1f);

        // Given up (the restart's reset): the edge fades out and stays out.
        f.Player.Transform.Position = new Vector3(0, 0, 500);
        f.Neighbor.Init();
        var after = f.Watch(3);
        Assert.All(after, x => Assert.False(x.Chase));
        Assert.All(after.Where(x => x.Time > after[0].Time + ChaseCue.FallSeconds + 0.05), x => Assert.Equal(0f, x.Opacity));
        Assert.True(after[0].Opacity > 0f, "the edge went out at once instead of fading");
    }

    [Fact]
    public void Any_of_two_neighbours_chasing_brings_the_edge_up()
    {
        using var f = new Fixture();
        var second = NeighbourRig.Neighbour("Neighbor2", new Vector3(0, 0, 496), f.Player, NeighbourRig.Point("home2", NeighbourRig.FarAway), Patrol, -Patrol);
        var frames = f.Watch(1.5);
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.modes.FOLLOW, second.neighborMOD);
        Assert.True(frames[^1].Opacity > 0f);
        Assert.True(f.Cue.Level > 0.99f);
    }
}
