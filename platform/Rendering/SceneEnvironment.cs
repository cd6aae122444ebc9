namespace Stillhouse.Platform;

/// <summary>
/// The look of the scene around its objects: ambient light, exponential fog and the clear colour. Scene builders
/// set it; every scene load starts again from the night defaults.
/// </summary>
public sealed class SceneEnvironment
{
    public static readonly Color DefaultAmbient = new(0.05f, 0.06f, 0.1f);
    public static readonly Color DefaultFogColor = new(0.03f, 0.035f, 0.06f);
    public const float DefaultFogDensity = 0.05f;

    private readonly SceneManager _scenes;
    private int _loadSeen;
    private Color _ambient;
    private Color _fogColor;
    private float _fogDensity;
    private Color _clearColor;

    internal SceneEnvironment(SceneManager scenes)
    {
        _scenes = scenes;
        _loadSeen = scenes.LoadCount;
        Reset();
    }

    /// <summary>
    /// Light that reaches every surface from all around, as a light level per channel rather than a colour on
    /// screen: 0.1 lets a surface show a tenth of its own brightness (before the display's curve lifts it).
    /// </summary>
    public Color Ambient
    {
        get { Sync(); return _ambient; }
        set { Sync(); _ambient = value; }
    }

    public Color FogColor
    {
        get { Sync(); return _fogColor; }
        set { Sync(); _fogColor = value; }
    }

    /// <summary>Fog factor per metre: what is left of an object's own colour at distance d is exp(-density · d).</summary>
    public float FogDensity
    {
        get { Sync(); return _fogDensity; }
        set
        {
            Sync();
            _fogDensity = float.IsFinite(value) && value >= 0
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "Fog density must not be negative.");
        }
    }

    /// <summary>What shows where no geometry is, before fog (the sky, the void beyond a window).</summary>
    public Color ClearColor
    {
        get { Sync(); return _clearColor; }
        set { Sync(); _clearColor = value; }
    }

    public void Reset()
    {
        _ambient = DefaultAmbient;
        _fogColor = DefaultFogColor;
        _fogDensity = DefaultFogDensity;
        _clearColor = DefaultFogColor;
    }

    // A load counts itself before it builds, so the first touch by the new scene's builder already sees the defaults.
    private void Sync()
    {
        if (_loadSeen == _scenes.LoadCount) return;
        _loadSeen = _scenes.LoadCount;
        Reset();
    }
}
