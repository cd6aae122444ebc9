using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Main;

/// <summary>
/// The neighbours' house north of the street: two floors joined by a straight stair in the hall. Ground floor:
/// the hall from the front door to the back door, the kitchen and the storage room to the west, the living room and
/// the workshop to the east. First floor: two bedrooms at the front, the bathroom and the study at the back.
/// Everything is laid out in the house's own frame: x east, z north from its middle, y up from the ground floor.
/// Doorways are 1.1 m wide or more and 2.3 m high, so the neighbours fit through; the stair's steps are 0.2 m.
/// </summary>
internal static class NeighboursHouse
{
    public static readonly Vector3 Origin = new(0, MainScene.Ground, 40);

    public const float HalfWidth = 9, HalfDepth = 8;
    public const float MinX = -HalfWidth, MaxX = HalfWidth;
    public const float MinZ = 40 - HalfDepth, MaxZ = 40 + HalfDepth;

    public const float StoreyHeight = 3.2f;
    public const float RoomHeight = 3.0f;
    public const float SlabThickness = StoreyHeight - RoomHeight;
    public const float OuterWall = 0.2f;
    public const float Partition = 0.12f;

    /// <summary>A steep roof, so the house stands tall against the sky.</summary>
    public const float RoofRise = 5f;

    /// <summary>The hall runs between the partitions at x = ±2.5.</summary>
    public const float HallHalfWidth = 2.5f;

    // The stair climbs north along the hall's east wall, fifteen steps from z = -1 to the first floor at z = 3.5.
    public const float StairWest = 1.15f;
    public const float StairEast = HallHalfWidth - Partition / 2;
    public const float StairSouth = -1.0f;
    public const float StepRise = 0.2f;
    public const float StepRun = 0.3f;
    public const int Steps = 15;
    public const float StairNorth = StairSouth + Steps * StepRun;
    /// <summary>The gap in the first floor over the stair reaches back over its foot, for headroom.</summary>
    public const float WellSouth = -1.6f;

    /// <summary>Local positions of the front and back doorways' middles, at floor level.</summary>
    public static readonly Vector3 FrontDoor = new(0, 0, -HalfDepth);
    public static readonly Vector3 BackDoor = new(0, 0, HalfDepth);

    private static readonly Lazy<Mesh> RoofMesh = new(() => Shapes.GableRoof("house roof", 2 * HalfWidth, 2 * HalfDepth, RoofRise, 0.5f));
    private static readonly Lazy<Mesh> GableMesh = new(() => Shapes.Gable("house gable", 2 * HalfDepth, RoofRise, 0.2f));
    private static readonly Lazy<Mesh> BulbMesh = new(() => Shapes.Ellipsoid("bare bulb", new Vector3(0.06f, 0.08f, 0.06f), 8, 6));
    private static readonly Lazy<Mesh> ShadeMesh = new(() => Shapes.Tube("lamp shade", 8, 0, new Vector2(0.24f, 0.24f), 0.3f, new Vector2(0.13f, 0.13f)));
    private static readonly Lazy<Mesh> BarrelMesh = new(() => Shapes.Tube("barrel", 10, 0, new Vector2(0.3f, 0.3f), 0.9f, new Vector2(0.3f, 0.3f)));

    private sealed record Kit(Build B, SceneObject House, Material Brick, Material Paper, Material UpperPaper, Material Plaster,
        Material Boards, Material Wood, Material Glass, Material Fabric, Material Metal);

    public static SceneObject Build(Build b)
    {
        var house = b.Group("NeighboursHouse", null, Origin);
        var kit = new Kit(b, house, Looks.Brick(), Looks.Wallpaper(), Looks.GreenWallpaper(), Looks.Plaster(), Looks.Floorboards(),
            Looks.DarkWood(), Looks.Glass(), Looks.Plain("old fabric", new Color(0.32f, 0.24f, 0.22f)), Looks.Plain("iron", new Color(0.2f, 0.2f, 0.21f)));
        Shell(kit);
        Floors(kit);
        Stair(kit);
        GroundFloor(kit);
        FirstFloor(kit);
        Roof(kit);
        return house;
    }

