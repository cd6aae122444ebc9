namespace Stillhouse.Platform;

/// <summary>
/// A picture made by content code: RGBA bytes, row by row from the top. The renderer uploads it once and again
/// after <see cref="Version"/> changes.
/// </summary>
public abstract class PixelImage
{
    protected PixelImage(string kind, string name, int width, int height, byte[]? rgba)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{kind} '{name}' needs a positive size, not {width} x {height}.");
        int length = checked(width * height * 4);
        if (rgba is not null && rgba.Length != length)
            throw new ArgumentException($"{kind} '{name}' is {width} x {height} and needs {length} RGBA bytes, not {rgba.Length}.", nameof(rgba));
        Kind = kind;
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[length];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first. Call <see cref="MarkChanged"/> after writing it directly.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    private string Kind { get; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = IndexOf(x, y);
        var (r, g, b, a) = color.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
        Version++;
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Kind.ToLowerInvariant()} '{Name}' ({Width} x {Height}).");
        return (y * Width + x) * 4;
    }

    public override string ToString() => Name;
}
