/*
 * Checks how a RigidBody reacts to forces, parenting, copying, teleports, sleep and fast motion,
 * and that a seeded scene repeats exactly. Each test builds its scene in its own PhysicsFixture,
 * changes a body, runs a number of 0.02 s steps and reads the transforms back. Step counts are
 * chosen from fall times and distances, so changing a height, speed or step length means working
 * them out again.
 */
using System.Numerics;
using Stillhouse.Platform;
using Queries = Stillhouse.Platform.Physics;

namespace Stillhouse.Tests;

public class RigidBodyTests
{
    private static RigidBody Floating(PhysicsFixture f, float mass)
    {
        // Gravity and angular drag are turned off so that they cannot blur the small velocity
        // changes being measured.
        var body = f.Ball("Ball", new Vector3(0, 5, 0), mass: mass);
        body.UseGravity = false;
        body.AngularDrag = 0;
        return body;
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]           // F × step ÷ m
    [InlineData(ForceMode.Impulse, 4f, 2f, 2f)]            // J ÷ m
    [InlineData(ForceMode.VelocityChange, 3f, 2f, 3f)]
    [InlineData(ForceMode.Acceleration, 5f, 2f, 0.1f)]     // a × step
    public void Force_modes_change_the_velocity_as_expected_after_one_step(ForceMode mode, float amount, float mass, float expected)
    {
        using var f = new PhysicsFixture();
        var body = Floating(f, mass);
        f.Run(1);

        // For 10 N on 2 kg the gain is 10 × 0.02 ÷ 2 = 0.1 m/s. VelocityChange and Acceleration
        // leave the mass out, so 5 m/s² gives 5 × 0.02 = 0.1 whatever the body weighs.
        body.AddForce(new Vector3(amount, 0, 0), mode);
        f.Run(1);

        Assert.Equal(expected, body.Velocity.X, 4);
        Assert.Equal(0, body.Velocity.Y, 4);
        // The body starts at x = 0 and moves with its new velocity in the same step: 2 m/s gives
        // 0.04 m.
        Assert.Equal(5 + expected * (float)PhysicsFixture.Step, body.Transform.Position.X + 5, 3);
    }

