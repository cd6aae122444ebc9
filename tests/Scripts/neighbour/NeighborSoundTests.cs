/*
 * Checks which sounds the neighbour starts and on which frame: footsteps in pairs, the breath of a
 * new chase and the chase music. The Fixture places one neighbour at the origin and a player at a
 * chosen distance. Tests then move the player, set the speed or call Init, run the clock and
 * compare the starts the mixer recorded. Those counts run from the beginning of the test, so a
 * later check includes the earlier starts.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class NeighborSoundTests
{
    /// <summary>
    /// Used together with its negation, which gives two points 100 m either side of the neighbour.
    /// </summary>
    private static readonly Vector3 Patrol = new(100, 0, 0);

    private sealed class Fixture : EngineFixture
    {
        public readonly SceneObject Player;
        public readonly Neighbor Neighbor;
        public readonly AudioManager Sound;

        public Fixture(Vector3 playerAt)
        {
            Player = NeighbourRig.Player(playerAt);
            Neighbor = NeighbourRig.Neighbour("Neighbor", Vector3.Zero, Player, NeighbourRig.Point("home", NeighbourRig.FarAway), Patrol, -Patrol);
            Sound = NeighbourRig.Sound();
            SceneParts.GroundChecker();
        }

        /// <summary>
        /// Added only by the footstep tests, and the moment matters, because stepping begins from
        /// then on. The clip names are what Starts looks for.
        /// </summary>
        public NeighborFootStep Feet()
        {
            var source = Neighbor.SceneObject.Add<AudioSource>();
            return Neighbor.SceneObject.Add<NeighborFootStep>(s =>
            {
                s.audioSource = source;
                s.foot1 = Silence.Clip("foot1", 0.2f);
                s.foot2 = Silence.Clip("foot2", 0.2f);
            });
        }

        public List<ClipStart> Starts(params string[] clips) =>
            AudioMixer.Of(Engine).StartsSince(0).Where(s => clips.Contains(s.ClipName)).ToList();

        /// <summary>
        /// The manager's one source, so with two neighbours both chases act on it.
        /// </summary>
        public AudioSource Music => Sound.audioSource;
    }

    [Theory]
    [InlineData(Neighbor.WALK_SPEED, 60)] // a pair a second at 1/60 s a frame
    [InlineData(Neighbor.RUN_SPEED, 24)] // and every 0.4 s running
    public void Footsteps_come_in_pairs_by_the_speed_asked_for_the_next_pair_a_frame_after(float speed, int gapFrames)
    {
        using var f = new Fixture(new Vector3(0, 0, 500));
        f.Engine.RunFrame(TestEngine.Frame);
        // Patrolling toward a far point: nothing in the rules touches the speed, and the neighbour never moves.
        f.Neighbor.speed = speed;
        // The feet come after the speed is set, so the very first gap is already the one under
        // test.
        f.Feet();
        f.Engine.RunTo(3.5);

        var steps = f.Starts("foot1", "foot2");
        // Walking, the steps fall 0, 60, 61, 121, 122, 182 and 183 frames after the first, which
        // makes seven within the 3.5 s.
        Assert.True(steps.Count >= 6, $"{steps.Count} steps");
        for (int i = 0; i < steps.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "foot1" : "foot2", steps[i].ClipName);
            Assert.True(steps[i].OneShot);
            // An odd index is the second foot, a full gap after the first. An even one opens the
            // next pair a single frame later.
            if (i > 0) Assert.Equal(i % 2 == 1 ? gapFrames : 1, steps[i].Frame - steps[i - 1].Frame);
        }
    }

    [Fact]
    public void A_stopped_neighbour_finishes_the_pair_under_way_and_then_is_silent()
    {
        using var f = new Fixture(new Vector3(0, 0, 500));
        f.Feet();
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.Single(f.Starts("foot1"));

        // Stopped between the two feet: the second is still due, but no new pair may begin.
        f.Neighbor.speed = Neighbor.STOP;
        // Long enough for several more pairs at walking pace, had the neighbour gone on stepping.
        f.Engine.RunTo(4);
        Assert.Single(f.Starts("foot1"));
        Assert.Single(f.Starts("foot2"));
    }

    [Fact]
    public void A_chase_breathes_at_once_starts_the_music_0_5_s_later_and_the_return_to_patrol_stops_it()
    {
        using var f = new Fixture(new Vector3(0, 0, 50));
        // After the neighbour's own re-arming of its chase sounds, 0.5 s after its start.
        f.Engine.RunTo(1);
        Assert.Empty(f.Starts("breath", "chase"));

        f.Player.Transform.Position = new Vector3(0, 0, 5);
        f.Engine.RunFrame(TestEngine.Frame); // noticed
        f.Engine.RunFrame(TestEngine.Frame); // the chase begins
        double began = f.Engine.Clock.Now;
        Assert.Single(f.Starts("breath"));
        Assert.False(f.Music.IsPlaying);

        // The music must be silent up to half a second after the chase began and playing from then
        // on.
        f.Engine.ChangesAt(began + 0.5, () => f.Music.IsPlaying, false, true);
        Assert.Same(f.Sound.chaseSound, f.Music.Clip);
        Assert.True(f.Music.Loop);
        Assert.Single(f.Starts("chase"));

        // A restart's Init while the music runs: the next patrol step stops it.
        f.Engine.RunTo(began + 2);
        // The player is moved out of notice first, otherwise the neighbour would take up the chase
        // again after Init.
        f.Player.Transform.Position = new Vector3(0, 0, 500);
        f.Neighbor.Init();
        Assert.True(f.Music.IsPlaying);
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.False(f.Music.IsPlaying);
        Assert.Null(f.Music.Clip);
        Assert.False(f.Music.Loop);
        // Going back to patrol adds no breath; the one counted is from the start of the chase.
        Assert.Single(f.Starts("breath"));
    }

    [Fact]
    public void The_follow_up_call_0_5_s_after_the_start_re_arms_a_running_chase_so_it_breathes_and_starts_the_music_again()
    {
        using var f = new Fixture(new Vector3(0, 0, 5));
        f.Engine.RunTo(0.4);
        Assert.Single(f.Starts("breath"));
        // The chase began in the first frames, so its music, due 0.5 s later, is still pending at
        // 0.4 s.
        Assert.Empty(f.Starts("chase"));

        f.Engine.RunTo(0.6); // GetNavMesh at 0.5 s, then the next chase frame
        Assert.Equal(2, f.Starts("breath").Count);
        f.Engine.RunTo(1.1);
        // One start comes from the first chase at about 0.5 s and one from the re-armed chase
        // about 0.5 s after that.
        Assert.Equal(2, f.Starts("chase").Count);
        Assert.True(f.Music.IsPlaying);
    }

    [Fact]
    public void Both_neighbours_share_the_music_the_second_chase_restarts_it_and_the_first_return_stops_it()
    {
        using var f = new Fixture(new Vector3(0, 0, 50));
        // Stands 100 m from the first neighbour, so a player at z = 5 is near only the first and
        // one at z = 95 near only the second.
        var second = NeighbourRig.Neighbour("Neighbor2", new Vector3(0, 0, 100), f.Player, NeighbourRig.Point("home2", NeighbourRig.FarAway), Patrol, -Patrol);
        f.Engine.RunTo(1);
        f.Player.Transform.Position = new Vector3(0, 0, 5);
        f.Engine.RunTo(2);
        Assert.Single(f.Starts("chase"));

        f.Player.Transform.Position = new Vector3(0, 0, 95);
        f.Engine.RunTo(3);
        Assert.Equal(2, f.Starts("chase").Count);
        // One breath for each neighbour's chase.
        Assert.Equal(2, f.Starts("breath").Count);

        // The first neighbour gives up (the player is far from it); the second still chases.
        f.Neighbor.Init();
        // Only the first neighbour was reset. Its patrol step stops the shared source although the
        // second is still in its chase.
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.Equal(Neighbor.modes.FOLLOW, second.neighborMOD);
        Assert.False(f.Music.IsPlaying);
    }
}
