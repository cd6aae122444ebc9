/*
 * Checks each procedural texture for three things: the same seed gives the same pixels and another
 * seed different ones, the picture has visible contrast, and its opposite edges meet without a
 * seam. Contrast and seams are both measured on brightness from 0 to 255.
 */
using Stillhouse.Content.Textures;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public sealed class ProceduralTexturesTests
{
    public static TheoryData<string> TextureKinds => new() { "noise", "wood", "wallpaper", "brick", "grass", "gravel" };

    private static Texture Make(string kind, int seed) => kind switch
    {
        "noise" => ProceduralTextures.Noise(64, seed),
        "wood" => ProceduralTextures.WoodGrain(128, seed),
        "wallpaper" => ProceduralTextures.Wallpaper(128, seed),
        "brick" => ProceduralTextures.Brick(128, seed),
        "grass" => ProceduralTextures.Grass(128, seed),
        _ => ProceduralTextures.Gravel(128, seed),
    };

    [Theory]
    [MemberData(nameof(TextureKinds))]
    public void Procedural_textures_repeat_per_seed_vary_and_tile_without_a_seam(string kind)
    {
        var a = Make(kind, 4);
        Assert.Equal(a.Pixels, Make(kind, 4).Pixels);
        Assert.NotEqual(a.Pixels, Make(kind, 5).Pixels);

        double mean = 0, sq = 0;
        int n = a.Width * a.Height;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                double l = Luma(a, x, y);
                mean += l;
                sq += l * l;
            }
        mean /= n;
        // The root of the mean square less the squared mean is the standard deviation, here in
        // brightness levels.
        Assert.True(Math.Sqrt(sq / n - mean * mean) > 4, $"{kind} is nearly flat");

        // Across the wrap, neighbours differ no more than neighbours inside the tile do.
        double inside = 0, acrossX = 0, acrossY = 0;
        int w = a.Width, h = a.Height;
        for (int i = 0; i < h; i++)
        {
            // Adds one column pair and one row pair at the middle, halved below to give an average
            // per direction. The index serves as both x and y, so the textures must be square.
            inside += Math.Abs(Luma(a, w / 2, i) - Luma(a, w / 2 - 1, i)) + Math.Abs(Luma(a, i, h / 2) - Luma(a, i, h / 2 - 1));
            acrossX += Math.Abs(Luma(a, 0, i) - Luma(a, w - 1, i));
            acrossY += Math.Abs(Luma(a, i, 0) - Luma(a, i, h - 1));
        }
        inside /= 2;
        // The added h allows one extra level per pixel along the edge. At 128 pixels with an
        // inside sum of 640, the limit is 640 * 2.5 + 128 = 1728, or 13.5 levels per pixel.
        Assert.True(acrossX <= inside * 2.5 + h, $"{kind}: seam across x {acrossX:0} vs {inside:0} inside");
        Assert.True(acrossY <= inside * 2.5 + h, $"{kind}: seam across y {acrossY:0} vs {inside:0} inside");
    }

    private static double Luma(Texture t, int x, int y)
    {
        var c = t.GetPixel(x, y);
        return 255 * (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B);
    }
}
