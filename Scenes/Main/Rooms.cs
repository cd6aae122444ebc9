using System.Collections.Concurrent;
using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Main;

/// <summary>
/// What the neighbours live with: every room of their house furnished for what it is, the window curtains, and the
/// lamps that leave some corners lit and some dark. Everything is in the house's frame (see <see cref="NeighboursHouse"/>).
/// Big pieces collide and give cover; small clutter is only seen. The doorways, the stair, the cupboards' and
/// chests' fronts and the beds' open sides stay clear, and so does the storage room's wall with the sketch of the fence.
/// </summary>
internal static class Rooms
{
    private const float Upper = NeighboursHouse.StoreyHeight;

    // Inner faces of the outer walls' paper and of the partitions.
    private const float East = 8.78f, West = -8.78f, North = 7.78f, South = -7.78f;
    private const float HallFace = 2.44f, RoomFace = 2.56f, MidFace = 0.06f;

    public static readonly Color Warm = new(1f, 0.74f, 0.45f);

    public static void Build(Build b, SceneObject house)
    {
        var k = new Kit(b, b.Group("Furnishing", house, Vector3.Zero));
        Kitchen(k);
        LivingRoom(k);
        Hall(k);
        StorageRoom(k);
        Workshop(k);
        WestBedroom(k);
        EastBedroom(k);
        Bathroom(k);
        Study(k);
        Landing(k);
        Curtains(k);
        FailingBulb(house, "LandingBulb");
    }

    // The landing's bulb is failing: its light and its glow dip together now and then.
    private static void FailingBulb(SceneObject house, string name)
    {
        var bulb = house.Transform.Find(name)?.SceneObject.Get<MeshRenderer>() ?? throw new InvalidOperationException($"The house has no bulb '{name}'.");
        var light = house.Transform.Find(name + "Light")?.SceneObject ?? throw new InvalidOperationException($"The house has no light '{name}Light'.");
        // A material of its own, so that no other bulb dims with it.
        var shared = bulb.Material ?? throw new InvalidOperationException($"The bulb '{name}' has no material.");
        var own = new Material(shared.Name) { Color = shared.Color, Emission = shared.Emission };
        bulb.Material = own;
        // It changes, so it is drawn on its own rather than batched with the house.
        bulb.Static = false;
        light.Add<Flicker>(f =>
        {
            f.Glow = own;
            f.Seed = 7;
        });
    }

    // ---- ground floor -----------------------------------------------------------------------------

    private static void Kitchen(Kit k)
    {
        // Worn lino over the boards.
        k.S("KitchenLino", new(West, 0.007f, South), new(-RoomFace, 0.009f, -MidFace), k.Lino);

        // Cabinet doors and knobs along the counter's front, the sink under the window, the tap.
        for (float z = -7.4f; z < -1.65f; z += 0.58f)
        {
            k.S("CounterDoorGap", new(-8.205f, 0.08f, z - 0.005f), new(-8.19f, 0.84f, z + 0.005f), k.Shadow);
            k.S("CounterKnob", new(-8.2f, 0.7f, z + 0.05f), new(-8.17f, 0.74f, z + 0.09f), k.Brass);
        }
        k.S("Sink", new(-8.7f, 0.9f, -4.45f), new(-8.25f, 0.945f, -3.55f), k.Steel);
        k.S("SinkBowl", new(-8.64f, 0.94f, -4.38f), new(-8.31f, 0.946f, -3.62f), k.Shadow);
        k.S("Tap", new(-8.74f, 0.94f, -4.02f), new(-8.7f, 1.16f, -3.98f), k.Steel);
        k.S("TapSpout", new(-8.74f, 1.12f, -4.02f), new(-8.56f, 1.16f, -3.98f), k.Steel);

        // The stove: burners, an oven door, a hood and its flue up to the ceiling.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-8.64f, -1.38f), (-8.36f, -1.38f), (-8.64f, -0.92f), (-8.36f, -0.92f)])
            k.S("Burner", new(x - 0.08f, 0.9f, z - 0.08f), new(x + 0.08f, 0.905f, z + 0.08f), k.Shadow);
        k.S("OvenDoor", new(-8.2f, 0.12f, -1.42f), new(-8.185f, 0.72f, -0.88f), k.Shadow);
        k.S("OvenHandle", new(-8.185f, 0.74f, -1.38f), new(-8.16f, 0.77f, -0.92f), k.Steel);
        k.S("Hood", new(West, 1.62f, -1.56f), new(-8.28f, 1.76f, -0.74f), k.Steel);
        k.S("Flue", new(West, 1.76f, -1.32f), new(-8.54f, 3.0f, -0.98f), k.Steel);
        k.S("TeaTowel", new(-8.19f, 0.5f, -1.3f), new(-8.175f, 0.76f, -1.12f), k.Cloth(new Color(0.6f, 0.22f, 0.2f)));

        // Wall cupboards either side of the window, a shelf of jars on the front wall.
        foreach (var (z0, z1) in (ReadOnlySpan<(float, float)>)[(-7.4f, -5.05f), (-2.95f, -1.62f)])
        {
            k.S("WallCupboard", new(West, 1.5f, z0), new(-8.45f, 2.2f, z1), k.Wood);
            for (float z = z0 + 0.58f; z < z1 - 0.1f; z += 0.58f)
                k.S("WallCupboardGap", new(-8.455f, 1.52f, z - 0.005f), new(-8.44f, 2.18f, z + 0.005f), k.Shadow);
        }
        k.Shelf("KitchenShelf", new(-8.1f, 1.55f, South), new(-6.7f, 1.55f, South), Vector3.UnitZ, 0.24f, 11, jars: true);
        k.Shelf("KitchenRack", new(-RoomFace, 1.45f, -6.8f), new(-RoomFace, 1.45f, -5.0f), -Vector3.UnitX, 0.22f, 12, jars: true);
        k.OnWall("Calendar", new(-RoomFace, 1.5f, -1.9f), -Vector3.UnitX, 0.3f, 0.42f, 0.01f, k.Paper);
        k.OnWall("CalendarTop", new(-RoomFace, 1.68f, -1.9f), -Vector3.UnitX, 0.3f, 0.06f, 0.012f, k.Cloth(new Color(0.55f, 0.1f, 0.08f)));

        // A bin in the corner and the lamp over the table, the kitchen's only light.
        k.Drum("KitchenBin", new(-3.05f, 0, -0.5f), 0.18f, 0.55f, k.Steel);
        k.Pendant("KitchenLamp", new(-5.5f, 0, -4.5f), 0.8f, 0.9f, 4.5f);
        k.S("Plate", new(-6.2f, 0.76f, -4.75f), new(-5.95f, 0.77f, -4.5f), k.Enamel);
        k.S("Plate", new(-5.1f, 0.76f, -4.75f), new(-4.85f, 0.77f, -4.5f), k.Enamel);
    }

