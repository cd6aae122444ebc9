using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>Pace, stride, footsteps, bob, jump and look: what the controller's numbers come to over a walk.</summary>
public partial class FirstPersonControllerTests
{
    public enum Gait { Walk, Run, Strafe }

    [Theory]
    [InlineData(Gait.Walk)]
    [InlineData(Gait.Run)]
    [InlineData(Gait.Strafe)]
    public void Footsteps_and_the_bob_follow_the_step_cycle_of_speed_plus_stride(Gait gait)
    {
        using var f = new Fixture();
        f.Box("Field", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        f.Player(Vector3.Zero, c =>
        {
            c.m_StepInterval = 1f;
            c.m_UseHeadBob = true;
            c.m_HeadBob.HorizontalBobRange = 0.1f;
            c.m_HeadBob.VerticalBobRange = 0;
        });
        f.Run(10);
        if (gait == Gait.Run) f.Input.Hold("Run");
        f.Axes(gait == Gait.Strafe ? 1 : 0, gait == Gait.Strafe ? 0 : 1);
        f.Run(5); // up to speed
        f.Sounds();

        float speed = gait == Gait.Run ? Run : Walk;
        float stride = gait == Gait.Run ? 0.7f : 1f;
        // The step cycle grows by speed plus stride each step; a footstep falls when it passes the next mark,
        // and the mark is then set one step interval further on.
        float cycle = 0, mark = 0;
        int footsteps = 0, expected = 0, swings = 0;
        float lastSide = 0;
        for (int i = 0; i < 200; i++)
        {
            f.Run(1);
            Assert.Equal(speed, new Vector2(f.Body.Velocity.X, f.Body.Velocity.Z).Length(), 2);
            cycle += (f.Body.Velocity.Length() + speed * stride) * (float)Step;
            if (cycle > mark)
            {
                expected++;
                mark = cycle + 1f;
            }
            footsteps += f.Sounds().Count(s => s.OneShot);
            float side = MathF.Sign(f.Camera.LocalPosition.X);
            if (side != 0 && lastSide != 0 && side != lastSide) swings++;
            if (side != 0) lastSide = side;
        }

        // Counted from mid-walk, so the marks may be off by one; the bob's curve swings sideways twice in 2 units.
        Assert.InRange(footsteps, expected - 1, expected + 1);
        Assert.True(swings >= (int)cycle - 2 && swings <= (int)cycle + 1, $"{swings} swings, {footsteps} steps, cycle {cycle}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_run_runs_at_the_run_speed_and_letting_go_walks_whatever_the_scene_chose(bool sceneWalks)
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero, c => c.m_IsWalking = sceneWalks);
        f.Run(10);
        f.Axes(0, 1);
        f.Run(5);
        float Pace() => new Vector2(f.Body.Velocity.X, f.Body.Velocity.Z).Length();
        Assert.True(f.Controller.m_IsWalking);
        Assert.Equal(Walk, Pace(), 2);

        // The press is read at the next frame's input, and the first physics step after it already runs.
        f.Input.Hold("Run");
        f.Run(1);
        Assert.False(f.Controller.m_IsWalking);
        Assert.Equal(Run, Pace(), 2);
        f.Run(30);
        Assert.Equal(Run, Pace(), 2);

        f.Input.Release("Run");
        f.Run(1);
        Assert.True(f.Controller.m_IsWalking);
        Assert.Equal(Walk, Pace(), 2);
    }

    [Fact]
    public void Running_steps_fall_at_the_run_cadence_and_walking_again_at_the_walk_cadence()
    {
        using var f = new Fixture();
        f.Box("Field", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        f.Player(Vector3.Zero, c => c.m_StepInterval = 2f);
        f.Run(10);
        f.Axes(0, 1);
        f.Run(20);
        int Steps(int frames)
        {
            f.Sounds();
            f.Run(frames);
            return f.Sounds().Count(s => s.OneShot);
        }
        // A physics step grows the cycle by (pace + speed × stride) × 0.02: walking (4 + 4) × 0.02 = 0.16, running
        // (6 + 6 × 0.7) × 0.02 = 0.204. A footstep falls on the first step past the mark 2 on, so one every 13
        // steps walking and every 10 running: over 300 steps 23, and 30.
        int walking = Steps(300);
        f.Input.Hold("Run");
        f.Run(1);
        int running = Steps(300);
        f.Input.Release("Run");
        f.Run(1);
        int walkingAgain = Steps(300);
        Assert.InRange(walking, 22, 24);
        Assert.InRange(running, 29, 31);
        Assert.InRange(walkingAgain, 22, 24);
    }

    [Fact]
    public void Pressing_into_a_wall_without_moving_makes_no_footsteps()
    {
        using var f = new Fixture();
        f.Floor();
        f.Box("Wall", new Vector3(0, 1, 1), new Vector3(4, 2, 0.2f));
        f.Player(Vector3.Zero, c => c.m_StepInterval = 0.5f);
        f.Run(10);
        f.Axes(0, 1);
        f.Run(30);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        f.Sounds();
        f.Run(150);
        Assert.DoesNotContain(f.Sounds(), s => s.OneShot);
    }

    [Fact]
    public void Without_the_head_bob_the_camera_stays_where_the_scene_put_it()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero, c => c.m_HeadBob.HorizontalBobRange = 0.1f);
        f.Run(10);
        f.Axes(0, 1);
        f.Run(60);
        Assert.Equal(CameraAt, f.Camera.LocalPosition);
    }

