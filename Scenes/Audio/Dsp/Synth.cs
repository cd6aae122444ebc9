namespace Stillhouse.Content.Audio.Dsp;

/// <summary>What one clip's synthesis works with: the sample rate and its own seeded noise source.</summary>
public sealed class Synth
{
    public Synth(int rate, ulong seed)
    {
        if (rate < 8000) throw new ArgumentOutOfRangeException(nameof(rate), rate, "Synthesis needs a sample rate of at least 8000 Hz.");
        Rate = rate;
        Rng = new Rng(seed);
    }

    public int Rate { get; }

    public Rng Rng { get; }

    /// <summary>The highest frequency worth making: a little below Nyquist.</summary>
    public float MaxFrequency => Rate * 0.45f;

    public float[] Buffer(float seconds) => new float[Math.Max(1, Pcm.Samples(seconds, Rate))];

    /// <summary>The sample index at a time in seconds.</summary>
    public int At(float seconds) => Pcm.Samples(seconds, Rate);

    public float TimeOf(int sample) => sample / (float)Rate;
}
