using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The moving fittings of "Main": a door in every doorway of both houses, and the four chests. The front doors of
/// both houses stand open; the red, green and blue doors are key-locked.
/// </summary>
internal static class MainFittings
{
    /// <summary>The chests, in the house's frame except the shed's; a chest's front faces the room.</summary>
    public static readonly Vector3 KitchenChest = new(-4.3f, 0, -7.45f);
    public static readonly Vector3 BedroomChest = new(-7.8f, NeighboursHouse.StoreyHeight, -4.9f);
    public static readonly Vector3 LandingChest = new(-2.14f, NeighboursHouse.StoreyHeight, 6.6f);
    public static readonly Vector2 ShedChest = MainItems.ShedSite + new Vector2(1.2f, 0.9f);

    public static void Build(Engine engine, SceneObject house, SceneObject home)
    {
        var wood = Looks.DarkWood(new Color(0.62f, 0.46f, 0.34f));
        var red = Looks.DarkWood(new Color(0.85f, 0.2f, 0.14f));
        var green = Looks.DarkWood(new Color(0.25f, 0.7f, 0.32f));
        var blue = Looks.DarkWood(new Color(0.25f, 0.4f, 0.95f));
        const float hw = NeighboursHouse.HallHalfWidth, storey = NeighboursHouse.StoreyHeight;
        float front = -NeighboursHouse.HalfDepth + NeighboursHouse.OuterWall / 2, back = -front;

        // Outer doors swing in; the hall's doors swing into their rooms.
        Fittings.Door(engine, house, "FrontDoor", new Vector3(0, 0, front), 0, 1.3f, wood, open: true);
        Fittings.Door(engine, house, "BackDoor", new Vector3(0, 0, back), 180, 1.2f, wood);
        Fittings.Door(engine, house, "KitchenDoor", new Vector3(-hw, 0, -4f), -90, 1.1f, wood);
        Fittings.Door(engine, house, "RedDoor", new Vector3(-hw, 0, 4f), -90, 1.1f, red, lockeded: true);
        Fittings.Door(engine, house, "LivingRoomDoor", new Vector3(hw, 0, -4.5f), 90, 1.1f, wood);
        Fittings.Door(engine, house, "GreenDoor", new Vector3(hw, 0, 5.5f), 90, 1.1f, green, lockeded: true);
        Fittings.Door(engine, house, "WestBedroomDoor", new Vector3(-hw, storey, -4f), -90, 1.1f, wood);
        Fittings.Door(engine, house, "BathroomDoor", new Vector3(-hw, storey, 4f), -90, 1.1f, wood);
        Fittings.Door(engine, house, "EastBedroomDoor", new Vector3(hw, storey, -4.5f), 90, 1.1f, wood);
        Fittings.Door(engine, house, "BlueDoor", new Vector3(hw, storey, 5.5f), 90, 1.1f, blue, lockeded: true);

        Fittings.Door(engine, home, "HomeDoor", new Vector3(0, 0, HomeHouse.MaxZ - 0.1f), 180, 1.2f, wood, open: true);

        Fittings.Chest(engine, house, "KitchenChest", KitchenChest, 180);
        Fittings.Chest(engine, house, "BedroomChest", BedroomChest, 180);
        Fittings.Chest(engine, house, "LandingChest", LandingChest, -90);
        Fittings.Chest(engine, null, "ShedChest", new Vector3(ShedChest.X, Grounds.Surface(ShedChest.X, ShedChest.Y), ShedChest.Y), 0);

        // The cupboards to hide in, each with its back to a wall: in the hall facing east, in the kitchen facing
        // south, in the west bedroom facing west.
        Fittings.Cupboard(engine, house, "HallCupboard", new Vector3(-1.95f, 0, -1.65f), 90);
        Fittings.Cupboard(engine, house, "KitchenCupboard", new Vector3(-7.05f, 0, -0.56f), 180);
        Fittings.Cupboard(engine, house, "BedroomCupboard", new Vector3(-3.05f, storey, -7.11f), -90);
    }

    /// <summary>The two beds' hiding places, each entered from the side that faces the room.</summary>
    public static void Beds(Engine engine, SceneObject house, SceneObject player)
    {
        const float storey = NeighboursHouse.StoreyHeight;
        Fittings.Bed(engine, house, "BedWestHiding", new Vector3(-8.7f, storey, -7.7f), new Vector3(-6.9f, storey, -5.5f), 1, player);
        Fittings.Bed(engine, house, "BedEastHiding", new Vector3(6.9f, storey, -7.7f), new Vector3(8.7f, storey, -5.5f), -1, player);
    }
}
