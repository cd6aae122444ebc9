using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Geometry;

/// <summary>
/// The carryable objects' meshes. Each is one mesh put together from boxes and prisms, its parts coloured by
/// pointing their texture coordinates at a swatch of one small palette texture: an object is one draw, whatever
/// it is made of. Objects stand on their local origin (y = 0 is what they rest on) and are made once per process.
/// </summary>
public static class ItemMeshes
{
    /// <summary>The palette's swatches, by index.</summary>
    public enum Swatch
    {
        RedMetal, GreenMetal, BlueMetal, YellowMetal, CrowbarRed, Steel, Iron, LightWood, DarkWood, BatteryBlack,
        BatteryLid, TerminalRed, CardWhite, CardBlue, Gold, Cardboard, Tape, CrateWood, GreenGlass, BrownGlass,
        Milk, CapBlue, SodaRed, Aluminium, LabelOrange, Tomato, PaintBlue, RadioRed, Grille, Dial, Cream, BookRed,
        BookBlue, BookGreen, Rubber, CapRed,
    }

    private static readonly Color[] Colours =
    [
        new(0.8f, 0.14f, 0.1f), new(0.18f, 0.62f, 0.22f), new(0.2f, 0.38f, 0.88f), new(0.92f, 0.74f, 0.14f),
        new(0.7f, 0.12f, 0.08f), new(0.66f, 0.68f, 0.72f), new(0.26f, 0.27f, 0.29f), new(0.62f, 0.42f, 0.22f),
        new(0.36f, 0.22f, 0.12f), new(0.1f, 0.1f, 0.11f), new(0.38f, 0.39f, 0.42f), new(0.8f, 0.14f, 0.1f),
        new(0.9f, 0.92f, 0.95f), new(0.16f, 0.32f, 0.72f), new(0.9f, 0.7f, 0.24f), new(0.66f, 0.48f, 0.28f),
        new(0.88f, 0.8f, 0.6f), new(0.66f, 0.5f, 0.28f), new(0.12f, 0.4f, 0.18f), new(0.42f, 0.22f, 0.06f),
        new(0.94f, 0.94f, 0.9f), new(0.2f, 0.42f, 0.82f), new(0.82f, 0.14f, 0.1f), new(0.74f, 0.76f, 0.78f),
        new(0.9f, 0.5f, 0.12f), new(0.78f, 0.12f, 0.08f), new(0.2f, 0.46f, 0.86f), new(0.5f, 0.16f, 0.12f),
        new(0.12f, 0.1f, 0.09f), new(1f, 0.8f, 0.4f), new(0.92f, 0.88f, 0.76f), new(0.66f, 0.1f, 0.08f),
        new(0.14f, 0.24f, 0.62f), new(0.1f, 0.36f, 0.2f), new(0.07f, 0.07f, 0.07f), new(0.5f, 0.08f, 0.1f),
    ];

    private const int Columns = 8;
    private const int SwatchPixels = 8;

    private static readonly Lazy<Texture> PaletteTexture = new(() =>
    {
        int side = Columns * SwatchPixels;
        var texture = new Texture("item palette", side, side) { PointFilter = true };
        var px = texture.Pixels;
        for (int i = 0; i < Colours.Length; i++)
        {
            var (r, g, b, a) = Colours[i].ToBytes();
            int x0 = i % Columns * SwatchPixels, y0 = i / Columns * SwatchPixels;
            for (int y = y0; y < y0 + SwatchPixels; y++)
                for (int x = x0; x < x0 + SwatchPixels; x++)
                {
                    int at = (y * side + x) * 4;
                    px[at] = r;
                    px[at + 1] = g;
                    px[at + 2] = b;
                    px[at + 3] = a;
                }
        }
        texture.MarkChanged();
        return texture;
    });

    /// <summary>The one texture every carryable object is drawn with.</summary>
    public static Texture Palette => PaletteTexture.Value;

    /// <summary>The colour a swatch holds, as it lands on the palette.</summary>
    public static Color ColourOf(Swatch s) => Colours[(int)s];

    /// <summary>The texture coordinate of a swatch's middle, the first texture row on top.</summary>
    public static Vector2 UvOf(Swatch s) => new(((int)s % Columns + 0.5f) / Columns, ((int)s / Columns + 0.5f) / Columns);

    /// <summary>A material for carryable objects: the palette, lit, untinted.</summary>
    public static Material Material(string name) => new(name) { Texture = Palette, Color = Color.White };

