namespace Stillhouse.Content.Audio.Dsp;

/// <summary>
/// A state-variable filter (trapezoidal, zero-delay feedback) that stays stable while its cutoff moves every
/// sample, for sweeps: wind gusts, whooshes, opening filters. After <see cref="Process"/>, Low, Band and High
/// hold the three outputs of that sample.
/// </summary>
public struct Svf
{
    private readonly int _rate;
    private float _a1, _a2, _a3, _k;
    private float _ic1, _ic2;

    public Svf(float frequency, float q, int rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), rate, "The sample rate must be positive.");
        _rate = rate;
        _a1 = _a2 = _a3 = _k = 0;
        _ic1 = _ic2 = 0;
        Low = Band = High = 0;
        Tune(frequency, q);
    }

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    public void Tune(float frequency, float q)
    {
        float f = Math.Clamp(frequency, 10f, _rate * 0.45f);
        float g = MathF.Tan(MathF.PI * f / _rate);
        _k = 1f / Math.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    /// <summary>Band output normalised to 0 dB at the centre (the raw band output peaks at q).</summary>
    public readonly float NormalBand => Band * _k;
}
