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

    /// <summary>Where traps may lie, in the house's frame: the halls of both floors, then the yards (on the ground).</summary>
    private static readonly Vector3[] TrapPoints =
    [
        new(-0.9f, 0, -2.8f),                               // ground-floor hall, by the cupboard
        new(0.4f, 0, 6.2f),                                 // ground-floor hall, by the back door
        new(-0.7f, NeighboursHouse.StoreyHeight, -6.2f),    // first-floor hall, at the front
        new(0.2f, NeighboursHouse.StoreyHeight, 6.4f),      // first-floor hall, by the landing chest
        new(3.2f, 0, 12.5f),                                // back yard
        new(-5.5f, 0, 11f),                                 // back yard, west
        new(-12f, 0, 3f),                                   // west side
        new(12.5f, 0, -4f),                                 // east side
    ];

    /// <summary>Where cameras may hang, in the house's frame, each turned to look along its yaw.</summary>
    private static readonly (Vector3 At, float Yaw)[] CameraPoints =
    [
        (new(-9.25f, 2.8f, -8.25f), 225), (new(9.25f, 2.8f, -8.25f), 135),
        (new(-9.25f, 2.8f, 8.25f), -45), (new(9.25f, 2.8f, 8.25f), 45),
        (new(-2.38f, 2.7f, -7.6f), 25), (new(-2.38f, 2.7f, 7.6f), 155),
    ];

    /// <summary>The trap and camera managers with their templates and points, and the house's electricity switch.</summary>
    public static void Watchers(Engine engine, SceneObject house, SceneObject player)
    {
        var b = new Build(engine);
        var trapTemplate = Fittings.TrapTemplate(engine);
        var trapGroup = b.Group("TrapPoints", house, Vector3.Zero);
        var trapPoints = new List<Transform>();
        for (int i = 0; i < TrapPoints.Length; i++)
        {
            var p = TrapPoints[i];
            bool indoors = MathF.Abs(p.X) < NeighboursHouse.HalfWidth && MathF.Abs(p.Z) < NeighboursHouse.HalfDepth;
            var point = b.Point(trapGroup, $"TrapPoint{i + 1}", p);
            if (!indoors)
            {
                var world = NeighboursHouse.Origin + p;
                point.Transform.Position = new Vector3(world.X, Grounds.Surface(world.X, world.Z), world.Z);
            }
            trapPoints.Add(point.Transform);
        }
        var traps = new SceneObject(engine, "TrapManager");
        traps.Add<TrapManager>(m =>
        {
            m.trapObj = trapTemplate.SceneObject;
            m.trapPoint = trapPoints;
        });

        var cameraTemplate = Fittings.CameraTemplate(engine);
        var cameraGroup = b.Group("CameraPoints", house, Vector3.Zero);
        var cameraPoints = new List<Transform>();
        for (int i = 0; i < CameraPoints.Length; i++)
            cameraPoints.Add(b.Point(cameraGroup, $"CameraPoint{i + 1}", CameraPoints[i].At, CameraPoints[i].Yaw).Transform);
        var cameras = new SceneObject(engine, "CameraManager");
        cameras.Add<CameraManager>(m =>
        {
            m.cameraObj = cameraTemplate.SceneObject;
            m.cameraPoint = cameraPoints;
        });

        // The switch on the house's back wall, outside, beside the back door.
        float back = NeighboursHouse.HalfDepth;
        var box = b.Box(house, "ElectricitySwitch", new Vector3(2.6f, 1.45f, back + 0.06f), new Vector3(0.3f, 0.42f, 0.12f),
            Looks.Plain("switch box", new Color(0.45f, 0.47f, 0.44f)));
        var lever = b.Box(box, "ElectricityLever", new Vector3(0, 0.05f, 0.08f), new Vector3(0.05f, 0.16f, 0.05f), Looks.Plain("lever red", new Color(0.6f, 0.08f, 0.05f)), collide: false);
        // It swings with the switch's animator, so it is drawn on its own rather than batched with the house.
        lever.Get<MeshRenderer>()!.Static = false;
        // The lever stands up while the house has power and swings down when it is cut.
        box.Add<Animator>(a => a.Controller = Fittings.SwingController("electricity switch", "ElectricityLever", Vector3.UnitX, 150, open: true, parameter: "elec"));
        box.Add<Electricity>(e => e.player = player.Get<FpsRaycast>()!);
    }
}
