/*
 * Checks the house of "Main" in two ways: by asking the navigation mesh for paths, and by
 * comparing the lamps' bounds with points in the rooms. The two theories take their rows from
 * tables in the house's frame and shift them into the world by adding 40 to z and the ground
 * floor's height to y. The path test opens the doors and runs frames before it asks for a path,
 * while the lamp tests read the level as loaded and run no frames of their own. Object names in
 * the tables must match the scene's exactly.
 */
using System.Numerics;
using Stillhouse.Content.Main;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The furnished house of "Main": the furniture leaves every room, and the places a player must stand at, in reach.</summary>
public class MainRoomsTests
{
    private const double F = TestEngine.Frame;

    /// <summary>Spots in the house's frame (y: 0 ground floor, 1 first floor) that a walker must reach from the hall.</summary>
    public static TheoryData<string, float, int, float> Spots => new()
    {
        { "kitchen", -5.5f, 0, -2.0f },
        { "kitchen chest's front", -4.3f, 0, -6.6f },
        { "kitchen cupboard's front", -7.05f, 0, -1.7f },
        { "hall cupboard's front", -0.8f, 0, -1.65f },
        { "living room, before the television", 6.1f, 0, -1.6f },
        { "living room's far corner", 7.8f, 0, -6.3f },
        { "storage room, by the shovel", -5.6f, 0, 4.5f },
        { "storage room's north wall", -5.6f, 0, 6.9f },
        { "before the fence sketch", -4.6f, 0, 0.9f },
        { "before the basement door", -1.8f, 0, 4.3f },
        { "workshop", 5.5f, 0, 4.2f },
        { "workbench's front", 5.7f, 0, 6.3f },
        { "before the workshop's lever", 7.9f, 0, 2.95f },
        { "west bedroom", -5.0f, 1, -3.0f },
        { "west bed's open side", -6.2f, 1, -6.4f },
        { "bedroom chest's front", -7.8f, 1, -3.9f },
        { "bedroom cupboard's front", -4.2f, 1, -7.1f },
        { "east bedroom", 5.0f, 1, -3.0f },
        { "east bed's open side", 6.2f, 1, -6.4f },
        { "bathroom", -5.5f, 1, 3.0f },
        { "study", 5.5f, 1, 3.5f },
        { "study desk's front", 5.3f, 1, 6.3f },
        { "landing chest's front", -1.2f, 1, 6.6f },
    };

