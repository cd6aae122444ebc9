/*
 * Checks the small room's access button, which opens a door when the gauge grants access and
 * buzzes when it does not. SmallRoom builds the valves, gauge, door and button, sets the requested
 * number of valve flags and lets the gauge recompute before the test presses anything. The tests
 * then aim at the button, the door leaf, a valve or the sky and compare the door's state with the
 * sounds recorded since the last read. The door's key lock is a separate matter: the button opens
 * the door without clearing it.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class YellowKeyOpenBTNTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    /// <summary>
    /// Valves are held in the order 1, 2, 3, which the slices and indexes in the tests depend on.
    /// </summary>
    private sealed record Room(ValveController Gauge, valve[] Valves, DoorStandard Door, SceneObject Button);

    /// <summary>
    /// The pump house's valves and gauge behind the player, the small room's door and, <paramref name="buttonAt"/>
    /// ahead, its access button; <paramref name="openValves"/> of the valves stand open.
    /// </summary>
    private static Room SmallRoom(HouseLevel f, int openValves, float buttonAt = 2f, bool keyLocked = true)
    {
        f.Clips("valveSound", "accessSound", "errorSound");
        // A negative Z puts the wheels behind the player, clear of the line to the button ahead.
        var (v1, v2, v3, gauge) = GroundsParts.PumpHouse(z: -1.5f);
        var door = SceneParts.Door("SmallRoomDoor", new Vector3(2, Y, 2), lockeded: keyLocked);
        // The block's near face is 0.1 closer than its centre. At a distance of 4.0 a measure to
        // the hit point would give 3.9 and let the press through, so that row tells the two
        // measures apart.
        var button = GroundsParts.Solid("AccessButton", new Vector3(0, Y, buttonAt), 0.2f);
        button.Add<YellowKeyOpenBTN>(b => (b.player, b.yellowDoor) = (f.Ray, door));
        valve[] valves = [v1, v2, v3];
        // The order matters: the first frame starts the behaviours, the flags are set next, and
        // the second frame lets the gauge turn them into valveAccess before any press.
        f.Frame();
        // The thresholds add up, so 2 opens the first and second valves. Setting flags directly
        // skips the wheel and its sound.
        if (openValves > 0) v1.valveBool1 = true;
        if (openValves > 1) v2.valveBool2 = true;
        if (openValves > 2) v3.valveBool3 = true;
        f.Frame();
        f.Sounds();
        return new Room(gauge, valves, door, button);
    }

    [Theory]
    // From the button to the player's body, strict below 4.0; with access the door opens, without it buzzes.
    [InlineData(3.99f, 3, "accessSound")]
    [InlineData(4.0f, 3, null)]
    [InlineData(4.01f, 3, null)]
    [InlineData(3.99f, 2, "errorSound")]
    [InlineData(4.0f, 2, null)]
    [InlineData(4.01f, 2, null)]
    [InlineData(3.99f, 0, "errorSound")]
    public void A_press_within_reach_opens_the_door_with_access_and_buzzes_without(float distance, int openValves, string? sound)
    {
        using var f = new HouseLevel();
        var room = SmallRoom(f, openValves, buttonAt: distance);

        f.PressAt(room.Button);
        Assert.Equal(sound == "accessSound", room.Door.IsOpen());
        // Out of reach the button gives neither sound, which separates a press that is ignored
        // from one that is refused.
        Assert.Equal(sound is null ? [] : [sound], f.Sounds());
    }

    [Fact]
    public void With_two_valves_every_press_buzzes_and_after_the_third_every_press_grants_access_and_the_door_stays_open()
    {
        using var f = new HouseLevel();
        var room = SmallRoom(f, openValves: 0);
        var v = room.Valves;
        // Here the valves are opened by real presses, so the test covers the way from wheel to
        // gauge to button.
        foreach (var valve in v[..2]) f.PressAt(valve.Transform.Position);
        f.Frame();
        Assert.Equal("level2", room.Gauge.Level());
        f.Sounds();

        f.PressAt(room.Button);
        f.PressAt(room.Button);
        Assert.False(room.Door.IsOpen());
        Assert.Equal(["errorSound", "errorSound"], f.Sounds());

        f.PressAt(v[2].Transform.Position);
        // Access is worked out in the gauge's frame, so the button is pressed only after this one.
        f.Frame();
        Assert.True(room.Gauge.valveAccess);
        f.Sounds();

        for (int press = 0; press < 3; press++)
        {
            f.PressAt(room.Button);
            Assert.True(room.Door.IsOpen());
        }
        Assert.Equal(["accessSound", "accessSound", "accessSound"], f.Sounds());
    }

    [Theory]
    [InlineData("door leaf")]
    [InlineData("sky")]
    [InlineData("no press")]
    public void A_press_aimed_elsewhere_or_none_leaves_the_button_silent(string what)
    {
        using var f = new HouseLevel();
        var room = SmallRoom(f, openValves: 3);
        // The "no press" case falls to the default and aims straight at the button, leaving the
        // missing key press as the one reason for silence.
        f.Ray.Aim(what switch
        {
            "door leaf" => room.Door.Leaf().Transform.Position,
            "sky" => f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.1f),
            _ => room.Button.Transform.Position,
        });
        if (what != "no press") f.Press("Interact");
        f.Frames(2);

        Assert.False(room.Door.IsOpen());
        // The key-locked door answers its own leaf with its rattle; the button says nothing.
        Assert.Equal(what == "door leaf" ? ["LockeddoorSound"] : [], f.Sounds());
    }

    [Fact]
    public void A_plain_door_opened_by_the_button_closes_and_opens_again_by_its_own_rules()
    {
        using var f = new HouseLevel();
        var room = SmallRoom(f, openValves: 3, keyLocked: false);
        f.PressAt(room.Button);
        Assert.True(room.Door.IsOpen());
        f.Sounds();

        // A press on the leaf toggles an unlocked door: the first closes what the button opened,
        // the second opens it again, with one doorSound each.
        f.PressAt(room.Door.Leaf());
        Assert.False(room.Door.IsOpen());
        f.PressAt(room.Door.Leaf());
        Assert.True(room.Door.IsOpen());
        Assert.Equal(["doorSound", "doorSound"], f.Sounds());
    }

    [Fact]
    public void A_key_locked_door_still_locked_is_opened_by_the_button_and_then_only_rattles()
    {
        using var f = new HouseLevel();
        var room = SmallRoom(f, openValves: 3);
        Assert.True(room.Door.locked);

        f.PressAt(room.Button);
        Assert.True(room.Door.IsOpen());
        // The lock outlives the opening, which is why the leaf press below rattles and cannot
        // close the door.
        Assert.True(room.Door.locked);
        f.Sounds();

        f.PressAt(room.Door.Leaf());
        Assert.True(room.Door.IsOpen());
        Assert.Equal(["LockeddoorSound"], f.Sounds());
    }
}