    private static void LivingRoom(Kit k)
    {
        // The television left on, nobody watching: its cold light is the room's second lamp.
        k.S("TvStand", new(5.3f, 0, -0.5f), new(6.9f, 0.5f, -MidFace), k.Wood, collide: true);
        k.S("TvStandGap", new(6.095f, 0.05f, -0.505f), new(6.105f, 0.45f, -0.5f), k.Shadow);
        k.S("Television", new(5.45f, 0.5f, -0.46f), new(6.75f, 1.32f, -0.1f), k.Plastic, collide: true);
        k.S("TvScreen", new(5.56f, 0.58f, -0.47f), new(6.52f, 1.22f, -0.46f), k.Screen);
        k.S("TvKnob", new(6.58f, 1.0f, -0.47f), new(6.68f, 1.1f, -0.46f), k.Steel);
        k.S("TvKnob", new(6.58f, 0.8f, -0.47f), new(6.68f, 0.9f, -0.46f), k.Steel);
        k.S("Antenna", new(5.8f, 1.32f, -0.3f), new(5.82f, 1.72f, -0.28f), k.Steel);
        k.S("Antenna", new(6.3f, 1.32f, -0.3f), new(6.32f, 1.65f, -0.28f), k.Steel);
        k.B.Lamp(k.P, "TvGlow", new Vector3(6.1f, 0.95f, -1.1f), new Color(0.55f, 0.65f, 0.95f), 3.5f, 0.8f);

        // Books on the bookcase, pictures on the walls, a plant, a side table by the armchair.
        k.Books("LivingBooks", new(3.05f, 0, -0.55f), new(4.85f, 0, -0.55f), -Vector3.UnitZ, [0.08f, 0.55f, 1.02f, 1.5f], 31);
        k.Picture("Painting", new(RoomFace, 1.6f, -2.3f), Vector3.UnitX, 0.8f, 0.6f, new Color(0.2f, 0.3f, 0.22f));
        k.Picture("Portrait", new(RoomFace, 1.55f, -6.6f), Vector3.UnitX, 0.45f, 0.6f, new Color(0.36f, 0.26f, 0.2f));
        k.Picture("Painting", new(6.1f, 2.0f, -MidFace), -Vector3.UnitZ, 0.9f, 0.5f, new Color(0.25f, 0.27f, 0.4f));
        k.Plant("LivingPlant", new(2.85f, 0, -0.42f));
        k.S("SideTable", new(8.3f, 0, -1.5f), new(8.76f, 0.55f, -1.0f), k.Wood, collide: true);
        k.Drum("TableLampBase", new(8.53f, 0.55f, -1.25f), 0.06f, 0.3f, k.Brass);
        k.B.Visual(k.P, "TableLampShade", Kit.Cone(0.16f, 0.09f, 0.2f), k.Shade, new Vector3(8.53f, 0.8f, -1.25f));
        k.S("Footstool", new(7.2f, 0, -2.5f), new(7.7f, 0.35f, -1.9f), k.Sofa, collide: true);
        k.S("Newspaper", new(5.0f, 0.42f, -5.95f), new(5.35f, 0.425f, -5.55f), k.Paper);
    }

    private static void Hall(Kit k)
    {
        k.S("HallRunner", new(-0.55f, 0.007f, -6.4f), new(0.55f, 0.009f, 6.4f), k.Cloth(new Color(0.3f, 0.13f, 0.12f)));
        k.S("HallRunnerBorder", new(-0.45f, 0.009f, -6.3f), new(0.45f, 0.011f, 6.3f), k.Cloth(new Color(0.22f, 0.09f, 0.09f)));

        // By the front door: a shoe rack under the coats, a console table and a mirror opposite.
        k.S("ShoeRack", new(-HallFace, 0, -6.9f), new(-2.12f, 0.38f, -5.9f), k.Wood, collide: true);
        foreach (float z in (ReadOnlySpan<float>)[-6.75f, -6.45f, -6.1f])
            k.S("Shoe", new(-2.4f, 0.38f, z - 0.05f), new(-2.14f, 0.47f, z + 0.05f), k.Shadow);
        k.S("ConsoleTable", new(2.06f, 0.76f, -7.3f), new(HallFace, 0.8f, -5.7f), k.Wood, collide: true);
        foreach (float z in (ReadOnlySpan<float>)[-7.26f, -5.76f])
            k.S("ConsoleLeg", new(2.08f, 0, z - 0.02f), new(2.12f, 0.76f, z + 0.02f), k.Wood);
        k.S("Telephone", new(2.15f, 0.8f, -6.9f), new(2.35f, 0.88f, -6.65f), k.Plastic);
        k.S("KeyBowl", new(2.16f, 0.8f, -6.2f), new(2.34f, 0.85f, -6.0f), k.Brass);
        k.OnWall("HallMirrorFrame", new(HallFace, 1.6f, -6.5f), -Vector3.UnitX, 0.7f, 0.95f, 0.03f, k.Wood);
        k.OnWall("HallMirror", new(HallFace, 1.6f, -6.5f), -Vector3.UnitX, 0.6f, 0.85f, 0.035f, k.Mirror);

        // A long-case clock between the living-room door and the stair.
        k.S("Clock", new(2.02f, 0, -3.25f), new(HallFace, 2.05f, -2.7f), k.Wood, collide: true);
        k.S("ClockFace", new(2.0f, 1.55f, -3.15f), new(2.02f, 1.85f, -2.8f), k.Paper);
        k.S("ClockHand", new(1.995f, 1.69f, -2.99f), new(2.0f, 1.82f, -2.96f), k.Shadow);
        k.S("ClockPendulum", new(2.0f, 0.7f, -3.03f), new(2.02f, 1.3f, -2.93f), k.Brass);

        k.Picture("HallPicture", new(-HallFace, 1.6f, 6.3f), Vector3.UnitX, 0.4f, 0.55f, new Color(0.22f, 0.22f, 0.3f));
        k.Picture("HallPicture", new(HallFace, 1.6f, -1.9f), -Vector3.UnitX, 0.4f, 0.5f, new Color(0.3f, 0.2f, 0.18f));
        k.S("UmbrellaStand", new(-0.95f, 0, -7.7f), new(-0.7f, 0.55f, -7.45f), k.Steel);
    }

