using System.Numerics;
using Stillhouse.Content.Textures;
using Stillhouse.Platform;

namespace Stillhouse.Content.Geometry;

/// <summary>
/// The surfaces of the level. Textures are generated once per process; materials are made fresh for every scene
/// build, so nothing a running scene does to a material outlives it. Renderers of one texture batch together
/// whatever their colour, so each look keeps to one texture.
/// </summary>
public static class Looks
{
    private static readonly Lazy<Texture> BrickTexture = new(() =>
        ProceduralTextures.Brick(256, 11, new Color(0.46f, 0.24f, 0.19f), new Color(0.55f, 0.53f, 0.5f)));

    private static readonly Lazy<Texture> PaleBrickTexture = new(() =>
        ProceduralTextures.Brick(256, 12, new Color(0.62f, 0.58f, 0.5f), new Color(0.42f, 0.4f, 0.38f)));

    private static readonly Lazy<Texture> WallpaperTexture = new(() =>
        ProceduralTextures.Wallpaper(256, 21, new Color(0.52f, 0.5f, 0.4f), new Color(0.36f, 0.3f, 0.28f)));

    private static readonly Lazy<Texture> GreenWallpaperTexture = new(() =>
        ProceduralTextures.Wallpaper(256, 22, new Color(0.38f, 0.45f, 0.36f), new Color(0.24f, 0.3f, 0.24f), stripes: 6));

    private static readonly Lazy<Texture> FloorTexture = new(() => ProceduralTextures.WoodGrain(256, 31));

    private static readonly Lazy<Texture> DarkWoodTexture = new(() =>
        ProceduralTextures.WoodGrain(256, 32, new Color(0.38f, 0.26f, 0.17f), new Color(0.2f, 0.13f, 0.08f), boards: 2));

    // Four times the texels a metre of the rest: the ground is seen closest of all, at the bottom of every view,
    // where a coarser one is stretched into streaks.
    private static readonly Lazy<Texture> GrassTexture = new(() => ProceduralTextures.Grass(512, 41));

    private static readonly Lazy<Texture> GravelTexture = new(() => ProceduralTextures.Gravel(256, 51));

    private static readonly Lazy<Texture> AsphaltTexture = new(() =>
        ProceduralTextures.Noise(128, 61, new Color(0.1f, 0.1f, 0.11f), new Color(0.24f, 0.24f, 0.25f), cells: 16));

    private static readonly Lazy<Texture> PlasterTexture = new(() =>
        ProceduralTextures.Noise(128, 71, new Color(0.62f, 0.6f, 0.56f), new Color(0.76f, 0.74f, 0.7f), cells: 4));

    private static readonly Lazy<Texture> TileTexture = new(() =>
        ProceduralTextures.Brick(128, 81, new Color(0.7f, 0.74f, 0.74f), new Color(0.4f, 0.42f, 0.42f), rows: 4, columns: 4));

    /// <summary>Every texture the level uses, so a loader can make them all before the first frame.</summary>
    public static IEnumerable<Texture> AllTextures =>
    [
        BrickTexture.Value, PaleBrickTexture.Value, WallpaperTexture.Value, GreenWallpaperTexture.Value, FloorTexture.Value,
        DarkWoodTexture.Value, GrassTexture.Value, GravelTexture.Value, AsphaltTexture.Value, PlasterTexture.Value, TileTexture.Value,
    ];

    /// <summary>Makes every texture of the looks now, side by side, so that the first scene to use them finds them made.</summary>
    public static void MakeTextures()
    {
        Lazy<Texture>[] all = [BrickTexture, PaleBrickTexture, WallpaperTexture, GreenWallpaperTexture, FloorTexture, DarkWoodTexture,
            GrassTexture, GravelTexture, AsphaltTexture, PlasterTexture, TileTexture];
        Parallel.ForEach(all, t => _ = t.Value);
    }

    public static Material Brick() => Textured("brick", BrickTexture.Value, 1f);

    public static Material PaleBrick() => Textured("pale brick", PaleBrickTexture.Value, 1f);

    public static Material Wallpaper() => Textured("wallpaper", WallpaperTexture.Value, 0.5f);

    public static Material GreenWallpaper() => Textured("green wallpaper", GreenWallpaperTexture.Value, 0.5f);

    public static Material Floorboards() => Textured("floorboards", FloorTexture.Value, 1f);

    /// <summary>Dark stained wood for furniture, tinted per piece.</summary>
    public static Material DarkWood(Color? tint = null) => Textured("dark wood", DarkWoodTexture.Value, 1f, tint);

    public static Material Grass() => Textured("grass", GrassTexture.Value, 2f);

    public static Material Gravel() => Textured("gravel", GravelTexture.Value, 1f);

    public static Material Asphalt() => Textured("asphalt", AsphaltTexture.Value, 0.5f);

    public static Material Plaster(Color? tint = null) => Textured("plaster", PlasterTexture.Value, 0.5f, tint);

    public static Material Tiles(Color? tint = null) => Textured("tiles", TileTexture.Value, 2f, tint);

    /// <summary>An untextured surface of one colour (fabric, metal, skin).</summary>
    public static Material Plain(string name, Color color) => new(name) { Color = color };

    /// <summary>Something that glows by itself: a bulb, a lit window, a moon.</summary>
    public static Material Glow(string name, Color color, float strength = 1f) =>
        new(name) { Color = color, Emission = new Color(color.R * strength, color.G * strength, color.B * strength) };

    /// <summary>Window glass: faintly blue and mostly clear.</summary>
    public static Material Glass() => new("glass") { Color = new Color(0.55f, 0.65f, 0.75f, 0.22f), Transparent = true };

    private static Material Textured(string name, Texture texture, float tiling, Color? tint = null) =>
        new(name) { Texture = texture, Tiling = new Vector2(tiling, tiling), Color = tint ?? Color.White };
}
