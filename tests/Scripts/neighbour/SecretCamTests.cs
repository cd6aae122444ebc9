/*
 * Checks when a SecretCam raises its SeePlayer alert, how long the alert lasts, and that it needs
 * power from an Electricity switch. The fixture puts one camera into a HouseLevel, and tests move
 * the player in and out of its view volume with Enter and Leave. Alerted then reads the sound and
 * the animation trigger together and uses both up, so each call reports only what began since the
 * last one.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class SecretCamTests
{
    private const double S = HouseLevel.Step;
    private static readonly float Y = HouseLevel.PlayerStart.Y;
    /// <summary>
    /// The camera stands here, and its 3 m volume reaches 1.5 m each way, from z = 8.5 to 11.5.
    /// Outside, at z = 0, is well clear of it.
    /// </summary>
    private static readonly Vector3 Inside = new(0, Y, 10);
    private static readonly Vector3 Outside = new(0, Y, 0);

    /// <summary>A camera with its "cam" animation and a 3 m view volume around <paramref name="at"/>.</summary>
    internal static SecretCam Camera(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var controller = new AnimatorController("camera").AddTrigger("cam");
        controller.AddState("still");
        obj.Add<Animator>(a => a.Controller = controller);
        SceneParts.Volume(obj, new Vector3(3, 3, 3), Vector3.Zero);
        return obj.Add<SecretCam>();
    }

    private static bool Played(SecretCam cam) => cam.Get<Animator>()!.IsTriggerSet("cam");

    private sealed class Fixture : IDisposable
    {
        public readonly HouseLevel Level = new();
        public readonly SecretCam Cam = Camera("SecurityCamera", Inside);
        public readonly Electricity? Power;

        public Fixture(bool withSwitch = true)
        {
            if (withSwitch) Power = PuzzleParts.Switch(Level.Ray);
            // Lets the scripts start, then empties the list of sounds so that the first Alerted
            // call does not count any from the start-up.
            Level.Frames(2);
            Level.Sounds();
        }

        // The level keeps its engine entered on the test's thread until then.
        public void Dispose() => Level.Dispose();

        /// <summary>Steps the player into the view volume; the frame of the entry has run.</summary>
        public void Enter()
        {
            Level.PlayerAt(Inside);
            Level.Frame();
        }

        public void Leave()
        {
            Level.PlayerAt(Outside);
            Level.Frames(2);
        }

        /// <summary>Whether a new alert began: sound, animation and flag; the animation is consumed for the next look.</summary>
        public bool Alerted()
        {
            bool sound = Level.Sounds().Contains("CameraDetect");
            bool anim = Played(Cam);
            // Without this the trigger would stay set and a later call would see an old alert,
            // while the sound list is already empty, and the equality check would fail.
            Cam.Get<Animator>()!.ResetTrigger("cam");
            Assert.Equal(sound, anim);
            return sound;
        }
    }

    [Fact]
    public void An_entry_alerts_for_4_s_and_only_a_new_entry_alerts_again()
    {
        using var f = new Fixture();
        f.Enter();
        double entered = f.Level.Now;
        Assert.True(f.Cam.SeePlayer);
        Assert.True(f.Alerted());

        // One step before 4 s the alert must still stand, and at 4 s it must be gone, which pins
        // the duration to a single step.
        f.Level.RunTo(entered + 4 - S);
        Assert.True(f.Cam.SeePlayer);
        f.Level.RunTo(entered + 4);
        Assert.False(f.Cam.SeePlayer);

        // Staying inside is not reported again.
        f.Level.RunTo(entered + 8);
        Assert.False(f.Cam.SeePlayer);
        Assert.False(f.Alerted());

        f.Leave();
        f.Enter();
        Assert.True(f.Cam.SeePlayer);
        Assert.True(f.Alerted());
    }

    [Fact]
    public void Without_power_a_camera_ignores_the_player_and_power_coming_back_does_not_report_one_already_inside()
    {
        using var f = new Fixture();
        f.Power!.electricity = false;
        f.Enter();
        f.Level.Frames(10);
        Assert.False(f.Cam.SeePlayer);
        Assert.False(f.Alerted());

        // The player is still inside, so no new entry happens. The alert comes from entering, and
        // an entry made without power is not made up for later.
        f.Power.electricity = true;
        f.Level.RunTo(f.Level.Now + 2);
        Assert.False(f.Cam.SeePlayer);
        Assert.False(f.Alerted());

        f.Leave();
        f.Enter();
        Assert.True(f.Cam.SeePlayer);
        Assert.True(f.Alerted());
    }

    [Fact]
    public void A_level_without_an_electricity_switch_has_no_power_for_its_cameras()
    {
        using var f = new Fixture(withSwitch: false);
        f.Enter();
        f.Level.Frames(5);
        Assert.False(f.Cam.SeePlayer);
        Assert.False(f.Alerted());
        Assert.Contains("\"SecurityCamera\"/SecretCam: needs an Electricity in the scene: none", SceneParts.Lint(f.Level.Engine));
    }

    [Fact]
    public void Anything_tagged_Player_alerts_the_camera()
    {
        using var f = new Fixture();
        // Starts 10 m beyond the camera and gets two frames there, so the later move counts as an
        // entry. It shares only the tag with the player, plus a collider and a kinematic body so
        // that the volume can detect it.
        var decoy = new SceneObject("decoy") { Tag = "Player" };
        decoy.Transform.Position = new Vector3(0, Y, 20);
        decoy.Add<BoxCollider>(b => b.Size = new Vector3(0.3f));
        decoy.Add<RigidBody>(b => b.IsKinematic = true);
        f.Level.Frames(2);

        decoy.Transform.Position = Inside;
        f.Level.Frames(2);
        Assert.True(f.Cam.SeePlayer);
        Assert.True(f.Alerted());
    }
}
