using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// How a surface looks: a colour times an optional tiled texture, lit by the scene's lights unless unlit, plus
/// an emission colour that glows regardless of light. Every change bumps <see cref="Version"/>, which tells the
/// renderer to refresh what it derived from the material.
/// </summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Texture? _texture;
    private Color _emission = Color.Black;
    private bool _unlit;
    private bool _transparent;
    private Vector2 _tiling = Vector2.One;

    public Material(string name = "material") => Name = name;

    public string Name { get; }

    public Color Color { get => _color; set => Set(ref _color, value); }

    public Texture? Texture { get => _texture; set => Set(ref _texture, value); }

    public Color Emission { get => _emission; set => Set(ref _emission, value); }

    /// <summary>Shown in its own colour, without lights (fog still applies).</summary>
    public bool Unlit { get => _unlit; set => Set(ref _unlit, value); }

    /// <summary>Blended by the colour's alpha and drawn after the opaque geometry, far to near.</summary>
    public bool Transparent { get => _transparent; set => Set(ref _transparent, value); }

    /// <summary>How many times the texture repeats per unit of the mesh's texture coordinates.</summary>
    public Vector2 Tiling
    {
        get => _tiling;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Material '{Name}': tiling must be finite.");
            Set(ref _tiling, value);
        }
    }

    public int Version { get; private set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    public override string ToString() => Name;
}
