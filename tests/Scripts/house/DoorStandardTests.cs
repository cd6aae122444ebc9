/*
 * Checks doors and chests that toggle on a press, with reach, lock and aim deciding what happens.
 * Most tests place a door with SceneParts, run one frame so that it starts, empty the sounds, then
 * use PressAimedAt and read the state and sounds. The first frame matters: it locks a key door
 * again whatever was set before. Doors share a press, so aiming at one leaf works every door in
 * reach, while a chest is left alone.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class DoorStandardTests
{
    // Doors stand at the player's height, so the distance to the player is the distance along z alone.
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    /// <summary>One press of "Interact" aimed at <paramref name="at"/>; the frame it lands in is run.</summary>
    private static void PressAimedAt(HouseLevel f, SceneObject at)
    {
        // The aim must be set before the frame runs, because the press is judged in that frame by
        // what the ray hits.
        f.Ray.Aim(at.Transform.Position);
        f.Press("Interact");
        f.Frame();
    }

    [Theory]
    // Doors answer strictly below 3.5, chests strictly below 3.0, each with its own sound.
    [InlineData("door", 3.49f, true)]
    [InlineData("door", 3.5f, false)]
    [InlineData("door", 3.51f, false)]
    [InlineData("unlocked key door", 3.49f, true)]
    [InlineData("unlocked key door", 3.5f, false)]
    [InlineData("unlocked key door", 3.51f, false)]
    [InlineData("chest", 2.99f, true)]
    [InlineData("chest", 3.0f, false)]
    [InlineData("chest", 3.01f, false)]
    [InlineData("locked chest", 1f, false)]
    public void A_press_aimed_at_a_door_or_chest_within_reach_toggles_it_with_its_sound(string kind, float distance, bool toggles)
    {
        using var f = new HouseLevel();
        var type = kind.Contains("chest") ? DoorStandard.TYPE.Chest : DoorStandard.TYPE.Door;
        // "unlocked key door" contains "key" but does not start with "locked", so it is built with
        // a lock and opened by hand below; "locked chest" matches the first test.
        var door = SceneParts.Door("Door", new Vector3(0, Y, 0), type, lockeded: kind.StartsWith("locked") || kind.Contains("key"));
        f.PlayerAt(new Vector3(0, 0, -distance));
        f.Frame();
        // Only after the first frame, since starting sets the lock again and would undo an earlier
        // change.
        if (kind == "unlocked key door") door.locked = false;
        f.Sounds();

        PressAimedAt(f, door.Leaf());
        Assert.Equal(toggles, door.IsOpen());
        string sound = type == DoorStandard.TYPE.Chest ? "chestSound" : "doorSound";
        // The locked chest stays silent even at 1 m, unlike a locked door, which rattles.
        Assert.Equal(toggles ? [sound] : [], f.Sounds());
        // Cases that must not move end here; the others press again to show that the same press
        // also closes, with the same sound.
        if (!toggles) return;

        PressAimedAt(f, door.Leaf());
        Assert.False(door.IsOpen());
        Assert.Equal([sound], f.Sounds());
    }

    [Fact]
    public void A_key_locked_door_rattles_until_its_lock_is_cleared_and_then_opens_like_a_plain_one()
    {
        using var f = new HouseLevel();
        // Whatever the scene says, every door starts locked.
        var door = SceneParts.Door("RedDoor", new Vector3(0, Y, 0), lockeded: true);
        // Set before the first frame on purpose: the start overrides it, as the check after that
        // frame shows.
        door.locked = false;
        f.PlayerAt(new Vector3(0, 0, -2));
        f.Frame();
        Assert.True(door.locked);
        f.Sounds();

        for (int press = 0; press < 3; press++) PressAimedAt(f, door.Leaf());
        Assert.False(door.IsOpen());
        Assert.Equal(["LockeddoorSound", "LockeddoorSound", "LockeddoorSound"], f.Sounds());

        door.locked = false;
        PressAimedAt(f, door.Leaf());
        Assert.True(door.IsOpen());
        Assert.Equal(["doorSound"], f.Sounds());
    }

    [Fact]
    public void One_press_at_any_leaf_works_every_door_within_reach_and_no_chest()
    {
        using var f = new HouseLevel();
        var left = SceneParts.Door("LeftDoor", new Vector3(-0.7f, Y, 0));
        var right = SceneParts.Door("RightDoor", new Vector3(0.7f, Y, 0));
        var locked = SceneParts.Door("LockedDoor", new Vector3(0, Y, -3.3f), lockeded: true);
        var far = SceneParts.Door("FarDoor", new Vector3(0, Y, 5));
        // From the player at z -2 the chest is about 1.6 m away, well inside its 3.0 limit, so it
        // stays shut because of the aim and not the distance. The far door at 7 m is out of reach,
        // and the locked one at 1.3 m is in reach.
        var chest = SceneParts.Door("Chest", new Vector3(1.5f, Y, -1.5f), DoorStandard.TYPE.Chest);
        f.PlayerAt(new Vector3(0, 0, -2));
        f.Frame();
        f.Sounds();

        PressAimedAt(f, left.Leaf());
        Assert.Equal((true, true, false, false, false), (left.IsOpen(), right.IsOpen(), locked.IsOpen(), far.IsOpen(), chest.IsOpen()));
        // In creation order: each door plays its own, the locked one its rattle.
        Assert.Equal(["doorSound", "doorSound", "LockeddoorSound"], f.Sounds());

        // Aiming at the other leaf closes both, so neither door owns the press.
        PressAimedAt(f, right.Leaf());
        Assert.Equal((false, false), (left.IsOpen(), right.IsOpen()));
    }

    [Theory]
    [InlineData("sky")]
    [InlineData("wall")]
    [InlineData("no press")]
    public void Without_a_press_or_aimed_at_something_else_nothing_moves_and_nothing_sounds(string what)
    {
        using var f = new HouseLevel();
        var door = SceneParts.Door("Door", new Vector3(0, Y, 0));
        var chest = SceneParts.Door("Chest", new Vector3(1, Y, -1), DoorStandard.TYPE.Chest);
        var wall = NavFixtures.Box("Wall", new Vector3(-1.5f, Y, -1), new Vector3(0.2f, 3, 2));
        // Door and chest are each 1 m away, so distance cannot be what keeps them still.
        f.PlayerAt(new Vector3(0, 0, -1));
        f.Frame();
        f.Sounds();

        if (what == "sky") f.Ray.Aim(f.Ray.fpsCam.Transform.Position + new Vector3(0, 10, 0));
        else if (what == "wall") f.Ray.Aim(wall.Transform.Position);
        else f.Ray.Aim(door.Leaf().Transform.Position);
        if (what != "no press") f.Press("Interact");
        f.Frames(2);

        Assert.False(door.IsOpen());
        Assert.False(chest.IsOpen());
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void A_door_without_a_tagged_leaf_answers_a_press_at_its_own_object()
    {
        using var f = new HouseLevel();
        // Built by hand because it must lack the tagged leaf. It still needs the "openDoor" bool
        // to show its state and a collider for the ray to hit.
        var obj = new SceneObject("ShedDoor");
        obj.Transform.Position = new Vector3(0, Y, 0);
        SceneParts.BoolAnimator(obj, "openDoor");
        obj.Add<BoxCollider>(b => b.Size = new Vector3(1, 2.2f, 0.1f));
        var door = obj.Add<DoorStandard>(d => d.type = DoorStandard.TYPE.Door);
        f.PlayerAt(new Vector3(0, 0, -2));
        f.Frame();

        PressAimedAt(f, obj);
        Assert.True(door.IsOpen());
    }

    [Fact]
    public void The_neighbours_opening_opens_a_closed_door_silently_and_never_closes_an_open_one()
    {
        using var f = new HouseLevel();
        var door = SceneParts.Door("Door", new Vector3(0, Y, 10));
        f.Frame();
        f.Sounds();

        door.NeighborDoorOpen();
        Assert.True(door.IsOpen());
        // A second call on an open door must leave it open, where a second press would close it.
        door.NeighborDoorOpen();
        f.Frames(2);
        Assert.True(door.IsOpen());
        Assert.Empty(f.Sounds());
    }
}
