/*
 * Checks what a catch does to the player's view: the caught camera opens, the controller is
 * switched off, the view turns to the neighbour's head and the scare sound plays once. A catch in
 * the open, with endGame and cathed both set, shows the head in the next frame, while cathed or
 * bedCathed alone waits 4 s. Tests raise these flags by hand, run the engine and read the result
 * through Showing, ScareCount and AssertLooksAt. The Fixture here also serves the class's facing
 * and delay-limit tests.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public partial class CatchedCamTests
{
    private static readonly Vector3 PlayerStart = new(3, 1, 5);
    private static readonly Vector3 HeadHeight = new(0, 1.8f, 0);
    private static readonly Vector3 Patrol = new(0, 0, 500);

    private sealed class Fixture : EngineFixture
    {
        public readonly FirstPersonController Controller;
        public readonly CatchedCam Cam;
        public readonly Neighbor Neighbor;
        public readonly Neighbor Second;
        public readonly SceneObject Head;
        public readonly Quaternion RestRotation;

        public Fixture()
        {
            // Nothing under it: without gravity it stays where it is put.
            var player = TestPlayer.Build(PlayerStart, floating: true);
            Controller = player.Controller;
            Cam = player.CaughtCamera;

            // Both out of the player's notice, so only the flags a test sets move them.
            var home = NeighbourRig.Point("home", NeighbourRig.FarAway);
            // About 16.6 m from the player, and the second neighbour about 14.2 m, so both are
            // beyond the 10 m notice distance.
            Neighbor = NeighbourRig.Neighbour("Neighbor", new Vector3(10, 0, 20), player.Object, home, Patrol, -Patrol);
            // A child of the neighbour, so it moves along when a catch places the neighbour
            // elsewhere.
            Head = new SceneObject("head", Neighbor.SceneObject);
            Head.Transform.LocalPosition = HeadHeight;
            Second = NeighbourRig.Neighbour("Neighbor2", new Vector3(-8, 0, -4), player.Object, home, Patrol, -Patrol);

            // The camera gets the head of the first neighbour only; the second is there to show
            // that its flags have no effect.
            Cam.neighborHead = Head;
            NeighbourRig.Sound();
            SceneParts.GroundChecker();
            // Scripts start in this frame, so the resting view is recorded after it and before any
            // catch.
            Engine.RunFrame(TestEngine.Frame);
            RestRotation = Cam.Transform.Rotation;
        }

        /// <summary>
        /// Counts from the start of the engine and is not reset by a respawn, so a second scare
        /// reads 2.
        /// </summary>
        public int ScareCount => AudioMixer.Of(Engine).StartsSince(0).Count(s => s.ClipName == "freak");

        /// <summary>
        /// Judged by the disabled controller, which is why Respawn has to enable it again.
        /// </summary>
        public bool Showing => !Controller.Enabled;

        /// <summary>The game manager's part of a respawn.</summary>
        public void Respawn()
        {
            Cam.camopen = false;
            Cam.Init();
            Neighbor.cathed = Neighbor.bedCathed = Neighbor.endGame = false;
            Controller.Enabled = true;
        }

        public void AssertLooksAt(Vector3 target, int precision = 4)
        {
            var expected = Vector3.Normalize(target - Cam.Transform.Position);
            var forward = Cam.Transform.Forward;
            Assert.Equal(expected.X, forward.X, precision);
            Assert.Equal(expected.Y, forward.Y, precision);
            Assert.Equal(expected.Z, forward.Z, precision);
        }
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 6)] // a long frame jumps straight to the head
    [InlineData(0.3)]
    public void A_catch_in_the_open_brings_the_neighbour_before_the_player_and_turns_the_view_at_once(double frameTime)
    {
        using var f = new Fixture();
        f.Neighbor.endGame = true;
        f.Neighbor.cathed = true;
        f.Engine.RunFrame(frameTime);

        // From (3, 1, 5) this gives (3, -0.5, 3.3), and the head is 1.8 m above that.
        var placed = PlayerStart + new Vector3(0, -1.5f, -1.7f);
        Assert.Equal(placed, f.Neighbor.Transform.Position);
        Assert.True(f.Showing);
        Assert.Equal(1, f.ScareCount);
        // The smoothed target starts at the origin and covers frame time × 6 of the way to the head.
        float t = Math.Min(1f, (float)frameTime * 6);
        f.AssertLooksAt((placed + HeadHeight) * t);
        // Facing the camera, upright.
        Assert.Equal(0, f.Neighbor.Transform.Forward.X, 4);
        Assert.Equal(0, f.Neighbor.Transform.Forward.Y, 4);
        Assert.Equal(1, f.Neighbor.Transform.Forward.Z, 4);

        // Both the open-catch look and the timed one run past 4 s; the sound still plays once.
        f.Engine.RunUntil(f.Engine.Clock.Now + 5);
        f.AssertLooksAt(placed + HeadHeight);
        Assert.Equal(1, f.ScareCount);
        Assert.True(f.Cam.soundOff);
    }

    [Theory]
    [InlineData("cathed")]
    [InlineData("bedCathed")]
    public void A_cupboard_or_bed_catch_shows_the_head_only_after_4_s(string flag)
    {
        using var f = new Fixture();
        var neighbourAt = f.Neighbor.Transform.Position;
        if (flag == "cathed") f.Neighbor.cathed = true;
        else f.Neighbor.bedCathed = true;
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.True(f.Cam.camopen);

        // Together with the 0.2 s further down this brackets the 4 s limit, with 3.9 s before it
        // and 4.1 s after.
        f.Engine.RunUntil(f.Engine.Clock.Now + 3.9);
        Assert.False(f.Showing);
        Assert.Equal(0, f.ScareCount);
        Assert.Equal(f.RestRotation, f.Cam.Transform.Rotation);

        f.Engine.RunUntil(f.Engine.Clock.Now + 0.2);
        Assert.True(f.Showing);
        Assert.Equal(1, f.ScareCount);
        Assert.NotEqual(f.RestRotation, f.Cam.Transform.Rotation);
        Assert.Equal(neighbourAt, f.Neighbor.Transform.Position);

        // The view turns gradually, so it gets 3 s to settle before its direction is compared with
        // the head, which has not moved.
        f.Engine.RunUntil(f.Engine.Clock.Now + 3);
        f.AssertLooksAt(neighbourAt + HeadHeight);
    }

    [Fact]
    public void Flags_of_the_second_neighbour_do_not_open_the_caught_camera()
    {
        using var f = new Fixture();
        var secondAt = f.Second.Transform.Position;
        f.Second.cathed = f.Second.bedCathed = f.Second.endGame = true;
        f.Engine.RunUntil(f.Engine.Clock.Now + 5);

        Assert.False(f.Cam.camopen);
        Assert.False(f.Showing);
        Assert.Equal(0, f.ScareCount);
        Assert.Equal(secondAt, f.Second.Transform.Position);
        Assert.Equal(f.RestRotation, f.Cam.Transform.Rotation);
    }

    [Fact]
    public void After_a_respawn_the_next_catch_waits_its_4_s_again_and_plays_the_sound_again()
    {
        using var f = new Fixture();
        f.Neighbor.bedCathed = true;
        // Runs past the 4 s so that the delay and the sound are both used up before the respawn.
        f.Engine.RunUntil(f.Engine.Clock.Now + 4.5);
        Assert.Equal(1, f.ScareCount);

        f.Respawn();
        f.Engine.RunUntil(f.Engine.Clock.Now + 1);
        Assert.False(f.Showing);
        Assert.False(f.Cam.soundOff);

        f.Neighbor.bedCathed = true;
        // If the respawn had kept the old elapsed time, the head would show at once instead of
        // staying hidden for these 3.9 s.
        f.Engine.RunUntil(f.Engine.Clock.Now + 3.9);
        Assert.False(f.Showing);
        Assert.Equal(1, f.ScareCount);

        f.Engine.RunUntil(f.Engine.Clock.Now + 0.2);
        Assert.True(f.Showing);
        Assert.Equal(2, f.ScareCount);
    }
}
