using Stillhouse.Platform;

namespace Stillhouse.Content.Sprites;

/// <summary>
/// Written hints drawn into sprites, so that a hint is one image that shows and hides as a whole: block capitals
/// of a 5 x 7 grid, white on a dark, half-clear plate.
/// </summary>
public static class HintSprites
{
    /// <summary>The key the desktop binds to "Jump" by default.</summary>
    public const string DesktopJumpKey = "SPACE";

    public const string TrapText = "PRESS JUMP";

    private const int Cell = 5, Gap = 1, Rows = 7;

    // Each glyph is seven rows of five, '#' lit.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['['] = [".###.", ".#...", ".#...", ".#...", ".#...", ".#...", ".###."],
        [']'] = [".###.", "...#.", "...#.", "...#.", "...#.", "...#.", ".###."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    private static readonly Lazy<Sprite> TrapHintSprite = new(() => Plate("press jump", [TrapText, $"[{DesktopJumpKey}]"], 6));

    /// <summary>"PRESS JUMP" over the desktop's key for it.</summary>
    public static Sprite TrapHint => TrapHintSprite.Value;

    /// <summary>Lines of text centred on a plate, each grid square <paramref name="scale"/> pixels.</summary>
    public static Sprite Plate(string name, string[] lines, int scale)
    {
        int longest = lines.Max(l => l.Length);
        int pad = 3 * scale;
        int width = longest * (Cell + Gap) * scale - Gap * scale + 2 * pad;
        int lineHeight = (Rows + 3) * scale;
        int height = lines.Length * lineHeight - 3 * scale + 2 * pad;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[4 * i] = 12;
            rgba[4 * i + 1] = 8;
            rgba[4 * i + 2] = 8;
            rgba[4 * i + 3] = 170;
        }
        for (int l = 0; l < lines.Length; l++)
        {
            string text = lines[l];
            int lineWidth = text.Length * (Cell + Gap) * scale - Gap * scale;
            int x0 = (width - lineWidth) / 2, y0 = pad + l * lineHeight;
            for (int c = 0; c < text.Length; c++)
            {
                if (!Glyphs.TryGetValue(text[c], out var glyph))
                    throw new ArgumentException($"Hint '{name}': no glyph for '{text[c]}'.");
                for (int row = 0; row < Rows; row++)
                    for (int col = 0; col < Cell; col++)
                    {
                        if (glyph[row][col] != '#') continue;
                        for (int dy = 0; dy < scale; dy++)
                            for (int dx = 0; dx < scale; dx++)
                            {
                                int x = x0 + (c * (Cell + Gap) + col) * scale + dx, y = y0 + row * scale + dy;
                                int p = 4 * (y * width + x);
                                rgba[p] = 240;
                                rgba[p + 1] = 232;
                                rgba[p + 2] = 220;
                                rgba[p + 3] = 255;
                            }
                    }
            }
        }
        return new Sprite(name, width, height, rgba);
    }
}