    /// <summary>
    /// Holds each lamp of the house, its cellar included, to its room. The rooms meet at the middles of the walls
    /// between them, so each wall's faces fall to the rooms they face; the hall takes both storeys, open to each
    /// other over the stair.
    /// </summary>
    public static void HoldLightsToRooms(SceneObject house)
    {
        const float x = HalfWidth - OuterWall / 2, z = HalfDepth - OuterWall / 2, h = HallHalfWidth;
        const float floor = -0.1f, between = StoreyHeight - SlabThickness / 2, top = 2 * StoreyHeight - SlabThickness / 2;
        Geometry.Build.HoldLights(house,
            (new Vector3(-h, floor, -z), new Vector3(h, top, z)),
            (new Vector3(-x, floor, -z), new Vector3(-h, between, 0)),
            (new Vector3(-x, floor, 0), new Vector3(-h, between, z)),
            (new Vector3(h, floor, -z), new Vector3(x, between, 0)),
            (new Vector3(h, floor, 0), new Vector3(x, between, z)),
            (new Vector3(-x, between, -z), new Vector3(-h, top, 0)),
            (new Vector3(-x, between, 0), new Vector3(-h, top, z)),
            (new Vector3(h, between, -z), new Vector3(x, top, 0)),
            (new Vector3(h, between, 0), new Vector3(x, top, z)),
            (new Vector3(Basement.RoomWest - 0.06f, Basement.Floor, Basement.RoomSouth - 0.06f), new Vector3(Basement.WellEast + 0.06f, 0, Basement.WellNorth + 0.06f)));
    }

    private static void Shell(Kit k)
    {
        var b = k.B;
        float ix = HalfWidth - OuterWall, iz = HalfDepth - OuterWall;
        for (int storey = 0; storey < 2; storey++)
        {
            float foot = storey * StoreyHeight;
            string level = storey == 0 ? "Ground" : "Upper";
            var paper = storey == 0 ? k.Paper : k.UpperPaper;
            Opening[] south = storey == 0
                ? [Opening.Door(FrontDoor.X, 1.3f), Opening.Window(-5.6f, 1.4f), Opening.Window(5.6f, 1.6f)]
                : [Opening.Window(-5.6f, 1.4f), Opening.Window(0, 1.0f), Opening.Window(5.6f, 1.4f)];
            Opening[] north = storey == 0
                ? [Opening.Door(BackDoor.X, 1.2f), Opening.Window(-5.6f, 1.0f), Opening.Window(5.6f, 1.4f)]
                : [Opening.Window(-5.6f, 0.8f), Opening.Window(0, 1.0f), Opening.Window(5.6f, 1.4f)];
            Opening[] west = storey == 0 ? [Opening.Window(-4f, 1.4f), Opening.Window(4f, 1.0f)] : [Opening.Window(-4f, 1.4f), Opening.Window(4f, 0.8f)];
            Opening[] east = [Opening.Window(-4f, 1.6f), Opening.Window(4f, 1.4f)];

            b.Wall(k.House, $"{level}SouthWall", true, -HalfDepth + OuterWall / 2, -HalfWidth, HalfWidth, foot, RoomHeight, OuterWall, k.Brick, south, k.Glass);
            b.Wall(k.House, $"{level}NorthWall", true, HalfDepth - OuterWall / 2, -HalfWidth, HalfWidth, foot, RoomHeight, OuterWall, k.Brick, north, k.Glass);
            b.Wall(k.House, $"{level}WestWall", false, -HalfWidth + OuterWall / 2, -iz, iz, foot, RoomHeight, OuterWall, k.Brick, west, k.Glass);
            b.Wall(k.House, $"{level}EastWall", false, HalfWidth - OuterWall / 2, -iz, iz, foot, RoomHeight, OuterWall, k.Brick, east, k.Glass);

            const float lining = 0.02f;
            b.Wall(k.House, $"{level}SouthLining", true, -iz + lining / 2, -ix, ix, foot, RoomHeight, lining, paper, south, collide: false);
            b.Wall(k.House, $"{level}NorthLining", true, iz - lining / 2, -ix, ix, foot, RoomHeight, lining, paper, north, collide: false);
            b.Wall(k.House, $"{level}WestLining", false, -ix + lining / 2, -iz + lining, iz - lining, foot, RoomHeight, lining, paper, west, collide: false);
            b.Wall(k.House, $"{level}EastLining", false, ix - lining / 2, -iz + lining, iz - lining, foot, RoomHeight, lining, paper, east, collide: false);

            // The hall's two walls, and the walls between front and back rooms on each side.
            float inner = iz - lining;
            Opening[] westRooms = [Opening.Door(-4f), Opening.Door(4f)];
            Opening[] eastRooms = [Opening.Door(-4.5f), Opening.Door(5.5f)];
            b.Wall(k.House, $"{level}HallWestWall", false, -HallHalfWidth, -inner, inner, foot, RoomHeight, Partition, paper, westRooms);
            b.Wall(k.House, $"{level}HallEastWall", false, HallHalfWidth, -inner, inner, foot, RoomHeight, Partition, paper, eastRooms);
            float roomInner = ix - lining;
            b.Wall(k.House, $"{level}WestRoomsWall", true, 0, -roomInner, -HallHalfWidth - Partition / 2, foot, RoomHeight, Partition, paper, []);
            b.Wall(k.House, $"{level}EastRoomsWall", true, 0, HallHalfWidth + Partition / 2, roomInner, foot, RoomHeight, Partition, paper, []);
        }

        // Window frames of painted wood above and below every pane would crowd the walls; sills are enough.
        var sill = Looks.Plaster(new Color(0.85f, 0.85f, 0.82f));
        foreach (var (x, z, alongX, width) in (ReadOnlySpan<(float, float, bool, float)>)
                 [(-5.6f, -HalfDepth, true, 1.4f), (5.6f, -HalfDepth, true, 1.6f), (-5.6f, HalfDepth, true, 1.0f), (5.6f, HalfDepth, true, 1.4f)])
        {
            var size = alongX ? new Vector3(width + 0.2f, 0.06f, 0.12f) : new Vector3(0.12f, 0.06f, width + 0.2f);
            float outward = z < 0 ? -0.05f : 0.05f;
            b.Box(k.House, "Sill", new Vector3(x, Opening.SillHeight - 0.03f, z + outward), size, sill, collide: false);
        }
    }

