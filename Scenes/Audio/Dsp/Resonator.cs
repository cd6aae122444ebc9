namespace Stillhouse.Content.Audio.Dsp;

/// <summary>One vibrating mode of a struck object: its frequency, its ring time to -60 dB and its loudness.</summary>
public readonly record struct Mode(float Frequency, float Decay, float Gain);

/// <summary>
/// A two-pole resonator: struck by a unit impulse it rings as a sine of amplitude 1 that falls 60 dB in
/// <c>decay</c> seconds. The building block of wood, metal and glass.
/// </summary>
public struct Resonator
{
    private readonly float _a1, _a2, _b0;
    private float _y1, _y2;

    public Resonator(float frequency, float decay, int rate)
    {
        if (!(decay > 0)) throw new ArgumentOutOfRangeException(nameof(decay), decay, "A mode needs a positive ring time.");
        float w = 2 * MathF.PI * frequency / rate;
        float r = MathF.Exp(-6.9077554f / (decay * rate));
        _a1 = 2 * r * MathF.Cos(w);
        _a2 = -r * r;
        _b0 = MathF.Sin(w);
        _y1 = _y2 = 0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _a1 * _y1 + _a2 * _y2;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>A set of modes sounding together: the body of one object. Modes at or above Nyquist are left out.</summary>
public sealed class ModalBank
{
    private readonly Resonator[] _modes;
    private readonly float[] _gains;

    public ModalBank(ReadOnlySpan<Mode> modes, int rate, float pitch = 1f, float decayScale = 1f)
    {
        var list = new List<(Resonator, float)>(modes.Length);
        foreach (var m in modes)
        {
            float f = m.Frequency * pitch;
            if (f <= 20f || f >= rate * 0.45f) continue;
            list.Add((new Resonator(f, m.Decay * decayScale, rate), m.Gain));
        }
        _modes = new Resonator[list.Count];
        _gains = new float[list.Count];
        for (int i = 0; i < list.Count; i++) (_modes[i], _gains[i]) = list[i];
    }

    public int Count => _modes.Length;

    public float Process(float x)
    {
        float sum = 0;
        for (int i = 0; i < _modes.Length; i++) sum += _gains[i] * _modes[i].Process(x);
        return sum;
    }
}
