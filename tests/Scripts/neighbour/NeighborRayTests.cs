using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class NeighborRayTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    /// <summary>A door ray at the leaves' height, <paramref name="distance"/> in front of the near face of a leaf at z = 0.</summary>
    private static NeighborRay RayBefore(float distance)
    {
        var eyes = new SceneObject("door ray");
        // The player stands aside, out of the ray's way.
        Scene.FindByName("Player")!.Transform.Position = new Vector3(20, Y, -20);
        eyes.Transform.Position = new Vector3(0, Y, -distance);
        return eyes.Add<NeighborRay>();
    }

    [Theory]
    // The ray is 1.3 m long; the engine's ray does not reach a face at exactly its length.
    [InlineData("plain", 1.29f, true)]
    [InlineData("plain", 1.3f, false)]
    [InlineData("plain", 1.31f, false)]
    // Marked key-locked: never opened, whether its key was used or not.
    [InlineData("key-locked, locked", 0.5f, false)]
    [InlineData("key-locked, unlocked", 0.5f, false)]
    [InlineData("locked chest tagged Door", 0.5f, false)]
    // A leaf whose parent carries no door: the ray does nothing.
    [InlineData("leaf without a door", 0.5f, false)]
    public void The_door_ray_opens_an_unlocked_door_it_meets_within_1_3_m(string door, float distance, bool opens)
    {
        using var f = new HouseLevel();
        var leafAt = new Vector3(0, Y, 0);
        DoorStandard? target = null;
        SceneObject leaf;
        if (door == "leaf without a door")
        {
            var frame = new SceneObject("frame");
            leaf = new SceneObject("loose leaf", frame) { Tag = "Door" };
            leaf.Transform.Position = leafAt + new Vector3(0, 0, 0.05f);
            leaf.Add<BoxCollider>(b => b.Size = new Vector3(1, 2.2f, 0.1f));
        }
        else if (door.Contains("chest"))
        {
            target = SceneParts.Door("Chest", leafAt + new Vector3(0, 0, 0.3f), DoorStandard.TYPE.Chest, lockeded: true);
            leaf = target.SceneObject;
            leaf.Tag = "Door";
        }
        else
        {
            target = SceneParts.Door("Door", leafAt, lockeded: door.StartsWith("key"));
            leaf = target.Leaf();
        }
        RayBefore(distance);
        f.Frame();
        if (door == "key-locked, unlocked") target!.locked = false;
        f.Sounds();

        f.Frames(2);
        Assert.Equal(opens, target?.IsOpen() ?? false);
        // Silently, and a leaf without its door throws nothing (the engine runs strict here).
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void The_ray_looks_along_its_own_forward_and_leaves_open_doors_open()
    {
        using var f = new HouseLevel();
        var ahead = SceneParts.Door("Ahead", new Vector3(0, Y, 0));
        var aside = SceneParts.Door("Aside", new Vector3(3, Y, -1));
        aside.Transform.Rotation = Rotations.Euler(0, -90, 0);
        var ray = RayBefore(1f);
        f.Frame();
        Assert.True(ahead.IsOpen());
        Assert.False(aside.IsOpen());

        // Turned toward the other door: the first stays open, the second opens.
        ray.Transform.Position = new Vector3(2, Y, -1);
        ray.Transform.Rotation = Rotations.Euler(0, 90, 0);
        f.Frames(2);
        Assert.True(aside.IsOpen());
        Assert.True(ahead.IsOpen());
    }

    [Fact]
    public void The_lint_names_every_active_door_leaf_whose_parent_carries_no_door()
    {
        using var f = new HouseLevel();
        SceneParts.Door("Door", new Vector3(0, Y, 0));
        var frame = new SceneObject("Frame");
        new SceneObject("Loose leaf", frame) { Tag = "Door" }.Add<BoxCollider>();
        new SceneObject("Fallen leaf") { Tag = "Door" }.Add<BoxCollider>();
        new SceneObject("Stored leaf", frame) { Tag = "Door" }.SetActive(false);
        var faults = () => SceneParts.Lint(f.Engine).Where(line => line.Contains("NeighborRay", StringComparison.Ordinal));

        // Nothing meets a leaf without a door ray in the scene.
        Assert.Empty(faults());

        new SceneObject("door ray").Add<NeighborRay>();
        new SceneObject("second door ray").Add<NeighborRay>();
        Assert.Equal(
        [
            "\"door ray\"/NeighborRay: \"Loose leaf\" is tagged \"Door\" but its parent \"Frame\" carries no DoorStandard",
            "\"door ray\"/NeighborRay: \"Fallen leaf\" is tagged \"Door\" but has no parent to carry a DoorStandard",
        ], faults());
        f.Frames(2);
    }
}