    private static void Floors(Kit k)
    {
        var b = k.B;
        // The ground floor: a slab under the whole house but for the well of the stair down, its top at the level's
        // ground height. Where the ground dips at the walls, the slab's edge shows as a course of brick.
        foreach (var (x0, z0, x1, z1) in Basement.AroundWell(-HalfWidth, -HalfDepth, HalfWidth, HalfDepth))
        {
            b.Span(k.House, "GroundFloor", new Vector3(x0, -0.35f, z0), new Vector3(x1, 0, z1), k.Brick, tag: "floor");
            Boards(k, "GroundFloorboards", MathF.Max(x0, -HalfWidth + OuterWall), MathF.Max(z0, -HalfDepth + OuterWall),
                MathF.Min(x1, HalfWidth - OuterWall), MathF.Min(z1, HalfDepth - OuterWall), 0);
        }

        // The first floor, in four pieces round the stair well.
        (float X0, float Z0, float X1, float Z1)[] pieces =
        [
            (-HalfWidth, -HalfDepth, StairWest, HalfDepth),
            (StairEast, -HalfDepth, HalfWidth, HalfDepth),
            (StairWest, -HalfDepth, StairEast, WellSouth),
            (StairWest, StairNorth, StairEast, HalfDepth),
        ];
        foreach (var (x0, z0, x1, z1) in pieces)
        {
            b.Span(k.House, "FirstFloor", new Vector3(x0, RoomHeight, z0), new Vector3(x1, StoreyHeight, z1), k.Plaster, tag: "floor");
            Boards(k, "FirstFloorboards", MathF.Max(x0, -HalfWidth + OuterWall), MathF.Max(z0, -HalfDepth + OuterWall),
                MathF.Min(x1, HalfWidth - OuterWall), MathF.Min(z1, HalfDepth - OuterWall), StoreyHeight);
        }
        b.Span(k.House, "TopCeiling", new Vector3(-HalfWidth, StoreyHeight + RoomHeight, -HalfDepth),
            new Vector3(HalfWidth, 2 * StoreyHeight, HalfDepth), k.Plaster);

        // A rail round the well on the first floor.
        float railTop = StoreyHeight + 1.0f;
        b.Span(k.House, "WellRail", new Vector3(StairWest - 0.06f, StoreyHeight, WellSouth), new Vector3(StairWest, railTop, StairNorth), k.Wood);
        b.Span(k.House, "WellRail", new Vector3(StairWest, StoreyHeight, WellSouth), new Vector3(StairEast, railTop, WellSouth + 0.06f), k.Wood);
    }

