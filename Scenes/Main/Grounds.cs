using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Main;

/// <summary>
/// The land of "Main": the terrain, the street, the paths, the street lamps and the trees. The play area is flat
/// at the level's ground height where people walk and rolls gently elsewhere; beyond it hills rise too steeply to
/// climb, which is what keeps the player in.
/// </summary>
internal static class Grounds
{
    public const float MinX = -80, MaxX = 80, MinZ = -70, MaxZ = 100;
    public const float Step = 2f;

    /// <summary>Where the land is walkable; beyond it the hills start.</summary>
    public const float PlayMinX = -52, PlayMaxX = 52, PlayMinZ = -48, PlayMaxZ = 78;

    public const float StreetHalfWidth = 3.5f;
    public const float StreetHalfLength = 62f;
    public const float StreetTop = MainScene.Ground + 0.02f;
    public const float PathWidth = 1.6f;

    // The ground sinks a little under floors and paved ground, so their tops never fight the grass for a pixel.
    private const float Sink = 0.3f;

    private static readonly Lazy<Mesh> TerrainMesh = new(() => Shapes.HeightField("terrain", MinX, MinZ, Step,
        (int)((MaxX - MinX) / Step), (int)((MaxZ - MinZ) / Step), Height, 0.25f));

    private static readonly Lazy<Mesh> PoleMesh = new(() => Shapes.Tube("lamp pole", 6, 0, new Vector2(0.07f, 0.07f), 4.6f, new Vector2(0.05f, 0.05f)));
    private static readonly Lazy<Mesh> ArmMesh = new(() => MeshPrimitives.Box(new Vector3(0.06f, 0.06f, 0.9f), "lamp arm"));
    private static readonly Lazy<Mesh> HoodMesh = new(() => Shapes.Tube("lamp hood", 6, -0.12f, new Vector2(0.26f, 0.2f), 0.05f, new Vector2(0.1f, 0.08f)));
    private static readonly Lazy<Mesh> LampBulbMesh = new(() => Shapes.Ellipsoid("lamp bulb", new Vector3(0.11f, 0.07f, 0.09f), 8, 4));
    private static readonly Lazy<Mesh> TrunkMesh = new(() => Shapes.Tube("trunk", 6, 0, new Vector2(0.22f, 0.22f), 3.2f, new Vector2(0.12f, 0.12f)));
    private static readonly Lazy<Mesh> LowCrownMesh = new(() => Shapes.Tube("crown low", 7, 1.4f, new Vector2(1.9f, 1.9f), 5.2f, Vector2.Zero));
    private static readonly Lazy<Mesh> HighCrownMesh = new(() => Shapes.Tube("crown high", 7, 3.6f, new Vector2(1.3f, 1.3f), 7.6f, Vector2.Zero));
    private static readonly Lazy<Mesh> BranchMesh = new(() => Shapes.Tube("branch", 4, 0, new Vector2(0.06f, 0.06f), 1.8f, new Vector2(0.015f, 0.015f)));

    /// <summary>Rectangles (x0, z0, x1, z1) the ground sinks under.</summary>
    private static readonly (float X0, float Z0, float X1, float Z1)[] Sunk =
    [
        (-StreetHalfLength, -StreetHalfWidth, StreetHalfLength, StreetHalfWidth),
        (NeighboursHouse.MinX, NeighboursHouse.MinZ, NeighboursHouse.MaxX, NeighboursHouse.MaxZ),
        (HomeHouse.MinX, HomeHouse.MinZ, HomeHouse.MaxX, HomeHouse.MaxZ),
        (-PathWidth / 2, HomeHouse.PorchMaxZ, PathWidth / 2, -StreetHalfWidth),
        (-PathWidth / 2, StreetHalfWidth, PathWidth / 2, NeighboursHouse.MinZ),
    ];

    /// <summary>Rectangles kept flat, with a margin, because people walk and build there.</summary>
    private static readonly (float X0, float Z0, float X1, float Z1)[] Flat =
    [
        (-StreetHalfLength, -6, StreetHalfLength, 6),
        (-12, -40, 12, -6),
        (-24, 20, 24, 62),
        (-23, 62, -15, 73), // the pump house
    ];

