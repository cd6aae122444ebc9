using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// Every distance and time limit of the neighbour's rules, a hair inside, at and a hair outside. The player
/// stands on the x axis and the neighbour at the origin, so each distance is exact in single precision.
/// </summary>
public class NeighborLimitTests
{
    public enum Chase { Chased, Caught, GivenUp }

    public enum Hide { Cupboard, Bed }

    private sealed class Fixture : EngineFixture
    {
        public readonly SceneObject Player;
        public readonly SceneObject Home;
        public readonly FpsRaycast Fps;
        public readonly Neighbor Neighbor;
        public readonly SceneObject WaitPoint;
        public readonly Cupboard Cupboard;
        public readonly Bed Bed;

        public Fixture(Vector3? homeAt = null, params Vector3[] patrol)
        {
            Player = NeighbourRig.Player(new Vector3(5, 0, 0));
            Fps = Player.Get<FpsRaycast>()!;
            Home = NeighbourRig.Point("home", homeAt ?? NeighbourRig.FarAway);
            Neighbor = NeighbourRig.Neighbour("Neighbor", Vector3.Zero, Player, Home,
                patrol.Length > 0 ? patrol : [new Vector3(100, 0, 0), new Vector3(-100, 0, 0)]);
            NeighbourRig.Sound();
            SceneParts.GroundChecker();
            // In place before the neighbour starts, which is when it gathers the hiding places.
            WaitPoint = NeighbourRig.Point("wait", new Vector3(3, 0, 3));
            Cupboard = SceneParts.Cupboard("cupboard", new Vector3(0, 0, 40), WaitPoint.Transform);
            Bed = SceneParts.Bed(Player, WaitPoint.Transform);
        }

        // The bed's hiding spot goes with the player, so a hiding flag set by hand moves nobody.
        public void PlayerAt(float x)
        {
            Player.Transform.Position = new Vector3(x, 0, 0);
            Bed.playerEscapeZone.Position = Player.Transform.Position;
        }

        public void Frames(int n) => ExactFrames.Run(Engine, n);

        /// <summary>Noticed at 5 m in the first frame; the chase is on from the second.</summary>
        public void StartChase()
        {
            Frames(2);
            Assert.Equal(Neighbor.modes.FOLLOW, Neighbor.neighborMOD);
            Assert.Equal(Neighbor.RUN_SPEED, Neighbor.speed);
        }

        public void HideIn(Hide where)
        {
            if (where == Hide.Cupboard)
            {
                Cupboard.safe = true;
                Fps.playerInside = true;
            }
            else
            {
                Bed.hide = true;
                Fps.playerBedHide = true;
            }
        }
    }

    public static TheoryData<Hide, string, float, Chase> HidingRows => LimitTable.Of(
        (Hide.Cupboard, new LimitTable<Chase>().Below(4f, Chase.Caught, Chase.Chased).Above(10f, Chase.GivenUp, Chase.Chased)),
        (Hide.Bed, new LimitTable<Chase>().Below(9f, Chase.Caught, Chase.Chased).Above(11f, Chase.GivenUp, Chase.Chased)));

    [Theory]
    [MemberData(nameof(HidingRows))]
    public void A_hidden_player_is_caught_closer_than_the_catch_distance_and_given_up_beyond_the_give_up_distance(
        Hide where, string side, float distance, Chase expected)
    {
        _ = side;
        using var f = new Fixture();
        f.StartChase();
        f.HideIn(where);
        f.PlayerAt(distance);
        f.Frames(2);

        var n = f.Neighbor;
        Assert.Equal(expected == Chase.GivenUp ? Neighbor.modes.IDLE : Neighbor.modes.FOLLOW, n.neighborMOD);
        bool caught = expected == Chase.Caught;
        Assert.Equal(caught && where == Hide.Cupboard, n.CupboardCatch);
        Assert.Equal(caught && where == Hide.Cupboard, n.cathed);
        Assert.Equal(caught && where == Hide.Bed, n.bedCathed);
        Assert.Equal(caught && where == Hide.Bed, n.IsScheduled("CatchAnim2"));
        Assert.False(n.endGame);
        if (expected == Chase.Chased)
        {
            Assert.Equal(Neighbor.RUN_SPEED, n.speed);
            Assert.Equal(f.Player.Transform.Position, n.Agent().Destination);
        }
        else
        {
            Assert.Equal(Neighbor.WALK_SPEED, n.speed);
        }
        if (caught) Assert.Equal(f.WaitPoint.Transform.Position, n.Agent().Destination);
    }

