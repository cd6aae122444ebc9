using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The basement under the neighbours' house. A stair goes down from the ground-floor hall, in a walled well along
/// the hall's west wall, behind the basement door: a key-locked door with a yellow padlock, two boards nailed across
/// it and a keycard reader beside it with its yellow and green lamps. At the foot of the stair a cellar runs south
/// under the kitchen to the rift at its far end. Everything is in the house's frame, like the house itself.
/// </summary>
internal static class Basement
{
    // The well in the ground floor: between the hall's west wall and the well's own wall, from the foot of the
    // stair north to the door.
    public const float WellWest = -NeighboursHouse.HallHalfWidth + NeighboursHouse.Partition / 2;
    public const float WellEast = -1.2f;
    public const float WellSouth = -1.0f;
    public const float WellNorth = 3.3f;

    /// <summary>The top of the basement floor, and the underside of the ground floor above it.</summary>
    public const float Floor = -2.8f;
    public const float Ceiling = -0.35f;

    // The stair comes down southward from the door, thirteen steps of the house's rise and run, onto the floor.
    private const int Steps = 13;
    private const float StepRise = NeighboursHouse.StepRise;
    private const float StepRun = NeighboursHouse.StepRun;
    private const float StairFoot = WellNorth - Steps * StepRun;

    // The cellar's inside, south of the stair's foot.
    public const float RoomWest = -5.8f, RoomEast = WellEast, RoomSouth = -5.8f, RoomNorth = StairFoot;

    private const float WallThickness = 0.12f;

    // The boards lean out from the door a little, so that once pried off they fall flat away from it.
    private const float Lean = -10f;

    /// <summary>The basement door's middle at floor level, in the well's north wall.</summary>
    public static readonly Vector3 DoorAt = new((WellWest + WellEast) * 0.5f, 0, WellNorth + WallThickness / 2);

    public const float DoorWidth = 1.1f;

    /// <summary>The rift's middle, on the floor against the cellar's south wall.</summary>
    public static readonly Vector3 RiftAt = new(-3.5f, Floor, RoomSouth + 0.35f);

    /// <summary>
    /// World rectangle (x0, z0, x1, z1) where the land is pushed down below the basement floor, and its height there.
    /// Its edges lie on the land's grid and inside the house, so the slopes down to it stay hidden under the floor.
    /// </summary>
    public static readonly (float X0, float Z0, float X1, float Z1) TerrainHollow = (-6, 34, 0, 44);

    public const float TerrainHollowHeight = MainScene.Ground + Floor - 0.5f;

    /// <summary>The ground floor's slab in pieces round the well, for a slab spanning (x0, z0) to (x1, z1).</summary>
    public static (float X0, float Z0, float X1, float Z1)[] AroundWell(float x0, float z0, float x1, float z1) =>
    [
        (x0, z0, WellWest, z1),
        (WellEast, z0, x1, z1),
        (WellWest, z0, WellEast, WellSouth),
        (WellWest, WellNorth, WellEast, z1),
    ];

    public static void Build(Engine engine, SceneObject house)
    {
        var b = new Build(engine);
        var paper = Looks.Wallpaper();
        var brick = Looks.Brick();
        var concrete = Looks.Plaster(new Color(0.5f, 0.5f, 0.5f));
        var wood = Looks.DarkWood();
        Well(b, house, paper, wood);
        Cellar(b, house, brick, concrete, wood);
        Door(engine, b, house);
        Rift(engine, b, house);
    }

