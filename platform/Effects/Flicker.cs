namespace Stillhouse.Platform;

/// <summary>
/// A failing bulb: its light burns steady for a few seconds, then dips in a short burst of flashes, never more than
/// <see cref="MaxFlashesPerSecond"/> in any second. The glow of the bulb's own material, if given, dips with it.
/// It draws on a random source of its own, so the game's seeded draws are the same with or without it.
/// </summary>
public sealed class Flicker : Behaviour
{
    public const int MaxFlashesPerSecond = 3;

    /// <summary>Shortest time from the start of one flash to the start of the next, which keeps the rate down.</summary>
    public const float MinFlashSpacing = 1f / MaxFlashesPerSecond + 0.01f;

    private Light? _light;
    private float _steady;
    private Color _glow;
    private Random _random = new(1);
    private float _wait;
    private float _dark;
    private int _burst;

    /// <summary>The bulb's material, whose emission dims with the light; it should be the bulb's own.</summary>
    public Material? Glow { get; set; }

    /// <summary>Seed of the flicker's own random source.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Share of the steady intensity left during a flash.</summary>
    public float Dip { get; set; } = 0.15f;

    /// <summary>Flashes counted since the start, for whoever watches the rate.</summary>
    public int Flashes { get; private set; }

    public bool IsDark => _dark > 0;

    protected override void Start()
    {
        _light = Get<Light>() ?? throw new InvalidOperationException($"{this} needs a Light on its object to flicker.");
        _steady = _light.Intensity;
        if (Glow is not null) _glow = Glow.Emission;
        _random = new Random(Seed);
        _wait = Steady();
    }

    protected override void Frame()
    {
        if (_light is null) return;
        float dt = GameTime.FrameTime;
        if (_dark > 0)
        {
            _dark -= dt;
            if (_dark <= 0) Apply(1);
        }
        _wait -= dt;
        if (_wait > 0) return;
        // A flash: dark for a moment, then the next of the burst or a long steady spell.
        Flashes++;
        _dark = 0.05f + (float)_random.NextDouble() * 0.07f;
        Apply(Dip);
        _wait = --_burst > 0 ? MinFlashSpacing + (float)_random.NextDouble() * 0.15f : Steady();
    }

    private float Steady()
    {
        _burst = 1 + _random.Next(3);
        return 1.5f + (float)_random.NextDouble() * 4f;
    }

    private void Apply(float share)
    {
        _light!.Intensity = _steady * share;
        if (Glow is not null) Glow.Emission = new Color(_glow.R * share, _glow.G * share, _glow.B * share, _glow.A);
    }
}
