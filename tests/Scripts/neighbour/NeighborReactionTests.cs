/*
 * Checks how the neighbour reacts when objects touch it: one that counts as thrown staggers it up
 * to a saved force of 1200 and knocks it down above that, and other objects do nothing. Each test
 * builds a Fixture and runs a frame or more so that the scripts start. It then brings an object
 * into contact, mostly through RunUntilReacted, whose returned time is the base for the later
 * checks of mode, speed and triggers. Sound and log marks must be taken before the contact,
 * because only what follows a mark is compared.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class NeighborReactionTests
{
    /// <summary>
    /// One frame's time step. Timed changes are checked a frame or two either side of the expected
    /// moment, so a change in the frame step moves those checks with it.
    /// </summary>
    private const double F = TestEngine.Frame;
    /// <summary>
    /// Both patrol points lie 300 m from the origin, so a patrol leg is long compared with the few
    /// seconds a test runs.
    /// </summary>
    private static readonly Vector3 PatrolA = new(0, 0, 300);
    private static readonly Vector3 PatrolB = new(0, 0, -300);

    private sealed class Fixture
    {
        public readonly Platform.Engine Engine = TestEngine.Create();
        public readonly ScriptedInput Input = new();
        public readonly FpsRaycast Ray;
        public readonly Neighbor Neighbor;
        public readonly Animator Anim;

        /// <param name="floor">A floor under everything, for objects that come to rest.</param>
        public Fixture(Vector3 playerAt, Vector3 neighbourAt, bool floor = false)
        {
            // Comes before anything is built, so the reset cannot undo what this fixture sets up.
            NeighbourRig.ResetStatics();
            Engine.Input = Input;
            if (floor) InventoryRig.Floor(120);
            // The player has to exist before the neighbour, which is given its scene object as the
            // one to chase.
            Ray = InventoryRig.Player(playerAt, "box");
            var home = NeighbourRig.Point("home", NeighbourRig.FarAway);
            Neighbor = NeighbourRig.Neighbour("Neighbor", neighbourAt, Ray.SceneObject, home, PatrolA, PatrolB);
            // A body the thrown things meet, as the level's neighbour has.
            Neighbor.SceneObject.Add<RigidBody>(b =>
            {
                // Kinematic and without gravity, so a hit does not push the body about and its
                // position stays under the control of the agent or the test.
                b.IsKinematic = true;
                b.UseGravity = false;
                b.Mass = 90f;
            });
            Neighbor.SceneObject.Add<CapsuleCollider>(c =>
            {
                c.Radius = 0.5f;
                c.Height = 2.3f;
                // With a height of 2.3 and its centre at 1.15, the capsule stands on the
                // neighbour's own position and reaches from 0 to 2.3 m.
                c.Center = new Vector3(0, 1.15f, 0);
            });
            Anim = Neighbor.Anim();
            var sound = NeighbourRig.Sound();
            sound.neighborHit = SoundManagerTests.Clip("neighborHit");
            sound.neighborFallHit = SoundManagerTests.Clip("neighborFallHit");
            SceneParts.GroundChecker();
        }

        public void Frame() => Engine.RunFrame(F);

        public void Frames(int n) => Engine.Run(n);

        public double Now => Engine.Clock.Now;

        /// <summary>
        /// Either trigger ends the wait, so a test must still check which of the two was set.
        /// </summary>
        public bool Reacted => Anim.IsTriggerSet("hit") || Anim.IsTriggerSet("hitfall");

        /// <summary>Runs frames until the neighbour reacts or the time is up; the time of the reacting frame.</summary>
        public double RunUntilReacted(double seconds)
        {
            // The time is also returned when nothing happened, so callers have to assert the
            // reaction themselves.
            double end = Now + seconds;
            while (!Reacted && Now < end) Frame();
            return Now;
        }

        /// <summary>
        /// Repeated starts stay in the list. Callers that only care which clips were heard apply
        /// Distinct.
        /// </summary>
        public List<string> ClipsSince(long mark) => [.. AudioMixer.Of(Engine).StartsSince(mark).Select(s => s.ClipName)];

        /// <summary>Something thrown earlier with that force, let fall onto the neighbour's head.</summary>
        public Obj DropThrown(float savedForce, bool thrown = true)
        {
            // Starts 3 m above the neighbour's position, 0.7 m over the top of its capsule, so it
            // has to fall before it touches.
            var obj = InventoryRig.Carryable("Bottle", Neighbor.Transform.Position + new Vector3(0, 3, 0));
            obj.SceneObject.Add<Thrown>(t => (t.Force, t.Mark) = (savedForce, thrown));
            return obj;
        }
    }

    /// <summary>Marks its carryable as thrown once it has started, since the start clears the flag.</summary>
    private sealed class Thrown : Behaviour
    {
        public float Force;
        public bool Mark;

        /// <summary>
        /// Writes both values in a single frame and then switches itself off, so whatever the
        /// object does with them later is not overwritten.
        /// </summary>
        protected override void Frame()
        {
            var obj = Get<Obj>()!;
            obj.throwded = Mark;
            obj.throwForceSAVED = Force;
            Enabled = false;
        }
    }

    [Theory]
    [InlineData(1200f, "hit")]     // this much staggers
    [InlineData(1200.5f, "hitfall")] // anything more knocks down
    [InlineData(300f, "hit")]
    public void A_thrown_object_staggers_the_neighbour_up_to_1200_and_knocks_it_down_above(float force, string trigger)
    {
        // The player far out of notice: the neighbour patrols.
        var f = new Fixture(new Vector3(50, 0, 0), Vector3.Zero);
        f.Frame();
        long sounds = AudioMixer.Of(f.Engine).Mark;
        long log = f.Engine.Log.Sequence;
        f.DropThrown(force);
        double hit = f.RunUntilReacted(2);

        Assert.True(f.Anim.IsTriggerSet(trigger), $"no \"{trigger}\" after 2 s");
        bool hard = trigger == "hitfall";
        Assert.Equal(hard ? Neighbor.STOP : Neighbor.WALK_SPEED, f.Neighbor.speed);
        Assert.Equal(hard ? Neighbor.modes.FALL : Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.Equal([hard ? "neighborFallHit" : "neighborHit"], f.ClipsSince(sounds).Distinct());
        // The force is expected in the log only for the knockdown, whose case uses 1200.5 so that
        // the text is easy to find.
        Assert.Equal(hard, f.Engine.Log.WrittenSince(log, "1200.5"));

        // A stagger turns into a chase 1.3 s later whatever the distance; a fall lies for 3 s.
        double over = hard ? 3 : 1.3;
        // For a fall this looks at 3 s less two frames and then at 3 s plus one, so the change of
        // mode is pinned to within three frames.
        f.Engine.RunTo(hit + over - 2 * F);
        Assert.Equal(hard ? Neighbor.modes.FALL : Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        f.Engine.RunTo(hit + over + F);
        Assert.Equal(hard ? Neighbor.modes.IDLE : Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        // After a stagger the mode changes first and the running speed follows with the next chase
        // frame.
        f.Frame();
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.speed);
        Assert.Equal(hard, f.Anim.IsTriggerSet("wake"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Something_never_thrown_or_without_a_carryable_part_leaves_the_neighbour_alone(bool carryable)
    {
        var f = new Fixture(new Vector3(50, 0, 0), Vector3.Zero);
        f.Frame();
        long sounds = AudioMixer.Of(f.Engine).Mark;
        if (carryable)
        {
            // A force of 1300 would knock the neighbour down if the object counted as thrown, so
            // here the flag alone decides.
            f.DropThrown(1300, thrown: false);
        }
        else
        {
            // Falls from the same height with a rigid body but no Obj, so there is contact without
            // any force to read.
            var stone = NavFixtures.Box("Stone", new Vector3(0, 3, 0), new Vector3(0.3f));
            stone.Add<RigidBody>();
        }
        f.RunUntilReacted(2);

        Assert.False(f.Reacted);
        Assert.Empty(f.ClipsSince(sounds));
        Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);
    }

    [Theory]
    [InlineData(20f, Neighbor.modes.FOLLOW)]
    [InlineData(25f, Neighbor.modes.FOLLOW)] // the reach includes its limit
    [InlineData(25.01f, Neighbor.modes.IDLE)]
    public void Knocked_down_it_gets_up_after_3_s_to_chase_within_25_m_or_to_run_back_to_its_patrol(float distance, Neighbor.modes mode)
    {
        // The neighbour starts at the origin, so the player's x is the distance between them.
        var f = new Fixture(new Vector3(distance, 0, 0), Vector3.Zero);
        f.Frame();
        f.DropThrown(1300);
        double hit = f.RunUntilReacted(2);
        Assert.Equal(Neighbor.modes.FALL, f.Neighbor.neighborMOD);
        // Half a second into the fall the agent itself must have stopped, not just the speed the
        // neighbour asks for.
        f.Frames(30);
        Assert.Equal(Neighbor.STOP, f.Neighbor.Agent().Speed);

        f.Engine.RunTo(hit + 3 + F);
        Assert.True(f.Anim.IsTriggerSet("wake"));
        Assert.Equal(mode, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.speed);
        f.Frames(2);
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.Agent().Speed);
        var to = f.Neighbor.Agent().Destination;
        // A chase heads for the player's position. On patrol either point is accepted, since the
        // test does not fix which one is chosen.
        if (mode == Neighbor.modes.FOLLOW) Assert.Equal(f.Ray.Transform.Position, to);
        else Assert.Contains(to, new[] { PatrolA, PatrolB });
    }

    [Fact]
    public void A_throw_charged_to_exactly_1200_staggers_a_chasing_neighbour_who_walks_on_until_the_chase_runs_again()
    {
        // At 4 m the neighbour notices the player at once, so it is already chasing when the crate
        // is picked up.
        var f = new Fixture(Vector3.Zero, new Vector3(0, 0, 4));
        var box = InventoryRig.Carryable("Crate", new Vector3(0, 0.7f, 1.5f), force: 0, gravity: false);
        f.Frame();
        f.Ray.Aim(box.Transform.Position);
        f.Input.Press("Interact");
        f.Frames(2);
        Assert.True(box.beingCarried);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.speed);

        long sounds = AudioMixer.Of(f.Engine).Mark;
        f.Input.Hold("Throw");
        f.Frame();
        // Set directly while the button is held. At the roughly 250 gained in 30 frames of
        // holding, 1200 would take about 144 frames, with the neighbour closing in all the while.
        box.throwForce = 1200;
        f.Ray.Aim(f.Neighbor.Transform.Position + new Vector3(0, 1.15f, 0));
        f.Input.Release("Throw");
        f.Frame();
        // The release must save exactly 1200, as the slightest extra charge would turn the stagger
        // into a fall.
        Assert.Equal(1200f, box.throwForceSAVED);
        double hit = f.RunUntilReacted(1);

        Assert.True(f.Anim.IsTriggerSet("hit"));
        Assert.Equal(["neighborHit"], f.ClipsSince(sounds).Distinct());
        // Still chasing, at walking pace while the stagger lasts.
        f.Frames(10);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        Assert.Equal(Neighbor.WALK_SPEED, f.Neighbor.speed);
        Assert.False(f.Neighbor.cathed);
        // One frame for the stagger to end and one for the chase to set its running speed again.
        f.Engine.RunTo(hit + 1.3 + 2 * F);
        Assert.Equal(Neighbor.RUN_SPEED, f.Neighbor.speed);
    }

    [Fact]
    public void An_object_lying_where_it_was_thrown_still_counts_as_thrown_when_a_neighbour_walks_into_it()
    {
        // The neighbour waits 14 m off, well beyond the can, so the throw can come to rest without
        // reaching it.
        var f = new Fixture(Vector3.Zero, new Vector3(0, 0, 14), floor: true);
        var can = InventoryRig.Carryable("Can", new Vector3(0, 0.15f, 1.5f), force: 0);
        f.Engine.Run(10);
        f.Ray.Aim(can.Transform.Position);
        f.Input.Press("Interact");
        f.Frame();
        Assert.True(can.beingCarried);
        f.Ray.Aim(new Vector3(0, 0.715f, 5));
        f.Input.Hold("Throw");
        f.Engine.Run(30); // 250
        f.Input.Release("Throw");
        f.Frame();
        float saved = can.throwForceSAVED;
        // The range leaves room for a few frames of extra charge, and all of it is far below 1200,
        // so a stagger is expected.
        Assert.InRange(saved, 249f, 260f);

        // Left to come to rest on the floor.
        f.Engine.RunTo(f.Now + 3);
        var body = can.Get<RigidBody>()!;
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // Had the can hit in flight, the trigger would already be set and the walk below would
        // prove nothing.
        Assert.False(f.Reacted);

        // The neighbour steps through where it lies.
        long sounds = AudioMixer.Of(f.Engine).Mark;
        var lying = can.Transform.Position;
        var at = new Vector3(lying.X, 0, lying.Z + 3);
        // Up to 120 steps of 0.05 m make 6 m, from 3 m beyond the can to 3 m before it. The
        // position is written before each frame, so the agent's own movement does not decide the
        // path.
        for (int i = 0; i < 120 && !f.Reacted; i++)
        {
            at.Z -= 0.05f;
            f.Neighbor.Transform.Position = at;
            f.Frame();
        }
        Assert.True(f.Anim.IsTriggerSet("hit"));
        // It noticed the player on the way, so the chase sounds started too.
        Assert.Equal(["neighborHit"], f.ClipsSince(sounds).Where(c => c.StartsWith("neighbor", StringComparison.Ordinal)).Distinct());
        // Neither lying still nor hitting the neighbour clears the saved force.
        Assert.Equal(saved, can.throwForceSAVED);
    }
}
