using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>A rectangle in reference pixels (1280 x 720, origin top-left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>The left and top edges belong to the rectangle, the right and bottom ones to its neighbours.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>A rectangle of that size centred on a point.</summary>
    public static UiRect Around(Vector2 center, float width, float height) =>
        new(center.X - width * 0.5f, center.Y - height * 0.5f, width, height);
}

/// <summary>
/// Something drawn in screen space. Its rectangle is in reference pixels and ignores the object's transform.
/// Elements draw in the order of a depth-first walk of the scene (see <see cref="EventSystem.ElementsInDrawOrder"/>);
/// later ones draw on top and receive the pointer first.
/// </summary>
public abstract class UiElement : Behaviour
{
    public UiRect Rect { get; set; }

    /// <summary>Whether the element catches the pointer (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether it is drawn; a hidden element still catches the pointer (see <see cref="RaycastTarget"/>).</summary>
    public bool Visible { get; set; } = true;
}

/// <summary>A plain coloured rectangle.</summary>
public sealed class Panel : UiElement
{
}

/// <summary>A sprite in screen space, tinted by its colour; without a sprite it draws as a flat rectangle.</summary>
public sealed class Image : UiElement
{
    public Sprite? Sprite { get; set; }
}

public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>A line or block of text inside its rectangle.</summary>
public sealed class TextLabel : UiElement
{
    private string _text = "";
    private float _fontSize = 24;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Glyph height in reference pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: font size must be positive.");
            _fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}

/// <summary>A sprite in the world, on its object's transform, facing along the object's forward axis.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the object's scale; nothing without a sprite.</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height) / Sprite.PixelsPerUnit;
}