    /// <summary>Collects transformed parts into one mesh, each part in one swatch.</summary>
    public sealed class Parts
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public Parts Add(Mesh part, Swatch swatch, Vector3 at, Vector3? eulerDegrees = null)
        {
            var turn = eulerDegrees is Vector3 e ? Rotations.Euler(e) : Quaternion.Identity;
            int start = _vertices.Count;
            var uv = UvOf(swatch);
            for (int i = 0; i < part.Vertices.Length; i++)
            {
                _vertices.Add(Vector3.Transform(part.Vertices[i], turn) + at);
                _normals.Add(Vector3.Transform(part.Normals[i], turn));
                _uvs.Add(uv);
            }
            foreach (int i in part.Indices) _indices.Add(start + i);
            return this;
        }

        /// <summary>A box of that size whose bottom face is centred on <paramref name="foot"/>.</summary>
        public Parts Block(Vector3 size, Swatch swatch, Vector3 foot, Vector3? eulerDegrees = null) =>
            Add(Shapes.Box(size), swatch, foot + Vector3.Transform(new Vector3(0, size.Y * 0.5f, 0), eulerDegrees is Vector3 e ? Rotations.Euler(e) : Quaternion.Identity), eulerDegrees);

        /// <summary>An upright round prism from <paramref name="y0"/> to <paramref name="y1"/>, its bottom and top radii given.</summary>
        public Parts Round(int sides, float y0, float bottom, float y1, float top, Swatch swatch, Vector3 at = default, Vector3? eulerDegrees = null) =>
            Add(Shapes.Tube($"part {sides} {bottom} {top}", sides, y0, new Vector2(bottom), y1, new Vector2(top)), swatch, at, eulerDegrees);

        public Mesh Build(string name) => new(name, [.. _vertices], [.. _indices], [.. _normals], [.. _uvs]);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Vector3 Flat => V(0, 0, 90);

    // ---- keys, tools and parts ------------------------------------------------------------------

    /// <summary>A key lying flat, 14 cm from its bow to its tip along x.</summary>
    public static Mesh Key(Swatch metal) => new Parts()
        .Round(10, 0, 0.028f, 0.012f, 0.028f, metal, V(-0.045f, 0, 0))
        .Block(V(0.095f, 0.01f, 0.014f), metal, V(0.02f, 0, 0))
        .Block(V(0.012f, 0.01f, 0.022f), metal, V(0.048f, 0, -0.016f))
        .Block(V(0.012f, 0.01f, 0.016f), metal, V(0.064f, 0, -0.013f))
        .Build($"key {metal}");

    /// <summary>A crowbar lying on its side along x, its hook curling round in z at +x.</summary>
    public static Mesh Crowbar() => new Parts()
        .Block(V(0.5f, 0.024f, 0.024f), Swatch.CrowbarRed, V(0, 0, 0))
        .Block(V(0.07f, 0.024f, 0.024f), Swatch.CrowbarRed, V(0.27f, 0, 0.022f), V(0, -40, 0))
        .Block(V(0.07f, 0.024f, 0.024f), Swatch.CrowbarRed, V(0.3f, 0, 0.07f), V(0, -95, 0))
        .Block(V(0.06f, 0.024f, 0.024f), Swatch.CrowbarRed, V(0.28f, 0, 0.115f), V(0, -150, 0))
        .Block(V(0.05f, 0.02f, 0.03f), Swatch.Iron, V(-0.265f, 0, -0.01f), V(0, 20, 0))
        .Build("crowbar");

    /// <summary>A keycard lying flat, with its stripe and chip on top.</summary>
    public static Mesh Keycard() => new Parts()
        .Block(V(0.1f, 0.005f, 0.064f), Swatch.CardWhite, V(0, 0, 0))
        .Block(V(0.1f, 0.001f, 0.014f), Swatch.CardBlue, V(0, 0.005f, 0.018f))
        .Block(V(0.016f, 0.001f, 0.013f), Swatch.Gold, V(-0.028f, 0.005f, -0.006f))
        .Block(V(0.024f, 0.001f, 0.026f), Swatch.CardBlue, V(0.026f, 0.005f, -0.01f))
        .Build("keycard");

