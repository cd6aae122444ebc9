/*
 * Follows the game manager from the start of a level through a catch and the restart it sets off.
 * Each frame the manager watches the nearer of two neighbours; a catch by that one, with the
 * player not hidden, begins a timed restart: panel at 1 s, reset at 2 s, view back at 4 s, guard
 * cleared at 6 s. Cupboard and bed catches arrive by another path, where the neighbour's own
 * animation ends in the same restart. The tests place neighbours by hand or set their flags, then
 * compare the state around each of those times.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class GameManagerTests
{
    private const double F = 1.0 / 60;
    private static readonly Vector3 PlayerStart = Vector3.Zero;
    /// <summary>
    /// All three lie 20 m from the player's start, so after a start or a restart both neighbours
    /// are equally far from the player whichever point is drawn.
    /// </summary>
    private static readonly Vector3[] NeighbourStarts = [new(20, 0, 0), new(0, 0, 20), new(-20, 0, 0)];
    private static readonly Vector3 Patrol = new(0, 0, 300);

    /// <summary>
    /// Builds one complete level in code: player, two neighbours, sound, bed, dream and the manager
    /// that ties them together. The order of creation matters, with the manager at the end, and the
    /// first frame then runs the start code unless the test asks to see the untouched scene.
    /// </summary>
    private sealed class Fixture : EngineFixture
    {
        public readonly SceneObject Player;
        public readonly FpsRaycast Fps;
        public readonly FirstPersonController Controller;
        public readonly CatchedCam Cam;
        public readonly Neighbor N1;
        public readonly Neighbor N2;
        public readonly SceneObject Panel;
        public readonly SceneObject Fader;
        public readonly InterstitialAds Ads;
        public readonly Bed Bed;
        public readonly DreamAnim Dream;
        public readonly GameManager Manager;

        /// <param name="start">Run the first frame; off to look at the scene as it was built.</param>
        public Fixture(bool withStarts = true, bool start = true)
        {
            Panel = new SceneObject("caught panel");
            Fader = new SceneObject("fader");
            Ads = new SceneObject("ads").Add<InterstitialAds>();
            // Nothing under it: without gravity it stays where it is put.
            var player = TestPlayer.Build(new Vector3(3, 0, 3), floating: true);
            Player = player.Object;
            Fps = player.Fps;
            Controller = player.Controller;
            Cam = player.CaughtCamera;

            var home = NeighbourRig.Point("home", NeighbourRig.FarAway);
            N1 = NeighbourRig.Neighbour("Neighbor", new Vector3(40, 0, 40), Player, home, Patrol, -Patrol);
            N2 = NeighbourRig.Neighbour("Neighbor2", new Vector3(-40, 0, 40), Player, home, Patrol, -Patrol);
            // A child of the first neighbour, so it moves along with that neighbour, 1.8 m above
            // its origin.
            var head = new SceneObject("head", N1.SceneObject);
            head.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
            Cam.neighborHead = head;
            NeighbourRig.Sound().WithCutSceneClips();
            SceneParts.GroundChecker();

            Bed = SceneParts.Bed(Player, NeighbourRig.Point("bed wait", new Vector3(1, 0, 1)).Transform);
            Dream = CutScenes.Dream();
            SceneParts.PressHint();

            var starts = NeighbourStarts.Select((p, i) => NeighbourRig.Point($"start {i}", p).Transform).ToArray();
            var playerStart = NeighbourRig.Point("player start", PlayerStart).Transform;
            // Last, so it sees a catch in the frame the neighbour makes it.
            Manager = new SceneObject("GameManager").Add<GameManager>(m =>
            {
                m.neighbor = N1.SceneObject;
                m.neighbor2 = N2.SceneObject;
                m.Script1 = N1;
                m.Script2 = N2;
                m.player = Player;
                m.caughtPanel = Panel;
                m.fader = Fader;
                m.mobileAdsExample = Ads;
                m.neighborStartPoint = withStarts ? starts : [];
                m.playerStartPoint = playerStart;
            });
            if (start) Engine.RunFrame(F);
        }

        public Trap NewTrap() => SceneParts.Trap("trap");

        public void Frame() => Engine.RunFrame(F);

        public double Now => Engine.Clock.Now;

        /// <summary>
        /// Reads the fade object, which is off from the beginning of a restart until the view
        /// returns at 4 s. It is false again for the last 2 s, although the guard still holds then.
        /// </summary>
        public bool Restarting => !Fader.ActiveSelf;

        public void Place(Neighbor n, Vector3 at) => n.Transform.Position = at;
    }

    [Fact]
    public void The_start_puts_both_neighbours_on_one_start_point_and_the_player_on_its_own_and_opens_the_first_agent_later()
    {
        using var f = new Fixture();
        Assert.Equal(PlayerStart, f.Player.Transform.Position);
        // Which point is drawn is left open; what counts is that one draw serves both neighbours.
        Assert.Contains(f.N1.Transform.Position, NeighbourStarts);
        Assert.Equal(f.N1.Transform.Position, f.N2.Transform.Position);
        Assert.True(f.Fader.ActiveSelf);
        Assert.False(f.Panel.ActiveSelf);

        Assert.False(f.N1.Agent().Enabled);
        Assert.True(f.N2.Agent().Enabled);
        // The start ran in the first frame, at 1/60 s. A delay of 0.1 s from there ends at 7/60 s,
        // one frame after this stop.
        f.Engine.RunTo(0.1);
        Assert.False(f.N1.Agent().Enabled);
        f.Frame();
        Assert.True(f.N1.Agent().Enabled);
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "\"GameManager\"/GameManager.neighborStartPoint: 0 entries, needs at least 1" })]
    public void A_level_without_neighbour_start_points_is_a_scene_fault(bool withStarts, string[] faults)
    {
        // Without a first frame the check reads the scene as built, and the manager's start code
        // does not run on the empty list.
        using var f = new Fixture(withStarts, start: false);
        Assert.Equal(faults, SceneParts.Lint(f.Engine).Where(line => line.Contains("/GameManager", StringComparison.Ordinal)));
    }

    // The second neighbour 15 m from the player; a tie goes to the first.
    public static LimitTable<int> NearerRows => new LimitTable<int>().AtMost(15f, 1, 2);

    [Theory]
    [MemberData(nameof(NearerRows))]
    public void The_nearer_neighbour_is_the_one_that_counts(string side, float d1, int nearer)
    {
        _ = side;
        using var f = new Fixture();
        // The player stands at the origin, so each coordinate is the distance itself: d1 for the
        // first neighbour against 15 for the second.
        f.Place(f.N1, new Vector3(d1, 0, 0));
        f.Place(f.N2, new Vector3(0, 0, 15));
        f.Frame();
        Assert.Same(nearer == 1 ? f.N1 : f.N2, f.Manager.neighborScript);
    }

    [Fact]
    public void The_farther_neighbours_catch_starts_nothing_until_it_becomes_the_nearer_one()
    {
        using var f = new Fixture();
        f.Place(f.N1, new Vector3(15, 0, 0));
        f.Place(f.N2, new Vector3(0, 0, 20));
        // The flag stays set for the whole second without effect, as 20 m is farther than 15.
        // Moving to 12 m makes this neighbour the nearer one, and the old flag then counts at
        // once.
        f.N2.cathed = true;
        f.Engine.RunTo(f.Now + 1);
        Assert.False(f.Restarting);
        Assert.True(f.Controller.Enabled);

        f.Place(f.N2, new Vector3(0, 0, 12));
        f.Frame();
        Assert.True(f.Restarting);
        Assert.False(f.Controller.Enabled);
    }

    [Theory]
    [InlineData("cupboard")]
    [InlineData("bed")]
    public void A_hidden_player_is_left_to_the_neighbour_until_both_hiding_flags_are_clear(string hide)
    {
        using var f = new Fixture();
        // At 15 m against the 20 m of the other, the first neighbour is the nearer one, so its
        // flag would start a restart if the player were not hidden.
        f.Place(f.N1, new Vector3(15, 0, 0));
        if (hide == "cupboard") f.Fps.playerInside = true;
        else f.Fps.playerBedHide = true;
        f.N1.cathed = true;
        f.Engine.RunTo(f.Now + 1);
        Assert.False(f.Restarting);
        Assert.True(f.Controller.Enabled);

        f.Fps.playerInside = f.Fps.playerBedHide = false;
        f.Frame();
        Assert.True(f.Restarting);
        Assert.False(f.Controller.Enabled);
    }

    [Fact]
    public void A_catch_in_the_open_runs_the_restart_panel_at_1_s_respawn_and_resets_at_2_s_view_at_4_s_guard_cleared_at_6_s()
    {
        using var f = new Fixture();
        // Read before the restart, which writes both speeds.
        var (walk, run) = (f.Controller.m_WalkSpeed, f.Controller.m_RunSpeed);
        var trap = f.NewTrap(); // placed while the level runs, after the manager started
        f.Frame();
        trap.stuck = true;
        // Here the neighbour makes the catch itself, from 2 m away and far from the other one,
        // instead of having its flag set by the test.
        f.Player.Transform.Position = new Vector3(50, 0, 0);
        f.Place(f.N1, new Vector3(52, 0, 0));
        f.Frame();
        double t0 = f.Now;
        Assert.True(f.N1.cathed && f.N1.endGame);
        Assert.False(f.Controller.Enabled);
        Assert.False(f.Fader.ActiveSelf);
        Assert.False(f.Panel.ActiveSelf);

        // ChangesAt takes the value before the mark and the value at it, so a panel that comes too
        // early fails just like one that comes too late.
        f.Engine.ChangesAt(t0 + 1, () => f.Panel.ActiveSelf, false, true);

        // Shrinks the player so that the return to 1.3 at the reset can be told from a size that
        // was never touched.
        f.Player.Transform.LocalScale = new Vector3(0.1f, 0.05f, 0.1f);
        // The three are compared as one value, so the ad request, the player's control and the
        // trap's release must all fall in the same frame.
        f.Engine.ChangesAt(t0 + 2, () => (f.Ads.RequestCount, f.Controller.Enabled, trap.stuck), (0, false, true), (1, true, false));
        Assert.Equal(PlayerStart, f.Player.Transform.Position);
        Assert.Contains(f.N1.Transform.Position, NeighbourStarts);
        Assert.Equal(f.N1.Transform.Position, f.N2.Transform.Position);
        foreach (var n in new[] { f.N1, f.N2 })
        {
            Assert.False(n.cathed);
            Assert.False(n.endGame);
            Assert.Equal(Neighbor.modes.IDLE, n.neighborMOD);
            Assert.Equal(Neighbor.WALK_SPEED, n.speed);
            Assert.True(n.Anim().IsTriggerSet("idle"));
            // Scheduled by the reset at 2 s and due 4 s later, so the neighbour's catch is
            // re-armed at about 6 s, when the guard clears.
            Assert.True(n.IsScheduled("CatchOpener"));
        }
        // The player's own speeds, the run slowed by 1.2.
        Assert.Equal((walk, run / 1.2f), (f.Controller.m_WalkSpeed, f.Controller.m_RunSpeed));
        Assert.False(f.Cam.camopen);
        Assert.True(trap.Get<Animator>()!.GetBool("open"));
        Assert.Equal(new Vector3(1.3f), f.Player.Transform.LocalScale);
        Assert.True(f.Dream.DreamAnimStart);

        f.Engine.ChangesAt(t0 + 4, () => (f.Panel.ActiveSelf, f.Fader.ActiveSelf), (true, false), (false, true));

        // Until 6 s the guard holds off a new catch; at 6 s it clears, and so does the nearer neighbour's flag.
        f.Engine.RunTo(t0 + 6 - F);
        // Set while the guard is still up, so the frame at 6 s wipes it instead of answering it.
        // The same flag set again a frame later starts a new restart, which shows that the guard
        // is gone.
        f.N1.cathed = true;
        f.Frame();
        Assert.True(f.Controller.Enabled);
        Assert.True(f.Fader.ActiveSelf);
        Assert.False(f.N1.cathed);
        f.N1.cathed = true;
        f.Frame();
        Assert.False(f.Controller.Enabled);
        Assert.False(f.Fader.ActiveSelf);
    }

    [Fact]
    public void A_restart_started_from_outside_leaves_the_guard_off_so_a_catch_during_it_runs_a_second_one()
    {
        using var f = new Fixture();
        // Starting the sequence directly skips the manager's own answer to a catch, which is what
        // switches the player's control off and raises the guard.
        f.Manager.StartSequence(f.Manager.GameRestart());
        double t0 = f.Now;
        Assert.True(f.Controller.Enabled);

        f.Engine.RunTo(t0 + 0.5);
        f.N1.cathed = true;
        f.Frame();
        Assert.False(f.Controller.Enabled);

        // The two restarts overlap. The first asks for its ad at 2 s; the second began just after
        // 0.5 s and asks just after 2.5 s, so the count is 1 here and 2 at 2.6 s.
        f.Engine.RunTo(t0 + 2);
        Assert.Equal(1, f.Ads.RequestCount);
        f.Engine.RunTo(t0 + 2.6);
        Assert.Equal(2, f.Ads.RequestCount);
    }

    [Fact]
    public void A_cupboard_catch_animation_plays_once_per_arming_and_only_a_re_armed_one_after_CatchOpener_restarts_again()
    {
        using var f = new Fixture();
        // Near enough to be the one that counts, but too far away for a catch in the open to
        // interfere.
        f.Place(f.N1, new Vector3(15, 0, 0));
        f.Place(f.N2, new Vector3(0, 0, 40));
        f.Frame();
        var anim = f.N1.Anim();

        f.N1.CatchAnim();
        double t0 = f.Now;
        Assert.True(anim.IsTriggerSet("catch"));
        Assert.True(f.N1.IsScheduled("GameEnd"));
        // A trigger stays set until it is taken, so it is cleared by hand to show whether the
        // second call sets it again.
        anim.ResetTrigger("catch");
        f.N1.CatchAnim(); // disarmed: nothing
        Assert.False(anim.IsTriggerSet("catch"));

        // The scheduled GameEnd starts this restart 1 s after the animation. ChangesAt leaves the
        // clock on that frame, so r0 below is the restart's own zero point.
        f.Engine.ChangesAt(t0 + 1, () => f.Restarting, false, true);
        Assert.True(f.Controller.Enabled); // a restart from the neighbour leaves the player's movement alone
        double r0 = f.Now;

        // The restart's Init re-arms the animation but not the restart: a late cupboard opening plays "catch" only.
        f.Engine.RunTo(r0 + 2);
        Assert.True(f.N1.IsScheduled("CatchOpener"));
        f.N1.CatchAnim();
        Assert.True(anim.IsTriggerSet("catch"));
        Assert.False(f.N1.IsScheduled("GameEnd"));
        anim.ResetTrigger("catch");

        // CatchOpener, 4 s after Init, re-arms both.
        f.Engine.RunTo(r0 + 6 + F);
        f.N1.CatchAnim();
        Assert.True(anim.IsTriggerSet("catch"));
        Assert.True(f.N1.IsScheduled("GameEnd"));
    }

    [Fact]
    public void A_catch_in_the_open_while_the_catch_animation_is_spent_plays_no_attack_but_still_restarts()
    {
        using var f = new Fixture();
        f.Place(f.N1, new Vector3(15, 0, 0));
        f.Place(f.N2, new Vector3(0, 0, 40));
        f.Frame();
        // Uses up the arming. This call also has a GameEnd due in 1 s, but the restart below is
        // seen within a single frame and with the player's control off, so it comes from the catch
        // in the open.
        f.N1.CatchAnim();
        f.N1.Anim().ResetTrigger("catch");

        f.Place(f.N1, new Vector3(2, 0, 0));
        f.Frame();
        Assert.True(f.N1.cathed && f.N1.endGame);
        Assert.True(f.Restarting);
        Assert.False(f.Controller.Enabled);
        // Long enough for the attack to be scheduled, yet well before the 1 s GameEnd of the spent
        // animation.
        f.Engine.RunTo(f.Now + 0.2);
        Assert.False(f.N1.IsScheduled("endGameAnim"));
        Assert.False(f.N1.Anim().IsTriggerSet("attack"));
    }

    [Fact]
    public void A_bed_catch_reaches_the_restart_through_the_neighbours_catch_animation_4_54_s_after_it_began()
    {
        using var f = new Fixture();
        // Close enough to be followed but not caught, since the bed catch needs a neighbour that
        // is already in pursuit when the player hides.
        f.Place(f.N1, new Vector3(5, 0, 0));
        f.Place(f.N2, new Vector3(0, 0, 40));
        f.Frame();
        Assert.Equal(Neighbor.modes.FOLLOW, f.N1.neighborMOD);
        f.Bed.playerEscapeZone.Position = f.Player.Transform.Position; // already under it
        f.Bed.hide = true;
        f.Fps.playerBedHide = true;
        f.Frame();
        double began = f.Now;
        Assert.True(f.N1.bedCathed);
        // With this flag clear and the player hidden, the manager's own check cannot start the
        // restart; it has to come from the neighbour's animation.
        Assert.False(f.N1.cathed);

        // The two stops bracket 4.54 s: nothing yet at 4.5, restarted by 4.6. The reset follows 2
        // s into the restart, at about 6.54 s, so it is done by the stop at 6.6 s.
        f.Engine.RunTo(began + 4.5);
        Assert.False(f.Restarting);
        f.Engine.RunTo(began + 4.6);
        Assert.True(f.Restarting);
        Assert.True(f.N1.Anim().IsTriggerSet("catch2"));

        // The restart's resets end the hiding and clear the bed catch.
        f.Engine.RunTo(began + 6.6);
        Assert.False(f.Bed.hide);
        Assert.False(f.Fps.playerBedHide);
        Assert.False(f.N1.bedCathed);
    }
}