    /// <summary>
    /// Asks the mesh for a path from one fixed point in the hall to the spot, so no agent walks and
    /// a failure points at the layout rather than at steering. The spot's name serves only the
    /// failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spots))]
    public void A_walker_reaches_every_room_and_every_place_to_hide_or_search_from_the_hall(string spot, float x, int storey, float z)
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        // The key-locked doors stand open: this is about the furniture, not the keys.
        foreach (var door in engine.Behaviours.OfType<DoorStandard>().ToList()) door.Get<Animator>()!.SetBool("openDoor", true);
        // The flag only starts the doors opening; these 90 frames let the change take effect
        // before the path is asked for.
        engine.Run(90, F);
        var mesh = NavigationSystem.Of(engine).Mesh!;
        // The house stands at (0, 40) on the ground floor's height; its first floor is a storey up.
        var hall = new Vector3(0, MainScene.Ground, 40 - 5f);
        // The storey picks the floor's height and z moves by 40: "study desk's front" (5.3, 1,
        // 6.3) becomes x 5.3, z 46.3 at the first floor's height.
        var to = new Vector3(x, storey == 0 ? MainScene.Ground : MainScene.FirstFloor, 40 + z);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(hall, to, corners));
        var end = corners[^1];
        // The path's last corner is compared with the spot itself, in plan here and in height
        // below. Apart from each other, the two checks tell an end beside the furniture from one
        // on the wrong storey.
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(to.X, to.Z)) < 0.3f, $"{spot}: the way ends at {end}, short of {to}");
        Assert.True(MathF.Abs(end.Y - to.Y) < 0.3f, $"{spot}: the way ends at height {end.Y}, not on the floor at {to.Y}");
    }

    /// <summary>Which lamps light where: a point in the house's frame (y up from the ground floor), and the lamps that may.</summary>
    public static TheoryData<string, float, float, float, string[], string[]> Lit => new()
    {
        { "hall floor by the kitchen door", -2.2f, 0.02f, -4.0f, ["HallBulbLight"], ["KitchenLampLight", "CellarLight"] },
        { "kitchen floor by the hall", -2.8f, 0.02f, -4.0f, ["KitchenLampLight"], ["HallBulbLight"] },
        { "landing under its bulb", 0f, 3.22f, 4.5f, ["LandingBulbLight", "HallBulbLight"], ["StorageLight"] },
        { "study floor", 5.5f, 3.22f, 5f, ["StudyLight"], ["WorkshopLampLight", "WorkshopLeverLight"] },
        { "workshop bench", 5.7f, 0.9f, 6.3f, ["WorkshopLampLight", "WorkshopLeverLight"], ["StudyLight", "GarageLight"] },
        { "cellar floor", -3.4f, -2.75f, -3f, ["CellarLight", "RiftLight"], ["HallBulbLight"] },
    };

    /// <summary>
    /// Compares the point with each lamp's bounds and renders nothing. Lamps in the first list must
    /// hold the point, though their range is not checked; those in the second must have the range
    /// to reach it and still be kept out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lit))]
    public void Each_lamp_of_the_house_lights_its_own_room_and_not_the_rooms_beyond_its_walls(string where, float x, float y, float z, string[] lighting, string[] held)
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        // Here y is a height above the ground floor, not a storey: 3.22 lies upstairs, and the
        // cellar's -2.75 below ground.
        var point = new Vector3(x, MainScene.Ground + y, 40 + z);
        // Single makes a missing or duplicated lamp name fail the test at once.
        Light Lamp(string name) => engine.Objects.Single(o => o.Name == name).Get<Light>()!;
        // A lamp without bounds counts as holding every point, so it passes in the first list and
        // fails in the second.
        bool Holds(Light l) => l.Bounds is not { } box || box.Contains(point);
        foreach (string name in lighting) Assert.True(Holds(Lamp(name)), $"{where}: {name} is held away from it ({Lamp(name).Bounds})");
        foreach (string name in held)
        {
            var lamp = Lamp(name);
            // Each of these reaches the point by range alone: only its bounds keep it out.
            Assert.True(Vector3.Distance(lamp.Transform.Position, point) < lamp.Range, $"{where}: {name} would not reach it anyway");
            Assert.False(Holds(lamp), $"{where}: {name} reaches into it");
        }
    }

    /// <summary>
    /// The loop tests only lamps that have bounds, so one that lost them would slip through; the
    /// name lists below catch that for the lamps they name. A new lamp needs its name added to the
    /// matching list to be covered the same way.
    /// </summary>
    [Fact]
    public void Every_lamp_inside_a_building_is_held_to_a_room_that_holds_it_and_the_lamps_outside_are_not()
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        var lights = engine.BehavioursOf<Light>().ToList();
        foreach (var l in lights)
            if (l.Bounds is { } box) Assert.True(box.Contains(l.Transform.Position), $"{l.SceneObject.Name} is held to {box}, which it is not in");
        string[] inside = ["HallBulbLight", "LandingBulbLight", "KitchenLampLight", "StorageLight", "LivingLamp", "TvGlow", "WorkshopLampLight",
            "BedroomLamp", "StudyLight", "CellarLight", "RiftLight", "GarageLight", "PumpHouseLight", "SmallRoomLight"];
        foreach (string name in inside) Assert.NotNull(lights.Single(l => l.SceneObject.Name == name).Bounds);
        foreach (string name in (string[])["GarageDoorLamp", "PumpHouseDoorLight", "GraveLantern", "PanelLantern"])
            Assert.Null(lights.Single(l => l.SceneObject.Name == name).Bounds);
    }
}