    private static void StorageRoom(Kit k)
    {
        // The shelves stand against the west wall and beside the window; the wall with the sketch of the fence stays bare.
        k.Shelf("StorageShelves", new(West, 0, 0.45f), new(West, 0, 3.1f), Vector3.UnitX, 0.45f, 41, jars: false, legs: 2.1f);
        k.Shelf("StorageNorthShelf", new(-4.9f, 0, North), new(-3.2f, 0, North), -Vector3.UnitZ, 0.42f, 43, jars: false, legs: 1.9f);

        // Crates stacked in the north-west corner, turned a little as they were put down.
        k.Crate("Crate", new(-8.35f, 0, 7.3f), 0.7f, 8, collide: true);
        k.Crate("Crate", new(-8.33f, 0.7f, 7.32f), 0.5f, -12, collide: true);
        k.Crate("Crate", new(-7.55f, 0, 7.35f), 0.6f, 15, collide: true);
        k.Crate("Crate", new(-8.38f, 0, 6.5f), 0.55f, -6, collide: true);
        // An old barrel and paint tins by the east wall, a chair under a dust sheet by the south wall.
        k.Drum("StorageBarrel", new(-2.95f, 0, 6.5f), 0.3f, 0.9f, k.Iron, collide: true);
        k.Drum("PaintTin", new(-3.05f, 0, 5.85f), 0.1f, 0.2f, k.Steel);
        k.Drum("PaintTin", new(-3.35f, 0, 6.0f), 0.1f, 0.2f, k.Cloth(new Color(0.3f, 0.4f, 0.55f)));
        k.S("DustSheet", new(-3.5f, 0, 0.9f), new(-2.75f, 0.55f, 1.7f), k.Sheet, collide: true);
        k.S("DustSheetBack", new(-3.5f, 0.55f, 0.9f), new(-3.3f, 1.05f, 1.7f), k.Sheet, collide: true);
        k.S("OldRug", new(-6.8f, 0.007f, 0.7f), new(-5.0f, 0.01f, 1.4f), k.Cloth(new Color(0.28f, 0.2f, 0.14f)));
    }

    private static void Workshop(Kit k)
    {
        // A vice at the bench's end, the tools on the rack, a shelf of tins, a lamp over the bench.
        k.S("Vice", new(7.0f, 0.9f, 7.2f), new(7.3f, 1.05f, 7.45f), k.Iron);
        k.S("ViceJaw", new(7.08f, 1.05f, 7.12f), new(7.22f, 1.12f, 7.2f), k.Iron);
        k.S("Hammer", new(8.66f, 1.35f, 5.0f), new(8.7f, 1.7f, 5.04f), k.Wood);
        k.S("HammerHead", new(8.64f, 1.68f, 4.95f), new(8.7f, 1.74f, 5.1f), k.Iron);
        k.S("Saw", new(8.68f, 1.3f, 5.4f), new(8.7f, 1.45f, 6.0f), k.Steel);
        k.S("SawHandle", new(8.66f, 1.3f, 6.0f), new(8.7f, 1.48f, 6.15f), k.Wood);
        k.S("Wrench", new(8.67f, 1.3f, 6.4f), new(8.7f, 1.75f, 6.44f), k.Steel);
        k.S("Wrench", new(8.67f, 1.4f, 6.55f), new(8.7f, 1.7f, 6.58f), k.Steel);
        k.Clutter("WorkshopShelf", new(3.2f, 0, MidFace), new(5.8f, 0, MidFace), Vector3.UnitZ, [0.1f, 0.7f, 1.3f], 53, back: 0.4f);
        k.Pendant("WorkshopLamp", new(5.7f, 0, 6.6f), 0.9f, 1.0f, 4.2f, metal: true);

        // A sawhorse with a plank on it, planks leaning on the wall, a toolbox, an oil stain.
        k.S("SawhorseBeam", new(4.4f, 0.64f, 3.4f), new(5.6f, 0.72f, 3.5f), k.PaleWood, collide: true);
        foreach (float x in (ReadOnlySpan<float>)[4.5f, 5.45f])
            foreach (float z in (ReadOnlySpan<float>)[3.2f, 3.66f])
                k.S("SawhorseLeg", new(x, 0, z), new(x + 0.05f, 0.64f, z + 0.05f), k.PaleWood);
        k.S("Plank", new(4.1f, 0.72f, 3.3f), new(6.1f, 0.75f, 3.58f), k.PaleWood);
        for (int i = 0; i < 3; i++)
        {
            var plank = k.S("LeaningPlank", new(-0.01f, -1.1f, -0.1f), new(0.02f, 1.1f, 0.1f), k.PaleWood);
            plank.Transform.LocalPosition = new Vector3(RoomFace + 0.2f + i * 0.05f, 1.08f, 1.2f + i * 0.3f);
            plank.Transform.LocalEulerAngles = new Vector3(0, 0, -8 - i * 2);
        }
        k.S("Toolbox", new(3.4f, 0, 7.25f), new(3.9f, 0.25f, 7.52f), k.Cloth(new Color(0.6f, 0.12f, 0.08f)));
        k.S("ToolboxHandle", new(3.55f, 0.25f, 7.37f), new(3.75f, 0.3f, 7.4f), k.Iron);
        k.S("OilStain", new(6.0f, 0.007f, 5.0f), new(7.1f, 0.009f, 5.7f), k.Shadow);
    }

    // ---- first floor ------------------------------------------------------------------------------