    [Fact]
    public void A_jump_from_flat_ground_rises_by_about_the_jump_speed_squared_over_twice_gravity()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(Vector3.Zero);
        f.Run(10);
        float ground = f.Controller.Transform.Position.Y;
        f.Input.Press("Jump");
        float top = ground;
        for (int i = 0; i < 60; i++)
        {
            f.Run(1);
            top = MathF.Max(top, f.Controller.Transform.Position.Y);
        }
        // 5² / (2 × 9.81 × 2) = 0.64 m; the steps of 0.02 s add a little.
        Assert.InRange(top - ground, 0.6f, 0.75f);
    }

    [Fact]
    public void In_the_air_well_above_a_slope_the_move_is_level_at_full_speed()
    {
        using var f = new Fixture();
        f.Floor(top: -20);
        float a = 20 * MathF.PI / 180;
        f.Box("Slope", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        // About 1.5 m of air under the feet: beyond the reach of the ground cast, within four heights of it.
        f.Player(new Vector3(0, 1.5f, 0), yaw: 90);
        f.Axes(0, 1);
        f.Run(4);

        Assert.False(f.Body.IsGrounded);
        Assert.Equal(Walk, new Vector2(f.Body.Velocity.X, f.Body.Velocity.Z).Length(), 3);
    }

    [Fact]
    public void A_loose_ball_walked_into_is_nudged_along_not_flung()
    {
        using var f = new Fixture();
        f.Floor();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.25f, 2);
        ball.Add<SphereCollider>(c => c.Radius = 0.25f);
        var body = ball.Add<RigidBody>(b => b.Mass = 1);
        f.Player(Vector3.Zero);
        f.Run(10);
        f.Axes(0, 1);
        float fastest = 0;
        for (int i = 0; i < 100; i++)
        {
            f.Run(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        // A tenth of the walker's velocity a touch: it rolls ahead at about walking pace.
        Assert.InRange(fastest, 1f, 1.5f * Walk);
    }

    [Fact]
    public void Landing_while_standing_still_dips_the_camera_down_and_back()
    {
        using var f = new Fixture();
        f.Floor();
        f.Player(new Vector3(0, 0.5f, 0), c =>
        {
            c.m_UseHeadBob = true;
            c.m_JumpBob.BobDuration = 0.1f;
            c.m_JumpBob.BobAmount = 0.2f;
        });
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Run(1);
            heights.Add(f.Camera.LocalPosition.Y);
        }
        Assert.Equal(CameraAt.Y - 0.2f, heights.Min(), 3);
        Assert.True(heights.Max() <= CameraAt.Y + 1e-5f, $"rose to {heights.Max()}");
        Assert.Equal(CameraAt.Y, heights[^1]);
    }
}
