using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;

namespace Stillhouse.Content.Flow;

/// <summary>The pieces the scenes around the level share: land, pines, street lamps, the moon and the sound managers.</summary>
internal static class Scenery
{
    private static readonly Lazy<Mesh> TrunkMesh = new(() => Shapes.Tube("scenery trunk", 6, 0, new Vector2(0.22f, 0.22f), 3.2f, new Vector2(0.12f, 0.12f)));
    private static readonly Lazy<Mesh> LowCrownMesh = new(() => Shapes.Tube("scenery crown low", 7, 1.4f, new Vector2(1.9f, 1.9f), 5.2f, Vector2.Zero));
    private static readonly Lazy<Mesh> HighCrownMesh = new(() => Shapes.Tube("scenery crown high", 7, 3.6f, new Vector2(1.3f, 1.3f), 7.6f, Vector2.Zero));
    private static readonly Lazy<Mesh> PoleMesh = new(() => Shapes.Tube("scenery pole", 6, 0, new Vector2(0.07f, 0.07f), 4.6f, new Vector2(0.05f, 0.05f)));
    private static readonly Lazy<Mesh> HoodMesh = new(() => Shapes.Tube("scenery hood", 6, -0.12f, new Vector2(0.26f, 0.2f), 0.05f, new Vector2(0.1f, 0.08f)));
    private static readonly Lazy<Mesh> MoonMesh = new(() => Shapes.Ellipsoid("moon", new Vector3(1, 1, 1), 16, 10));

    public static readonly Color Sodium = new(1f, 0.7f, 0.38f);

    /// <summary>Land named "Terrain" over a rectangle: a grid of heights, seen and walked on.</summary>
    public static SceneObject Land(Engine engine, float x0, float z0, float x1, float z1, float step, Func<float, float, float> height, Material material)
    {
        var mesh = Shapes.HeightField("land", x0, z0, step, (int)((x1 - x0) / step), (int)((z1 - z0) / step), height, 0.25f);
        var terrain = new SceneObject(engine, "Terrain");
        terrain.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = true;
        });
        terrain.Add<MeshCollider>(c => c.Mesh = mesh);
        return terrain;
    }

    /// <summary>A smooth, deterministic roll of the land, about ±1.</summary>
    public static float Wave(float x, float z) =>
        0.5f * MathF.Sin(x * 0.11f + 1.3f) * MathF.Cos(z * 0.09f) + 0.35f * MathF.Sin(x * 0.23f - z * 0.17f) + 0.15f * MathF.Cos(z * 0.31f + x * 0.05f);

    public static void Pine(Build b, SceneObject parent, Vector3 foot, float size)
    {
        var bark = Looks.DarkWood(new Color(0.55f, 0.45f, 0.4f));
        var needles = Looks.Plain("pine needles", new Color(0.06f, 0.13f, 0.09f));
        var tree = b.Group("Pine", parent, foot, yaw: foot.X * 37 + foot.Z * 11);
        tree.Transform.LocalScale = new Vector3(size);
        b.Visual(tree, "Trunk", TrunkMesh.Value, bark, Vector3.Zero);
        b.Visual(tree, "Crown", LowCrownMesh.Value, needles, Vector3.Zero);
        b.Visual(tree, "Top", HighCrownMesh.Value, needles, Vector3.Zero);
        tree.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.4f, 3.2f, 0.4f);
            c.Center = new Vector3(0, 1.6f, 0);
        });
    }

    /// <summary>A sodium street lamp whose hood leans out along <paramref name="outward"/> (a unit step in x or z).</summary>
    public static void StreetLamp(Build b, SceneObject parent, string name, Vector3 foot, Vector3 outward, float range = 15f, float intensity = 2.2f)
    {
        var metal = Looks.Plain("lamp metal", new Color(0.16f, 0.17f, 0.18f));
        var post = b.Group(name, parent, foot);
        b.Visual(post, "Pole", PoleMesh.Value, metal, Vector3.Zero);
        post.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.16f, 4.6f, 0.16f);
            c.Center = new Vector3(0, 2.3f, 0);
        });
        b.Box(post, "Arm", new Vector3(0, 4.55f, 0) + outward * 0.42f, new Vector3(0.06f, 0.06f, 0.06f) + Vector3.Abs(outward) * 0.84f, metal, collide: false);
        b.Visual(post, "Hood", HoodMesh.Value, metal, new Vector3(0, 4.55f, 0) + outward * 0.85f);
        b.Box(post, "Bulb", new Vector3(0, 4.43f, 0) + outward * 0.85f, new Vector3(0.18f, 0.08f, 0.18f), Looks.Glow("sodium bulb", Sodium, 1.3f), collide: false);
        b.Lamp(post, "Light", new Vector3(0, 4.3f, 0) + outward * 0.9f, Sodium, range, intensity);
    }

    /// <summary>
    /// A moon of <paramref name="radius"/> metres at <paramref name="position"/>, glowing by itself: bright enough
    /// that, seen through the scene's fog from <paramref name="seenFrom"/>, it keeps its own colour.
    /// </summary>
    public static void Moon(Build b, Vector3 position, float radius, Color color, Vector3 seenFrom)
    {
        // The glow adds to the colour in linear light; together they come out of the fog as the colour itself.
        float extra = MathF.Min(MathF.Exp(b.Engine.Environment.FogDensity * Vector3.Distance(position, seenFrom)), 60f) - 1f;
        var glow = new Color(MathF.Pow(color.R, 2.2f) * extra, MathF.Pow(color.G, 2.2f) * extra, MathF.Pow(color.B, 2.2f) * extra);
        var moon = b.Visual(null, "Moon", MoonMesh.Value, new Material("moon") { Color = color, Emission = glow, Unlit = true }, position);
        moon.Transform.LocalScale = new Vector3(radius);
    }
}
