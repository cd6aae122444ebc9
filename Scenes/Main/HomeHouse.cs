/*
 * Builds the player's house under one scene object, "Home", and hands that object back so that
 * furnishings and the front door can be hung on it. The object stands at x and z zero and only its
 * y is lifted to the ground, so the bounds here serve both as positions inside the house and as
 * world x and z. Build works from the shell inwards: floor, walls, paper linings, roof, porch,
 * then furniture. The furnishing and door code repeats or reads these sizes, so a change here has
 * to be carried there too.
 */
using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Main;

/// <summary>
/// The player's home south of the street: one warm, lit room behind an open door, a porch with its lamp, and the
/// home point on the doorstep. Within 23 m of that point the neighbours give up a chase.
/// </summary>
internal static class HomeHouse
{
    /// <summary>
    /// The outer faces of the walls. Each wall is 0.2 thick and centred 0.1 inside its bound, and
    /// 0.02 of paper follows, so the room's visible surface lies 0.22 in.
    /// </summary>
    public const float MinX = -4, MaxX = 4, MinZ = -32, MaxZ = -26;
    public const float PorchMaxZ = -24.6f;
    public const float WallHeight = 3f;

    /// <summary>The home point: on the doorstep, outside the door.</summary>
    public static readonly Vector3 HomePoint = new(0, MainScene.Ground, -25.2f);

    /// <summary>
    /// Made on first use and then kept. The rise of 2.2 is given to the gables as well and must
    /// stay equal, or they no longer fill the roof's ends.
    /// </summary>
    private static readonly Lazy<Mesh> RoofMesh = new(() => Shapes.GableRoof("home roof", MaxX - MinX, MaxZ - MinZ, 2.2f, 0.45f));
    private static readonly Lazy<Mesh> GableMesh = new(() => Shapes.Gable("home gable", MaxZ - MinZ, 2.2f, 0.2f));
    private static readonly Lazy<Mesh> ShadeMesh = new(() => Shapes.Tube("home lamp shade", 8, 0, new Vector2(0.22f, 0.22f), 0.22f, new Vector2(0.1f, 0.1f)));