    // The well's walls above the ground floor, the stair in it.
    private static void Well(Build b, SceneObject house, Material paper, Material wood)
    {
        const float h = NeighboursHouse.RoomHeight, t = WallThickness;
        float outer = WellEast + t;
        b.Wall(house, "WellEastWall", false, WellEast + t / 2, WellSouth - t, WellNorth + t, 0, h, t, paper, []);
        b.Wall(house, "WellSouthWall", true, WellSouth - t / 2, WellWest, outer, 0, h, t, paper, []);
        b.Wall(house, "WellNorthWall", true, DoorAt.Z, WellWest, outer, 0, h, t, paper, [Opening.Door(DoorAt.X, DoorWidth)]);

        var stair = b.Group("BasementStair", house, Vector3.Zero);
        for (int i = 1; i <= Steps; i++)
        {
            float z1 = WellNorth - (i - 1) * StepRun;
            // Solid down to the floor, like the stair up.
            b.Span(stair, $"BasementStep{i}", new Vector3(WellWest, Floor, z1 - StepRun), new Vector3(WellEast, -i * StepRise, z1), wood, tag: "floor");
        }
        // A handrail along the east wall.
        for (int i = 1; i <= Steps; i += 4)
        {
            float z = WellNorth - (i - 0.5f) * StepRun;
            b.Span(stair, "HandrailPost", new Vector3(WellEast - 0.06f, -i * StepRise, z - 0.02f), new Vector3(WellEast - 0.02f, -i * StepRise + 0.9f, z + 0.02f), wood, collide: false);
        }
    }

