/*
 * Checks the electricity switch: its reach, its toggling with the lever and sound, its effect on a
 * security camera, and the lifetime of Electricity.Instance. Level prepares the player and the
 * switch for the tests that press it. The last two tests run on a bare engine instead, because
 * they are about when a switch claims the shared instance and when it lets it go. The claim is
 * made when the switch starts, not when it is created, so a frame must run first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class ElectricityTests
{
    /// <summary>
    /// A level whose player stands with the movement controller, and the switch <paramref name="distance"/> ahead of
    /// the player's body at its height, exactly. The player has settled on the floor and the switch has started.
    /// </summary>
    private static (HouseLevel, Electricity) Level(float distance = 2f)
    {
        var f = new HouseLevel(manager: true).Puzzles();
        var power = PuzzleParts.Switch(f.Ray);
        f.Frames(30);
        var body = f.Player.Transform.Position;
        // Five more frames must leave the body exactly where it was; any drift would spoil the
        // distances measured from it.
        Assert.Equal(body, Settled(f));
        power.Transform.Position = PuzzleParts.Apart(body, Vector3.UnitZ, distance);
        f.Frame();
        f.Sounds();
        return (f, power);
    }

    // The controller holds a standing player exactly still, so distances set once stay as set.
    private static Vector3 Settled(HouseLevel f)
    {
        f.Frames(5);
        return f.Player.Transform.Position;
    }

    private static bool Lever(Electricity e) => e.Get<Animator>()!.GetBool("elec");

    [Theory]
    // The switch answers strictly under 5.0 from the player's body.
    [InlineData(4.99f, true)]
    [InlineData(5.0f, false)]
    [InlineData(5.01f, false)]
    public void A_press_at_the_switch_under_5_m_turns_the_electricity_off_with_its_sound(float distance, bool switches)
    {
        var (f, power) = Level(distance);
        // Level hands over ownership, and a deconstructed tuple cannot be declared with using, so
        // each caller takes a second variable that disposes the level.
        using var level = f;
        // The limit case proves something only if the distance is 5.0 to the last bit. Rounded to
        // just under it, the switch would rightly answer and the case would fail for the wrong
        // reason.
        if (distance == 5.0f) Assert.Equal(5.0f, Vector3.Distance(power.Transform.Position, f.Player.Transform.Position));
        Assert.True(power.electricity);
        Assert.True(Lever(power));

        f.PressAt(power.SceneObject);

        // The ray hits the switch at every distance tested, so a refusal comes from the reach and
        // not from a missed aim.
        Assert.Same(power.SceneObject, f.Ray.hit.SceneObject);
        Assert.Equal(!switches, power.electricity);
        Assert.Equal(!switches, Lever(power));
        Assert.Equal(switches ? ["electricityOFF"] : [], f.Sounds());
    }

    [Fact]
    public void Two_presses_in_two_frames_turn_it_off_and_on_again_each_with_its_sound()
    {
        var (f, power) = Level();
        using var level = f;

        f.PressAt(power.SceneObject);
        Assert.Equal((false, false), (power.electricity, Lever(power)));
        Assert.Equal(["electricityOFF"], f.Sounds());
        f.PressAt(power.SceneObject);
        Assert.Equal((true, true), (power.electricity, Lever(power)));
        Assert.Equal(["electricityON"], f.Sounds());

        // Held down, it counts once.
        f.Input.Hold("Interact");
        f.Frames(5);
        f.Input.Release("Interact");
        f.Frame();
        Assert.False(power.electricity);
        // The single sound is the real proof. Toggling in each of the five held frames would also
        // end with the power off, but with five sounds.
        Assert.Equal(["electricityOFF"], f.Sounds());
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("sky")]
    [InlineData("no press")]
    public void Aimed_elsewhere_or_without_a_press_the_switch_stays_on_and_silent(string what)
    {
        var (f, power) = Level();
        using var level = f;
        // The wall is 1 m beside the switch, which stays 2 m from the player and thus in reach, so
        // only the aim differs.
        var wall = PuzzleParts.Part("Wall", power.Transform.Position + new Vector3(1, 0, 0));
        if (what == "wall") f.PressAt(wall);
        else if (what == "sky")
        {
            f.AimAt(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 1));
            f.Press("Interact");
            f.Frame();
        }
        else
        {
            f.AimAt(power.Transform.Position);
            f.Frames(3);
        }

        Assert.True(power.electricity);
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void With_the_electricity_switched_off_a_security_camera_the_player_walks_into_stays_silent()
    {
        var (f, power) = Level();
        using var level = f;
        var camera = SecretCamTests.Camera("SecurityCamera", new Vector3(0, HouseLevel.PlayerStart.Y, -10));
        f.PressAt(power.SceneObject);
        f.Sounds();

        f.PlayerAt(camera.Transform.Position);
        f.Frames(3);
        Assert.False(camera.SeePlayer);
        Assert.Empty(f.Sounds());

        // Back on, the next walk-in is seen.
        f.PlayerAt(Vector3.Zero);
        f.Frames(3);
        f.PressAt(power.SceneObject);
        f.PlayerAt(camera.Transform.Position);
        f.Frames(3);
        Assert.True(camera.SeePlayer);
        Assert.Equal(["electricityON", "CameraDetect"], f.Sounds());
    }

    [Fact]
    public void The_first_switch_to_start_is_the_single_instance_and_the_power_starts_on()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var first = PuzzleParts.Switch(null);
        var second = PuzzleParts.Switch(null, name: "SpareSwitch");
        // Creating the switches claims nothing yet; the frame below starts them, and the first to
        // start takes the place.
        Assert.Null(Electricity.Instance);
        engine.RunFrame(TestEngine.Frame);

        Assert.Same(first, Electricity.Instance);
        Assert.True(first.electricity);
        Assert.True(second.electricity);

        // A script may switch it; the start does not run again.
        first.electricity = false;
        engine.Run(3);
        Assert.False(Electricity.Instance!.electricity);

        // Destroyed, it counts as none; a switch that starts later claims the place.
        Scene.Destroy(first.SceneObject);
        engine.RunFrame(TestEngine.Frame);
        // The spare switch still exists but does not inherit the place, because its start has
        // already run.
        Assert.Null(Electricity.Instance);
        var third = PuzzleParts.Switch(null, name: "NewSwitch");
        engine.RunFrame(TestEngine.Frame);
        Assert.Same(third, Electricity.Instance);
    }

    [Fact]
    public void A_scene_load_lets_the_switch_of_the_scene_before_go()
    {
        // The second scene holds no switch, so nothing can replace the old instance and hide a
        // reference that was kept.
        var engine = TestEngine.Create(
            new SceneDefinition("Lit", _ => PuzzleParts.Switch(null)),
            new SceneDefinition("Dark", _ => { }));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("Lit");
        engine.RunFrame(TestEngine.Frame);
        var gone = Track();
        // Also guards the test itself: a weak reference to null would report not alive and let the
        // final check pass for nothing.
        Assert.True(gone.IsAlive);

        engine.Scenes.LoadNow("Dark");
        engine.RunFrame(TestEngine.Frame);
        Assert.Null(Electricity.Instance);
        // Objects with finalizers need a further collection after these have run, so one round may
        // not be enough.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "the unloaded switch is still reachable");
        // Keeps the engine reachable until after the check, so the switch cannot have gone merely
        // because the whole engine was collected.
        GC.KeepAlive(engine);
    }

    /// <summary>
    /// Inlined, this could leave a strong reference to the switch in the test's own stack frame,
    /// and the collection would not free it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Track() => new(Electricity.Instance);
}
