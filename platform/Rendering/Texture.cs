namespace Stillhouse.Platform;

/// <summary>A picture for materials, tiled across surfaces.</summary>
public sealed class Texture(string name, int width, int height, byte[]? rgba = null)
    : PixelImage("Texture", name, width, height, rgba)
{
    /// <summary>Nearest-texel sampling instead of smooth filtering, for a deliberately blocky look.</summary>
    public bool PointFilter { get; set; }
}