    private static void WestBedroom(Kit k)
    {
        const float y = Upper;
        // A small lamp glows on the night table, too weak to light the room: its corners stay dark.
        k.Drum("BedsideLampBase", new(-6.55f, y + 0.55f, -7.45f), 0.05f, 0.25f, k.Brass);
        k.B.Visual(k.P, "BedsideLampShade", Kit.Cone(0.14f, 0.08f, 0.18f), k.Shade, new Vector3(-6.55f, y + 0.77f, -7.45f));
        k.S("Quilt", new(-8.62f, y + 0.62f, -6.95f), new(-6.98f, y + 0.66f, -5.55f), k.Cloth(new Color(0.42f, 0.32f, 0.25f)));
        k.S("QuiltFold", new(-8.62f, y + 0.62f, -7.05f), new(-6.98f, y + 0.68f, -6.9f), k.Sheet);

        // A dresser with a mirror on the north wall, a rocking chair in the corner, a rug by the bed.
        k.S("Dresser", new(-7.6f, y, -0.52f), new(-5.9f, y + 0.86f, -MidFace), k.Wood, collide: true);
        foreach (float h in (ReadOnlySpan<float>)[0.3f, 0.58f])
            k.S("DrawerGap", new(-7.55f, y + h, -0.53f), new(-5.95f, y + h + 0.01f, -0.52f), k.Shadow);
        k.OnWall("DresserMirrorFrame", new(-6.75f, y + 1.45f, -MidFace), -Vector3.UnitZ, 0.75f, 0.85f, 0.03f, k.Wood);
        k.OnWall("DresserMirror", new(-6.75f, y + 1.45f, -MidFace), -Vector3.UnitZ, 0.65f, 0.75f, 0.035f, k.Mirror);
        k.S("HairBrush", new(-6.3f, y + 0.86f, -0.35f), new(-6.1f, y + 0.89f, -0.28f), k.Wood);
        k.Chair("RockingChair", new(-8.05f, y, -1.05f), 145, k.PaleWood, rocker: true);
        k.S("BedsideRug", new(-6.85f, y + 0.007f, -7.0f), new(-5.7f, y + 0.009f, -5.6f), k.Cloth(new Color(0.35f, 0.3f, 0.22f)));
        k.Picture("BedroomPicture", new(West, y + 1.6f, -1.9f), Vector3.UnitX, 0.5f, 0.4f, new Color(0.3f, 0.32f, 0.26f));
        k.Picture("BedroomPicture", new(-RoomFace, y + 1.6f, -1.7f), -Vector3.UnitX, 0.35f, 0.45f, new Color(0.4f, 0.3f, 0.3f));
    }

    private static void EastBedroom(Kit k)
    {
        const float y = Upper;
        k.S("Wardrobe", new(6.4f, y, -0.72f), new(8.2f, y + 2.1f, -MidFace), k.Wood, collide: true);
        k.S("WardrobeGap", new(7.295f, y + 0.05f, -0.73f), new(7.305f, y + 2.0f, -0.72f), k.Shadow);
        k.S("WardrobeKnob", new(7.18f, y + 1.05f, -0.75f), new(7.24f, y + 1.11f, -0.72f), k.Brass);
        k.S("WardrobeKnob", new(7.36f, y + 1.05f, -0.75f), new(7.42f, y + 1.11f, -0.72f), k.Brass);
        k.S("Drawers", new(4.0f, y, -0.5f), new(5.4f, y + 1.0f, -MidFace), k.PaleWood, collide: true);
        foreach (float h in (ReadOnlySpan<float>)[0.33f, 0.66f])
            k.S("DrawerGap", new(4.05f, y + h, -0.51f), new(5.35f, y + h + 0.01f, -0.5f), k.Shadow);
        k.Drum("Vase", new(4.3f, y + 1.0f, -0.28f), 0.07f, 0.26f, k.Cloth(new Color(0.3f, 0.45f, 0.5f)));
        k.S("PhotoFrame", new(4.8f, y + 1.0f, -0.2f), new(5.05f, y + 1.22f, -0.18f), k.Brass);
        k.S("Quilt", new(6.98f, y + 0.62f, -6.95f), new(8.62f, y + 0.66f, -5.55f), k.Cloth(new Color(0.55f, 0.33f, 0.33f)));
        k.S("QuiltFold", new(6.98f, y + 0.62f, -7.05f), new(8.62f, y + 0.68f, -6.9f), k.Sheet);
        k.S("BedroomRug", new(3.6f, y + 0.007f, -4.2f), new(6.2f, y + 0.009f, -2.0f), k.Cloth(new Color(0.3f, 0.27f, 0.36f)));
        k.Picture("BedroomPicture", new(3.9f, y + 1.55f, South), Vector3.UnitZ, 0.6f, 0.45f, new Color(0.28f, 0.3f, 0.22f));
        k.Picture("BedroomPicture", new(East, y + 1.6f, -1.6f), -Vector3.UnitX, 0.45f, 0.55f, new Color(0.35f, 0.24f, 0.22f));
        k.S("Slippers", new(6.4f, y, -5.2f), new(6.6f, y + 0.06f, -4.95f), k.Cloth(new Color(0.5f, 0.4f, 0.35f)));
    }

