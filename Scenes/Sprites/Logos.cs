/*
 * Draws a small house picture straight into a sprite's bytes, on first use, and keeps it.
 * DrawStudio tests each pixel against a few integer regions, with y counted down from the top, and
 * Put stores the chosen colour.
 */
using Stillhouse.Platform;

namespace Stillhouse.Content.Sprites;

/// <summary>Logo pictures, drawn in code once per process.</summary>
public static class Logos
{
    public const int StudioWidth = 160;
    public const int StudioHeight = 96;

    private static readonly Lazy<Sprite> StudioSprite = new(DrawStudio);

    /// <summary>The studio mark: a pale house against nothing, one window lit.</summary>
    public static Sprite Studio => StudioSprite.Value;

    private static Sprite DrawStudio()
    {
        var bone = new Color(0.86f, 0.84f, 0.78f);
        var lamp = new Color(1f, 0.78f, 0.35f);
        var shadow = new Color(0.08f, 0.07f, 0.07f);
        var ground = bone.WithAlpha(0.6f);

        var sprite = new Sprite("studio-logo", StudioWidth, StudioHeight);
        for (int y = 0; y < StudioHeight; y++)
        {
            for (int x = 0; x < StudioWidth; x++)
            {
                // Later tests override earlier ones, so window and door must follow the wall: (90,
                // 60) is bone first, then lamp. A pixel that stays null is not written.
                Color? c = null;
                // Roof: a gable from the apex at (80, 8) down to the eaves at y 44.
                if (y >= 8 && y < 44 && Math.Abs(x - 80) * 36 <= (y - 8) * 52) c = bone;
                if (x >= 40 && x < 120 && y >= 44 && y < 84) c = bone;
                if (x >= 88 && x < 104 && y >= 54 && y < 68) c = lamp;
                if (x >= 56 && x < 70 && y >= 62 && y < 84) c = shadow;
                if (x >= 12 && x < 148 && y >= 86 && y < 88) c = ground;
                if (c is Color color) Put(sprite.Pixels, (y * StudioWidth + x) * 4, color);
            }
        }
        sprite.MarkChanged();
        return sprite;
    }

    /// <summary>
    /// Overwrites four bytes in red, green, blue, alpha order without blending, so the ground keeps
    /// its 0.6 alpha.
    /// </summary>
    private static void Put(byte[] pixels, int i, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }
}
