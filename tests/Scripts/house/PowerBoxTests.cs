using System.Numerics;
using System.Runtime.CompilerServices;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class PowerBoxTests
{
    private static readonly float Eye = PuzzleParts.EyeY;

    /// <summary>A 1 m power box at <paramref name="at"/> with its hidden battery inside, and the loose battery.</summary>
    private static PowerBox Box(Vector3 at, SceneObject battery, string name = "PowerBox")
    {
        var box = PuzzleParts.Part(name, at, new Vector3(1));
        var shown = new SceneObject("shown battery", box);
        return box.Add<PowerBox>(p =>
        {
            p.normalBattery = battery;
            p.showBattery = shown;
        });
    }

    /// <summary>The loose battery on the floor 1.5 m ahead of the player, and the box 3.5 m ahead at eye height.</summary>
    private sealed class Yard : IDisposable
    {
        public void Dispose() => F.Dispose();

        public readonly HouseLevel F = new HouseLevel().Puzzles("battery", "bottle");
        public readonly Obj Battery = PuzzleParts.Tool(PowerBox.BatteryName, new Vector3(0, 0.1f, 1.5f), gravity: true, icon: "battery");
        public readonly PowerBox Power;

        public Yard()
        {
            Power = Box(new Vector3(0, Eye, 3.5f), Battery.SceneObject);
            Power.showBattery.SetActive(true);
            Battery.SceneObject.SetActive(false);
            F.Frames(30);
            F.Sounds();
        }

        public SceneObject Shown => Power.showBattery;
    }

    [Fact]
    public void The_battery_carried_to_the_box_goes_in_leaves_the_hand_and_the_world_and_the_power_is_on()
    {
        using var y = new Yard();
        using var f = y.F;
        // The start shows the loose battery and hides the one in the box.
        Assert.Equal((true, false, false), (y.Battery.SceneObject.ActiveSelf, y.Shown.ActiveSelf, y.Power.powerOn));
        Assert.Same(y.Power, PowerBox.Instance);
        f.Carry(y.Battery);
        Assert.Same(y.Battery.SceneObject, f.Ray.item1);

        f.PressAt(y.Power.SceneObject);

        Assert.True(y.Battery.SceneObject.IsDestroyed);
        Assert.Null(f.Ray.item1);
        Assert.Equal(0, f.Ray.InventoryCount);
        Assert.Equal((true, true), (y.Shown.ActiveSelf, y.Power.powerOn));
        Assert.Equal(["electricityON"], f.Sounds());

        // The battery is gone: further presses find nothing to do.
        for (int press = 0; press < 3; press++) f.PressAt(y.Power.SceneObject);
        f.Frames(5);
        Assert.True(y.Power.powerOn);
        Assert.Empty(f.Sounds());
    }

    [Theory]
    // The carried battery strictly under 5.0 from the box.
    [InlineData(4.99f, true)]
    [InlineData(5.0f, false)]
    [InlineData(5.01f, false)]
    public void The_battery_goes_in_only_from_under_5_m(float distance, bool goesIn)
    {
        using var y = new Yard();
        using var f = y.F;
        f.Carry(y.Battery);
        // Looking straight ahead, the battery hangs still at the anchor; the box stands ahead of it, wide enough to meet the view.
        f.Ray.Aim(f.Ray.fpsCam.Transform.Position + new Vector3(0, 0, 10));
        f.Frame();
        var held = y.Battery.Transform.Position;
        y.Power.Transform.Position = PuzzleParts.Apart(held, Vector3.UnitZ, distance);
        if (distance == 5.0f) Assert.Equal(5.0f, Vector3.Distance(held, y.Power.Transform.Position));

        f.Press("Interact");
        f.Frame();

        Assert.Same(y.Power.SceneObject, f.Ray.hit.SceneObject);
        Assert.Equal(goesIn, y.Power.powerOn);
        Assert.Equal(goesIn, y.Battery.SceneObject.IsDestroyed);
        Assert.Equal(!goesIn, y.Battery.beingCarried);
        Assert.Equal(goesIn ? ["electricityON"] : [], f.Sounds());
    }

    [Theory]
    [InlineData("lying by the box")]
    [InlineData("carried, aimed at the sky")]
    [InlineData("carried, no press")]
    [InlineData("another thing carried")]
    [InlineData("carried, then destroyed")]
    public void Without_the_battery_in_hand_a_press_and_the_box_in_view_nothing_happens(string what)
    {
        using var y = new Yard();
        using var f = y.F;
        if (what.StartsWith("carried")) f.Carry(y.Battery);
        if (what == "lying by the box") y.Battery.Transform.Position = y.Power.Transform.Position + new Vector3(0.8f, -1.5f, 0);
        if (what == "another thing carried")
        {
            // A bottle in hand and the battery beside the box.
            f.Carry(PuzzleParts.Tool("Bottle", new Vector3(0, Eye, 1.5f), icon: "bottle"));
            y.Battery.Transform.Position = y.Power.Transform.Position + new Vector3(0.8f, 0, 0);
        }
        // Gone from the hand the way a scene object goes: its carried name is never cleared.
        if (what.EndsWith("destroyed")) Scene.Destroy(y.Battery.SceneObject);
        f.Frames(30);
        f.Sounds();

        f.MissOrPress(y.Power.SceneObject, what);

        Assert.False(y.Power.powerOn);
        Assert.False(y.Shown.ActiveSelf);
        Assert.Equal(what.EndsWith("destroyed"), y.Battery.SceneObject.IsDestroyed);
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void The_first_box_to_start_is_the_single_instance_a_second_does_not_replace_it_and_a_destroyed_one_counts_as_none()
    {
        using var y = new Yard();
        using var f = y.F;
        var spare = Box(new Vector3(10, Eye, 10), PuzzleParts.Tool(PowerBox.BatteryName, new Vector3(10, 0.1f, 8), gravity: true).SceneObject, "SpareBox");
        f.Frames(2);
        Assert.Same(y.Power, PowerBox.Instance);

        Scene.Destroy(y.Power.SceneObject);
        f.Frame();
        Assert.Null(PowerBox.Instance);

        // Only a box that starts later claims the place.
        var late = Box(new Vector3(-10, Eye, 10), spare.normalBattery, "LateBox");
        f.Frame();
        Assert.Same(late, PowerBox.Instance);
    }

    [Fact]
    public void A_scene_load_lets_the_box_of_the_scene_before_go()
    {
        var engine = TestEngine.Create(
            new SceneDefinition("Garage", _ =>
            {
                // Only the registration is watched: the battery's carrying stays switched off.
                var battery = new SceneObject(PowerBox.BatteryName);
                battery.Add<Obj>(o => o.Enabled = false);
                Box(Vector3.Zero, battery);
            }),
            new SceneDefinition("Dark", _ => { }));
        using var scope = engine.Enter();
        engine.Scenes.LoadNow("Garage");
        engine.RunFrame(TestEngine.Frame);
        var gone = Track();
        Assert.True(gone.IsAlive);

        engine.Scenes.LoadNow("Dark");
        engine.RunFrame(TestEngine.Frame);
        Assert.Null(PowerBox.Instance);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "the unloaded power box is still reachable");
        GC.KeepAlive(engine);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Track() => new(PowerBox.Instance);
}