    private static void Bathroom(Kit k)
    {
        const float y = Upper;
        // Tiled floor and tiles up to the sills, with a gap for the door.
        k.S("BathroomFloor", new(West, y + 0.007f, MidFace), new(-RoomFace, y + 0.009f, North), k.Tiles);
        const float tileTop = 0.9f, t = 0.025f;
        k.S("WallTiles", new(West, y, North - t), new(-RoomFace, y + tileTop, North), k.Tiles);
        k.S("WallTiles", new(West, y, MidFace), new(-RoomFace, y + tileTop, MidFace + t), k.Tiles);
        k.S("WallTiles", new(West, y, MidFace + t), new(West + t, y + tileTop, North - t), k.Tiles);
        k.S("WallTiles", new(-RoomFace - t, y, MidFace + t), new(-RoomFace, y + tileTop, 3.42f), k.Tiles);
        k.S("WallTiles", new(-RoomFace - t, y, 4.58f), new(-RoomFace, y + tileTop, North - t), k.Tiles);

        // The toilet's cistern and seat, a mirror and tap over the basin, a shower curtain half drawn along the tub.
        k.S("Cistern", new(-5.66f, y + 0.45f, 7.55f), new(-5.24f, y + 0.86f, 7.75f), k.Enamel);
        k.S("ToiletSeat", new(-5.68f, y + 0.45f, 7.12f), new(-5.22f, y + 0.48f, 7.55f), k.Enamel);
        k.S("BasinTap", new(-3.97f, y + 0.9f, 7.62f), new(-3.93f, y + 1.05f, 7.7f), k.Steel);
        k.OnWall("BathMirrorFrame", new(-3.95f, y + 1.55f, North), -Vector3.UnitZ, 0.6f, 0.7f, 0.03f, k.Steel);
        k.OnWall("BathMirror", new(-3.95f, y + 1.55f, North), -Vector3.UnitZ, 0.52f, 0.62f, 0.035f, k.Mirror);
        k.S("ShowerRod", new(West, y + 2.0f, 5.84f), new(-6.9f, y + 2.02f, 5.86f), k.Steel);
        Drapes.Sheet(k.B, k.P, "ShowerCurtain", new Vector3(-8.3f, y + 0.6f, 5.85f), 0.85f, 1.38f, k.Shower, k.Shower);
        k.S("BathMat", new(-8.3f, y + 0.0095f, 5.2f), new(-7.3f, y + 0.012f, 5.8f), k.Cloth(new Color(0.35f, 0.5f, 0.55f)));

        // A towel rail, a laundry basket, a cabinet with bottles on it.
        k.S("TowelRail", new(-8.74f, y + 1.2f, 1.6f), new(-8.7f, y + 1.23f, 2.6f), k.Steel);
        k.S("Towel", new(-8.72f, y + 0.75f, 1.7f), new(-8.68f, y + 1.24f, 2.3f), k.Cloth(new Color(0.55f, 0.55f, 0.45f)));
        k.Drum("LaundryBasket", new(-3.05f, y, 7.2f), 0.22f, 0.5f, k.Wicker, collide: true);
        k.S("BathCabinet", new(-5.0f, y, MidFace + t), new(-3.8f, y + 0.85f, 0.45f), k.Enamel, collide: true);
        foreach (var (x, h) in (ReadOnlySpan<(float, float)>)[(-4.8f, 0.18f), (-4.6f, 0.24f), (-4.35f, 0.14f)])
            k.S("Bottle", new(x, y + 0.85f, 0.2f), new(x + 0.08f, y + 0.85f + h, 0.28f), k.Cloth(new Color(0.4f, 0.55f + h, 0.5f)));
    }

    private static void Study(Kit k)
    {
        const float y = Upper;
        // Books fill the shelves; a second bookcase along the south wall.
        k.Books("StudyBooks", new(8.3f, y, 0.85f), new(8.3f, y, 3.15f), -Vector3.UnitX, [0.08f, 0.6f, 1.12f, 1.64f], 61);
        k.S("StudyBookcase", new(3.0f, y, MidFace), new(6.2f, y + 2.2f, 0.42f), k.Wood, collide: true);
        k.Books("StudyBooks", new(3.05f, y, 0.42f), new(6.15f, y, 0.42f), Vector3.UnitZ, [0.08f, 0.6f, 1.12f, 1.64f], 67);

        // A reading chair by the window, a filing cabinet beside the desk, a pinboard of photographs by the door.
        k.S("ReadingChair", new(7.35f, y, 5.3f), new(8.2f, y + 0.45f, 6.2f), k.Sofa, collide: true);
        k.S("ReadingChairBack", new(7.95f, y + 0.45f, 5.3f), new(8.2f, y + 1.0f, 6.2f), k.Sofa, collide: true);
        k.S("FilingCabinet", new(7.6f, y, 7.2f), new(8.2f, y + 1.3f, 7.76f), k.Iron, collide: true);
        foreach (float h in (ReadOnlySpan<float>)[0.42f, 0.86f])
            k.S("CabinetGap", new(7.65f, y + h, 7.19f), new(8.15f, y + h + 0.01f, 7.2f), k.Shadow);
        k.OnWall("Pinboard", new(RoomFace, y + 1.55f, 2.4f), Vector3.UnitX, 1.3f, 0.9f, 0.02f, k.Cork);
        var random = new Random(71);
        for (int i = 0; i < 7; i++)
        {
            float z = 1.9f + (i % 4) * 0.28f + (float)random.NextDouble() * 0.06f;
            float h = 1.3f + (i / 4) * 0.36f + (float)random.NextDouble() * 0.08f;
            k.OnWall("PinnedPhoto", new(RoomFace + 0.02f, y + h, z), Vector3.UnitX, 0.18f, 0.13f, 0.004f, i % 3 == 0 ? k.Paper : k.Photo);
        }
        k.S("PaperStack", new(3.3f, y, 6.9f), new(3.7f, y + 0.3f, 7.2f), k.Paper);
        k.Drum("WasteBasket", new(4.6f, y, 7.4f), 0.14f, 0.32f, k.Wicker);
        k.S("StudyRug", new(4.4f, y + 0.007f, 3.2f), new(6.8f, y + 0.009f, 5.6f), k.Cloth(new Color(0.25f, 0.2f, 0.3f)));
    }

    private static void Landing(Kit k)
    {
        const float y = Upper;
        k.S("LandingRunner", new(-0.55f, y + 0.007f, -7.0f), new(0.55f, y + 0.009f, 7.0f), k.Cloth(new Color(0.3f, 0.13f, 0.12f)));
        k.S("HallTable", new(-0.45f, y + 0.7f, -7.76f), new(0.45f, y + 0.75f, -7.4f), k.Wood, collide: true);
        foreach (float x in (ReadOnlySpan<float>)[-0.42f, 0.38f])
            k.S("HallTableLeg", new(x, y, -7.72f), new(x + 0.04f, y + 0.7f, -7.68f), k.Wood);
        k.Drum("HallVase", new(0.1f, y + 0.75f, -7.6f), 0.08f, 0.3f, k.Enamel);
        k.S("DriedFlowers", new(0.05f, y + 1.05f, -7.65f), new(0.15f, y + 1.3f, -7.55f), k.Cloth(new Color(0.45f, 0.35f, 0.2f)));
        k.Picture("LandingPicture", new(-HallFace, y + 1.6f, -6.0f), Vector3.UnitX, 0.45f, 0.55f, new Color(0.3f, 0.25f, 0.22f));
        k.Picture("LandingPicture", new(-HallFace, y + 1.6f, 1.5f), Vector3.UnitX, 0.6f, 0.45f, new Color(0.22f, 0.28f, 0.25f));
        k.Picture("LandingPicture", new(HallFace, y + 1.7f, 1.0f), -Vector3.UnitX, 0.5f, 0.4f, new Color(0.32f, 0.3f, 0.35f));
    }