    /// <summary>Where trees stand, with a size each: round the edges of the play area, a few by the houses.</summary>
    private static readonly (float X, float Z, float Size, bool Bare)[] Trees =
    [
        (-46, -40, 1.1f, false), (-30, -44, 1.3f, false), (-14, -45, 0.9f, true), (8, -46, 1.2f, false), (26, -42, 1.0f, false),
        (44, -38, 1.3f, false), (48, -20, 0.9f, true), (47, 14, 1.2f, false), (46, 34, 1.4f, false), (44, 56, 1.0f, false),
        (36, 72, 1.2f, false), (16, 75, 0.9f, true), (-6, 76, 1.3f, false), (-26, 73, 1.1f, false), (-44, 66, 1.2f, false),
        (-48, 44, 1.0f, true), (-47, 22, 1.3f, false), (-46, -14, 1.1f, false), (-14, -18, 0.8f, true), (14, -16, 1.0f, false),
        (-20, 30, 1.1f, false), (22, 52, 1.2f, false), (-26, 56, 0.9f, true), (28, 24, 1.0f, false), (-34, 10, 1.2f, false),
        (34, -10, 1.1f, false), (-8, -38, 0.9f, false), (10, 64, 1.0f, true),
    ];

    public static void Build(Build b)
    {
        var engine = b.Engine;
        var terrain = new SceneObject(engine, MainScene.TerrainName);
        terrain.Add<MeshRenderer>(r =>
        {
            r.Mesh = TerrainMesh.Value;
            r.Material = Looks.Grass();
            r.Static = true;
            r.LitWhole = true;
        });
        terrain.Add<MeshCollider>(c => c.Mesh = TerrainMesh.Value);

        float g = MainScene.Ground;
        var street = b.Group("StreetGroup", null, Vector3.Zero);
        b.Span(street, "Street", new Vector3(-StreetHalfLength, g - 0.4f, -StreetHalfWidth), new Vector3(StreetHalfLength, StreetTop, StreetHalfWidth), Looks.Asphalt());
        var paint = Looks.Plain("road paint", new Color(0.62f, 0.6f, 0.52f));
        for (float x = -StreetHalfLength + 2; x < StreetHalfLength - 2; x += 5)
            b.Box(street, "RoadLine", new Vector3(x, StreetTop + 0.003f, 0), new Vector3(1.8f, 0.006f, 0.14f), paint, collide: false);

        var gravel = Looks.Gravel();
        b.Span(street, "HomePath", new Vector3(-PathWidth / 2, g - 0.3f, HomeHouse.PorchMaxZ), new Vector3(PathWidth / 2, g + 0.02f, -StreetHalfWidth), gravel);
        b.Span(street, "HousePath", new Vector3(-PathWidth / 2, g - 0.3f, StreetHalfWidth), new Vector3(PathWidth / 2, g + 0.02f, NeighboursHouse.MinZ), gravel);

        var metal = Looks.Plain("lamp metal", new Color(0.16f, 0.17f, 0.18f));
        var sodium = new Color(1f, 0.7f, 0.38f);
        int lamp = 0;
        foreach (float x in (ReadOnlySpan<float>)[-45f, -31f, -17f, 2.5f, 17f, 31f, 45f])
        {
            // Lamps on the north kerb, leaning out over the road.
            var at = new Vector3(x, StreetTop, StreetHalfWidth + 0.6f);
            var post = b.Group($"StreetLamp{++lamp}", street, at);
            b.Visual(post, "Pole", PoleMesh.Value, metal, Vector3.Zero);
            post.Add<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.16f, 4.6f, 0.16f);
                c.Center = new Vector3(0, 2.3f, 0);
            });
            b.Visual(post, "Arm", ArmMesh.Value, metal, new Vector3(0, 4.55f, -0.42f));
            b.Visual(post, "Hood", HoodMesh.Value, metal, new Vector3(0, 4.55f, -0.85f));
            b.Visual(post, "Bulb", LampBulbMesh.Value, Looks.Glow("sodium bulb", sodium, 1.3f), new Vector3(0, 4.42f, -0.85f));
            b.Lamp(post, "Light", new Vector3(0, 4.3f, -0.9f), sodium, 16f, 2.4f);
        }

        var bark = Looks.DarkWood(new Color(0.55f, 0.45f, 0.4f));
        var needles = Looks.Plain("pine needles", new Color(0.06f, 0.13f, 0.09f));
        var trees = b.Group("Trees", null, Vector3.Zero);
        int n = 0;
        foreach (var (x, z, size, bare) in Trees)
        {
            var tree = b.Group($"Tree{++n}", trees, new Vector3(x, Height(x, z) - 0.1f, z), yaw: x * 37 + z * 11);
            tree.Transform.LocalScale = new Vector3(size);
            b.Visual(tree, "Trunk", TrunkMesh.Value, bark, Vector3.Zero);
            tree.Add<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.4f, 3.2f, 0.4f);
                c.Center = new Vector3(0, 1.6f, 0);
            });
            if (bare)
            {
                // Dead trees: a few crooked branches instead of a crown.
                for (int i = 0; i < 4; i++)
                    b.Visual(tree, "Branch", BranchMesh.Value, bark, new Vector3(0, 1.8f + i * 0.45f, 0), new Vector3(-55 + i * 8, i * 97, 0));
            }
            else
            {
                b.Visual(tree, "Crown", LowCrownMesh.Value, needles, Vector3.Zero);
                b.Visual(tree, "Top", HighCrownMesh.Value, needles, Vector3.Zero);
            }
        }
    }

    /// <summary>The height of the land at a point, before the sinks under floors and paving.</summary>
    public static float Surface(float x, float z)
    {
        float g = MainScene.Ground;
        float dx = MathF.Max(MathF.Max(PlayMinX - x, x - PlayMaxX), 0);
        float dz = MathF.Max(MathF.Max(PlayMinZ - z, z - PlayMaxZ), 0);
        float outside = MathF.Sqrt(dx * dx + dz * dz);
        if (outside > 0)
        {
            // Steeper than anyone can climb within a dozen metres, with a rough top line.
            float rise = outside * 0.45f + outside * outside * 0.03f;
            return g + rise + Wave(x * 1.7f, z * 1.3f) * MathF.Min(outside / 8f, 1f) * 1.6f;
        }
        float fromFlat = float.MaxValue;
        foreach (var (x0, z0, x1, z1) in Flat)
        {
            float fx = MathF.Max(MathF.Max(x0 - x, x - x1), 0);
            float fz = MathF.Max(MathF.Max(z0 - z, z - z1), 0);
            fromFlat = MathF.Min(fromFlat, MathF.Sqrt(fx * fx + fz * fz));
        }
        float roll = Math.Clamp((fromFlat - 4f) / 10f, 0f, 1f);
        return g + Wave(x, z) * 0.45f * roll * roll;
    }

    private static float Height(float x, float z)
    {
        float h = Surface(x, z);
        var (hx0, hz0, hx1, hz1) = Basement.TerrainHollow;
        if (x > hx0 - 0.01f && x < hx1 + 0.01f && z > hz0 - 0.01f && z < hz1 + 0.01f) return MathF.Min(h, Basement.TerrainHollowHeight);
        foreach (var (x0, z0, x1, z1) in Sunk)
            if (x > x0 + 0.01f && x < x1 - 0.01f && z > z0 + 0.01f && z < z1 - 0.01f) return h - Sink;
        return h;
    }

    // Smooth bumps in [-1, 1], a few metres across.
    private static float Wave(float x, float z) =>
        0.55f * MathF.Sin(x * 0.13f + 1.7f) * MathF.Cos(z * 0.11f - 0.6f) + 0.45f * MathF.Sin((x + z) * 0.071f + 0.3f);
}