    /// <summary>A car battery with its two terminals.</summary>
    public static Mesh Battery() => new Parts()
        .Block(V(0.26f, 0.15f, 0.17f), Swatch.BatteryBlack, V(0, 0, 0))
        .Block(V(0.262f, 0.025f, 0.172f), Swatch.BatteryLid, V(0, 0.15f, 0))
        .Round(8, 0.175f, 0.013f, 0.2f, 0.011f, Swatch.TerminalRed, V(-0.08f, 0, 0.04f))
        .Round(8, 0.175f, 0.013f, 0.2f, 0.011f, Swatch.Iron, V(0.08f, 0, 0.04f))
        .Block(V(0.2f, 0.02f, 0.003f), Swatch.Gold, V(0, 0.05f, -0.086f))
        .Build("battery");

    /// <summary>An axe lying on its side: the handle along x, the head at +x with its blade towards +z.</summary>
    public static Mesh Axe() => new Parts()
        .Round(6, -0.34f, 0.017f, 0.34f, 0.019f, Swatch.LightWood, V(0, 0.02f, 0), Flat)
        .Block(V(0.07f, 0.03f, 0.1f), Swatch.Iron, V(0.34f, 0.005f, 0.02f))
        .Block(V(0.05f, 0.012f, 0.07f), Swatch.Steel, V(0.34f, 0.014f, 0.1f))
        .Block(V(0.04f, 0.03f, 0.03f), Swatch.Iron, V(0.34f, 0.005f, -0.045f))
        .Build("axe");

    /// <summary>A shovel lying on its back: the handle along x with its grip at -x, the blade at +x.</summary>
    public static Mesh Shovel() => new Parts()
        .Round(6, -0.44f, 0.018f, 0.44f, 0.018f, Swatch.LightWood, V(-0.06f, 0.02f, 0), Flat)
        .Block(V(0.03f, 0.03f, 0.13f), Swatch.Rubber, V(-0.52f, 0.005f, 0))
        .Block(V(0.05f, 0.03f, 0.03f), Swatch.Rubber, V(-0.49f, 0.005f, 0.05f))
        .Block(V(0.05f, 0.03f, 0.03f), Swatch.Rubber, V(-0.49f, 0.005f, -0.05f))
        .Block(V(0.06f, 0.035f, 0.05f), Swatch.Iron, V(0.4f, 0.003f, 0))
        .Block(V(0.24f, 0.012f, 0.2f), Swatch.Steel, V(0.54f, 0, 0))
        .Block(V(0.07f, 0.012f, 0.13f), Swatch.Steel, V(0.69f, 0, 0))
        .Build("shovel");

    // ---- throwables -------------------------------------------------------------------------------

    /// <summary>A taped cardboard box.</summary>
    public static Mesh CardboardBox() => new Parts()
        .Block(V(0.32f, 0.24f, 0.26f), Swatch.Cardboard, V(0, 0, 0))
        .Block(V(0.322f, 0.002f, 0.06f), Swatch.Tape, V(0, 0.24f, 0))
        .Block(V(0.002f, 0.1f, 0.06f), Swatch.Tape, V(-0.161f, 0.14f, 0))
        .Block(V(0.002f, 0.1f, 0.06f), Swatch.Tape, V(0.161f, 0.14f, 0))
        .Build("cardboard box");

    /// <summary>A small crate of boards with a brace across each long side.</summary>
    public static Mesh Crate()
    {
        var p = new Parts().Block(V(0.28f, 0.2f, 0.2f), Swatch.CrateWood, V(0, 0.01f, 0));
        foreach (float y in (ReadOnlySpan<float>)[0f, 0.17f])
        {
            p.Block(V(0.3f, 0.04f, 0.012f), Swatch.DarkWood, V(0, y, 0.104f));
            p.Block(V(0.3f, 0.04f, 0.012f), Swatch.DarkWood, V(0, y, -0.104f));
        }
        p.Block(V(0.012f, 0.22f, 0.21f), Swatch.DarkWood, V(0.145f, 0, 0));
        p.Block(V(0.012f, 0.22f, 0.21f), Swatch.DarkWood, V(-0.145f, 0, 0));
        return p.Build("crate");
    }

    private static Parts Bottle(float radius, float body, float shoulder, float neck, float top, Swatch glass) => new Parts()
        .Round(8, 0, radius, body, radius, glass)
        .Round(8, body, radius, shoulder, neck, glass)
        .Round(8, shoulder, neck, top, neck, glass);

    /// <summary>A green wine bottle with a red capsule.</summary>
    public static Mesh WineBottle() => Bottle(0.036f, 0.2f, 0.245f, 0.013f, 0.3f, Swatch.GreenGlass)
        .Round(8, 0.27f, 0.015f, 0.305f, 0.015f, Swatch.CapRed)
        .Build("wine bottle");

