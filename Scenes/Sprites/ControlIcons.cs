using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Sprites;

/// <summary>
/// The glyphs on the on-screen buttons, drawn in code once per process: white shapes on clear ground with soft
/// edges, so an image's colour tints them and its alpha fades them. The buttons draw their own discs.
/// </summary>
public static class ControlIcons
{
    public const int Size = 128;

    private static readonly Lazy<Sprite> JumpSprite = new(() => Draw("jump", Arrow));

    private static readonly Lazy<Sprite> InteractSprite = new(() => Draw("interact", Hand));

    private static readonly Lazy<Sprite> ThrowSprite = new(() => Draw("throw", Toss));

    private static readonly Lazy<Sprite> PauseSprite = new(() => Draw("pause", Bars));

    private static readonly Lazy<Sprite> GearSprite = new(() => Draw("settings", Gear));

    public static Sprite Jump => JumpSprite.Value;

    public static Sprite Interact => InteractSprite.Value;

    public static Sprite Throw => ThrowSprite.Value;

    public static Sprite Pause => PauseSprite.Value;

    public static Sprite Settings => GearSprite.Value;

    // Coverage 0..1 for a point in [-1, 1]², y up.
    private static Sprite Draw(string name, Func<Vector2, float> coverage)
    {
        var sprite = new Sprite("icon " + name, Size, Size);
        var px = sprite.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Four samples a pixel smooth the edges.
                float sum = 0;
                for (int s = 0; s < 4; s++)
                {
                    float sx = x + 0.25f + 0.5f * (s & 1), sy = y + 0.25f + 0.5f * (s >> 1);
                    var p = new Vector2(sx / Size * 2 - 1, 1 - sy / Size * 2);
                    sum += Math.Clamp(coverage(p), 0, 1);
                }
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(sum / 4 * 255);
            }
        sprite.MarkChanged();
        return sprite;
    }

    private static bool InBox(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    // An arrow pointing up.
    private static float Arrow(Vector2 p)
    {
        bool head = p.Y >= 0.02f && p.Y <= 0.5f && MathF.Abs(p.X) <= (0.5f - p.Y) * 0.9f;
        bool stem = InBox(p, -0.11f, -0.5f, 0.11f, 0.04f);
        return head || stem ? 1 : 0;
    }

    // An open hand: palm, four fingers and a thumb.
    private static float Hand(Vector2 p)
    {
        bool palm = InBox(p, -0.26f, -0.5f, 0.22f, 0.06f);
        bool fingers = false;
        ReadOnlySpan<float> tops = [0.38f, 0.5f, 0.46f, 0.32f];
        for (int i = 0; i < 4; i++)
        {
            float x0 = -0.26f + i * 0.125f;
            fingers |= InBox(p, x0, 0f, x0 + 0.095f, tops[i]);
        }
        // The thumb leans out to the right from the palm.
        var t = p - new Vector2(0.22f, -0.12f);
        var along = new Vector2(0.7f, 0.7f);
        float u = Vector2.Dot(t, along), v = MathF.Abs(t.X * along.Y - t.Y * along.X);
        bool thumb = u >= 0 && u <= 0.3f && v <= 0.055f;
        return palm || fingers || thumb ? 1 : 0;
    }

    // A ball flying off up and to the right, with its trail.
    private static float Toss(Vector2 p)
    {
        bool ball = Vector2.Distance(p, new Vector2(0.26f, 0.26f)) <= 0.17f;
        bool trail = false;
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector2(-0.1f - i * 0.17f, -0.1f - i * 0.17f);
            trail |= Vector2.Distance(p, c) <= 0.09f - i * 0.02f;
        }
        return ball || trail ? 1 : 0;
    }

    private static float Bars(Vector2 p) => InBox(p, -0.3f, -0.4f, -0.08f, 0.4f) || InBox(p, 0.08f, -0.4f, 0.3f, 0.4f) ? 1 : 0;

    // A cog: a toothed ring round a hole.
    private static float Gear(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        bool tooth = MathF.Cos(angle * 8) > 0.3f && r <= 0.55f;
        bool body = r <= 0.42f;
        bool hole = r <= 0.17f;
        return (tooth || body) && !hole ? 1 : 0;
    }
}