    // ---- windows ----------------------------------------------------------------------------------

    private static void Curtains(Kit k)
    {
        var lit = Drapes.LitBack();
        var kitchen = k.Cloth(new Color(0.62f, 0.56f, 0.4f));
        var red = k.Cloth(new Color(0.45f, 0.12f, 0.1f));
        var ochre = k.Cloth(new Color(0.58f, 0.46f, 0.26f));
        var rose = k.Cloth(new Color(0.55f, 0.36f, 0.34f));
        var blue = k.Cloth(new Color(0.2f, 0.24f, 0.38f));
        var brown = k.Cloth(new Color(0.36f, 0.27f, 0.2f));
        var rod = k.Brass;
        const float y = Upper;
        // (name, middle of the window's inner face, facing yaw, width, cloth, lit from inside, drawn)
        (string, Vector3, float, float, Material, bool, float)[] windows =
        [
            ("KitchenCurtains", new(-5.6f, 0, South), 180, 1.4f, kitchen, true, 0.8f),
            ("LivingCurtains", new(5.6f, 0, South), 180, 1.6f, red, true, 0.55f),
            ("LivingSideCurtains", new(East, 0, -4f), 90, 1.6f, red, true, 0.7f),
            ("WestBedroomCurtains", new(-5.6f, y, South), 180, 1.4f, ochre, false, 0.2f),
            ("WestBedroomSideCurtains", new(West, y, -4f), -90, 1.4f, ochre, false, 0.7f),
            ("LandingFrontCurtains", new(0, y, South), 180, 1.0f, brown, false, 0.6f),
            ("LandingBackCurtains", new(0, y, North), 0, 1.0f, brown, false, 0.6f),
            ("EastBedroomCurtains", new(5.6f, y, South), 180, 1.4f, rose, true, 0.5f),
            ("EastBedroomSideCurtains", new(East, y, -4f), 90, 1.6f, rose, true, 0.8f),
            ("StudyCurtains", new(5.6f, y, North), 0, 1.4f, blue, true, 0.8f),
            ("StudySideCurtains", new(East, y, 4f), 90, 1.4f, blue, true, 0.6f),
        ];
        foreach (var (name, at, yaw, width, cloth, isLit, drawn) in windows)
            Drapes.Window(k.B, k.P, name, at, yaw, width, cloth, isLit ? lit : cloth, rod, drawn);
        // Over the sink the drapes stop short of the worktop.
        Drapes.Window(k.B, k.P, "KitchenSideCurtains", new(West, 0, -4f), -90, 1.4f, kitchen, lit, rod, 0.9f, hem: 0.97f);
    }

    /// <summary>Materials and the small pieces the rooms are made of.</summary>
    internal sealed class Kit(Build b, SceneObject parent)
    {
        public readonly Build B = b;
        public readonly SceneObject P = parent;
        public readonly Material Wood = Looks.DarkWood();
        public readonly Material PaleWood = Looks.DarkWood(new Color(1.35f, 1.25f, 1.1f));
        public readonly Material Iron = Looks.Plain("iron", new Color(0.2f, 0.2f, 0.21f));
        public readonly Material Steel = Looks.Plain("steel", new Color(0.55f, 0.57f, 0.58f));
        public readonly Material Brass = Looks.Plain("brass", new Color(0.62f, 0.5f, 0.26f));
        public readonly Material Shadow = Looks.Plain("shadow", new Color(0.05f, 0.045f, 0.04f));
        public readonly Material Enamel = Looks.Plain("enamel", new Color(0.82f, 0.82f, 0.78f));
        public readonly Material Plastic = Looks.Plain("bakelite", new Color(0.12f, 0.1f, 0.09f));
        public readonly Material Paper = Looks.Plain("paper", new Color(0.78f, 0.75f, 0.66f));
        public readonly Material Photo = Looks.Plain("photograph", new Color(0.42f, 0.4f, 0.36f));
        public readonly Material Cork = Looks.Plain("cork", new Color(0.5f, 0.36f, 0.22f));
        public readonly Material Mirror = Looks.Plain("mirror", new Color(0.5f, 0.56f, 0.62f));
        public readonly Material Sofa = Looks.Plain("old fabric", new Color(0.32f, 0.24f, 0.22f));
        public readonly Material Sheet = Looks.Plain("dust sheet", new Color(0.62f, 0.6f, 0.55f));
        public readonly Material Wicker = Looks.Plain("wicker", new Color(0.55f, 0.45f, 0.3f));
        public readonly Material Shower = Looks.Plain("shower curtain", new Color(0.6f, 0.7f, 0.72f));
        public readonly Material Tiles = Looks.Tiles();
        public readonly Material Lino = Looks.Tiles(new Color(0.78f, 0.72f, 0.6f));
        public readonly Material Screen = Looks.Glow("television", new Color(0.45f, 0.55f, 0.72f), 0.9f);
        public readonly Material Shade = Looks.Glow("lamp shade", Warm, 0.55f);
        public readonly Material BulbGlow = Looks.Glow("bulb", Warm, 1.4f);
        public readonly Material Cord = Looks.Plain("cord", new Color(0.05f, 0.05f, 0.05f));

        private static readonly Color[] Bindings =
        [
            new(0.42f, 0.12f, 0.1f), new(0.16f, 0.26f, 0.2f), new(0.2f, 0.2f, 0.32f), new(0.5f, 0.42f, 0.28f),
            new(0.3f, 0.22f, 0.16f), new(0.55f, 0.5f, 0.42f),
        ];

