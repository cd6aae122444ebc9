/*
 * Puts doors, hiding places, a trap, a camera and a door ray into one level, brings them to a
 * steady state with the player hidden, and checks that further frames allocate no memory.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class HouseFrameTests
{
    [Fact]
    public void A_steady_frame_of_doors_hiding_places_traps_cameras_and_door_rays_allocates_nothing()
    {
        using var f = new HouseLevel();
        float y = HouseLevel.PlayerStart.Y;
        SceneParts.PressHint();
        PuzzleParts.Switch(f.Ray);
        var door = SceneParts.Door("Door", new Vector3(0, y, 2));
        SceneParts.Door("Chest", new Vector3(1.5f, y, 1), DoorStandard.TYPE.Chest);
        // Stands at the player's x and z, so the player is inside it without having to walk.
        SceneParts.Cupboard("Cupboard", new Vector3(0, y, 0), f.Home.Transform);
        SceneParts.Bed(f.Player, f.Home.Transform, at: new Vector3(-3, y, 0), volume: new Vector3(2, 2, 2));
        var trap = SceneParts.Trap();
        trap.Transform.Position = new Vector3(3, 0, 0);
        SceneParts.Volume(trap.SceneObject, new Vector3(1, 0.4f, 1), Vector3.Zero);
        SecretCamTests.Camera("SecurityCamera", new Vector3(0, y, 0));
        var rayAt = new SceneObject("door ray");
        rayAt.Transform.Position = new Vector3(0, y, 1);
        rayAt.Add<NeighborRay>();
        // The player hidden in the closed cupboard, looking at the door, under a camera.
        f.Frames(5);
        f.Ray.Aim(door.Leaf().Transform.Position);
        // These frames let the new aim take effect before measuring, so first-time work is not
        // counted.
        f.Frames(5);
        // Confirms the hiding state first, as the measurement is meant to cover it.
        Assert.True(f.Ray.playerInside);

        Assert.Equal(0, Allocations.SteadyBytes(() => f.Frames(30)));
    }
}
