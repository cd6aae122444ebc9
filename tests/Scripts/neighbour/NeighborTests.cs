/*
 * Drives one Neighbor through a simulated scene and checks when it notices, chases, catches, gives
 * up, patrols and resets. Tests built on Fixture move the player or set hiding flags by hand, step
 * the engine by frames or to a clock time, then read the neighbour's mode, speed, flags and agent
 * destination. Scripts react to such a change only when a later frame runs, so the number of
 * frames stepped before an assertion is part of what is tested. The floor test and the
 * bare-neighbour lint test create their own engine instead, because they need control over which
 * scene parts exist.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class NeighborTests
{
    /// <summary>
    /// The default patrol points lie 100 m either side of the neighbour's start at the origin, so
    /// it does not begin on one. Either may be drawn, so a test that checks a return to patrol must
    /// accept both.
    /// </summary>
    private static readonly Vector3 PatrolA = new(100, 0, 0);
    private static readonly Vector3 PatrolB = new(-100, 0, 0);

    private sealed class Fixture : EngineFixture
    {
        public readonly SceneObject Player;
        public readonly SceneObject Home;
        public readonly FpsRaycast Fps;
        public readonly Neighbor Neighbor;

        /// <summary>
        /// The player is built first because Fps is read from it, and the neighbour takes both
        /// player and home. Without homeAt the home point goes to NeighbourRig.FarAway, which keeps
        /// the home rule out of tests that are not about it.
        /// </summary>
        public Fixture(Vector3 playerAt, Vector3? homeAt = null, params Vector3[] patrol)
        {
            Player = NeighbourRig.Player(playerAt);
            Fps = Player.Get<FpsRaycast>()!;
            Home = NeighbourRig.Point("home", homeAt ?? NeighbourRig.FarAway);
            Neighbor = NeighbourRig.Neighbour("Neighbor", Vector3.Zero, Player, Home, patrol.Length > 0 ? patrol : [PatrolA, PatrolB]);
            NeighbourRig.Sound();
            SceneParts.GroundChecker();
        }

        public void Frame() => Engine.RunFrame(TestEngine.Frame);

        public void Frames(int n) => Engine.Run(n);

        /// <summary>
        /// Places the player outright on the x axis, so x is also the distance from the origin,
        /// where the neighbour starts. Nothing reacts until a frame is run.
        /// </summary>
        public void PlayerAt(float x) => Player.Transform.Position = new Vector3(x, 0, 0);

        public double Now => Engine.Clock.Now;
    }

    /// <summary>
    /// Outcomes in order of falling distance. Caught includes being chased: a catch leaves the mode
    /// at FOLLOW, so the test treats everything but Unseen as following.
    /// </summary>
    public enum Seen { Unseen, Chased, Caught }

    // Both strictly below: noticed under 10 m, and under 2.7 m noticed and caught in one frame.
    public static LimitTable<Seen> NoticeAndCatchRows => new LimitTable<Seen>()
        .Below(10f, Seen.Chased, Seen.Unseen)
        .Below(2.7f, Seen.Caught, Seen.Chased);

    [Theory]
    [MemberData(nameof(NoticeAndCatchRows))]
    public void Notice_below_10_m_and_catch_in_the_open_below_2_7_m(string side, float distance, Seen seen)
    {
        // The side only labels the row in the test's name; the discard marks it as deliberately
        // unread.
        _ = side;
        bool follows = seen != Seen.Unseen, caught = seen == Seen.Caught;
        using var f = new Fixture(new Vector3(distance, 0, 0));
        f.Frame();

        Assert.Equal(follows ? Neighbor.modes.FOLLOW : Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(caught, f.Neighbor.cathed);
        Assert.Equal(caught, f.Neighbor.endGame);
        if (!caught) return;

        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
        // Five frames have now run, about 0.083 s at 60 a second, so the attack trigger must still
        // be unset. One frame past 0.1 s it must be set.
        f.Frames(4);
        Assert.False(f.Neighbor.Anim().IsTriggerSet("attack"));
        f.Engine.RunTo(0.1 + 1.0 / 60);
        Assert.True(f.Neighbor.Anim().IsTriggerSet("attack"));
        // Caught, it stops chasing: the follow step no longer moves its destination or its speed.
        var destination = f.Neighbor.Agent().Destination;
        // The player moves from the caught distance to 2 m, so a follow step that still ran would
        // change the destination and fail the check below.
        f.PlayerAt(2);
        f.Frames(3);
        Assert.Equal(destination, f.Neighbor.Agent().Destination);
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
    }

    [Fact]
    public void A_chase_runs_to_the_player()
    {
        using var f = new Fixture(new Vector3(5, 0, 0));
        // The first frame notices the player and the second lets the follow step write speed and
        // destination.
        f.Frames(2);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.speed);
        Assert.Equal(f.Player.Transform.Position, f.Neighbor.Agent().Destination);
        // The speed reaches the agent and the animator later than the neighbour's own field, so
        // these two are read after one more frame.
        f.Frame();
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.Agent().Speed);
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.Anim().GetFloat("speed"));
    }

    [Theory]
    // A player in a cupboard is chased between 4 and 10 m, caught below 4 m, given up beyond 10 m.
    [InlineData("cupboard", 7f, Neighbor.modes.FOLLOW, false, false)]
    [InlineData("cupboard", 3.5f, Neighbor.modes.FOLLOW, true, false)]
    [InlineData("cupboard", 10.5f, Neighbor.modes.IDLE, false, false)]
    // Under a bed: caught below 9 m, chased between 9 and 11 m, given up beyond 11 m; never caught in the open.
    [InlineData("bed", 2f, Neighbor.modes.FOLLOW, false, true)]
    [InlineData("bed", 8f, Neighbor.modes.FOLLOW, false, true)]
    [InlineData("bed", 10f, Neighbor.modes.FOLLOW, false, false)]
    [InlineData("bed", 11.5f, Neighbor.modes.IDLE, false, false)]
    public void A_hidden_player_is_pulled_out_chased_or_given_up_by_distance(string hide, float distance,
        Neighbor.modes mode, bool cupboardCatch, bool bedCatch)
    {
        // The player starts in the open at 5 m, inside the 10 m notice distance and outside the
        // 2.7 m catch distance. The chase must already be running before the player hides, since a
        // player who is hidden from the start is not noticed by distance.
        using var f = new Fixture(new Vector3(5, 0, 0));
        var waitPoint = NeighbourRig.Point("wait", new Vector3(3, 0, 3));
        var cupboard = SceneParts.Cupboard("cupboard", new Vector3(0, 0, 40), waitPoint.Transform);
        // A second cupboard that stays without its safe flag and leads to the home point. A catch
        // that picked the wrong cupboard would send the agent there and fail the waitPoint check.
        var empty = SceneParts.Cupboard("other cupboard", new Vector3(0, 0, -40), f.Home.Transform);
        var bed = SceneParts.Bed(f.Player, waitPoint.Transform);
        f.Frame();
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);

        // Hiding takes two flags, one on the hiding place and one on the player's ray. They are
        // set only after the first frame, because the ray clears its own flag as it starts.
        if (hide == "cupboard")
        {
            cupboard.safe = true;
            f.Fps.playerInside = true;
        }
        else
        {
            bed.hide = true;
            f.Fps.playerBedHide = true;
        }
        f.PlayerAt(distance);
        bed.playerEscapeZone.Position = f.Player.Transform.Position; // already under it
        // Marks the log here so that the check below sees only what was written after the player
        // hid.
        long logMark = f.Engine.Log.Sequence;
        f.Frames(2);

        // In the bed row at 8 m, for example, the mode stays FOLLOW and bedCathed is set, while
        // cathed and CupboardCatch stay false because they belong to the cupboard. endGame stays
        // false in every row, as it goes with a catch in the open.
        Assert.Equal(mode, f.Neighbor.neighborMOD);
        Assert.False(f.Neighbor.endGame);
        Assert.Equal(cupboardCatch, f.Neighbor.CupboardCatch);
        Assert.Equal(cupboardCatch, f.Neighbor.cathed);
        Assert.Equal(bedCatch, f.Neighbor.bedCathed);
        Assert.Equal(cupboardCatch, f.Engine.Log.WrittenSince(logMark, "BEN DOĞRU NOKTAYA YÜRÜYORUM"));
        if (mode == Neighbor.modes.IDLE) Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);
        // Either kind of catch walks to the hiding place's wait point instead of running at the
        // player, so speed and destination both differ from a plain chase.
        if (cupboardCatch || bedCatch)
        {
            Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);
            Assert.Equal(waitPoint.Transform.Position, f.Neighbor.Agent().Destination);
        }
        else if (mode == Neighbor.modes.FOLLOW)
        {
            Assert.Equal(f.Player.Transform.Position, f.Neighbor.Agent().Destination);
        }
        if (bedCatch)
        {
            // A bed catch gives the neighbour one fixed rotation. The comparison is by angle
            // because a quaternion and its negation are the same turn, which comparing components
            // would miss.
            var fixedTurn = Rotations.Euler(6.6f, -91.05f, -8.83f);
            Assert.True(Rotations.Angle(fixedTurn, f.Neighbor.Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void A_bed_catch_plays_its_animation_once_3_54_s_after_it_began()
    {
        using var f = new Fixture(new Vector3(5, 0, 0));
        var bed = SceneParts.Bed(f.Player, f.Home.Transform);
        f.Frame();
        bed.hide = true;
        f.Fps.playerBedHide = true;
        f.Frame();
        // Read after the frame that made the catch, since the 3.54 s count from that frame. The
        // player is still at 5 m, inside the 9 m limit for a bed.
        double began = f.Now;
        Assert.True(f.Neighbor.bedCathed);

        f.Engine.ChangesAt(began + 3.54, () => f.Neighbor.Anim().IsTriggerSet("catch2"), false, true);
        // Every frame of the catch renewed it, but only the first one asked for the animation.
        Assert.False(f.Neighbor.IsScheduled("CatchAnim2"));
    }

    [Fact]
    public void A_player_already_in_a_cupboard_is_not_noticed_by_distance()
    {
        // The ray clears the flag as it starts, so the player goes in after the first frame, out of notice.
        using var f = new Fixture(new Vector3(50, 0, 0));
        f.Frame();
        f.Fps.playerInside = true;
        // At 3 m the player is well inside the 10 m notice distance, so only the cupboard flag can
        // keep the neighbour idle through these 30 frames.
        f.PlayerAt(3);
        f.Frames(30);
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.False(f.Neighbor.cathed);
    }

    [Fact]
    public void At_home_the_chase_stops_for_2_s_and_starts_again_while_the_player_stays_within_10_m()
    {
        // Home is 20 m from the player and about 20.6 m from the neighbour, which is near enough
        // for the home rule to act in the first frame.
        using var f = new Fixture(new Vector3(5, 0, 0), homeAt: new Vector3(5, 0, 20));
        f.Frame();
        // Noticed and stopped in the same frame: standing still, the chase off.
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
        double stopped = f.Now;

        // Stops one frame short of the 2 s, so the next single frame is the one that must restore
        // the speed. From there each frame does one step, and merging or skipping a frame would
        // read the wrong state.
        f.Engine.RunTo(stopped + 2 - 1.0 / 60);
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);

        f.Frame(); // STOPFOLLOW: walking speed again
        Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);
        f.Frame(); // the home flags clear
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        f.Frame(); // noticed again, and at once stopped again
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.STOP, f.Neighbor.speed);

        // Within 2.7 m at home the catch rule still fires once the home flags are clear.
        f.PlayerAt(2);
        // The stop that just began lasts 2 s again. The extra 0.1 s, about six frames, leaves room
        // for the speed to return, the flags to clear and the catch to fire.
        f.Engine.RunTo(f.Now + 2.1);
        Assert.True(f.Neighbor.cathed);
    }

    [Fact]
    public void Beyond_30_m_the_chase_ends_after_7_s_in_total_and_closer_spells_do_not_reset_the_count()
    {
        using var f = new Fixture(new Vector3(5, 0, 0));
        f.Frame();
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);

        f.PlayerAt(40);
        f.Frame(); // the follow step sees the distance one frame late
        double far = f.Now;
        // The far time adds up over two spells. The first gives 4 s; the 3 s at 20 m add nothing,
        // so the chase still runs although 7 s have passed. The second spell brings the total to
        // 6.9 s, still following, and then to 7.1 s, when the chase is over.
        f.Engine.RunTo(far + 4);
        f.PlayerAt(20);
        f.Frame();
        f.Engine.RunTo(f.Now + 3);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);

        f.PlayerAt(40);
        f.Frame();
        double back = f.Now;
        f.Engine.RunTo(back + 2.9);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        f.Engine.RunTo(back + 3.1);
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        // The speed is left as it was: it runs back to its patrol.
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.speed);
        Assert.Contains(f.Neighbor.Agent().Destination, new[] { PatrolA, PatrolB });
    }

    [Fact]
    public void A_camera_alert_starts_a_chase_at_any_distance_once_the_neighbour_has_collected_the_cameras()
    {
        // At 50 m the distance rule cannot start a chase, so any change to FOLLOW must come from
        // the camera.
        using var f = new Fixture(new Vector3(50, 0, 0));
        f.Frame();
        // Placed after the neighbours started, like the level's cameras.
        var cam = new SceneObject("camera").Add<SecretCam>();
        f.Frame(); // its start clears the alert
        // Set long before the cameras are collected, so the alert has to wait. The expected time
        // is made of the start frame at 1/60 s, the 0.5 s delay and one more frame in which the
        // rule acts.
        cam.SeePlayer = true;
        // Collected 0.5 s after the start frame, after that frame's own rules ran: the frame after follows.
        f.Engine.ChangesAt(0.5 + 2.0 / 60, () => f.Neighbor.neighborMOD, Neighbor.modes.IDLE, Neighbor.modes.FOLLOW);

        // Dropping the alert must not end the chase. Five frames at 50 m are also far too short to
        // use up the 7 s allowed beyond 30 m.
        cam.SeePlayer = false;
        f.Frames(5);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chase_follows_the_player_except_when_the_player_is_off_the_ground_above_a_floor(bool grounded)
    {
        // This test needs a real floor collider under the ground ray and a player controller of
        // known shape, so it builds its scene by hand.
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var floor = new SceneObject("Floor") { Tag = "floor" };
        // A box 1 m high centred at -0.5 has its top at y = 0, so the player's y is its height
        // above the floor.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        var checker = NeighbourRig.Point("checker", new Vector3(0, 1, 0)).Add<GroundCheckerRay>();
        var player = NeighbourRig.Player(new Vector3(5, 0.5f, 0));
        var controller = player.Add<CharacterController>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vector3(0, 0.9f, 0);
        });
        var neighbour = NeighbourRig.Neighbour("Neighbor", Vector3.Zero, player, NeighbourRig.Point("home", NeighbourRig.FarAway), PatrolA, PatrolB);
        NeighbourRig.Sound();
        long logMark = engine.Log.Sequence;
        engine.Run(2);
        // Confirms that the ray really hits this floor before the test relies on it; otherwise the
        // airborne row would test the wrong case.
        Assert.True(engine.Log.WrittenSince(logMark, "floor"));
        Assert.Same(floor.Get<BoxCollider>(), checker.hit.Collider);

        var before = neighbour.Agent().Destination;
        // The controller's centre at 0.9 and height of 1.8 put its feet at the object's position.
        // At 0.01 m the small downward Move reaches the floor and sets IsGrounded, while at 1.5 m
        // no Move is made and it stays false.
        player.Transform.Position = new Vector3(6, grounded ? 0.01f : 1.5f, 0);
        if (grounded) controller.Move(new Vector3(0, -0.1f, 0));
        Assert.Equal(grounded, controller.IsGrounded);
        engine.Run(2);
        Assert.Equal(grounded ? player.Transform.Position : before, neighbour.Agent().Destination);

        // Over anything not tagged "floor", or over nothing, the chase goes on.
        floor.Tag = "Untagged";
        engine.Run(2);
        Assert.Equal(player.Transform.Position, neighbour.Agent().Destination);
        floor.SetActive(false);
        engine.Run(2);
        Assert.Null(checker.hit.Collider);
        // Moves the player to a new spot in the air, because the destination already matched the
        // old one and would pass without any following.
        player.Transform.Position = new Vector3(7, 1.5f, 0);
        engine.Run(2);
        Assert.Equal(player.Transform.Position, neighbour.Agent().Destination);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Patrol_waits_3_s_at_a_point_then_draws_another_and_fewer_than_two_points_are_a_scene_fault_one_kept(int count)
    {
        var points = new[] { new Vector3(30, 0, 0), new Vector3(60, 0, 0), new Vector3(-60, 0, 0) }[..count];
        using var f = new Fixture(new Vector3(0, 0, 500), null, count == 0 ? [] : points);
        // The fixture replaces an empty patrol with its two defaults, so the case without points
        // has to be set on the neighbour afterwards.
        if (count == 0) f.Neighbor.patrolPoint = [];
        var fault = $"\"Neighbor\"/Neighbor.patrolPoint: {count} {(count == 1 ? "entry" : "entries")}, needs at least 2";
        // Only lines about patrolPoint are compared, so other lint findings of this scene do not
        // affect the result.
        Assert.Equal(count < 2 ? [fault] : [], SceneParts.Lint(f.Engine).Where(line => line.Contains("patrolPoint", StringComparison.Ordinal)));
        // Without a point there is nowhere to go; with one it stands there, since no other can be drawn.
        if (count == 0) return;
        var agent = f.Neighbor.Agent();
        f.Frame();

        var visited = new List<Vector3>();
        for (int leg = 0; leg < 6; leg++)
        {
            var target = agent.Destination;
            Assert.Contains(target, points);
            visited.Add(target);
            // Standing on its point it stops at once and waits 3 s.
            f.Neighbor.Transform.Position = target;
            f.Frame();
            double arrived = f.Now;
            Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
            // One frame before the 3 s are over nothing may have changed. Two frames after them a
            // new target must have been drawn, or the single point kept.
            f.Engine.RunTo(arrived + 3 - 1.0 / 60);
            Assert.Equal(target, agent.Destination);
            Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
            f.Engine.RunTo(arrived + 3 + 2.0 / 60);
            if (count == 1)
            {
                Assert.Equal(target, agent.Destination);
                Assert.Equal(Neighbor.STOP, f.Neighbor.speed);
            }
            else
            {
                Assert.NotEqual(target, agent.Destination);
                Assert.Contains(f.Neighbor.speed, new[] { Neighbor.WALK_SPEED, Neighbor.RUN_SPEED });
            }
        }
        // With two points, drawing another one can only alternate, so each visit equals the one
        // two before it. With three the order may vary, so only the change of target is checked
        // above.
        if (count == 2)
            for (int i = 2; i < visited.Count; i++) Assert.Equal(visited[i - 2], visited[i]);
    }

    [Fact]
    public void Init_returns_to_patrol_and_clears_the_catch_and_4_s_later_clears_the_caught_flag_again()
    {
        using var f = new Fixture(new Vector3(2, 0, 0));
        f.Frame();
        Assert.True(f.Neighbor.cathed);

        // The player has to leave the 2.7 m catch distance before the reset, or the next frame
        // would catch again.
        f.PlayerAt(50);
        f.Neighbor.Init();
        Assert.False(f.Neighbor.cathed);
        Assert.False(f.Neighbor.endGame);
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);
        double reset = f.Now;

        // Raised by hand because Init has already cleared it, and only a raised flag can show the
        // later second clearing.
        f.Neighbor.cathed = true;
        f.Engine.ChangesAt(reset + 4, () => f.Neighbor.cathed, true, false);
    }

    [Fact]
    public void A_neighbour_without_its_scene_parts_is_a_scene_fault_naming_each_part()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        new SceneObject("Bare").Add<Neighbor>();
        // No frame is run, as the lint reads the scene as built. The whole sequence is compared,
        // so a missing, extra or reordered finding fails.
        Assert.Equal(
        [
            "\"Bare\"/Neighbor.patrolPoint: 0 entries, needs at least 2",
            "\"Bare\"/Neighbor.player: none",
            "\"Bare\"/Neighbor.homePoint: none",
            "\"Bare\"/Neighbor: needs an Animator on its object: none",
            "\"Bare\"/Neighbor: needs a NavAgent on its object: none",
            "\"Bare\"/Neighbor: needs a GroundCheckerRay in the scene: none",
            "\"Bare\"/Neighbor: needs a GameManager in the scene: none",
            "\"Bare\"/Neighbor: needs an AudioManager in the scene: none",
        ], SceneParts.Lint(engine));

        // With its player, the player's parts are the next thing the lint asks for.
        var player = new SceneObject("Player");
        // The player object is bare, so the lint moves on from the missing reference to the parts
        // it lacks. The other findings remain, hence the check by Contains.
        engine.Behaviours.OfType<Neighbor>().Single().player = player;
        Assert.Contains("\"Bare\"/Neighbor.player: \"Player\" carries no FpsRaycast", SceneParts.Lint(engine));
        Assert.Contains("\"Bare\"/Neighbor.player: \"Player\" carries no CharacterController", SceneParts.Lint(engine));
    }
}
