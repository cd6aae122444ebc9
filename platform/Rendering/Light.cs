using System.Numerics;

namespace Stillhouse.Platform;

public enum LightType
{
    Point,
    Spot,
}

/// <summary>
/// A point light at its object, or a spot light shining along the object's forward axis. Light fades to nothing
/// at <see cref="Range"/>.
/// </summary>
public sealed class Light : Behaviour
{
    private float _range = 10f;
    private float _intensity = 1f;
    private float _spotAngle = 45f;

    public LightType Type { get; set; } = LightType.Point;

    /// <summary>
    /// The box in world space the light is held to, or none. Nothing casts shadows, so a lamp would light the rooms
    /// beyond its walls and the floors under them as far as its range goes; given its room, it lights only what lies
    /// in it (a surface on the box's face included), and the draws beyond pay nothing for it.
    /// </summary>
    public Aabb? Bounds
    {
        get => _bounds;
        set => _bounds = value is not { } box || (!box.IsEmpty && Finite(box.Min) && Finite(box.Max))
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a light's bounds must be a finite box whose minimum is not past its maximum.");
    }

    private Aabb? _bounds;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public Color Color { get; set; } = Color.White;

    /// <summary>Metres from the light to where it has faded to nothing.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a light's range must be positive.");
    }

    /// <summary>
    /// A factor on <see cref="Color"/>, no unit: at 1 a surface facing the light right beside it gets the full colour;
    /// with distance that falls off as (1 − distance / range)².
    /// </summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a light's intensity must not be negative.");
    }

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsFinite(value) && value > 0 && value < 180
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a spot angle must lie between 0 and 180 degrees.");
    }
}
