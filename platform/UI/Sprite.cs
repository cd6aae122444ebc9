namespace Stillhouse.Platform;

/// <summary>A picture for UI images and sprites shown in the world.</summary>
public sealed class Sprite : PixelImage
{
    public Sprite(string name, int width, int height, byte[]? rgba = null, float pixelsPerUnit = 100f)
        : base("Sprite", name, width, height, rgba)
    {
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"Sprite '{name}' needs positive pixels per unit.");
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>How many pixels make one world unit when the sprite is shown in the world.</summary>
    public float PixelsPerUnit { get; }
}