    public static SceneObject Build(Build b)
    {
        float g = MainScene.Ground;
        var home = b.Group("Home", null, new Vector3(0, g, 0));
        var brick = Looks.PaleBrick();
        var paper = Looks.Wallpaper();
        var glass = Looks.Glass();
        var plaster = Looks.Plaster();
        var wood = Looks.DarkWood();
        var warm = new Color(1f, 0.72f, 0.42f);

        // Where the ground dips at the walls, the floor's edge shows as a course of brick.
        b.Span(home, "HomeFloor", new Vector3(MinX, -0.35f, MinZ), new Vector3(MaxX, 0, MaxZ), brick, tag: "floor");
        // A thin sheet 4 to 6 mm above the slab's top at 0, which keeps the two surfaces from
        // flickering. It has no collision, so the slab carries the player; rugs must start above
        // 0.006.
        b.Span(home, "HomeFloorboards", new Vector3(MinX + 0.2f, 0.004f, MinZ + 0.2f), new Vector3(MaxX - 0.2f, 0.006f, MaxZ - 0.2f), Looks.Floorboards(), collide: false);
        b.Span(home, "HomeCeiling", new Vector3(MinX, WallHeight, MinZ), new Vector3(MaxX, WallHeight + 0.2f, MaxZ), plaster);

        // Each opening is its centre along the wall and its width: the door spans x -0.6 to 0.6.
        // Curtains and the door leaf use the same numbers.
        Opening[] front = [Opening.Door(0, 1.2f), Opening.Window(-2.3f, 1.3f), Opening.Window(2.3f, 1.3f)];
        Opening[] side = [Opening.Window(-29f, 1.1f)];
        b.Wall(home, "HomeNorthWall", true, MaxZ - 0.1f, MinX, MaxX, 0, WallHeight, 0.2f, brick, front, glass);
        b.Wall(home, "HomeSouthWall", true, MinZ + 0.1f, MinX, MaxX, 0, WallHeight, 0.2f, brick, [], glass);
        // The side walls stop 0.2 short at both ends, from z -31.8 to -26.2, to fit between the
        // front and back walls without overlapping them.
        b.Wall(home, "HomeWestWall", false, MinX + 0.1f, MinZ + 0.2f, MaxZ - 0.2f, 0, WallHeight, 0.2f, brick, side, glass);
        b.Wall(home, "HomeEastWall", false, MaxX - 0.1f, MinZ + 0.2f, MaxZ - 0.2f, 0, WallHeight, 0.2f, brick, side, glass);
        // Paper inside, with the same gaps.
        b.Wall(home, "HomeNorthLining", true, MaxZ - 0.21f, MinX + 0.2f, MaxX - 0.2f, 0, WallHeight, 0.02f, paper, front, collide: false);
        b.Wall(home, "HomeSouthLining", true, MinZ + 0.21f, MinX + 0.2f, MaxX - 0.2f, 0, WallHeight, 0.02f, paper, [], collide: false);
        // 0.21 is the wall's 0.2 plus half the paper's 0.02, so the paper lies flat against the
        // brick.
        b.Wall(home, "HomeWestLining", false, MinX + 0.21f, MinZ + 0.22f, MaxZ - 0.22f, 0, WallHeight, 0.02f, paper, side, collide: false);
        b.Wall(home, "HomeEastLining", false, MaxX - 0.21f, MinZ + 0.22f, MaxZ - 0.22f, 0, WallHeight, 0.02f, paper, side, collide: false);

        var roof = Looks.DarkWood(new Color(0.42f, 0.3f, 0.3f));
        float midZ = (MinZ + MaxZ) / 2;
        // The roof starts at 3.2, the top of the 0.2 ceiling slab on the 3 high walls.
        b.Visual(home, "HomeRoof", RoofMesh.Value, roof, new Vector3(0, WallHeight + 0.2f, midZ));
        b.Visual(home, "HomeGableWest", GableMesh.Value, brick, new Vector3(MinX + 0.1f, WallHeight + 0.2f, midZ));
        b.Visual(home, "HomeGableEast", GableMesh.Value, brick, new Vector3(MaxX - 0.1f, WallHeight + 0.2f, midZ));

        // The porch: a low step, a small roof on two posts, a lamp by the door.
        b.Span(home, "Porch", new Vector3(-1.8f, -0.3f, MaxZ), new Vector3(1.8f, 0.12f, PorchMaxZ), Looks.Floorboards(), tag: "floor");
        b.Span(home, "PorchRoof", new Vector3(-2f, 2.6f, MaxZ), new Vector3(2f, 2.72f, PorchMaxZ - 0.1f), roof, collide: false);
        // Posts stand on the step's top at 0.12 and end at the porch roof's underside, 2.6.
        b.Span(home, "PorchPost", new Vector3(-1.8f, 0.12f, PorchMaxZ - 0.12f), new Vector3(-1.68f, 2.6f, PorchMaxZ), wood);
        b.Span(home, "PorchPost", new Vector3(1.68f, 0.12f, PorchMaxZ - 0.12f), new Vector3(1.8f, 2.6f, PorchMaxZ), wood);
        b.Box(home, "PorchLampGlass", new Vector3(0.95f, 2.15f, MaxZ + 0.1f), new Vector3(0.16f, 0.24f, 0.16f), Looks.Glow("porch glass", warm, 1.1f), collide: false);
        // The light hangs 0.5 further from the wall than its glass, so move both together.
        b.Lamp(home, "PorchLight", new Vector3(0.95f, 2.1f, MaxZ + 0.6f), warm, 9f, 1.3f);

        // Inside: a table, a chair, a bed, a shelf and the lamp that lights it all.
        b.Span(home, "HomeTable", new Vector3(-1.2f, 0.7f, -29.6f), new Vector3(0.4f, 0.76f, -28.6f), wood);
        // Each pair is a leg's low corner, set so that the 0.06 thick legs stand 0.08 in from the
        // table's edges.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1.12f, -29.52f), (0.26f, -29.52f), (-1.12f, -28.74f), (0.26f, -28.74f)])
            b.Span(home, "HomeTableLeg", new Vector3(x, 0, z), new Vector3(x + 0.06f, 0.7f, z + 0.06f), wood);
        b.Span(home, "HomeChair", new Vector3(-0.7f, 0, -30.4f), new Vector3(-0.25f, 0.45f, -29.95f), wood);
        b.Span(home, "HomeChairBack", new Vector3(-0.7f, 0.45f, -30.45f), new Vector3(-0.25f, 1f, -30.38f), wood);
        b.Span(home, "HomeBed", new Vector3(2.0f, 0, -31.75f), new Vector3(3.75f, 0.45f, -29.6f), wood);
        b.Span(home, "HomeBedding", new Vector3(2.05f, 0.45f, -31.7f), new Vector3(3.7f, 0.6f, -29.65f), Looks.Plain("quilt", new Color(0.45f, 0.3f, 0.22f)), collide: false);
        b.Span(home, "HomeShelf", new Vector3(-3.75f, 0, -31.75f), new Vector3(-2.4f, 1.9f, -31.35f), wood);
        b.Visual(home, "HomeLampShade", ShadeMesh.Value, Looks.Glow("lamp shade", warm, 0.7f), new Vector3(-0.4f, 2.45f, -29f));
        // The cord starts at the shade's top, 2.45 + 0.22 = 2.67, and ends at the ceiling.
        b.Span(home, "HomeLampCord", new Vector3(-0.42f, 2.67f, -29.02f), new Vector3(-0.38f, WallHeight, -28.98f), Looks.Plain("cord", new Color(0.05f, 0.05f, 0.05f)), collide: false);
        b.Lamp(home, "HomeLight", new Vector3(-0.4f, 2.35f, -29f), warm, 8f, 1.5f);
        return home;
    }
}
