/*
 * Checks in a real window that a carried can is drawn in full even when it hangs beyond the wall
 * in front of the player. The test drives the main scene through scripted input: it picks up the
 * can, walks into a wall, then captures one frame with the camera's view-model layer on and one
 * with it off. Look aims the player and eye before each step, and Redness decides from the
 * captured pixels whether the can or the wall is visible.
 */
using System.Numerics;
using Stillhouse.Content.Main;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public sealed partial class WindowSmokeTests
{
    [WindowFact]
    public void What_the_player_holds_shows_whole_with_the_face_against_a_wall()
    {
        var host = window.Host;
        var devices = host.Devices;
        var input = new ScriptedInput();
        host.Devices = input;
        try
        {
            window.Render(MainScene.Name, frames: 40);
            var engine = window.Engine;
            SceneObject Find(string name) => engine.Objects.First(o => o.Name == name);
            // Both neighbours are switched off, behaviour and navigation, so that they cannot
            // disturb the player during the many frames that follow.
            foreach (var name in new[] { "Neighbor", "Neighbor2" })
            {
                Find(name).Get<Neighbor>()!.Enabled = false;
                Find(name).Get<NavAgent>()!.Enabled = false;
            }
            var player = Find("Player");
            var eye = Find("Main Camera");
            var can = Find("Can1");

            // Take the red can off the landing with the real pick-up.
            player.Transform.Position = can.Transform.Position + new Vector3(0.9f, 1.0f, -0.9f);
            for (int i = 0; i < 10; i++) host.Frame(TestEngine.Frame);
            // Aims at the centre of the collider only after the ten frames above, when the player
            // has come to rest, and one more frame runs before the key is pressed.
            Look(player, eye, can.Get<Collider>()!.Bounds.Center);
            host.Frame(TestEngine.Frame);
            input.Press("Interact");
            for (int i = 0; i < 3; i++) host.Frame(TestEngine.Frame);
            Assert.True(can.Get<Obj>()!.beingCarried, "the can was not picked up");

            // Downstairs, walk into the hall's west wall and stay pressed to it: the can hangs beyond the wall.
            player.Transform.Position = new Vector3(-1.6f, MainScene.Ground + PlayerRig.OriginAboveGround + 0.05f, 41.5f);
            for (int i = 0; i < 5; i++) host.Frame(TestEngine.Frame);
            Look(player, eye, eye.Transform.Position + new Vector3(-1, 0, 0));
            input.SetAxis("Vertical", 1);
            for (int i = 0; i < 60; i++) host.Frame(TestEngine.Frame);
            Assert.True(Physics.Raycast(eye.Transform.Position, eye.Transform.Forward, 5f, out var wall), "no wall ahead");
            // Distance is measured along the view direction, the same line as the wall ray, so the
            // two numbers can be compared. The can's centre must lie over 0.1 beyond the wall, or
            // the picture would prove nothing.
            float canAhead = Vector3.Dot(can.Get<Collider>()!.Bounds.Center - eye.Transform.Position, eye.Transform.Forward);
            Assert.True(wall.Distance < 0.45f && canAhead > wall.Distance + 0.1f,
                $"the wall is {wall.Distance:0.00} m ahead and the can {canAhead:0.00} m: it is not beyond the wall");

            var camera = eye.Get<Camera>()!;
            var held = window.NextFrame();
            // Read before the next frame is drawn, since that one has the layer off and the count
            // must belong to the first capture.
            int heldDraws = host.Renderer.HeldDraws;
            camera.ViewModelLayer = false;
            var plain = window.NextFrame();
            camera.ViewModelLayer = true;

            // Where the can's middle lands on the screen: red with the layer, the wall's paper without it.
            var at = camera.WorldToViewport(can.Get<Collider>()!.Bounds.Center, held.Width / (float)held.Height);
            int px = (int)(at.X * held.Width), py = (int)(at.Y * held.Height);
            Assert.Equal(1, heldDraws);
            Assert.True(Redness(held, px, py) > 1.6, $"the can does not show over the wall at ({px}, {py}): redness {Redness(held, px, py):0.00}");
            Assert.True(Redness(plain, px, py) < 1.3, $"without the layer the wall should hide the can: redness {Redness(plain, px, py):0.00}");
        }
        finally
        {
            // The axis is released and the real devices put back even after a failed assertion,
            // because the window's host outlives this test.
            input.SetAxis("Vertical", 0);
            host.Devices = devices;
        }
    }

    private static void Look(SceneObject player, SceneObject eye, Vector3 point)
    {
        // The bearing is worked out afresh in each round because turning the player can shift the
        // eye, which changes the angle to the point. For a target straight along -X, Atan2(-1, 0)
        // gives a yaw of -90 and the pitch is 0. Pitch is negated because a positive angle looks
        // down.
        for (int round = 0; round < 4; round++)
        {
            var to = point - eye.Transform.Position;
            float yaw = MathF.Atan2(to.X, to.Z) * Rotations.RadToDeg;
            float pitch = -MathF.Asin(Math.Clamp(to.Y / to.Length(), -1f, 1f)) * Rotations.RadToDeg;
            player.Transform.EulerAngles = new Vector3(0, yaw, 0);
            eye.Transform.Rotation = Rotations.Euler(pitch, yaw, 0);
        }
        // Runs after the transforms are final, so that behaviours keeping their own look state
        // take over the new direction.
        foreach (var b in player.Behaviours)
            if (b is ILookState look) look.SyncLook();
    }

    // Red over the mean of green and blue, over a small patch.
    private static double Redness(FrameCapture frame, int x, int y)
    {
        double r = 0, gb = 0;
        // Steps of 2 from -4 to 4 give 25 samples. Grey scores 1, and a colour of 200, 50, 50
        // scores 4.
        for (int dy = -4; dy <= 4; dy += 2)
            for (int dx = -4; dx <= 4; dx += 2)
            {
                var (pr, pg, pb) = frame.Pixel(x + dx, y + dy);
                r += pr;
                gb += (pg + pb) / 2.0;
            }
        // The floor of 1 avoids dividing by zero on a patch without green or blue, so a black
        // patch scores 0.
        return r / Math.Max(gb, 1);
    }
}
