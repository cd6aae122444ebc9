using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Main;

/// <summary>
/// The player's home made lived in: curtains drawn half across warm windows, a kitchen corner, a reading chair by
/// its lamp, books, pictures; outside a chimney, window boxes, pots by the porch and a letterbox at the path.
/// In the home's frame: x and z as the world's, y up from its floor.
/// </summary>
internal static class HomeFurnishing
{
    private const float North = HomeHouse.MaxZ - 0.22f, South = HomeHouse.MinZ + 0.22f;
    private const float East = HomeHouse.MaxX - 0.22f, West = HomeHouse.MinX + 0.22f;

    public static void Build(Build b, SceneObject home)
    {
        var k = new Rooms.Kit(b, b.Group("HomeFurnishing", home, Vector3.Zero));
        var lit = Drapes.LitBack();
        var cream = k.Cloth(new Color(0.7f, 0.6f, 0.42f));
        Drapes.Window(b, k.P, "HomeCurtains", new Vector3(-2.3f, 0, North), 0, 1.3f, cream, lit, k.Brass, 0.65f);
        Drapes.Window(b, k.P, "HomeCurtains", new Vector3(2.3f, 0, North), 0, 1.3f, cream, lit, k.Brass, 0.65f);
        Drapes.Window(b, k.P, "HomeSideCurtains", new Vector3(West, 0, -29f), -90, 1.1f, cream, lit, k.Brass, 0.75f);
        Drapes.Window(b, k.P, "HomeSideCurtains", new Vector3(East, 0, -29f), 90, 1.1f, cream, lit, k.Brass, 0.75f);

        // The kitchen corner: a counter with its sink, a small stove with the kettle on, jars on a shelf.
        k.S("HomeCounter", new(West, 0, -27.95f), new(-3.2f, 0.88f, -27.0f), k.PaleWood, collide: true);
        k.S("HomeWorktop", new(West, 0.88f, -27.98f), new(-3.16f, 0.93f, -26.98f), k.Enamel);
        k.S("HomeSink", new(-3.7f, 0.9f, -27.7f), new(-3.3f, 0.935f, -27.25f), k.Steel);
        k.S("HomeTap", new(-3.74f, 0.93f, -27.5f), new(-3.7f, 1.12f, -27.46f), k.Steel);
        k.S("HomeStove", new(West, 0, -26.98f), new(-3.2f, 0.9f, -26.45f), k.Enamel, collide: true);
        k.S("HomeOvenDoor", new(-3.2f, 0.12f, -26.92f), new(-3.185f, 0.7f, -26.5f), k.Shadow);
        k.Drum("Kettle", new(-3.5f, 0.9f, -26.72f), 0.09f, 0.18f, k.Steel);
        k.Shelf("HomeJars", new(West, 1.6f, -27.9f), new(West, 1.6f, -26.6f), Vector3.UnitX, 0.2f, 91, jars: true);

        // A second chair at the table, a rug under it, books on the shelf.
        k.Chair("HomeChair2", new(-1.65f, 0, -29.1f), 90, k.Wood);
        k.S("HomeRug", new(-1.8f, 0.007f, -30.3f), new(1.0f, 0.009f, -27.9f), k.Cloth(new Color(0.5f, 0.22f, 0.16f)));
        k.S("HomeRugBorder", new(-1.65f, 0.009f, -30.15f), new(0.85f, 0.011f, -28.05f), k.Cloth(new Color(0.6f, 0.45f, 0.25f)));
        k.Books("HomeBooks", new(-3.7f, 0, -31.35f), new(-2.45f, 0, -31.35f), Vector3.UnitZ, [0.1f, 0.55f, 1.0f, 1.45f], 93);

        // A reading chair with its own lamp in the corner by the front window.
        k.S("HomeArmchair", new(2.55f, 0, -27.75f), new(3.5f, 0.45f, -26.8f), k.Cloth(new Color(0.36f, 0.42f, 0.3f)), collide: true);
        k.S("HomeArmchairBack", new(2.55f, 0.45f, -26.98f), new(3.5f, 1.0f, -26.8f), k.Cloth(new Color(0.36f, 0.42f, 0.3f)), collide: true);
        k.S("HomeArmchairArm", new(2.55f, 0.45f, -27.75f), new(2.7f, 0.65f, -26.98f), k.Cloth(new Color(0.36f, 0.42f, 0.3f)));
        k.S("HomeArmchairArm", new(3.35f, 0.45f, -27.75f), new(3.5f, 0.65f, -26.98f), k.Cloth(new Color(0.36f, 0.42f, 0.3f)));
        k.S("HomeBlanket", new(2.72f, 0.45f, -27.7f), new(3.0f, 0.5f, -27.0f), k.Cloth(new Color(0.6f, 0.3f, 0.2f)));
        k.S("HomeLampStand", new(3.27f, 0, -28.13f), new(3.33f, 1.45f, -28.07f), k.Iron);
        b.Visual(k.P, "HomeLampShade", Rooms.Kit.Cone(0.24f, 0.13f, 0.3f), k.Shade, new Vector3(3.3f, 1.4f, -28.1f));
        b.Lamp(k.P, "HomeReadingLight", new Vector3(3.3f, 1.5f, -28.1f), Rooms.Warm, 4.5f, 0.7f);

        // By the bed: a pillow, a night table with a small lamp, pictures on the walls.
        k.S("HomePillow", new(2.2f, 0.6f, -31.65f), new(3.55f, 0.7f, -31.3f), k.Enamel);
        k.S("HomeNightTable", new(1.45f, 0, -31.75f), new(1.95f, 0.55f, -31.3f), k.Wood, collide: true);
        k.Drum("HomeBedsideLamp", new(1.7f, 0.55f, -31.55f), 0.05f, 0.22f, k.Brass);
        b.Visual(k.P, "HomeBedsideShade", Rooms.Kit.Cone(0.13f, 0.08f, 0.16f), k.Shade, new Vector3(1.7f, 0.75f, -31.55f));
        k.Picture("HomePicture", new(2.9f, 1.5f, South), Vector3.UnitZ, 0.7f, 0.5f, new Color(0.3f, 0.45f, 0.5f));
        k.Picture("HomePicture", new(-1.0f, 1.6f, South), Vector3.UnitZ, 0.5f, 0.6f, new Color(0.55f, 0.42f, 0.3f));
        k.Picture("HomePicture", new(West, 1.6f, -30.8f), Vector3.UnitX, 0.45f, 0.35f, new Color(0.35f, 0.5f, 0.32f));
        k.Plant("HomePlant", new(-3.4f, 0, -30.6f));

        // Outside.
        var brick = Looks.PaleBrick();
        k.S("HomeChimney", new(1.9f, HomeHouse.WallHeight, -29.9f), new(2.4f, 6.2f, -29.4f), brick);
        k.S("HomeChimneyCap", new(1.85f, 6.2f, -29.95f), new(2.45f, 6.28f, -29.35f), k.Iron);
        foreach (float x in (ReadOnlySpan<float>)[-2.3f, 2.3f])
        {
            k.S("WindowBox", new(x - 0.65f, 0.72f, HomeHouse.MaxZ), new(x + 0.65f, 0.9f, HomeHouse.MaxZ + 0.2f), k.PaleWood);
            for (int i = 0; i < 6; i++)
                k.S("Flowers", new(x - 0.58f + i * 0.2f, 0.9f, HomeHouse.MaxZ + 0.04f), new(x - 0.46f + i * 0.2f, 1.02f + (i % 2) * 0.04f, HomeHouse.MaxZ + 0.16f),
                    i % 3 == 0 ? k.Cloth(new Color(0.7f, 0.2f, 0.2f)) : k.Cloth(new Color(0.25f, 0.45f, 0.22f)));
        }
        k.Plant("PorchPlant", new(-2.1f, 0, -25.2f));
        k.Plant("PorchPlant", new(2.1f, 0, -25.2f));
        k.S("Doormat", new(-0.45f, 0.121f, -25.95f), new(0.45f, 0.126f, -25.45f), k.Cloth(new Color(0.4f, 0.3f, 0.18f)));
        k.S("LetterboxPost", new(1.35f, 0, -8.55f), new(1.45f, 1.05f, -8.45f), k.Wood, collide: true);
        k.S("Letterbox", new(1.22f, 1.05f, -8.7f), new(1.58f, 1.3f, -8.3f), k.Cloth(new Color(0.2f, 0.3f, 0.5f)));
    }
}
