using Stillhouse.Platform;

namespace Stillhouse.Content.Textures;

/// <summary>
/// The pictures the fence puzzle is read by: the numbered plate behind the fence's ten buttons, and the sketch of
/// that plate with the right buttons lit, pinned up in the storage room. Both share one layout, two rows of five
/// numbered 1 to 5 and 6 to 10, so the sketch is recognised at the fence at a glance.
/// </summary>
public static class PuzzleTextures
{
    /// <summary>The numbers lit on the sketch: the fence's combination.</summary>
    public static readonly int[] HintLit = [1, 2, 4, 9];

    /// <summary>Plate width over height; the plate's quad and the sketch keep it so the circles stay round.</summary>
    public const float Aspect = 1.6f;

    /// <summary>Where button <paramref name="number"/> (1 to 10) sits on the plate, in parts of its width and height from the top left.</summary>
    public static (float U, float V) Spot(int number)
    {
        int i = number - 1;
        return ((i % 5 + 0.5f) / 5f, i < 5 ? 0.34f : 0.74f);
    }

    private const int Width = 320, Height = 200;

    private static readonly Lazy<Texture> PanelTexture = new(() =>
    {
        var c = new Canvas("fence panel", new Color(0.16f, 0.17f, 0.18f));
        c.Frame(4, new Color(0.32f, 0.3f, 0.26f));
        for (int n = 1; n <= 10; n++)
        {
            var (x, y) = c.At(Spot(n));
            c.Ring(x, y, 21, 3, new Color(0.5f, 0.48f, 0.44f));
            c.Number(n, x, y - 44, 3, new Color(0.95f, 0.92f, 0.8f));
        }
        return c.Texture;
    });

    private static readonly Lazy<Texture> HintTexture = new(() =>
    {
        var ink = new Color(0.12f, 0.1f, 0.1f);
        var red = new Color(0.85f, 0.08f, 0.05f);
        var c = new Canvas("fence sketch", new Color(0.86f, 0.82f, 0.7f));
        c.Frame(5, ink);
        for (int n = 1; n <= 10; n++)
        {
            var (x, y) = c.At(Spot(n));
            bool lit = Array.IndexOf(HintLit, n) >= 0;
            if (lit)
            {
                // Lit buttons are filled in red with rays round them, the way a hand marks "on".
                c.Disc(x, y, 20, red);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    c.Line(x + MathF.Cos(a) * 25, y + MathF.Sin(a) * 25, x + MathF.Cos(a) * 32, y + MathF.Sin(a) * 32, 2, red);
                }
            }
            c.Ring(x, y, 20, 3, ink);
            c.Number(n, x, y - 44, 3, lit ? red : ink);
        }
        return c.Texture;
    });

    /// <summary>The fence's plate: ten rings, each numbered above.</summary>
    public static Texture FencePanel => PanelTexture.Value;

    /// <summary>The sketch of the plate with the combination's buttons filled in red.</summary>
    public static Texture FenceHint => HintTexture.Value;

    /// <summary>A small painter on a texture's pixels, y down.</summary>
    private sealed class Canvas
    {
        private readonly byte[] _px = new byte[Width * Height * 4];
        private readonly string _name;

        public Canvas(string name, Color ground)
        {
            _name = name;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    Put(x, y, ground, 1);
        }

        public Texture Texture => new(_name, Width, Height, _px);

        public (float X, float Y) At((float U, float V) spot) => (spot.U * Width, spot.V * Height);

        public void Frame(int thickness, Color color)
        {
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (x < thickness || y < thickness || x >= Width - thickness || y >= Height - thickness) Put(x, y, color, 1);
        }

        public void Disc(float cx, float cy, float r, Color color) =>
            Shape(cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1, color, (x, y) => r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));

        public void Ring(float cx, float cy, float r, float thickness, Color color) =>
            Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, color,
                (x, y) => thickness * 0.5f - MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r));

        public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
        {
            float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
            Shape(MathF.Min(x0, x1) - thickness, MathF.Min(y0, y1) - thickness, MathF.Max(x0, x1) + thickness, MathF.Max(y0, y1) + thickness, color, (x, y) =>
            {
                float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0, 1);
                float px = x0 + t * dx - x, py = y0 + t * dy - y;
                return thickness * 0.5f - MathF.Sqrt(px * px + py * py);
            });
        }

        /// <summary>A number in blocky digits of <paramref name="scale"/> pixels a square, centred on a point.</summary>
        public void Number(int n, float cx, float cy, int scale, Color color)
        {
            string text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int w = text.Length * 4 * scale - scale;
            int x0 = (int)MathF.Round(cx - w * 0.5f), y0 = (int)MathF.Round(cy - 2.5f * scale);
            for (int i = 0; i < text.Length; i++)
            {
                var glyph = Digits[text[i] - '0'];
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                    {
                        if (glyph[row][col] != '#') continue;
                        for (int dy = 0; dy < scale; dy++)
                            for (int dx = 0; dx < scale; dx++)
                                Put(x0 + (i * 4 + col) * scale + dx, y0 + row * scale + dy, color, 1);
                    }
            }
        }

        // Fills where the coverage function is positive, softened over one pixel.
        private void Shape(float x0, float y0, float x1, float y1, Color color, Func<float, float, float> inside)
        {
            for (int y = Math.Max(0, (int)y0); y <= Math.Min(Height - 1, (int)y1); y++)
                for (int x = Math.Max(0, (int)x0); x <= Math.Min(Width - 1, (int)x1); x++)
                {
                    float a = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0, 1);
                    if (a > 0) Put(x, y, color, a);
                }
        }

        private void Put(int x, int y, Color c, float a)
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height) return;
            int p = 4 * (y * Width + x);
            _px[p] = Mix(_px[p], c.R, a);
            _px[p + 1] = Mix(_px[p + 1], c.G, a);
            _px[p + 2] = Mix(_px[p + 2], c.B, a);
            _px[p + 3] = 255;
        }

        private static byte Mix(byte under, float over, float a) =>
            (byte)MathF.Round(Math.Clamp(under / 255f * (1 - a) + over * a, 0, 1) * 255);

        private static readonly string[][] Digits =
        [
            ["###", "#.#", "#.#", "#.#", "###"],
            [".#.", "##.", ".#.", ".#.", "###"],
            ["###", "..#", "###", "#..", "###"],
            ["###", "..#", ".##", "..#", "###"],
            ["#.#", "#.#", "###", "..#", "..#"],
            ["###", "#..", "###", "..#", "###"],
            ["###", "#..", "###", "#.#", "###"],
            ["###", "..#", ".#.", ".#.", ".#."],
            ["###", "#.#", "###", "#.#", "###"],
            ["###", "#.#", "###", "..#", "###"],
        ];
    }
}
