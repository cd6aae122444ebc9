/*
 * Draws small signs pixel by pixel into RGBA byte arrays and hands them out as sprites. Each
 * picture sits in a Lazy, so it is painted on its first read and the same Sprite instance is
 * returned after that. Gauge, Note and Plate each size a buffer, paint the ground first and then
 * the details, since Fill overwrites what is there. Lettering goes through Text, which looks up
 * Glyphs and calls Fill for each lit square.
 */
using Stillhouse.Platform;

namespace Stillhouse.Content.Sprites;

/// <summary>
/// The pictures of the pump house and the study: the water gauge at its four levels, the two messages by the small
/// room's door, the numbers over the valves and the note on the study's desk. Block letters of a 5 x 7 grid.
/// </summary>
public static class PumpSigns
{
    /// <summary>
    /// Measured in glyph squares, not pixels; each drawing multiplies by its own scale. A character
    /// advances Cell + Gap = 6 squares.
    /// </summary>
    private const int Cell = 5, Gap = 1, Rows = 7;

    /// <summary>
    /// Holds just the characters the signs use, so new wording may need new entries. Every glyph
    /// must have 7 strings of 5 characters, because Text indexes by Rows and Cell without checking
    /// lengths.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['-'] = [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    public const string ErrorText = "NO WATER";
    public const string AccessText = "ACCESS";

    /// <summary>The order the note gives, the numbers painted over the wheels.</summary>
    public static readonly string[] NoteLines = ["PUMP HOUSE", "VALVES", "1 - 2 - 3", "THEN THE", "BUTTON"];

    /// <summary>
    /// Indexed by level, so the order must stay 0 to 3. The factories run on first access, after
    /// the static fields here are set, so they can rely on Glyphs and NoteLines.
    /// </summary>
    private static readonly Lazy<Sprite>[] GaugeSprites = [new(() => Gauge(0)), new(() => Gauge(1)), new(() => Gauge(2)), new(() => Gauge(3))];
    private static readonly Lazy<Sprite> ErrorSprite = new(() => Plate("waterError", [ErrorText], 4, (40, 6, 4), (255, 70, 50)));
    private static readonly Lazy<Sprite> AccessSprite = new(() => Plate("waterAccess", [AccessText], 4, (4, 30, 8), (90, 255, 110)));
    private static readonly Lazy<Sprite> HelpSprite = new(() => Plate("helpSign", ["HELP"], 3, (30, 6, 4), (255, 210, 190), 400f));
    private static readonly Lazy<Sprite> NoteSprite = new(() => Note());
    private static readonly Lazy<Sprite>[] NumberSprites =
        [new(() => Plate("valveNumber1", ["1"], 6, (235, 225, 200), (30, 24, 20), 400f)), new(() => Plate("valveNumber2", ["2"], 6, (235, 225, 200), (30, 24, 20), 400f)),
         new(() => Plate("valveNumber3", ["3"], 6, (235, 225, 200), (30, 24, 20), 400f))];

    /// <summary>The gauge with <paramref name="level"/> of the three valves open, 0 to 3.</summary>
    public static Sprite GaugeLevel(int level) => GaugeSprites[level].Value;

    public static Sprite Error => ErrorSprite.Value;
    public static Sprite Access => AccessSprite.Value;
    public static Sprite StudyNote => NoteSprite.Value;

    /// <summary>The word over the tower's call buttons.</summary>
    public static Sprite Help => HelpSprite.Value;

    /// <summary>The painted number over valve 1, 2 or 3.</summary>
    public static Sprite ValveNumber(int number) => NumberSprites[number - 1].Value;

    // A glass column in a steel frame, filled a third per open valve, its number below; the frame goes from red
    // when dry to green when full, so each picture reads from across the room.
    private static Sprite Gauge(int level)
    {
        const int w = 96, h = 160;
        var px = new byte[w * h * 4];
        (byte, byte, byte) frame = level switch { 0 => (170, 40, 30), 1 => (200, 120, 30), 2 => (200, 180, 40), _ => (60, 190, 70) };
        // Three nested fills leave a 4 pixel dark rim, a 6 pixel coloured frame and the inner
        // panel; their order matters, as each covers the middle of the last.
        Fill(px, w, 0, 0, w, h, (20, 20, 24), 255);
        Fill(px, w, 4, 4, w - 4, h - 4, frame, 255);
        Fill(px, w, 10, 10, w - 10, h - 10, (16, 18, 22), 255);
        // The glass column and its water.
        int x0 = 30, x1 = 66, top = 18, bottom = 112;
        Fill(px, w, x0, top, x1, bottom, (44, 50, 58), 255);
        // y grows downward, so a fuller column has a smaller y. Multiplying before the integer
        // division keeps the thirds: the column is 94 high, giving 112 - 31 = 81 for level 1, 50
        // for level 2 and 18, the top, for level 3.
        int water = bottom - (bottom - top) * level / 3;
        if (level > 0) Fill(px, w, x0, water, x1, bottom, (40, 130, 235), 255);
        // Marks at each third.
        for (int m = 1; m < 3; m++)
        {
            // Same formula as the water's surface, so the marks at 81 and 50 line up with levels 1
            // and 2; change both together.
            int y = bottom - (bottom - top) * m / 3;
            Fill(px, w, x1, y - 1, x1 + 10, y + 1, (220, 220, 210), 255);
        }
        // A digit at scale 4 is 20 pixels wide, so starting at 38 centres it in the 96 pixel
        // width.
        Text(px, w, level.ToString(), 38, 118, 4, (235, 235, 225));
        return new Sprite($"waterLevel{level}", w, h, px, 200f);
    }