    /// <summary>A brown beer bottle with a cream label and a gold cap.</summary>
    public static Mesh BeerBottle() => Bottle(0.03f, 0.14f, 0.185f, 0.012f, 0.23f, Swatch.BrownGlass)
        .Round(8, 0.04f, 0.031f, 0.1f, 0.031f, Swatch.Cream)
        .Round(8, 0.225f, 0.014f, 0.235f, 0.014f, Swatch.Gold)
        .Build("beer bottle");

    /// <summary>A milk bottle with a blue cap.</summary>
    public static Mesh MilkBottle() => Bottle(0.04f, 0.15f, 0.2f, 0.027f, 0.215f, Swatch.Milk)
        .Round(8, 0.205f, 0.029f, 0.225f, 0.029f, Swatch.CapBlue)
        .Build("milk bottle");

    /// <summary>A red drinks can.</summary>
    public static Mesh SodaCan() => new Parts()
        .Round(10, 0, 0.029f, 0.01f, 0.033f, Swatch.Aluminium)
        .Round(10, 0.01f, 0.033f, 0.11f, 0.033f, Swatch.SodaRed)
        .Round(10, 0.11f, 0.033f, 0.122f, 0.027f, Swatch.Aluminium)
        .Build("soda can");

    /// <summary>A food tin with an orange label.</summary>
    public static Mesh Tin() => new Parts()
        .Round(10, 0, 0.038f, 0.11f, 0.038f, Swatch.Aluminium)
        .Round(10, 0.02f, 0.0385f, 0.09f, 0.0385f, Swatch.LabelOrange)
        .Build("tin");

    /// <summary>A paint tin with a wire handle and blue paint run down its side.</summary>
    public static Mesh PaintTin() => new Parts()
        .Round(12, 0, 0.08f, 0.17f, 0.08f, Swatch.Aluminium)
        .Round(12, 0.03f, 0.0805f, 0.12f, 0.0805f, Swatch.CardWhite)
        .Round(12, 0.17f, 0.082f, 0.18f, 0.082f, Swatch.PaintBlue)
        .Block(V(0.006f, 0.05f, 0.016f), Swatch.PaintBlue, V(0.081f, 0.12f, 0))
        .Block(V(0.006f, 0.09f, 0.006f), Swatch.Iron, V(-0.079f, 0.17f, 0))
        .Block(V(0.006f, 0.09f, 0.006f), Swatch.Iron, V(0.079f, 0.17f, 0))
        .Block(V(0.164f, 0.006f, 0.006f), Swatch.Iron, V(0, 0.26f, 0))
        .Build("paint tin");

    /// <summary>A transistor radio: speaker and dial on its front (-z), a knob, an aerial.</summary>
    public static Mesh Radio() => new Parts()
        .Block(V(0.3f, 0.17f, 0.1f), Swatch.RadioRed, V(0, 0, 0))
        .Round(10, 0, 0.05f, 0.004f, 0.05f, Swatch.Grille, V(-0.07f, 0.085f, -0.05f), V(90, 0, 0))
        .Block(V(0.09f, 0.04f, 0.004f), Swatch.Dial, V(0.07f, 0.095f, -0.051f))
        .Round(8, 0, 0.018f, 0.012f, 0.018f, Swatch.Cream, V(0.07f, 0.045f, -0.05f), V(90, 0, 0))
        .Block(V(0.006f, 0.26f, 0.006f), Swatch.Steel, V(0.12f, 0.16f, 0.03f), V(0, 0, -25))
        .Block(V(0.16f, 0.02f, 0.03f), Swatch.Rubber, V(0, 0.17f, 0))
        .Build("radio");

    /// <summary>A closed book lying flat: boards and spine in its colour, the pages cream.</summary>
    public static Mesh Book(Swatch cover, Vector3 size) => new Parts()
        .Block(V(size.X, 0.004f, size.Z), cover, V(0, 0, 0))
        .Block(V(size.X - 0.01f, size.Y - 0.008f, size.Z - 0.01f), Swatch.Cream, V(0.004f, 0.004f, 0))
        .Block(V(size.X, 0.004f, size.Z), cover, V(0, size.Y - 0.004f, 0))
        .Block(V(0.006f, size.Y, size.Z), cover, V(-size.X * 0.5f + 0.003f, 0, 0))
        .Build($"book {cover}");
}