    public static LimitTable<Chase> HomeRows => new LimitTable<Chase>().Below(23f, Chase.GivenUp, Chase.Chased);

    [Theory]
    [MemberData(nameof(HomeRows))]
    public void The_chase_stops_at_once_when_the_player_is_closer_to_home_than_23_m(string side, float homeDistance, Chase expected)
    {
        _ = side;
        using var f = new Fixture(homeAt: new Vector3(5, 0, homeDistance));
        f.Frames(1);

        bool home = expected == Chase.GivenUp;
        Assert.Equal(home ? Neighbor.modes.IDLE : Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        Assert.Equal(home ? Neighbor.STOP : Neighbor.WALK_SPEED, f.Neighbor.speed);
        Assert.Equal(home, f.Neighbor.IsScheduled("STOPFOLLOW"));
    }

    public static LimitTable<Chase> FarRows => new LimitTable<Chase>().Above(30f, Chase.GivenUp, Chase.Chased);

    [Theory]
    [MemberData(nameof(FarRows))]
    public void Only_a_player_more_than_30_m_away_counts_toward_giving_up(string side, float distance, Chase expected)
    {
        _ = side;
        using var f = new Fixture();
        f.StartChase();
        f.PlayerAt(distance);
        f.Frames(ExactFrames.Count(8));

        Assert.Equal(expected == Chase.GivenUp ? Neighbor.modes.IDLE : Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
    }

    public static LimitTable<Chase> FarTimeRows => new LimitTable<Chase>().Above(7f, Chase.GivenUp, Chase.Chased, ExactFrames.Frame);

    [Theory]
    [MemberData(nameof(FarTimeRows))]
    public void Beyond_30_m_the_chase_ends_once_more_than_7_s_have_been_counted(string side, float seconds, Chase expected)
    {
        _ = side;
        using var f = new Fixture();
        f.StartChase();
        f.PlayerAt(40);
        // The follow step reads the distance of the frame before, so the first frame out there counts nothing.
        f.Frames(1 + ExactFrames.Count(seconds));

        Assert.Equal(expected == Chase.GivenUp ? Neighbor.modes.IDLE : Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
    }

    public static LimitTable<bool> ArrivalRows => new LimitTable<bool>().Below(2f, true, false);

    [Theory]
    [MemberData(nameof(ArrivalRows))]
    public void A_patrolling_neighbour_stops_for_its_pause_closer_than_2_m_to_its_point(string side, float distance, bool arrived)
    {
        _ = side;
        // Both points at the distance, so whichever is drawn is the one to reach.
        using var f = new Fixture(null, new Vector3(distance, 0, 0), new Vector3(-distance, 0, 0));
        f.PlayerAt(500);
        f.Frames(1);

        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(arrived ? Neighbor.STOP : Neighbor.WALK_SPEED, f.Neighbor.speed);
        var target = f.Neighbor.Agent().Destination;
        f.Frames(ExactFrames.Count(3) + 1);
        Assert.Equal(arrived, f.Neighbor.Agent().Destination != target);
    }

    public enum Step { Attack, StopFollow, BedCatchAnimation, CatchOpener, CamerasCollected, ChaseMusic, NextPatrolPoint }

    // Each step's delay from the frame that asks for it; a step is due in the frame that reaches its time.
    public static TheoryData<Step, string, float, bool> StepRows => LimitTable.Of(
        (Step.Attack, Due(0.1f)),
        (Step.StopFollow, Due(2f)),
        (Step.BedCatchAnimation, Due(3.54f)),
        (Step.CatchOpener, Due(4f)),
        (Step.CamerasCollected, Due(0.5f)),
        (Step.ChaseMusic, Due(0.5f)),
        (Step.NextPatrolPoint, Due(3f)));

    private static LimitTable<bool> Due(float delay) => new LimitTable<bool>().AtLeast(delay, true, false, ExactFrames.Frame);

    [Theory]
    [MemberData(nameof(StepRows))]
    public void Each_timed_step_comes_in_the_frame_that_reaches_its_delay_and_not_a_frame_before(
        Step step, string side, float delay, bool done)
    {
        _ = side;
        using var f = new Fixture();
        var n = f.Neighbor;
        Func<bool> happened;
        double? asked = null;
        switch (step)
        {
            case Step.Attack:
                f.PlayerAt(2);
                f.Frames(1);
                Assert.True(n.endGame);
                happened = () => n.Anim().IsTriggerSet("attack");
                break;
            case Step.StopFollow:
                f.Home.Transform.Position = new Vector3(5, 0, 10);
                f.Frames(1);
                Assert.Equal(Neighbor.STOP, n.speed);
                happened = () => n.speed == Neighbor.WALK_SPEED;
                break;
            case Step.BedCatchAnimation:
                f.StartChase();
                f.HideIn(Hide.Bed);
                f.Frames(1);
                Assert.True(n.bedCathed);
                happened = () => n.Anim().IsTriggerSet("catch2");
                break;
            case Step.CatchOpener:
                f.PlayerAt(500);
                f.Frames(1);
                n.Init();
                n.cathed = true;
                happened = () => !n.cathed;
                break;
            case Step.CamerasCollected:
                f.PlayerAt(500);
                // Asked for in its start, in the first frame; a camera placed after that is seen once collected.
                f.Frames(1);
                asked = f.Engine.Clock.Now;
                var cam = new SceneObject("camera").Add<SecretCam>();
                f.Frames(1); // the camera starts, blind
                cam.SeePlayer = true;
                // The alert is read by the frame step, the frame after the collection.
                happened = () =>
                {
                    f.Frames(1);
                    return n.neighborMOD == Neighbor.modes.FOLLOW;
                };
                break;
            case Step.ChaseMusic:
                f.PlayerAt(500);
                f.Frames(ExactFrames.Count(1));
                f.PlayerAt(5);
                f.Frames(2); // noticed, then the chase and its sounds begin
                happened = () => AudioManager.Instance!.audioSource.IsPlaying;
                break;
            case Step.NextPatrolPoint:
            default:
                f.PlayerAt(500);
                f.Frames(1);
                var first = n.Agent().Destination;
                n.Transform.Position = first;
                f.Frames(1);
                Assert.Equal(Neighbor.STOP, n.speed);
                // Drawn when the pause ends, and set as the destination by the patrol step a frame later.
                happened = () => n.speed != Neighbor.STOP;
                break;
        }
        // Asked for in the frame just run, unless the case said when.
        ExactFrames.RunTo(f.Engine, (asked ?? f.Engine.Clock.Now) + delay);
        Assert.Equal(done, happened());
    }

    // A ray's length is strict, as the engine's queries are: ground exactly 4 m down is out of reach.
    public static LimitTable<bool> GroundRayRows => new LimitTable<bool>().Below(4f, true, false);

    [Theory]
    [MemberData(nameof(GroundRayRows))]
    public void The_ground_checker_sees_the_ground_closer_than_4_m_below_it(string side, float depth, bool hits)
    {
        _ = side;
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var floor = new SceneObject("Floor") { Tag = "floor" };
        floor.Add<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        // The floor's top at y = 0.5.
        var checker = NeighbourRig.Point("checker", new Vector3(0, 0.5f + depth, 0)).Add<GroundCheckerRay>();
        engine.RunFrame(TestEngine.Frame);

        Assert.Equal(hits ? floor.Get<BoxCollider>() : null, checker.hit.Collider);
        if (hits) Assert.Equal(depth, checker.hit.Distance, 4);
    }
}
