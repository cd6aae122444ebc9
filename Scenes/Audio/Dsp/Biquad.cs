/*
 * Filters a signal sample by sample, using five fixed coefficients and two values of running
 * state. The factories get their shared terms from Prepare, and the constructor divides by a0 so
 * that Process needs no division. Samples must go in order, since each output depends on earlier
 * ones. Being a mutable struct, a copy takes the state along and then runs on separately.
 */
namespace Stillhouse.Content.Audio.Dsp;

/// <summary>A second-order filter section (the usual cookbook shapes), transposed direct form II.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
        _z1 = _z2 = 0;
    }

    public static Biquad LowPass(float frequency, float q, int rate)
    {
        var (cos, alpha) = Prepare(frequency, q, rate);
        // The numerator and denominator both sum to 2 * (1 - cos), so a constant input settles at
        // unchanged level.
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(float frequency, float q, int rate)
    {
        var (cos, alpha) = Prepare(frequency, q, rate);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre; q is centre over bandwidth.</summary>
    public static Biquad BandPass(float frequency, float q, int rate)
    {
        var (cos, alpha) = Prepare(frequency, q, rate);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad Peak(float frequency, float q, float gainDb, int rate)
    {
        var (cos, alpha) = Prepare(frequency, q, rate);
        // Half the gain in dB, because the centre gain comes out as a * a: 6 dB gives a ≈ 1.41 and
        // a centre gain of about 2.
        double a = Math.Pow(10, gainDb / 40.0);
        return new Biquad(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    private static (double Cos, double Alpha) Prepare(float frequency, float q, int rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), rate, "The sample rate must be positive.");
        // Written as a negation so that NaN is rejected too.
        if (!(q > 0)) throw new ArgumentOutOfRangeException(nameof(q), q, "A filter's q must be positive.");
        // Keep the centre clear of 0 and Nyquist, where the coefficients degenerate.
        double f = Math.Clamp(frequency, 10.0, rate * 0.45);
        double w = 2 * Math.PI * f / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Needs the old _z2, so it must run before the next line overwrites it.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }

    public void Reset() => _z1 = _z2 = 0;
}
