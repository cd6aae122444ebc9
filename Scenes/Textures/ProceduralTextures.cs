using Stillhouse.Platform;

namespace Stillhouse.Content.Textures;

/// <summary>
/// Tileable surface textures made from a seed: the same arguments always give the same pixels, and every texture
/// wraps seamlessly at its edges, so it can repeat across a wall or a floor.
/// </summary>
public static class ProceduralTextures
{
    public static Texture Noise(int size = 128, int seed = 1, Color? dark = null, Color? light = null, int cells = 8)
    {
        var lo = dark ?? new Color(0.25f, 0.25f, 0.25f);
        var hi = light ?? new Color(0.75f, 0.75f, 0.75f);
        var tex = Make("noise", size, seed);
        var noise = new TileNoise(seed, cells);
        Fill(tex, (u, v) => Color.Lerp(lo, hi, noise.Fbm(u, v, 4)));
        return tex;
    }

    /// <summary>Floor boards: grain rings warped by noise along each board, a dark seam between boards.</summary>
    public static Texture WoodGrain(int size = 256, int seed = 1, Color? light = null, Color? dark = null, int boards = 4)
    {
        var hi = light ?? new Color(0.62f, 0.44f, 0.28f);
        var lo = dark ?? new Color(0.36f, 0.23f, 0.13f);
        boards = Math.Max(1, boards);
        var tex = Make("wood", size, seed);
        var warp = new TileNoise(seed, 4);
        var fine = new TileNoise(seed + 7, 32);
        Fill(tex, (u, v) =>
        {
            float x = u * boards;
            int board = (int)x;
            float across = x - board;
            // Each board has its own ring phase and tone, so neighbours do not line up.
            float phase = Hash01(seed, board, 17) * 10f;
            // Lines run along the board; the noise only bends them a little.
            float rings = across * 7f + warp.Fbm(u, v, 3) * 1.2f + phase;
            float grain = 0.5f + 0.5f * MathF.Sin(rings * MathF.Tau);
            grain = grain * grain;
            var c = Color.Lerp(lo, hi, 0.35f + 0.5f * grain + 0.15f * fine.Fbm(u, v, 2));
            c = Scale(c, 0.85f + 0.3f * Hash01(seed + 13, board, 5));
            float seam = MathF.Min(across, 1 - across) * size / boards;
            if (seam < 1.5f) c = Scale(c, 0.45f);
            return c;
        });
        return tex;
    }

    /// <summary>Old striped wallpaper with a small motif and faint stains.</summary>
    public static Texture Wallpaper(int size = 256, int seed = 1, Color? ground = null, Color? pattern = null, int stripes = 8)
    {
        var bg = ground ?? new Color(0.55f, 0.50f, 0.38f);
        var fg = pattern ?? new Color(0.38f, 0.30f, 0.26f);
        stripes = Math.Max(1, stripes);
        var tex = Make("wallpaper", size, seed);
        var stain = new TileNoise(seed, 4);
        Fill(tex, (u, v) =>
        {
            float s = u * stripes;
            float across = s - MathF.Floor(s);
            float stripe = MathF.Abs(across - 0.5f) < 0.06f ? 1f : 0f;
            // A small diamond between the stripes, twice per stripe height.
            float mu = across - 0.5f, mv = v * stripes - MathF.Floor(v * stripes) - 0.5f;
            float diamond = MathF.Abs(mu) + MathF.Abs(mv) < 0.18f && MathF.Abs(mu) > 0.1f ? 0.8f : 0f;
            var c = Color.Lerp(bg, fg, MathF.Max(stripe, diamond));
            return Scale(c, 0.8f + 0.25f * stain.Fbm(u, v, 4));
        });
        return tex;
    }

    /// <summary>Running-bond brick with mortar joints and a slightly different tone for every brick.</summary>
    public static Texture Brick(int size = 256, int seed = 1, Color? brick = null, Color? mortar = null, int rows = 8, int columns = 4)
    {
        var b = brick ?? new Color(0.50f, 0.22f, 0.16f);
        var m = mortar ?? new Color(0.62f, 0.60f, 0.55f);
        // An even row count keeps the half-brick offset continuous across the tile's top and bottom edges.
        rows = Math.Max(2, rows + (rows & 1));
        columns = Math.Max(1, columns);
        var tex = Make("brick", size, seed);
        var grit = new TileNoise(seed, 32);
        float joint = 0.06f;
        Fill(tex, (u, v) =>
        {
            float y = v * rows;
            int row = (int)y;
            float x = u * columns + ((row & 1) == 1 ? 0.5f : 0f);
            int col = (int)MathF.Floor(x);
            float fx = x - col, fy = y - row;
            // Vertical joints as thick in pixels as the horizontal ones.
            bool inJoint = fx < joint * columns / rows || fy < joint;
            float n = grit.Fbm(u, v, 3);
            if (inJoint) return Scale(m, 0.85f + 0.25f * n);
            float tone = 0.75f + 0.4f * Hash01(seed, Wrap(col, columns), row);
            return Scale(b, tone * (0.85f + 0.3f * n));
        });
        return tex;
    }

