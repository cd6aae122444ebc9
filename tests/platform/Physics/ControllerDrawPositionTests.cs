/*
 * Compares where a camera is drawn with where its transform is, while its parent controller moves
 * only in physics steps. Setup makes the floor, a player with a Walker that calls Move once per
 * step, and a camera as the player's child. The tests then run frames at 60 a second against 50
 * physics steps a second, so the two rates do not line up.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>A controller moved once per physics step is drawn gliding between steps, not stepping.</summary>
public class ControllerDrawPositionTests
{
    private sealed class Walker : Behaviour
    {
        public float PerStep = 0.05f;

        protected override void PhysicsStep() => Get<CharacterController>()!.Move(new Vector3(PerStep, -0.01f, 0));
    }

    private static PhysicsFixture Setup(out SceneObject player, out Camera camera)
    {
        var f = new PhysicsFixture();
        f.Floor();
        player = new SceneObject(f.Engine, "Player");
        player.Transform.Position = new Vector3(-10, 1.01f, 0);
        player.Add<CharacterController>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
        player.Add<Walker>();
        var eye = new SceneObject(f.Engine, "Main Camera", player);
        eye.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        camera = eye.Add<Camera>();
        return f;
    }

    [Fact]
    public void At_sixty_frames_a_second_the_eye_moves_evenly_while_the_body_moves_in_steps()
    {
        using var f = Setup(out var player, out var camera);
        // Half a second of frames first, so that the start of the motion is not measured.
        for (int i = 0; i < 30; i++) f.Engine.RunFrame(1.0 / 60);
        var bodySteps = new List<float>();
        var eyeSteps = new List<float>();
        float body = player.Transform.Position.X, eye = camera.DrawPosition.X;
        for (int i = 0; i < 60; i++)
        {
            f.Engine.RunFrame(1.0 / 60);
            bodySteps.Add(player.Transform.Position.X - body);
            eyeSteps.Add(camera.DrawPosition.X - eye);
            body = player.Transform.Position.X;
            eye = camera.DrawPosition.X;
        }
        Assert.Contains(bodySteps, d => d == 0); // some frames have no physics step
        // 0.05 m a step at 50 steps a second, spread over 60 frames, is about 0.0417 m a frame.
        // The tolerance of 0.001 rejects both a standstill and a whole 0.05 m step, so an eye that
        // followed the body would fail.
        float expected = 0.05f * 50 / 60;
        Assert.All(eyeSteps, d => Assert.InRange(d, expected - 1e-3f, expected + 1e-3f));
        Assert.Equal(camera.Transform.Position.Y, camera.DrawPosition.Y, 3);
    }

    [Fact]
    public void A_teleport_or_a_controller_no_longer_moved_is_drawn_where_it_is()
    {
        using var f = Setup(out var player, out var camera);
        for (int i = 0; i < 10; i++) f.Engine.RunFrame(1.0 / 60);
        player.Transform.Position = new Vector3(5, 1.01f, 5);
        // No frame runs after the teleport, so the drawn position must drop its glide as soon as
        // it is read.
        Assert.Equal(camera.Transform.Position, camera.DrawPosition);

        // Disabling the Walker ends the calls to Move; the five frames span about four physics
        // steps, time for the drawn position to catch up.
        player.Get<Walker>()!.Enabled = false;
        for (int i = 0; i < 5; i++) f.Engine.RunFrame(1.0 / 60);
        Assert.Equal(camera.Transform.Position, camera.DrawPosition);
    }
}
