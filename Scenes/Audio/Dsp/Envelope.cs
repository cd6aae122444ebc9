namespace Stillhouse.Content.Audio.Dsp;

/// <summary>Amplitude and pitch shapes over time, in seconds. All are 0 before their start (t &lt; 0).</summary>
public static class Envelope
{
    /// <summary>exp(-t / tau): a struck body dying away.</summary>
    public static float Decay(float t, float tau) => t < 0 ? 0 : MathF.Exp(-t / tau);

    /// <summary>A short linear rise, then an exponential fall: the usual hit.</summary>
    public static float Hit(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Raised-cosine rise over <paramref name="attack"/>, flat for <paramref name="hold"/>, raised-cosine fall over <paramref name="release"/>.</summary>
    public static float Swell(float t, float attack, float hold, float release)
    {
        if (t < 0) return 0;
        if (t < attack) return Ease(t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return 1 - Ease(t / release);
        return 0;
    }

    /// <summary>0 to 1 with zero slope at both ends.</summary>
    public static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> with time constant tau: a pitch settling.</summary>
    public static float Glide(float t, float from, float to, float tau) => to + (from - to) * Decay(Math.Max(t, 0), tau);

    /// <summary>Exponential (musical) interpolation between two positive values over x in [0, 1].</summary>
    public static float ExpLerp(float from, float to, float x) => from * MathF.Pow(to / from, Math.Clamp(x, 0f, 1f));

    /// <summary>Piecewise-linear through (time, value) points; held flat outside them.</summary>
    public static float Points(float t, ReadOnlySpan<float> timeValuePairs)
    {
        if (timeValuePairs.Length < 2 || timeValuePairs.Length % 2 != 0)
            throw new ArgumentException("Envelope points come in (time, value) pairs.", nameof(timeValuePairs));
        if (t <= timeValuePairs[0]) return timeValuePairs[1];
        for (int i = 2; i < timeValuePairs.Length; i += 2)
        {
            float t1 = timeValuePairs[i];
            if (t <= t1)
            {
                float t0 = timeValuePairs[i - 2];
                float v0 = timeValuePairs[i - 1], v1 = timeValuePairs[i + 1];
                return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
            }
        }
        return timeValuePairs[^1];
    }
}

/// <summary>
/// A smooth random curve in [-1, 1]: random values at a fixed rate, joined by cosine easing. For gusts, drifting
/// pitch, wavering pressure. A periodic curve repeats exactly after its period, for loops.
/// </summary>
public sealed class SmoothNoise
{
    private readonly float[] _points;
    private readonly float _rate;
    private readonly bool _periodic;

    public SmoothNoise(Rng rng, float pointsPerSecond, float seconds, bool periodic = false)
    {
        ArgumentNullException.ThrowIfNull(rng);
        if (!(pointsPerSecond > 0) || !(seconds > 0))
            throw new ArgumentOutOfRangeException(nameof(pointsPerSecond), "A smooth curve needs a positive rate and length.");
        int count = Math.Max(2, (int)MathF.Round(pointsPerSecond * seconds));
        // A periodic curve fits a whole number of points into its period.
        _rate = periodic ? count / seconds : pointsPerSecond;
        _periodic = periodic;
        _points = new float[periodic ? count : count + 2];
        for (int i = 0; i < _points.Length; i++) _points[i] = rng.Signed();
    }

    public float Value(float t)
    {
        float x = Math.Max(t, 0) * _rate;
        int i = (int)x;
        float f = Envelope.Ease(x - i);
        int n = _points.Length;
        float a = _periodic ? _points[i % n] : _points[Math.Min(i, n - 1)];
        float b = _periodic ? _points[(i + 1) % n] : _points[Math.Min(i + 1, n - 1)];
        return a + (b - a) * f;
    }
}
