/*
 * Wires the puzzles of the grounds into one level and checks them together, once for missing parts
 * and once for memory use. Grounds builds the whole scene, runs a frame and hands back the two
 * transforms that move. The lint test then breaks the wiring piece by piece and compares the
 * faults reported, while the allocation test starts the gate and the platform and measures while
 * both are rising.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class GroundsFrameTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    /// <summary>The fence, the pump house with its sign and access button, the lever, the elevator and the home board, wired.</summary>
    private static (Transform Gate, Transform Platform) Grounds(HouseLevel f)
    {
        f.Clips([.. GroundsParts.LiftClips, "button", "bell", "valveSound", "accessSound", "errorSound"]);
        PuzzleParts.Switch(f.Ray);
        GroundsParts.PowerBox(true);

        // Ten buttons in a row behind the player, at x from -19 to -10.
        for (int k = 1; k <= 10; k++) GroundsParts.FenceButton($"FenceButton{k}", k, new Vector3(-20 + k, Y, -10));
        GroundsParts.FenceLock();

        var (_, _, _, _) = GroundsParts.PumpHouse(z: -5);
        var error = new SceneObject("ErrorMessage");
        var access = new SceneObject("AccessMessage");
        new SceneObject("PumpSign").Add<WaterLevelInfo>(w => (w.errorMessage, w.accesMessage) = (error, access));
        var door = SceneParts.Door("SmallRoomDoor", new Vector3(5, Y, -5), lockeded: true);
        GroundsParts.Solid("AccessButton", new Vector3(4, Y, -5)).Add<YellowKeyOpenBTN>(b => (b.player, b.yellowDoor) = (f.Ray, door));

        var gate = new SceneObject("GarageGate");
        gate.Transform.Position = new Vector3(10, 0, 10);
        var handle = GroundsParts.Solid("WorkshopLever", new Vector3(0, Y, 2));
        GroundsParts.TriggerAnimator(handle, "open");
        handle.Add<Lever>(l => (l.pRay, l.DownObj) = (f.Ray, gate));

        // 2.5 m from the player's start (1.5 across, 2 ahead), inside the elevator's reach of 5,
        // so the test can press it without walking.
        var panel = GroundsParts.Solid("Elevator", new Vector3(1.5f, Y, 2));
        SceneParts.BoolAnimator(panel, "open");
        var platform = new SceneObject("ElevatorPlatform");
        platform.Transform.Position = panel.Transform.Position;
        GroundsParts.Solid(ElevetorLevel.HelpName, new Vector3(-2, Y, 2));
        panel.Add<ElevetorLevel>(e => e.DownObj = platform);

        var home = new SceneObject("PlayerHome");
        home.Transform.Position = new Vector3(0, Y, -3);
        SceneParts.Volume(home, new Vector3(3, 3, 3), Vector3.Zero);
        var source = home.Add<AudioSource>();
        var sprite = home.Add<SpriteRenderer>();
        home.Add<MyHousesc>(m =>
        {
            (m.houseSource, m.tickSound, m.questSprite) = (source, Silence.Clip("tickSound"), sprite);
            (m.noTick, m.OneTick, m.TwoTick) = (InventoryRig.Sprite("noTick"), InventoryRig.Sprite("OneTick"), InventoryRig.Sprite("TwoTick"));
        });
        f.Frame();
        return (gate.Transform, platform.Transform);
    }

    /// <summary>
    /// Each entry is the slash and type name as a lint line has them after the object's quoted
    /// name.
    /// </summary>
    private static readonly string[] Ours =
        ["/PressButton", "/ButtonOpenManager", "/valve", "/ValveController", "/WaterLevelInfo", "/YellowKeyOpenBTN", "/Lever", "/ElevetorLevel", "/MyHousesc"];

    /// <summary>
    /// A type name must be followed by a colon (a fault of the whole component) or a dot (a fault
    /// of one field), so "/Lever" does not match a longer type name that starts the same. Faults of
    /// other components in the level are dropped.
    /// </summary>
    private static List<string> OurFaults(HouseLevel f) =>
        [.. SceneParts.Lint(f.Engine).Where(line => Ours.Any(o => line.Contains(o + ":", StringComparison.Ordinal) || line.Contains(o + ".", StringComparison.Ordinal)))];

    [Fact]
    public void The_wired_grounds_lint_clean_and_each_missing_part_is_named()
    {
        using var f = new HouseLevel();
        Grounds(f);
        Assert.Empty(OurFaults(f));

        Scene.Destroy(Scene.FindByName(ElevetorLevel.HelpName));
        Scene.Destroy(Scene.FindFirst<PowerBoxDouble>()!.SceneObject);
        // This one removal gives two of the five lines: the valve misses the object by name, and
        // the ValveController still holds a reference to the destroyed wheel.
        Scene.Destroy(Scene.FindByName(valve.Wheel2));
        Scene.FindFirst<ValveController>()!.waterLevel2 = null!;
        f.Frame();
        Assert.Equal(
            [
                "\"valve\"/valve: needs an object named \"valve2\": none",
                "\"WaterGauge\"/ValveController.valve2: destroyed",
                "\"WaterGauge\"/ValveController.waterLevel2: none",
                "\"Elevator\"/ElevetorLevel: needs an object named \"help\": none",
                "\"Elevator\"/ElevetorLevel: needs an IPowerBox in the scene: none",
            ],
            OurFaults(f));
    }

    [Fact]
    public void A_steady_frame_of_the_grounds_with_the_gate_and_the_platform_rising_allocates_nothing()
    {
        using var f = new HouseLevel();
        var (gate, platform) = Grounds(f);
        f.PressAt(Scene.FindByName("WorkshopLever")!);
        f.PressAt(Scene.FindByName("Elevator")!);
        // Gets past the one-off work of the presses: the elevator's last start sound comes 0.6 s
        // in, at frame 30.
        f.Frames(40);
        float gateY = gate.Position.Y;
        float platformY = platform.Position.Y;

        Assert.Equal(0, Allocations.SteadyBytes(() => f.Frames(30)));
        // Shows that both were still moving; a scene at rest could allocate nothing and prove
        // little.
        Assert.True(gate.Position.Y > gateY);
        Assert.True(platform.Position.Y > platformY);
    }
}