        private static readonly ConcurrentDictionary<(float, float, float, int), Mesh> Cones = new();

        /// <summary>A round (eight-sided) tapered shape standing on its base: a shade, a tin, a pot.</summary>
        public static Mesh Cone(float bottom, float top, float height, int sides = 8) =>
            Cones.GetOrAdd((bottom, top, height, sides), static key =>
                Shapes.Tube($"round {key.Item1}-{key.Item2}x{key.Item3}", key.Item4, 0, new Vector2(key.Item1, key.Item1), key.Item3, new Vector2(key.Item2, key.Item2)));

        public Material Cloth(Color color) => Looks.Plain("cloth", color);

        /// <summary>A box between two corners; only seen unless told to collide.</summary>
        public SceneObject S(string name, Vector3 min, Vector3 max, Material material, bool collide = false) =>
            B.Span(P, name, min, max, material, collide);

        /// <summary>A flat box hung on a wall: its back on the wall's face, <paramref name="into"/> the way the room lies.</summary>
        public SceneObject OnWall(string name, Vector3 face, Vector3 into, float width, float height, float depth, Material material)
        {
            var size = into.X != 0 ? new Vector3(depth, height, width) : new Vector3(width, height, depth);
            return B.Box(P, name, face + into * (depth * 0.5f), size, material, collide: false);
        }

        public void Picture(string name, Vector3 face, Vector3 into, float width, float height, Color canvas)
        {
            OnWall(name + "Frame", face, into, width, height, 0.03f, Wood);
            OnWall(name, face, into, width - 0.08f, height - 0.08f, 0.035f, Cloth(canvas));
        }

        /// <summary>A round thing standing on the floor or a surface; a collider for the big ones.</summary>
        public void Drum(string name, Vector3 foot, float radius, float height, Material material, bool collide = false)
        {
            var obj = B.Visual(P, name, Cone(radius, radius * 0.96f, height, radius > 0.15f ? 10 : 8), material, foot);
            if (collide)
                obj.Add<BoxCollider>(c =>
                {
                    c.Size = new Vector3(radius * 1.9f, height, radius * 1.9f);
                    c.Center = new Vector3(0, height * 0.5f, 0);
                });
        }

        public void Plant(string name, Vector3 foot)
        {
            B.Visual(P, name + "Pot", Cone(0.14f, 0.18f, 0.3f), Cloth(new Color(0.45f, 0.25f, 0.16f)), foot);
            var leaves = Cloth(new Color(0.16f, 0.28f, 0.14f));
            B.Visual(P, name + "Leaves", Shapes.Ellipsoid("plant leaves", new Vector3(0.26f, 0.36f, 0.26f), 7, 5), leaves, foot + new Vector3(0, 0.62f, 0));
        }

        /// <summary>A crate turned by a yaw, planked on its faces.</summary>
        public void Crate(string name, Vector3 foot, float size, float yaw, bool collide)
        {
            var crate = B.Box(P, name, foot + new Vector3(0, size * 0.5f, 0), new Vector3(size, size, size), PaleWood, collide);
            crate.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            B.Box(crate, name + "Band", Vector3.Zero, new Vector3(size + 0.01f, 0.06f, size + 0.01f), Wood, collide: false);
        }

        /// <summary>A hanging lamp: cord, shade and bulb, lit. <paramref name="foot"/> is the floor under it.</summary>
        public void Pendant(string name, Vector3 foot, float drop, float intensity, float range, bool metal = false)
        {
            float ceiling = foot.Y + NeighboursHouse.RoomHeight;
            var at = new Vector3(foot.X, ceiling - drop, foot.Z);
            B.Span(P, name + "Cord", new Vector3(at.X - 0.01f, at.Y, at.Z - 0.01f), new Vector3(at.X + 0.01f, ceiling, at.Z + 0.01f), Cord, collide: false);
            B.Visual(P, name + "Shade", Cone(0.26f, 0.07f, 0.24f), metal ? Iron : Shade, at - new Vector3(0, 0.24f, 0));
            B.Visual(P, name + "Bulb", Shapes.Ellipsoid("bare bulb", new Vector3(0.05f, 0.07f, 0.05f), 8, 6), BulbGlow, at - new Vector3(0, 0.26f, 0));
            B.Lamp(P, name + "Light", at - new Vector3(0, 0.35f, 0), Warm, range, intensity);
        }

