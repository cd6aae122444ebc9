/*
 * Places one thing to interact with at the edge of its rule, reads the text an InteractionPrompt
 * shows, then presses the button and checks whether the thing reacted. Build turns a target's name
 * into a scene and a Setup, Targets pairs the same names with the expected text, and the main
 * theory joins the two. The other tests follow prompts that change with state, such as hiding,
 * riding the elevator, being trapped or carrying something. The level comes first, then the
 * objects, then the prompt; after each change of aim a couple of frames pass before the text is
 * read.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>
/// The prompt beside the crosshair names the press that would act now, and the press then does it: for each kind of
/// target, once where the rule acts and once just past where it stops (out of reach by a hair, the key too far,
/// the tool not in hand, the door still locked), where no prompt shows and the press does nothing.
/// </summary>
public class InteractionPromptTests
{
    /// <summary>
    /// Height of the player's body. A target placed at this height straight ahead has its whole
    /// distance in z, so the z value is the reach being tested.
    /// </summary>
    private static readonly float Y = HouseLevel.PlayerStart.Y;
    private static readonly float Eye = PuzzleParts.EyeY;

    /// <summary>The prompt over a fixture level, with the desktop's default bindings and no device used yet.</summary>
    private static InteractionPrompt AddPrompt()
    {
        // Writes to the current engine, so the level must be built before this is called. The
        // default bindings give the key names the tests expect: E, Q and SPACE.
        Platform.Engine.Current.Controls.Labels = new BindingLabels(InputBindings.CreateDefault());
        var canvas = new SceneObject("Canvas");
        return Content.Prefabs.PromptHud.Build(canvas);
    }

    /// <summary>A point at <paramref name="distance"/> from the player's body along +z, at height <paramref name="y"/>.</summary>
    private static Vector3 Ahead(float distance, float y)
    {
        // The distance is the slanted side of a right triangle, so z is what remains after the
        // height difference. For a distance of 3.49 and a difference of 0.7, z = √(12.18 − 0.49) ≈
        // 3.42. A distance shorter than the height difference would give NaN.
        float dy = y - Y;
        return new Vector3(0, y, MathF.Sqrt(distance * distance - dy * dy));
    }

    /// <summary>What a row sets up: what to aim at (or nothing), the button it presses, and whether the press acted.</summary>
    private sealed record Setup(Vector3? Aim, string Button, Func<bool> Acted);

    /// <summary>
    /// Each pair of names shares one scene and differs in a single value, so a changed outcome can
    /// only come from that value. Objects are created in the current level, and some cases run
    /// frames of their own to let things settle.
    /// </summary>
    private static Setup Build(HouseLevel f, string target)
    {
        switch (target)
        {
            case "door in reach":
            case "door out of reach":
            {
                // The two distances lie on either side of the door's limit: it answers at 3.45 and
                // no longer at 3.52.
                var door = SceneParts.Door("Door", new Vector3(0, Y, target == "door in reach" ? 3.45f : 3.52f));
                return new Setup(door.Transform.Position, "Interact", () => door.Get<Animator>()!.GetBool("openDoor"));
            }
            case "key door unlocked":
            case "key door locked":
            {
                var door = SceneParts.Door("Door", new Vector3(0, Y, 2), lockeded: true);
                f.Frame();
                // Both rows build the door with lockeded true and write locked only after its
                // first frame, so the row's value stands whatever that frame did. The outcome thus
                // hangs on locked alone.
                door.locked = target == "key door locked";
                return new Setup(door.Transform.Position, "Interact", () => door.Get<Animator>()!.GetBool("openDoor"));
            }
            case "chest in reach":
            case "chest out of reach":
            {
                // A chest is the same component with another type and a shorter reach: it already
                // fails at 3.02, where a plain door still opens.
                var chest = SceneParts.Door("Chest", new Vector3(0, Y, target == "chest in reach" ? 2.95f : 3.02f), DoorStandard.TYPE.Chest);
                return new Setup(chest.Transform.Position, "Interact", () => chest.Get<Animator>()!.GetBool("openDoor"));
            }
            case "box in reach":
            case "box out of reach":
            {
                // The box hangs at eye height, so Ahead corrects z to make the straight line from
                // the body 3.49 or 3.51.
                var box = PuzzleParts.Tool("Box", Ahead(target == "box in reach" ? 3.49f : 3.51f, Eye), icon: "box");
                return new Setup(box.Transform.Position, "Interact", () => box.beingCarried);
            }
            case "padlock with its key":
            case "padlock, key too far":
            {
                var padlock = PuzzleParts.Part("RedKeyLock", new Vector3(0, Eye, 2));
                // This is the distance from key to padlock. The padlock itself stays 2 ahead in
                // both rows, so the player's reach plays no part in the difference.
                float keyDistance = target == "padlock with its key" ? 2.95f : 3.05f;
                var key = PuzzleParts.Tool("redKey", padlock.Transform.Position + new Vector3(keyDistance, 0, 0));
                var green = PuzzleParts.Part("GreenKeyLock", new Vector3(-20, Eye, 20));
                var blue = PuzzleParts.Part("BlueKeyLock", new Vector3(20, Eye, 20));
                // All three colours are wired, but the green and blue keys hang 9 above their own
                // locks, far beyond the 3.05 at which the red key already fails. Only the red pair
                // can answer.
                var manager = new SceneObject("KeyManager").Add<KeyManager>(m =>
                {
                    (m.redKey, m.redLock, m.redDoor) = (key.SceneObject, padlock, SceneParts.Door("redDoor", new Vector3(-8, Y, 30), lockeded: true));
                    (m.GreenKey, m.GreenLock, m.greenDoor) = (PuzzleParts.Tool("greenKey", new Vector3(-20, Eye + 9, 20)).SceneObject, green,
                        SceneParts.Door("greenDoor", new Vector3(0, Y, 30), lockeded: true));
                    (m.BlueKey, m.BlueLock, m.blueDoor) = (PuzzleParts.Tool("blueKey", new Vector3(20, Eye + 9, 20)).SceneObject, blue,
                        SceneParts.Door("blueDoor", new Vector3(8, Y, 30), lockeded: true));
                });
                return new Setup(padlock.Transform.Position, "Interact", () => manager.redOpen);
            }
            case "lever in reach":
            case "lever out of reach":
            {
                f.Clips(GroundsParts.LiftClips);
                var handle = GroundsParts.Solid("WorkshopLever", new Vector3(0, Y, target == "lever in reach" ? 2.99f : 3.01f));
                GroundsParts.TriggerAnimator(handle, "open");
                var gate = new SceneObject("GarageGate");
                gate.Transform.Position = new Vector3(6, 14.79f, 12);
                // The lever gets the level's ray and the gate it moves; the row only watches the
                // trigger on the handle, not the gate.
                handle.Add<Lever>(l => (l.pRay, l.DownObj) = (f.Ray, gate));
                return new Setup(handle.Transform.Position, "Interact", () => handle.Get<Animator>()!.IsTriggerSet("open"));
            }
            case "grave with the shovel":
            case "grave, shovel on the floor":
            {
                var shovel = PuzzleParts.Tool(Graveyard.ShovelName, new Vector3(0, 0.1f, 1.5f), gravity: true);
                var mound = PuzzleParts.Part("GraveMound", new Vector3(0, Y, 6), new Vector3(1, 0.6f, 2));
                mound.Add<Graveyard>();
                // Gives the shovel, which has gravity, time to come to rest before it is picked up
                // or left lying.
                f.Frames(30);
                // Holding the shovel is the only difference between the rows; the distance to the
                // mound is the same. Success is read from the mound being gone.
                if (target == "grave with the shovel") f.Carry(shovel);
                return new Setup(mound.Transform.Position, "Interact", () => mound.IsDestroyed);
            }
            case "cupboard in reach":
            case "cupboard out of reach":
            {
                // Measured from the player to the cupboard at body height, so 3.49 and 3.51
                // bracket its limit.
                var at = new Vector3(0, Y, target == "cupboard in reach" ? 3.49f : 3.51f);
                var cupboard = SceneParts.Cupboard("Wardrobe", at, NeighbourRig.Point("wait", at + new Vector3(0, 0, -1)).Transform);
                // The cupboard answers without any aim; the view is on the sky.
                return new Setup(null, "Interact", () => cupboard.Get<Animator>()!.GetBool("open"));
            }
            case "in a bed's volume":
            case "beside a bed's volume":
            {
                // The player's capsule reaches 0.39 m ahead of z = 0; the volume's near face is 0.3 m ahead, or 0.5 m.
                float z = target == "in a bed's volume" ? 1.3f : 1.5f;
                // The volume is 2 deep and centred on z, so its near face is at z − 1: 1.3 gives
                // 0.3, which the capsule overlaps, and 1.5 gives 0.5, which it does not reach.
                var bed = SceneParts.Bed(f.Player, NeighbourRig.Point("bed wait", new Vector3(2, 0, 4)).Transform, new Vector3(0, Y, z + 1),
                    at: new Vector3(0, Y, z), volume: new Vector3(3, 3, 2));
                return new Setup(null, "Interact", () => bed.hide);
            }
            case "fence button in reach":
            case "fence button out of reach":
            {
                f.Clips("button");
                GroundsParts.FenceLock();
                // Reach is measured to the button's base, strict below 4; the button sits on the base's face.
                var button = GroundsParts.FenceButton("FenceButton1", 1, Ahead(target == "fence button in reach" ? 3.99f : 4.01f, Eye),
                    new Vector3(0, 0, -0.1f));
                return new Setup(button.Transform.Position, "Interact", () => button.Lamp().ActiveSelf);
            }
            case "valve in reach":
            case "valve out of reach":
            {
                f.Clips("valveSound");
                // From the player's body to the point met on the wheel's face, strict below 2.
                var wheel = GroundsParts.Valve(valves.valve1, new Vector3(0, Y, target == "valve in reach" ? 1.99f : 2.01f));
                // Aims at the face and not at the centre, because the reach is taken to the point
                // the ray meets.
                return new Setup(wheel.Face(), "Interact", () => wheel.valveBool1);
            }
            case "power box, battery in hand":
            case "power box, battery on the floor":
            {
                var battery = PuzzleParts.Tool(PowerBox.BatteryName, new Vector3(0, 0.1f, 1.5f), gravity: true, icon: "battery");
                var box = PuzzleParts.Part("PowerBox", new Vector3(0, Eye, 3.5f), new Vector3(1));
                var shown = new SceneObject("shown battery", box);
                var power = box.Add<PowerBox>(p => (p.normalBattery, p.showBattery) = (battery.SceneObject, shown));
                f.Frames(30);
                // As with the grave, the scene is the same for both rows and only the carried
                // battery decides.
                if (target == "power box, battery in hand") f.Carry(battery);
                return new Setup(box.Transform.Position, "Interact", () => power.powerOn);
            }
            case "elevator with power":
            case "elevator without power":
            {
                f.Clips(GroundsParts.LiftClips);
                PuzzleParts.Switch(f.Ray);
                GroundsParts.PowerBox(target == "elevator with power");
                var panel = GroundsParts.Solid("Elevator", new Vector3(0, Y, 3));
                SceneParts.BoolAnimator(panel, "open");
                var platform = new SceneObject("ElevatorPlatform");
                // The car starts level with the panel, at the bottom, which is why the powered row
                // expects the offer to go up.
                platform.Transform.Position = panel.Transform.Position;
                GroundsParts.Solid(ElevetorLevel.HelpName, new Vector3(-2, Y, 2));
                panel.Add<ElevetorLevel>(e => e.DownObj = platform);
                // Without power a press in reach only buzzes: the car stays put.
                return new Setup(panel.Transform.Position, "Interact", () => panel.Get<Animator>()!.GetBool("open"));
            }
            case "coffin lid with the axe":
            case "coffin lid, axe on the floor":
            {
                var axe = PuzzleParts.Tool(AxeCoffinOpen.AxeName, new Vector3(-0.5f, 0.1f, 1.5f), gravity: true, icon: "axe");
                var lid = PuzzleParts.Part("CoffinLid", new Vector3(0, Y, 2), new Vector3(0.6f, 0.1f, 0.6f));
                lid.Add<AxeCoffinOpen>();
                f.Frames(30);
                if (target == "coffin lid with the axe") f.Carry(axe);
                // The lid has no Obj component until it is broken open, so the component's
                // appearance is the sign that the press worked.
                return new Setup(lid.Transform.Position, "Interact", () => lid.Get<Obj>() is not null);
            }
            case "boards, crowbar near":
            case "boards, crowbar too far":
            {
                var wood1 = PuzzleParts.Part("Board1", new Vector3(0, Eye, 2.5f), new Vector3(1, 0.15f, 0.05f), "wood");
                var wood2 = PuzzleParts.Part("Board2", new Vector3(0, 0.6f, 2.5f), new Vector3(1, 0.15f, 0.05f), "wood");
                // Distance from the crowbar to the upper board, the one aimed at. The yellow key
                // and the keycard hang 9 above their own locks, so neither can answer the press
                // instead.
                float toolDistance = target == "boards, crowbar near" ? 2.95f : 3.05f;
                var crowbar = PuzzleParts.Tool("Crowbar", wood1.Transform.Position + new Vector3(toolDistance, 0, 0));
                var padlock = PuzzleParts.Part("YellowKeyLock", new Vector3(-20, Eye, 20));
                var reader = PuzzleParts.Part("KeycardReader", new Vector3(20, Eye, 20));
                var manager = new SceneObject("BasementDoor").Add<BasementDoor>(b =>
                {
                    (b.lampYellow, b.lampGreen) = (new SceneObject("lamp yellow"), new SceneObject("lamp green"));
                    (b.YellowKey, b.YellowLock) = (PuzzleParts.Tool("YellowKey", new Vector3(-20, Eye + 9, 20)).SceneObject, padlock);
                    (b.keycard, b.keycardReader) = (PuzzleParts.Tool("Keycard", new Vector3(20, Eye + 9, 20)).SceneObject, reader);
                    (b.crowbar, b.wood1, b.wood2) = (crowbar.SceneObject, wood1, wood2);
                    b.yellowDoor = SceneParts.Door("BasementDoorLeaf", new Vector3(0, Y, 30), lockeded: true);
                });
                return new Setup(wood1.Transform.Position, "Interact", () => manager.crowbarOpen);
            }
            case "access button in reach":
            case "access button out of reach":
            {
                f.Clips("valveSound", "accessSound", "errorSound");
                GroundsParts.PumpHouse(z: -1.5f);
                var door = SceneParts.Door("SmallRoomDoor", new Vector3(2, Y, 2), lockeded: true);
                // In reach the prompt is offered even though access is missing, and the buzz
                // counts as the action. The elevator without power differs: there a press buzzes
                // too, but no prompt is shown.
                var button = GroundsParts.Solid("AccessButton", new Vector3(0, Y, target == "access button in reach" ? 3.99f : 4.01f), 0.2f);
                button.Add<YellowKeyOpenBTN>(b => (b.player, b.yellowDoor) = (f.Ray, door));
                // Without the valves' access the press answers with a buzz, and that is all it does.
                return new Setup(button.Transform.Position, "Interact", () => f.Sounds().Contains("errorSound"));
            }
            case "switch in reach":
            case "switch out of reach":
            {
                f.Frames(5);
                var body = f.Player.Transform.Position;
                // The body is read after five frames and the switch placed from that reading,
                // since a small shift while settling could outweigh the 0.02 between the rows.
                var power = PuzzleParts.Switch(f.Ray, PuzzleParts.Apart(body, Vector3.UnitZ, target == "switch in reach" ? 4.99f : 5.01f));
                return new Setup(power.Transform.Position, "Interact", () => !power.electricity);
            }
            default:
                // A name listed in Targets without a case here fails loudly instead of passing as
                // a target that shows nothing.
                throw new ArgumentException(target);
        }
    }

    /// <summary>
    /// An empty text means both that no prompt shows and that the press must do nothing. The names
    /// must match the cases in Build exactly, and the two spaces between key and word match how the
    /// drawn text is joined for comparison.
    /// </summary>
    public static TheoryData<string, string> Targets => new()
    {
        { "door in reach", "E  Open" },
        { "door out of reach", "" },
        { "key door unlocked", "E  Open" },
        { "key door locked", "" },
        { "chest in reach", "E  Open" },
        { "chest out of reach", "" },
        { "box in reach", "E  Pick up" },
        { "box out of reach", "" },
        { "padlock with its key", "E  Unlock" },
        { "padlock, key too far", "" },
        { "lever in reach", "E  Pull" },
        { "lever out of reach", "" },
        { "grave with the shovel", "E  Dig" },
        { "grave, shovel on the floor", "" },
        { "cupboard in reach", "E  Open" },
        { "cupboard out of reach", "" },
        { "in a bed's volume", "E  Hide" },
        { "beside a bed's volume", "" },
        { "fence button in reach", "E  Press" },
        { "fence button out of reach", "" },
        { "valve in reach", "E  Turn" },
        { "valve out of reach", "" },
        { "power box, battery in hand", "E  Put in battery" },
        { "power box, battery on the floor", "" },
        { "elevator with power", "E  Go up" },
        { "elevator without power", "" },
        { "coffin lid with the axe", "E  Break open" },
        { "coffin lid, axe on the floor", "" },
        { "boards, crowbar near", "E  Pry off" },
        { "boards, crowbar too far", "" },
        { "access button in reach", "E  Press" },
        { "access button out of reach", "" },
        { "switch in reach", "E  Switch off" },
        { "switch out of reach", "" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_prompt_names_the_press_that_would_act_and_the_press_then_acts(string target, string expected)
    {
        // The switch measures its reach to the movement controller's body.
        using var f = new HouseLevel(manager: target.StartsWith("switch", StringComparison.Ordinal))
            .Puzzles("box", "shovel", "axe", "redKey", "greenKey", "blueKey", "battery");
        var setup = Build(f, target);
        var prompt = AddPrompt();
        f.Frames(3);
        // Rows without an aim look at a point 10 up and half a metre ahead, so nothing they test
        // can be the thing looked at.
        f.AimAt(setup.Aim ?? f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.5f));
        // Two frames, so that the prompt reads the new hit even if it runs before the ray within a
        // frame.
        f.Frames(2);
        Assert.Equal(expected, prompt.shown);
        // What is drawn: the key on its cap and the word, or nothing.
        Assert.Equal(expected != "", prompt.keyCap.Enabled && prompt.keyText.Enabled && prompt.actionText.Enabled);
        if (expected != "") Assert.Equal(expected, $"{prompt.keyText.Text}  {prompt.actionText.Text}");
        // Without this, a scene that had already reacted would make the check after the press
        // meaningless.
        Assert.False(setup.Acted(), "acted before any press");

        f.Press(setup.Button);
        f.Frames(2);
        // Checks both directions with one flag: a shown prompt must lead to an action, and a
        // missing one must lead to none.
        Assert.Equal(expected != "", setup.Acted());
    }

    [Fact]
    public void An_open_door_offers_to_close_and_a_carried_object_offers_the_throw_which_the_release_then_makes()
    {
        using var f = new HouseLevel().Puzzles("box");
        var door = SceneParts.Door("Door", new Vector3(0, Y, 2));
        var box = PuzzleParts.Tool("Box", new Vector3(1.5f, Eye, 1.5f), icon: "box");
        var prompt = AddPrompt();
        f.Frames(3);

        f.PressAt(door.SceneObject);
        f.Frames(2);
        Assert.Equal("E  Close", prompt.shown);

        f.Carry(box);
        // Looks away from the door, so that the offer left over belongs to the carried box.
        f.AimAt(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.5f));
        f.Frames(2);
        Assert.Equal("Q  Throw", prompt.shown);

        // The throw is made on release, so the button is held for a few frames first and the box
        // is checked only after letting go.
        f.Input.Hold("Throw");
        f.Frames(3);
        f.Input.Release("Throw");
        f.Frame();
        Assert.False(box.beingCarried);
        // The prompt gets one more frame to notice that the box has left the hand.
        f.Frame();
        Assert.Equal("", prompt.shown);
    }

    [Fact]
    public void Under_the_bed_the_prompt_waits_for_the_way_out_and_then_offers_to_leave()
    {
        using var f = new HouseLevel();
        // The volume is 4 deep around z = 1.5, so it spans −0.5 to 3.5 and the player at z = 0 is
        // inside it from the start.
        var bed = SceneParts.Bed(f.Player, NeighbourRig.Point("bed wait", new Vector3(2, 0, 4)).Transform, new Vector3(0, Y, 1.5f),
            at: new Vector3(0, Y, 1.5f), volume: new Vector3(3, 3, 4));
        var prompt = AddPrompt();
        f.Frames(3);
        Assert.Equal("E  Hide", prompt.shown);

        f.Press("Interact");
        f.Frame();
        Assert.True(bed.hide);
        // Sliding in and the second after arriving: a press would do nothing, so nothing is offered.
        f.Frame();
        Assert.Equal("", prompt.shown);
        while (!bed.Access) f.Frame();
        // Access turning true ends the wait under the bed; the extra frame lets the prompt pick
        // that up.
        f.Frame();
        Assert.Equal("E  Leave", prompt.shown);

        f.Press("Interact");
        f.Frame();
        Assert.False(bed.noHide);
    }

    [Fact]
    public void At_the_top_the_elevator_offers_the_way_down_without_aim_and_from_afar_its_help_offers_the_call()
    {
        using var f = new HouseLevel();
        f.Clips(GroundsParts.LiftClips);
        PuzzleParts.Switch(f.Ray);
        GroundsParts.PowerBox(true);
        var panel = GroundsParts.Solid("Elevator", new Vector3(0, Y, 3));
        SceneParts.BoolAnimator(panel, "open");
        var platform = new SceneObject("ElevatorPlatform").Transform;
        platform.Position = panel.Transform.Position;
        var help = GroundsParts.Solid(ElevetorLevel.HelpName, new Vector3(-2, Y, -6));
        panel.Add<ElevetorLevel>(e => e.DownObj = platform.SceneObject);
        var prompt = AddPrompt();
        var sky = f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.5f);

        // Needs the car at the bottom and the player within reach of the panel. The loop ends when
        // the car is within 0.001 of the top, or after 1000 frames, so a stuck car makes a later
        // assert fail instead of hanging the run.
        void RideUp()
        {
            f.AimAt(panel.Transform.Position);
            f.Frames(2);
            Assert.Equal("E  Go up", prompt.shown);
            f.Press("Interact");
            for (int i = 0; i < 1000 && platform.Position.Y < ElevetorLevel.TopHeight - 0.001f; i++) f.Frame();
            f.Frames(2);
        }

        RideUp();
        f.AimAt(sky);
        f.Frames(2);
        Assert.Equal("E  Go down", prompt.shown);
        f.Press("Interact");
        f.Frames(10);
        // The margin of 0.1 is far wider than the 0.001 allowed on arrival, so a car merely
        // resting at the top cannot pass as one that left.
        Assert.True(platform.Position.Y < ElevetorLevel.TopHeight - 0.1f, "the press at the top did not send the car down");
        // Waits for the car to reach the bottom, because the next ride expects the offer to go up
        // again.
        for (int i = 0; i < 1000 && platform.Position.Y > Y + 0.001f; i++) f.Frame();
        f.Frames(2);

        RideUp();
        // Out of the panel's reach the way down is not offered, but the help calls the car from anywhere.
        f.PlayerAt(new Vector3(0, Y, -2.5f));
        // From z = −2.5 the panel is 5.5 away. Looking at the sky first shows that nothing is
        // offered by nearness, so the offer that follows comes from aiming at the help.
        f.AimAt(sky);
        f.Frames(2);
        Assert.Equal("", prompt.shown);
        f.AimAt(help.Transform.Position);
        f.Frames(2);
        Assert.Equal("E  Call", prompt.shown);
        f.Press("Interact");
        f.Frames(10);
        Assert.True(platform.Position.Y < ElevetorLevel.TopHeight - 0.1f, "the call did not bring the car down");
    }

    [Fact]
    public void Hidden_in_a_closed_cupboard_the_prompt_offers_the_way_out()
    {
        using var f = new HouseLevel();
        // The open cupboard stands right where the player starts, so the first press closes it
        // around the player and the second lets the player out and opens it again.
        var cupboard = SceneParts.Cupboard("Wardrobe", HouseLevel.PlayerStart, NeighbourRig.Point("wait", new Vector3(0, 0, -1)).Transform, open: true);
        var prompt = AddPrompt();
        f.Frames(3);
        Assert.Equal("E  Close", prompt.shown);
        f.Press("Interact");
        f.Frames(2);
        Assert.True(f.Ray.playerInside);
        Assert.Equal("E  Leave", prompt.shown);
        f.Press("Interact");
        f.Frames(2);
        Assert.False(f.Ray.playerInside);
        Assert.True(cupboard.Get<Animator>()!.GetBool("open"));
    }

    [Fact]
    public void Held_by_a_trap_the_prompt_is_the_jump_key_until_the_fifth_press_frees()
    {
        var f = new HouseLevel(manager: true);
        using var _ = f;
        SceneParts.PressHint();
        var trap = SceneParts.Trap();
        trap.Transform.Position = new Vector3(0, 0, 3);
        SceneParts.Volume(trap.SceneObject, new Vector3(1, 0.4f, 1), new Vector3(0, 0.2f, 0));
        var prompt = AddPrompt();
        f.RunTo(1.1);
        f.Input.SetAxis("Vertical", 1);
        // Walks forward until the trap closes, for at most 200 frames; the assert after it tells a
        // missed trap from a wrong prompt.
        for (int i = 0; i < 200 && !trap.stuck; i++) f.Frame();
        f.Input.SetAxis("Vertical", 0);
        Assert.True(trap.stuck, "never walked into the trap");
        f.Frame();
        Assert.Equal("SPACE  Break free", prompt.shown);
        // A longer key name widens its cap, and the word keeps clear of it.
        var cap = prompt.keyCap.Rect;
        // A cap wider than it is high shows that the width follows the key's name.
        Assert.True(cap.Width > Content.Prefabs.PromptHud.CapHeight, $"the cap is {cap.Width} wide for SPACE");
        Assert.True(prompt.actionText.Rect.X > cap.X + cap.Width, "the word overlaps the key's cap");

        for (int press = 0; press < 5; press++)
        {
            // Every press is followed by a frame of its own, so the five can be counted
            // separately.
            f.Press("Jump");
            f.Frame();
        }
        Assert.False(trap.stuck);
        f.Frame();
        Assert.Equal("", prompt.shown);
    }

    [Fact]
    public void Where_two_rules_would_act_the_one_aimed_at_wins_over_the_one_of_mere_nearness()
    {
        using var f = new HouseLevel().Puzzles("box");
        var at = new Vector3(-2, Y, 1);
        // The cupboard is √(2² + 1²) ≈ 2.2 from the player, inside the 3.49 at which it answers
        // without aim, and the box is in reach too. Both rules could act; turning the view to the
        // sky leaves only the cupboard.
        SceneParts.Cupboard("Wardrobe", at, NeighbourRig.Point("wait", at + new Vector3(0, 0, -1)).Transform);
        var box = PuzzleParts.Tool("Box", new Vector3(0, Eye, 2), icon: "box");
        var prompt = AddPrompt();
        f.Frames(3);
        f.AimAt(box.Transform.Position);
        f.Frames(2);
        Assert.Equal("E  Pick up", prompt.shown);
        f.AimAt(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0.5f));
        f.Frames(2);
        Assert.Equal("E  Open", prompt.shown);
    }

    [Fact]
    public void A_steady_prompt_allocates_nothing()
    {
        using var f = new HouseLevel().Puzzles("box");
        SceneParts.Door("Door", new Vector3(0, Y, 2));
        var box = PuzzleParts.Tool("Box", new Vector3(1.5f, Eye, 1.5f), icon: "box");
        var prompt = AddPrompt();
        f.Frames(3);
        f.AimAt(box.Transform.Position);
        f.Frames(2);
        // Confirms that the prompt has settled before measuring, so work done once on the first
        // showing is not counted.
        Assert.Equal("E  Pick up", prompt.shown);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Choose directly, which keeps the rest of the engine's frame out of the figure. The
        // counter covers this thread only, and a single allocation in any of the 50 calls makes
        // the difference nonzero.
        for (int i = 0; i < 50; i++) prompt.Choose();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