    private static void Cellar(Build b, SceneObject house, Material brick, Material concrete, Material wood)
    {
        var cellar = b.Group("Basement", house, Vector3.Zero);
        float hx0 = TerrainHollow.X0 - NeighboursHouse.Origin.X, hz0 = TerrainHollow.Z0 - NeighboursHouse.Origin.Z;
        float hx1 = TerrainHollow.X1 - NeighboursHouse.Origin.X, hz1 = TerrainHollow.Z1 - NeighboursHouse.Origin.Z;
        float below = TerrainHollowHeight - MainScene.Ground;

        b.Span(cellar, "BasementFloor", new Vector3(hx0, below, hz0), new Vector3(hx1, Floor, hz1), concrete, tag: "floor");
        // Solid earth round the cellar and the stair, up to the ground floor, so nothing is left hollow under the
        // house; its faces are the cellar's walls.
        b.Span(cellar, "BasementWallWest", new Vector3(hx0, Floor, hz0), new Vector3(RoomWest, Ceiling, hz1), brick);
        b.Span(cellar, "BasementWallSouth", new Vector3(RoomWest, Floor, hz0), new Vector3(hx1, Ceiling, RoomSouth), brick);
        b.Span(cellar, "BasementWallEast", new Vector3(RoomEast, Floor, RoomSouth), new Vector3(hx1, Ceiling, hz1), brick);
        b.Span(cellar, "BasementWallNorth", new Vector3(RoomWest, Floor, WellNorth), new Vector3(RoomEast, Ceiling, hz1), brick);
        b.Span(cellar, "BasementWallStair", new Vector3(RoomWest, Floor, RoomNorth), new Vector3(WellWest, Ceiling, WellNorth), brick);
        b.Span(cellar, "BasementCeiling", new Vector3(RoomWest, Ceiling - 0.01f, RoomSouth), new Vector3(RoomEast, Ceiling, RoomNorth), concrete, collide: false);

        // Joists under the floor above, and the clutter of a cellar nobody sweeps.
        for (float z = RoomSouth + 0.5f; z < RoomNorth; z += 1.2f)
            b.Span(cellar, "Joist", new Vector3(RoomWest, Ceiling - 0.16f, z), new Vector3(RoomEast, Ceiling - 0.01f, z + 0.1f), wood, collide: false);
        b.Span(cellar, "CellarShelf", new Vector3(RoomWest, Floor, -3.6f), new Vector3(RoomWest + 0.45f, Floor + 1.9f, -1.2f), wood);
        for (int i = 0; i < 3; i++)
            b.Span(cellar, "CellarShelfBoard", new Vector3(RoomWest + 0.45f, Floor + 0.5f + 0.6f * i, -3.6f), new Vector3(RoomWest + 0.47f, Floor + 0.53f + 0.6f * i, -1.2f), wood, collide: false);
        b.Box(cellar, "CellarCrate", new Vector3(-1.75f, Floor + 0.3f, -4.9f), new Vector3(0.6f, 0.6f, 0.6f), wood);
        b.Box(cellar, "CellarCrate", new Vector3(-1.8f, Floor + 0.85f, -4.95f), new Vector3(0.45f, 0.5f, 0.45f), wood);
        b.Box(cellar, "CellarCrate", new Vector3(-1.55f, Floor + 0.25f, -3.3f), new Vector3(0.5f, 0.5f, 0.7f), wood);

        // An old boiler in the south-west corner, its flue up through the floor above; barrels by the west wall.
        var iron = Looks.Plain("rusted iron", new Color(0.3f, 0.22f, 0.18f));
        var boiler = b.Visual(cellar, "Boiler", BoilerMesh.Value, iron, new Vector3(-5.15f, Floor, -5.1f));
        boiler.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.9f, 1.6f, 0.9f);
            c.Center = new Vector3(0, 0.8f, 0);
        });
        b.Span(cellar, "BoilerFlue", new Vector3(-5.23f, Floor + 1.6f, -5.18f), new Vector3(-5.07f, Ceiling, -5.02f), iron, collide: false);
        b.Span(cellar, "BoilerDoor", new Vector3(-5.0f, Floor + 0.3f, -4.66f), new Vector3(-4.7f, Floor + 0.6f, -4.63f), Looks.Glow("embers", new Color(0.5f, 0.12f, 0.04f), 0.6f), collide: false);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-5.35f, -0.95f), (-4.7f, -0.95f)])
        {
            var barrel = b.Visual(cellar, "CellarBarrel", CellarBarrelMesh.Value, iron, new Vector3(x, Floor, z));
            barrel.Add<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.6f, 0.9f, 0.6f);
                c.Center = new Vector3(0, 0.45f, 0);
            });
        }

        var warm = new Color(1f, 0.7f, 0.42f);
        var bulb = new Vector3(-3.4f, Ceiling - 0.4f, -2.0f);
        b.Span(cellar, "CellarBulbCord", bulb + new Vector3(-0.01f, 0.05f, -0.01f), new Vector3(bulb.X + 0.01f, Ceiling, bulb.Z + 0.01f), Looks.Plain("cord", new Color(0.05f, 0.05f, 0.05f)), collide: false);
        b.Box(cellar, "CellarBulb", bulb, new Vector3(0.1f, 0.12f, 0.1f), Looks.Glow("bulb", warm, 1.2f), collide: false);
        b.Lamp(cellar, "CellarLight", bulb - new Vector3(0, 0.1f, 0), warm, 5f, 0.45f);
    }

    private static void Door(Engine engine, Build b, SceneObject house)
    {
        var paint = Looks.DarkWood(new Color(1f, 0.82f, 0.25f));
        var door = Fittings.Door(engine, house, "BasementDoor", DoorAt, 180, DoorWidth, paint, lockeded: true);
        float front = DoorAt.Z + WallThickness / 2;
        // What falls off the door is kept out of the neighbours' navigation: once pried off it lies on the floor, and
        // their way must not remember it standing in the doorway. An obstacle with no collider of its own blocks
        // nothing itself.
        var loose = new SceneObject(engine, "BasementDoorFittings", house);
        loose.Add<NavObstacle>();

        // The padlock on a hasp at the door's latch side, between the boards.
        var brass = Looks.Plain("yellow brass", new Color(0.85f, 0.68f, 0.12f));
        var steel = Looks.Plain("steel", new Color(0.55f, 0.56f, 0.58f));
        float latch = DoorAt.X - DoorWidth * 0.5f + 0.04f;
        b.Box(house, "Hasp", new Vector3(latch, 1.3f, front + 0.005f), new Vector3(0.16f, 0.05f, 0.01f), steel, collide: false);
        var padlock = Loose(engine, loose, "YellowKeyLock", new Vector3(latch, 1.22f, front + 0.04f), new Vector3(0.1f, 0.12f, 0.06f));
        Fittings.Part(padlock, "PadlockBody", new Vector3(0, -0.02f, 0), new Vector3(0.09f, 0.08f, 0.04f), brass);
        Fittings.Part(padlock, "Shackle", new Vector3(-0.03f, 0.04f, 0), new Vector3(0.012f, 0.07f, 0.012f), steel);
        Fittings.Part(padlock, "Shackle", new Vector3(0.03f, 0.04f, 0), new Vector3(0.012f, 0.07f, 0.012f), steel);
        Fittings.Part(padlock, "Shackle", new Vector3(0, 0.075f, 0), new Vector3(0.072f, 0.012f, 0.012f), steel);

        // Two boards nailed across the doorway.
        var plank = Looks.DarkWood(new Color(1f, 0.86f, 0.66f));
        var nail = Looks.Plain("nail", new Color(0.12f, 0.12f, 0.12f));
        float span = WellEast - WellWest;
        SceneObject Board(string name, float y, float tilt)
        {
            var board = Loose(engine, loose, name, new Vector3(DoorAt.X, y, front + 0.025f), new Vector3(span, 0.14f, 0.035f), "wood");
            board.Transform.LocalEulerAngles = new Vector3(Lean, 0, tilt);
            Fittings.Part(board, "Plank", Vector3.Zero, new Vector3(span, 0.14f, 0.035f), plank);
            foreach (float x in (ReadOnlySpan<float>)[-span * 0.5f + 0.05f, span * 0.5f - 0.05f])
                Fittings.Part(board, "Nail", new Vector3(x, 0, 0.02f), new Vector3(0.015f, 0.015f, 0.01f), nail);
            return board;
        }
        var wood1 = Board("BasementBoard1", 1.72f, 5);
        var wood2 = Board("BasementBoard2", 0.78f, -6);

        // The reader on the wall at the door's hinge side, its two lamps above it.
        var reader = Loose(engine, house, "KeycardReader", new Vector3(WellEast + 0.025f, 1.22f, front + 0.02f), new Vector3(0.1f, 0.16f, 0.04f));
        reader.Get<BoxCollider>()!.Center = Vector3.Zero;
        Fittings.Part(reader, "ReaderCase", Vector3.Zero, new Vector3(0.1f, 0.16f, 0.04f), Looks.Plain("reader case", new Color(0.12f, 0.13f, 0.14f)));
        Fittings.Part(reader, "ReaderSlot", new Vector3(0, -0.03f, 0.021f), new Vector3(0.07f, 0.008f, 0.004f), Looks.Plain("slot", new Color(0.02f, 0.02f, 0.02f)));
        SceneObject Lamp(string name, float dx, Color color)
        {
            var lamp = new SceneObject(engine, name, house);
            lamp.Transform.LocalPosition = reader.Transform.LocalPosition + new Vector3(dx, 0.12f, 0);
            Fittings.Part(lamp, name + "Glass", Vector3.Zero, new Vector3(0.03f, 0.03f, 0.03f), Looks.Glow(name, color, 1.6f));
            b.Lamp(lamp, name + "Light", new Vector3(0, 0, 0.1f), color, 1.2f, 0.5f);
            return lamp;
        }
        var lampYellow = Lamp("ReaderLampYellow", -0.025f, new Color(1f, 0.78f, 0.15f));
        var lampGreen = Lamp("ReaderLampGreen", 0.025f, new Color(0.2f, 1f, 0.3f));

        // A bare bulb over the door, so the padlock, the boards and the reader read from the hall.
        var warm = new Color(1f, 0.72f, 0.44f);
        var bulb = new Vector3(DoorAt.X + 0.5f, NeighboursHouse.RoomHeight - 0.45f, DoorAt.Z + 0.9f);
        b.Span(house, "BasementDoorBulbCord", bulb + new Vector3(-0.01f, 0.05f, -0.01f), new Vector3(bulb.X + 0.01f, NeighboursHouse.RoomHeight, bulb.Z + 0.01f),
            Looks.Plain("cord", new Color(0.05f, 0.05f, 0.05f)), collide: false);
        b.Box(house, "BasementDoorBulb", bulb, new Vector3(0.09f, 0.11f, 0.09f), Looks.Glow("bulb", warm, 1.3f), collide: false);
        b.Lamp(house, "BasementDoorLight", bulb - new Vector3(0, 0.1f, 0), warm, 4.5f, 0.8f);

        SceneObject Item(string name) => FindItem(engine, name);
        door.SceneObject.Add<BasementDoor>(d =>
        {
            (d.lampYellow, d.lampGreen) = (lampYellow, lampGreen);
            (d.YellowKey, d.YellowLock) = (Item("YellowKey"), padlock);
            (d.crowbar, d.wood1, d.wood2) = (Item("Crowbar"), wood1, wood2);
            (d.keycard, d.keycardReader) = (Item("Keycard"), reader);
            d.yellowDoor = door;
        });
    }

    // The rift: a tall tear of light at the cellar's far end, and the trigger that takes the player through it.
    private static void Rift(Engine engine, Build b, SceneObject house)
    {
        var rift = new SceneObject(engine, "Rift", house);
        rift.Transform.LocalPosition = RiftAt;
        // Layers of light, dim at the ragged edge and white at the heart.
        b.Visual(rift, "RiftHalo", RiftHalo.Value, Looks.Glow("rift halo", new Color(0.22f, 0.1f, 0.45f), 0.8f), new Vector3(0, 1.2f, -0.02f));
        b.Visual(rift, "RiftGlow", RiftOuter.Value, Looks.Glow("rift", new Color(0.45f, 0.3f, 1f), 1.3f), new Vector3(0, 1.2f, 0));
        b.Visual(rift, "RiftCore", RiftInner.Value, Looks.Glow("rift core", new Color(0.85f, 0.95f, 1f), 2f), new Vector3(0, 1.2f, 0.02f));
        b.Lamp(rift, "RiftLight", new Vector3(0, 1.2f, 0.8f), new Color(0.55f, 0.45f, 1f), 6f, 1.2f);
        var trigger = new SceneObject(engine, "DesertTrigger", rift);
        trigger.Transform.LocalPosition = new Vector3(0, 1.2f, 0.3f);
        trigger.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.4f, 2.4f, 0.6f);
            c.IsTrigger = true;
        });
        trigger.Add<GodesertScript>();
    }

    private static readonly Lazy<Mesh> BoilerMesh = new(() => Shapes.Tube("boiler", 10, 0, new Vector2(0.42f, 0.42f), 1.6f, new Vector2(0.36f, 0.36f)));
    private static readonly Lazy<Mesh> CellarBarrelMesh = new(() => Shapes.Tube("cellar barrel", 10, 0, new Vector2(0.3f, 0.3f), 0.9f, new Vector2(0.3f, 0.3f)));
    private static readonly Lazy<Mesh> RiftHalo = new(() => Shapes.Ellipsoid("rift halo", new Vector3(0.8f, 1.35f, 0.04f), 7, 6));
    private static readonly Lazy<Mesh> RiftOuter = new(() => Shapes.Ellipsoid("rift glow", new Vector3(0.55f, 1.15f, 0.06f), 10, 8));
    private static readonly Lazy<Mesh> RiftInner = new(() => Shapes.Ellipsoid("rift core", new Vector3(0.2f, 0.9f, 0.05f), 8, 8));

    /// <summary>
    /// A part that will fall once worked: a collider of <paramref name="size"/> on its object, drawn by its children,
    /// none of them batched with the house.
    /// </summary>
    private static SceneObject Loose(Engine engine, SceneObject parent, string name, Vector3 at, Vector3 size, string? tag = null)
    {
        var obj = new SceneObject(engine, name, parent);
        if (tag is not null) obj.Tag = tag;
        obj.Transform.LocalPosition = at;
        obj.Add<BoxCollider>(c => c.Size = size);
        return obj;
    }

    private static SceneObject FindItem(Engine engine, string name)
    {
        foreach (var o in engine.Objects)
            if (o.Name == name && o.Get<Obj>() is not null) return o;
        throw new InvalidOperationException($"The basement door needs the carryable '{name}', which the level has not placed.");
    }
}