    [Fact]
    public void An_impulse_off_centre_pushes_and_spins_and_a_kinematic_body_ignores_forces()
    {
        using var f = new PhysicsFixture();
        var body = Floating(f, 2);
        // An impulse of 1 on 2 kg gives 0.5 m/s along Z at once, with no step run. The spin
        // follows the cross product (0.25, 0, 0) × (0, 0, 1) = (0, -0.25, 0), hence the negative
        // Y.
        body.AddImpulseAt(new Vector3(0, 0, 1), body.Transform.Position + new Vector3(0.25f, 0, 0));
        Assert.Equal(0.5f, body.Velocity.Z, 4);
        Assert.True(body.AngularVelocity.Y < -0.1f, $"{body.AngularVelocity}");

        body.IsKinematic = true;
        // The earlier impulse was along Z only, so any X velocity could come only from this call.
        body.AddForce(Vector3.UnitX * 100, ForceMode.Impulse);
        Assert.Equal(0, body.Velocity.X, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
    }

    [Fact]
    public void A_body_added_at_run_time_makes_its_scenery_fall_and_removing_it_makes_it_scenery_again()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var padlock = f.Box("Padlock", new Vector3(0, 2, 0), new Vector3(0.2f));
        var collider = padlock.Get<BoxCollider>()!;
        f.Run(10);
        // Without a body the collider is scenery: ten steps leave the padlock hanging at y = 2.
        Assert.True(collider.IsStatic);
        Assert.Equal(2, padlock.Transform.Position.Y, 4);

        var body = padlock.Add<RigidBody>();
        Assert.Same(body, collider.AttachedBody);
        // The fall of 1.9 m takes about 0.62 s of these 1.2 s, and the 0.2 m cube then rests with
        // its centre at 0.1.
        f.Run(60);
        Assert.InRange(padlock.Transform.Position.Y, 0.08f, 0.11f);

        Platform.Scene.Destroy(body);
        // The collider is checked as static again only after a step has followed the removal of
        // the body.
        f.Run(1);
        Assert.True(collider.IsStatic);
        Assert.True(Queries.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 2, out var hit));
        Assert.Equal("Padlock", hit.SceneObject.Name);
    }

    [Fact]
    public void A_kinematic_body_follows_its_parent_pushes_what_it_meets_and_falls_when_let_go()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var hand = new SceneObject(f.Engine, "Main Camera");
        hand.Transform.Position = new Vector3(0, 1, 0);
        var carried = f.Box("Book", new Vector3(0, 1, 1), new Vector3(0.3f, 0.1f, 0.3f));
        carried.Transform.SetParent(hand.Transform);
        var body = carried.Add<RigidBody>(b => b.IsKinematic = true);
        var crate = f.Box("Crate", new Vector3(3, 0.25f, 1), new Vector3(0.5f));
        crate.Add<RigidBody>(b => b.Mass = 0.5f);
        f.Run(30);

        for (int i = 0; i < 60; i++)
        {
            // Ten steps lower the hand by 0.75 m, then fifty carry it 5 m along X, so the book
            // ends at (5, 0.25, 1), level with the crate's centre.
            hand.Transform.Position += i < 10 ? new Vector3(0, -0.075f, 0) : new Vector3(0.1f, 0, 0);
            f.Run(1);
        }
        // The book went with the hand and shoved the crate along.
        Assert.True(Vector3.Distance(new Vector3(5, 0.25f, 1), carried.Transform.Position) < 1e-4f, $"{carried.Transform.Position}");
        Assert.True(Vector3.Distance(carried.Transform.Position, body.WorldCenterOfMass) < 1e-3f, $"{body.WorldCenterOfMass}");
        // The book's front face ends at x = 5.15 and the crate is 0.25 m from centre to side, so a
        // crate that was pushed rather than passed through lies beyond 5.2.
        Assert.True(crate.Transform.Position.X > 5.2f, $"crate at {crate.Transform.Position}");

        // The book is unparented before the hand moves away, otherwise it would be carried along.
        // Lying flat it rests with its centre at 0.05.
        carried.Transform.SetParent(null);
        body.IsKinematic = false;
        hand.Transform.Position = new Vector3(-5, 3, 0);
        f.Run(50);
        Assert.InRange(carried.Transform.Position.Y, 0.04f, 0.2f);
    }

    [Fact]
    public void A_copied_crate_falls_on_its_own_body()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var crate = f.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f));
        crate.Add<RigidBody>(b => b.Mass = 3);
        f.Run(5);

        var copy = Platform.Scene.Copy(crate, new Vector3(4, 3, 0), Quaternion.Identity);
        // The copy drops 2.75 m, about 0.75 s, and settles with its centre at 0.25. Its own x of 4
        // and the first crate's unchanged x of 0 show that the two do not share a body.
        f.Run(60);

        var body = copy.Get<RigidBody>()!;
        Assert.Same(body, copy.Get<BoxCollider>()!.AttachedBody);
        Assert.Equal(3, body.Mass);
        Assert.InRange(copy.Transform.Position.Y, 0.23f, 0.27f);
        Assert.Equal(4, copy.Transform.Position.X, 2);
        Assert.Equal(0, crate.Transform.Position.X, 2);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 0.25f, 0));
        // The ball needs time at rest before it sleeps; the test depends on its being asleep when
        // the transform is moved.
        f.Run(80);
        Assert.True(ball.IsSleeping);

        ball.Transform.Position = new Vector3(10, 3, 0);
        f.Run(1);

        Assert.False(ball.IsSleeping);
        Assert.Equal(10, ball.Transform.Position.X, 3);
        // One step of falling is only millimetres, so the height shows that the ball was put at y
        // = 3 and woken there.
        Assert.InRange(ball.Transform.Position.Y, 2.9f, 3f);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_something_lands_on_it()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var below = f.Box("Below", new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2));
        var plank = below.Add<RigidBody>(b => b.Mass = 5);
        f.Run(100);
        Assert.True(plank.IsSleeping);

        f.Ball("Ball", new Vector3(0.5f, 3, 0), mass: 3);
        // After 0.4 s the ball has fallen only about 0.8 m and is still in the air, so the plank
        // must sleep on: adding a body nearby is not enough to wake it. The next 20 steps cover
        // the landing.
        f.Run(20);
        Assert.True(plank.IsSleeping);
        f.Run(20);

        Assert.False(plank.IsSleeping);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fast_small_body_does_not_pass_through_a_thin_pane(bool continuous, bool passes)
    {
        using var f = new PhysicsFixture();
        f.Box("Glass", new Vector3(3, 1.5f, 0), new Vector3(0.01f, 2, 2));
        var pellet = f.Ball("Pellet", new Vector3(0, 1.5f, 0), radius: 0.015f, mass: 0.01f);
        pellet.UseGravity = false;
        pellet.ContinuousCollision = continuous;
        // At 30 m/s the pellet moves 0.6 m a step, against a pane of 0.01 m and a pellet 0.03 m
        // across. Without continuous collision it is expected to end up beyond the pane.
        pellet.Velocity = new Vector3(30, 0, 0);

        f.Run(10);

        Assert.Equal(passes, pellet.Transform.Position.X > 3);
    }

    /// <summary>A seeded pile of crates and balls onto a floor, with a walking controller; every pose's bits.</summary>
    private static List<int> SeededRun()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The scene draws its numbers from the engine's own generator, so the order of the draws
        // below is part of the result; adding or moving one changes everything after it.
        var random = f.Engine.Random;
        for (int i = 0; i < 24; i++)
        {
            var position = new Vector3(random.Range(-1.5f, 1.5f), 1 + i * 0.4f, random.Range(-1.5f, 1.5f));
            if (i % 2 == 0) f.Ball($"Ball{i}", position, radius: random.Range(0.1f, 0.3f));
            else f.Box($"Crate{i}", position, new Vector3(random.Range(0.2f, 0.5f)), Quaternion.CreateFromYawPitchRoll(random.Value, random.Value, 0))
                .Add<RigidBody>();
        }
        var cc = f.Player(new Vector3(-4, 0, 0));
        for (int i = 0; i < 200; i++)
        {
            // 200 moves of 0.04 m take the controller from x = -4 to 4 if nothing stops it, right
            // through where the pile falls.
            cc.Move(new Vector3(0.04f, -0.02f, 0.005f));
            f.Run(1);
        }
        var bits = new List<int>();
        foreach (var obj in f.Engine.Objects)
        {
            var p = obj.Transform.Position;
            var q = obj.Transform.Rotation;
            // Raw bits leave no tolerance: they tell 0 from -0 and expose a difference in the last
            // digit.
            foreach (float v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bits.Add(BitConverter.SingleToInt32Bits(v));
        }
        return bits;
    }

    [Fact]
    public void A_seeded_scene_run_twice_gives_the_same_poses_to_the_bit()
    {
        var first = SeededRun();
        var second = SeededRun();
        // Comparing the counts first separates a differing number of objects from a differing
        // pose.
        Assert.Equal(first.Count, second.Count);
        Assert.Equal(first, second);
    }
}