    // Floorboards are only seen: a thin layer just above the slab, which is what is walked on.
    private static void Boards(Kit k, string name, float x0, float z0, float x1, float z1, float y) =>
        k.B.Span(k.House, name, new Vector3(x0, y + 0.004f, z0), new Vector3(x1, y + 0.006f, z1), k.Boards, collide: false);

    private static void Stair(Kit k)
    {
        var b = k.B;
        var stair = b.Group("Stair", k.House, Vector3.Zero);
        for (int i = 1; i <= Steps; i++)
        {
            float z0 = StairSouth + (i - 1) * StepRun;
            // Each step is solid down to the floor, so nothing can get under the stair.
            b.Span(stair, $"Step{i}", new Vector3(StairWest, 0, z0), new Vector3(StairEast, i * StepRise, z0 + StepRun), k.Wood, tag: "floor");
        }
        // A banister on the open side.
        for (int i = 2; i <= Steps; i += 3)
        {
            float z = StairSouth + (i - 0.5f) * StepRun;
            b.Span(stair, "Baluster", new Vector3(StairWest, i * StepRise, z - 0.03f), new Vector3(StairWest + 0.05f, i * StepRise + 0.9f, z + 0.03f), k.Wood, collide: false);
        }
    }

    private static void GroundFloor(Kit k)
    {
        var b = k.B;
        var h = k.House;
        var warm = new Color(1f, 0.74f, 0.45f);

        // Hall: a coat stand, a bare bulb on a cord.
        b.Span(h, "CoatStand", new Vector3(-2.05f, 0, -7.4f), new Vector3(-1.95f, 1.8f, -7.3f), k.Wood);
        Bulb(k, "HallBulb", new Vector3(-0.4f, RoomHeight, -4.5f), 0.55f, warm, 7f, 1.1f);

        // Kitchen.
        b.Span(h, "KitchenCounter", new Vector3(-8.78f, 0, -7.4f), new Vector3(-8.2f, 0.88f, -1.6f), k.Wood);
        b.Span(h, "KitchenWorktop", new Vector3(-8.8f, 0.88f, -7.45f), new Vector3(-8.14f, 0.94f, -1.55f), k.Plaster, collide: false);
        b.Span(h, "Stove", new Vector3(-8.78f, 0, -1.5f), new Vector3(-8.2f, 0.9f, -0.8f), k.Metal);
        b.Span(h, "Fridge", new Vector3(-3.35f, 0, -7.76f), new Vector3(-2.62f, 1.85f, -7.1f), Looks.Plain("fridge", new Color(0.7f, 0.7f, 0.66f)));
        Table(k, "KitchenTable", -6.4f, -5.2f, -4.6f, -3.8f, 0.76f);
        Chair(k, "KitchenChair", new Vector3(-5.5f, 0, -5.75f), -1);
        Chair(k, "KitchenChair", new Vector3(-5.5f, 0, -3.25f), 1);

        // Living room: a sofa under the window, an armchair clear of the other, a low table on a rug, a bookcase, a lamp left on.
        b.Span(h, "Sofa", new Vector3(4.3f, 0, -7.76f), new Vector3(6.9f, 0.45f, -6.95f), k.Fabric);
        b.Span(h, "SofaBack", new Vector3(4.3f, 0.45f, -7.76f), new Vector3(6.9f, 0.85f, -7.5f), k.Fabric);
        b.Span(h, "SofaArm", new Vector3(4.1f, 0, -7.76f), new Vector3(4.3f, 0.62f, -6.95f), k.Fabric);
        b.Span(h, "SofaArm", new Vector3(6.9f, 0, -7.76f), new Vector3(7.1f, 0.62f, -6.95f), k.Fabric);
        b.Span(h, "Armchair", new Vector3(7.9f, 0, -2.75f), new Vector3(8.76f, 0.45f, -1.75f), k.Fabric);
        b.Span(h, "ArmchairBack", new Vector3(8.5f, 0.45f, -2.75f), new Vector3(8.76f, 1.0f, -1.75f), k.Fabric);
        b.Span(h, "LowTable", new Vector3(4.9f, 0, -6.1f), new Vector3(6.3f, 0.42f, -5.4f), k.Wood);
        b.Span(h, "Rug", new Vector3(3.8f, 0.007f, -6.6f), new Vector3(7.4f, 0.009f, -3.4f), Looks.Plain("rug", new Color(0.35f, 0.12f, 0.1f)), collide: false);
        b.Span(h, "Bookcase", new Vector3(3.0f, 0, -0.55f), new Vector3(4.9f, 2.0f, -0.06f), k.Wood);
        FloorLamp(k, "LivingLamp", new Vector3(8.2f, 0, -7.2f), warm);

        // Storage room, behind the red door: crates.
        b.Box(h, "Crate", new Vector3(-7.6f, 0.3f, 2.0f), new Vector3(0.6f, 0.6f, 0.6f), k.Wood);
        b.Box(h, "Crate", new Vector3(-6.9f, 0.25f, 1.2f), new Vector3(0.5f, 0.5f, 0.5f), k.Wood);
        b.Box(h, "Crate", new Vector3(-7.6f, 0.85f, 2.0f), new Vector3(0.5f, 0.5f, 0.5f), k.Wood);
        b.Span(h, "StorageDoorFrame", new Vector3(-HallHalfWidth - 0.1f, 2.3f, 3.4f), new Vector3(-HallHalfWidth + 0.1f, 2.42f, 4.6f), Looks.Plain("red paint", new Color(0.55f, 0.08f, 0.06f)), collide: false);

        // Workshop, behind the green door: a bench, barrels, a rack of tools.
        b.Span(h, "Workbench", new Vector3(4.0f, 0, 7.1f), new Vector3(7.4f, 0.9f, 7.76f), k.Wood);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(8.2f, 1.0f), (8.2f, 1.75f), (7.45f, 1.0f)])
        {
            var barrel = b.Visual(h, "Barrel", BarrelMesh.Value, k.Metal, new Vector3(x, 0, z));
            barrel.Add<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.6f, 0.9f, 0.6f);
                c.Center = new Vector3(0, 0.45f, 0);
            });
        }
        b.Span(h, "ToolRack", new Vector3(8.7f, 1.2f, 4.8f), new Vector3(8.76f, 2.0f, 6.8f), k.Wood, collide: false);
        b.Span(h, "WorkshopDoorFrame", new Vector3(HallHalfWidth - 0.1f, 2.3f, 4.9f), new Vector3(HallHalfWidth + 0.1f, 2.42f, 6.1f), Looks.Plain("green paint", new Color(0.1f, 0.38f, 0.14f)), collide: false);
    }

    private static void FirstFloor(Kit k)
    {
        var b = k.B;
        var h = k.House;
        float y = StoreyHeight;
        var warm = new Color(1f, 0.7f, 0.42f);

        // Bedroom at the front, west: a bed with room under it and a night table.
        Bed(k, "BedWest", -8.7f, -7.7f, -6.9f, -5.5f, y);
        b.Span(h, "NightTable", new Vector3(-6.8f, y, -7.7f), new Vector3(-6.3f, y + 0.55f, -7.2f), k.Wood);

        // Bedroom at the front, east, its window lit.
        Bed(k, "BedEast", 6.9f, -7.7f, 8.7f, -5.5f, y);
        b.Span(h, "Desk", new Vector3(3.2f, y, -7.76f), new Vector3(4.6f, y + 0.76f, -7.1f), k.Wood);
        Chair(k, "DeskChair", new Vector3(3.9f, y, -6.7f), 1);
        FloorLamp(k, "BedroomLamp", new Vector3(6.4f, y, -7.4f), warm);

        // Bathroom, west at the back.
        var tiles = Looks.Tiles();
        b.Span(h, "Bathtub", new Vector3(-8.76f, y, 5.9f), new Vector3(-6.9f, y + 0.55f, 7.76f), tiles);
        b.Span(h, "Basin", new Vector3(-4.3f, y + 0.75f, 7.35f), new Vector3(-3.6f, y + 0.9f, 7.76f), tiles);
        b.Span(h, "BasinStand", new Vector3(-4.05f, y, 7.5f), new Vector3(-3.85f, y + 0.75f, 7.76f), tiles);
        b.Span(h, "Toilet", new Vector3(-5.7f, y, 7.1f), new Vector3(-5.2f, y + 0.45f, 7.76f), tiles);

        // Study, east at the back, behind the blue door: a desk with its lamp, shelves of books.
        b.Span(h, "StudyDesk", new Vector3(5.0f, y, 7.0f), new Vector3(7.4f, y + 0.76f, 7.76f), k.Wood);
        Chair(k, "StudyChair", new Vector3(6.2f, y, 6.5f), -1);
        b.Span(h, "StudyShelves", new Vector3(8.3f, y, 0.8f), new Vector3(8.76f, y + 2.2f, 3.2f), k.Wood);
        b.Visual(h, "DeskLampShade", ShadeMesh.Value, Looks.Glow("desk lamp", warm, 0.6f), new Vector3(5.4f, y + 0.76f, 7.4f));
        b.Lamp(h, "StudyLight", new Vector3(5.4f, y + 1.3f, 7.2f), warm, 5f, 0.9f);
        b.Span(h, "StudyDoorFrame", new Vector3(HallHalfWidth - 0.1f, y + 2.3f, 4.9f), new Vector3(HallHalfWidth + 0.1f, y + 2.42f, 6.1f), Looks.Plain("blue paint", new Color(0.1f, 0.2f, 0.5f)), collide: false);

        // First-floor hall: one bulb over the landing.
        Bulb(k, "LandingBulb", new Vector3(-0.6f, y + RoomHeight, 4.5f), 0.5f, warm, 6f, 0.8f);
    }

    private static void Roof(Kit k)
    {
        var b = k.B;
        float top = 2 * StoreyHeight;
        var shingles = Looks.DarkWood(new Color(0.35f, 0.3f, 0.32f));
        b.Visual(k.House, "Roof", RoofMesh.Value, shingles, new Vector3(0, top, 0));
        b.Visual(k.House, "GableWest", GableMesh.Value, k.Brick, new Vector3(-HalfWidth + OuterWall / 2, top, 0));
        b.Visual(k.House, "GableEast", GableMesh.Value, k.Brick, new Vector3(HalfWidth - OuterWall / 2, top, 0));
        b.Span(k.House, "Chimney", new Vector3(5f, top, 1.8f), new Vector3(5.8f, top + RoofRise + 1.2f, 2.6f), k.Brick, collide: false);
        // A shallow roof over the front door.
        b.Span(k.House, "DoorCanopy", new Vector3(-1.4f, 2.55f, -HalfDepth - 1.1f), new Vector3(1.4f, 2.65f, -HalfDepth), shingles, collide: false);
    }

    // ---- furniture ------------------------------------------------------------------------------

    private static void Table(Kit k, string name, float x0, float z0, float x1, float z1, float height)
    {
        var b = k.B;
        b.Span(k.House, name, new Vector3(x0, height - 0.05f, z0), new Vector3(x1, height, z1), k.Wood);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(x0 + 0.06f, z0 + 0.06f), (x1 - 0.12f, z0 + 0.06f), (x0 + 0.06f, z1 - 0.12f), (x1 - 0.12f, z1 - 0.12f)])
            b.Span(k.House, name + "Leg", new Vector3(x, 0, z), new Vector3(x + 0.06f, height - 0.05f, z + 0.06f), k.Wood);
    }

    // A plain chair, seat at 0.45 m, its back on the side of z the sign gives.
    private static void Chair(Kit k, string name, Vector3 at, int backSide)
    {
        var b = k.B;
        b.Box(k.House, name, at + new Vector3(0, 0.225f, 0), new Vector3(0.44f, 0.45f, 0.44f), k.Wood);
        b.Box(k.House, name + "Back", at + new Vector3(0, 0.75f, 0.2f * backSide), new Vector3(0.44f, 0.6f, 0.05f), k.Wood, collide: false);
    }

    private static void Bed(Kit k, string name, float x0, float z0, float x1, float z1, float y)
    {
        var b = k.B;
        // The frame stands on legs, with room under it: rails round slats, so from below the mattress shows in strips.
        b.Span(k.House, name + "Rail", new Vector3(x0, y + 0.3f, z0), new Vector3(x0 + 0.06f, y + 0.45f, z1), k.Wood);
        b.Span(k.House, name + "Rail", new Vector3(x1 - 0.06f, y + 0.3f, z0), new Vector3(x1, y + 0.45f, z1), k.Wood);
        b.Span(k.House, name + "Rail", new Vector3(x0, y + 0.3f, z1 - 0.06f), new Vector3(x1, y + 0.45f, z1), k.Wood);
        for (float z = z0 + 0.15f; z < z1 - 0.1f; z += 0.2f)
            b.Span(k.House, name + "Slat", new Vector3(x0 + 0.06f, y + 0.38f, z), new Vector3(x1 - 0.06f, y + 0.41f, z + 0.09f), k.Wood, collide: false);
        // What lands on the bed rests on the mattress.
        var top = new SceneObject(b.Engine, name + "Top", k.House);
        top.Transform.LocalPosition = new Vector3((x0 + x1) * 0.5f, y + 0.535f, (z0 + z1) * 0.5f);
        top.Add<BoxCollider>(c => c.Size = new Vector3(x1 - x0 - 0.12f, 0.17f, z1 - z0 - 0.12f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(x0, z0), (x1 - 0.08f, z0), (x0, z1 - 0.08f), (x1 - 0.08f, z1 - 0.08f)])
            b.Span(k.House, name + "Leg", new Vector3(x, y, z), new Vector3(x + 0.08f, y + 0.3f, z + 0.08f), k.Wood);
        b.Span(k.House, name + "Mattress", new Vector3(x0 + 0.05f, y + 0.45f, z0 + 0.05f), new Vector3(x1 - 0.05f, y + 0.62f, z1 - 0.05f),
            Looks.Plain("sheets", new Color(0.62f, 0.6f, 0.55f)), collide: false);
        b.Span(k.House, name + "Headboard", new Vector3(x0, y, z0 - 0.05f), new Vector3(x1, y + 1.0f, z0 + 0.05f), k.Wood);
        b.Span(k.House, name + "Pillow", new Vector3(x0 + 0.25f, y + 0.62f, z0 + 0.1f), new Vector3(x1 - 0.25f, y + 0.72f, z0 + 0.45f),
            Looks.Plain("pillow", new Color(0.7f, 0.68f, 0.62f)), collide: false);
    }

    private static void FloorLamp(Kit k, string name, Vector3 at, Color warm)
    {
        var b = k.B;
        b.Span(k.House, name + "Stand", at + new Vector3(-0.03f, 0, -0.03f), at + new Vector3(0.03f, 1.45f, 0.03f), k.Metal);
        b.Visual(k.House, name + "Shade", ShadeMesh.Value, Looks.Glow("lamp shade", warm, 0.55f), at + new Vector3(0, 1.4f, 0));
        b.Lamp(k.House, name, at + new Vector3(0, 1.5f, 0), warm, 7f, 1.2f);
    }

    private static void Bulb(Kit k, string name, Vector3 ceiling, float drop, Color warm, float range, float intensity)
    {
        var b = k.B;
        b.Span(k.House, name + "Cord", ceiling + new Vector3(-0.01f, -drop, -0.01f), ceiling + new Vector3(0.01f, 0, 0.01f), Looks.Plain("cord", new Color(0.05f, 0.05f, 0.05f)), collide: false);
        b.Visual(k.House, name, BulbMesh.Value, Looks.Glow("bulb", warm, 1.4f), ceiling - new Vector3(0, drop + 0.06f, 0));
        b.Lamp(k.House, name + "Light", ceiling - new Vector3(0, drop + 0.15f, 0), warm, range, intensity);
    }
}