        /// <summary>A chair turned by a yaw: seat, back and legs; on rockers if asked.</summary>
        public void Chair(string name, Vector3 foot, float yaw, Material material, bool rocker = false)
        {
            var chair = B.Group(name, P, foot, yaw);
            B.Box(chair, name + "Seat", new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.05f, 0.5f), material, collide: false);
            B.Box(chair, name + "Back", new Vector3(0, 0.85f, -0.23f), new Vector3(0.5f, 0.75f, 0.04f), material, collide: false);
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.22f, -0.22f), (0.22f, -0.22f), (-0.22f, 0.22f), (0.22f, 0.22f)])
                B.Box(chair, name + "Leg", new Vector3(x, rocker ? 0.27f : 0.22f, z), new Vector3(0.04f, rocker ? 0.36f : 0.44f, 0.04f), material, collide: false);
            if (rocker)
                foreach (float x in (ReadOnlySpan<float>)[-0.22f, 0.22f])
                    B.Box(chair, name + "Rocker", new Vector3(x, 0.05f, 0), new Vector3(0.04f, 0.05f, 0.8f), material, collide: false);
            // The chair as one solid, so it stops the player and the neighbours walk round it.
            var solid = new SceneObject(B.Engine, name + "Solid", chair);
            solid.Add<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.55f, 1.0f, 0.6f);
                c.Center = new Vector3(0, 0.5f, 0);
            });
        }

        /// <summary>
        /// Rows of books standing on shelf boards in front of a case's face, from one end to the other (at the case's
        /// foot), facing <paramref name="into"/>; one row on each of the shelf heights.
        /// </summary>
        public void Books(string name, Vector3 from, Vector3 to, Vector3 into, float[] shelves, int seed)
        {
            var random = new Random(seed);
            var along = Vector3.Normalize(to - from);
            float length = Vector3.Distance(from, to);
            var bindings = new Material[Bindings.Length];
            for (int i = 0; i < bindings.Length; i++) bindings[i] = Cloth(Bindings[i]);
            foreach (float shelf in shelves)
            {
                var start = from + new Vector3(0, shelf, 0);
                Piece(name + "Shelf", start, length, 0.025f, 0.06f, 0, Wood);
                float s = 0.02f;
                while (s < length - 0.08f)
                {
                    float width = 0.05f + (float)random.NextDouble() * 0.14f;
                    if (s + width > length - 0.02f) break;
                    float height = 0.2f + (float)random.NextDouble() * 0.14f;
                    Piece(name, start + along * s + new Vector3(0, 0.025f, 0), width, height, 0.04f + (float)random.NextDouble() * 0.02f, 0, bindings[random.Next(bindings.Length)]);
                    s += width + (random.Next(5) == 0 ? 0.12f : 0.008f);
                }
            }

            // A box from a point on the face, running along it and standing into the room.
            void Piece(string n, Vector3 corner, float run, float height, float depth, float lift, Material material)
            {
                var a = corner + new Vector3(0, lift, 0);
                var c = a + along * run + new Vector3(0, height, 0) + into * depth;
                B.Span(P, n, a, c, material, collide: false);
            }
        }

        /// <summary>
        /// Shelf boards on legs against a wall, from one end to the other at the foot, with jars or boxes on each
        /// board; the boards stand as deep as <paramref name="depth"/>.
        /// </summary>
        public void Shelf(string name, Vector3 from, Vector3 to, Vector3 into, float depth, int seed, bool jars, float legs = 0)
        {
            float[] heights = legs > 0 ? [0.12f, 0.7f, 1.28f, legs - 0.04f] : [0];
            var along = Vector3.Normalize(to - from);
            float length = Vector3.Distance(from, to);
            foreach (float h in heights)
            {
                var a = from + new Vector3(0, h, 0);
                B.Span(P, name, a, a + along * length + new Vector3(0, 0.03f, 0) + into * depth, Wood, collide: false);
            }
            if (legs > 0)
            {
                foreach (float s in (ReadOnlySpan<float>)[0, length - 0.04f])
                    B.Span(P, name + "Leg", from + along * s, from + along * (s + 0.04f) + into * depth + new Vector3(0, legs, 0), Wood, collide: false);
                // One solid for the whole unit.
                var centre = from + along * (length * 0.5f) + into * (depth * 0.5f) + new Vector3(0, legs * 0.5f, 0);
                var size = Vector3.Abs(along * length + into * depth) + new Vector3(0, legs, 0);
                var solid = B.Group(name + "Solid", P, centre);
                solid.Add<BoxCollider>(c => c.Size = size);
            }
            Things(name + "Item", from, along, length, into, depth, heights, seed, jars);
        }

        /// <summary>Odds and ends on an existing case's shelves (its face at the points), or on open boards with <paramref name="back"/> deep.</summary>
        public void Clutter(string name, Vector3 from, Vector3 to, Vector3 into, float[] shelves, int seed, float back = 0)
        {
            var along = Vector3.Normalize(to - from);
            float length = Vector3.Distance(from, to);
            if (back > 0)
            {
                float top = shelves[^1] + 0.55f;
                foreach (float h in shelves)
                {
                    var a = from + new Vector3(0, h, 0);
                    B.Span(P, name + "Board", a, a + along * length + new Vector3(0, 0.03f, 0) + into * back, Wood, collide: false);
                }
                foreach (float s in (ReadOnlySpan<float>)[0, length - 0.04f])
                    B.Span(P, name + "Leg", from + along * s, from + along * (s + 0.04f) + into * back + new Vector3(0, top, 0), Wood, collide: false);
                var solid = B.Group(name + "Solid", P, from + along * (length * 0.5f) + into * (back * 0.5f) + new Vector3(0, top * 0.5f, 0));
                var size = Vector3.Abs(along * length + into * back) + new Vector3(0, top, 0);
                solid.Add<BoxCollider>(c => c.Size = size);
            }
            else
                foreach (float h in shelves)
                {
                    var a = from + new Vector3(0, h, 0);
                    B.Span(P, name + "Board", a, a + along * length + new Vector3(0, 0.03f, 0) + into * 0.06f, Wood, collide: false);
                }
            Things(name + "Item", from, along, length, into, back > 0 ? back : 0.12f, shelves, seed, jars: false);
        }

        // Jars, tins and boxes along each board, the odd gap between them.
        private void Things(string name, Vector3 from, Vector3 along, float length, Vector3 into, float depth, float[] heights, int seed, bool jars)
        {
            var random = new Random(seed);
            var looks = jars
                ? new[] { Cloth(new Color(0.55f, 0.42f, 0.25f)), Cloth(new Color(0.6f, 0.25f, 0.18f)), Enamel, Steel }
                : new[] { Cloth(new Color(0.5f, 0.4f, 0.28f)), Steel, Iron, Cloth(new Color(0.35f, 0.4f, 0.3f)), PaleWood };
            foreach (float h in heights)
            {
                float s = 0.05f + (float)random.NextDouble() * 0.1f;
                while (s < length - 0.15f)
                {
                    float w = jars ? 0.07f + (float)random.NextDouble() * 0.05f : 0.12f + (float)random.NextDouble() * 0.22f;
                    float tall = jars ? 0.1f + (float)random.NextDouble() * 0.12f : 0.1f + (float)random.NextDouble() * 0.28f;
                    float d = MathF.Min(depth - 0.04f, jars ? w : 0.12f + (float)random.NextDouble() * 0.2f);
                    var foot = from + along * (s + w * 0.5f) + into * (0.02f + d * 0.5f) + new Vector3(0, h + 0.03f, 0);
                    var look = looks[random.Next(looks.Length)];
                    if (jars) B.Visual(P, name, Cone(w * 0.5f, w * 0.45f, tall, 6), look, foot);
                    else B.Box(P, name, foot + new Vector3(0, tall * 0.5f, 0), Vector3.Abs(along * w + into * d) + new Vector3(0, tall, 0), look, collide: false);
                    s += w + 0.03f + (random.Next(4) == 0 ? 0.25f : 0);
                }
            }
        }
    }
}