    /// <summary>Lawn: mixed greens with short bright blades.</summary>
    public static Texture Grass(int size = 256, int seed = 1, Color? dark = null, Color? light = null)
    {
        var lo = dark ?? new Color(0.10f, 0.22f, 0.07f);
        var hi = light ?? new Color(0.32f, 0.50f, 0.16f);
        var tex = Make("grass", size, seed);
        var patches = new TileNoise(seed, 4);
        var blades = new TileNoise(seed + 3, 64);
        Fill(tex, (u, v) =>
        {
            float blade = blades.Value(u * 64f, v * 16f, 64, 16);
            blade = MathF.Pow(blade, 3f);
            return Color.Lerp(lo, hi, Math.Clamp(0.25f + 0.45f * patches.Fbm(u, v, 3) + 0.5f * blade, 0, 1));
        });
        return tex;
    }

    /// <summary>A path of small stones, each shaded from its centre, dark gaps between them.</summary>
    public static Texture Gravel(int size = 256, int seed = 1, Color? stone = null, Color? gap = null, int cells = 16)
    {
        var s = stone ?? new Color(0.55f, 0.52f, 0.48f);
        var g = gap ?? new Color(0.16f, 0.14f, 0.12f);
        cells = Math.Max(2, cells);
        var tex = Make("gravel", size, seed);
        Fill(tex, (u, v) =>
        {
            float x = u * cells, y = v * cells;
            int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
            float best = float.MaxValue, second = float.MaxValue;
            int bestX = 0, bestY = 0;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int ix = cx + dx, iy = cy + dy;
                    int wx = Wrap(ix, cells), wy = Wrap(iy, cells);
                    float px = ix + 0.15f + 0.7f * Hash01(seed, wx, wy);
                    float py = iy + 0.15f + 0.7f * Hash01(seed + 1, wx, wy);
                    float d = (x - px) * (x - px) + (y - py) * (y - py);
                    if (d < best) { second = best; best = d; bestX = wx; bestY = wy; }
                    else if (d < second) second = d;
                }
            float edge = MathF.Sqrt(second) - MathF.Sqrt(best);
            if (edge < 0.08f) return g;
            float tone = 0.7f + 0.5f * Hash01(seed + 2, bestX, bestY);
            float dome = 1f - 0.5f * MathF.Sqrt(best);
            return Scale(s, tone * dome);
        });
        return tex;
    }

    private static Texture Make(string kind, int size, int seed)
    {
        if (size < 4 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, $"A {kind} texture needs a size between 4 and 4096.");
        return new Texture($"{kind}-{size}-{seed}", size, size);
    }

    // u, v run over [0, 1) across the tile, sampled at texel centres.
    private static void Fill(Texture tex, Func<float, float, Color> shade)
    {
        int w = tex.Width, h = tex.Height;
        var px = tex.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = shade((x + 0.5f) / w, (y + 0.5f) / h).ToBytes();
                int i = (y * w + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        tex.MarkChanged();
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    internal static float Hash01(int seed, int x, int y)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Value noise on a lattice that repeats every <c>cells</c> cells, so a tile of it wraps.</summary>
    private readonly struct TileNoise(int seed, int cells)
    {
        private readonly int _cells = Math.Max(1, cells);

        /// <summary>Fractal sum over octaves, u and v in tile units; the result stays in [0, 1].</summary>
        public float Fbm(float u, float v, int octaves)
        {
            float sum = 0, amp = 0.5f, norm = 0;
            int period = _cells;
            for (int o = 0; o < octaves; o++)
            {
                sum += amp * Value(u * period, v * period, period, period, o);
                norm += amp;
                amp *= 0.5f;
                period *= 2;
            }
            return sum / norm;
        }

        /// <summary>Smoothly interpolated lattice value at (x, y) in cells, wrapping every periodX and periodY cells.</summary>
        public float Value(float x, float y, int periodX, int periodY, int octave = 0)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            int s = seed * 31 + octave;
            float a = Hash01(s, Wrap(x0, periodX), Wrap(y0, periodY));
            float b = Hash01(s, Wrap(x0 + 1, periodX), Wrap(y0, periodY));
            float c = Hash01(s, Wrap(x0, periodX), Wrap(y0 + 1, periodY));
            float d = Hash01(s, Wrap(x0 + 1, periodX), Wrap(y0 + 1, periodY));
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }
    }
}