    // Pencil on a pale sheet, with the valves' order underlined.
    private static Sprite Note()
    {
        const int scale = 3;
        int longest = NoteLines.Max(l => l.Length);
        int pad = 4 * scale, lineHeight = (Rows + 4) * scale;
        // The sheet grows with NoteLines: 10 characters and 5 lines at scale 3 give 204 by 189
        // pixels.
        int w = longest * (Cell + Gap) * scale + 2 * pad, h = NoteLines.Length * lineHeight + 2 * pad;
        var px = new byte[w * h * 4];
        Fill(px, w, 0, 0, w, h, (214, 206, 180), 255);
        for (int l = 0; l < NoteLines.Length; l++)
        {
            int y = pad + l * lineHeight;
            Text(px, w, NoteLines[l], pad, y, scale, (40, 34, 60));
            // The order line is recognised by its '1', so a '1' in another line would get it
            // underlined too. The rule starts one square below the letters.
            if (NoteLines[l].Contains('1'))
                Fill(px, w, pad, y + (Rows + 1) * scale, pad + NoteLines[l].Length * (Cell + Gap) * scale, y + (Rows + 2) * scale, (150, 30, 30), 255);
        }
        return new Sprite("valveNote", w, h, px, 400f);
    }

    private static Sprite Plate(string name, string[] lines, int scale, (byte, byte, byte) ground, (byte, byte, byte) ink, float pixelsPerUnit = 200f)
    {
        int longest = lines.Max(l => l.Length);
        int pad = 3 * scale, lineHeight = (Rows + 3) * scale;
        // The gap after the last character is taken off so the margins match: "NO WATER" at scale
        // 4 gives 192 - 4 + 24 = 212 pixels.
        int w = longest * (Cell + Gap) * scale - Gap * scale + 2 * pad;
        // Likewise drops the 3 squares of spacing under the last line.
        int h = lines.Length * lineHeight - 3 * scale + 2 * pad;
        var px = new byte[w * h * 4];
        Fill(px, w, 0, 0, w, h, ground, 255);
        for (int l = 0; l < lines.Length; l++)
        {
            int lineWidth = lines[l].Length * (Cell + Gap) * scale - Gap * scale;
            Text(px, w, lines[l], (w - lineWidth) / 2, pad + l * lineHeight, scale, ink);
        }
        return new Sprite(name, w, h, px, pixelsPerUnit);
    }

    private static void Text(byte[] px, int width, string text, int x0, int y0, int scale, (byte, byte, byte) ink)
    {
        for (int c = 0; c < text.Length; c++)
        {
            // A missing character stops the drawing instead of leaving a hole; a space passes
            // because it has a blank glyph.
            if (!Glyphs.TryGetValue(text[c], out var glyph)) throw new ArgumentException($"No glyph for '{text[c]}'.", nameof(text));
            for (int row = 0; row < Rows; row++)
                for (int col = 0; col < Cell; col++)
                    if (glyph[row][col] == '#')
                    {
                        int x = x0 + (c * (Cell + Gap) + col) * scale, y = y0 + row * scale;
                        Fill(px, width, x, y, x + scale, y + scale, ink, 255);
                    }
        }
    }

    /// <summary>
    /// The right and bottom edges are exclusive. Nothing is clipped, so callers must stay inside
    /// the buffer: an x past the width would land in the next row.
    /// </summary>
    private static void Fill(byte[] px, int width, int x0, int y0, int x1, int y1, (byte R, byte G, byte B) c, byte a)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int p = 4 * (y * width + x);
                px[p] = c.R;
                px[p + 1] = c.G;
                px[p + 2] = c.B;
                px[p + 3] = a;
            }
    }
}
