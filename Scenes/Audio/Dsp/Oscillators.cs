namespace Stillhouse.Content.Audio.Dsp;

/// <summary>A phase in [0, 1) that advances by frequency / rate each sample; frequency may change every sample.</summary>
public struct Phasor
{
    private readonly float _inverseRate;

    public Phasor(int rate, float phase = 0)
    {
        _inverseRate = 1f / rate;
        Phase = phase - MathF.Floor(phase);
    }

    public float Phase { get; private set; }

    /// <summary>Returns the current phase, then advances it.</summary>
    public float Next(float frequency)
    {
        float p = Phase;
        float next = p + frequency * _inverseRate;
        Phase = next - MathF.Floor(next);
        return p;
    }

    public readonly float Increment(float frequency) => frequency * _inverseRate;
}

/// <summary>Band-limited saw and pulse waves (polynomial step correction), so bright tones do not alias.</summary>
public struct Oscillator
{
    private Phasor _phasor;

    public Oscillator(int rate, float phase = 0) => _phasor = new Phasor(rate, phase);

    public static float Sine(float phase) => MathF.Sin(2 * MathF.PI * phase);

    public float NextSine(float frequency) => Sine(_phasor.Next(frequency));

    public float NextSaw(float frequency)
    {
        float dt = _phasor.Increment(frequency);
        float t = _phasor.Next(frequency);
        return 2 * t - 1 - Blep(t, dt);
    }

    /// <summary>A pulse wave of the given duty cycle (0.5 is a square).</summary>
    public float NextPulse(float frequency, float duty = 0.5f)
    {
        float dt = _phasor.Increment(frequency);
        float t = _phasor.Next(frequency);
        float y = t < duty ? 1f : -1f;
        y += Blep(t, dt);
        float t2 = t - duty;
        if (t2 < 0) t2 += 1;
        y -= Blep(t2, dt);
        return y;
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            float x = t / dt;
            return x + x - x * x - 1;
        }
        if (t > 1 - dt)
        {
            float x = (t - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }
}
